/*
 * Checks how OVAudioManager shares music between two channels: where a new track lands, how the
 * fades run, and what queueing, speed, pausing, stopping and window focus do to playback. Each
 * test starts tracks through the static manager, moves time on with RunFor and then reads
 * Channel1, Channel2 and CurrentMusicSource. The first track of a test lands on channel 2 and a
 * different track then takes the other channel, so tests that must leave from channel 1 call
 * SongAOnChannel1 first. Volumes in the middle of a fade are checked as ranges, settled ones to
 * four decimals.
 */
using Ospreyvale;
using Tinker;

namespace Game.Tests.Audio;

[Collection("Engine")]
public class MusicTests : AudioTestBase
{
    /// <summary>SongA playing on channel 1 at full volume, as the current track.</summary>
    void SongAOnChannel1()
    {
        // SongB is played only to take channel 2, which pushes SongA onto channel 1.
        OVAudioManager.PlayMusic("SongB", Bank, 0f);
        RunFor(0.05f);
        OVAudioManager.PlayMusic(ClipOf("SongA"), 0f, 1f);
        RunFor(0.05f);
        Assert.Same(Channel1, OVAudioManager.CurrentMusicSource);
        Assert.Equal(ClipOf("SongA"), Channel1.Clip);
    }

    [Fact]
    public void Music_by_name_plays_at_the_callers_volume_times_the_clips_own_and_loops()
    {
        OVAudioManager.PlayMusic("SongA", Bank, 0f, 0.5f);
        RunFor(0.05f);
        var current = OVAudioManager.CurrentMusicSource!;
        Assert.Same(Channel2, current);
        // SongA's own volume in the bank is 0.8, so 0.5 × 0.8 = 0.4.
        Assert.Equal(0.4f, current.Volume, 4);
        Assert.True(current.Loop);
        // SongA lasts 2 s, so a channel still playing after 2.55 s must have looped.
        RunFor(2.5f);
        Assert.True(current.IsPlaying);
    }

    [Fact]
    public void A_music_record_without_a_clip_is_logged_and_leaves_the_music_alone()
    {
        SongAOnChannel1();
        OVAudioManager.PlayMusic("Undefined", Bank, 0f);
        Assert.Contains(log.Of(LogKind.Error), m => m.Contains("Undefined does not exist in " + Bank));
        Assert.Same(Channel1, OVAudioManager.CurrentMusicSource);
        Assert.True(Channel1.IsPlaying);
    }

    [Fact]
    public void Fade_out_fade_in_from_channel_1_to_2_runs_in_real_time_while_game_time_is_frozen()
    {
        SongAOnChannel1();
        // A fade counted in game time would stand still from here on, so the volumes below can
        // only move if it runs in real time.
        Clock.Scale = 0f;
        OVAudioManager.PlayMusic(ClipOf("SongC"), 1f, 0.8f);
        Assert.Same(Channel2, OVAudioManager.CurrentMusicSource);

        // The 1 s switch is two halves in a row. At 0.25 s the fade-out is half done, so channel 1
        // is near 0.5 while channel 2, though already current, is still silent.
        RunFor(0.25f);
        Assert.InRange(Channel1.Volume, 0.4f, 0.6f);
        Assert.Equal(0f, Channel2.Volume);

        // At 0.55 s the fade-in has run for 0.05 of its 0.5 s, which gives about 0.8 × 0.1 = 0.08.
        RunFor(0.3f);
        Assert.False(Channel1.IsPlaying);
        Assert.InRange(Channel2.Volume, 0f, 0.15f);

        // At 0.75 s the fade-in is half done: 0.8 × 0.5 = 0.4.
        RunFor(0.2f);
        Assert.InRange(Channel2.Volume, 0.3f, 0.5f);

        RunFor(0.35f);
        Assert.Equal(0.8f, Channel2.Volume, 4);
        Assert.Null(Channel1.Clip);
        Assert.True(Channel2.IsPlaying);
    }

    [Fact]
    public void Fade_out_fade_in_from_channel_2_to_1_rises_at_once_and_carries_on_from_there()
    {
        OVAudioManager.PlayMusic(ClipOf("SongB"), 0f, 1f);
        RunFor(0.05f);
        Assert.Same(Channel2, OVAudioManager.CurrentMusicSource);

        OVAudioManager.PlayMusic(ClipOf("SongA"), 1f, 1f);
        // In this direction the new track does not wait for the fade-out. It rises over the whole
        // second, to about 0.25 here and 0.75 at the next check, while channel 2 still fades out
        // within the first half.
        RunFor(0.25f);
        Assert.InRange(Channel1.Volume, 0.2f, 0.33f);
        Assert.InRange(Channel2.Volume, 0.4f, 0.6f);

        RunFor(0.5f);
        Assert.False(Channel2.IsPlaying);
        Assert.InRange(Channel1.Volume, 0.65f, 0.85f);

        RunFor(0.35f);
        Assert.Equal(1f, Channel1.Volume, 4);
    }

