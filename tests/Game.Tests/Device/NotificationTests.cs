/*
 * Checks when local notifications are scheduled, held back or cancelled, and how permission
 * requests are answered. Each test sets the platform's Android level, stored preferences or
 * permission plug-in, then calls the static manager and compares two places: the manager's own
 * records and what reached the desktop service. Records outlive being switched off or not yet
 * initialised, and they are the source from which scheduling is repeated. The base class resets
 * the engine and supplies a temporary data folder and the captured log; the manager's clock is
 * fixed, so the delays come out as exact seconds.
 */
using Ospreyvale;

namespace Game.Tests.Device;

/// <summary>A permission plug-in whose answers the test decides.</summary>
sealed class ScriptedPermissions : IPermissionBridge
{
    /// <summary>
    /// Granted changes just when a test adds to it, so a request on its own never turns into a
    /// permission.
    /// </summary>
    public readonly HashSet<string> Granted = new();
    /// <summary>
    /// A list, not a set, so tests can check the order of requests and notice a repeated one.
    /// </summary>
    public readonly List<string> Requests = new();

    public bool CheckPermission(string permission) => Granted.Contains(permission);
    public void RequestPermission(string permission) => Requests.Add(permission);
    public bool HasRequestedPermission(string permission) => Requests.Contains(permission);
}

[Collection("Engine")]
public class NotificationTests : FreshEngineTest
{
    /// <summary>
    /// Expected delays are differences from this moment, so one minute later is exactly 60 seconds
    /// however slowly the test runs.
    /// </summary>
    static readonly DateTime Now = new(2026, 3, 14, 9, 30, 0, DateTimeKind.Local);
    readonly DesktopLocalNotifications service = new();

    /// <summary>
    /// The base constructor has finished its reset by the time this body runs, so the service and
    /// the clock set here stay in place.
    /// </summary>
    public NotificationTests()
    {
        DevicePlatform.Notifications = service;
        OVNotificationManager.Now = () => Now;
    }

    /// <summary>Start-up as an Android 12 phone does it: no prompt needed, so notifications start at once.</summary>
    void StartReady()
    {
        // The level has to be set before Init, which reads it to decide whether a prompt is
        // needed.
        DevicePlatform.AndroidSdkLevel = 31;
        OVNotificationManager.Init();
        Assert.True(OVNotificationManager.IsInitialized);
    }

    /// <summary>
    /// Levels below 33 count the prompt as shown, while 33 and an absent level do not. A stored
    /// prompt value overrides the level either way: true at 33 initialises, false at 31 does not.
    /// The last row shows that being switched off blocks initialisation even when the prompt counts
    /// as shown.
    /// </summary>
    [Theory]
    [InlineData(31, null, null, true, true)]
    [InlineData(32, null, null, true, true)]
    [InlineData(33, null, null, false, false)]
    [InlineData(null, null, null, false, false)]
    [InlineData(33, true, null, true, true)]
    [InlineData(31, false, null, false, false)]
    [InlineData(31, null, false, true, false)]
    public void Start_up_reads_both_preferences_and_initialises_only_when_the_prompt_counts_as_shown(
        int? sdk, bool? storedPrompt, bool? storedEnabled, bool promptShown, bool initialised)
    {
        DevicePlatform.AndroidSdkLevel = sdk;
        // A null leaves the key unwritten, which is a different case from a stored false: the
        // manager then falls back to its own default.
        if (storedPrompt is bool p) OVPlayerPrefs.SetBool("OV_NotificationsPrompt", p);
        if (storedEnabled is bool e) OVPlayerPrefs.SetBool("OV_NotificationsEnabled", e);
        OVNotificationManager.Init();
        Assert.Equal(promptShown, OVNotificationManager.HasShownPermissionPrompt);
        Assert.Equal(storedEnabled ?? true, OVNotificationManager.NotificationsEnabled);
        Assert.Equal(initialised, OVNotificationManager.IsInitialized);
        Assert.Equal(initialised, service.IsInitialized);
    }

