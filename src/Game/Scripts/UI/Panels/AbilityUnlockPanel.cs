using System.Collections;
using Ospreyvale;
using Tinker;

/// <summary>A short pop-up for a newly won ability; it closes by itself after a few seconds.</summary>
public sealed class AbilityUnlockPanel : Panel
{
    public const float ShowSeconds = 3f;

    public Image? unlockIcon;
    public Label? descriptionText;

    public void ShowUnlock(string imagePath, string localizationPath, Action? onComplete)
    {
        if (unlockIcon != null)
        {
            var texture = Resources.Load<Texture>(imagePath);
            unlockIcon.Sprite = texture != null ? new Sprite(texture) : null;
        }
        if (descriptionText != null) descriptionText.Text = Localisation.Translate(localizationPath);
        Show(onComplete);
    }

    public override void OnShow()
    {
        base.OnShow();
        StartRoutine(HideLater());
    }

    IEnumerator HideLater()
    {
        yield return Wait.Seconds(ShowSeconds);
        Hide();
    }
}
