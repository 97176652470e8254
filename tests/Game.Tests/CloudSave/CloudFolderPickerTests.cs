/*
 * Takes the cloud folder setting through the game's own screens: settings, the parental gate, then
 * the folder picker, answered by mouse, by keyboard or by digits handed straight to the gate. Tree
 * makes folders on disk, Hub starts a game with a folder already stored, and OpenGate stops at the
 * unanswered gate, from where each test goes on. Outcomes are read from the stored key, the static
 * CloudSaveUtils.Backend and the files in the folder. The closing theory needs no game and puts
 * paths directly to CloudFolderBrowser.Refusal.
 */
using Game.Tests.Hub;
using Game.Tests.Support;
using Tinker;
using ZQV;

namespace Game.Tests.CloudSave;

[Collection("Engine")]
public class CloudFolderPickerTests
{
    /// <summary>A folder tree to browse: two plain folders, a hidden one and a link, none of which the game owns.</summary>
    static string Tree()
    {
        var root = TestFolders.New("cloud-tree");
        // Beech is made before Ash, so the order Ash, Beech that the tests expect is not the order
        // of creation.
        Directory.CreateDirectory(Path.Combine(root, "Beech"));
        Directory.CreateDirectory(Path.Combine(root, "Ash", "Twig"));
        Directory.CreateDirectory(Path.Combine(root, ".hidden"));
        // Points at a folder that is itself offered, so only its being a link can keep it off the
        // list.
        Directory.CreateSymbolicLink(Path.Combine(root, "Link"), Path.Combine(root, "Beech"));
        return root;
    }

    /// <summary>A returning player whose cloud folder is <paramref name="folder"/>, on the hub.</summary>
    static HubGame Hub(Func<string> folder)
    {
        // The folder comes as a function so that it can be worked out inside this setup step, as
        // the test with a folder in the game's own data path does.
        var game = new HubGame(() =>
        {
            HubGame.Returning();
            KeyValueStore.SetString(FolderCloudSave.FolderKey, folder());
        });
        game.Press(Key.Return);
        Assert.IsType<CharacterPanel>(game.Top);
        return game;
    }

    /// <summary>
    /// Returns with the gate up and unanswered. The last assert matters to all callers: the picker
    /// they see later was opened by answering the gate, not by the settings button.
    /// </summary>
    static AgeGateLogic OpenGate(HubGame game)
    {
        game.Click(game.Find(game.HubPanel, "SubPanel/SettingsButton"));
        var settings = Assert.IsType<SettingsPanel>(game.Top);
        game.Click(settings.cloudFolderButton!);
        var gate = AgeGateController.Instance!.Logic!;
        Assert.True(gate.Owner.ActiveInHierarchy, "the parental gate comes first");
        Assert.False(PanelIsUp<CloudFolderPanel>(game));
        return gate;
    }

    /// <summary>
    /// Looks the panel up whether or not it is on top, which a check of game.Top could not do for a
    /// panel hidden under another.
    /// </summary>
    static bool PanelIsUp<T>(HubGame game) where T : Ospreyvale.Panel => game.Panels.GetPanel<T>()!.Owner.ActiveInHierarchy;

    /// <summary>
    /// The index is taken after the filter, so names and rows pair up only while the active entries
    /// come first in the list.
    /// </summary>
    static string[] Shown(CloudFolderPanel picker) =>
        picker.entries.Where(e => e.Owner.ActiveSelf).Select((_, i) => picker.entryNames[i].Text).ToArray();

