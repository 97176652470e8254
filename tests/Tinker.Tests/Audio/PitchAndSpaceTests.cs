/*
 * Checks how pitch moves the play position and how distance, direction and blend set the gain on
 * the two sides. The tests set up a source, call Mix for a number of sample frames and compare
 * single samples. Ramp clips make the position audible, because sample n holds n * 0.0001, while
 * constant clips make the gain readable. Listener adds the ears that spatial sources are measured
 * against.
 */
using System.Numerics;

namespace Tinker.Tests.Audio;

[Collection("Engine")]
public class PitchAndSpaceTests : AudioFixture
{
    [Theory]
    [InlineData(1f, new[] { 0f, 0.0001f, 0.0002f, 0.0003f })]
    [InlineData(2f, new[] { 0f, 0.0002f, 0.0004f, 0.0006f })]
    [InlineData(0.5f, new[] { 0f, 0.00005f, 0.0001f, 0.00015f })]
    public void Pitch_sets_the_speed_through_the_clip(float pitch, float[] expected)
    {
        var s = Source(Ramp());
        s.Pitch = pitch;
        s.Play();
        var mix = Mix(expected.Length);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], Left(mix, i), 6);
        Assert.Equal(expected.Length * pitch / 44100f, s.Time, 6);
    }

    [Fact]
    public void Negative_pitch_plays_the_clip_backwards_from_its_end_and_stops_at_the_start()
    {
        var s = Source(Ramp(100));
        s.Pitch = -1f;
        s.Play();
        var mix = Mix(120);
        // Playback starts at sample 99, so output 98 holds sample 1, output 99 holds sample 0, and
        // the remainder of the 120 is silence.
        Assert.Equal(0.0099f, Left(mix, 0), 6);
        Assert.Equal(0.0098f, Left(mix, 1), 6);
        Assert.Equal(0.0001f, Left(mix, 98), 6);
        Assert.Equal(0f, Left(mix, 110), 6);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Reversing_a_playing_looped_clip_runs_back_through_its_start_to_its_end()
    {
        var s = Source(Ramp(100));
        s.Loop = true;
        s.Play();
        Mix(10);
        s.Pitch = -1f;
        var mix = Mix(15);
        // The first mix leaves the position at 10. Going back, output 10 reads sample 0 and output
        // 11 wraps to sample 99.
        Assert.Equal(0.0010f, Left(mix, 0), 6);
        Assert.Equal(0f, Left(mix, 10), 6);
        Assert.Equal(0.0099f, Left(mix, 11), 6);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void Pitch_zero_holds_the_place_in_silence()
    {
        var s = Source(Ramp());
        s.Play();
        Mix(10);
        s.Pitch = 0f;
        Assert.All(Mix(10), v => Assert.Equal(0f, v));
        Assert.Equal(10, s.TimeSamples);
        Assert.True(s.IsPlaying);
    }

    static AudioListener Listener()
    {
        var o = new SceneObject("ears");
        return o.AddComponent<AudioListener>();
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(50.5f, 0.5f)]
    [InlineData(100f, 0f)]
    [InlineData(300f, 0f)]
    public void A_3D_sound_fades_in_a_line_from_the_minimum_to_the_maximum_distance(float distance, float gain)
    {
        Listener();
        var s = Source(Constant(0.5f), new Vector3(0f, 0f, distance));
        s.SpatialBlend = 1f;
        s.MinDistance = 1f;
        s.MaxDistance = 100f;
        s.Play();
        var mix = Mix(8);
        Assert.Equal(0.5f * gain, Left(mix, 4), 4);
        Assert.Equal(0.5f * gain, Right(mix, 4), 4);
    }

    [Fact]
    public void Logarithmic_rolloff_halves_at_twice_the_minimum_distance()
    {
        // The gain is minimum over distance, 10 / 20. At 900 the distance is held at the maximum,
        // so 10 / 500 gives 0.02.
        Assert.Equal(0.5f, AudioEngine.Attenuation(AudioRolloff.Logarithmic, 20f, 10f, 500f), 5);
        Assert.Equal(0.02f, AudioEngine.Attenuation(AudioRolloff.Logarithmic, 900f, 10f, 500f), 5);
    }

    [Fact]
    public void A_sound_to_the_listeners_right_is_louder_on_the_right_and_turns_with_the_listener()
    {
        var ears = Listener();
        var s = Source(Constant(0.5f), new Vector3(5f, 0f, 0f));
        s.SpatialBlend = 1f;
        s.Play();
        var mix = Mix(8);
        Assert.True(Right(mix, 4) > 2f * Left(mix, 4));

        // Turned to face +x, the sound is straight ahead.
        ears.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        mix = Mix(512);
        // Reading late in the block keeps the check independent of how quickly the balance follows
        // the turn.
        Assert.Equal(Left(mix, 400), Right(mix, 400), 4);
    }

    [Fact]
    public void A_2D_sound_and_a_sound_without_listener_ignore_distance()
    {
        var far = Source(Constant(0.25f), new Vector3(0f, 0f, 10000f));
        far.SpatialBlend = 1f;
        far.Play();
        // No listener exists yet, so even a fully spatial source 10000 away plays at full level.
        Assert.Equal(0.25f, Left(Mix(4), 2), 5);

        Listener();
        far.SpatialBlend = 0f;
        Assert.Equal(0.25f, Left(Mix(4), 2), 5);
    }

    [Fact]
    public void Half_blend_lies_between_2D_and_3D()
    {
        Listener();
        var s = Source(Constant(0.5f), new Vector3(0f, 0f, 1000f));
        s.SpatialBlend = 0.5f;
        s.Play();
        // At this distance the 3D share is silent, so half of the flat 0.5 remains.
        Assert.Equal(0.25f, Left(Mix(4), 2), 4);
    }
}
