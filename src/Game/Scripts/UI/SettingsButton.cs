using Ospreyvale;
using Tinker;

/// <summary>Opens the settings over whatever is shown; bound to the settings buttons of the menus.</summary>
public sealed class SettingsButton : Component
{
    public void ShowSettings() => PanelManager.Instance?.ShowPanel<SettingsPanel>(false);
}