    [Fact]
    public void With_the_mouse_a_grown_up_walks_the_folders_chooses_one_and_it_is_used_at_once_and_kept_then_turns_it_off()
    {
        var tree = Tree();
        using var game = Hub(() => tree);
        var gate = OpenGate(game);
        // Types 1980 on the on-screen keypad, one click for each digit.
        foreach (var key in new[] { "Key1", "Key9", "Key8", "Key0" })
            game.Click(gate.Transform.Find("AgeGateUI/Landscape/Keypad/" + key)!.Owner, 0.1f);
        // Gives the gate time to close and the picker to come up before the top panel is read.
        game.Seconds(0.3f);
        var picker = Assert.IsType<CloudFolderPanel>(game.Top);
        Assert.Equal(tree, picker.Browser!.Current);
        // Hidden folders and links are not offered.
        var shown = Shown(picker);
        Assert.Equal(["Ash", "Beech"], shown.Take(2));
        Assert.DoesNotContain(".hidden", shown);
        Assert.DoesNotContain("Link", shown);

        // Rows are refilled at each step: row 0 is Ash here, Twig once inside Ash, and Ash again
        // after going up, when row 1 is Beech.
        game.Click(picker.entries[0].Owner);
        Assert.Equal(Path.Combine(tree, "Ash"), picker.Browser.Current);
        Assert.Equal(["Twig"], Shown(picker));
        game.Click(picker.upButton!);
        Assert.Equal(tree, picker.Browser.Current);
        game.Click(picker.entries[1].Owner);
        Assert.Equal(Path.Combine(tree, "Beech"), picker.Browser.Current);
        // The longer wait lets the sync started by the choice finish, since the files in the
        // folder are counted below.
        game.Click(picker.chooseButton!, 1.5f);

        var beech = Path.Combine(tree, "Beech");
        // The stored key, the live backend, the chosen folder and the text on screen must all
        // agree, or the choice would hold only until a restart or only after one.
        Assert.Equal(beech, KeyValueStore.GetString(FolderCloudSave.FolderKey, ""));
        Assert.Equal(beech, Assert.IsType<FolderCloudSaveBackend>(CloudSaveUtils.Backend).Folder);
        Assert.Equal(beech, FolderCloudSave.ChosenFolder());
        Assert.Contains(beech, picker.statusText!.Text);
        // The sync ran straight away: this computer's save is in the new folder.
        Assert.Single(Directory.GetFiles(beech, FolderCloudSaveBackend.FilePrefix + "*"));

        // Turning the cloud off has to clear both the running backend and the stored choice; the
        // picker itself stays open until Close is clicked.
        game.Click(game.Find(picker, "Card/Content/Buttons/Off"));
        Assert.Null(CloudSaveUtils.Backend);
        Assert.Null(FolderCloudSave.ChosenFolder());
        Assert.Equal(Localisation.Translate(CloudFolderPanel.OffTerm), picker.statusText.Text);
        game.Click(game.Find(picker, "Card/Content/Buttons/Close"));
        Assert.IsType<SettingsPanel>(game.Top);
        game.AssertNoErrors();
    }

    [Fact]
    public void With_the_keyboard_alone_the_year_is_typed_a_folder_entered_and_chosen_and_escape_goes_back()
    {
        var tree = Tree();
        using var game = Hub(() => tree);
        var gate = OpenGate(game);
        // Types 2001 on the number keys, with the mouse left out of it.
        foreach (var key in new[] { Key.Alpha2, Key.Alpha0, Key.Alpha0, Key.Alpha1 })
            game.Press(key, 0.05f);
        game.Seconds(0.3f);
        var picker = Assert.IsType<CloudFolderPanel>(game.Top);
        Assert.False(gate.Owner.ActiveInHierarchy);

        // The first folder has the focus; Return goes in, and with no folders inside the focus is on "use this".
        game.Press(Key.DownArrow);
        game.Press(Key.UpArrow);
        Assert.Same(picker.entries[0].Owner, EventSystem.Current!.CurrentSelectedObject);
        game.Press(Key.Return);
        Assert.Equal(Path.Combine(tree, "Ash"), picker.Browser!.Current);
        // Inside Ash the focus falls on its one row, Twig, so the same key goes a level deeper.
        // Twig has no folders, which is the case where the focus moves to the choose button.
        game.Press(Key.Return);
        Assert.Equal(Path.Combine(tree, "Ash", "Twig"), picker.Browser.Current);
        Assert.Same(picker.chooseButton, EventSystem.Current.CurrentSelectedObject);
        game.Press(Key.Return, 1f);
        Assert.Equal(Path.Combine(tree, "Ash", "Twig"), KeyValueStore.GetString(FolderCloudSave.FolderKey, ""));

        game.Press(Key.Escape);
        Assert.IsType<SettingsPanel>(game.Top);
        game.AssertNoErrors();
    }

    [Fact]
    public void A_folder_holding_another_computer_s_save_brings_the_chooser_up_over_the_picker()
    {
        var tree = Tree();
        var other = Path.Combine(tree, "Ash");
        // The save has no parents and its own studs, so neither it nor this computer's save
        // descends from the other and the player has to be asked.
        File.WriteAllText(Path.Combine(other, "save-20300101T000000-other.json"),
            "{\"strings\":{\"OV_LastSavedVersion\":\"1.0.0\",\"OV_ShardCodeVersion\":\"1.6\"},\"ints\":{\"TotalStuds\":777}," +
            "\"floats\":{},\"timestamp\":1800000000,\"parents\":[]}");
        using var game = Hub(() => tree);
        var gate = OpenGate(game);
        // Subtracting '0' turns a digit character into its number, so '8' gives 8. The gate is fed
        // directly because its keys are tested elsewhere in this class.
        foreach (char digit in "1980") gate.AddNumber(digit - '0');
        game.Seconds(0.3f);
        var picker = Assert.IsType<CloudFolderPanel>(game.Top);
        game.Click(picker.entries[0].Owner);
        // Choosing starts a sync, and that sync finds the other save and brings the chooser up.
        game.Click(picker.chooseButton!, 1f);

        var chooser = Assert.IsType<AACloudSavePopupPanel>(game.Top);
        // Drawn after the picker, so it is the one on screen and under the pointer.
        Assert.True(chooser.Transform.GetSiblingIndex() > picker.Transform.GetSiblingIndex());
        // The left side is this computer's save. Once it is picked the chooser must close, uncover
        // the picker and let the sync end.
        game.Click(chooser.m_leftChoicePanel!.Owner, 1f);
        Assert.False(chooser.Owner.ActiveInHierarchy);
        Assert.IsType<CloudFolderPanel>(game.Top);
        Assert.False(CloudSaveUtils.IsSyncing);
    }

