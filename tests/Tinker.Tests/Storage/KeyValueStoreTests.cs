/*
 * Exercises the static KeyValueStore against real files in a temporary folder: the main file, a
 * backup holding the previous save, a temporary file, and damaged files set aside under new names.
 * The constructor points AppInfo at a fresh folder and collects log messages, and Dispose undoes
 * both. The usual path is to set and save values, call Restart to drop the memory, tamper with the
 * files, and read again. The first access after Restart does the loading, so assertions about
 * files and errors come after it. Store and log are process-wide, hence the shared Engine
 * collection.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Tinker.Testing;

namespace Tinker.Tests.Storage;

[Collection("Engine")]
public sealed class KeyValueStoreTests : IDisposable
{
    readonly string folder;
    /// <summary>
    /// Guarded by locking the list itself, because messages arrive on whichever thread logs them,
    /// such as the pool thread in LoadWithin.
    /// </summary>
    readonly List<(string Message, LogKind Kind)> log = new();

    public KeyValueStoreTests()
    {
        EngineReset.ResetAll();
        // Only the path is made here. The folder stays absent until a save or a test creates it,
        // which MissingFilesGiveAnEmptyStoreWithoutErrors relies on.
        folder = Path.Combine(Path.GetTempPath(), "kvstore-" + Guid.NewGuid().ToString("N"));
        AppInfo.SetPersistentDataPath(folder);
        Log.ConsoleEnabled = false;
        Log.MessageReceivedThreaded += OnLog;
    }

    public void Dispose()
    {
        // The listener goes first so that the clean-up logs nothing into this instance, and the
        // folder goes last, once the store has been reset.
        Log.MessageReceivedThreaded -= OnLog;
        KeyValueStore.Reset();
        AppInfo.Reset();
        Log.ResetListeners();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    void OnLog(string message, string stackTrace, LogKind kind)
    {
        lock (log) log.Add((message, kind));
    }

    string MainPath => Path.Combine(folder, "prefs.json");
    string BackupPath => MainPath + ".bak";
    string TempPath => MainPath + ".tmp";

    /// <summary>Drops the in-memory store so the next access reads the files, as a restart would.</summary>
    static void Restart() => KeyValueStore.Reset();

    /// <summary>
    /// The wildcard finds candidates and the anchored pattern then checks the whole name: the file
    /// name, ".damaged-", 14 digits and an optional "-" with a number. Backups set aside do not
    /// count for "prefs.json", as their names continue with ".bak".
    /// </summary>
    string[] FilesSetAside(string file) =>
        Directory.GetFiles(folder, file + ".damaged-*")
            .Where(p => Regex.IsMatch(Path.GetFileName(p), "^" + Regex.Escape(file) + @"\.damaged-\d{14}(-\d+)?$"))
            .ToArray();

    List<string> Errors()
    {
        // Returns a copy made under the lock, so callers can go through it while messages still
        // arrive.
        lock (log) return log.Where(e => e.Kind == LogKind.Error).Select(e => e.Message).ToList();
    }

    /// <summary>Two saves: the backup then holds coins 1, the main file coins 2.</summary>
    void SaveTwoGenerations()
    {
        KeyValueStore.SetInt("coins", 1);
        // Set only before the first save, so it is in both generations, while coins tells them
        // apart.
        KeyValueStore.SetString("name", "Pip");
        Assert.True(KeyValueStore.Save());
        KeyValueStore.SetInt("coins", 2);
        Assert.True(KeyValueStore.Save());
        // Leaves the store unloaded, so a test can change the files before the next access reads
        // them.
        Restart();
    }

    /// <summary>
    /// Values that a careless text format would lose: 1/3 needs all its digits, negative zero its
    /// sign, and NaN and the infinities have no JSON number. 16777217 is 2^24 + 1, which a float
    /// cannot hold, so the literal is already 16777216.
    /// </summary>
    static readonly float[] Floats =
    [
        0.1f, 1f / 3f, float.Epsilon, float.MaxValue, float.MinValue, -0f, 16777217f, 123456.789f,
        float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    ];

    [Fact]
    public void ValuesSurviveSaveAndReloadExactly()
    {
        // Mixes surrogate pairs, quotes, backslashes, control characters and a NUL, so both keys
        // and values depend on correct JSON escaping.
        const string unicodeKey = "Spieler\u00e4 \u8f66\u624b \ud83d\ude97 \"q\" \\ /\n\t\0end";
        const string unicodeValue = "Z\u00fcrich \u6771\u4eac \ud83c\udfc1 \u0645\u0631\u062d\u0628\u0627 \"\\\r\n";

        // Written under a comma-decimal culture and read back under another: the file must not depend on it.
        var culture = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            KeyValueStore.SetInt("min", int.MinValue);
            KeyValueStore.SetInt("max", int.MaxValue);
            for (var i = 0; i < Floats.Length; i++) KeyValueStore.SetFloat("f" + i, Floats[i]);
            KeyValueStore.SetString(unicodeKey, unicodeValue);
            KeyValueStore.SetString("empty", "");
            KeyValueStore.SetInt("changes kind", 7);
            KeyValueStore.SetString("changes kind", "seven");
            KeyValueStore.SetFloat("int then float", 2.5f);
            Assert.True(KeyValueStore.Save());

            CultureInfo.CurrentCulture = new CultureInfo("fr-FR");
            Restart();

            Assert.Equal(int.MinValue, KeyValueStore.GetInt("min"));
            Assert.Equal(int.MaxValue, KeyValueStore.GetInt("max"));
            for (var i = 0; i < Floats.Length; i++)
                Assert.Equal(BitConverter.SingleToInt32Bits(Floats[i]), BitConverter.SingleToInt32Bits(KeyValueStore.GetFloat("f" + i)));
            Assert.Equal(unicodeValue, KeyValueStore.GetString(unicodeKey));
            Assert.True(KeyValueStore.HasKey("empty"));
            // A stored empty string counts as present, so the fallback must not appear.
            Assert.Equal("", KeyValueStore.GetString("empty", "fallback"));

            // A key holds one kind: the later kind replaced the earlier, and the wrong kind reads as the default.
            Assert.Equal("seven", KeyValueStore.GetString("changes kind"));
            Assert.Equal(-1, KeyValueStore.GetInt("changes kind", -1));
            Assert.Equal(-1f, KeyValueStore.GetFloat("changes kind", -1f));
            Assert.Equal(2.5f, KeyValueStore.GetFloat("int then float"));
            Assert.Equal(0, KeyValueStore.GetInt("int then float"));
            Assert.Equal("none", KeyValueStore.GetString("int then float", "none"));
            Assert.Equal(9, KeyValueStore.GetInt("absent", 9));
            // Neither loading nor reads of a missing key or the wrong kind may mark the store as
            // changed.
            Assert.False(KeyValueStore.IsDirty);
        }
        finally
        {
            // Restored even when an assertion fails, so that later tests on this thread do not
            // inherit the French culture.
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void MissingFilesGiveAnEmptyStoreWithoutErrors()
    {
        Assert.False(KeyValueStore.HasKey("coins"));
        Assert.Equal(5, KeyValueStore.GetInt("coins", 5));
        Assert.False(KeyValueStore.IsDirty);
        // Save returns true when there is nothing to write; false is kept for a failed save.
        Assert.True(KeyValueStore.Save());
        Assert.False(File.Exists(MainPath)); // nothing changed, nothing written
        Assert.Empty(Errors());
    }

    [Fact]
    public void SavingKeepsThePreviousFileAsBackup()
    {
        SaveTwoGenerations();
        Assert.Equal(2, KeyValueStore.GetInt("coins"));

        // Without the main file the backup is what is left, and it holds the previous save.
        File.Delete(MainPath);
        Restart();
        Assert.Equal(1, KeyValueStore.GetInt("coins"));
        Assert.Equal("Pip", KeyValueStore.GetString("name"));
        // A missing main file is not damage, so falling back to the backup is not logged as an
        // error.
        Assert.Empty(Errors());

        // Recovered data counts as unsaved, so a quit puts it back in the main file.
        Assert.True(KeyValueStore.IsDirty);
        KeyValueStore.SaveOnQuit();
        Assert.True(File.Exists(MainPath));
        // With the backup gone, the value read next can come only from the main file that the quit
        // wrote.
        File.Delete(BackupPath);
        Restart();
        Assert.Equal(1, KeyValueStore.GetInt("coins"));
    }

    [Fact]
    public void SaveWritesOnlyWhenSomethingChanged()
    {
        KeyValueStore.SetInt("coins", 3);
        Assert.True(KeyValueStore.IsDirty);
        KeyValueStore.Save();
        Assert.False(KeyValueStore.IsDirty);

        // A marker in the file shows whether a later save rewrote it.
        File.WriteAllText(MainPath, """{ "ints": { "marker": 1 } }""");
        // The store is already loaded and does not look at the file again, so the marker stays
        // until something is written.
        KeyValueStore.SetInt("coins", 3); // same value: not a change
        KeyValueStore.Save();
        KeyValueStore.SaveOnQuit();
        Assert.Contains("marker", File.ReadAllText(MainPath));

        KeyValueStore.SetFloat("coins", 3f); // same number, other kind: a change
        Assert.True(KeyValueStore.IsDirty);
        KeyValueStore.SaveOnQuit();
        Assert.DoesNotContain("marker", File.ReadAllText(MainPath));
    }

    public static readonly TheoryData<string, byte[]> DamagedContents = new()
    {
        { "truncated", Encoding.UTF8.GetBytes("{\n  \"ints\": {\n    \"coins\": 2,\n    \"le") },
        { "empty file", [] },
        { "garbage", [0x00, 0xFF, 0x13, 0x37, 0x00, 0x42] },
        { "not utf-8", [(byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}'] },
        { "array at top", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "section not an object", Encoding.UTF8.GetBytes("""{ "ints": [1, 2] }""") },
        { "int that is text", Encoding.UTF8.GetBytes("""{ "ints": { "coins": "many" } }""") },
        { "int with a fraction", Encoding.UTF8.GetBytes("""{ "ints": { "coins": 2.5 } }""") },
        { "int out of range", Encoding.UTF8.GetBytes("""{ "ints": { "coins": 99999999999 } }""") },
        { "float that is a word", Encoding.UTF8.GetBytes("""{ "floats": { "speed": "fast" } }""") },
        { "string that is a number", Encoding.UTF8.GetBytes("""{ "strings": { "name": 5 } }""") },
        { "lone surrogate", Encoding.UTF8.GetBytes("""{ "strings": { "name": "\uD800" } }""") },
    };

    [Theory]
    [MemberData(nameof(DamagedContents))]
    public void DamagedMainFileIsSetAsideAndTheBackupUsed(string label, byte[] damaged)
    {
        // The label only names the case in the test results.
        _ = label;
        SaveTwoGenerations();
        File.WriteAllBytes(MainPath, damaged);

        // This read triggers the load that moves the damaged file, so it has to come before the
        // checks on the folder.
        Assert.Equal(1, KeyValueStore.GetInt("coins"));
        Assert.Equal("Pip", KeyValueStore.GetString("name"));

        var aside = Assert.Single(FilesSetAside("prefs.json"));
        // The bytes are kept exactly, so the player's data could still be rescued by hand.
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.False(File.Exists(MainPath));
        Assert.Contains(Errors(), m => m.Contains(MainPath) && m.Contains(aside));

        // The next save writes the recovered data, not an empty document, and keeps the good backup.
        Assert.True(KeyValueStore.IsDirty);
        Assert.True(KeyValueStore.Save());
        // Without the backup, the values read below prove that the save put the recovered data
        // into the main file.
        File.Delete(BackupPath);
        Restart();
        Assert.Equal(1, KeyValueStore.GetInt("coins"));
        Assert.Equal("Pip", KeyValueStore.GetString("name"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WithoutAReadableBackupTheStoreStartsEmpty(bool backupDamagedToo)
    {
        SaveTwoGenerations();
        // The first ten bytes of a valid file are an unfinished JSON document.
        var mainDamage = File.ReadAllBytes(MainPath)[..10];
        var backupDamage = Encoding.UTF8.GetBytes("not json at all");
        File.WriteAllBytes(MainPath, mainDamage);
        if (backupDamagedToo) File.WriteAllBytes(BackupPath, backupDamage);
        else File.Delete(BackupPath);

        Assert.False(KeyValueStore.HasKey("coins"));
        Assert.False(KeyValueStore.HasKey("name"));

        Assert.Equal(mainDamage, File.ReadAllBytes(Assert.Single(FilesSetAside("prefs.json"))));
        Assert.False(File.Exists(MainPath));
        // Holds in both cases: the damaged backup was moved away by the load, the other was
        // deleted above.
        Assert.False(File.Exists(BackupPath));
        if (backupDamagedToo)
        {
            var backupAside = Assert.Single(FilesSetAside("prefs.json.bak"));
            Assert.Equal(backupDamage, File.ReadAllBytes(backupAside));
            Assert.Contains(Errors(), m => m.Contains(BackupPath) && m.Contains(backupAside));
        }
        Assert.Contains(Errors(), m => m.Contains("empty"));

        // The store works on from empty.
        KeyValueStore.SetInt("coins", 4);
        Assert.True(KeyValueStore.Save());
        Restart();
        Assert.Equal(4, KeyValueStore.GetInt("coins"));
    }

    [Fact]
    public void RepeatedDamageNeverOverwritesAnEarlierSetAsideFile()
    {
        for (var round = 0; round < 3; round++)
        {
            KeyValueStore.SetInt("round", round);
            KeyValueStore.Save();
            File.WriteAllText(MainPath, "broken " + round);
            Restart();
            // The result does not matter; the call forces the load that sets this round's broken
            // file aside before the next save.
            KeyValueStore.HasKey("round");
        }
        // Sorted because the order in which a directory lists its files is not guaranteed.
        var contents = FilesSetAside("prefs.json").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["broken 0", "broken 1", "broken 2"], contents);
    }

    /// <summary>
    /// One leftover is a complete document and the other is cut off. Even the complete one must not
    /// be used, so coins has to read 1 and not 99.
    /// </summary>
    [Theory]
    [InlineData("""{ "ints": { "coins": 99 } }""")]
    [InlineData("{ \"ints\": { \"coi")]
    public void LeftoverTemporaryFileFromACrashIsIgnored(string leftover)
    {
        KeyValueStore.SetInt("coins", 1);
        KeyValueStore.Save();
        File.WriteAllText(TempPath, leftover);
        Restart();

        Assert.Equal(1, KeyValueStore.GetInt("coins"));
        Assert.Empty(Errors());

        KeyValueStore.SetInt("coins", 2);
        Assert.True(KeyValueStore.Save());
        // The save has to get past the leftover and must not leave a temporary file of its own.
        Assert.False(File.Exists(TempPath));
        Restart();
        Assert.Equal(2, KeyValueStore.GetInt("coins"));
    }

    [Fact]
    public void DeletionsPersist()
    {
        KeyValueStore.SetInt("a", 1);
        KeyValueStore.SetFloat("b", 2f);
        KeyValueStore.SetString("c", "3");
        KeyValueStore.Save();

        KeyValueStore.DeleteKey("a");
        Assert.False(KeyValueStore.HasKey("a"));
        Assert.True(KeyValueStore.IsDirty);
        KeyValueStore.Save();
        Restart();
        Assert.False(KeyValueStore.HasKey("a"));
        Assert.True(KeyValueStore.HasKey("b"));

        // The backup still holds b and c after the save below, so an empty but valid main file has
        // to win over it. Otherwise deleted keys would come back.
        KeyValueStore.DeleteAll();
        Assert.False(KeyValueStore.HasKey("b"));
        Assert.False(KeyValueStore.HasKey("c"));
        Assert.True(KeyValueStore.IsDirty);
        KeyValueStore.Save();
        Restart();
        Assert.False(KeyValueStore.HasKey("b"));
        Assert.False(KeyValueStore.HasKey("c"));
        Assert.Empty(Errors());
    }

    [Fact]
    public void LoadDropsUnsavedChanges()
    {
        KeyValueStore.SetInt("coins", 1);
        KeyValueStore.Save();
        KeyValueStore.SetInt("coins", 50);
        // An explicit Load reads the files again even though the store is in memory, so 50 gives
        // way to the saved 1 and the store is no longer dirty.
        KeyValueStore.Load();
        Assert.Equal(1, KeyValueStore.GetInt("coins"));
        Assert.False(KeyValueStore.IsDirty);
    }

    /// <summary>Loads the store on another thread, failing instead of hanging when a read blocks.</summary>
    static void LoadWithin(TimeSpan limit)
    {
        var load = Task.Run(KeyValueStore.Load);
        // Wait also rethrows an exception from the load. On a timeout the blocked thread is left
        // behind and only the test fails.
        Assert.True(load.Wait(limit), "loading the store blocked");
    }

    [Fact]
    public void ATemporaryFileThatIsALinkIsReplacedNotWrittenThrough()
    {
        Directory.CreateDirectory(folder);
        var victim = Path.Combine(folder, "victim.txt");
        File.WriteAllText(victim, "keep me");
        // Opening this path for writing would follow the link and overwrite the victim, so the
        // save has to get rid of the link itself.
        File.CreateSymbolicLink(TempPath, victim);

        KeyValueStore.SetInt("coins", 3);
        Assert.True(KeyValueStore.Save());

        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.False(File.Exists(TempPath));
        Restart();
        Assert.Equal(3, KeyValueStore.GetInt("coins"));
    }

    /// <summary>
    /// Each kind would harm a plain read: opening a pipe waits for a writer, /dev/zero never ends,
    /// a dangling link has no content, and the sparse file is over the size limit.
    /// </summary>
    public static TheoryData<string> NotRegularFiles => new() { "pipe", "link to /dev/zero", "link to nothing", "huge sparse file" };

    [Theory]
    [MemberData(nameof(NotRegularFiles))]
    public void AStorePathThatIsNotAReadableRegularFileIsSetAsideWithoutBeingRead(string kind)
    {
        SaveTwoGenerations();
        // The path must be free, because creating a link, a pipe or a CreateNew file fails when
        // something is already there.
        File.Delete(MainPath);
        switch (kind)
        {
            case "pipe":
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [MainPath])) mkfifo.WaitForExit();
                Assert.True(File.Exists(MainPath));
                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(MainPath, "/dev/zero");
                break;
            case "link to nothing":
                File.CreateSymbolicLink(MainPath, Path.Combine(folder, "gone"));
                break;
            default:
                // One byte over the limit is the smallest size to be refused. Setting the length
                // writes no data, so the test stays quick.
                using (var sparse = new FileStream(MainPath, FileMode.CreateNew)) sparse.SetLength(PrefsFileSet.MaxFileBytes + 1);
                break;
        }

        LoadWithin(TimeSpan.FromSeconds(10));

        Assert.Equal(1, KeyValueStore.GetInt("coins")); // from the backup
        Assert.Single(FilesSetAside("prefs.json"));
        Assert.Contains(Errors(), m => m.Contains(MainPath));
        Assert.True(KeyValueStore.Save());
        // Normal is reported only for a file without other attributes, and ReparsePoint marks a
        // link, so this shows that the save left an ordinary file.
        Assert.Equal(FileAttributes.Normal, File.GetAttributes(MainPath) & (FileAttributes.Normal | FileAttributes.ReparsePoint));
        Restart();
        Assert.Equal(1, KeyValueStore.GetInt("coins"));
    }

    [Fact]
    public void AStorePathThatIsAFolderKeepsProgressInMemoryAndSavesOnceTheFolderIsGone()
    {
        // Also creates the data folder above it. The SetInt that follows triggers the load, which
        // reports the folder in the way.
        Directory.CreateDirectory(MainPath);
        KeyValueStore.SetInt("coins", 5);
        Assert.Contains(Errors(), m => m.Contains(MainPath) && m.Contains("is a folder"));

        for (int i = 0; i < 3; i++)
        {
            // The values run 5, 6, 7, so the 7 expected below is the last one set while no save
            // succeeded.
            KeyValueStore.SetInt("coins", 5 + i);
            Assert.False(KeyValueStore.Save());
        }
        Assert.True(KeyValueStore.IsDirty);
        Assert.Equal(7, KeyValueStore.GetInt("coins"));
        Assert.Single(Errors(), m => m.Contains("could not save")); // said once, not at every save

        Directory.Delete(MainPath);
        Assert.True(KeyValueStore.Save());
        // Reads the list directly because Errors leaves out messages of the plain Log kind.
        lock (log) Assert.Contains(log, e => e.Kind == LogKind.Log && e.Message.Contains("saved") && e.Message.Contains("again"));
        Restart();
        Assert.Equal(7, KeyValueStore.GetInt("coins"));
    }

    [Fact]
    public void ARelativeDataFolderIsRefusedAndNothingIsWrittenInTheWorkingFolder()
    {
        var cwd = Directory.GetCurrentDirectory();
        Directory.CreateDirectory(folder);
        // The working folder is process-wide. Pointing it at the empty test folder makes a file
        // written through the relative path show up in the final check.
        Directory.SetCurrentDirectory(folder);
        try
        {
            // Uses the file layer directly: loading gives no values and writing returns false,
            // both without an exception.
            var files = new PrefsFileSet(Path.Combine("relative", "LaneRacer"));
            Assert.Empty(files.Load().Values);
            Assert.False(files.Write("{}"u8.ToArray()));
            Assert.Contains(Errors(), m => m.Contains("not an absolute path"));
            Assert.Empty(Directory.GetFileSystemEntries(folder));
        }
        finally
        {
            // Has to happen before Dispose, which deletes the folder that is the working folder
            // until now.
            Directory.SetCurrentDirectory(cwd);
        }
    }

    [Fact]
    public void LoneSurrogatesInKeysAndValuesAreRepairedSoTheStoreStaysWritable()
    {
        // UTF-8 cannot encode half a surrogate pair, and a file holding one as an escape counts as
        // damaged. Each half is therefore replaced by U+FFFD, in the key as well as in the value.
        KeyValueStore.SetString("name\uD800", "Pip\uDC00!");
        Assert.True(KeyValueStore.Save());
        Restart();
        Assert.Equal("Pip\uFFFD!", KeyValueStore.GetString("name\uFFFD"));
        Assert.Equal("Pip\uFFFD!", KeyValueStore.GetString("name\uD800")); // the same key, read the way it was written
        Assert.Empty(Errors());
    }

    [Fact]
    public void TextLongerThanOneWriterValueSurvivesWithPairsAcrossThePieces()
    {
        // Surrogate pairs straddle the one-mebichar pieces the writer is given.
        var text = new StringBuilder().Insert(0, "a\ud83d\ude97\"", 1_200_000).ToString();
        KeyValueStore.SetString("long", text);
        Assert.True(KeyValueStore.Save());
        Restart();
        Assert.Equal(text, KeyValueStore.GetString("long"));
    }
}
