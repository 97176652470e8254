using System.Numerics;
using Game.Tests.Support;
using LaneRacer;
using LaneRacer.Testing;
using Ospreyvale;
using Tinker;

namespace Game.Tests.Hub;

/// <summary>
/// The whole game started headless the way the program starts it (start hooks, "Main"), at 1280 × 720 with
/// scripted keys and pointer, on a fresh data folder or on one holding a returning player's progress.
/// </summary>
sealed class HubGame : IDisposable
{
    public readonly HeadlessHost Host = new(GameContent.CreateHooks());
    public readonly InputScript Input = new();
    public readonly LogCapture Log;
    readonly string dataDir;

    /// <summary>A returning player: one finished run, the given studs, juno owned and chosen.</summary>
    public static void Returning(int studs = 3000, int best = 12345, bool giftClaimed = true)
    {
        // Today's gift already opened, so no news comes up over the hub.
        if (giftClaimed) OVPlayerPrefs.SetDate(PlayerKeys.DailyRewardClaimDate, DateTime.UtcNow);
        OVPlayerPrefs.SetInt(PlayerKeys.TotalRounds, 1);
        OVPlayerPrefs.SetInt(PlayerKeys.TotalStuds, studs);
        OVPlayerPrefs.SetInt("HighScore", best);
        OVPlayerPrefs.SetBool(PlayerKeys.HasShownTutorial, true);
        OVPlayerPrefs.SetInt("juno_unlockIndex", 0);
        OVPlayerPrefs.SetString("CurrentCharacter_Pallory", "juno");
    }

    public HubGame(Action? progress = null)
    {
        GameReset.ResetAll();
        GameContent.Register();
        dataDir = Directory.CreateTempSubdirectory("laneracer-hub-").FullName;
        AppInfo.SetPersistentDataPath(dataDir);
        Screen.SetSize(1280, 720);
        Log = new LogCapture();
        Rng.Seed(7);
        progress?.Invoke();
        OVPlayerPrefs.Save();
        Tinker.Input.Source = Input;
        Host.Boot(LaneRacer.Scenes.MainScene.Name);
        Host.RunFrames(2);
    }

    public void Dispose()
    {
        Tinker.Input.Source = null;
        GameReset.ResetAll();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    public GameManager Game => GameManager.Instance!;
    public CharacterSelectManager Carousel => CharacterSelectManager.Instance!;
    public ScrollView Scroll => Carousel.scrollView!;
    public PanelManager Panels => PanelManager.Instance!;
    public CharacterPanel HubPanel => Panels.GetPanel<CharacterPanel>()!;
    public Panel? Top => Panels.GetActivePanel();

    public void Seconds(float s) => Host.RunSeconds(s);

    public void Frames(int n) => Host.RunFrames(n);

    /// <summary>Presses a key for a frame, then lets a few frames pass.</summary>
    public void Press(Key key, float thenSeconds = 0.3f)
    {
        Input.Press(key, 2);
        Seconds(thenSeconds);
    }

    /// <summary>A mouse click in the middle of a UI object.</summary>
    public void Click(SceneObject target, float thenSeconds = 0.3f)
    {
        var rect = target.GetComponent<RectTransform>()!.GetScreenRect();
        var at = rect.Center;
        Input.Drag(at, at, Clock.FrameCount + 1, 2);
        Seconds(thenSeconds);
    }

    public SceneObject Find(Panel panel, string path) => panel.Transform.Find(path)?.Owner
        ?? throw new InvalidOperationException(path + " is not under " + panel.Owner.Name);

    public bool Until(Func<bool> done, float seconds)
    {
        for (int i = 0; i < seconds * 60f && !done(); i++) Host.RunFrames(1);
        return done();
    }

    public void AssertNoErrors()
    {
        Assert.Empty(Log.Of(LogKind.Error));
        Assert.Empty(Log.Of(LogKind.Exception));
    }
}
