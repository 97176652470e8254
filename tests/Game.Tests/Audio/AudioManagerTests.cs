/*
 * Drives OVAudioManager through its static calls and checks the sources, volumes, cached banks and
 * log lines that result. xunit builds a new instance for each test, so the AudioTestBase
 * constructor first resets the game, writes the small test bank to a temporary folder and calls
 * Init. Playback moves on only as the headless host runs frames, so a test that needs a sound to
 * end or a delay to pass calls RunFor. The expected numbers rest on that bank: Beep lasts 0.5 s
 * and has a clip volume of 0.5.
 */
using Ospreyvale;
using Tinker;

namespace Game.Tests.Audio;

/// <summary>
/// xunit runs the classes of one collection one after another. These tests need that, because the
/// manager, Clock and Input they change are static.
/// </summary>
[Collection("Engine")]
public class AudioManagerTests : AudioTestBase
{
    [Fact]
    public void Init_makes_one_persistent_manager_with_two_music_channels_on_the_music_group()
    {
        var manager = OVAudioManager.Instance!;
        Assert.Equal("OVAudioManager", manager.Owner.Name);
        Assert.True(manager.Owner.IsPersistent);
        Assert.True(log.Contains("OVAudioManager created"));
        Assert.Equal("Master/Music", Channel1.OutputAudioMixerGroup!.Path);
        Assert.Equal("Master/Music", Channel2.OutputAudioMixerGroup!.Path);
        Assert.Same(Channel1, OVAudioManager.CurrentMusicSource);

        // The base constructor has already called Init, so this is a second call. It must add
        // neither a manager nor another creation message.
        OVAudioManager.Init();
        Assert.Single(Scenes.FindAll<OVAudioManager>(true));
        Assert.Single(log.Messages, m => m.Contains("OVAudioManager created"));
    }

    [Fact]
    public void A_group_plays_at_the_callers_volume_times_the_clips_own_on_the_effects_group()
    {
        var source = OVAudioManager.Play("Beep", Bank, volume: 0.6f)!;
        Assert.NotNull(source);
        Assert.True(source.IsPlaying);
        // The caller's 0.6 times Beep's own 0.5 gives 0.3.
        Assert.Equal(0.3f, source.Volume, 5);
        Assert.Equal("Master/SoundEffects", source.OutputAudioMixerGroup!.Path);
        Assert.Equal(0f, source.SpatialBlend);
        Assert.Equal("AudioSource", source.Owner.Name);
        Assert.Same(OVAudioManager.Instance!.Transform, source.Transform.Parent);
    }

    [Fact]
    public void Each_play_picks_a_random_clip_of_the_group_and_a_twin_group_name_uses_the_first()
    {
        var picked = new HashSet<string>();
        // If the three clips are equally likely, the chance that one never turns up in 60 draws is
        // about 3 × (2/3)^60, far below one in a billion, so the random choice does not make this
        // test flaky.
        for (int i = 0; i < 60; i++)
        {
            picked.Add(OVAudioManager.Play("Trio", Bank)!.Clip!.Name);
            OVAudioManager.StopSounds();
        }
        Assert.Equal(["One", "Three", "Two"], picked.Order());

        // The bank holds two groups named Twin, with the clips First and Second. An even choice
        // between them would give First ten times in a row only once in 1024 runs.
        for (int i = 0; i < 10; i++) Assert.Equal("First", OVAudioManager.Play("Twin", Bank)!.Clip!.Name);
    }

    [Fact]
    public void A_missing_bank_is_logged_on_every_play_until_it_is_forgotten_and_then_loaded_when_it_exists()
    {
        Assert.Null(OVAudioManager.Play("Beep", "Nope"));
        Assert.Null(OVAudioManager.Play("Beep", "Nope"));
        Assert.Equal(2, log.Of(LogKind.Error).Count(m => m.Contains("AudioBank Nope does not exists")));
        // The failed load is remembered too: the bank counts as cached although it has no file.
        Assert.True(OVAudioManager.IsBankCached("Nope"));

        WriteResource("Nope", File.ReadAllText(Path.Combine(content, "Resources", Bank + ".json")));
        // The file exists now, yet the remembered miss still wins. Only UnloadBank clears it, so
        // the play after that reads the file.
        Assert.Null(OVAudioManager.Play("Beep", "Nope"));
        OVAudioManager.UnloadBank("Nope");
        Assert.False(OVAudioManager.IsBankCached("Nope"));
        Assert.NotNull(OVAudioManager.Play("Beep", "Nope"));
    }

