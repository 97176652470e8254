/*
 * Checks the caches for downloaded data: files in a folder, entries in the preferences, objects in
 * memory and the layers that combine them. The fixture supplies a data folder and a log, and the
 * tests look both through the cache and behind it, at the files or stored preferences. Eviction
 * order differs by kind: files go by last access, preference entries by last use and memory
 * objects by insertion. A small counting cache shows when a layer really reaches the slower one
 * below it.
 */
using Game.Tests.Publisher;
using Quillmoth.Caches;
using Tinker;

namespace Game.Tests.Crosspromo;


[Collection("Engine")]
public class FileCacheTests : PublisherFixture
{
    string Folder => Path.Combine(DataDir, "Icons");

    FileSystemDataCache<string> Cache() => BaseCaches.FileSystem<string>(Folder);

    /// <summary>
    /// Sets the access time by hand, so the order of files doesn't hang on how fast the test runs
    /// or how finely the file system keeps time.
    /// </summary>
    void Touch(string name, int minutesAgo) => File.SetLastAccessTimeUtc(Path.Combine(Folder, name), DateTime.UtcNow.AddMinutes(-minutesAgo));

    [Fact]
    public void Entries_are_whole_files_named_by_the_key_and_read_back()
    {
        var cache = Cache();
        Assert.False(cache.TryGet("abc", out _));
        // A lookup that misses must not create the folder; the first write does that.
        Assert.False(Directory.Exists(Folder));
        cache.Add("abc", [1, 2, 3]);
        cache.Add("abc", [4, 5]);
        // The second Add replaces the whole file, so none of the three earlier bytes remain.
        Assert.Equal(new byte[] { 4, 5 }, File.ReadAllBytes(Path.Combine(Folder, "abc")));
        Assert.True(cache.TryGet("abc", out var data));
        Assert.Equal(new byte[] { 4, 5 }, data);
        cache.Remove("abc");
        Assert.False(cache.TryGet("abc", out _));
        // The folder must be completely empty, so a temporary file left behind by a write would
        // fail here as well.
        Assert.Empty(Directory.GetFiles(Folder));
    }

    [Fact]
    public void Pruning_deletes_the_least_recently_accessed_files_and_a_read_counts_as_access()
    {
        var cache = Cache().AddPruneOnWriteLayer(5);
        for (int i = 0; i < 4; i++) cache.Add("f" + i, [(byte)i]);
        // The files f0 to f3 were last accessed 40, 30, 20 and 10 minutes ago. Adding f4 makes
        // five, which is exactly the limit, so nothing goes yet.
        for (int i = 0; i < 4; i++) Touch("f" + i, 40 - i * 10);
        cache.Add("f4", [4]);
        Assert.Equal(5, Directory.GetFiles(Folder).Length);

        // f0 is the oldest, but reading it makes f1 the one to go.
        Assert.True(cache.TryGet("f0", out _));
        // This is the sixth file. The read has just moved f0 to the newest end, so f1 at 30
        // minutes is now the oldest and is deleted.
        cache.Add("f5", [5]);
        var left = Directory.GetFiles(Folder).Select(f => Path.GetFileName(f)!).Order().ToArray();
        Assert.Equal(["f0", "f2", "f3", "f4", "f5"], left);
    }

    [Fact]
    public void Files_that_other_code_left_in_the_folder_count_and_subfolders_do_not()
    {
        Directory.CreateDirectory(Path.Combine(Folder, "sub"));
        File.WriteAllText(Path.Combine(Folder, "stray"), "x");
        Touch("stray", 100);
        var cache = Cache();
        cache.Add("a", [1]);
        cache.Add("b", [2]);
        // Three files lie in the folder. The stray one is 100 minutes old and goes first, leaving
        // a and b; the subfolder is neither deleted nor counted.
        cache.Prune(2);
        Assert.False(File.Exists(Path.Combine(Folder, "stray")));
        Assert.True(Directory.Exists(Path.Combine(Folder, "sub")));
        Assert.Equal(2, cache.Count);
    }

