/*
 * Checks the XML helpers that write and read typed elements, mainly that the result doesn't depend
 * on the current culture. Write and ReaderOn wrap the tested part in a Root element, since an XML
 * document needs exactly one root, and InCulture runs a piece of code under a chosen culture.
 * Reading moves strictly forward: each read takes one element and leaves the reader on the next,
 * so the reads must follow the order of the elements.
 */
using System.Globalization;
using System.Text;
using System.Xml;
using LaneRacer.Testing;
using Quillmoth.Xml;

namespace Game.Tests.Configuration;

[Collection("Engine")]
public class XmlExtensionsTests
{
    public XmlExtensionsTests() => GameReset.ResetAll();

    static string Write(Action<XmlWriter> body)
    {
        var sb = new StringBuilder();
        // Disposing the writer flushes its buffer, so the string may only be taken after this
        // block.
        using (var writer = XmlWriter.Create(sb, new XmlWriterSettings { OmitXmlDeclaration = true }))
        {
            writer.WriteStartElement("Root");
            body(writer);
            writer.WriteEndElement();
        }
        return sb.ToString();
    }

    /// <summary>
    /// Steps past the opening Root tag, so the returned reader already stands on the first of the
    /// given sibling elements.
    /// </summary>
    static XmlReader ReaderOn(string xml)
    {
        var reader = XmlReader.Create(new StringReader("<Root>" + xml + "</Root>"), XmlExtensions.ReaderSettings);
        reader.MoveToContent();
        reader.ReadStartElement("Root");
        return reader;
    }

    /// <summary>
    /// The culture is put back in a finally block, so a body that throws doesn't leave its culture
    /// behind for the code that runs next.
    /// </summary>
    static T InCulture<T>(string culture, Func<T> body)
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            return body();
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// In a custom date format "/" stands for the culture's own separator, which is a full stop in
    /// German and Finnish, and ar-SA also uses a different calendar with other year numbers. Output
    /// formatted with the current culture would fail these rows.
    /// </summary>
    [Theory]
    [InlineData("de-DE")]
    [InlineData("fi-FI")]
    [InlineData("ar-SA")]
    public void Dates_are_written_year_month_day_with_slashes_in_every_culture(string culture)
    {
        var xml = InCulture(culture, () => Write(w => XmlExtensions.WriteElement(w, "Date", new DateTime(2024, 3, 7))));
        Assert.Equal("<Root><Date>2024/03/07</Date></Root>", xml);
    }

    /// <summary>
    /// Swedish may use a minus sign other than the ASCII hyphen, and in German the full stop groups
    /// digits, so "1.5" read by German rules would become 15. The date also shows that month and
    /// day need no leading zeros.
    /// </summary>
    [Theory]
    [InlineData("sv-SE")]
    [InlineData("de-DE")]
    [InlineData("en-US")]
    public void Numbers_are_read_the_same_in_every_culture(string culture)
    {
        var (negative, single, date) = InCulture(culture, () =>
        {
            var reader = ReaderOn("<N>-12</N><F>1.5</F><D>2024/3/7</D>");
            return (XmlExtensions.ReadInt32(reader, "N"), XmlExtensions.ReadSingle(reader, "F"), XmlExtensions.ReadDate(reader, "D"));
        });
        Assert.Equal(-12, negative);
        Assert.Equal(1.5f, single);
        Assert.Equal(new DateTime(2024, 3, 7), date);
    }

    [Fact]
    public void Values_written_by_type_read_back()
    {
        // Written under de-DE but read back under the test's own culture, so neither side may lean
        // on the current one.
        var xml = InCulture("de-DE", () => Write(w =>
        {
            XmlExtensions.WriteElement(w, "S", "text & more");
            XmlExtensions.WriteElement(w, "B", true);
            XmlExtensions.WriteElement(w, "I", -42);
            XmlExtensions.WriteElement(w, "F", 0.1f);
        }));
        Assert.Equal("<Root><S>text &amp; more</S><B>true</B><I>-42</I><F>0.1</F></Root>", xml);

        // ReaderOn adds its own Root, so the one already in the text is cut off first.
        var reader = ReaderOn(xml["<Root>".Length..^"</Root>".Length]);
        Assert.Equal("text & more", XmlExtensions.ReadElement(reader, "S"));
        Assert.True(XmlExtensions.ReadBoolean(reader, "B"));
        Assert.Equal(-42, XmlExtensions.ReadInt32(reader, "I"));
        Assert.Equal(0.1f, XmlExtensions.ReadSingle(reader, "F"));
    }

    [Fact]
    public void Empty_or_unreadable_elements_give_zero_false_or_empty_text()
    {
        // Month 13 doesn't exist, so that date fails just as the word "soon" does. "TRUE" counts
        // as true whatever its case, while "yes" is false. None of these raises an error.
        var reader = ReaderOn("<E /><N>twelve</N><F></F><B>TRUE</B><B>yes</B><D>2024/13/40</D><D>soon</D><S>after</S>");
        Assert.Equal("", XmlExtensions.ReadElement(reader, "E"));
        Assert.Equal(0, XmlExtensions.ReadInt32(reader, "N"));
        Assert.Equal(0f, XmlExtensions.ReadSingle(reader, "F"));
        Assert.True(XmlExtensions.ReadBoolean(reader, "B"));
        Assert.False(XmlExtensions.ReadBoolean(reader, "B"));
        Assert.Equal(DateTime.MinValue, XmlExtensions.ReadDate(reader, "D"));
        Assert.Equal(DateTime.MinValue, XmlExtensions.ReadDate(reader, "D"));
        // Each read leaves the reader on the next element.
        Assert.Equal("after", XmlExtensions.ReadElement(reader, "S"));
    }

    [Fact]
    public void Elements_carry_their_attributes_and_content_in_order()
    {
        // Attributes are passed as arguments and the content as a callback, because an XmlWriter
        // accepts attributes only until the element's content has begun.
        var xml = Write(w => XmlExtensions.WriteElement(w, "Item",
            () => XmlExtensions.WriteMeta(w, "k", "v"),
            new XmlExtensions.Attribute("Key", "greeting"), new XmlExtensions.Attribute("Lang", "en")));
        Assert.Equal("<Root><Item Key=\"greeting\" Lang=\"en\"><Meta Key=\"k\" Value=\"v\" /></Item></Root>", xml);
        // The cast picks the overload that takes a callback, as a bare null would fit the text
        // overload too. Without content the element closes itself.
        Assert.Equal("<Root><Empty /></Root>", Write(w => XmlExtensions.WriteElement(w, "Empty", (Action?)null)));
    }
}
