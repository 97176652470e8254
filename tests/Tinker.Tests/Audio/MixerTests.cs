/*
 * Checks mixer groups: how their volumes combine, how exposed parameters change them, how they are
 * found and how a mixer is loaded from JSON. Most tests start from Build, which makes a small tree
 * of groups, and then change volumes by exposed name. The gain test also plays a constant clip
 * through a group and reads the mixed samples, so the computed gain and the audible one are
 * compared with the same number.
 */
namespace Tinker.Tests.Audio;

[Collection("Engine")]
public class MixerTests : AudioFixture
{
    /// <summary>
    /// Music and SoundEffects are siblings under Master, all at 0 dB. The last argument of AddGroup
    /// is the name that SetFloat and GetFloat use, which differs from the group's own name.
    /// </summary>
    static (AudioMixer Mixer, AudioMixerGroup Music, AudioMixerGroup Effects) Build()
    {
        var mixer = new AudioMixer("test");
        var master = mixer.AddGroup("Master", null, 0f, "Master Volume");
        var music = mixer.AddGroup("Music", master, 0f, "Music Volume");
        var effects = mixer.AddGroup("SoundEffects", master, 0f, "Sound Effects Volume");
        return (mixer, music, effects);
    }

    /// <summary>
    /// Gain is 10 to the power of dB / 20, so -6.0206 dB halves the signal. Decibels add up along
    /// the path while gains multiply: 0.5 * 0.5 = 0.25. From -80 dB down the gain is exactly zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(-6.0206f, 0f, 0.5f)]
    [InlineData(-6.0206f, -6.0206f, 0.25f)]
    [InlineData(6.0206f, 0f, 2f)]
    [InlineData(-20f, 0f, 0.1f)]
    [InlineData(-80f, 0f, 0f)]
    [InlineData(-200f, 0f, 0f)]
    public void A_group_is_heard_at_the_product_of_its_faders_and_its_parents(float musicDb, float masterDb, float gain)
    {
        var (mixer, music, _) = Build();
        Assert.True(mixer.SetFloat("Music Volume", musicDb));
        Assert.True(mixer.SetFloat("Master Volume", masterDb));
        var s = Source(Constant(0.25f));
        s.OutputAudioMixerGroup = music;
        s.Play();

        Assert.Equal(Math.Min(1f, 0.25f * gain), Left(Mix(16), 8), 4);
        Assert.Equal(gain, music.Gain, 4);
    }

    [Fact]
    public void Exposed_parameters_read_back_and_clear_to_the_authored_value()
    {
        var (mixer, _, effects) = Build();
        Assert.True(mixer.SetFloat("Sound Effects Volume", -12f));
        Assert.True(mixer.GetFloat("Sound Effects Volume", out var value));
        Assert.Equal(-12f, value);
        Assert.Equal(-12f, effects.VolumeDb);

        // Clearing drops the -12 and brings back the 0 dB given to AddGroup.
        Assert.True(mixer.ClearFloat("Sound Effects Volume"));
        Assert.Equal(0f, effects.VolumeDb);

        Assert.False(mixer.SetFloat("Nope", 0f));
        Assert.False(mixer.GetFloat("Nope", out _));
    }

    [Fact]
    public void Groups_are_found_by_name_or_by_the_tail_of_their_path()
    {
        var (mixer, music, effects) = Build();
        var stingers = mixer.AddGroup("Stingers", music);
        // Stingers has Music in its path but is not returned, because the search text must match
        // the end of the path in whole names. For the same reason "usic" finds nothing.
        Assert.Equal([music], mixer.FindMatchingGroups("Music"));
        Assert.Equal([effects], mixer.FindMatchingGroups("Master/SoundEffects"));
        Assert.Equal("Master/Music/Stingers", stingers.Path);
        Assert.Empty(mixer.FindMatchingGroups("usic"));
    }

    [Fact]
    public void A_mixer_loads_from_the_resource_store_and_a_bad_parent_is_logged()
    {
        var folder = Directory.CreateTempSubdirectory("tinker-mixer-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "Resources"));
            File.WriteAllText(Path.Combine(folder, "Resources", "Mix.json"), """
                { "groups": [
                  { "name": "Master" },
                  { "name": "Music", "parent": "Master", "volume": -3, "exposed": "Music Volume" },
                  { "name": "Lost", "parent": "Nowhere" } ] }
                """);
            // Has to be set before Load, which looks for the name in the Resources folder below it
            // and adds the .json ending.
            AppInfo.ContentPath = folder;
            var errors = new List<string>();
            Log.MessageReceived += (m, _, k) => { if (k == LogKind.Error) errors.Add(m); };

            var mixer = AudioMixer.Load("Mix");

            Assert.NotNull(mixer);
            // The group with the unknown parent is kept as a root, so its path is just its name.
            Assert.Equal(["Master", "Master/Music", "Lost"], mixer.Groups.Select(g => g.Path));
            Assert.True(mixer.GetFloat("Music Volume", out var db));
            Assert.Equal(-3f, db);
            Assert.Contains(errors, e => e.Contains("Nowhere"));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
