/*
 * Checks the XML form of a data store in both directions, along with the store's own rules for
 * absent and repeated keys. Written files go to a temporary folder made for each test and deleted
 * afterwards, while most reading tests feed literal XML through a memory stream. Stores are
 * compared as ordered lists of pairs, so a change in order fails as surely as a changed value.
 */
using System.Text;
using System.Xml;
using Game.Tests.Support;
using LaneRacer.Testing;
using Quillmoth.Collections;
using Quillmoth.Configuration.Local;
using Tinker;

namespace Game.Tests.Configuration;

[Collection("Engine")]
public class ConfigurationSerializerTests : IDisposable
{
    readonly LogCapture log;
    readonly string folder;

    public ConfigurationSerializerTests()
    {
        GameReset.ResetAll();
        _ = new HeadlessHost();
        log = new LogCapture();
        folder = Directory.CreateTempSubdirectory("laneracer-config-").FullName;
    }

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// GetBytes writes no byte order mark, so the reader sees the text from its very first
    /// character.
    /// </summary>
    static IDataStore Read(string xml) => ConfigurationSerializer.Deserialize(new MemoryStream(Encoding.UTF8.GetBytes(xml)));

    /// <summary>
    /// Tuples compare by value, so two lists are equal when keys, values and order all agree.
    /// </summary>
    static List<(string, string)> Pairs(IReadOnlyDataStore store) => store.Items.Select(p => (p.Key, p.Value)).ToList();

    [Fact]
    public void A_written_store_reads_back_with_the_same_pairs_in_order()
    {
        // The pairs cover characters that need escaping in an attribute, an empty value and text
        // outside ASCII. The keys are not in alphabetical order, so a store or writer that sorted
        // them would fail.
        var store = new DataStore
        {
            ["App.BundleId"] = "com.quillmoth.laneracer",
            ["Quotes & marks"] = "a \"quoted\" <value> & 'more'",
            ["Empty"] = "",
            ["Unicode"] = "Größe – 車",
            ["App.Version"] = "1.0.0",
        };
        // The "nested" folder doesn't exist yet, so Serialize has to create it.
        var path = Path.Combine(folder, "nested", "AppConfig.xml");

        ConfigurationSerializer.Serialize(store, path);
        using var file = File.OpenRead(path);
        var read = ConfigurationSerializer.Deserialize(file);

        Assert.Equal(Pairs(store), Pairs(read));
    }

    [Fact]
    public void The_file_is_an_indented_Configuration_root_of_empty_Meta_elements_with_plain_line_ends()
    {
        var path = Path.Combine(folder, "AppConfig.xml");
        ConfigurationSerializer.Serialize(new DataStore { ["A"] = "1", ["B"] = "2" }, path);
        var text = File.ReadAllText(path);

        Assert.DoesNotContain("\r", text);
        // Splitting on the line feed alone also pins the end of the file: a line break after the
        // closing tag would add an empty last element and break the comparison.
        var lines = text.Split('\n');
        Assert.StartsWith("<?xml", lines[0], StringComparison.Ordinal);
        Assert.Equal(["<Configuration>", "  <Meta Key=\"A\" Value=\"1\" />", "  <Meta Key=\"B\" Value=\"2\" />", "</Configuration>"], lines[1..]);
    }

    /// <summary>
    /// The last row does hold a Meta element, but under another root name, so it doesn't count as
    /// an entry.
    /// </summary>
    [Theory]
    [InlineData("<Configuration />")]
    [InlineData("<Configuration></Configuration>")]
    [InlineData("<?xml version=\"1.0\"?>\n<!-- nothing yet -->\n<Configuration>\n  <!-- none -->\n</Configuration>")]
    [InlineData("<Settings><Meta Key=\"a\" Value=\"b\" /></Settings>")]
    public void Files_without_entries_give_an_empty_store(string xml) => Assert.Empty(Read(xml).Items);

    [Fact]
    public void Comments_and_white_space_are_ignored_and_a_later_duplicate_key_wins()
    {
        // The raw string drops the indentation of its closing quotes, which puts the XML
        // declaration at the first character. White space in front of it would be an XML error.
        var store = Read("""
            <?xml version="1.0" encoding="utf-8"?>
            <Configuration>
              <!-- the store's identity -->
              <Meta Key="App.AppStore" Value="Desktop" />

              <Meta Key="App.Deployment" Value="staging" />
              <Meta Key="App.AppStore" Value="Other" />
            </Configuration>
            """);
        // The repeated key keeps the position of its first appearance and takes the value of its
        // last.
        Assert.Equal([("App.AppStore", "Other"), ("App.Deployment", "staging")], Pairs(store));
    }

    [Fact]
    public void A_Meta_element_without_Key_or_Value_is_logged_and_skipped()
    {
        var store = Read("""
            <Configuration>
              <Meta Key="First" Value="1" />
              <Meta Value="orphan" />
              <Meta Key="NoValue" />
              <Meta Key="Last" Value="2" />
            </Configuration>
            """);
        Assert.Equal([("First", "1"), ("Last", "2")], Pairs(store));
        var warnings = log.Of(LogKind.Warning).ToList();
        Assert.Equal(2, warnings.Count);
        // Warnings come in document order: the orphan value first, then the entry without a value,
        // whose message names its key.
        Assert.Contains("without Key", warnings[0]);
        Assert.Contains("without Value", warnings[1]);
        Assert.Contains("NoValue", warnings[1]);
    }

    /// <summary>
    /// The rows are an unclosed root, a closing tag that doesn't match and text with no root at
    /// all. ThrowsAny also accepts types derived from XmlException.
    /// </summary>
    [Theory]
    [InlineData("<Configuration><Meta Key=\"a\" Value=\"b\" />")]
    [InlineData("<Configuration><Meta Key=\"a\" Value=\"b\" /></Config>")]
    [InlineData("not xml at all")]
    public void Broken_xml_raises_the_reader_error(string xml) => Assert.ThrowsAny<XmlException>(() => Read(xml));

    [Fact]
    public void DataStore_reads_empty_text_for_absent_keys_and_replaces_in_place()
    {
        var store = new DataStore { ["a"] = "1", ["b"] = "2" };
        // The indexer doesn't throw for an absent key. Since it returns empty text, TryGetValue is
        // the way to tell an absent key from one stored with an empty value.
        Assert.Equal("", store["missing"]);
        Assert.False(store.TryGetValue("missing", out var none));
        Assert.Equal("", none);
        store["a"] = "3";
        Assert.Equal([("a", "3"), ("b", "2")], Pairs(store));
        Assert.True(store.TryGetValue("a", out var a));
        Assert.Equal("3", a);
        store.Clear();
        Assert.Empty(store.Items);
    }
}
