/*
 * Tests OVPlayerPrefsJSON, which keeps preferences as one JSON document with separate string, int
 * and float maps, a timestamp and a list of parent hashes. The constructor loads the document from
 * a storage object, setters change it in memory, and Save writes it back. Much of the file
 * concerns when Save must hold back: during a reload, after DisallowSave, or after a load that
 * failed, so that unreadable data is not overwritten by an empty document. MemoryStorage counts
 * the writes, while other tests use a real file or a KeyValueStore key.
 */
using System.Text;
using System.Text.Json;
using Ospreyvale;
using Tinker;

namespace Game.Tests.Prefs;

[Collection("Engine")]
public class JsonBackEndTests : PrefsTestBase
{
    static readonly DateTime Start = new(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc);
    static readonly long StartSeconds = new DateTimeOffset(Start).ToUnixTimeSeconds();

    /// <summary>
    /// The documents' clock. Tests move it forward to see which operations change the timestamp.
    /// </summary>
    DateTime now = Start;

    /// <summary>
    /// The lambda reads the field on each call, so changing it affects documents already created.
    /// An object initialiser runs after the constructor, so the load inside the constructor does
    /// not yet see this clock.
    /// </summary>
    OVPlayerPrefsJSON Document(MemoryStorage storage) => new(storage) { UtcNow = () => now };

    /// <summary>
    /// Clone detaches the element from its JsonDocument, so it stays readable without keeping that
    /// document.
    /// </summary>
    static JsonElement Json(OVPlayerPrefsJSON document) =>
        JsonDocument.Parse(document.Serialise()).RootElement.Clone();

    /// <summary>
    /// The arguments are raw JSON fragments joined without escaping. The default timestamp is
    /// nonzero because zero counts as absent and is replaced on loading.
    /// </summary>
    static string DocumentText(string strings = "{}", string ints = "{}", string floats = "{}", long timestamp = 1000, string parents = "[]") =>
        "{\"strings\":" + strings + ",\"ints\":" + ints + ",\"floats\":" + floats + ",\"timestamp\":" + timestamp + ",\"parents\":" + parents + "}";

    [Fact]
    public void The_document_is_compact_json_with_its_members_in_order()
    {
        var document = Document(new MemoryStorage());
        document.SetString("name", "Pip");
        document.SetInt("studs", 12);
        document.SetFloat("volume", 0.25f);
        document.AddParents(new[] { "abc" });

        var text = Encoding.UTF8.GetString(document.Serialise());
        // Comparing the whole text fixes the member order and the lack of spaces. 0.25 is exact in
        // binary, so its text has no rounding digits.
        Assert.Equal("{\"strings\":{\"name\":\"Pip\"},\"ints\":{\"studs\":12},\"floats\":{\"volume\":0.25},\"timestamp\":"
            + StartSeconds + ",\"parents\":[\"abc\"]}", text);
    }

    [Theory]
    [InlineData("string", "int", "ints")]
    [InlineData("int", "float", "floats")]
    [InlineData("float", "string", "strings")]
    [InlineData("int", "string", "strings")]
    public void Writing_a_key_as_one_kind_removes_it_from_the_other_maps(string before, string after, string map)
    {
        var document = Document(new MemoryStorage());
        Write(document, before);
        Write(document, after);

        var json = Json(document);
        // The key must be in the expected map and in neither of the others, so a stale value of
        // the old kind cannot linger in the document.
        foreach (var name in new[] { "strings", "ints", "floats" })
            Assert.Equal(name == map, json.GetProperty(name).TryGetProperty("k", out _));
    }

    /// <summary>
    /// Uses the same key "k" for each kind, so a second call competes with the first. Any kind
    /// other than "string" or "int" writes a float.
    /// </summary>
    static void Write(OVPlayerPrefsJSON document, string kind)
    {
        switch (kind)
        {
            case "string": document.SetString("k", "v"); break;
            case "int": document.SetInt("k", 4); break;
            default: document.SetFloat("k", 1.5f); break;
        }
    }

    [Fact]
    public void Reading_a_key_as_another_kind_gives_the_default()
    {
        var document = Document(new MemoryStorage());
        document.SetInt("k", 4);
        Assert.Equal(4, document.GetInt("k", 0));
        Assert.Equal(-1f, document.GetFloat("k", -1f));
        Assert.Equal("none", document.GetString("k", "none"));
        // HasKey looks at the key regardless of kind, so it can be true while a getter of another
        // kind returns its default.
        Assert.True(document.HasKey("k"));
    }

