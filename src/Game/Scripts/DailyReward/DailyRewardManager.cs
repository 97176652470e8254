using System.Globalization;
using Ospreyvale;
using Quillmoth.UI;
using Tinker;

/// <summary>
/// A stud gift once every 24 hours, in a cycle of five days; missing days does not reset it. The gift
/// offers itself through the menu news, and each claim books a reminder for when the next one is ready.
/// </summary>
[Tinker.ResetsStaticState(nameof(Reset), Order = 2550)]
public static class DailyRewardManager
{
    public const string TUTORIAL_DAILY_CLAIMED = PlayerKeys.DailyTutorialClaimed;
    public const string CURRENT_REWARD_DAY_KEY = PlayerKeys.DailyRewardDay;
    public const string LAST_CLAIM_DATE_KEY = PlayerKeys.DailyRewardClaimDate;
    public const int MAX_REWARD_DAYS = 5;
    public const int NOTIFICATION_ID = 2;
    public const string NOTIFICATION_TAG = "Daily";
    public const string CHEAT_COMMAND = "notification";
    public const string TitleTerm = "Notifications/DailyTitle";
    public const string BodyTerm = "Notifications/DailyBody";
    public const string BodyEnding = " 🚘🏆";
    public const string ReminderTitle = "ReminderTitle";
    public const string ReminderText = "ReminderText";
    public static readonly TimeSpan ClaimInterval = TimeSpan.FromHours(24);

    public static ObservablePrefBool? hasShownTutorialDaily;
    public static ObservablePrefDateTime? lastClaimDate;
    public static ObservablePrefInt? currentDay;

    /// <summary>The local clock; tests set their own.</summary>
    internal static Func<DateTime> Now = LocalNow;

    /// <summary>The next reward day, 0 to 4; a stored day out of range counts as the first.</summary>
    public static int CurrentDay
    {
        get
        {
            int day = currentDay?.Value ?? PlayerKeys.DailyRewardDayDefault;
            return day >= 0 && day < MAX_REWARD_DAYS ? day : 0;
        }
    }

    public static DateTime LastClaimDate => lastClaimDate?.Value ?? PlayerKeys.DailyRewardClaimDateDefault;

    /// <summary>
    /// A full day has passed since the last claim. Measured in universal time, so a change to or from
    /// summer time neither brings the gift an hour early nor holds it an hour late.
    /// </summary>
    public static bool RewardReady => (Now().ToUniversalTime() - LastClaimDate.ToUniversalTime()).TotalHours >= ClaimInterval.TotalHours;

    public static void Initialize()
    {
        hasShownTutorialDaily = new ObservablePrefBool(TUTORIAL_DAILY_CLAIMED, false);
        lastClaimDate = new ObservablePrefDateTime(LAST_CLAIM_DATE_KEY, PlayerKeys.DailyRewardClaimDateDefault);
        // The first start already holds a claim date, long ago, so the first gift is ready at once.
        if (!OVPlayerPrefs.HasKey(LAST_CLAIM_DATE_KEY))
        {
            lastClaimDate.Save();
            OVPlayerPrefs.Save();
        }
        currentDay = new ObservablePrefInt(CURRENT_REWARD_DAY_KEY, PlayerKeys.DailyRewardDayDefault);
        NewsManager.AddNewsItems(new DailyRewardNews());
        ConsoleView.RegisterCommand(CHEAT_COMMAND, CheatScheduleNotification);
    }

    public static void Shutdown()
    {
        hasShownTutorialDaily = null;
        lastClaimDate = null;
        currentDay = null;
    }

    /// <summary>Whether today's gift is ready; when it is, the reminder for it is booked again (it has passed).</summary>
    public static bool CheckDailyReward()
    {
        bool ready = RewardReady;
        if (ready && LastClaimDate > DateTime.MinValue) ScheduleNotification();
        return ready;
    }

    /// <summary>The reminder for the moment the next gift is ready; it replaces any earlier one.</summary>
    public static void ScheduleNotification()
    {
        var last = LastClaimDate;
        // A stored date at the end of the calendar has no day after it.
        if (last > DateTime.MaxValue - ClaimInterval) return;
        Schedule(last + ClaimInterval, Localise(TitleTerm), Localise(BodyTerm) + BodyEnding);
    }

    public static void ShowDailyReward() => NewsManager.screens.ShowDailyReward();

    /// <summary>The gift of the current day among the panel's rewards (one per day, in day order).</summary>
    public static Reward? TodaysReward(IReadOnlyList<Reward?> rewards)
    {
        int day = CurrentDay;
        return day < rewards.Count ? rewards[day] : null;
    }

    /// <summary>
    /// Claims the gift: the day moves on and the claim is saved at once, then the stud reward panel pays
    /// the studs. The claim is recorded first so that nothing the panel does afterwards (like going back
    /// to the menu, which asks for news) can find the same gift still waiting.
    /// </summary>
    public static void ClaimDailyReward(Reward? reward)
    {
        if (hasShownTutorialDaily != null) hasShownTutorialDaily.Value = true;
        if (lastClaimDate != null)
        {
            lastClaimDate.Value = Now();
            lastClaimDate.Save();
        }
        if (currentDay != null) currentDay.Value = (CurrentDay + 1) % MAX_REWARD_DAYS;
        ScheduleNotification();
        OVPlayerPrefs.Save();
        if (reward != null) reward.ApplyReward(OnDailyClaimed);
        else OnDailyClaimed();
    }

    /// <summary>After the studs: back to the menu, first offering reminders when the player was never asked.</summary>
    public static void OnDailyClaimed()
    {
        if (OVNotificationManager.HasShownPermissionPrompt || Platforms.IsAppleTv)
        {
            ReturnToCharacterSelection();
            return;
        }
        NewsManager.screens.ShowDialog(ReminderTitle, ReminderText, DialogType.SubmitOnly, OnPermissionAccepted, ReturnToCharacterSelection);
    }

    public static void OnPermissionAccepted()
    {
        ReturnToCharacterSelection();
        OVNotificationManager.ShowNotificationPrompt();
    }

    /// <summary>The console command: the same reminder in ten seconds, marked as a cheat.</summary>
    public static void CheatScheduleNotification(List<string> args)
    {
        var at = Now().AddSeconds(10);
        Schedule(at, Localise(TitleTerm) + " CHEAT", Localise(BodyTerm) + " CHEAT" + BodyEnding);
        OVLog.Log("CheatScheduleNotification at " + at.ToString(CultureInfo.InvariantCulture));
    }

    static void Schedule(DateTime at, string title, string body) =>
        OVNotificationManager.ScheduleNotification(at, title, body, NOTIFICATION_ID, -1, NOTIFICATION_TAG, null);

    static string Localise(string term) => NewsManager.screens.Localise(term);

    static void ReturnToCharacterSelection() => GameManager.Instance?.ShowCharacterSelect();

    static DateTime LocalNow() => DateTime.Now;

    internal static void Reset()
    {
        Shutdown();
        Now = LocalNow;
    }
}

/// <summary>The daily gift as menu news: second only to top news.</summary>
public sealed class DailyRewardNews : NewsItem
{
    public NewsManager.NewsPriority GetPriority() => NewsManager.NewsPriority.High;

    public bool IsNewsAvailable() => DailyRewardManager.CheckDailyReward();

    public void ShowNews()
    {
        if (DailyRewardManager.RewardReady) DailyRewardManager.ShowDailyReward();
    }
}
