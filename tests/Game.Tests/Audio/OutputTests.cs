/*
 * Checks that RaylibAudioOutput, opened without a usable sound device, goes inactive with a
 * warning and that playback still moves on with the frames. The function given to Open decides
 * whether there is a device, and returning false or throwing must end the same way.
 */
using Game.Tests.Support;
using LaneRacer.Testing;
using Tinker;
using Tinker.Raylib;

namespace Game.Tests.Audio;

[Collection("Engine")]
public class OutputTests
{
    [Fact]
    public void Without_a_sound_device_the_output_says_so_once_and_the_game_runs_on_in_silence()
    {
        GameReset.ResetAll();
        // The capture has to exist before Open, which writes the warning.
        var log = new LogCapture();
        using var output = RaylibAudioOutput.Open(() => false);
        output.Update();

        Assert.False(output.IsActive);
        Assert.False(AudioEngine.ExternalOutput);
        Assert.Single(log.Entries);
        Assert.Equal((LogKind.Warning, RaylibAudioOutput.NoDeviceMessage), log.Entries[0]);

        // Frames still move playback on.
        var host = new HeadlessHost();
        var source = new SceneObject("s").AddComponent<AudioSource>();
        // The clip is short enough to end within the seven frames run below.
        source.Clip = AudioClip.Create("c", new float[4410], 1);
        source.Play();
        host.RunFrames(7);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_device_that_throws_while_opening_counts_as_no_device()
    {
        GameReset.ResetAll();
        var log = new LogCapture();
        using var output = RaylibAudioOutput.Open(() => throw new DllNotFoundException("no sound library"));
        Assert.False(output.IsActive);
        Assert.Contains(RaylibAudioOutput.NoDeviceMessage, log.Of(LogKind.Warning));
    }
}
