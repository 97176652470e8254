/*
 * Checks how AppStoreVersion decides that the running version is too old. The check subscribes to
 * a registered remote configuration when its instance is created, takes the enabled flag and
 * minimum version from it when the update event fires, and NeedsUpdate then compares them with
 * AppInfo.Version. The tests therefore set the version and register the configuration first, read
 * Instance next, and raise the update last.
 */
using System.Diagnostics.CodeAnalysis;
using Quillmoth.AppStoreVersion;
using Quillmoth.Configuration.Remote;
using Quillmoth.Core;
using Tinker;

namespace Game.Tests.Publisher;

/// <summary>
/// Keeps the dictionary it is given without copying it, so later changes to it show up in lookups.
/// </summary>
sealed class FakeRemoteConfig(Dictionary<string, object> values) : IRemoteConfig
{
    public event Action<IRemoteConfig>? RemoteConfigUpdatedEvent;
    public string Environment { get; set; } = "production";

    public bool TryGetValue<T>(string key, [MaybeNullWhen(false)] out T value)
    {
        // A value of another type counts as missing: a stored 3 asked for as a string returns
        // false and the default.
        if (values.TryGetValue(key, out var stored) && stored is T typed)
        {
            value = typed;
            return true;
        }
        value = default;
        return false;
    }

    /// <summary>
    /// Raises the event without changing any value, and does nothing when there are no subscribers.
    /// </summary>
    public void Update() => RemoteConfigUpdatedEvent?.Invoke(this);
    public int Subscribers => RemoteConfigUpdatedEvent?.GetInvocationList().Length ?? 0;
}

[Collection("Engine")]
public class ForcedUpdateTests : PublisherFixture
{
    /// <summary>
    /// A null leaves the key out. A missing flag counts as on, so 2.0 against 1.9.9 needs an
    /// update. An equal or older minimum, or text that is not a version, does not.
    /// </summary>
    [Theory]
    [InlineData(null, null, "1.0.0", false)]
    [InlineData(true, "1.0.0", "1.0.0", false)]
    [InlineData(true, "1.2.0", "1.0.0", true)]
    [InlineData(null, "2.0", "1.9.9", true)]
    [InlineData(true, "1.0.0", "1.2.0", false)]
    [InlineData(false, "9.0.0", "1.0.0", false)]
    [InlineData(true, "not a version", "1.0.0", false)]
    // Settings of another type count as absent.
    [InlineData("yes", 3, "1.0.0", false)]
    public void An_update_is_needed_only_when_the_check_is_on_and_this_version_is_older(object? enabled, object? minimum, string running, bool needed)
    {
        AppInfo.Version = running;
        var values = new Dictionary<string, object>();
        if (enabled != null) values[AppStoreVersion.EnabledKey] = enabled;
        if (minimum != null) values[AppStoreVersion.MinVersionKey] = minimum;
        var remote = new FakeRemoteConfig(values);
        ServiceContainer.AddService<IRemoteConfig>(remote);

        var check = AppStoreVersion.Instance;
        Assert.False(check.remoteConfigReady);
        remote.Update();
        Assert.True(check.remoteConfigReady);
        Assert.Equal(needed, check.NeedsUpdate());
        if (needed) Assert.Contains("AppStoreVersionWrapper Info: Application Needs to update to Version : " + minimum, Log.Messages);
    }

    [Fact]
    public void Without_the_two_keys_the_check_is_on_with_this_version_as_minimum()
    {
        AppInfo.Version = "3.1.4";
        var check = AppStoreVersion.Instance;
        // Calls the handler directly, without registering a configuration. The minimum falls back
        // to the running version, and equal is not older, so no update is needed.
        check.OnRemoteConfigReady(new FakeRemoteConfig(new()));
        Assert.True(check.properties.isEnabled);
        Assert.Equal("3.1.4", check.properties.minVersion);
        Assert.False(check.isSetUp);
        Assert.False(check.NeedsUpdate());
    }

    [Fact]
    public void Without_a_registered_remote_configuration_nothing_reaches_the_check_and_it_lets_go_of_one_when_destroyed()
    {
        var check = AppStoreVersion.Instance;
        Assert.False(check.remoteConfigReady);
        Assert.False(check.NeedsUpdate());
        // The instance has to go first, so that the next read of Instance creates a new check that
        // finds the configuration registered below.
        World.DestroyNow(check.Owner);

        var remote = new FakeRemoteConfig(new());
        ServiceContainer.AddService<IRemoteConfig>(remote);
        check = AppStoreVersion.Instance;
        Assert.Equal(1, remote.Subscribers);
        World.DestroyNow(check.Owner);
        Assert.Equal(0, remote.Subscribers);
    }
}