    [Fact]
    public void Banks_read_ahead_off_the_main_thread_play_without_reading_their_file_and_a_missing_one_is_logged_at_its_play()
    {
        // Bank is named twice on purpose; a repeated name must do no harm.
        OVAudioManager.LoadBanksAhead(Bank, "Nope", Bank);
        // The reading happens on another thread, so the test polls for up to 10 seconds. The
        // missing bank must also come to count as read ahead, without an error at this stage.
        Assert.True(SpinWait.SpinUntil(() => OVAudioManager.IsBankReadAhead(Bank) && OVAudioManager.IsBankReadAhead("Nope"), 10_000));
        Assert.False(OVAudioManager.IsBankCached(Bank));
        // With the file gone, the play below can succeed only from what was read ahead. It also
        // moves the bank from the read-ahead state to the cached one.
        File.Delete(Path.Combine(content, "Resources", Bank + ".json"));

        Assert.NotNull(OVAudioManager.Play("Beep", Bank));
        Assert.True(OVAudioManager.IsBankCached(Bank));
        Assert.False(OVAudioManager.IsBankReadAhead(Bank));
        Assert.Null(OVAudioManager.Play("Beep", "Nope"));
        Assert.Single(log.Of(LogKind.Error), m => m.Contains("AudioBank Nope does not exists"));
    }

    /// <summary>
    /// Ghost is not in the bank at all, while Empty is there with no clips. Both must give the same
    /// message.
    /// </summary>
    [Theory]
    [InlineData("Ghost")]
    [InlineData("Empty")]
    public void A_missing_or_empty_group_is_logged_and_plays_nothing(string group)
    {
        Assert.Null(OVAudioManager.Play(group, Bank));
        Assert.Contains(log.Of(LogKind.Error), m => m.Contains(group + " does not exist in " + Bank));
        // A delayed play looks the group up at once and returns null, rather than a routine that
        // fails later.
        Assert.Null(OVAudioManager.PlayDelayed(group, Bank, 0.1f));
    }

    [Theory]
    [InlineData("", Bank)]
    [InlineData("Beep", "")]
    public void Empty_names_play_nothing_and_log_nothing(string clip, string bank)
    {
        // Counts entries of every kind, so even an information line would fail the test.
        // OVAudioItem takes the bank first, whereas Play takes the clip first.
        int before = log.Entries.Count;
        Assert.Null(OVAudioManager.Play(clip, bank));
        Assert.Null(new OVAudioItem(bank, clip).Play());
        Assert.False(new OVAudioItem(bank, clip).HasAudio());
        Assert.Equal(before, log.Entries.Count);
    }

    [Fact]
    public void Bad_clip_definitions_are_logged_when_the_bank_loads_and_then_refused_quietly()
    {
        // This play only asks for Undefined, but it loads the whole bank, so the errors of OffKey
        // and Endless are logged here as well.
        Assert.Null(OVAudioManager.Play("Undefined", Bank));
        Assert.Contains(log.Of(LogKind.Error), m => m.Contains("Nothing") && m.Contains("no synth, music or wav"));
        Assert.Contains(log.Of(LogKind.Error), m => m.Contains("OffKey") && m.Contains("'Z9'"));
        Assert.Contains(log.Of(LogKind.Error), m => m.Contains("the clip Endless could not be rendered"));
        int errors = log.Of(LogKind.Error).Count();
        Assert.Null(OVAudioManager.Play("Undefined", Bank));
        Assert.Null(OVAudioManager.Play("Endless", Bank));
        // An unknown note costs only an error at load: the tune still plays, unlike the two clips
        // that have nothing rendered.
        Assert.NotNull(OVAudioManager.Play("OffKey", Bank));
        Assert.Equal(errors, log.Of(LogKind.Error).Count());
    }

    /// <summary>
    /// Beep lasts 0.5 s, so in every row the first play is still sounding at the second one. Only
    /// the gap decides: 0.1 s after a play is inside a gap of 0.2 and refused, 0.25 s is past it,
    /// and a zero or negative gap refuses nothing.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0.1f, true)]
    [InlineData(0f, 0f, true)]
    [InlineData(0.2f, 0.1f, false)]
    [InlineData(0.2f, 0.25f, true)]
    public void The_repeat_gap_refuses_the_same_clip_too_soon_after_its_last_play(float gap, float after, bool playsAgain)
    {
        Assert.NotNull(OVAudioManager.Play("Beep", Bank, minDoubleUpTime: gap));
        if (after > 0f) RunFor(after);
        Assert.Equal(playsAgain, OVAudioManager.Play("Beep", Bank, minDoubleUpTime: gap) != null);
    }

    [Fact]
    public void A_free_source_is_reused_and_the_pool_grows_only_to_the_most_sounds_at_once()
    {
        var first = OVAudioManager.Play("Beep", Bank)!;
        var second = OVAudioManager.Play("Beep", Bank)!;
        var third = OVAudioManager.Play("Beep", Bank)!;
        Assert.Equal(3, new[] { first, second, third }.Distinct().Count());

        // 0.6 s outlasts Beep's 0.5 s, so all three sources are free and are handed out again in
        // the order they were made.
        RunFor(0.6f);
        Assert.False(first.IsPlaying);
        Assert.Same(first, OVAudioManager.Play("Trio", Bank));
        Assert.Same(second, OVAudioManager.Play("Trio", Bank));
        Assert.Equal(3, OVAudioManager.PooledSources.Count);
    }