    [Fact]
    public void A_request_while_switched_off_waits_and_is_scheduled_when_switched_on()
    {
        OVPlayerPrefs.SetBool("OV_NotificationsEnabled", false);
        DevicePlatform.AndroidSdkLevel = 31;
        OVNotificationManager.Init();
        // The request is recorded although nothing may be shown yet; that record is what the
        // switch below schedules from.
        OVNotificationManager.ScheduleNotification(Now.AddMinutes(1), "Reward", "Ready", 2, -1, "Daily", null);
        Assert.Empty(service.Scheduled);
        Assert.True(OVNotificationManager.ScheduledNotifications.ContainsKey(2));

        // The setter does more than store a flag: it saves the preference and hands the waiting
        // record to the service, with no further call to Init.
        OVNotificationManager.NotificationsEnabled = true;
        Assert.True(OVPlayerPrefs.GetBool("OV_NotificationsEnabled"));
        var shown = service.Scheduled[2];
        Assert.Equal(60, shown.Seconds);
        Assert.Equal(("Reward", "Ready", -1, false), (shown.Title, shown.Body, shown.BadgeNumber, shown.IsRepeating));
        // A tag that is not empty travels as user data under the key "tag"; the next test shows
        // that an empty one gives null.
        Assert.Equal(new Dictionary<string, string> { ["tag"] = "Daily" }, shown.UserData);
    }

    [Fact]
    public void The_same_id_twice_keeps_only_the_second_request()
    {
        StartReady();
        OVNotificationManager.ScheduleNotification(Now.AddHours(24), "First", "a", 2, 0, "", null);
        // The same id replaces the earlier request in the records and in the service alike,
        // leaving 2 hours, or 7200 seconds, and not 24.
        OVNotificationManager.ScheduleNotification(Now.AddHours(2), "Second", "b", 2, 0, "", "daily");
        var record = Assert.Single(OVNotificationManager.ScheduledNotifications).Value;
        Assert.Equal("Second", record.title);
        var shown = Assert.Single(service.Scheduled).Value;
        Assert.Equal(("Second", 7200, "daily"), (shown.Title, shown.Seconds, shown.Profile));
        Assert.Null(shown.UserData);
    }

    [Fact]
    public void Switching_off_cancels_everything_but_keeps_the_records_and_a_repeating_one_comes_back_repeating()
    {
        StartReady();
        // The interval of 3600.9 seconds is cut to whole seconds, not rounded, so 3600 is expected
        // below.
        OVNotificationManager.ScheduleNotificationRepeating(Now.AddSeconds(90), TimeSpan.FromSeconds(3600.9), "Daily", "Come back", 4, 1, "tag4", null);
        OVNotificationManager.ScheduleNotification(Now.AddSeconds(30), "Once", "x", 5, 0, "", null);
        Assert.Equal(2, service.Scheduled.Count);

        // Switching off empties the service but must leave the records alone, since nothing else
        // remembers what to bring back.
        OVNotificationManager.NotificationsEnabled = false;
        Assert.Empty(service.Scheduled);
        Assert.Equal(2, OVNotificationManager.ScheduledNotifications.Count);
        // The default of true is passed so that a missing key would fail the check; the false must
        // really have been stored.
        Assert.False(OVPlayerPrefs.GetBool("OV_NotificationsEnabled", true));

        OVNotificationManager.NotificationsEnabled = true;
        var repeating = service.Scheduled[4];
        Assert.True(repeating.IsRepeating);
        // The fixed clock has not moved, so the first delay is 90 seconds again after the switch
        // off and on.
        Assert.Equal((90, 3600), (repeating.Seconds, repeating.RepeatSeconds));
        Assert.False(service.Scheduled[5].IsRepeating);
    }

