/*
 * Checks how the mixer's output is consumed: by direct calls to Mix, by headless frames when
 * ExternalOutput is false, and by a WAV capture. AudioEngine state is static, so the tests run in
 * the "Engine" collection and set ExternalOutput before they create a host. A headless frame then
 * mixes 735 sample frames, which is 44100 / 60, and the expected counts and end times are
 * multiples of that.
 */
using System.Numerics;

namespace Tinker.Tests.Audio;

[Collection("Engine")]
public class OutputTests : AudioFixture
{
    [Fact]
    public void Mixing_allocates_nothing_once_warm()
    {
        // The mix covers spatial and flat sources, looped and one-time playback, forward and
        // backward pitch. Sources 0, 2 and 4 loop, which keeps at least three playing to the end.
        var ears = new SceneObject("ears").AddComponent<AudioListener>();
        var clips = new[] { Constant(0.1f, 30000), Ramp(5000), Constant(0.2f, 777) };
        var sources = new List<AudioSource>();
        for (int i = 0; i < 6; i++)
        {
            var s = Source(clips[i % 3], new Vector3(i, 0f, 3f));
            s.Loop = i % 2 == 0;
            s.SpatialBlend = i % 3 == 0 ? 1f : 0f;
            s.Pitch = i == 4 ? -0.7f : 1.3f;
            s.Play();
            sources.Add(s);
        }
        var buffer = new float[2048 * 2];
        // One step varies volume, one-shots, restarts and the listener's position, so that the
        // measured rounds exercise changing state and not a steady mix.
        void Round(int i)
        {
            sources[i % 6].Volume = 0.5f + 0.5f * MathF.Sin(i);
            if (i % 7 == 0) sources[1].PlayOneShot(clips[2], 0.8f);
            if (i % 11 == 0) sources[5].Play();
            ears.Transform.Position = new Vector3(MathF.Sin(i), 0f, 0f);
            AudioEngine.Mix(buffer);
        }
        // Fifty rounds reach the one-shot and restart branches several times, so one-time
        // allocations happen before the count starts.
        for (int i = 0; i < 50; i++) Round(i);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 50; i < 250; i++) Round(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(sources.Count(s => s.IsPlaying) >= 3, "the mix is busy");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Without_a_device_frames_move_playback_on_so_sounds_end_on_time()
    {
        AudioEngine.ExternalOutput = false;
        var host = new HeadlessHost();
        var shortSound = Source(Constant(0.5f, 44100 / 4));
        var looped = Source(Constant(0.5f, 44100 / 10));
        looped.Loop = true;
        shortSound.Play();
        looped.Play();

        // The short clip lasts 11025 sample frames. After 14 frames 10290 are mixed and it still
        // plays; after 16 frames 11760 are mixed and it has ended.
        host.RunFrames(14);
        Assert.True(shortSound.IsPlaying);
        host.RunFrames(2);
        Assert.False(shortSound.IsPlaying);
        Assert.True(looped.IsPlaying);
        Assert.Equal(16 * 735, AudioEngine.FramesMixed);
    }

    [Fact]
    public void A_capture_records_what_the_frames_mixed_into_a_WAV_file()
    {
        AudioEngine.ExternalOutput = false;
        var path = Path.Combine(Path.GetTempPath(), "tinker-capture-" + Guid.NewGuid() + ".wav");
        try
        {
            var host = new HeadlessHost();
            var s = Source(Constant(0.5f, 44100 / 10));
            s.StereoPan = 1f;
            // The capture must be disposed before the file is read back, hence the inner block.
            using (var capture = AudioEngine.CaptureToWav(path))
            {
                s.Play();
                host.RunFrames(12); // 0.2 s
                Assert.Equal(12 * 735, capture.Frames);
            }

            var back = AudioClip.FromWav(File.ReadAllBytes(path), "capture")!;
            Assert.Equal(2, back.Channels);
            Assert.Equal(12 * 735, back.Frames);
            // Samples are interleaved, so sample frame n has left at n * 2 and right at n * 2 + 1.
            Assert.Equal(0f, back.Data![100 * 2], 3);          // left: panned away
            Assert.Equal(0.5f, back.Data[100 * 2 + 1], 3);     // right: the sound
            Assert.Equal(0f, back.Data[6000 * 2 + 1], 3);      // after its 0.1 s, silence
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void With_a_device_pulling_the_mix_frames_leave_playback_alone()
    {
        var host = new HeadlessHost();
        var s = Source(Constant(0.5f));
        s.Play();
        host.RunFrames(10);
        // ExternalOutput is not turned off here, so only the explicit Mix call moves the position.
        Assert.Equal(0, s.TimeSamples);
        Mix(100);
        Assert.Equal(100, s.TimeSamples);
    }
}
