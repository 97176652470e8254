namespace Ospreyvale;

/// <summary>How a panel treats the panels below it when it is shown.</summary>
public enum PanelShowType
{
    /// <summary>Switches off the panels below; the one below comes back when it hides.</summary>
    Normal = 0,
    /// <summary>Leaves the panels below alone and cannot be hidden.</summary>
    AlwaysShow = 1,
    /// <summary>Stays on screen until another non-modal panel is shown over it, which hides it for good.</summary>
    EnabledButHidden = 2,
    /// <summary>Sits over everything without touching the panels below or the time scale.</summary>
    Modal = 3,
}