    [Fact]
    public void A_moment_already_passed_is_remembered_but_not_shown_while_a_repeating_one_still_starts()
    {
        StartReady();
        OVNotificationManager.ScheduleNotification(Now.AddSeconds(-5), "Late", "x", 1, 0, "", null);
        // 900 milliseconds come to 0 whole seconds, which counts as already passed, so this one is
        // remembered but not scheduled.
        OVNotificationManager.ScheduleNotification(Now.AddMilliseconds(900), "Under a second", "x", 3, 0, "", null);
        OVNotificationManager.ScheduleNotificationRepeating(Now.AddSeconds(-5), TimeSpan.FromMinutes(1), "Every minute", "x", 6, 0, "", null);
        Assert.Equal(3, OVNotificationManager.ScheduledNotifications.Count);
        var only = Assert.Single(service.Scheduled).Value;
        // The repeating request is passed on with its negative first delay of -5 unchanged; its
        // interval of 60 seconds keeps it useful after a missed start.
        Assert.Equal((6, -5, 60), (only.Id, only.Seconds, only.RepeatSeconds));
    }

    [Fact]
    public void A_request_before_initialisation_is_logged_kept_and_scheduled_after_the_prompt()
    {
        // At level 33 with no stored prompt, Init leaves the manager uninitialised, which is the
        // state this test needs.
        DevicePlatform.AndroidSdkLevel = 33;
        OVNotificationManager.Init();
        OVNotificationManager.ScheduleNotification(Now.AddHours(1), "Reward", "Ready", 2, -1, "Daily", null);
        Assert.Contains(Log.Messages, m => m.Contains("InitNotifications() not called yet. Reward: Ready\n()"));
        Assert.Empty(service.Scheduled);

        var permissions = new ScriptedPermissions();
        DevicePlatform.Permissions = permissions;
        // One call asks for the permission, stores that the prompt was shown, initialises and
        // schedules the waiting record. Granted is still empty here, so scheduling does not wait
        // for the permission to be given.
        OVNotificationManager.ShowNotificationPrompt();
        Assert.Equal(["android.permission.POST_NOTIFICATIONS"], permissions.Requests);
        Assert.True(OVPlayerPrefs.GetBool("OV_NotificationsPrompt"));
        Assert.True(OVNotificationManager.HasShownPermissionPrompt);
        Assert.Equal(3600, service.Scheduled[2].Seconds);
    }

    [Fact]
    public void The_prompt_asks_nothing_when_the_permission_is_already_granted_and_counts_on_the_next_launch()
    {
        var permissions = new ScriptedPermissions();
        permissions.Granted.Add(OVNotificationManager.POST_NOTIFICATIONS);
        DevicePlatform.Permissions = permissions;
        DevicePlatform.AndroidSdkLevel = 34;
        OVNotificationManager.Init();
        OVNotificationManager.ShowNotificationPrompt();
        Assert.Empty(permissions.Requests);
        Assert.True(service.IsInitialized);

        // This stands for a second launch: static state is cleared and the same data folder is set
        // again. The flag is then stored by hand, and Init has to take it as proof of the prompt,
        // since level 34 alone would not do.
        LaneRacer.Testing.GameReset.ResetAll();
        Tinker.AppInfo.SetPersistentDataPath(DataDir);
        OVPlayerPrefs.SetBool("OV_NotificationsPrompt", true);
        DevicePlatform.AndroidSdkLevel = 34;
        OVNotificationManager.Init();
        Assert.True(OVNotificationManager.IsInitialized);
    }

    [Fact]
    public void The_desktop_grants_the_permission_and_logs_what_a_phone_would_do()
    {
        // Without a level being set, Init is not enough and the prompt call is what completes the
        // start.
        OVNotificationManager.Init();
        Assert.False(OVNotificationManager.IsInitialized);
        OVNotificationManager.ShowNotificationPrompt();
        Assert.True(OVNotificationManager.IsInitialized);
        OVNotificationManager.ScheduleNotification(Now.AddSeconds(10), "Hi", "there", 9, 3, "", null);
        Assert.Contains(Log.Messages, m => m.Contains("a phone would show notification 9 \"Hi\" in 10 s with badge 3"));
        // The permission was in place without being asked for, so the desktop bridge has no
        // request on record.
        Assert.False(DevicePlatform.Permissions.HasRequestedPermission(OVNotificationManager.POST_NOTIFICATIONS));
    }

