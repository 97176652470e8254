/*
 * Checks when news panels come up, in which order, and how the rate request behaves from level to
 * level. The tests use Menus, which gives NewsManager a recorder in place of the real panels, then
 * step frames with RunSeconds and compare the recorded calls. AfterFirstRun brings the game to the
 * menu with today's gift shown once but still unclaimed, so a later check can bring it again.
 * NewsManager holds its items statically, so tests about order or repeats first empty it with
 * Shutdown and register their own.
 */
using Ospreyvale;

namespace Game.Tests.Progression2;

[Collection("Engine")]
public class NewsTests
{
    /// <summary>Started, one run finished and a run controller in the menu, which registered the rate request.</summary>
    static (Menus Menus, GameManager Game) AfterFirstRun()
    {
        // Not disposed here: the caller takes ownership and disposes it through its own using.
        var menus = new Menus();
        menus.Start();
        var game = menus.Progress.AddRunController();
        Assert.Single(NewsManager.Items.OfType<GameRateNews>());
        // Must be set before the first frame below, because that frame's check brings the gift
        // only once a run has finished.
        menus.Wallet.totalRounds.Value = 1;
        // The run controller's first frame opens the menu, which checks for news: today's gift comes up.
        menus.RunSeconds(1f / 60f);
        Assert.Equal(GameManager.GameStates.Selection, game.gameState);
        menus.RunSeconds(NewsManager.ShowDelay + 0.1f);
        Assert.Equal(["DailyReward"], menus.Screens.Calls);
        // Clears the gift's entry so that a test sees only the calls it causes itself. The gift
        // stays unclaimed, since nothing has set lastClaimDate.
        menus.Screens.Calls.Clear();
        return (menus, game);
    }

    static void LevelUpTo(GameManager game, int level)
    {
        // The stored level alone does not count as a level-up. OnPlayerLevelUp must follow before
        // the rate request looks at the new level.
        OVPlayerPrefs.SetInt("PlayerLevel", level);
        game.OnPlayerLevelUp();
    }

    [Fact]
    public void A_fresh_install_shows_no_news_before_the_first_run_has_ended()
    {
        using var menus = new Menus();
        menus.Start();
        // The gift is ready, so the refusal below comes from the missing finished run and not from
        // a lack of news.
        Assert.True(DailyRewardManager.RewardReady);
        Assert.False(NewsManager.CheckNews());
        // Two seconds is well past the pause before a panel, so one wrongly on its way would have
        // shown by now.
        menus.RunSeconds(2f);
        Assert.Empty(menus.Screens.Calls);
    }

    [Fact]
    public void Checks_while_news_is_on_its_way_show_it_once_and_hold_their_callers_back()
    {
        var (menus, game) = AfterFirstRun();
        using var _ = menus;
        LevelUpTo(game, 3);
        // Drops what start-up registered, so the two items added below are the only candidates.
        NewsManager.Shutdown();
        NewsManager.AddNewsItems(new DailyRewardNews());
        NewsManager.AddNewsItems(new GameRateNews());

        // The menu and the hub both ask in the same frame, and the hub asks again inside the pause.
        Assert.True(NewsManager.CheckNews());
        Assert.True(NewsManager.CheckNews());
        menus.RunSeconds(0.3f);
        Assert.True(NewsManager.CheckNews(), "the news on its way still holds the caller back");
        // 0.3 + 0.5 = 0.8 s passes the pause. Three checks were made by then, yet a single panel
        // is recorded.
        menus.RunSeconds(0.5f);
        Assert.Equal(["DailyReward"], menus.Screens.Calls);
        // Pending is empty again once the panel has been shown, which lets the next check pick a
        // new item.
        Assert.Null(NewsManager.Pending);
        // Once shown, the next check may bring the next piece of news.
        Assert.True(NewsManager.CheckNews());
        menus.RunSeconds(0.6f);
        Assert.Equal("DailyReward", menus.Screens.Calls[0]);
        // Asks only that a second panel came, not which one, since the gift is still unclaimed
        // here.
        Assert.Equal(2, menus.Screens.Calls.Count);
    }

