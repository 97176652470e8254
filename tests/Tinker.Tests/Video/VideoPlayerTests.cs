/*
 * Drives a VideoPlayer through a headless host with clips made in memory, and checks its pictures,
 * its events and its errors. Game time moves only by the step given to RunFrame, while decoding
 * goes on in another thread. So a test first advances the clock by a chosen amount, then lets
 * RunUntil spin zero-length frames until the picture or event arrives. The handlers set in the
 * constructor write events into one list, whose order the tests compare.
 */
using System.Diagnostics;
using StbImageWriteSharp;
using Tinker.Testing;

namespace Tinker.Tests.Video;

[Collection("Engine")]
public class VideoPlayerTests
{
    /// <summary>
    /// One picture lasts 0.1 seconds, the unit behind the time steps in the tests.
    /// </summary>
    const float Fps = 10f;
    readonly HeadlessHost host;
    readonly VideoPlayer player;
    readonly List<string> events = new();

    /// <summary>
    /// xUnit makes a new instance for each test case, so host, player and event list start fresh.
    /// </summary>
    public VideoPlayerTests()
    {
        EngineReset.ResetAll();
        Log.ConsoleEnabled = false;
        host = new HeadlessHost();
        player = new SceneObject("video").AddComponent<VideoPlayer>();
        player.Prepared += _ => events.Add("prepared");
        player.PlaybackStarted += _ => events.Add("started");
        player.LoopPointReached += _ => events.Add("loop");
        player.ErrorReceived += (_, message) => events.Add("error");
    }

    /// <summary>A clip whose frames are solid colours, frame i having red = 10 * (i + 1).</summary>
    internal static byte[] SolidClip(int frames, int width = 4, int height = 2, float fps = Fps)
    {
        var pictures = new List<byte[]>();
        for (int i = 0; i < frames; i++)
        {
            var pixels = new byte[width * height * 4];
            for (int p = 0; p < pixels.Length; p += 4)
            {
                // Red tells the pictures apart: 10, 20, 30 and so on. The cast wraps from the 26th
                // picture, where 260 becomes 4, so clips must stay at 25 pictures or fewer for
                // this to hold.
                pixels[p] = (byte)(10 * (i + 1));
                pixels[p + 3] = 255;
            }
            using var png = new MemoryStream();
            new ImageWriter().WritePng(pixels, width, height, ColorComponents.RedGreenBlueAlpha, png);
            pictures.Add(png.ToArray());
        }
        using var clip = new MemoryStream();
        ClipFile.Write(clip, width, height, fps, pictures);
        return clip.ToArray();
    }

    /// <summary>Runs frames that take no game time until the decoding thread has caught up.</summary>
    void RunUntil(Func<bool> condition)
    {
        // The limit is real time, since game time stands still here. A condition that never comes
        // true fails after ten seconds instead of hanging.
        var watch = Stopwatch.StartNew();
        while (!condition() && watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            host.RunFrame(0f);
            Thread.Sleep(1);
        }
        Assert.True(condition(), "The video player did not get there: " + string.Join(", ", events));
    }

    /// <summary>
    /// The first byte of the first pixel, enough because a picture has one colour. Needs a texture,
    /// so read it only once the player is prepared.
    /// </summary>
    int Red => player.Texture!.Pixels[0];

    [Fact]
    public void Plays_each_frame_at_the_clip_rate_and_stops_at_the_end()
    {
        player.Clip = VideoClip.FromBytes("solid", SolidClip(3));
        var image = new SceneObject("picture").AddComponent<RawImage>();
        player.TargetImage = image;
        player.Play();
        RunUntil(() => player.IsPrepared);
        Assert.Equal(["prepared", "started"], events);
        Assert.Same(player.Texture, image.Texture);
        Assert.Equal((4, 2), (player.Texture!.Width, player.Texture.Height));
        Assert.Equal(10, Red);
        Assert.Equal(0.3, player.Length, 6);

        // The clock reaches 0.05, still inside the first picture. The next steps bring it to 0.11,
        // 0.21 and 0.31: second picture, third picture, and past the end at 0.3.
        host.RunFrame(0.05f);
        Assert.Equal(10, Red);
        host.RunFrame(0.06f);
        RunUntil(() => Red == 20);
        host.RunFrame(0.1f);
        RunUntil(() => Red == 30);
        Assert.True(player.IsPlaying);

        host.RunFrame(0.1f);
        Assert.False(player.IsPlaying);
        Assert.Equal(["prepared", "started", "loop"], events);
        // Further frames must keep the last picture and report no second end.
        host.RunFrames(5);
        Assert.Equal(30, Red);
        Assert.Single(events, "loop");
    }

    [Fact]
    public void A_looping_clip_reports_each_loop_point_and_starts_over()
    {
        player.Clip = VideoClip.FromBytes("solid", SolidClip(2));
        player.IsLooping = true;
        player.Play();
        RunUntil(() => player.IsPrepared);
        // The clip lasts 0.2 seconds. 0.15 is in the second picture, 0.25 is past the end and back
        // in the first, and 0.45 is past the second end at 0.4.
        host.RunFrame(0.15f);
        RunUntil(() => Red == 20);
        host.RunFrame(0.1f);
        Assert.Equal(["prepared", "started", "loop"], events);
        RunUntil(() => Red == 10);
        host.RunFrame(0.2f);
        Assert.Equal(2, events.Count(e => e == "loop"));
        Assert.True(player.IsPlaying);
    }

    public static TheoryData<string, byte[]?> BrokenClips()
    {
        var whole = SolidClip(2);
        var wrongSize = SolidClip(1, 8, 8);
        // Puts eight header bytes of a 4 × 2 clip over those of the 8 × 8 one, so the header no
        // longer agrees with the picture it precedes.
        Array.Copy(SolidClip(1), 8, wrongSize, 8, 8);
        // Cloned because the truncated case below still needs the undamaged bytes.
        var badPicture = (byte[])whole.Clone();
        // Flipping all eight bits changes the byte whatever its value was.
        badPicture[30] ^= 0xFF;
        return new()
        {
            { "missing file", null },
            { "not a clip", "hello"u8.ToArray() },
            { "truncated", whole[..(whole.Length - 10)] },
            { "picture of another size", wrongSize },
            { "damaged picture", badPicture },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenClips))]
    public void A_broken_clip_reports_an_error_and_the_player_stops(string what, byte[]? data)
    {
        // Null data stands for the missing file, the one case that goes through FromFile.
        player.Clip = data == null ? VideoClip.FromFile(Path.Combine(Path.GetTempPath(), "no-such-clip.clip")) : VideoClip.FromBytes(what, data);
        player.Play();
        RunUntil(() => events.Contains("error"));
        // The error must be the sole event: a broken clip reports neither prepared nor started.
        Assert.Equal(["error"], events);
        Assert.False(player.IsPlaying);
        Assert.False(player.IsPreparing);
    }

    [Fact]
    public void Without_a_clip_play_reports_an_error_at_once()
    {
        player.Play();
        // No frame has run, so the error must be raised inside Play itself.
        Assert.Equal(["error"], events);
    }

    [Fact]
    public void A_resource_path_may_not_leave_the_content_folder()
    {
        player.Clip = VideoClip.FromResource("../../etc/passwd");
        player.Play();
        // RunUntil is the assertion: it fails if no error comes in time.
        RunUntil(() => events.Contains("error"));
    }
}
