using Ospreyvale;
using Tinker;

/// <summary>The cross-sell panel's close button.</summary>
public sealed class CloseCrossSellButton : Component
{
    public void Close() => PanelManager.Instance?.HidePanel<CrossSellPanel>();
}