    /// <summary>
    /// The rows cover steps to a parent folder, rooted paths, both kinds of separator, an empty
    /// name, a leading dot, the .tmp ending and a drive prefix.
    /// </summary>
    [Theory]
    [InlineData("../escaped")]
    [InlineData("..")]
    [InlineData("/tmp/rooted")]
    [InlineData("sub/inner")]
    [InlineData("sub\\inner")]
    [InlineData("")]
    [InlineData(".hidden")]
    [InlineData("name.tmp")]
    [InlineData("C:evil")]
    public void No_key_reads_or_writes_outside_the_folder(string key)
    {
        var outside = Path.Combine(DataDir, "escaped");
        var cache = Cache();
        // A refused key raises no exception. Add and Remove do nothing, TryGet reports a miss, and
        // the log is where the refusal shows.
        cache.Add(key, [9]);
        Assert.False(cache.TryGet(key, out _));
        cache.Remove(key);
        Assert.False(File.Exists(outside));
        Assert.False(File.Exists("/tmp/rooted"));
        Assert.Equal(0, cache.Count);
        Assert.Contains(Log.Messages, m => m.Contains("refused the file name"));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_logged_and_every_operation_goes_on()
    {
        // A file where the folder should be.
        File.WriteAllText(Folder, "in the way");
        var cache = Cache().AddPruneOnWriteLayer(5);
        cache.Add("a", [1]);
        Assert.False(cache.TryGet("a", out _));
        // Remove and Prune get no folder to work on either, and both must still return normally.
        cache.Remove("a");
        cache.Prune(0);
        Assert.Contains(Log.Messages, m => m.Contains("could not write"));
    }

    /// <summary>
    /// The first row is kept apart from being lowered in case. The last is made of hex digits too
    /// but is far shorter, so it gets a 64-character name like the others: hex digits alone don't
    /// make a key a digest.
    /// </summary>
    [Theory]
    [InlineData("0123456789ABCDEF0123456789abcdef", "0123456789abcdef0123456789abcdef")]
    [InlineData("../../../etc/passwd", null)]
    [InlineData("C:\\Windows\\win.ini", null)]
    [InlineData("", null)]
    [InlineData("abc", null)]
    public void Safe_names_keep_hex_digests_and_hash_everything_else(string key, string? expected)
    {
        var name = SafeFileNames.ForKey(key);
        Assert.True(SafeFileNames.IsPlainName(name));
        Assert.All(name, c => Assert.True(char.IsAsciiHexDigitLower(c) || char.IsAsciiDigit(c)));
        if (expected != null) Assert.Equal(expected, name);
        else Assert.Equal(64, name.Length);
    }
}

[Collection("Engine")]
public class PlayerPrefsCacheTests : PublisherFixture
{
    [Fact]
    public void Entries_live_under_the_name_and_an_underscore_with_their_keys_in_use_order()
    {
        var cache = BaseCaches.PlayerPrefs("C");
        cache.Add("x", "1");
        cache.Add("y", "2");
        Assert.Equal("1", KeyValueStore.GetString("C_x"));
        // Keys are listed from least to most recently used. Reading x moves it behind y, and the
        // new order is stored at once in the list under C__meta.
        Assert.Equal(["C_x", "C_y"], cache.AllKeys);
        Assert.True(cache.TryGet("x", out var value));
        Assert.Equal("1", value);
        Assert.Equal(["C_y", "C_x"], cache.AllKeys);
        Assert.Equal("[\"C_y\",\"C_x\"]", KeyValueStore.GetString("C__meta"));
        // A second cache of the same name takes its order from the stored list, so the order of
        // use outlives the instance.
        Assert.Equal(["C_y", "C_x"], new PlayerPrefsCache("C").AllKeys);
    }

