/*
 * Sets this device's save against copies planted in a temporary cloud folder and checks which one
 * wins, when the player is asked and that the loser can still be read. The constructor puts the
 * pop-up and the chooser under a panel manager and then hands a folder backend to CloudSaveUtils.
 * A typical test calls PlayHere for the local save, passes bytes from Machine to Drop for the
 * foreign one, and runs Sync, whose callback answers the chooser between frames. The later tests
 * leave the sync aside and check the list of uploads, the parents in a document and the reading of
 * the folder. The store and CloudSaveUtils are static, hence the shared "Engine" collection.
 */
using System.Globalization;
using System.Text;
using Game.Tests.Panels;
using Game.Tests.Support;
using LaneRacer;
using LaneRacer.Templates;
using Ospreyvale;
using Tinker;

namespace Game.Tests.CloudSave;

/// <summary>
/// This device's save (the engine store) against copies in a cloud folder written as "another machine" would:
/// the real folder backend, the real chooser and pop-up under a panel manager, the sync run frame by frame.
/// </summary>
[Collection("Engine")]
public sealed class CloudSyncTests : IDisposable
{
    const string Studs = "TotalStuds";
    readonly PanelFixture ui = new();
    readonly string cloud = TestFolders.New("cloud");
    readonly FolderCloudSaveBackend backend;

    public CloudSyncTests()
    {
        // The content is registered first because the template lookups below depend on it, and
        // both panels are in place before the fixture starts.
        GameContent.Register();
        // The same version that Machine writes by default, so a copy counts as newer only where a
        // test asks for 9.0.0.
        AppInfo.Version = "1.0.0";
        World.Instantiate(TemplateRegistry.Find(CommonPanelTemplates.Popup)!, ui.SafeArea);
        World.Instantiate(TemplateRegistry.Find(CloudSaveTemplates.Path)!, ui.SafeArea);
        ui.Start();
        backend = new FolderCloudSaveBackend(cloud);
        CloudSaveUtils.Initialize(backend);
    }

    public void Dispose()
    {
        ui.Dispose();
        // Covers a folder that is already gone too, since DirectoryNotFoundException is an
        // IOException.
        try { Directory.Delete(cloud, true); }
        catch (IOException) { /* removed with the test root */ }
    }

    AACloudSavePopupPanel Chooser => ui.Manager!.GetPanel<AACloudSavePopupPanel>()!;
    global::PopupPanel Popup => ui.Manager!.GetPanel<global::PopupPanel>()!;

    /// <summary>This device plays and saves: the save also goes to the folder, as every save does.</summary>
    static void PlayHere(int studs)
    {
        KeyValueStore.SetInt(Studs, studs);
        OVPlayerPrefs.Save();
    }

    /// <summary>A save made on another machine, as its bytes.</summary>
    static byte[] Machine(int studs, string version = "1.0.0", long timestamp = 1_800_000_000, int? level = 3, params string[] parents) =>
        Encoding.UTF8.GetBytes(
            "{\"strings\":{\"OV_LastSavedVersion\":\"" + version + "\",\"OV_ShardCodeVersion\":\"1.6\"},\"ints\":{\"TotalStuds\":" +
            studs.ToString(CultureInfo.InvariantCulture) + (level is { } l ? ",\"PlayerLevel\":" + l.ToString(CultureInfo.InvariantCulture) : "") + "},\"floats\":{},\"timestamp\":" +
            timestamp.ToString(CultureInfo.InvariantCulture) + ",\"parents\":[" + string.Join(",", parents.Select(p => "\"" + p + "\"")) + "]}");