    [Fact]
    public void A_fade_left_on_a_source_by_its_last_sound_does_not_reach_the_next_one()
    {
        var first = OVAudioManager.Play("Beep", Bank, volume: 1f)!;
        OVAudioManager.PauseSounds();
        OVAudioManager.ResumeSounds(1f); // fading back up to 0.5 over a second
        first.Stop();

        var next = OVAudioManager.Play("Beep", Bank, volume: 0.2f)!;
        Assert.Same(first, next);
        // A fade still running towards 0.5 would have moved the volume by now. The new sound must
        // stay at 0.2 × 0.5 = 0.1.
        RunFor(0.3f);
        Assert.Equal(0.1f, next.Volume, 4);
    }

    [Fact]
    public void A_3D_play_sits_at_its_world_position_fully_spatial()
    {
        var at = new System.Numerics.Vector3(3f, 1f, 40f);
        var source = OVAudioManager.Play3D("Beep", Bank, at, maxDistance: 120f)!;
        Assert.Equal(at, source.Transform.Position);
        Assert.Equal(1f, source.SpatialBlend);
        Assert.Equal(120f, source.MaxDistance);

        // Taken again for a 2D sound, it comes back to the manager.
        OVAudioManager.StopSounds();
        var again = OVAudioManager.Play("Beep", Bank)!;
        Assert.Same(source, again);
        Assert.Equal(0f, again.SpatialBlend);
        Assert.Equal(System.Numerics.Vector3.Zero, again.Transform.LocalPosition);
    }

    [Fact]
    public void A_delayed_sound_waits_in_real_time_through_a_pause_and_checks_the_repeat_gap_when_it_starts()
    {
        // Stops scaled time, so the 0.5 s delay can only run out on the real clock: not yet at 0.4
        // s, but by 0.6 s.
        Clock.Scale = 0f;
        var routine = OVAudioManager.PlayDelayed("Beep", Bank, 0.5f, minDoubleUpTime: 1f);
        Assert.NotNull(routine);
        RunFor(0.4f);
        Assert.DoesNotContain(OVAudioManager.PooledSources, s => s.IsPlaying);
        RunFor(0.2f);
        Assert.Contains(OVAudioManager.PooledSources, s => s.IsPlaying);

        // Scheduled inside the gap of the play that just started: refused when its time comes.
        OVAudioManager.PlayDelayed("Beep", Bank, 0.1f, minDoubleUpTime: 1f);
        // The refused sound comes due about 0.2 s after the first one started, inside its gap of 1
        // s. The first Beep is still sounding, so it is the single source playing.
        RunFor(0.2f);
        Assert.Single(OVAudioManager.PooledSources, s => s.IsPlaying);
    }

    [Fact]
    public void Unloading_a_bank_lets_its_clips_go_and_the_next_play_brings_them_back()
    {
        var clip = OVAudioManager.Play("Beep", Bank)!.Clip!;
        // Lets Beep end first, so the bank is unloaded while no source is playing its clip.
        RunFor(0.6f);
        OVAudioManager.UnloadBank(Bank);
        Assert.False(clip.IsLoaded);

        var source = OVAudioManager.Play("Beep", Bank)!;
        Assert.True(source.IsPlaying);
        Assert.True(source.Clip!.IsLoaded);
    }

    [Fact]
    public void Losing_focus_pauses_everything_at_once_and_regaining_it_resumes_at_the_old_volumes()
    {
        var focus = new FocusSource();
        Input.Source = focus;
        // ClipOf returns the bare clip, so SongA's bank volume of 0.8 plays no part and the music
        // stays at 0.7.
        OVAudioManager.PlayMusic(ClipOf("SongA"), 0f, 0.7f);
        RunFor(0.1f);
        var effect = OVAudioManager.Play("Beep", Bank, volume: 0.8f)!;
        RunFor(0.05f);
        float musicTime = OVAudioManager.CurrentMusicSource!.Time;

        focus.Focused = false;
        RunFor(0.1f);
        Assert.False(effect.IsPlaying);
        Assert.False(OVAudioManager.CurrentMusicSource!.IsPlaying);
        // A paused sound's source is not handed to a new sound.
        Assert.NotSame(effect, OVAudioManager.Play("Trio", Bank));
        // Far longer than Beep's remaining time, so the effect can resume below only if its
        // position was held. The music's position must also match the one noted before focus was
        // lost.
        RunFor(1f);
        Assert.Equal(musicTime, OVAudioManager.CurrentMusicSource.Time, 2);

        focus.Focused = true;
        RunFor(0.05f);
        Assert.True(effect.IsPlaying);
        // 0.8 × 0.5 = 0.4, reached within 0.05 s, so the resume has no slow fade.
        Assert.Equal(0.4f, effect.Volume, 4);
        Assert.True(OVAudioManager.CurrentMusicSource.IsPlaying);
        Assert.Equal(0.7f, OVAudioManager.CurrentMusicSource.Volume, 4);
    }
}