    [Fact]
    public void A_folder_inside_the_game_s_own_data_is_refused_with_the_reason_and_nothing_changes()
    {
        string? inside = null;
        using var game = Hub(() =>
        {
            // Kept in the outer variable as well, because the asserts after the start need the
            // same path.
            inside = Path.Combine(AppInfo.PersistentDataPath, "Mine");
            Directory.CreateDirectory(inside);
            return inside;
        });
        // Not even the flag or the configuration can put the cloud there.
        Assert.Null(CloudSaveUtils.Backend);
        var gate = OpenGate(game);
        foreach (char digit in "1975") gate.AddNumber(digit - '0');
        game.Seconds(0.3f);
        var picker = Assert.IsType<CloudFolderPanel>(game.Top);
        Assert.Equal(inside, picker.Browser!.Current);

        // The picker may open on a refused folder and show it; the refusal comes when it is
        // chosen, and no save may have been written by then.
        game.Click(picker.chooseButton!);
        Assert.Equal(Localisation.Translate(CloudFolderBrowser.InsideDataTerm), picker.statusText!.Text);
        Assert.Null(CloudSaveUtils.Backend);
        Assert.Empty(Directory.GetFiles(inside!));
    }

    [Fact]
    public void A_wrong_year_keeps_the_picker_shut()
    {
        var tree = Tree();
        using var game = Hub(() => tree);
        var gate = OpenGate(game);
        // The years 1975, 1980 and 2001 open the gate in the other tests; 2024 must not.
        foreach (char digit in "2024") gate.AddNumber(digit - '0');
        game.Seconds(0.3f);
        Assert.False(PanelIsUp<CloudFolderPanel>(game));
        Assert.True(gate.Owner.ActiveInHierarchy);
    }

    /// <summary>
    /// Each row holds a label, a function from the tree and the data folder to the path to try, and
    /// the expected refusal, null when the folder is accepted. Functions are used because both
    /// folders are made afresh for each case. The prefix row guards the containment check: for data
    /// at /x/data, the path /x/data-cloud starts with the same text yet lies outside it. The last
    /// row relies on Linux, where files cannot be created in /proc.
    /// </summary>
    public static TheoryData<string, Func<string, string, string>, string?> Choices => new()
    {
        { "a plain folder", (tree, _) => Path.Combine(tree, "Beech"), null },
        { "a link to a folder", (tree, _) => Path.Combine(tree, "Link"), CloudFolderBrowser.NotAFolderTerm },
        { "a file", (tree, _) => Note(Path.Combine(tree, "note.txt")), CloudFolderBrowser.NotAFolderTerm },
        { "a folder that is not there", (tree, _) => Path.Combine(tree, "Gone"), CloudFolderBrowser.NotAFolderTerm },
        { "the data folder", (_, data) => data, CloudFolderBrowser.InsideDataTerm },
        { "a folder in the data folder", (_, data) => Directory.CreateDirectory(Path.Combine(data, "Deep", "er")).FullName, CloudFolderBrowser.InsideDataTerm },
        { "a folder beside the data folder with its name as a prefix", (_, data) => Directory.CreateDirectory(data + "-cloud").FullName, null },
        { "a folder nobody may write to", (_, _) => "/proc", CloudFolderBrowser.NotWritableTerm },
    };

    /// <summary>
    /// Hands the path back so that a row can make the file and name it in one expression.
    /// </summary>
    static string Note(string path)
    {
        File.WriteAllText(path, "not a folder");
        return path;
    }

    [Theory]
    [MemberData(nameof(Choices))]
    public void Only_a_plain_writable_folder_outside_the_data_folder_is_taken(string what, Func<string, string, string> pick, string? refusal)
    {
        var tree = Tree();
        var data = TestFolders.New("cloud-data");
        var folder = pick(tree, data);
        // The label goes in as the message, so a failure names its case.
        Assert.True(refusal == CloudFolderBrowser.Refusal(folder, data), what);
        // The check leaves nothing behind.
        if (Directory.Exists(folder) && refusal == null) Assert.Empty(Directory.GetFileSystemEntries(folder));
        // This folder sits beside the data folder and not in it, so it is removed by name. The
        // line runs for every case, though only one row makes the folder.
        TestFolders.Delete(data + "-cloud");
    }
}