    [Fact]
    public void Switching_again_before_a_switch_ends_keeps_the_newest_track_playing()
    {
        OVAudioManager.PlayMusic(ClipOf("SongA"), 0f);
        RunFor(0.05f);
        OVAudioManager.PlayMusic(ClipOf("SongB"), 1f);   // SongA fades out on channel 2
        RunFor(0.1f);
        OVAudioManager.PlayMusic(ClipOf("SongC"), 1f);   // channel 2 again, its fade-out unfinished
        // SongA's unfinished fade-out would have ended about 0.4 s into this stretch. Had it been
        // left running, it would have silenced SongC, which now uses the same channel.
        RunFor(1.1f);

        Assert.Same(Channel2, OVAudioManager.CurrentMusicSource);
        Assert.Equal(ClipOf("SongC"), Channel2.Clip);
        Assert.True(Channel2.IsPlaying);
        Assert.Equal(1f, Channel2.Volume, 4);
        Assert.False(Channel1.IsPlaying);
    }

    [Fact]
    public void A_cross_fade_moves_both_channels_together_over_the_whole_time()
    {
        SongAOnChannel1();
        OVAudioManager.PlayMusic(ClipOf("SongC"), 1f, 1f, fadeType: OVAudioManager.FadeTypes.CrossFade);
        // Half of the whole time leaves both channels near 0.5. With FadeOutFadeIn channel 2 would
        // only be starting to rise here, which is what tells the two fade types apart.
        RunFor(0.5f);
        Assert.InRange(Channel1.Volume, 0.4f, 0.6f);
        Assert.InRange(Channel2.Volume, 0.4f, 0.6f);
        RunFor(0.6f);
        Assert.False(Channel1.IsPlaying);
        Assert.Equal(1f, Channel2.Volume, 4);
    }

    [Fact]
    public void Asking_for_the_playing_track_again_only_fades_it_and_keeps_the_queue()
    {
        SongAOnChannel1();
        OVAudioManager.QueueMusic(ClipOf("SongB"), 0.2f);
        // The queue survives even with clearQueue set, because a request for the current track is
        // handled as a volume change only, here to 0.15 over 0.5 s.
        OVAudioManager.PlayMusic(ClipOf("SongA"), 0.5f, 0.15f, clearQueue: true);
        Assert.Equal(1, OVAudioManager.QueuedMusicCount);
        RunFor(0.6f);
        Assert.Same(Channel1, OVAudioManager.CurrentMusicSource);
        Assert.Equal(0.15f, Channel1.Volume, 4);
    }

    [Fact]
    public void A_queued_track_starts_when_the_current_one_has_half_its_fade_time_left()
    {
        OVAudioManager.PlayMusic(ClipOf("SongA"), 0f, 1f, loop: false);
        RunFor(0.05f);
        var songB = ClipOf("SongB");
        // Half of the 1 s fade is 0.5 s, so SongB is due 1.5 s into SongA. The checks fall at
        // about 1.4 s and 1.6 s.
        OVAudioManager.QueueMusic(songB, 1f);

        RunFor(1.35f); // SongA is 2 s long: 0.6 s left
        Assert.NotEqual(songB, OVAudioManager.CurrentMusicSource!.Clip);
        RunFor(0.2f);  // under 0.5 s left
        Assert.Equal(songB, OVAudioManager.CurrentMusicSource!.Clip);
        Assert.Equal(0, OVAudioManager.QueuedMusicCount);
    }

    [Fact]
    public void Music_speed_sets_both_channels_and_the_next_track_starts_at_normal_speed()
    {
        SongAOnChannel1();
        OVAudioManager.SetMusicSpeed(0.5f);
        Assert.Equal(0.5f, Channel1.Pitch);
        Assert.Equal(0.5f, Channel2.Pitch);

        // SongC takes channel 2, whose pitch has just been set to 0.5, so reading 1 shows that
        // starting a track resets it.
        OVAudioManager.PlayMusic(ClipOf("SongC"), 0f);
        Assert.Equal(1f, Channel2.Pitch);
    }

    [Fact]
    public void Speed_minus_one_plays_the_music_backwards()
    {
        SongAOnChannel1();
        // Playing on for a second first leaves room to run back 0.5 s without reaching the start
        // of the clip.
        RunFor(1f);
        float before = Channel1.Time;
        OVAudioManager.SetMusicSpeed(-1f);
        RunFor(0.5f);
        // The last argument is a tolerance in seconds, not a number of decimals.
        Assert.Equal(before - 0.5f, Channel1.Time, 0.02f);
        Assert.True(Channel1.IsPlaying);
    }

