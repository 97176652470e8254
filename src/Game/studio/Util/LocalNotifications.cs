using System.Globalization;

namespace Ospreyvale;

/// <summary>The platform's local-notification service.</summary>
public interface ILocalNotificationService
{
    void Initialize();

    /// <summary>Shows a notification once, <paramref name="seconds"/> from now.</summary>
    void Schedule(int seconds, string title, string body, int id, IReadOnlyDictionary<string, string>? userData, string? profile, int badgeNumber);

    /// <summary>Shows a notification <paramref name="firstSeconds"/> from now and then every <paramref name="repeatSeconds"/>.</summary>
    void ScheduleRepeating(int firstSeconds, int repeatSeconds, string title, string body, int id,
        IReadOnlyDictionary<string, string>? userData, string? profile, int badgeNumber);

    void Cancel(int id);
    void CancelAll();
}

/// <summary>One notification as the platform service holds it.</summary>
public readonly record struct ScheduledNotification(
    int Id, int Seconds, int RepeatSeconds, string Title, string Body,
    IReadOnlyDictionary<string, string>? UserData, string? Profile, int BadgeNumber)
{
    public bool IsRepeating => RepeatSeconds > 0;
}

/// <summary>
/// The desktop has no notification centre: this keeps what would be scheduled, so the game behaves
/// the same, and logs what a phone would have shown.
/// </summary>
public sealed class DesktopLocalNotifications : ILocalNotificationService
{
    readonly Dictionary<int, ScheduledNotification> scheduled = new();

    public bool IsInitialized { get; private set; }

    /// <summary>What a phone would now have waiting, by id.</summary>
    public IReadOnlyDictionary<int, ScheduledNotification> Scheduled => scheduled;

    public void Initialize()
    {
        IsInitialized = true;
        OVLog.Log("Local notifications (desktop stand-in): a phone would set up its notification channel here");
    }

    public void Schedule(int seconds, string title, string body, int id, IReadOnlyDictionary<string, string>? userData, string? profile, int badgeNumber) =>
        Add(new ScheduledNotification(id, seconds, 0, title, body, userData, profile, badgeNumber));

    public void ScheduleRepeating(int firstSeconds, int repeatSeconds, string title, string body, int id,
        IReadOnlyDictionary<string, string>? userData, string? profile, int badgeNumber) =>
        Add(new ScheduledNotification(id, firstSeconds, repeatSeconds, title, body, userData, profile, badgeNumber));

    void Add(ScheduledNotification n)
    {
        scheduled[n.Id] = n;
        var repeat = n.IsRepeating ? ", then every " + n.RepeatSeconds.ToString(CultureInfo.InvariantCulture) + " s" : "";
        OVLog.Log("Local notifications (desktop stand-in): a phone would show notification " + n.Id.ToString(CultureInfo.InvariantCulture) +
                  " \"" + n.Title + "\" in " + n.Seconds.ToString(CultureInfo.InvariantCulture) + " s" + repeat +
                  " with badge " + n.BadgeNumber.ToString(CultureInfo.InvariantCulture));
    }

    public void Cancel(int id)
    {
        scheduled.Remove(id);
        OVLog.Log("Local notifications (desktop stand-in): a phone would cancel notification " + id.ToString(CultureInfo.InvariantCulture));
    }

    public void CancelAll()
    {
        scheduled.Clear();
        OVLog.Log("Local notifications (desktop stand-in): a phone would cancel every notification");
    }
}
