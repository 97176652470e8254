namespace Tinker.Tests.Audio;

[Collection("Engine")]
public class MixingTests : AudioFixture
{
    [Fact]
    public void Two_sources_add_up_in_both_channels()
    {
        var a = Source(Constant(0.25f));
        var b = Source(Constant(0.125f));
        a.Play();
        b.Play();

        var mix = Mix(256);

        Assert.All(Enumerable.Range(0, 256), i =>
        {
            Assert.Equal(0.375f, Left(mix, i), 5);
            Assert.Equal(0.375f, Right(mix, i), 5);
        });
    }

    [Fact]
    public void A_loud_sum_is_clipped_to_full_scale()
    {
        for (int i = 0; i < 3; i++) Source(Constant(0.6f)).Play();
        Assert.All(Mix(64), s => Assert.Equal(1f, s, 5));
    }

    [Fact]
    public void Volume_stereo_pan_and_mute_shape_each_channel()
    {
        var s = Source(Constant(0.5f));
        s.Volume = 0.5f;
        s.StereoPan = -1f;
        s.Play();
        var mix = Mix(8);
        Assert.Equal(0.25f, Left(mix, 4), 5);
        Assert.Equal(0f, Right(mix, 4), 5);

        s.Mute = true;
        Assert.All(Mix(512).Skip(300), v => Assert.Equal(0f, v, 5));
    }

    [Fact]
    public void A_volume_change_is_spread_over_a_short_ramp_instead_of_a_jump()
    {
        var s = Source(Constant(1f, 44100));
        s.Play();
        Mix(64);
        s.Volume = 0f;
        var mix = Mix(512);
        Assert.InRange(Left(mix, 0), 0.9f, 1f);
        Assert.InRange(Left(mix, 64), 0.4f, 0.6f);
        Assert.Equal(0f, Left(mix, 400), 5);
    }

    [Fact]
    public void Playback_ends_with_the_clip_and_rewinds()
    {
        var s = Source(Constant(0.5f, 100));
        s.Play();
        var mix = Mix(150);

        Assert.Equal(0.5f, Left(mix, 99), 5);
        Assert.Equal(0f, Left(mix, 100), 5);
        Assert.False(s.IsPlaying);
        Assert.Equal(0, s.TimeSamples);
    }

    [Fact]
    public void A_looping_clip_wraps_round_and_keeps_playing()
    {
        var s = Source(Ramp(100));
        s.Loop = true;
        s.Play();
        var mix = Mix(250);

        Assert.Equal(0.0099f, Left(mix, 99), 5);
        Assert.Equal(0f, Left(mix, 100), 5);
        Assert.Equal(0.0049f, Left(mix, 249), 5);
        Assert.True(s.IsPlaying);
        Assert.Equal(50, s.TimeSamples);
    }

    [Fact]
    public void Stop_silences_at_once_and_pause_keeps_the_place()
    {
        var s = Source(Ramp());
        s.Play();
        Mix(100);
        s.Pause();
        Assert.False(s.IsPlaying);
        Assert.All(Mix(50), v => Assert.Equal(0f, v));
        Assert.Equal(100, s.TimeSamples);

        s.UnPause();
        Assert.Equal(0.0100f, Left(Mix(1), 0), 5);

        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(0, s.TimeSamples);
        Assert.All(Mix(50), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void Play_starts_from_a_set_time_and_restarts_a_playing_source()
    {
        var s = Source(Ramp());
        s.TimeSamples = 300;
        s.Play();
        Assert.Equal(0.03f, Left(Mix(1), 0), 5);

        s.Play();
        Assert.Equal(0f, Left(Mix(1), 0), 5);
    }

    [Fact]
    public void One_shots_play_over_the_clip_and_stop_with_the_source()
    {
        var s = Source(Constant(0.25f));
        s.Play();
        s.PlayOneShot(Constant(0.5f, 10), 0.5f);
        var mix = Mix(20);
        Assert.Equal(0.5f, Left(mix, 5), 5);
        Assert.Equal(0.25f, Left(mix, 15), 5);

        s.PlayOneShot(Constant(0.5f, 1000));
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.All(Mix(20), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void A_disabled_source_stops_and_cannot_start()
    {
        var s = Source(Constant(0.5f));
        s.Play();
        s.Enabled = false;
        Assert.False(s.IsPlaying);
        s.Play();
        Assert.False(s.IsPlaying);
        Assert.All(Mix(16), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void A_source_whose_clip_is_unloaded_falls_silent_and_a_synthesised_clip_comes_back_on_play()
    {
        var clip = AudioClip.Synthesize(new SynthSound { tones = { new SynthTone { wave = Waveform.Sine, frequency = 440f, duration = 0.5f } } }, "tone");
        var first = clip.Data!.ToArray();
        var s = Source(clip);
        s.Play();
        Mix(10);
        clip.UnloadAudioData();
        Assert.False(clip.IsLoaded);
        Mix(10);
        Assert.False(s.IsPlaying);

        s.Play();
        Assert.True(clip.IsLoaded);
        Assert.Equal(first, clip.Data);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void Time_scale_does_not_touch_playback()
    {
        AudioEngine.ExternalOutput = false;
        var host = new HeadlessHost();
        var s = Source(Constant(0.5f, 44100));
        Clock.Scale = 0f;
        s.Play();
        host.RunFrames(30);
        Assert.InRange(s.Time, 0.49f, 0.51f);
    }
}