    /// <summary>
    /// The default name carries the prefix of a save file, which the backend needs to pick it up.
    /// Dropping twice under one name overwrites the first copy.
    /// </summary>
    string Drop(byte[] bytes, string name = "save-20300101T000000-other.json")
    {
        var path = Path.Combine(cloud, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>Runs a sync to its end, letting <paramref name="eachFrame"/> act (press, click) while it waits.</summary>
    void Sync(Action? eachFrame = null, bool allowLoad = true)
    {
        var routine = CoroutineHelper.Instance.StartRoutine(CloudSaveUtils.CloudSync(allowLoad, notifyChanges: true, localDataToSave: null));
        // Fails after 600 frames, so a sync left waiting for an answer ends the test and does not
        // hang it. The callback runs before every frame, also while no panel is up, so callbacks
        // check for the chooser themselves.
        for (int frame = 0; !routine.IsDone; frame++)
        {
            Assert.True(frame < 600, "the sync never ended");
            eachFrame?.Invoke();
            ui.Host.RunFrames(1);
        }
    }

    IEnumerable<string> Replaced()
    {
        // The folder may not exist when no save has been set aside, which counts as no files.
        var folder = Path.Combine(cloud, FolderCloudSaveBackend.ReplacedFolderName);
        return Directory.Exists(folder) ? Directory.GetFiles(folder) : [];
    }

    /// <summary>
    /// Reads through the backend, so this lists what a sync would see and not every file in the
    /// folder.
    /// </summary>
    List<byte[]> CloudSaves() => backend.LoadFromCloud().Select(s => s.Data).ToList();

    /// <summary>
    /// Serialises the document as it stands at the call. Taken before a sync it is the old save;
    /// taken afterwards it is whichever save won.
    /// </summary>
    static byte[] LocalBytes() => CloudSaveUtils.LocalDocument!.Serialise();

    /// <summary>
    /// The names do work: each picks a branch of the switch in the test, and the ending "keep this
    /// device" picks the side of the chooser. A name the switch does not know becomes a plain
    /// conflict.
    /// </summary>
    public static TheoryData<string, int, bool> MergeCases => new()
    {
        // case, studs on this device afterwards, whether the player was asked
        { "equal content, unrelated history", 100, false },
        { "corrupt copy", 100, false },
        { "empty document", 100, false },
        { "newer version", 100, false },
        { "copy we uploaded", 100, false },
        { "copy descends from ours", 700, false },
        { "ours descends from the copy", 100, false },
        { "conflict, keep this device", 100, true },
        { "conflict, take the cloud", 700, true },
    };

    [Theory]
    [MemberData(nameof(MergeCases))]
    public void Each_copy_is_settled_by_what_we_uploaded_then_parentage_then_the_player_and_no_save_is_lost(string name, int expected, bool asked)
    {
        // Saving also uploads, so the folder already holds this device's copy before another is
        // dropped beside it.
        PlayHere(100);
        var ours = LocalBytes();
        string? other = null;
        switch (name)
        {
            case "equal content, unrelated history":
                // The same keys and values with a different parent give different bytes, and so a
                // different hash. Only a comparison of content can settle this one without asking.
                var same = CloudSaveUtils.LocalDocument!.DeserialiseNew(ours, "same");
                same.AddParents(["an unrelated history"]);
                other = Drop(same.Serialise());
                break;
            // JSON cut off in the middle of a key, so it cannot be parsed; the next case parses
            // but has no version or any other entry.
            case "corrupt copy": other = Drop(Encoding.UTF8.GetBytes("{\"strings\":{\"OV_LastSav")); break;
            case "empty document": other = Drop(Encoding.UTF8.GetBytes("{}")); break;
            // Has more studs than this device, yet must be left alone because the running game is
            // older than the save.
            case "newer version": other = Drop(Machine(700, version: "9.0.0")); break;
            case "copy we uploaded":
                KeyValueStore.SetInt(Studs, 100); // nothing new here, yet the folder's copy is this device's own
                other = backend.LoadFromCloud().Single().BackendData as string;
                // Set after the upload, so the local document no longer equals the folder's copy.
                // The sync has to recognise that copy as its own upload and must not load it over
                // this value.
                KeyValueStore.SetInt("Unsaved", 1);
                break;
            // Names the hash of our save as its parent, so it continues our save and is taken
            // without a question: 100 becomes 700.
            case "copy descends from ours": other = Drop(Machine(700, parents: CloudSaveUtils.HashSaveData(ours))); break;
            case "ours descends from the copy":
                var older = Machine(700);
                other = Drop(older);
                // The mirror case: our document names the copy as its parent, so the 100 studs
                // here are the later state and stay.
                CloudSaveUtils.LocalDocument!.AddParents([CloudSaveUtils.HashSaveData(older)]);
                break;
            // Neither save names the other as a parent, which leaves the decision to the player.
            default: other = Drop(Machine(700)); break;
        }
        // Read before the sync, which may move the file out of its place.
        var otherBytes = File.ReadAllBytes(other!);
        bool shown = false;
        Sync(() =>
        {
            if (!Chooser.isBeingPresented) return;
            // Set whichever side is picked, so a chooser that comes up in a case that should
            // settle itself fails the test.
            shown = true;
            var side = name.EndsWith("keep this device", StringComparison.Ordinal) ? Chooser.m_leftChoicePanel! : Chooser.m_rightChoicePanel!;
            Chooser.Choose(side);
        });

        Assert.Equal(asked, shown);
        Assert.Equal(expected, KeyValueStore.GetInt(Studs));
        if (name == "copy we uploaded") Assert.Equal(1, KeyValueStore.GetInt("Unsaved"));
        // Whatever won, the other save can still be read: in the folder, or set aside in "Replaced".
        var everywhere = CloudSaves().Concat(Replaced().Select(File.ReadAllBytes)).ToList();
        // Two saves must survive every case: the planted one byte for byte, and the one this
        // device ended up with.
        Assert.Contains(everywhere, b => b.SequenceEqual(otherBytes));
        Assert.Contains(everywhere, b => b.SequenceEqual(LocalBytes()));
        // After taking the cloud the device holds 700, so its earlier 100 has to be found in some
        // stored copy. The pattern matches only an int of 100, not the same number as text.
        if (name is "conflict, take the cloud" or "conflict, keep this device")
            Assert.Contains(everywhere, b => CloudSaveUtils.DeserialiseCloudSave(b, "x")!.ToDictionary()[Studs] is 100);
    }

    [Fact]
    public void A_newer_copy_tells_the_player_in_a_pop_up_that_can_be_closed_and_the_copy_stays()
    {
        PlayHere(100);
        var path = Drop(Machine(700, version: "9.0.0"));
        // No callback is given, so if the chooser came up nobody would answer it and the frame
        // limit would fail the test.
        Sync();
        ui.Host.RunFrames(2);
        Assert.True(Popup.isBeingPresented);
        Assert.Equal("Cloud Save", Popup.titleText!.Text);
        Popup.OnBackPressed();
        ui.Host.RunFrames(2);
        Assert.False(Popup.isBeingPresented);
        Assert.True(File.Exists(path));
        Assert.Equal(100, KeyValueStore.GetInt(Studs));
    }

    [Fact]
    public void The_back_key_keeps_this_device_and_the_sync_ends()
    {
        PlayHere(100);
        Drop(Machine(700));
        Sync(() =>
        {
            // Waits for idle input so that a second Escape is not pressed while the first is still
            // being played.
            if (Chooser.isBeingPresented && ui.Input.IsIdle) ui.Input.Press(Key.Escape);
        });
        Assert.Equal(100, KeyValueStore.GetInt(Studs));
        // A result of -1 means no side was picked, and the sync treats that as keeping this
        // device's save.
        Assert.Equal(-1, Chooser.GetResult());
    }

    [Fact]
    public void The_chooser_shows_studs_level_and_date_and_marks_the_newest()
    {
        PlayHere(1234);
        // Reckoned from the present moment, so the copy is later than the save just made whenever
        // the test is run.
        Drop(Machine(700, timestamp: DateTimeOffset.UtcNow.AddDays(3).ToUnixTimeSeconds()));
        Sync(() =>
        {
            if (!Chooser.isBeingPresented) return;
            var left = Chooser.m_leftChoicePanel!;
            var right = Chooser.m_rightChoicePanel!;
            Assert.Equal("This computer", left.m_choicePopupTitleText!.Text);
            Assert.Equal("Cloud folder", right.m_choicePopupTitleText!.Text);
            // Formatted by the current culture, as the panel does it; in US English 1234 reads
            // 1,234.
            Assert.Equal(1234.ToString("N0", CultureInfo.CurrentCulture), left.m_studsText!.Text);
            Assert.Equal("Level 3", right.m_levelText!.Text);
            Assert.False(left.latestSaveObject!.ActiveSelf);
            Assert.True(right.latestSaveObject!.ActiveSelf);
            Chooser.Choose(left);
        });
    }

    [Fact]
    public void The_chooser_answers_the_mouse_alone()
    {
        PlayHere(100);
        Drop(Machine(700));
        Sync(() =>
        {
            if (!Chooser.isBeingPresented || !ui.Input.IsIdle) return;
            // A swipe that starts and ends on the same point is a plain click in the middle of the
            // cloud's side.
            var rect = Chooser.m_rightChoicePanel!.Owner.GetComponent<RectTransform>()!.GetScreenRect();
            ui.Input.Swipe(rect.Center, rect.Center, 3);
        });
        Assert.Equal(700, KeyValueStore.GetInt(Studs));
    }

    [Fact]
    public void The_chooser_answers_the_keyboard_alone()
    {
        PlayHere(100);
        Drop(Machine(700));
        var stray = new SceneObject("Stray", ui.SafeArea);
        stray.AddComponent<RectTransform>();
        int strayClicks = 0;
        stray.AddComponent<PushButton>().onClickActions.AddListener(() => strayClicks++);
        int presses = 0;
        Sync(() =>
        {
            // Allows two presses in all: the counter is 0 for Down, 1 for Return, and from 2 on
            // the callback does nothing while the sync finishes.
            if (!Chooser.isBeingPresented || !ui.Input.IsIdle || presses > 1) return;
            if (presses == 0)
            {
                // A screen opening underneath takes the focus; the chooser takes it back before a key can reach that screen.
                EventSystem.Current!.SetSelectedObject(stray);
                // Runs frames inside the callback, so the chooser has time to take the focus back
                // before the first key is pressed.
                ui.Host.RunFrames(2);
                Assert.Same(Chooser.m_leftChoicePanel!.Owner, EventSystem.Current.CurrentSelectedObject);
                stray.SetActive(false);
            }
            // Down moves from this device's save to the cloud's; Return takes it.
            ui.Input.Press(presses++ < 1 ? Key.DownArrow : Key.Return);
        });
        Assert.Equal(700, KeyValueStore.GetInt(Studs));
        Assert.Equal(0, strayClicks);
    }

    [Fact]
    public void A_failed_upload_is_not_remembered_as_ours()
    {
        // A file stands where the backend expects a folder, so writes into it fail. Its random
        // name avoids a clash, and any file the pattern finds would serve equally well.
        File.WriteAllText(Path.Combine(TestFolders.Root, "not-a-folder-" + Guid.NewGuid().ToString("N")), "x");
        var blocked = Directory.GetFiles(TestFolders.Root, "not-a-folder-*")[0];
        // Replaces the backend set up by the constructor, so the save below goes to the blocked
        // path.
        CloudSaveUtils.Initialize(new FolderCloudSaveBackend(blocked));
        PlayHere(100);
        Sync();
        // The local save goes through but the hash must stay off the list; otherwise a later sync
        // would take the folder to hold a copy it never received.
        Assert.Equal("", KeyValueStore.GetString(CloudSaveUtils.PLAYERPREFS_KNOWNSAVES));
        Assert.False(CloudSaveUtils.IsKnownCloudSave(LocalBytes()));
    }

    [Fact]
    public void The_list_of_uploads_keeps_the_newest_twenty_and_a_known_hash_moves_to_the_end()
    {
        // Twenty-five saves, numbered 0 to 24, against a limit of twenty: 5 to 24 remain, oldest
        // first, and number 4 is the last one dropped.
        var saves = Enumerable.Range(0, 25).Select(i => Encoding.UTF8.GetBytes("save " + i)).ToList();
        foreach (var save in saves) CloudSaveUtils.RememberCloudSave(save);
        var list = KeyValueStore.GetString(CloudSaveUtils.PLAYERPREFS_KNOWNSAVES).Split(',');
        Assert.Equal(saves.Skip(5).Select(CloudSaveUtils.HashSaveData), list);
        Assert.False(CloudSaveUtils.IsKnownCloudSave(saves[4]));

        // Number 5 is the oldest still listed. Remembering it again must move it to the end
        // without adding a second entry, so the count stays at twenty.
        CloudSaveUtils.RememberCloudSave(saves[5]);
        list = KeyValueStore.GetString(CloudSaveUtils.PLAYERPREFS_KNOWNSAVES).Split(',');
        Assert.Equal(20, list.Length);
        Assert.Equal(CloudSaveUtils.HashSaveData(saves[5]), list[^1]);
    }

    [Fact]
    public void The_device_document_carries_player_keys_and_at_most_twenty_parents_but_no_device_keys()
    {
        KeyValueStore.SetInt(Studs, 5);
        // This key and the quality level belong to the device. If they travelled with the save,
        // another computer would take over this one's folder and graphics setting.
        KeyValueStore.SetString(FolderCloudSave.FolderKey, cloud);
        KeyValueStore.SetInt(Quillmoth.Core.QualityControl.QUALITY_LEVEL_KEY, 1);
        OVPlayerPrefs.Save();
        var local = CloudSaveUtils.LocalDocument!;
        // Adds parents "0" to "24"; the newest twenty are "5" to "24", so "5" and "4" below stand
        // on either side of the cut.
        local.AddParents(Enumerable.Range(0, 25).Select(i => i.ToString(CultureInfo.InvariantCulture)));

        var copy = local.DeserialiseNew(local.Serialise(), "copy");
        Assert.True(copy.HasParent("24"));
        Assert.True(copy.HasParent("5"));
        Assert.False(copy.HasParent("4"));
        Assert.Equal(5, copy.ToDictionary()[Studs]);
        Assert.DoesNotContain(copy.ToDictionary().Keys, k => k.StartsWith("CloudSave_", StringComparison.Ordinal) || k == "QualityLevel");
        // A document read back from its own bytes must show no changed key, or every sync would
        // see a difference where there is none.
        Assert.Empty(CloudSaveUtils.ComputeChangedKeys(local, copy));
    }

    [Fact]
    public void Folder_reads_skip_links_and_oversized_files()
    {
        // Uploads the one file that should be read.
        PlayHere(100);
        // This name lacks the save prefix, so the file is not read for itself. The link made next
        // has a proper name and a valid target, so only its being a link can rule it out.
        var target = Drop(Machine(700), "elsewhere.json");
        File.CreateSymbolicLink(Path.Combine(cloud, "save-20300101T000000-link.json"), target);
        // Sets a length one byte over the limit without writing any data, and closes the file
        // before the folder is read.
        using (var big = File.Create(Path.Combine(cloud, "save-20300101T000000-big.json")))
            big.SetLength(FolderCloudSaveBackend.MaxSaveBytes + 1);
        var read = backend.LoadFromCloud();
        Assert.Single(read);
        Assert.Equal(LocalBytes(), read[0].Data);
    }
}
