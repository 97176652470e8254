namespace Quillmoth.Analytics;

/// <summary>An event with text values, for services that take events as one record.</summary>
public sealed class AnalyticsEvent
{
    public AnalyticsEvent(string name) => Name = name;

    public string Name { get; }

    public Dictionary<string, string> Values { get; } = new();

    public void Add(string key, string value) => Values[key] = value;
}