    [Fact]
    public void The_daily_gift_comes_before_the_rate_request_one_at_a_time_after_a_short_pause()
    {
        var (menus, game) = AfterFirstRun();
        using var _ = menus;
        LevelUpTo(game, 3);
        // Registered in the other order, the priority still decides.
        NewsManager.Shutdown();
        NewsManager.AddNewsItems(new GameRateNews());
        NewsManager.AddNewsItems(new DailyRewardNews());

        Assert.True(NewsManager.CheckNews());
        menus.RunSeconds(0.4f);
        Assert.Empty(menus.Screens.Calls);
        // Nothing after 0.4 s and the gift after 0.6 s: together the two steps place the pause
        // between those times.
        menus.RunSeconds(0.2f);
        Assert.Equal(["DailyReward"], menus.Screens.Calls);
        // Showing one item does not start the next by itself. Another CheckNews call is needed,
        // however long the wait.
        menus.RunSeconds(2f);
        Assert.Equal(["DailyReward"], menus.Screens.Calls);

        // Claiming the gift on the test's own clock takes it out of the running, so the
        // low-priority rate request gets its turn.
        DailyRewardManager.lastClaimDate!.Value = menus.Now;
        Assert.True(NewsManager.CheckNews());
        menus.RunSeconds(0.6f);
        Assert.Equal(["DailyReward", "Dialog:RateUsTitle/RateUsBody/SubmitAndCancel"], menus.Screens.Calls);
        // Showing the request stores that it was shown and uses up the level-up. With the gift
        // claimed as well, the last check finds nothing.
        Assert.True(GameRateNews.hasShownRateUsPrompt!.Value);
        Assert.False(game.playerDidLevelUp);

        Assert.False(NewsManager.CheckNews());
    }

    [Theory]
    [InlineData(GameManager.GameStates.Driving)]
    [InlineData(GameManager.GameStates.Paused)]
    [InlineData(GameManager.GameStates.Reviving)]
    public void News_that_comes_due_during_a_run_is_dropped_and_asked_for_again_later(GameManager.GameStates state)
    {
        var (menus, game) = AfterFirstRun();
        using var _ = menus;
        Assert.True(NewsManager.CheckNews());
        // The check was accepted in the menu. The state changes during the pause, so it is looked
        // at again when the panel comes due.
        game.gameState = state;
        menus.RunSeconds(1f);
        Assert.Empty(menus.Screens.Calls);

        game.gameState = GameManager.GameStates.Selection;
        // The dropped gift was neither shown nor claimed, so a new check in the menu brings it
        // after a full pause.
        Assert.True(NewsManager.CheckNews());
        menus.RunSeconds(0.6f);
        Assert.Equal(["DailyReward"], menus.Screens.Calls);
    }

    [Fact]
    public void News_waits_for_the_loading_screen()
    {
        var (menus, _) = AfterFirstRun();
        using var __ = menus;
        bool loading = true;
        // Replaced only after AfterFirstRun, which needs its own gift to show. The lambda reads
        // the local, so changing that later changes the answer.
        NewsManager.IsLoading = () => loading;
        Assert.True(NewsManager.CheckNews());
        menus.RunSeconds(3f);
        Assert.Empty(menus.Screens.Calls);
        loading = false;
        // The three seconds of loading used up none of the pause: 0.4 s after loading ends is
        // still too early, 0.6 s is enough.
        menus.RunSeconds(0.4f);
        Assert.Empty(menus.Screens.Calls);
        menus.RunSeconds(0.2f);
        Assert.Equal(["DailyReward"], menus.Screens.Calls);
    }

