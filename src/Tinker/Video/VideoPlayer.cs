namespace Tinker;

/// <summary>A clip to play: a clip file from the content folder, a file elsewhere, or bytes in memory.</summary>
public sealed class VideoClip
{
    VideoClip(string name, Func<byte[]> read)
    {
        Name = name;
        Read = read;
    }

    public string Name { get; }
    internal Func<byte[]> Read { get; }

    /// <summary>The clip at a resource path without extension; a missing file shows up as the player's error.</summary>
    public static VideoClip FromResource(string path)
    {
        bool safe = path.Length > 0 && !System.IO.Path.IsPathRooted(path) && !path.Split('/', '\\').Contains("..");
        var file = System.IO.Path.Combine(Resources.Root, path + ClipFile.Extension);
        return new VideoClip(System.IO.Path.GetFileName(path), () => safe
            ? File.ReadAllBytes(file)
            : throw new InvalidDataException($"the path '{path}' leaves the content folder"));
    }

    public static VideoClip FromFile(string file) => new(System.IO.Path.GetFileNameWithoutExtension(file), () => File.ReadAllBytes(file));

    public static VideoClip FromBytes(string name, byte[] data) => new(name, () => data);
}

/// <summary>
/// Plays a <see cref="VideoClip"/> into a texture at the clip's own frame rate, in real time. Reading and
/// decoding happen on a worker thread; the events are raised on the main thread, from the frame loop.
/// </summary>
public sealed class VideoPlayer : Component
{
    ClipDecoder? decoder;
    ClipFile.Contents? contents;
    bool playWhenPrepared;
    long shownFrame = -1;

    public VideoClip? Clip { get; set; }
    public bool IsLooping { get; set; }

    /// <summary>A raw image that shows the clip; it is given the texture once the clip is prepared.</summary>
    public RawImage? TargetImage { get; set; }

    /// <summary>The picture, the clip's size; null until prepared.</summary>
    public Texture? Texture { get; private set; }

    public bool IsPreparing => decoder != null && !IsPrepared;
    public bool IsPrepared { get; private set; }
    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public double Time { get; private set; }

    public int FrameCount => contents?.Frames.Count ?? 0;
    public float FrameRate => contents?.FrameRate ?? 0f;
    public double Length => contents == null ? 0 : contents.Frames.Count / (double)contents.FrameRate;

    /// <summary>The clip is read and its first frame is in the texture.</summary>
    public event Action<VideoPlayer>? Prepared;
    /// <summary>Playback began (after <see cref="Play"/>, once prepared).</summary>
    public event Action<VideoPlayer>? PlaybackStarted;
    /// <summary>The clip reached its end: it stops there, or starts again when looping.</summary>
    public event Action<VideoPlayer>? LoopPointReached;
    /// <summary>The clip could not be read or decoded; the player has stopped.</summary>
    public event Action<VideoPlayer, string>? ErrorReceived;

    /// <summary>Starts reading the clip; <see cref="Prepared"/> follows in a later frame, or <see cref="ErrorReceived"/>.</summary>
    public void Prepare()
    {
        if (decoder != null) return;
        if (Clip == null)
        {
            Fail("no clip is set");
            return;
        }
        var clip = Clip;
        decoder = new ClipDecoder(clip.Read);
    }

    public void Play()
    {
        if (IsPlaying) return;
        if (!IsPrepared)
        {
            playWhenPrepared = true;
            Prepare();
            return;
        }
        IsPlaying = true;
        Raise(PlaybackStarted);
    }

    public void Pause()
    {
        IsPlaying = false;
        playWhenPrepared = false;
    }

    /// <summary>Stops and lets go of the clip; the texture keeps its last picture.</summary>
    public void Stop()
    {
        IsPlaying = false;
        playWhenPrepared = false;
        IsPrepared = false;
        Time = 0;
        shownFrame = -1;
        contents = null;
        decoder?.Dispose();
        decoder = null;
    }

    protected internal override void OnUpdate()
    {
        if (decoder == null) return;
        if (decoder.Error is { } error)
        {
            Fail(error);
            return;
        }
        if (!IsPrepared)
        {
            TryFinishPreparing();
            return;
        }
        if (!IsPlaying) return;

        Time += Clock.UnscaledDelta;
        var clip = contents!;
        long frame = (long)Math.Floor(Time * clip.FrameRate + 1e-6);
        long loop = frame / clip.Frames.Count;
        if (!IsLooping && loop > 0)
        {
            Time = Length;
            IsPlaying = false;
            Raise(LoopPointReached);
            return;
        }
        if (loop > shownFrame / clip.Frames.Count && shownFrame >= 0) Raise(LoopPointReached);
        if (!World.Live(this) || decoder == null) return;
        // A frame that is not decoded yet keeps the last picture on screen; playback never waits for it.
        if (frame != shownFrame && decoder.Take(frame) is { } pixels) Show(frame, pixels);
    }

    void TryFinishPreparing()
    {
        var clip = decoder!.Contents;
        if (clip == null) return;
        if (decoder.Take(0) is not { } pixels) return;
        contents = clip;
        if (Texture == null || Texture.Width != clip.Width || Texture.Height != clip.Height)
            Texture = new Texture(clip.Width, clip.Height) { Name = Clip?.Name ?? "" };
        Show(0, pixels);
        if (TargetImage != null) TargetImage.Texture = Texture;
        IsPrepared = true;
        Log.Info($"VideoPlayer - '{Clip?.Name}' is ready: {clip.Width}x{clip.Height}, {clip.Frames.Count} frames at {clip.FrameRate:0.##} fps");
        Raise(Prepared);
        if (playWhenPrepared && IsPrepared)
        {
            playWhenPrepared = false;
            IsPlaying = true;
            Raise(PlaybackStarted);
        }
    }

    void Show(long frame, byte[] pixels)
    {
        Buffer.BlockCopy(pixels, 0, Texture!.Pixels, 0, Math.Min(pixels.Length, Texture.Pixels.Length));
        Texture.MarkChanged();
        shownFrame = frame;
    }

    void Fail(string message)
    {
        Stop();
        Log.Warning($"VideoPlayer - could not play '{Clip?.Name}': {message}");
        try { ErrorReceived?.Invoke(this, message); }
        catch (Exception e) { Log.Exception(e); }
    }

    void Raise(Action<VideoPlayer>? handler)
    {
        try { handler?.Invoke(this); }
        catch (Exception e) { Log.Exception(e); }
    }

    protected internal override void OnDisable() => Pause();

    protected internal override void OnDestroy() => Stop();
}
