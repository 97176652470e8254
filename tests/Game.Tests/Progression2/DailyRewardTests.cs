/*
 * Checks the daily gift: when it is ready, what a claim saves, which reminder is booked and how a
 * day is drawn in the panel. Time comes from menus.Now, which tests move by hand, and values put
 * into OVPlayerPrefs before Start play the part of an earlier session. A claim moves the day and
 * date on at once, but the studs are paid only when a test invokes StudPanelDone, as the panel
 * does after counting. Tests that care only about the day or the date claim with a null reward,
 * which opens no payment to follow up.
 */
using Ospreyvale;
using Quillmoth.UI;
using Tinker;

namespace Game.Tests.Progression2;

[Collection("Engine")]
public class DailyRewardTests
{
    /// <summary>
    /// The length is checked here because TodaysReward picks from this array by the current day, so
    /// the cycle and the array must be equally long.
    /// </summary>
    static Reward[] Rewards()
    {
        var set = DailyRewardSet.Load();
        Assert.NotNull(set);
        Assert.Equal(DailyRewardManager.MAX_REWARD_DAYS, set!.rewards.Length);
        return set.rewards;
    }

    public static TheoryData<string, string> ZonesAndCultures => Support.ZoneScope.ZonesAndCultures();

    /// <summary>
    /// The claim date is stored as text and the earliest possible date is the hardest case: a shift
    /// between time zones can push it out of range, and a culture can change how it is written and
    /// read.
    /// </summary>
    [Theory]
    [MemberData(nameof(ZonesAndCultures))]
    public void The_first_start_saves_a_claim_date_long_ago_so_the_first_gift_is_ready(string zone, string culture)
    {
        // Declared before the menus so that it is disposed after them, which keeps the zone and
        // culture in force during their teardown as well.
        using var scope = new Support.ZoneScope(zone, culture);
        using var menus = new Menus();
        menus.Start();
        // Written and flushed: it is on disk.
        KeyValueStore.Load();
        Assert.True(OVPlayerPrefs.HasKey("DailyRewardClaimDate"));
        Assert.True(DailyRewardManager.RewardReady);
        Assert.Equal(0, DailyRewardManager.CurrentDay);
        // StateOf takes a day number that starts at 1, while CurrentDay starts at 0. With
        // CurrentDay 0, day 1 is today and day 2 is still to come.
        Assert.Equal(DailyRewardNode.States.Today, DailyRewardNode.StateOf(1, DailyRewardManager.CurrentDay));
        Assert.Equal(DailyRewardNode.States.Upcoming, DailyRewardNode.StateOf(2, DailyRewardManager.CurrentDay));
        Assert.Single(NewsManager.Items.OfType<DailyRewardNews>());
        Assert.Equal(NewsManager.NewsPriority.High, new DailyRewardNews().GetPriority());
        Assert.Contains(DailyRewardManager.CHEAT_COMMAND, ConsoleView.Commands);
        // "Never" still reads as never after the round trip, so there is nothing to remind of before the first claim.
        Assert.Equal(DateTime.MinValue, DailyRewardManager.LastClaimDate);
        Assert.True(DailyRewardManager.CheckDailyReward());
        Assert.False(OVNotificationManager.ScheduledNotifications.ContainsKey(DailyRewardManager.NOTIFICATION_ID));
    }

    /// <summary>
    /// The limit is inclusive: 1439 minutes is one too few and 1440 is enough. The negative row
    /// sets the clock back five hours, which must not make a gift ready.
    /// </summary>
    [Theory]
    [InlineData(23 * 60 + 59, false)]
    [InlineData(24 * 60, true)]
    [InlineData(3 * 24 * 60, true)]
    [InlineData(-5 * 60, false)]
    public void A_gift_is_ready_a_full_day_after_the_last_claim(int minutesLater, bool ready)
    {
        using var menus = new Menus();
        menus.Start();
        DailyRewardManager.ClaimDailyReward(null);
        Assert.False(DailyRewardManager.RewardReady);
        menus.Now = menus.Now.AddMinutes(minutesLater);
        Assert.Equal(ready, DailyRewardManager.RewardReady);
        Assert.Equal(ready, new DailyRewardNews().IsNewsAvailable());
    }