    [Fact]
    public void Pruning_removes_the_least_recently_used_and_rewrites_the_list()
    {
        var cache = BaseCaches.PlayerPrefs("C");
        cache.Add("a", "1");
        cache.Add("b", "2");
        cache.Add("c", "3");
        var before = KeyValueStore.GetString("C__meta");
        // Three entries are within a limit of three, so the stored list stays as it was. The next
        // call has to drop one, and that is a, the oldest.
        cache.Prune(3);
        Assert.Equal(before, KeyValueStore.GetString("C__meta"));
        cache.Prune(2);
        Assert.False(KeyValueStore.HasKey("C_a"));
        Assert.True(KeyValueStore.HasKey("C_b") && KeyValueStore.HasKey("C_c"));
        Assert.Equal("[\"C_b\",\"C_c\"]", KeyValueStore.GetString("C__meta"));
    }

    /// <summary>
    /// An entry's preference is the name, an underscore and the key. A cache named "C_" would store
    /// its key "meta" as C__meta, which is where the cache "C" keeps its key list.
    /// </summary>
    [Theory]
    [InlineData("", "PlayerPrefsCache Name cannot be null or empty")]
    [InlineData("C_", "PlayerPrefsCache Name cannot end with an underscore")]
    public void Bad_names_are_refused(string name, string message) =>
        Assert.Equal(message, Assert.Throws<ArgumentException>(() => new PlayerPrefsCache(name)).Message);

    [Fact]
    public void A_key_starting_with_an_underscore_is_refused_and_nothing_is_written()
    {
        var cache = BaseCaches.PlayerPrefs("C");
        // This key would become C__meta, the place of the key list itself. The check comes before
        // any write, so the list isn't created either.
        var e = Assert.Throws<ArgumentException>(() => cache.Add("_meta", "x"));
        Assert.Equal("PlayerPrefsCache key cannot start with an underscore", e.Message);
        Assert.False(KeyValueStore.HasKey("C__meta"));
    }

    /// <summary>
    /// The rows are broken JSON, an object in place of an array, an array of numbers and empty
    /// text. The cache must start empty and then work as usual.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("{\"a\":1}")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void A_damaged_key_list_counts_as_empty(string meta)
    {
        KeyValueStore.SetString("C__meta", meta);
        var cache = new PlayerPrefsCache("C");
        Assert.Empty(cache.AllKeys);
        cache.Add("x", "1");
        Assert.Equal(["C_x"], cache.AllKeys);
    }

    [Fact]
    public void A_key_list_naming_other_preferences_never_lets_pruning_delete_them()
    {
        KeyValueStore.SetString("HighScore", "900");
        // Of the three names only C_old belongs to an entry: HighScore lacks the cache's prefix,
        // and C__meta is the list itself. Both are dropped on loading, so even pruning to zero
        // leaves HighScore alone.
        KeyValueStore.SetString("C__meta", "[\"HighScore\",\"C__meta\",\"C_old\"]");
        var cache = new PlayerPrefsCache("C");
        Assert.Equal(["C_old"], cache.AllKeys);
        cache.Prune(0);
        Assert.Equal("900", KeyValueStore.GetString("HighScore"));
    }
}

[Collection("Engine")]
public class LayeredCacheTests : PublisherFixture
{
    [Fact]
    public void The_memory_layer_prunes_by_insertion_order_and_drops_destroyed_objects()
    {
        var memory = new InMemoryObjectCache<Texture, int>();
        var kept = new List<Texture>();
        for (int i = 0; i < 7; i++)
        {
            var texture = new Texture(1, 1);
            kept.Add(texture);
            memory.Add(i, texture);
        }
        // Seven textures went in under the keys 0 to 6, so keeping five drops the two oldest, 0
        // and 1.
        memory.Prune(5);
        Assert.False(memory.TryGet(0, out _));
        Assert.False(memory.TryGet(1, out _));
        Assert.True(memory.TryGet(2, out var two));
        Assert.Same(kept[2], two);
        memory.Prune(5);
        Assert.Equal(5, memory.Count);

        // An entry whose object has been destroyed is reported as a miss and removed by that
        // lookup, which takes the count from 5 to 4.
        kept[3].Destroy();
        Assert.False(memory.TryGet(3, out _));
        Assert.Equal(4, memory.Count);
    }

