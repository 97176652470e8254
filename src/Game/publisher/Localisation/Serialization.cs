/*
 * Reads and writes locales and string items as XML, with one reader and one writer class for each
 * format. Reading goes forward through a stream, and each ReadItem has to leave the reader where
 * its caller's loop expects it. Locale fields are read in a fixed order, so LocaleSerializer and
 * LocaleDeserializer must be changed together; the texts of a string item carry their locale as an
 * attribute and may come in any order.
 */
using System.Xml;
using Quillmoth.Xml;

namespace Quillmoth.Localisation.Serialization;

/// <summary>Reads the locales format: "Items" holding "Item" elements with UniqueIdentifier, SystemLanguage, LanguageString and Locales.</summary>
public static class LocaleDeserializer
{
    public static List<LocaleDefinition> Deserialize(Stream stream)
    {
        var locales = new List<LocaleDefinition>();
        using var reader = XmlReader.Create(stream, XmlExtensions.ReaderSettings);
        reader.MoveToContent();
        // Another root element or an empty one gives an empty list, not an exception.
        if (reader.NodeType != XmlNodeType.Element || reader.Name != "Items" || reader.IsEmptyElement) return locales;
        // Moves to the first child. The loop below ends at the first node that is not an "Item",
        // so it needs reader settings that skip whitespace and comments.
        reader.ReadStartElement("Items");
        while (reader.NodeType == XmlNodeType.Element && reader.Name == "Item") locales.Add(ReadItem(reader));
        return locales;
    }

    /// <summary>
    /// Expects the reader on the "Item" start tag. The initialisers run from top to bottom and each
    /// read throws if the next element has another name, so their order is the file's order. An
    /// unknown language name throws too, while "en-US, en-GB," gives two codes.
    /// </summary>
    public static LocaleDefinition ReadItem(XmlReader reader)
    {
        reader.ReadStartElement("Item");
        var locale = new LocaleDefinition
        {
            UniqueIdentifier = reader.ReadElementContentAsString("UniqueIdentifier", ""),
            SystemLanguage = Enum.Parse<SystemLanguage>(reader.ReadElementContentAsString("SystemLanguage", "")),
            LanguageString = reader.ReadElementContentAsString("LanguageString", ""),
            Locales = reader.ReadElementContentAsString("Locales", "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries),
        };
        // Steps past the end tag, so the caller's loop sees the next "Item" straight away.
        reader.ReadEndElement();
        return locale;
    }
}

/// <summary>Reads the strings format: "Items" holding "Item Key=..." with "Locale Key=..." texts; later ones win.</summary>
public static class StringItemDeserializer
{
    public static Dictionary<string, StringItemDefinition> Deserialize(Stream stream)
    {
        var items = new Dictionary<string, StringItemDefinition>(StringComparer.Ordinal);
        using var reader = XmlReader.Create(stream, XmlExtensions.ReaderSettings);
        while (reader.Read())
        {
            if (reader.NodeType != XmlNodeType.Element || reader.Name != "Item") continue;
            var item = ReadItem(reader);
            items[item.Key] = item;
        }
        return items;
    }

    public static StringItemDefinition ReadItem(XmlReader reader)
    {
        var item = new StringItemDefinition { Key = reader.GetAttribute("Key") ?? "" };
        // An empty element has no children and no end tag to read up to.
        if (reader.IsEmptyElement) return item;
        // Limits reading to this item, so EOF below means its end. Closing it leaves the outer
        // reader on the item's end tag, and the caller's next Read skips nothing.
        using var inner = reader.ReadSubtree();
        // The first Read lands on the "Item" itself, the second on its first child.
        inner.Read();
        inner.Read();
        // Reading a text moves past its element already, so only other nodes are stepped over by hand.
        while (!inner.EOF)
        {
            if (inner.NodeType == XmlNodeType.Element && inner.Name == "Locale")
            {
                // Taken before the text, because reading the text leaves the element and its
                // attributes behind.
                var key = inner.GetAttribute("Key") ?? "";
                item.Translations[key] = inner.ReadElementContentAsString();
            }
            else
            {
                inner.Read();
            }
        }
        return item;
    }
}

public static class LocaleSerializer
{
    public static void Serialize(IEnumerable<LocaleDefinition> locales, string path)
    {
        using var writer = XmlWriter.Create(path, XmlExtensions.WriterSettings);
        XmlExtensions.WriteElement(writer, "Items", () =>
        {
            foreach (var locale in locales)
                XmlExtensions.WriteElement(writer, "Item", () =>
                {
                    XmlExtensions.WriteElement(writer, "UniqueIdentifier", locale.UniqueIdentifier);
                    // Written as a name, which Enum.Parse turns back when reading.
                    XmlExtensions.WriteElement(writer, "SystemLanguage", locale.SystemLanguage.ToString());
                    XmlExtensions.WriteElement(writer, "LanguageString", locale.LanguageString);
                    XmlExtensions.WriteElement(writer, "Locales", string.Join(",", locale.Locales));
                });
        });
    }
}

public static class StringItemSerializer
{
    public static void Serialize(IEnumerable<StringItemDefinition> items, string path)
    {
        using var writer = XmlWriter.Create(path, XmlExtensions.WriterSettings);
        XmlExtensions.WriteElement(writer, "Items", () =>
        {
            foreach (var item in items) Serialize(writer, item);
        });
    }

    /// <summary>
    /// Writes one item to a writer that is already open. The text goes through WriteString, which
    /// escapes characters such as "&lt;" and "&amp;".
    /// </summary>
    public static void Serialize(XmlWriter writer, StringItemDefinition item) =>
        XmlExtensions.WriteElement(writer, "Item", () =>
        {
            foreach (var (locale, text) in item.Translations)
                XmlExtensions.WriteElement(writer, "Locale", () => writer.WriteString(text), new XmlExtensions.Attribute("Key", locale));
        }, new XmlExtensions.Attribute("Key", item.Key));
}