    [Fact]
    public void Claiming_moves_the_day_on_saves_at_once_books_the_reminder_and_pays_when_the_panel_has_counted()
    {
        using var menus = new Menus();
        menus.Start();
        var claimedAt = menus.Now;
        // Today's gift is read before the claim, because claiming moves the day on and the same
        // call would then return the second gift.
        var today = DailyRewardManager.TodaysReward(Rewards())!;
        Assert.Equal(250, today.rewardAmount);

        DailyRewardManager.ClaimDailyReward(today);

        Assert.Equal(1, DailyRewardManager.CurrentDay);
        Assert.Equal(["Studs:250"], menus.Screens.Calls);
        // The panel has been asked to show 250, but the wallet is still empty: payment waits for
        // the panel's callback.
        Assert.Equal(0, menus.Wallet.TotalStuds.Value);
        var reminder = OVNotificationManager.ScheduledNotifications[DailyRewardManager.NOTIFICATION_ID];
        // The reminder falls exactly when the gift becomes ready again, so this delay has to
        // change together with the 24 hours in the readiness rule.
        Assert.Equal(claimedAt.AddHours(24), reminder.date);
        Assert.Equal("Daily", reminder.tag);
        Assert.Equal("[Notifications/DailyTitle]", reminder.title);
        Assert.Equal("[Notifications/DailyBody] 🚘🏆", reminder.body);
        Assert.Equal(-1, reminder.badgeNumber);

        menus.Screens.StudPanelDone!();
        Assert.Equal(250, menus.Wallet.TotalStuds.Value);

        // The claim itself was flushed: a quit now keeps it.
        menus.Restart();
        Assert.Equal(1, DailyRewardManager.CurrentDay);
        Assert.Equal(1, OVPlayerPrefs.GetInt("DailyRewardDay"));
        Assert.True(OVPlayerPrefs.GetBool("DailyTutorialClaimed"));
        Assert.Equal(claimedAt, DailyRewardManager.LastClaimDate);
        Assert.False(DailyRewardManager.RewardReady);
        Assert.Equal(DailyRewardNode.States.Claimed, DailyRewardNode.StateOf(1, DailyRewardManager.CurrentDay));
        Assert.Equal(DailyRewardNode.States.Today, DailyRewardNode.StateOf(2, DailyRewardManager.CurrentDay));

        // Once ready again, asking for news books the reminder for the moment that has passed.
        menus.Now = claimedAt.AddDays(1);
        // The old booking is removed first, so the one found below can only come from
        // CheckDailyReward.
        OVNotificationManager.CancelNotification(DailyRewardManager.NOTIFICATION_ID);
        Assert.True(DailyRewardManager.CheckDailyReward());
        Assert.Equal(claimedAt.AddHours(24), OVNotificationManager.ScheduledNotifications[DailyRewardManager.NOTIFICATION_ID].date);
    }

    /// <summary>
    /// Day 4 is the last and wraps to 0. Stored values of 9 and -2 are outside the range and count
    /// as 0, so a claim leads to 1; a plain remainder would have taken 9 to 0 instead.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 4)]
    [InlineData(4, 0)]
    [InlineData(9, 1)]
    [InlineData(-2, 1)]
    public void The_cycle_runs_over_five_days_and_a_stored_day_out_of_range_counts_as_the_first(int stored, int next)
    {
        using var menus = new Menus();
        // Written before Start, so the manager meets the value as if it came from an older save.
        OVPlayerPrefs.SetInt("DailyRewardDay", stored);
        menus.Start();
        DailyRewardManager.ClaimDailyReward(null);
        Assert.Equal(next, DailyRewardManager.CurrentDay);
    }

    [Fact]
    public void Missed_days_do_not_reset_the_cycle()
    {
        using var menus = new Menus();
        menus.Start();
        var rewards = Rewards();
        // Two claims without any time between them move the day to 2, since claiming does not ask
        // whether a gift is ready; callers check RewardReady themselves. Five days later the third
        // gift, at index 2, is still the next one.
        DailyRewardManager.ClaimDailyReward(null);
        DailyRewardManager.ClaimDailyReward(null);
        menus.Now = menus.Now.AddDays(5);
        Assert.True(DailyRewardManager.RewardReady);
        Assert.Same(rewards[2], DailyRewardManager.TodaysReward(rewards));
    }

    [Fact]
    public void An_unreadable_claim_date_makes_the_gift_ready()
    {
        using var menus = new Menus();
        // Text that cannot be read as a date is treated as never having claimed, so a damaged save
        // gives the player a gift and not an error.
        OVPlayerPrefs.SetString("DailyRewardClaimDate", "the day before yesterday");
        menus.Start();
        Assert.True(DailyRewardManager.RewardReady);
        Assert.Equal(DateTime.MinValue, DailyRewardManager.LastClaimDate);
    }