    /// <summary>
    /// The columns are level, already shown, already completed and expected answer. A request not
    /// yet shown asks from level 3, and the last row shows that the completed flag alone does not
    /// stop it. One already shown asks at exactly 5 or 10, and only while not completed, so 4, 6
    /// and 9 stay silent.
    /// </summary>
    [Theory]
    [InlineData(2, false, false, false)]
    [InlineData(3, false, false, true)]
    [InlineData(3, true, false, false)]
    [InlineData(4, true, false, false)]
    [InlineData(5, true, false, true)]
    [InlineData(5, true, true, false)]
    [InlineData(6, true, false, false)]
    [InlineData(9, true, false, false)]
    [InlineData(10, true, false, true)]
    [InlineData(12, false, true, true)]
    public void The_rate_request_asks_once_from_level_three_and_again_at_five_and_ten_until_completed(
        int level, bool shown, bool completed, bool asks)
    {
        var (menus, game) = AfterFirstRun();
        using var _ = menus;
        GameRateNews.hasShownRateUsPrompt!.Value = shown;
        GameRateNews.hasCompletedRateUsPrompt!.Value = completed;
        var rate = new GameRateNews();
        OVPlayerPrefs.SetInt("PlayerLevel", level);
        // Only right after a level-up.
        Assert.False(rate.IsNewsAvailable());
        game.OnPlayerLevelUp();
        Assert.Equal(asks, rate.IsNewsAvailable());
        Assert.Equal(NewsManager.NewsPriority.Low, rate.GetPriority());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Rating_goes_through_the_parental_gate_and_either_way_the_request_counts_as_completed(bool passes)
    {
        var (menus, game) = AfterFirstRun();
        using var _ = menus;
        var store = new RecordingStore();
        // The rate request finds its store handler through the service container, so the recorder
        // has to be registered before the dialog is submitted.
        Quillmoth.Core.ServiceContainer.AddService<Quillmoth.AppStore.IAppStoreHandler>(store);
        LevelUpTo(game, 5);
        // Read when the gate is asked for. The recorder answers at once, so the test needs no
        // frames between submitting and checking.
        menus.Screens.GatePasses = passes;
        var rate = new GameRateNews();
        rate.ShowNews();
        // Showing the dialog does not complete the request; submitting it does, even when the gate
        // is then failed.
        Assert.False(GameRateNews.hasCompletedRateUsPrompt!.Value);
        menus.Screens.DialogSubmit!();

        Assert.Equal("Gate", menus.Screens.Calls[^1]);
        Assert.True(GameRateNews.hasCompletedRateUsPrompt.Value);
        // The store page goes through the store-page handler, never as a raw address the desktop refuses.
        Assert.Equal(passes ? [Tinker.AppInfo.Identifier] : [], store.Opened);
        Assert.Empty(menus.Screens.Urls);
        // Completed and shown: level 10 asks no more.
        LevelUpTo(game, 10);
        Assert.False(rate.IsNewsAvailable());
    }

    [Fact]
    public void Cancelling_the_rate_request_leaves_it_open_for_levels_five_and_ten()
    {
        var (menus, game) = AfterFirstRun();
        using var _ = menus;
        LevelUpTo(game, 3);
        var rate = new GameRateNews();
        rate.ShowNews();
        // The dialog gets no cancel action, so cancelling changes no state and the request stays
        // uncompleted. That is why level 5 asks again.
        Assert.Null(menus.Screens.DialogCancel);
        LevelUpTo(game, 5);
        Assert.True(rate.IsNewsAvailable());
    }

    sealed class RecordingStore : Quillmoth.AppStore.IAppStoreHandler
    {
        /// <summary>
        /// Collects the app ids from the string overload. The overload with product data records
        /// nothing.
        /// </summary>
        public readonly List<string> Opened = new();
        public void OnOpenAppInStore(string appId, bool forceOverrideController) => Opened.Add(appId);
        public void OnOpenAppInStore(Quillmoth.AppStore.iOSProductData data, bool forceOverrideController) { }
        public bool IsIOSOnMac() => false;
    }
}
