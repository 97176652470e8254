using Ospreyvale;
using Tinker;

/// <summary>
/// Asks the player, after level-ups, to rate the game: once from level 3 on, and again at levels 5 and 10
/// until the player has gone to the store page (or failed the parental gate). The page opens only behind
/// the parental gate.
/// </summary>
[Tinker.ResetsStaticState(nameof(Shutdown), Order = 2540)]
public sealed class GameRateNews : NewsItem
{
    public const string RateUsTitle = "RateUsTitle";
    public const string RateUsBody = "RateUsBody";
    public const string StoreUrlFormat = "market://details?id={0}";

    public static ObservablePrefBool? hasShownRateUsPrompt;
    public static ObservablePrefBool? hasCompletedRateUsPrompt;

    public static void Init()
    {
        hasShownRateUsPrompt = new ObservablePrefBool(PlayerKeys.HasShownRateUsPrompt, false);
        hasCompletedRateUsPrompt = new ObservablePrefBool(PlayerKeys.HasCompletedRateUsPrompt, false);
    }

    public static void Shutdown()
    {
        hasShownRateUsPrompt = null;
        hasCompletedRateUsPrompt = null;
    }

    public NewsManager.NewsPriority GetPriority() => NewsManager.NewsPriority.Low;

    public bool IsNewsAvailable()
    {
        var game = GameManager.Instance;
        if (game == null || !game.playerDidLevelUp) return false;
        int level = OVPlayerPrefs.GetInt(PlayerKeys.PlayerLevel(game.gameType), PlayerKeys.PlayerLevelDefault);
        if (level > 2 && hasShownRateUsPrompt?.Value != true) return true;
        return (level == 5 || level == 10) && hasCompletedRateUsPrompt?.Value != true;
    }

    public void ShowNews()
    {
        if (hasShownRateUsPrompt != null) hasShownRateUsPrompt.Value = true;
        var game = GameManager.Instance;
        if (game != null) game.playerDidLevelUp = false;
        if (Platforms.IsAppleTv) return;
        NewsManager.screens.ShowDialog(RateUsTitle, RateUsBody, DialogType.SubmitAndCancel, ShowRateGameStoreAgeGate, null);
    }

    public static void ShowRateGameStoreAgeGate() =>
        NewsManager.screens.ShowAgeGate(ShowRateGameStore, MarkCompleted);

    /// <summary>
    /// The game's store page, through the store-page handler: a phone's store app would take
    /// <see cref="StoreUrlFormat"/>; the desktop opens the page configured as "App.StorePageUrl", if any.
    /// </summary>
    public static void ShowRateGameStore()
    {
        MarkCompleted();
        var store = Quillmoth.Core.ServiceContainer.HasService<Quillmoth.AppStore.IAppStoreHandler>()
            ? Quillmoth.Core.ServiceContainer.GetService<Quillmoth.AppStore.IAppStoreHandler>()
            : null;
        if (store == null) Log.Warning("GameRateNews::ShowRateGameStore - no store-page handler, nothing opened");
        else store.OnOpenAppInStore(BundleId(), false);
    }

    /// <summary>The configured bundle identifier, else the program's own.</summary>
    static string BundleId()
    {
        var configured = Quillmoth.Core.ServiceContainer.GetService<Quillmoth.Configuration.Local.IConfigurationService>()?.BundleId;
        return string.IsNullOrEmpty(configured) ? AppInfo.Identifier : configured;
    }

    static void MarkCompleted()
    {
        if (hasCompletedRateUsPrompt != null) hasCompletedRateUsPrompt.Value = true;
    }
}

/// <summary>The platforms some menus behave differently on.</summary>
public static class Platforms
{
    /// <summary>Apple's TV platform has no store pages to open and no reminder prompt.</summary>
    public static bool IsAppleTv => AppInfo.Platform == "tvOS";
}
