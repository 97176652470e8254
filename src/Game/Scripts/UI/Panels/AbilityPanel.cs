using Ospreyvale;
using Tinker;

/// <summary>What the character's ability does; its content is authored in the template.</summary>
public sealed class AbilityPanel : Panel
{
    public Label? abilityTitle;
    public Label? abilityDescription;
    public Image? abilityImage;

    public void ShowAbility() => Show();
}
