using Tinker;

namespace Ospreyvale;

/// <summary>A notification the game asked for, kept so that it can be scheduled again later.</summary>
public readonly record struct PendingNotification(
    DateTime date, string title, string body, int index, bool isRepeating, TimeSpan repeatRate,
    string tag, int badgeNumber, string? profile);

/// <summary>
/// Schedules the game's local notifications and remembers each request, so that switching
/// notifications on, or the service becoming available, schedules them again. Android 13 and later
/// ask the player for permission first; older versions need no prompt, so it counts as shown.
/// </summary>
[Tinker.ResetsStaticState(nameof(Reset), Order = 2280)]
public sealed class OVNotificationManager : Singleton<OVNotificationManager>
{
    public const string NOTIFICATIONS_SAVE_KEY = "OV_NotificationsEnabled";
    public const string NOTIFICATIONS_PROMPT_KEY = "OV_NotificationsPrompt";
    public const string NOTIFICATIONS_TAG = "tag";
    public const string POST_NOTIFICATIONS = "android.permission.POST_NOTIFICATIONS";

    /// <summary>The last Android SDK level that posts notifications without a runtime permission.</summary>
    const int LastSdkWithoutPermission = 32;

    static bool notificationsEnabled;
    static bool initializedNotifications;
    static readonly Dictionary<int, PendingNotification> scheduledNotifications = new();

    /// <summary>The clock that dates are measured against; local time.</summary>
    internal static Func<DateTime> Now = () => DateTime.Now;

    public static bool HasShownPermissionPrompt { get; private set; }

    public static bool IsInitialized => initializedNotifications;

    public static IReadOnlyDictionary<int, PendingNotification> ScheduledNotifications => scheduledNotifications;

    public static bool NotificationsEnabled
    {
        get => notificationsEnabled;
        set
        {
            OVPlayerPrefs.SetBool(NOTIFICATIONS_SAVE_KEY, value);
            notificationsEnabled = value;
            if (!initializedNotifications) Init();
            else if (value) RescheduleNotifications();
            // The records stay, so switching back on brings them back.
            else DevicePlatform.Notifications.CancelAll();
        }
    }

    /// <summary>The start-up controller: reads the player's switch and the prompt flag.</summary>
    public static void Init()
    {
        OVPlayerPrefs.Init();
        notificationsEnabled = OVPlayerPrefs.GetBool(NOTIFICATIONS_SAVE_KEY, true);
        HasShownPermissionPrompt = OVPlayerPrefs.GetBool(NOTIFICATIONS_PROMPT_KEY, CheckAndroidVersion());
        if (HasShownPermissionPrompt) InitNotifications();
    }

    /// <summary>True on Android versions that need no runtime notification permission; false elsewhere.</summary>
    public static bool CheckAndroidVersion() => DevicePlatform.AndroidSdkLevel is int sdk && sdk <= LastSdkWithoutPermission;

    public static void InitNotifications()
    {
        if (!notificationsEnabled || initializedNotifications) return;
        DevicePlatform.Notifications.Initialize();
        initializedNotifications = true;
        RescheduleNotifications();
    }

    /// <summary>The player accepted the offer of reminders: ask for the permission where needed, then start.</summary>
    public static void ShowNotificationPrompt()
    {
        OVPlayerPrefs.SetBool(NOTIFICATIONS_PROMPT_KEY, true);
        if (!DevicePlatform.Permissions.CheckPermission(POST_NOTIFICATIONS)) DevicePlatform.Permissions.RequestPermission(POST_NOTIFICATIONS);
        HasShownPermissionPrompt = true;
        InitNotifications();
    }

    public static void ScheduleNotification(DateTime date, string title, string body, int id, int badgeNumber, string tag, string? profile)
    {
        scheduledNotifications[id] = new PendingNotification(date, title, body, id, false, TimeSpan.Zero, tag, badgeNumber, profile);
        if (!CanSchedule(title, body)) return;
        int seconds = SecondsUntil(date);
        // A moment already passed is remembered but not shown.
        if (seconds > 0) DevicePlatform.Notifications.Schedule(seconds, title, body, id, UserData(tag), profile, badgeNumber);
    }

    public static void ScheduleNotificationRepeating(DateTime date, TimeSpan repeatRate, string title, string body, int id,
        int badgeNumber, string tag, string? profile)
    {
        scheduledNotifications[id] = new PendingNotification(date, title, body, id, true, repeatRate, tag, badgeNumber, profile);
        if (!CanSchedule(title, body)) return;
        DevicePlatform.Notifications.ScheduleRepeating(SecondsUntil(date), (int)repeatRate.TotalSeconds, title, body, id,
            UserData(tag), profile, badgeNumber);
    }

    static bool CanSchedule(string title, string body)
    {
        if (!notificationsEnabled) return false;
        if (initializedNotifications) return true;
        OVLog.Log("InitNotifications() not called yet. " + title + ": " + body + "\n()");
        return false;
    }

    static int SecondsUntil(DateTime date) => (int)(date - Now()).TotalSeconds;

    static Dictionary<string, string>? UserData(string tag) =>
        string.IsNullOrEmpty(tag) ? null : new Dictionary<string, string> { [NOTIFICATIONS_TAG] = tag };

    public static void RescheduleNotifications()
    {
        foreach (var id in scheduledNotifications.Keys.ToArray())
        {
            var n = scheduledNotifications[id];
            if (n.isRepeating) ScheduleNotificationRepeating(n.date, n.repeatRate, n.title, n.body, n.index, n.badgeNumber, n.tag, n.profile);
            else ScheduleNotification(n.date, n.title, n.body, n.index, n.badgeNumber, n.tag, n.profile);
        }
    }

    public static void CancelNotification(int id)
    {
        scheduledNotifications.Remove(id);
        if (initializedNotifications) DevicePlatform.Notifications.Cancel(id);
    }

    internal static void Reset()
    {
        notificationsEnabled = false;
        initializedNotifications = false;
        HasShownPermissionPrompt = false;
        scheduledNotifications.Clear();
        Now = () => DateTime.Now;
    }
}