    [Fact]
    public void After_the_studs_the_player_is_offered_reminders_once_and_accepting_asks_for_the_permission()
    {
        using var menus = new Menus();
        menus.Start();
        var game = menus.Progress.AddRunController();
        Assert.False(OVNotificationManager.HasShownPermissionPrompt);
        // The log may already hold this message from the setup, so the test compares against a
        // count taken now and not against a fixed number.
        int menusShown = menus.Progress.Log.Messages.Count(m => m == "Run screens: character panel");

        DailyRewardManager.ClaimDailyReward(DailyRewardManager.TodaysReward(Rewards()));
        // The steps run in a chain: the finished studs panel opens the dialog, and submitting the
        // dialog asks for the permission and then returns to the menu. Each callback has to be
        // invoked by hand to reach the next step.
        menus.Screens.StudPanelDone!();
        Assert.Equal("Dialog:ReminderTitle/ReminderText/SubmitOnly", menus.Screens.Calls[^1]);
        menus.Screens.DialogSubmit!();

        Assert.True(OVNotificationManager.HasShownPermissionPrompt);
        Assert.Equal(menusShown + 1, menus.Progress.Log.Messages.Count(m => m == "Run screens: character panel"));
        Assert.Equal(GameManager.GameStates.Selection, game.gameState);

        // Asked once: the next claim goes straight back to the menu.
        menus.Screens.Calls.Clear();
        menus.Now = menus.Now.AddDays(1);
        DailyRewardManager.ClaimDailyReward(DailyRewardManager.TodaysReward(Rewards()));
        menus.Screens.StudPanelDone!();
        // The second day's studs panel is the only call left, so no dialog was opened, and the
        // menu came back without a submit.
        Assert.Equal(["Studs:500"], menus.Screens.Calls);
        Assert.Equal(menusShown + 2, menus.Progress.Log.Messages.Count(m => m == "Run screens: character panel"));
    }

    [Fact]
    public void The_notification_command_books_a_marked_reminder_in_ten_seconds()
    {
        using var menus = new Menus();
        menus.Start();
        // Uses the same notification id as the real reminder, so the test booking is found under
        // that id, with CHEAT in its texts to tell it apart.
        ConsoleView.ExecuteCommand("notification", []);
        var reminder = OVNotificationManager.ScheduledNotifications[DailyRewardManager.NOTIFICATION_ID];
        Assert.Equal(menus.Now.AddSeconds(10), reminder.date);
        Assert.Equal("[Notifications/DailyTitle] CHEAT", reminder.title);
        Assert.Equal("[Notifications/DailyBody] CHEAT 🚘🏆", reminder.body);
        Assert.True(menus.Progress.Log.Contains("CheatScheduleNotification at "));
    }

    [Fact]
    public void A_node_shows_its_day_its_amount_and_where_it_stands()
    {
        using var menus = new Menus();
        menus.Start();
        // One claim brings CurrentDay to 1, which makes day 1 claimed and day 2 today, the two
        // states shown below.
        DailyRewardManager.ClaimDailyReward(null);
        var o = new SceneObject("Node");
        var node = o.AddComponent<DailyRewardNode>();
        node.dayText = new SceneObject("Day", o.Transform).AddComponent<Label>();
        node.rewardAmountText = new SceneObject("Amount", o.Transform).AddComponent<Label>();
        node.claimedTick = new SceneObject("Tick", o.Transform);
        node.currentDayGlow = new SceneObject("Glow", o.Transform);
        var reward = new Reward { rewardAmount = 2500 };

        node.SetReward(reward, 1);
        Assert.Equal("[DayN]", node.dayText.Text);
        // The expected text is built with the current culture because the separator differs
        // between cultures: 2500 reads 2,500 in some and 2.500 in others.
        Assert.Equal(2500.ToString("N0", System.Globalization.CultureInfo.CurrentCulture), node.rewardAmountText.Text);
        Assert.Equal(DailyRewardNode.States.Claimed, node.State);
        Assert.True(node.claimedTick.ActiveSelf);
        Assert.False(node.currentDayGlow.ActiveSelf);

        // The same node is filled a second time, so SetReward must also switch off what the first
        // call turned on, here the tick.
        node.SetReward(reward, 2);
        Assert.Equal(DailyRewardNode.States.Today, node.State);
        Assert.False(node.claimedTick.ActiveSelf);
        Assert.True(node.currentDayGlow.ActiveSelf);
    }
}
