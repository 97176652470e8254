using Game.Tests.Progression;
using Ospreyvale;
using Tinker;

namespace Game.Tests.Progression2;

/// <summary>
/// A fresh install (shipped content unless a catalogue is given) started up to the last progression
/// controller, with the news panels recorded and a clock of the test's own.
/// </summary>
sealed class Menus : IDisposable
{
    public readonly Progress Progress;
    public readonly RecordingNewsScreens Screens = new();
    public DateTime Now = new(2026, 3, 10, 10, 0, 0, DateTimeKind.Local);
    public HeadlessHost? Host;

    public Menus(string? catalogue = null, string? prices = null)
    {
        Progress = new Progress(catalogue, prices);
        NewsManager.screens = Screens;
        DailyRewardManager.Now = () => Now;
    }

    /// <summary>The progression controllers in start-up order.</summary>
    public Menus Start()
    {
        OVPlayerPrefs.Init();
        DataManager.Initialize();
        GameRateNews.Init();
        PersistentManager.Initialize();
        CharacterManager.Initialize();
        CarManager.Initialize();
        DailyRewardManager.Initialize();
        NorvikManager.Init();
        return this;
    }

    /// <summary>Quits without saving and starts again with the reload teardown: only what was flushed survives.</summary>
    public void Restart()
    {
        NewsManager.Shutdown();
        NorvikManager.Shutdown();
        DailyRewardManager.Shutdown();
        CarManager.Shutdown();
        CharacterManager.Shutdown();
        GameLoader.SafeDestroy(PersistentManager.Instance);
        GameRateNews.Shutdown();
        DataManager.Reset();
        KeyValueStore.Load();
        Start();
        if (GameManager.Instance != null) CharacterManager.UpdateAvailableCharacters(true);
    }

    /// <summary>Frames for the news routines; the host keeps its own clock.</summary>
    public void RunSeconds(float seconds) => (Host ??= new HeadlessHost()).RunSeconds(seconds);

    public PersistentManager Wallet => PersistentManager.Instance!;

    public void Dispose() => Progress.Dispose();
}

/// <summary>Notes what the news asked of the panels; the stud panel and dialogs wait for the test to close them.</summary>
sealed class RecordingNewsScreens : INewsScreens
{
    public readonly List<string> Calls = new();
    public readonly List<string> Urls = new();
    public Action? StudPanelDone;
    public Action? DialogSubmit;
    public Action? DialogCancel;
    public bool GatePasses { get; set; }

    public void ShowDailyReward() => Calls.Add("DailyReward");

    public void ShowStudReward(int amount, Action onComplete)
    {
        Calls.Add("Studs:" + amount);
        StudPanelDone = onComplete;
    }

    public void ShowDialog(string titleTerm, string bodyTerm, DialogType type, Action? onSubmit, Action? onCancel)
    {
        Calls.Add("Dialog:" + titleTerm + "/" + bodyTerm + "/" + type);
        DialogSubmit = onSubmit;
        DialogCancel = onCancel;
    }

    public void ShowAgeGate(Action onPassed, Action onFailed)
    {
        Calls.Add("Gate");
        (GatePasses ? onPassed : onFailed)();
    }

    public void ShowNorvikPanel() => Calls.Add("Norvik");

    public string Localise(string term) => "[" + term + "]";

    public void OpenUrl(string url) => Urls.Add(url);
}
