/*
 * Checks the shipped audio content rather than the small bank of AudioTestBase. The tests load
 * banks through OVAudioBank and the mixer through AudioMixer, with no host or manager started.
 * Names to look up come from three places: the list in NamedByTheGame, the vehicle profiles, and
 * the text of the main scene's source. The other tests measure the rendered samples and the
 * mixer's faders. The constructor resets the game and starts a new log for each test, so the log
 * checks see only that test's messages.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Game.Tests.Support;
using LaneRacer.Testing;
using Ospreyvale;
using Tinker;

namespace Game.Tests.Audio;

/// <summary>The shipped mixer and sound banks: they load, every clip renders, and every name the game asks for is there.</summary>
[Collection("Engine")]
public class ContentTests
{
    readonly LogCapture log;

    public ContentTests()
    {
        GameReset.ResetAll();
        log = new LogCapture();
    }

    /// <summary>
    /// Only the rendering test walks this list, so a new bank must be added here to have its clips
    /// measured.
    /// </summary>
    static readonly string[] Banks = ["Sounds", "CarSounds", "Voices", "DailyReward", "Music"];

    /// <summary>Groups that the game's code and scenes name.</summary>
    public static TheoryData<string, string> NamedByTheGame()
    {
        // Each row is a bank and a group, and becomes a test case of its own. The voice names are
        // joined from two lists: Female and Jump give FemaleJump, 14 in all.
        var data = new TheoryData<string, string>();
        foreach (var g in new[] { "SeeSaw", "HighScoreBiPlane", "MissionComplete", "MissionCompleteInGame", "Transform", "MissionModuleFlip" })
            data.Add("Sounds", g);
        foreach (var g in new[] { "Slide", "SlideFromJump", "WallBump", "Crash", "Transform", "CarStart", "LaneSwitch", "AirSwitch", "Land", "BigLand" })
            data.Add("CarSounds", g);
        foreach (var gender in new[] { "Female", "Male" })
        foreach (var moment in new[] { "Jump", "Select", "Land", "Crash", "Highlight", "UnlockGasp", "UnlockYeah" })
            data.Add("Voices", gender + moment);
        data.Add("Voices", "CrowdCheering");
        data.Add("DailyReward", "GiftOpen");
        data.Add("Music", "Menu");
        data.Add("Music", "Race");
        return data;
    }

    [Theory]
    [MemberData(nameof(NamedByTheGame))]
    public void Every_group_the_game_names_has_a_clip(string bank, string group)
    {
        // A missing bank, group or clip ends as null here. Just one clip of the group is drawn;
        // the rendering test goes through the others.
        var record = OVAudioBank.LoadBank(bank)?.GetRandomClip(group);
        Assert.NotNull(record?.clip);
    }

    [Fact]
    public void Every_bank_and_group_the_vehicle_profiles_name_exists()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "Content", "Resources", "Vehicles");
        var references = new List<string>();
        foreach (var file in Directory.GetFiles(folder, "*.json"))
        {
            // The JSON parser throws on comments by default, so they are skipped to let profiles
            // contain them.
            using var document = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
            foreach (var key in new[] { "vehicleMusic", "engineSound" })
            {
                // A profile may leave a key out or empty, and it is then passed over.
                if (document.RootElement.TryGetProperty(key, out var value) && value.GetString() is { Length: > 0 } text) references.Add(text);
            }
        }
        // Without this, renamed keys would leave nothing to check and the test would pass.
        Assert.NotEmpty(references);
        foreach (var reference in references)
        {
            // A reference has the form bank/group, such as Music/Race. One without a slash fails
            // the test on parts[1].
            var parts = reference.Split('/');
            Assert.True(OVAudioBank.LoadBank(parts[0])?.GetRandomClip(parts[1])?.clip != null, reference + " is in the banks");
        }
    }

    [Fact]
    public void Every_shipped_clip_renders_audible_and_within_full_scale()
    {
        foreach (var name in Banks)
        {
            var bank = OVAudioBank.LoadBank(name);
            Assert.NotNull(bank);
            Assert.NotEmpty(bank.groups);
            foreach (var group in bank.groups)
            {
                Assert.NotEmpty(group.clips);
                foreach (var record in group.clips)
                {
                    var clip = record.clip!;
                    // One float per channel per frame.
                    var samples = new float[clip.Frames * clip.Channels];
                    Assert.True(clip.GetData(samples, 0));
                    float peak = samples.Max(MathF.Abs);
                    // The lower bound catches clips that are silent or nearly so, the upper one
                    // those that would clip.
                    Assert.InRange(peak, 0.1f, 1f);
                    Assert.InRange(record.volume, 0.05f, 1f);
                }
            }
        }
        // A tune with an unknown note still gets a clip, so the checks above can miss it; the
        // logged error does not escape here.
        Assert.Empty(log.Of(LogKind.Error));
        Assert.Empty(log.Of(LogKind.Warning));
    }

    [Fact]
    public void Looping_engine_sounds_and_tunes_meet_themselves_without_a_jump()
    {
        foreach (var (bank, group) in new[] { ("Sounds", "CarEngine"), ("Sounds", "JetEngine"), ("Sounds", "TruckEngine"), ("Music", "Menu"), ("Music", "Race") })
        {
            var clip = OVAudioBank.LoadBank(bank)!.GetRandomClip(group)!.clip!;
            var samples = new float[clip.Frames * clip.Channels];
            clip.GetData(samples, 0);
            int c = clip.Channels;
            // Compares the first channel of the first and last frames, which follow each other
            // when the clip loops. With two channels, samples[^2] is the last frame's first
            // channel.
            float seam = MathF.Abs(samples[0] - samples[^c]);
            // Despite its name, this ends up as the largest step between neighbouring frames, not
            // an average. If it is 0.05, a seam of 0.04 passes and one of 0.2 fails.
            float typicalStep = 0f;
            for (int i = c; i < samples.Length; i += c) typicalStep = MathF.Max(typicalStep, MathF.Abs(samples[i] - samples[i - c]));
            Assert.True(seam <= typicalStep, $"{bank}/{group}: the loop seam jumps {seam}, more than any step inside ({typicalStep})");
        }
    }

    [Fact]
    public void The_mixer_has_the_music_and_effects_groups_with_their_exposed_faders()
    {
        var mixer = AudioMixer.Load(OVAudioManager.MixerResource)!;
        Assert.Single(mixer.FindMatchingGroups("Music"));
        Assert.Single(mixer.FindMatchingGroups("SoundEffects"));
        // SetFloat must return true, which shows that the mixer knows the parameter by this name.
        Assert.True(mixer.SetFloat(OVAudioManager.MusicVolumeParameter, -80f));
        Assert.True(mixer.SetFloat(OVAudioManager.SoundEffectsVolumeParameter, -80f));
        // Plain decibel conversion would turn -80 into 0.0001. The test wants exactly 0, so the
        // bottom of the fader has to mean silence.
        Assert.Equal(0f, mixer.FindMatchingGroups("Music")[0].Gain);
    }

    [Fact]
    public void The_scene_asks_for_music_that_is_in_the_banks()
    {
        var source = File.ReadAllText(FindRepoFile("src/Game/Scenes/MainScene.cs"));
        // Matches the source text, so it depends on how the scene spells the assignment, and on
        // names made of letters only.
        var items = Regex.Matches(source, "Music = new (?:Ospreyvale\\.)?OVAudioItem\\(\"([A-Za-z]+)\", \"([A-Za-z]+)\"\\)")
            .Select(m => (Bank: m.Groups[1].Value, Group: m.Groups[2].Value)).ToList();
        // Fails if a line is rewritten so that the pattern no longer finds it. Adding or removing
        // scene music means changing this count.
        Assert.Equal(2, items.Count);
        foreach (var (bank, group) in items)
            Assert.True(OVAudioBank.LoadBank(bank)?.GetRandomClip(group)?.clip != null, bank + "/" + group + " is in the banks");
    }

    static string FindRepoFile(string relative)
    {
        // Climbs from the test's output folder towards the drive root until the relative path
        // exists, so the tests must run from inside the source tree.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, relative);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException(relative);
    }
}