    [Fact]
    public void Cancelling_drops_the_record_and_the_scheduled_notification()
    {
        StartReady();
        OVNotificationManager.ScheduleNotification(Now.AddHours(1), "A", "a", 1, 0, "", null);
        OVNotificationManager.ScheduleNotification(Now.AddHours(1), "B", "b", 2, 0, "", null);
        OVNotificationManager.CancelNotification(1);
        Assert.Equal([2], OVNotificationManager.ScheduledNotifications.Keys);
        Assert.Equal([2], service.Scheduled.Keys);
        // Switching off and on schedules again from the records, so id 1 would reappear here if
        // cancelling had cleared just the service.
        OVNotificationManager.NotificationsEnabled = false;
        OVNotificationManager.NotificationsEnabled = true;
        Assert.Equal([2], service.Scheduled.Keys);
    }

    [Fact]
    public void Cancelling_before_initialisation_only_drops_the_record()
    {
        OVNotificationManager.Init();
        OVNotificationManager.ScheduleNotification(Now.AddHours(1), "A", "a", 1, 0, "", null);
        OVNotificationManager.CancelNotification(1);
        Assert.Empty(OVNotificationManager.ScheduledNotifications);
        // The prompt initialises the manager and would schedule any record still waiting; an empty
        // service shows that the cancelled one is gone for good.
        OVNotificationManager.ShowNotificationPrompt();
        Assert.Empty(service.Scheduled);
    }
}

/// <summary>
/// The permission manager calls back at once when the permission is granted, and otherwise sends
/// the request and keeps both callbacks until CheckCallbacks runs. The tests call that method
/// themselves in place of a return to the foreground.
/// </summary>
[Collection("Engine")]
public class PermissionManagerTests : FreshEngineTest
{
    const string Camera = "android.permission.CAMERA";
    readonly ScriptedPermissions permissions = new();

    public PermissionManagerTests() => DevicePlatform.Permissions = permissions;

    [Fact]
    public void A_granted_permission_succeeds_at_once_and_stores_nothing()
    {
        permissions.Granted.Add(Camera);
        int ok = 0, denied = 0;
        PermissionManager.TryRequestPermission(Camera, () => ok++, () => denied++);
        // The callback has already run when the call returns, and no request or pending entry is
        // left behind.
        Assert.Equal((1, 0), (ok, denied));
        Assert.Empty(permissions.Requests);
        Assert.Equal(0, PermissionManager.PendingCallbacks);
        Assert.True(PermissionManager.HasPermission(Camera));
    }

    [Fact]
    public void Coming_back_to_the_foreground_answers_every_waiting_asker_in_order_then_forgets_them()
    {
        var heard = new List<string>();
        PermissionManager.TryRequestPermission(Camera, () => heard.Add("camera ok"), () => heard.Add("camera denied"));
        PermissionManager.TryRequestPermission("android.permission.RECORD_AUDIO", () => heard.Add("mic ok"), () => heard.Add("mic denied"));
        // Both callbacks may be null: the request is still sent, and the later check has to pass
        // over the entry without failing.
        PermissionManager.TryRequestPermission("android.permission.VIBRATE", null, null);
        Assert.Equal([Camera, "android.permission.RECORD_AUDIO", "android.permission.VIBRATE"], permissions.Requests);
        Assert.True(PermissionManager.HasRequestedPermission(Camera));

        // Granting one of three gives both outcomes in a single check, decided by the permission's
        // state at that time and not by the state when it was asked for.
        permissions.Granted.Add(Camera);
        PermissionManager.CheckCallbacks();
        Assert.Equal(["camera ok", "mic denied"], heard);
        // A second check must add nothing, which shows that entries are dropped once answered.
        PermissionManager.CheckCallbacks();
        Assert.Equal(2, heard.Count);
    }

    [Fact]
    public void An_asker_that_asks_again_from_its_callback_waits_for_the_next_return()
    {
        int denials = 0;
        // The denial callback registers a new request while the answers are still being given out.
        // If that entry were answered in the same pass, the denial would trigger itself without
        // end; one denial and one pending entry show that it waits.
        void Ask() => PermissionManager.TryRequestPermission(Camera, null, () =>
        {
            denials++;
            Ask();
        });
        Ask();
        PermissionManager.CheckCallbacks();
        Assert.Equal(1, denials);
        Assert.Equal(1, PermissionManager.PendingCallbacks);
    }
}