    [Fact]
    public void Only_real_changes_move_the_timestamp_and_seconds_are_truncated()
    {
        var document = Document(new MemoryStorage());
        document.SetInt("studs", 5);
        document.SetString("name", "Pip");
        document.SetFloat("volume", 0.5f);
        var stamped = Json(document).GetProperty("timestamp").GetInt64();
        Assert.Equal(StartSeconds, stamped);

        // Moving the clock first makes an unwanted stamp visible. Writing equal values and
        // deleting an absent key must both leave the old time in place.
        now = Start.AddSeconds(100.9);
        document.SetInt("studs", 5);
        document.SetString("name", "Pip");
        document.SetFloat("volume", 0.5f);
        document.DeleteKey("absent");
        Assert.Equal(stamped, Json(document).GetProperty("timestamp").GetInt64());

        document.SetInt("studs", 6);
        // 100.9 seconds have passed and the fraction is cut off, so the stamp moves by 100 rather
        // than 101.
        Assert.Equal(StartSeconds + 100, Json(document).GetProperty("timestamp").GetInt64());

        now = Start.AddSeconds(200);
        document.DeleteKey("studs");
        Assert.False(document.HasKey("studs"));
        Assert.Equal(StartSeconds + 200, Json(document).GetProperty("timestamp").GetInt64());
        // The document holds UTC seconds, but GetTimestamp returns local time.
        Assert.Equal(Start.AddSeconds(200).ToLocalTime(), document.GetTimestamp());
    }

    [Fact]
    public void A_document_without_a_timestamp_is_stamped_when_loaded()
    {
        var storage = new MemoryStorage(DocumentText(ints: "{\"a\":1}", timestamp: 0));
        // Built without the test clock, because the stamp is set during construction. The range
        // below therefore allows a few seconds around the real time.
        var loaded = new OVPlayerPrefsJSON(storage);
        var seconds = Json(loaded).GetProperty("timestamp").GetInt64();
        Assert.InRange(seconds, DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 5, DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 1);
        Assert.Equal(1, loaded.GetInt("a", 0));
    }

    [Fact]
    public void Parents_keep_the_newest_twenty_and_a_known_hash_moves_to_the_end()
    {
        var document = Document(new MemoryStorage());
        // 25 hashes go in and the oldest five, h0 to h4, fall off the front.
        document.AddParents(Enumerable.Range(0, 25).Select(i => "h" + i));
        var parents = Json(document).GetProperty("parents").EnumerateArray().Select(e => e.GetString()).ToList();
        Assert.Equal(Enumerable.Range(5, 20).Select(i => "h" + i), parents);
        Assert.False(document.HasParent("h4"));
        Assert.True(document.HasParent("h5"));

        // h5 moves from the front to the end instead of being listed twice. That leaves h6 to h24,
        // then h5 and new, 21 in all, so h6 is dropped and h7 becomes the first.
        document.AddParents(new[] { "h5", "new" });
        parents = Json(document).GetProperty("parents").EnumerateArray().Select(e => e.GetString()).ToList();
        Assert.Equal(20, parents.Count);
        Assert.Equal(new[] { "h5", "new" }, parents.TakeLast(2));
        Assert.Equal("h7", parents[0]);
    }

    [Fact]
    public void A_copy_round_trips_and_lists_strings_then_ints_then_floats()
    {
        var storage = new MemoryStorage(DocumentText(strings: "{\"gone\":null,\"name\":\"Pip\"}", ints: "{\"studs\":3}", floats: "{\"volume\":0.5}"));
        var document = Document(storage);
        // A null string in the file loads as empty text under an existing key, so the caller's
        // default is not used.
        Assert.Equal("", document.GetString("gone", "default"));

        var copy = document.DeserialiseNew(document.Serialise(), "cloud copy");
        Assert.Equal("cloud copy", copy.DebugSaveID());
        Assert.Equal("Local save", document.DebugSaveID());
        var entries = copy.ToDictionary().ToList();
        Assert.Equal(new[] { "gone", "name", "studs", "volume" }, entries.Select(e => e.Key));
        // Comparing as objects also checks the types: 3 must come back as an int and 0.5 as a
        // float.
        Assert.Equal(new object[] { "", "Pip", 3, 0.5f }, entries.Select(e => e.Value));
        Assert.Equal(document.GetTimestamp(), copy.GetTimestamp());
    }

