using Game.Tests.Support;
using LaneRacer.Testing;
using Quillmoth.Analytics;
using Tamrix.IntegrationSDK;
using Tinker;
using Tinker.Testing;

namespace Game.Tests.Publisher;

/// <summary>A fresh engine and game state with a temporary data folder, for the publisher services.</summary>
public abstract class PublisherFixture : IDisposable
{
    protected readonly string DataDir = Directory.CreateTempSubdirectory("laneracer-publisher").FullName;
    protected readonly LogCapture Log;

    protected PublisherFixture()
    {
        GameReset.ResetAll();
        AppInfo.SetPersistentDataPath(DataDir);
        LaneRacer.GameContent.Register();
        Log = new LogCapture();
    }

    public virtual void Dispose() => Directory.Delete(DataDir, true);

    /// <summary>What <see cref="Url.Open"/> let through since the reset.</summary>
    protected static List<Uri> OpenedUrls => ((RecordingUrlOpener)Url.Opener).Opened;

    /// <summary>Remote custom values over the shipped ones, as the licensor would deliver a change.</summary>
    protected void WriteCustomValues(string customValuesJson) =>
        File.WriteAllText(Path.Combine(DataDir, ConfigurationManager.OverrideFileName), "{ \"customValues\": " + customValuesJson + " }");
}

/// <summary>Keeps what the analytics wrapper delivered, as (event, parameter, value kind, value text).</summary>
public sealed class RecordingAnalytics : IAnalyticsBackend
{
    public readonly List<(string Name, string? Parameter, string Kind, string? Value)> Events = new();

    public void Send(string name) => Events.Add((name, null, "none", null));
    public void Send(string name, string parameterName, string value) => Events.Add((name, parameterName, "text", value));
    public void Send(string name, string parameterName, long value) => Events.Add((name, parameterName, "long", value.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    public void Send(string name, string parameterName, int value) => Events.Add((name, parameterName, "int", value.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    public void Send(string name, string parameterName, double value) => Events.Add((name, parameterName, "double", value.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>Puts a recorder behind the wrapper, with analytics on or off.</summary>
    public static RecordingAnalytics Install(bool enabled)
    {
        var service = AnalyticsEventService.Instance!;
        var recorder = new RecordingAnalytics();
        service.Backend = recorder;
        service.IsAnalyticsEnabled = enabled;
        return recorder;
    }
}