    [Fact]
    public void A_bounded_memory_layer_stays_within_its_size_when_reads_fill_it()
    {
        var folder = Path.Combine(DataDir, "bounded");
        var files = BaseCaches.FileSystem<string>(folder);
        // The memory layer needs a limit of its own. The outer layer prunes on writes, whereas
        // reading c after the last Add puts one more texture into memory with no write to follow.
        var memory = new InMemoryObjectCache<Texture, string>(2);
        var cache = files.Convert(memory, bytes => new Texture(bytes[0], 1)).AddPruneOnWriteLayer(2);
        cache.Add("a", [1]);
        cache.Add("b", [2]);
        Assert.True(cache.TryGet("a", out _));
        Assert.True(cache.TryGet("b", out _));
        cache.Add("c", [3]);
        Assert.True(cache.TryGet("c", out _));
        Assert.Equal(2, memory.Count);
        Assert.Equal(2, files.Count);
    }

    [Fact]
    public void A_new_write_is_converted_afresh_and_an_unconvertible_one_is_removed()
    {
        var folder = Path.Combine(DataDir, "conv");
        var files = BaseCaches.FileSystem<string>(folder);
        int conversions = 0;
        // The first byte becomes the texture's width, so a test can tell which data an object was
        // made from. Zero stands for data that can't be converted.
        var cache = files.AddInMemoryObjectLayer<Texture, byte[], string>(bytes =>
        {
            conversions++;
            return bytes[0] == 0 ? null : new Texture(bytes[0], 1);
        });
        cache.Add("k", [2]);
        Assert.True(cache.TryGet("k", out var first));
        Assert.True(cache.TryGet("k", out _));
        Assert.Equal(1, conversions);
        // Writing the key again must discard the object converted from the old bytes; otherwise
        // the next read would still return width 2.
        cache.Add("k", [3]);
        Assert.True(cache.TryGet("k", out var second));
        Assert.Equal((2, 3), (first!.Width, second!.Width));

        // The file is written first and found unconvertible on reading. The lookup then misses and
        // deletes the file.
        cache.Add("bad", [0]);
        Assert.False(cache.TryGet("bad", out _));
        Assert.False(File.Exists(Path.Combine(folder, "bad")));
    }

    [Fact]
    public void Prune_on_write_with_no_limit_never_prunes_and_with_a_limit_prunes_once_made()
    {
        var memory = new InMemoryObjectCache<Texture, int>();
        var textures = Enumerable.Range(0, 8).Select(_ => new Texture(1, 1)).ToList();
        for (int i = 0; i < 8; i++) memory.Add(i, textures[i]);
        // A limit of zero means no limit, so the ninth texture stays along with the other eight.
        var unlimited = memory.AddPruneOnWriteLayer(0);
        unlimited.Add(8, new Texture(1, 1));
        Assert.Equal(9, memory.Count);
        // Making the layer is enough to prune from nine to five; no write through it is needed.
        _ = memory.AddPruneOnWriteLayer(5);
        Assert.Equal(5, memory.Count);
    }

    [Fact]
    public void Read_through_keeps_what_the_slow_cache_gave()
    {
        var slow = new CountingReadCache();
        var cache = slow.AddInMemoryObjectLayer();
        Assert.True(cache.TryGet("a", out var first));
        Assert.True(cache.TryGet("a", out var again));
        // The slow cache makes a new texture on every successful read, so getting the same object
        // twice shows that the second lookup never reached it.
        Assert.Same(first, again);
        Assert.Equal(1, slow.Reads);
        Assert.False(cache.TryGet("missing", out _));
    }

    sealed class CountingReadCache : IReadCache<Texture, string>
    {
        /// <summary>
        /// Counts each lookup that reaches this cache, misses included.
        /// </summary>
        public int Reads;

        public bool TryGet(string key, out Texture? data)
        {
            Reads++;
            data = key == "missing" ? null : new Texture(1, 1);
            return data != null;
        }
    }
}
