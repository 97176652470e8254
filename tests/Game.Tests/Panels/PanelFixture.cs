using System.Numerics;
using Game.Tests.Support;
using LaneRacer.Testing;
using Ospreyvale;
using Tinker;

namespace Game.Tests.Panels;

/// <summary>A panel that writes what happens to it into a shared journal.</summary>
public class ProbePanel : Panel
{
    public List<string>? Journal;

    void Note(string what) => Journal?.Add(Owner.Name + "." + what);

    public override void OnShow() => Note("show");
    public override void OnResume() => Note("resume");
    public override void OnHide() => Note("hide");

    public override void OnBackPressed()
    {
        Note("back");
        base.OnBackPressed();
    }
}

/// <summary>Panels of their own types, so the manager can look each one up by type.</summary>
public sealed class MenuPanel : ProbePanel { }
public sealed class ShopPanel : ProbePanel { }
public sealed class PopupPanel : ProbePanel { }

/// <summary>
/// A fresh game with the audio manager started (the real "Sounds" bank), a 1280 × 720 screen, scripted input,
/// an event system and an inactive panel canvas. Panels are added first; <see cref="Start"/> then adds the
/// manager and switches the canvas on, as the scene builder does.
/// </summary>
public sealed class PanelFixture : IDisposable
{
    public const string Appear = "Sounds/PanelAppear";
    public const string Disappear = "Sounds/PanelDisappear";
    public const string Click = "Sounds/ButtonClick";

    public readonly List<string> Journal = new();
    public readonly LogCapture Log;
    public readonly HeadlessHost Host;
    public readonly InputScript Input = new();
    public readonly SceneObject Root;
    public readonly Transform SafeArea;
    readonly string data;

    public PanelFixture()
    {
        GameReset.ResetAll();
        Log = new LogCapture();
        data = Directory.CreateTempSubdirectory("laneracer-panels-").FullName;
        AppInfo.SetPersistentDataPath(data);
        Screen.SetSize(1280, 720);
        Host = new HeadlessHost();
        Tinker.Input.Source = Input;
        OVAudioManager.Init();
        new SceneObject("EventSystem").AddComponent<EventSystem>();

        Root = new SceneObject("Panels");
        Root.SetActive(false);
        Root.AddComponent<RectTransform>();
        var canvas = Root.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1280, 720);
        var safe = new SceneObject("SafeArea", Root.Transform);
        safe.AddComponent<RectTransform>().Fill();
        SafeArea = safe.Transform;
    }

    public PanelManager? Manager { get; private set; }

    public T Add<T>(string name, PanelShowType type = PanelShowType.Normal, bool pauseTime = false) where T : ProbePanel, new()
    {
        var o = new SceneObject(name, SafeArea);
        o.AddComponent<RectTransform>().Fill();
        var panel = o.AddComponent<T>();
        panel.panelShowType = type;
        panel.PauseTime = pauseTime;
        panel.Journal = Journal;
        return panel;
    }

    public ProbePanel Add(string name, PanelShowType type = PanelShowType.Normal, bool pauseTime = false) => Add<ProbePanel>(name, type, pauseTime);

    public PanelManager Start()
    {
        Manager = Root.AddComponent<PanelManager>();
        Root.SetActive(true);
        return Manager;
    }

    /// <summary>The clips of the effects sources playing now.</summary>
    public List<string> Playing()
    {
        var names = new List<string>();
        foreach (var source in OVAudioManager.PooledSources)
            if (source.IsPlaying && source.Clip != null) names.Add(source.Clip.Name);
        return names;
    }

    public List<string> Stack() => Manager!.GetActivePanels().Select(p => p.Owner.Name).ToList();

    /// <summary>Presses a key for one frame and lets it go in the next, so the next press is a new one.</summary>
    public void PressKey(Key key)
    {
        Input.Press(key);
        Host.RunFrames(2);
    }

    public void Dispose()
    {
        try { Directory.Delete(data, true); }
        catch (IOException) { /* a leftover temporary folder is harmless */ }
    }
}
