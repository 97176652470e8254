using Game.Tests.Panels;
using LaneRacer;
using Quillmoth.DebugWindow;
using Quillmoth.DebugWindow.UI;
using Tinker;

namespace Game.Tests.DebugTools;

/// <summary>A scene component with marked members, for the "Scene Items" tab.</summary>
public sealed class DebugProbe : Component
{
    [ShowInDebugWindow] public int level = 1;
    [ShowInDebugWindow] public string Label { get; set; } = "probe";
}

/// <summary>The debug window made as a tester's build makes it: the real templates, over a panel fixture.</summary>
public sealed class DebugWindowFixture : IDisposable
{
    public readonly PanelFixture Ui = new();
    public readonly InputScript Input = new();

    public DebugWindowFixture(int history = 100)
    {
        GameContent.Register();
        Tinker.Input.Source = Input;
        Ui.Start();
        DebugService.Create(history);
        Host.RunFrames(1);
    }

    public HeadlessHost Host => Ui.Host;

    public DebugOverlay Overlay => (DebugOverlay)DebugService.Instance!.DebugOverlay!;

    public IReadOnlyList<string> Errors => Ui.Log.Of(LogKind.Error).ToList();

    public List<string> TabTitles() => Overlay.Tabs.Select(t => t.TabButton.titleUi!.Text).ToList();

    public TabViewController Tab(string title) => Overlay.Tabs.Single(t => t.TabButton.titleUi!.Text == title);

    /// <summary>Shows the window and opens one of its tabs by pressing it.</summary>
    public void Open(string title)
    {
        if (!Overlay.IsShown) Overlay.Show();
        Host.RunFrames(1);
        var tab = Tab(title);
        if (!tab.IsActive) tab.TabButton.button!.Clicked();
        Host.RunFrames(2);
    }

    public T View<T>(string name) where T : Component =>
        Overlay.GetComponentsInChildren<T>(true).First(c => c.Owner.Name == name);

    public static bool IsIn(SceneObject o, Transform ancestor)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t == ancestor) return true;
        return false;
    }

    public void Dispose() => Ui.Dispose();
}
