using System.Numerics;
using Ospreyvale;
using Tinker;

/// <summary>The menu's way into the publisher's other titles; it is always shown.</summary>
public sealed class CrossSellButton : Component
{
    protected override void OnEnable() => Transform.LocalRotation = Quaternion.Identity;

    public void ShowCrossSellPanel()
    {
        var panels = PanelManager.Instance;
        if (panels == null) Log.Warning("CrossSellButton: no panel stack to show the cross-sell panel on");
        else panels.ShowPanel<CrossSellPanel>(false);
    }
}
