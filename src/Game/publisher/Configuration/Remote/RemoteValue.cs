using System.Globalization;

namespace Quillmoth.Configuration.Remote;

/// <summary>
/// One remote setting: the value in the first type its text fits, and the text as it came. Dates and numbers
/// are read in the invariant culture, so a player's region never changes what a setting means.
/// </summary>
public sealed record RemoteValue(object Value, string Text)
{
    public const string DateFormat = "HH:mm;yy:MM:dd";

    /// <summary>"DateTime", "Boolean", "Int32", "Single" or "String".</summary>
    public string TypeName => Value.GetType().Name;

    public static RemoteValue Parse(string text)
    {
        if (text.Length == 0) return new RemoteValue("", text);
        if (DateTime.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date)) return new RemoteValue(date, text);
        if (bool.TryParse(text, out var flag)) return new RemoteValue(flag, text);
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number)) return new RemoteValue(number, text);
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var real) && float.IsFinite(real)) return new RemoteValue(real, text);
        return new RemoteValue(text, text);
    }

    /// <summary>
    /// The value when it is exactly of type T. Text is always available as it came: a version such as "2.1"
    /// looks like a number, and a reader that asks for text must still get it.
    /// </summary>
    public bool TryGet<T>(out T value)
    {
        if (typeof(T) == typeof(string))
        {
            value = (T)(object)Text;
            return true;
        }
        if (Value is T typed)
        {
            value = typed;
            return true;
        }
        value = default!;
        return false;
    }
}
