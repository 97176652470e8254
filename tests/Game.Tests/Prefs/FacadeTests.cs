/*
 * Exercises the static OVPlayerPrefs calls against KeyValueStore, usually writing through one and
 * reading through the other so that the stored form is checked as well as the round trip. The
 * later tests cover version stamping, change listeners, and handing a saved document to
 * CloudSaveUtils once a JSON back end is in use. These classes hold static state, and tests in one
 * xUnit collection do not run in parallel with each other. The log, the data folder and the
 * KeysOnDisk helper come from PrefsTestBase.
 */
using Ospreyvale;
using Tinker;

namespace Game.Tests.Prefs;

[Collection("Engine")]
public class FacadeTests : PrefsTestBase
{
    /// <summary>
    /// The default in each row is the opposite of the expected result, so returning the default
    /// instead of the stored value fails.
    /// </summary>
    [Theory]
    [InlineData(5, false, true)]
    [InlineData(-1, false, true)]
    [InlineData(0, true, false)]
    [InlineData(1, false, true)]
    public void Bool_is_any_non_zero_int(int stored, bool defaultValue, bool expected)
    {
        KeyValueStore.SetInt("flag", stored);
        Assert.Equal(expected, OVPlayerPrefs.GetBool("flag", defaultValue));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Bool_of_a_missing_key_is_the_default_and_writes_one_or_zero(bool value)
    {
        // This read has to come before SetBool, while the key is still missing.
        Assert.Equal(value, OVPlayerPrefs.GetBool("flag", value));
        OVPlayerPrefs.SetBool("flag", value);
        // The default of 99 is neither 1 nor 0, so a key that was never written cannot pass.
        Assert.Equal(value ? 1 : 0, KeyValueStore.GetInt("flag", 99));
    }

    [Fact]
    public void String_arrays_split_at_every_separator_and_warn_when_a_value_holds_one()
    {
        // A missing key gives one empty string, not an empty array, which is what splitting empty
        // text produces.
        Assert.Equal(new[] { "" }, OVPlayerPrefs.GetStringArray("names", ","));

        OVPlayerPrefs.SetStringArray("names", new[] { "a", "b" }, ",");
        Assert.Equal("a,b", KeyValueStore.GetString("names"));
        Assert.False(log.Contains("separator"));

        // The error does not stop the write. The single value "a,b" is stored unescaped and
        // therefore comes back as two values.
        OVPlayerPrefs.SetStringArray("joined", new[] { "a,b" }, ",");
        Assert.Contains(log.Of(LogKind.Error), m => m.Contains("joined: Values contain separator ',' and may not Get() correctly!", StringComparison.Ordinal));
        Assert.Equal("a,b", KeyValueStore.GetString("joined"));
        Assert.Equal(new[] { "a", "b" }, OVPlayerPrefs.GetStringArray("joined", ","));

        // Empty pieces are kept, including the one after the trailing separator, so two values and
        // three separators give four entries.
        KeyValueStore.SetString("gaps", "x||y|");
        Assert.Equal(new[] { "x", "", "y", "" }, OVPlayerPrefs.GetStringArray("gaps", "|"));
    }

    [Fact]
    public void Int_arrays_round_trip_and_a_missing_key_is_null()
    {
        Assert.Null(OVPlayerPrefs.GetIntArray("ids", "|"));

        KeyValueStore.SetString("ids", "1|2|3");
        Assert.Equal(new[] { 1, 2, 3 }, OVPlayerPrefs.GetIntArray("ids", "|"));

        // The separator may be longer than one character, and negative numbers and int.MaxValue
        // survive the trip through text.
        OVPlayerPrefs.SetIntArray("ids", new[] { -4, 0, int.MaxValue }, "::");
        Assert.Equal("-4::0::2147483647", KeyValueStore.GetString("ids"));
        Assert.Equal(new[] { -4, 0, int.MaxValue }, OVPlayerPrefs.GetIntArray("ids", "::"));
    }

    [Fact]
    public void An_empty_int_array_reads_back_empty()
    {
        OVPlayerPrefs.SetIntArray("ids", Array.Empty<int>(), ",");
        // The "missing" default shows that the key exists and holds empty text. That is how an
        // empty array, read back as empty, stays distinct from a key never written, which reads as
        // null.
        Assert.Equal("", KeyValueStore.GetString("ids", "missing"));
        var read = OVPlayerPrefs.GetIntArray("ids", ",");
        Assert.NotNull(read);
        Assert.Empty(read);
        Assert.Empty(log.Of(LogKind.Error));
    }

    [Fact]
    public void Int_array_pieces_that_are_not_numbers_are_skipped_and_logged()
    {
        KeyValueStore.SetString("ids", "7,x,,9");
        // Bad pieces are dropped and the rest close up, so positions can shift: 9 is the fourth
        // piece of the text but the second element of the result.
        Assert.Equal(new[] { 7, 9 }, OVPlayerPrefs.GetIntArray("ids", ","));
        Assert.Contains(log.Of(LogKind.Error), m => m.Contains("ids: skipping 'x'", StringComparison.Ordinal));
    }

    [Fact]
    public void Save_stamps_both_versions_flushes_and_the_next_start_reads_them()
    {
        // Save copies this value into the store, so it must be set beforehand.
        AppInfo.Version = "2.5.1";
        OVPlayerPrefs.SetInt("studs", 40);
        OVPlayerPrefs.Save();

        Assert.Equal("2.5.1", KeyValueStore.GetString(OVPlayerPrefs.LAST_SAVED_GAME_VERSION));
        Assert.Equal("1.6", KeyValueStore.GetString(OVPlayerPrefs.LAST_SAVED_OV_CODE_VERSION));
        Assert.False(KeyValueStore.IsDirty);
        // Save does not move the versions read at start-up.
        Assert.Equal(OVVersion.Zero, OVPlayerPrefs.LastSavedVersion);

        // Next launch: the store is read back from disk.
        KeyValueStore.Load();
        // Init does its work only once, so Reset is needed before it will read the stored versions
        // again.
        OVPlayerPrefs.Reset();
        OVPlayerPrefs.Init();
        Assert.Equal(OVVersion.Parse("2.5.1"), OVPlayerPrefs.LastSavedVersion);
        Assert.Equal(new OVVersion(1, 6), OVPlayerPrefs.LastSavedOVVersion);
        Assert.Equal(40, OVPlayerPrefs.GetInt("studs"));
    }

    [Fact]
    public void A_fresh_install_reads_zero_versions_and_init_runs_once()
    {
        OVPlayerPrefs.Init();
        Assert.Equal("0.0.0", OVPlayerPrefs.LastSavedVersion.ToString());
        Assert.Equal("0.0.0", OVPlayerPrefs.LastSavedOVVersion.ToString());
        Assert.Single(log.Of(LogKind.Warning), m => m.Contains("OVPlayerPrefs initialized", StringComparison.Ordinal));

        // Stored after the first Init, so the second call would pick up 3.0 if it read the store
        // again. The version staying at zero and the single warning show that it does not.
        KeyValueStore.SetString(OVPlayerPrefs.LAST_SAVED_GAME_VERSION, "3.0");
        OVPlayerPrefs.Init();
        Assert.Equal(OVVersion.Zero, OVPlayerPrefs.LastSavedVersion);
        Assert.Single(log.Of(LogKind.Warning), m => m.Contains("OVPlayerPrefs initialized", StringComparison.Ordinal));
    }

    [Fact]
    public void A_stored_version_that_is_not_dotted_numbers_reads_as_zero_and_is_logged()
    {
        // The numeric start is not salvaged: "1.2-beta" gives zero rather than 1.2.
        KeyValueStore.SetString(OVPlayerPrefs.LAST_SAVED_GAME_VERSION, "1.2-beta");
        OVPlayerPrefs.Init();
        Assert.Equal(OVVersion.Zero, OVPlayerPrefs.LastSavedVersion);
        Assert.Contains(log.Of(LogKind.Error), m => m.Contains("1.2-beta", StringComparison.Ordinal));
    }

    [Fact]
    public void ClearPrefs_leaves_exactly_the_two_version_keys_on_disk()
    {
        OVPlayerPrefs.SetInt("studs", 3);
        OVPlayerPrefs.SetFloat("volume", 0.5f);
        OVPlayerPrefs.SetString("name", "Pip");
        // Saving first puts all three keys on disk, so the check below proves that ClearPrefs
        // removes them from the file and not just from memory.
        OVPlayerPrefs.Save();

        OVPlayerPrefs.ClearPrefs();

        var onDisk = KeysOnDisk();
        // Keys are gathered from all the value kinds and sorted ordinally, so a leftover int or
        // float key would fail the comparison while the order in the file does not matter.
        Assert.Equal(
            new[] { OVPlayerPrefs.LAST_SAVED_GAME_VERSION, OVPlayerPrefs.LAST_SAVED_OV_CODE_VERSION }.OrderBy(k => k, StringComparer.Ordinal),
            onDisk.SelectMany(s => s.Value).OrderBy(k => k, StringComparer.Ordinal));
        Assert.Equal(2, onDisk["strings"].Count);
        Assert.False(OVPlayerPrefs.HasKey("studs"));
    }

    [Fact]
    public void Plain_writes_are_not_flushed_and_announce_nothing()
    {
        int calls = 0;
        OVPlayerPrefs.AddKeyChangeListener(_ => calls++);
        OVPlayerPrefs.SetInt("studs", 3);
        OVPlayerPrefs.SetString("name", "Pip");
        // The write has reached the store in memory only: it is marked dirty, and prefs.json does
        // not exist until something flushes it.
        Assert.True(KeyValueStore.IsDirty);
        Assert.False(File.Exists(Path.Combine(dataFolder, "prefs.json")));
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Key_change_listeners_hear_each_announcement_in_the_order_added()
    {
        var heard = new List<string>();
        Action<List<string>> first = keys => heard.Add("first:" + string.Join("+", keys));
        Action<List<string>> second = keys => heard.Add("second:" + string.Join("+", keys));
        OVPlayerPrefs.AddKeyChangeListener(first);
        OVPlayerPrefs.AddKeyChangeListener(second);

        OVPlayerPrefs.OnKeysChanged(new List<string> { "a", "b" });
        Assert.Equal(new[] { "first:a+b", "second:a+b" }, heard);
        Assert.Contains(log.Messages, m => m.Contains("ValueChangedListener: 2 changes", StringComparison.Ordinal));

        heard.Clear();
        OVPlayerPrefs.RemoveKeyChangeListener(first);
        // This overload turns the objects into strings for the listeners. The null entry
        // contributes empty text, which leaves the trailing plus sign in the expected value.
        OVPlayerPrefs.OnKeysChanged(new object?[] { 7, 1.5, null });
        Assert.Equal(new[] { "second:7+1.5+" }, heard);

        heard.Clear();
        // Announces a single made-up key, "test", through the same listeners.
        OVPlayerPrefs.CheckForKeyChangeListeners();
        Assert.Equal(new[] { "second:test" }, heard);
    }

    [Fact]
    public void Announcing_a_null_list_logs_and_calls_nobody()
    {
        int calls = 0;
        OVPlayerPrefs.AddKeyChangeListener(_ => calls++);
        // The cast selects the list overload, since a bare null would also fit the object array
        // one.
        OVPlayerPrefs.OnKeysChanged((List<string>?)null);
        Assert.Equal(0, calls);
        Assert.Contains(log.Of(LogKind.Error), m => m.Contains("ValueChangedListener, null", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_cloud_folder_saving_never_reaches_the_cloud()
    {
        // The back end in use here supplies no cloud document, so Save has nothing to offer for
        // upload.
        Assert.Null(OVPlayerPrefs.GetCloudSaveData());
        Assert.Null(CloudSaveUtils.LocalDocument);
        OVPlayerPrefs.Save();
        Assert.DoesNotContain(log.Messages, m => m.Contains("SaveToCloud", StringComparison.Ordinal));
    }

    [Fact]
    public void A_document_back_end_is_offered_to_the_cloud_after_every_save()
    {
        var storage = new MemoryStorage();
        OVPlayerPrefs.UseBackEnd(new OVPlayerPrefsJSON(storage));
        AppInfo.Version = "1.4.0";

        // The cloud side has no backend yet, so this save only produces a warning and queues no
        // upload: the next save is the only request recorded below.
        OVPlayerPrefs.Save();
        Assert.Contains(log.Of(LogKind.Warning), m => m.Contains("CloudSaveUtils: SaveToCloud called before init", StringComparison.Ordinal));

        var cloud = new RecordingBackend();
        CloudSaveUtils.Initialize(cloud);
        OVPlayerPrefs.Save();
        var uploaded = Assert.Single(cloud.Requests);
        var copy = OVPlayerPrefs.GetCloudSaveData()!.DeserialiseNew(uploaded, "cloud");
        Assert.Equal("1.4.0", copy.ToDictionary()[OVPlayerPrefs.LAST_SAVED_GAME_VERSION]);
        // The upload is the same text that went to local storage, not a second serialisation that
        // could differ.
        Assert.Equal(storage.Text, System.Text.Encoding.UTF8.GetString(uploaded));
    }

    /// <summary>
    /// Stands in for a cloud service: it reports itself ready, has no existing saves, and keeps the
    /// bytes of each upload request for the test to inspect.
    /// </summary>
    sealed class RecordingBackend : CloudSaveUtils.CloudSaveBackend
    {
        public readonly List<byte[]> Requests = new();
        public bool SaveToCloud(byte[] data, List<CloudSaveUtils.BackendSave> existing) => true;
        public List<CloudSaveUtils.BackendSave> LoadFromCloud() => new();
        public void RequestCloudSave(byte[] data) => Requests.Add(data);
        public bool IsInitialized() => true;
        public global::PopupPanel? GetPopupPanel() => null;
        public AACloudSavePopupPanel? GetChoicePopupPanel() => null;
        public void DeleteAllSaveData() { }
    }
}
