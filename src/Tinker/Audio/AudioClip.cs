namespace Tinker;

/// <summary>
/// A sound as float PCM at the engine's rate (44,100 Hz), mono or stereo, interleaved.
/// Its samples can be let go (<see cref="UnloadAudioData"/>) and come back on the next play when the clip
/// knows where they came from (a synthesis definition or a WAV file).
/// </summary>
/// <remarks>
/// A synthesised clip knows its length at once but renders only when it is first needed: ahead of time on a
/// worker thread when a sound device plays the mix, and not at all while nothing can hear it. Equal
/// definitions share one rendering for the life of the process.
/// </remarks>
public sealed class AudioClip
{
    float[]? data;
    readonly Func<float[]?>? reload;
    SynthRender? render;
    readonly Func<SynthRender>? renderAgain;
    bool unloaded;

    AudioClip(string name, int channels, int frames, float[]? data, Func<float[]?>? reload)
    {
        Name = name;
        Channels = channels;
        Frames = frames;
        this.data = data;
        this.reload = reload;
    }

    AudioClip(string name, int channels, int frames, Func<SynthRender> render)
    {
        Name = name;
        Channels = channels;
        Frames = frames;
        renderAgain = render;
        this.render = render();
        if (AudioEngine.RealTimeDevice) this.render.Start();
    }

    public string Name { get; set; }

    /// <summary>1 (mono) or 2 (stereo, interleaved left then right).</summary>
    public int Channels { get; }

    /// <summary>Samples per channel.</summary>
    public int Frames { get; }

    public int Frequency => AudioEngine.SampleRate;

    /// <summary>Length in seconds.</summary>
    public float Length => Frames / (float)AudioEngine.SampleRate;

    public bool IsLoaded => !unloaded && (data != null || render != null);

    /// <summary>The samples, or null while unloaded; a synthesised clip not rendered yet is rendered first.</summary>
    internal float[]? Data
    {
        get
        {
            if (data == null && render != null && !unloaded) data = render.Wait();
            return data;
        }
    }

    /// <summary>True while a synthesised clip waits for its rendering.</summary>
    internal bool IsRendering => data == null && render != null && !unloaded && !render.IsDone;

    /// <summary>Starts rendering a synthesised clip on a worker thread now, so that its first play does not wait.</summary>
    public void Prepare()
    {
        if (data == null && !unloaded) render?.Start();
    }

    /// <summary>A clip over given samples. They are not copied. Samples at another rate are resampled.</summary>
    public static AudioClip Create(string name, float[] interleaved, int channels, int frequency = AudioEngine.SampleRate)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "A clip is mono or stereo.");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        var samples = frequency == AudioEngine.SampleRate ? interleaved : Resample(interleaved, channels, frequency);
        return new AudioClip(name, channels, samples.Length / channels, samples, null);
    }

    /// <summary>A clip from 16-bit PCM WAV bytes, or null (logged) when they are not such a file.</summary>
    public static AudioClip? FromWav(byte[] bytes, string name)
    {
        if (!WavFile.TryRead(bytes, out var samples, out int channels, out int rate, out var error))
        {
            Log.Error($"AudioClip.FromWav - '{name}' is not a usable WAV file: {error}");
            return null;
        }
        return Create(name, samples, channels, rate);
    }

    /// <summary>A clip from a WAV file, read again after an unload; null (logged) when missing or unreadable.</summary>
    public static AudioClip? LoadWav(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"AudioClip.LoadWav - could not read '{path}': {e.Message}");
            return null;
        }
        var clip = FromWav(bytes, name);
        if (clip == null) return null;
        return new AudioClip(name, clip.Channels, clip.Frames, clip.data, () => FromWav(ReadOrEmpty(path), name)?.data);
    }

    static byte[] ReadOrEmpty(string path)
    {
        try { return File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return []; }
    }

    /// <summary>Renders a sound effect definition.</summary>
    /// <exception cref="ArgumentException">The definition would make a sound longer than <see cref="Synthesizer.MaxSeconds"/>.</exception>
    public static AudioClip Synthesize(SynthSound sound, string name)
    {
        int frames = Synthesizer.Measure(sound, out int channels);
        return new AudioClip(name, channels, frames, () => SynthCache.For(sound));
    }

    /// <summary>Renders a piece of music from its note patterns.</summary>
    /// <exception cref="ArgumentException">The tune would be longer than <see cref="Synthesizer.MaxSeconds"/>.</exception>
    public static AudioClip Synthesize(SynthMusic music, string name) =>
        new(name, 2, Synthesizer.Measure(music), () => SynthCache.For(music));

    /// <summary>Brings the samples back after an unload. False when they cannot be had again.</summary>
    public bool LoadAudioData()
    {
        if (renderAgain != null)
        {
            if (unloaded)
            {
                unloaded = false;
                render = renderAgain();
                if (AudioEngine.RealTimeDevice) render.Start();
            }
            return true;
        }
        if (data != null) return true;
        if (reload == null) return false;
        var again = reload();
        if (again == null || again.Length != Frames * Channels) return false;
        data = again;
        return true;
    }

    /// <summary>Lets the samples go; a source playing the clip falls silent and stops.</summary>
    public void UnloadAudioData()
    {
        // A clip made from bare samples has nowhere to get them back from, so it keeps them.
        if (renderAgain != null)
        {
            unloaded = true;
            data = null;
            if (render != null) SynthCache.Forget(render);
            render = null;
        }
        else if (reload != null)
        {
            data = null;
        }
    }

    /// <summary>Copies samples (interleaved) from a frame offset; false while unloaded.</summary>
    public bool GetData(Span<float> into, int offsetFrames)
    {
        var data = Data;
        if (data == null || offsetFrames < 0) return false;
        int start = offsetFrames * Channels;
        int count = Math.Min(into.Length, data.Length - start);
        if (count > 0) data.AsSpan(start, count).CopyTo(into);
        return true;
    }

    /// <summary>The clip as a 16-bit PCM WAV file; empty while unloaded.</summary>
    public byte[] ToWav() => Data is { } samples ? WavFile.Write(samples, Channels, AudioEngine.SampleRate) : [];

    /// <summary>Linear resampling to the engine's rate.</summary>
    static float[] Resample(float[] source, int channels, int frequency)
    {
        int inFrames = source.Length / channels;
        if (inFrames == 0) return [];
        int outFrames = (int)Math.Max(1, Math.Round(inFrames * (double)AudioEngine.SampleRate / frequency));
        var result = new float[outFrames * channels];
        double step = frequency / (double)AudioEngine.SampleRate;
        for (int i = 0; i < outFrames; i++)
        {
            double pos = i * step;
            int i0 = Math.Min((int)pos, inFrames - 1);
            int i1 = Math.Min(i0 + 1, inFrames - 1);
            float t = (float)(pos - i0);
            for (int c = 0; c < channels; c++)
            {
                float a = source[i0 * channels + c], b = source[i1 * channels + c];
                result[i * channels + c] = a + (b - a) * t;
            }
        }
        return result;
    }

    public override string ToString() => $"{Name} ({Channels} ch, {Length:0.###} s)";
}
