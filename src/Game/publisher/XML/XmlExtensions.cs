/*
 * Writes and reads small XML documents through a caller's XmlWriter or XmlReader, which the
 * methods advance but never open or close. The typed WriteElement overloads turn a value into
 * culture-independent text and share WriteText; the typed readers get their text from ReadElement
 * and fall back to a default when it doesn't parse. Each reader expects to start on the element's
 * start tag and leaves the reader just past the element, so calls must follow the order of the
 * elements in the document.
 */
using System.Globalization;
using System.Xml;
using Quillmoth.Collections;
using Tinker;

namespace Quillmoth.Xml;

/// <summary>Writing and reading small XML documents of elements and key-value Meta records.</summary>
public static class XmlExtensions
{
    public const string MetaElement = "Meta";
    public const string KeyAttribute = "Key";
    public const string ValueAttribute = "Value";

    /// <summary>
    /// Line breaks are written as \n on every platform, and the encoding emits no byte order mark.
    /// </summary>
    public static readonly XmlWriterSettings WriterSettings = new()
    {
        Indent = true,
        NewLineChars = "\n",
        NewLineHandling = NewLineHandling.Replace,
        Encoding = new System.Text.UTF8Encoding(false),
    };

    /// <summary>
    /// ReadMeta relies on IgnoreWhitespace: the indentation WriterSettings produces would otherwise
    /// appear as nodes between Meta elements and end its loop after the first. A document with a
    /// DTD makes the reader throw.
    /// </summary>
    public static readonly XmlReaderSettings ReaderSettings = new()
    {
        IgnoreComments = true,
        IgnoreWhitespace = true,
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
    };

    /// <summary>One XML attribute to write.</summary>
    public readonly record struct Attribute(string Key, string Value);

    /// <summary>
    /// Attributes go out before the content runs, because a writer refuses them once child content
    /// has begun. The callback must close whatever it opens, or the final end tag closes the wrong
    /// element.
    /// </summary>
    public static void WriteElement(XmlWriter writer, string name, Action? content, params Attribute[] attributes)
    {
        writer.WriteStartElement(name);
        foreach (var attribute in attributes) writer.WriteAttributeString(attribute.Key, attribute.Value);
        content?.Invoke();
        writer.WriteEndElement();
    }

    public static void WriteElement(XmlWriter writer, string name, string value) => WriteText(writer, name, value);

    public static void WriteElement(XmlWriter writer, string name, bool value) => WriteText(writer, name, XmlConvert.ToString(value));

    public static void WriteElement(XmlWriter writer, string name, int value) => WriteText(writer, name, XmlConvert.ToString(value));

    public static void WriteElement(XmlWriter writer, string name, float value) => WriteText(writer, name, XmlConvert.ToString(value));

    /// <summary>The date as yyyy/MM/dd, whatever the current culture's date separator.</summary>
    public static void WriteElement(XmlWriter writer, string name, DateTime date) =>
        WriteText(writer, name, date.ToString("yyyy'/'MM'/'dd", CultureInfo.InvariantCulture));

    static void WriteText(XmlWriter writer, string name, string text)
    {
        writer.WriteStartElement(name);
        writer.WriteString(text);
        writer.WriteEndElement();
    }

    public static void WriteMeta(XmlWriter writer, string key, string value)
    {
        writer.WriteStartElement(MetaElement);
        writer.WriteAttributeString(KeyAttribute, key);
        writer.WriteAttributeString(ValueAttribute, value);
        writer.WriteEndElement();
    }

    /// <summary>
    /// Writes the records side by side with no enclosing element, the run of siblings that ReadMeta
    /// consumes.
    /// </summary>
    public static void WriteMeta(XmlWriter writer, IReadOnlyDataStore store)
    {
        foreach (var (key, value) in store.Items) WriteMeta(writer, key, value);
    }

    /// <summary>Reads consecutive Meta elements into the store; a later key replaces an earlier one.</summary>
    public static IDataStore ReadMeta(XmlReader reader, IDataStore store)
    {
        // Stops at the first node that is not a Meta element and leaves the reader there for the
        // caller. If it starts on such a node, the store comes back unchanged.
        while (reader.NodeType == XmlNodeType.Element && reader.Name == MetaElement)
        {
            var key = reader.GetAttribute(KeyAttribute);
            var value = reader.GetAttribute(ValueAttribute);
            if (key == null || value == null)
                Log.Warning("XmlExtensions.ReadMeta - skipped a Meta element without " + (key == null ? KeyAttribute : ValueAttribute) + (key != null ? " (key '" + key + "')" : ""));
            else
                store[key] = value;
            // Reading attributes does not move the reader, so this step is needed for skipped
            // records too, or the loop would never end.
            reader.Skip();
        }
        return store;
    }

    /// <summary>The text of the element; "" for an empty element.</summary>
    public static string ReadElement(XmlReader reader, string name)
    {
        // A self-closing element has no end tag, so ReadEndElement must not be called for it. The
        // name is not checked on this path.
        if (reader.IsEmptyElement)
        {
            reader.Read();
            return "";
        }
        reader.ReadStartElement(name);
        var text = reader.NodeType == XmlNodeType.EndElement ? "" : reader.ReadContentAsString();
        reader.ReadEndElement();
        return text;
    }

    /// <summary>
    /// Accepts a sign and surrounding spaces; empty, malformed or out-of-range text gives 0, which
    /// looks the same as a stored 0.
    /// </summary>
    public static int ReadInt32(XmlReader reader, string name) =>
        int.TryParse(ReadElement(reader, name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;

    public static float ReadSingle(XmlReader reader, string name) =>
        float.TryParse(ReadElement(reader, name), NumberStyles.Any, CultureInfo.InvariantCulture, out var value) ? value : 0f;

    /// <summary>
    /// Accepts "true" in any letter case; other text, "1" included, gives false.
    /// </summary>
    public static bool ReadBoolean(XmlReader reader, string name) =>
        bool.TryParse(ReadElement(reader, name), out var value) && value;

    /// <summary>year/month/day; anything else gives the zero date.</summary>
    public static DateTime ReadDate(XmlReader reader, string name)
    {
        // Empty text splits into one part and so gives the zero date. Parts must be plain digits,
        // and year and month are range-checked before DaysInMonth, which throws on bad ones. Day
        // 30 of month 2 fails, as that month has at most 29 days.
        var parts = ReadElement(reader, name).Split('/');
        if (parts.Length == 3
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var year)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var month)
            && int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var day)
            && year is >= 1 and <= 9999 && month is >= 1 and <= 12 && day >= 1 && day <= DateTime.DaysInMonth(year, month))
            return new DateTime(year, month, day);
        return DateTime.MinValue;
    }
}
