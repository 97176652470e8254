/*
 * Checks what reaches the output when sources play: summing, limiting, volume, pan, looping,
 * pausing and stopping. Usually a test starts sources and calls Mix, which pulls frames by hand
 * and thereby moves playback on by just that many. Constant clips show the level, and ramp clips
 * show the position, since each sample is its index divided by 10000. Two tests switch
 * ExternalOutput off and let a headless host's frames drive the audio instead.
 */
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
    public void A_loud_sum_is_held_at_full_scale()
    {
        for (int i = 0; i < 3; i++) Source(Constant(0.6f)).Play();
        // The sum is 3 * 0.6 = 1.8, so it must be brought down to 1 from the first frame on.
        Assert.All(Mix(64), s => Assert.Equal(1f, s, 5));
    }

    [Fact]
    public void The_limiter_turns_a_loud_sum_down_and_keeps_its_shape_instead_of_clipping_it()
    {
        // Two copies of this wave peak at 1.6 together, well over full scale.
        var wave = Enumerable.Range(0, 8192).Select(i => 0.8f * MathF.Sin(i * 2f * MathF.PI * 440f / 44100f)).ToArray();
        Source(AudioClip.Create("a", wave, 1)).Play();
        Source(AudioClip.Create("b", wave, 1)).Play();

        var mix = Mix(8192);

        Assert.All(mix, s => Assert.InRange(s, -1f, 1f));
        // After the first peak the gain barely moves within a cycle: the wave stays a sine, only quieter.
        var gains = Enumerable.Range(200, 4000).Where(i => MathF.Abs(wave[i]) > 0.4f).Select(i => Left(mix, i) / (2f * wave[i])).ToArray();
        // Bringing 1.6 down to 1 takes a gain of about 0.625. A clipped wave would show a gain
        // that varies within the cycle, so the spread has to stay small.
        Assert.InRange(gains.Max() - gains.Min(), 0f, 0.02f);
        Assert.InRange(gains.Average(), 0.55f, 0.65f);

        // Once the loud part is over the gain comes back.
        foreach (var source in Scenes.FindAll<AudioSource>()) source.Stop();
        Source(Constant(0.5f, 44100)).Play();
        var later = Mix(44100);
        // The gain is still low just after the loud part, so 0.5 comes out below 0.4. By the end
        // of the following second it has recovered.
        Assert.True(Left(later, 0) < 0.4f);
        Assert.Equal(0.5f, Left(later, 44099), 2);
    }

    [Fact]
    public void An_unheard_synthesised_clip_keeps_time_without_being_rendered()
    {
        // With no test pulling the mix, the host's frames have to move playback on.
        AudioEngine.ExternalOutput = false;
        // A definition no other test uses, so its rendering cannot be in the cache already.
        var tone = new SynthTone { wave = Waveform.Triangle, frequency = 123.4567f, duration = 0.2f };
        var clip = AudioClip.Synthesize(new SynthSound { tones = { tone } }, "unheard");
        var host = new HeadlessHost();
        var s = Source(clip);
        s.Play();

        // Six frames are about 0.1 s, inside the tone's 0.2 s. The half second after that runs
        // past its end.
        host.RunFrames(6);
        Assert.True(s.IsPlaying);
        host.RunSeconds(0.5f);

        Assert.False(s.IsPlaying);
        // Must be checked before Data is read, because reading it on the next line makes the clip
        // finish its rendering.
        Assert.True(clip.IsRendering, "nothing heard it, so nothing rendered it");
        Assert.Equal(clip.Frames, clip.Data!.Length);
        Assert.False(clip.IsRendering);
    }

    [Fact]
    public void Clips_from_equal_definitions_share_one_rendering_which_a_later_edit_does_not_change()
    {
        // Returns a new object on each call, so sharing must depend on equal contents and not on
        // the same instance.
        SynthSound Definition() => new() { tones = { new SynthTone { wave = Waveform.Saw, frequency = 321.5f, duration = 0.1f } } };
        var definition = Definition();
        var first = AudioClip.Synthesize(definition, "one");
        // Edits the object the first clip was made from. That clip must keep the sound of the
        // definition as it was then.
        definition.tones[0].frequency = 999f;
        var second = AudioClip.Synthesize(Definition(), "two");
        var edited = AudioClip.Synthesize(definition, "edited");

        Assert.Same(first.Data, second.Data);
        Assert.NotSame(first.Data, edited.Data);
        Assert.Equal(Synthesizer.Render(Definition(), out _), first.Data);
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
        // Muting fades out instead of cutting, so the first 300 values, or 150 stereo frames, are
        // skipped.
        Assert.All(Mix(512).Skip(300), v => Assert.Equal(0f, v, 5));
    }

    [Fact]
    public void A_volume_change_is_spread_over_a_short_ramp_instead_of_a_jump()
    {
        var s = Source(Constant(1f, 44100));
        s.Play();
        // Gets the source going at full volume, so that the change below has a level to fade from.
        Mix(64);
        s.Volume = 0f;
        var mix = Mix(512);
        Assert.InRange(Left(mix, 0), 0.9f, 1f);
        // Half way down after 64 frames, which puts the whole fade at about 128 frames.
        Assert.InRange(Left(mix, 64), 0.4f, 0.6f);
        Assert.Equal(0f, Left(mix, 400), 5);
    }

    [Fact]
    public void Playback_ends_with_the_clip_and_rewinds()
    {
        var s = Source(Constant(0.5f, 100));
        s.Play();
        // Asks for 50 frames more than the clip has; those must be silent.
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
        // Frame 100 is sample 0 again. After 250 frames the third pass has played 50, so the last
        // sample is number 49, or 0.0049, and the position is 50.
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
        // Compared with exact zero from the first sample: pausing has no fade, and the position
        // does not move while paused.
        Assert.All(Mix(50), v => Assert.Equal(0f, v));
        Assert.Equal(100, s.TimeSamples);

        s.UnPause();
        // Resumes with sample 100, the first one not yet played.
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

        // A source that is already playing goes back to the beginning, not to the 300 set earlier.
        s.Play();
        Assert.Equal(0f, Left(Mix(1), 0), 5);
    }

    [Fact]
    public void One_shots_play_over_the_clip_and_stop_with_the_source()
    {
        var s = Source(Constant(0.25f));
        s.Play();
        s.PlayOneShot(Constant(0.5f, 10), 0.5f);
        // For its ten frames the one-shot adds 0.5 * 0.5 to the clip's 0.25. After that only the
        // clip is left.
        var mix = Mix(20);
        Assert.Equal(0.5f, Left(mix, 5), 5);
        Assert.Equal(0.25f, Left(mix, 15), 5);

        // Long enough to be still sounding if Stop ended only the main clip.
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
        // Play on a disabled source is ignored without an exception.
        s.Play();
        Assert.False(s.IsPlaying);
        Assert.All(Mix(16), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void A_source_whose_clip_is_unloaded_falls_silent_and_a_synthesised_clip_comes_back_on_play()
    {
        var clip = AudioClip.Synthesize(new SynthSound { tones = { new SynthTone { wave = Waveform.Sine, frequency = 440f, duration = 0.5f } } }, "tone");
        // A copy, so the later comparison does not depend on the clip's own array.
        var first = clip.Data!.ToArray();
        var s = Source(clip);
        s.Play();
        Mix(10);
        clip.UnloadAudioData();
        Assert.False(clip.IsLoaded);
        // The source notices the missing samples while mixing, so a mix has to run before
        // IsPlaying is checked.
        Mix(10);
        Assert.False(s.IsPlaying);

        // Play brings the samples back by itself, and they must equal those of the first
        // rendering.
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
        // Thirty default frames are 0.5 s of real time, although scaled time stood still
        // throughout.
        Assert.InRange(s.Time, 0.49f, 0.51f);
    }
}
