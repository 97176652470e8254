using System.Globalization;
using Tinker;

namespace Quillmoth.Analytics;

/// <summary>Where the analytics wrapper delivers events; a real service plugs in here.</summary>
public interface IAnalyticsBackend
{
    void Send(string name);
    void Send(string name, string parameterName, string value);
    void Send(string name, string parameterName, long value);
    void Send(string name, string parameterName, int value);
    void Send(string name, string parameterName, double value);
}

/// <summary>
/// The desktop's analytics service: there is none to talk to, so events are only written to the log.
/// Nothing leaves the machine, and the events carry no personal data in the first place.
/// </summary>
public sealed class LocalAnalyticsSink : IAnalyticsBackend
{
    const string Prefix = "[Analytics] ";

    public void Send(string name) => Log.Info(Prefix + name);

    public void Send(string name, string parameterName, string value) => Log.Info(Prefix + name + " " + parameterName + "=\"" + value + "\"");

    public void Send(string name, string parameterName, long value) => Write(name, parameterName, value.ToString(CultureInfo.InvariantCulture));

    public void Send(string name, string parameterName, int value) => Write(name, parameterName, value.ToString(CultureInfo.InvariantCulture));

    public void Send(string name, string parameterName, double value) => Write(name, parameterName, value.ToString("R", CultureInfo.InvariantCulture));

    static void Write(string name, string parameterName, string value) => Log.Info(Prefix + name + " " + parameterName + "=" + value);
}
