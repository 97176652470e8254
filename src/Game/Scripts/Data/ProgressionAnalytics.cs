using Tinker;

/// <summary>
/// The analytics events of the progression, handed to whoever forwards them. Start-up points them at
/// the analytics forwarder; until then each event is noted in the log.
/// </summary>
[Tinker.ResetsStaticState(nameof(Reset), Order = 2520)]
public static class ProgressionAnalytics
{
    public const string CustomizationPurchased = "customization_purchased";
    public const string CustomizationParameter = "customization";

    /// <summary>Event name, then one parameter's name and value.</summary>
    public static Action<string, string, string> Sink = LogEvent;

    public static void Send(string eventName, string parameter, string value) => Sink(eventName, parameter, value);

    static void LogEvent(string eventName, string parameter, string value) =>
        Log.Info("Analytics: " + eventName + " (" + parameter + " = " + value + ")");

    internal static void Reset() => Sink = LogEvent;
}
