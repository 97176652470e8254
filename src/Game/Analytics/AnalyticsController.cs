using Quillmoth.Analytics;

namespace ZQV;

/// <summary>
/// The game's door to analytics: every event goes through here to the publisher's wrapper,
/// which drops it while analytics is off.
/// </summary>
public sealed class AnalyticsController : Quillmoth.Core.Singleton<AnalyticsController>
{
    public void LogEvent(string name, string parameterName, string parameterValue) =>
        AnalyticsEventService.Instance?.LogEvent(name, parameterName, parameterValue);

    public void LogEvent(string name, string parameterName, long parameterValue) =>
        AnalyticsEventService.Instance?.LogEvent(name, parameterName, parameterValue);

    public void LogEvent(string name, string parameterName, int parameterValue) =>
        AnalyticsEventService.Instance?.LogEvent(name, parameterName, parameterValue);

    public void LogEvent(string name, string parameterName, double parameterValue) =>
        AnalyticsEventService.Instance?.LogEvent(name, parameterName, parameterValue);

    public void LogEvent(string name) => AnalyticsEventService.Instance?.LogEvent(name);

    /// <summary>To the nearest multiple of ten, halves upward (15 gives 20, -15 gives -10).</summary>
    public static int RoundInt(int number)
    {
        int remainder = number % 10;
        return number - remainder + (remainder > 4 ? 10 : 0);
    }

    /// <summary>To a multiple of ten: down below a remainder of 5, up from it (34.9 gives 30, 35 gives 40).</summary>
    public static double RoundDouble(double number)
    {
        double remainder = number % 10;
        return remainder >= 5 ? number - remainder + 10 : number - remainder;
    }
}