    [Fact]
    public void Saving_during_a_reload_writes_nothing_until_the_reload_ends()
    {
        var storage = new MemoryStorage(DocumentText(ints: "{\"studs\":1}"));
        var document = Document(storage);
        var incoming = Encoding.UTF8.GetBytes(DocumentText(ints: "{\"studs\":500}", timestamp: 2000));

        // Writes the incoming bytes to storage at once, which is the one save counted below. From
        // here until EndReload storage is newer than memory.
        document.BeginReload(incoming);
        Assert.Equal(Encoding.UTF8.GetString(incoming), storage.Text);
        Assert.Equal(1, document.GetInt("studs", 0)); // memory keeps the old document until the reload ends

        // Changes made during a reload are lost: saving them would overwrite the incoming
        // document, and EndReload replaces memory with what is stored, so 2 gives way to 500.
        document.SetInt("studs", 2);
        document.Save();
        Assert.Equal(1, storage.Saves);
        Assert.Equal(Encoding.UTF8.GetString(incoming), storage.Text);

        document.EndReload();
        Assert.Equal(500, document.GetInt("studs", 0));
        // Counts as the second write, showing that EndReload has allowed saving again.
        document.Save();
        Assert.Equal(2, storage.Saves);
        Assert.Contains(log.Messages, m => m.Contains("Saving PlayerPrefs to memory", StringComparison.Ordinal));
    }

    [Fact]
    public void DisallowSave_stops_saving()
    {
        var storage = new MemoryStorage();
        var document = Document(storage);
        document.DisallowSave();
        document.SetInt("studs", 2);
        document.Save();
        Assert.Equal(0, storage.Saves);
        Assert.Null(storage.Text);
    }

