/*
 * Gates events on one flag, then writes each to the log and hands it to the replaceable backend.
 * AnalyticsController calls in through Instance and skips the call when that is null, so an event
 * can be dropped there or at the flag. The overloads differ only in the value's type: the log gets
 * it as text, the backend as it came.
 */
using Tinker;

namespace Quillmoth.Analytics;

/// <summary>
/// The publisher's wrapper around the analytics service. Sends nothing until start-up has enabled
/// analytics; every event sent is also written to the engine log.
/// </summary>
[Tinker.ResetsStaticState(nameof(ResetFamily), Order = 2450)]
public sealed class AnalyticsEventService : AnalyticsEventServiceSingleton<AnalyticsEventService>
{
    public bool IsMessagingEnabledOnAppStart;
    /// <summary>
    /// Read at each call, so an event logged while this is false is lost, not queued for later.
    /// </summary>
    public bool IsAnalyticsEnabled;
    public bool IsInAppMessagingEnabled;
    public bool IsRemoteConfigEnabled;
    public bool IsMessagingEnabled;

    /// <summary>The service events go to; the desktop's is a local sink.</summary>
    public IAnalyticsBackend Backend { get; set; } = new LocalAnalyticsSink();

    public void LogEvent(string name)
    {
        if (!IsAnalyticsEnabled) return;
        // Logged before the send, so the line is there even if the backend throws.
        Log.Info("LogEvent " + name);
        Backend.Send(name);
    }

    public void LogEvent(string name, string parameterName, string parameterValue)
    {
        if (!IsAnalyticsEnabled) return;
        LogLine(name, parameterName, parameterValue);
        Backend.Send(name, parameterName, parameterValue);
    }

    public void LogEvent(string name, string parameterName, long parameterValue)
    {
        if (!IsAnalyticsEnabled) return;
        LogLine(name, parameterName, parameterValue.ToString());
        Backend.Send(name, parameterName, parameterValue);
    }

    public void LogEvent(string name, string parameterName, int parameterValue)
    {
        if (!IsAnalyticsEnabled) return;
        LogLine(name, parameterName, parameterValue.ToString());
        Backend.Send(name, parameterName, parameterValue);
    }

    public void LogEvent(string name, string parameterName, double parameterValue)
    {
        if (!IsAnalyticsEnabled) return;
        // ToString follows the current culture, so 0.5 may be logged as "0,5"; the backend gets
        // the number itself.
        LogLine(name, parameterName, parameterValue.ToString());
        Backend.Send(name, parameterName, parameterValue);
    }

    /// <summary>
    /// For example, name "a", parameter "b" and value 3 give "LogEvent a Attribute Name b Value 3".
    /// </summary>
    static void LogLine(string name, string parameterName, string value) =>
        Log.Info("LogEvent " + name + " Attribute Name " + parameterName + " Value " + value);
}