    [Fact]
    public void Pause_and_resume_of_the_music_fade_in_real_time_back_to_the_tracks_volume()
    {
        OVAudioManager.PlayMusic("SongA", Bank, 0f, 1f);
        RunFor(0.05f);
        var current = OVAudioManager.CurrentMusicSource!;
        Clock.Scale = 0f;
        OVAudioManager.PauseMusic(0.5f);
        RunFor(0.6f);
        Assert.True(current.IsPaused);

        OVAudioManager.ResumeMusic(0.5f);
        Assert.True(current.IsPlaying);
        RunFor(0.6f);
        // The resume has to end at the asked 1 times SongA's own 0.8, not at full volume.
        Assert.Equal(0.8f, current.Volume, 4);
    }

    [Fact]
    public void Stop_all_fades_music_and_sounds_out_and_stops_them()
    {
        OVAudioManager.PlayMusic("SongA", Bank, 0f);
        // Looping keeps the beep from ending by itself, so only StopAll can make the last checks
        // pass.
        var effect = OVAudioManager.Play("Beep", Bank, loop: true)!;
        RunFor(0.05f);
        OVAudioManager.StopAll(0.2f);
        RunFor(0.1f);
        Assert.True(effect.IsPlaying);
        RunFor(0.2f);
        Assert.False(effect.IsPlaying);
        Assert.False(Channel1.IsPlaying || Channel2.IsPlaying);
    }

    /// <summary>Loses the window's focus for a while and gets it back.</summary>
    void AwayAndBack(FocusSource focus, float away = 0.2f)
    {
        focus.Focused = false;
        RunFor(away);
        // Both channels must be silent while the focus is away, so whatever plays afterwards was
        // brought back by its return.
        Assert.False(Channel1.IsPlaying);
        Assert.False(Channel2.IsPlaying);
        focus.Focused = true;
        RunFor(0.05f);
    }

    [Fact]
    public void Music_ducked_for_the_pause_screen_stays_ducked_through_a_focus_change()
    {
        var focus = new FocusSource();
        Input.Source = focus;
        SongAOnChannel1();
        OVAudioManager.PlayMusic(ClipOf("SongA"), 0.5f, 0.15f);
        RunFor(0.6f);
        AwayAndBack(focus);
        Assert.True(Channel1.IsPlaying);
        Assert.Equal(0.15f, Channel1.Volume, 4);
        // Asked for the track while the window is away (the run pausing on focus loss), it is not started afresh.
        focus.Focused = false;
        RunFor(0.05f);
        // The new volume has to be taken in although the channel is not playing at the moment: 0.3
        // is expected 0.05 s after the focus returns.
        OVAudioManager.PlayMusic(ClipOf("SongA"), 0.5f, 0.3f);
        RunFor(0.6f);
        Assert.Same(Channel1, OVAudioManager.CurrentMusicSource);
        Assert.False(Channel2.IsPlaying);
        focus.Focused = true;
        RunFor(0.05f);
        Assert.Equal(0.3f, Channel1.Volume, 4);
        Assert.False(Channel2.IsPlaying);
    }

    /// <summary>
    /// The cases interrupt the 1 s switch at different stages: 0.2 s is inside the fade-out, 0.7 s
    /// is inside the fade-in with channel 1 already stopped, and 0.3 s is in a cross fade with both
    /// channels sounding.
    /// </summary>
    [Theory]
    [InlineData(OVAudioManager.FadeTypes.FadeOutFadeIn, 0.2f)]
    [InlineData(OVAudioManager.FadeTypes.FadeOutFadeIn, 0.7f)]
    [InlineData(OVAudioManager.FadeTypes.CrossFade, 0.3f)]
    public void A_focus_change_during_a_switch_brings_back_only_the_new_track(OVAudioManager.FadeTypes fade, float after)
    {
        var focus = new FocusSource();
        Input.Source = focus;
        SongAOnChannel1();
        OVAudioManager.PlayMusic(ClipOf("SongC"), 1f, 0.8f, fadeType: fade);
        RunFor(after);
        AwayAndBack(focus, away: 0.1f);
        Assert.False(Channel1.IsPlaying);
        // This is longer than the whole switch, so 0.8 is the settled volume and a late return of
        // channel 1 would show.
        RunFor(1.2f);
        Assert.False(Channel1.IsPlaying);
        Assert.True(Channel2.IsPlaying);
        Assert.Equal(0.8f, Channel2.Volume, 4);
    }
}