    /// <summary>
    /// Covers broken syntax, valid JSON whose root is not an object, a value of the wrong type, a
    /// number above int.MaxValue, and control characters.
    /// </summary>
    public static TheoryData<string> Unreadable => new()
    {
        "{not json",
        "[1,2,3]",
        "null",
        "{\"ints\":{\"studs\":\"many\"}}",
        "{\"ints\":{\"studs\":99999999999}}",
        "\u0000\u0001garbage",
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_file_that_cannot_be_read_is_never_overwritten(string stored)
    {
        var path = Path.Combine(dataFolder, "save.json");
        File.WriteAllText(path, stored);
        var document = new OVPlayerPrefsJSON(new OVPlayerPrefsJSON.FileStorage(path));

        Assert.Contains(log.Of(LogKind.Error), m => m.Contains("Failed to load PlayerPrefs from " + path + ": ", StringComparison.Ordinal));
        Assert.False(document.HasKey("studs"));
        // After a failed load the document is empty but usable in memory. Only writing is blocked,
        // so the stored bytes remain available for recovery.
        Assert.True(document.IsSaveSuppressed);

        document.SetInt("studs", 1);
        document.Save();
        document.EndReload(); // the file is still unreadable, so this does not lift the guard
        document.Save();
        Assert.Equal(stored, File.ReadAllText(path));
        Assert.Contains(log.Of(LogKind.Error), m => m.Contains("Not saving PlayerPrefs to " + path, StringComparison.Ordinal));
    }

    [Fact]
    public void Saving_resumes_after_a_good_load_or_a_deliberate_fresh_start()
    {
        var storage = new MemoryStorage("{broken");
        var document = Document(storage);
        // The constructor could not read the stored text, so this call must write nothing.
        document.Save();
        Assert.Equal(0, storage.Saves);

        // A readable document arriving through a reload lifts the guard.
        document.BeginReload(Encoding.UTF8.GetBytes(DocumentText(ints: "{\"studs\":8}")));
        document.EndReload();
        Assert.False(document.IsSaveSuppressed);
        document.SetInt("studs", 9);
        document.Save();
        // Reads the text with a fresh document, to prove that the value reached storage and not
        // just memory.
        Assert.Equal(9, new OVPlayerPrefsJSON(new MemoryStorage(storage.Text)).GetInt("studs", 0));

        var other = new MemoryStorage("{broken");
        var wiped = Document(other);
        // Wiping is an explicit choice to discard the old data, so it lifts the guard without a
        // successful load.
        wiped.DeleteAll();
        wiped.Save();
        Assert.Equal(1, other.Saves);
        Assert.NotEqual("{broken", other.Text);
    }

    [Fact]
    public void Unreadable_bytes_read_into_the_local_document_never_replace_what_is_stored()
    {
        var storage = new MemoryStorage(DocumentText(ints: "{\"studs\":70}"));
        var document = Document(storage);
        // The failed read empties the document in memory even though storage still holds a good
        // one. Saving now would replace 70 studs with nothing, so the guard applies here too.
        document.DeserialiseFrom(Encoding.UTF8.GetBytes("{oops"), "cloud copy");
        Assert.Contains(log.Of(LogKind.Error), m => m.Contains("Failed to load PlayerPrefs from cloud copy: ", StringComparison.Ordinal));
        Assert.False(document.HasKey("studs"));

        document.Save();
        Assert.Equal(0, storage.Saves);
        Assert.Contains("\"studs\":70", storage.Text);
    }

    [Fact]
    public void A_fresh_install_with_no_file_saves_normally()
    {
        var path = Path.Combine(dataFolder, "saves", "save.json");
        var document = new OVPlayerPrefsJSON(new OVPlayerPrefsJSON.FileStorage(path));
        // A file that does not exist counts as a new start, not as a failed load, so saving is
        // allowed.
        Assert.False(document.IsSaveSuppressed);

        document.SetInt("studs", 3);
        document.Save();
        var reread = new OVPlayerPrefsJSON(new OVPlayerPrefsJSON.FileStorage(path));
        Assert.Equal(3, reread.GetInt("studs", 0));
        // No temporary file may remain beside the save once the write has finished.
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void The_preference_key_storage_reports_no_data_and_flushes_on_save()
    {
        var storage = new OVPlayerPrefsJSON.PlayerPrefsStorage("CloudDoc");
        Assert.Equal("PlayerPrefs CloudDoc", storage.Location());
        var document = new OVPlayerPrefsJSON(storage);
        // Unlike a missing file, a missing key is logged as an error. It still does not block
        // saving, as the write below shows.
        Assert.Contains(log.Of(LogKind.Error), m => m.Contains("Failed to load PlayerPrefs from PlayerPrefs CloudDoc: No save data", StringComparison.Ordinal));

        document.SetString("name", "Pip");
        document.Save();
        Assert.False(KeyValueStore.IsDirty);
        Assert.Contains("\"name\":\"Pip\"", KeyValueStore.GetString("CloudDoc"));

        // Reloads the store from disk, so the value read next must have been flushed by the
        // document's own Save.
        KeyValueStore.Load();
        Assert.Equal("Pip", new OVPlayerPrefsJSON(storage).GetString("name", ""));
    }

    [Fact]
    public void A_failed_write_is_logged_and_the_document_stays_in_memory()
    {
        // The storage fails on writing with this exception. Save has to catch and log it rather
        // than pass it to the caller.
        var storage = new MemoryStorage { SaveError = new IOException("disk full") };
        var document = Document(storage);
        document.SetInt("studs", 4);
        document.Save();
        Assert.Contains(log.Of(LogKind.Error), m => m.Contains("Failed to save PlayerPrefs to memory: disk full", StringComparison.Ordinal));
        Assert.Equal(4, document.GetInt("studs", 0));

        storage.SaveError = null;
        // A failed write, unlike a failed load, does not block later saves. The count of 1 shows
        // that the failed attempt was not counted.
        document.Save();
        Assert.Equal(1, storage.Saves);
    }

    [Fact]
    public void DeleteAll_empties_the_document_and_its_parents()
    {
        var document = Document(new MemoryStorage(DocumentText(ints: "{\"a\":1}", parents: "[\"p\"]")));
        // One day is 86400 seconds, the exact difference expected below, so the wipe must be
        // stamped with its own time rather than keep the loaded 1000.
        now = Start.AddDays(1);
        document.DeleteAll();
        var json = Json(document);
        Assert.False(document.HasKey("a"));
        Assert.Equal(0, json.GetProperty("parents").GetArrayLength());
        Assert.Equal(StartSeconds + 86400, json.GetProperty("timestamp").GetInt64());
    }
}
