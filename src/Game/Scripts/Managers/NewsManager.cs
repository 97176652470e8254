using System.Collections;
using Tinker;

/// <summary>A pop-up some part of the game wants to show on the menu.</summary>
public interface NewsItem
{
    NewsManager.NewsPriority GetPriority();

    bool IsNewsAvailable();

    void ShowNews();
}

/// <summary>
/// The menu's news: at most one pop-up at a time, the most important one first, never before the first
/// finished run and never during a run.
/// </summary>
[Tinker.ResetsStaticState(nameof(Reset), Order = 2530)]
public static class NewsManager
{
    /// <summary>A lower value is shown first.</summary>
    public enum NewsPriority
    {
        Top = 0,
        High = 1,
        Medium = 2,
        Low = 3,
    }

    public const float ShowDelay = 0.5f;

    static List<NewsItem> newsItems = new();

    /// <summary>Whether the loading screen is still up; news waits for it.</summary>
    public static Func<bool> IsLoading = NotLoading;

    /// <summary>The panels the news pop-ups open.</summary>
    public static INewsScreens screens = new MenuNewsScreens();

    public static IReadOnlyList<NewsItem> Items => newsItems;

    public static void AddNewsItems(NewsItem item) => newsItems.Add(item);

    /// <summary>
    /// Starts showing the first item that has news and says whether there was one, so that the caller
    /// can hold back what it was about to do.
    /// </summary>
    public static bool CheckNews()
    {
        if (TotalRounds() == 0) return false;
        // One piece of news at a time: a second check while one is on its way (the same frame, or within its
        // short delay) shows nothing more, and its caller still holds back.
        if (Pending != null) return true;
        // OrderBy is stable: items of one priority keep the order they were added in.
        newsItems = newsItems.OrderBy(item => (int)item.GetPriority()).ToList();
        foreach (var item in newsItems)
        {
            if (!item.IsNewsAvailable()) continue;
            pending = item;
            pendingRoutine = CoroutineHelper.Instance.StartRoutine(ShowNews(item));
            return true;
        }
        return false;
    }

    static NewsItem? pending;
    static Routine? pendingRoutine;

    /// <summary>The item on its way to the screen, between the check and its showing (or its drop).</summary>
    public static NewsItem? Pending => pendingRoutine is { IsDone: false } ? pending : null;

    /// <summary>After the loading screen and a short pause, shows the item unless a run has started meanwhile.</summary>
    public static IEnumerator ShowNews(NewsItem item)
    {
        while (IsLoading()) yield return null;
        yield return Wait.Seconds(ShowDelay);
        if (IsRunGoing()) yield break;
        item.ShowNews();
    }

    /// <summary>A run counts as going while paused or reviving too: a pop-up must never land on top of it.</summary>
    static bool IsRunGoing()
    {
        var game = GameManager.Instance;
        return game != null && game.gameState is GameManager.GameStates.Driving or GameManager.GameStates.Paused or GameManager.GameStates.Reviving;
    }

    public static void Shutdown()
    {
        newsItems = new List<NewsItem>();
        pending = null;
        pendingRoutine = null;
    }

    static int TotalRounds()
    {
        var wallet = PersistentManager.Instance;
        return wallet != null ? wallet.TotalRounds.Value : Ospreyvale.OVPlayerPrefs.GetInt(PlayerKeys.TotalRounds, PlayerKeys.TotalRoundsDefault);
    }

    static bool NotLoading() => false;

    internal static void Reset()
    {
        Shutdown();
        IsLoading = NotLoading;
        screens = new MenuNewsScreens();
    }
}
