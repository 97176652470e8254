using System.Collections.Concurrent;
using System.Globalization;
using System.Text;

namespace Tinker;

/// <summary>
/// Rendered synthesis definitions, shared by every clip made from an equal definition, for the life of the
/// process. A definition is pure data and its rendering never changes, so engine resets keep the cache:
/// the same sounds are not rendered again for every scene or test.
/// </summary>
[KeepsStaticState("clips rendered from their definitions, immutable content kept for the whole process")]
internal static class SynthCache
{
    static readonly ConcurrentDictionary<string, SynthRender> renders = new();

    public static SynthRender For(SynthSound sound)
    {
        var key = SynthKey.Of(sound);
        if (renders.TryGetValue(key, out var known)) return known;
        // A copy: the caller may go on editing its definition, the rendering must not follow.
        var copy = SynthKey.Copy(sound);
        return renders.GetOrAdd(key, k => new SynthRender(k, () => Synthesizer.Render(copy, out _)));
    }

    public static SynthRender For(SynthMusic music)
    {
        var key = SynthKey.Of(music);
        if (renders.TryGetValue(key, out var known)) return known;
        var copy = SynthKey.Copy(music);
        return renders.GetOrAdd(key, k => new SynthRender(k, () => Synthesizer.Render(copy)));
    }

    /// <summary>Lets a rendering go when its clip is unloaded; clips holding it keep it until they unload too.</summary>
    public static void Forget(SynthRender render) => renders.TryRemove(new KeyValuePair<string, SynthRender>(render.Key, render));

    public static int Count => renders.Count;
}

/// <summary>One rendering of a definition: started at most once, on a worker thread or on the caller's.</summary>
internal sealed class SynthRender(string key, Func<float[]> render)
{
    readonly object gate = new();
    Task<float[]>? task;

    public string Key { get; } = key;

    public bool IsDone => task is { IsCompleted: true };

    /// <summary>Starts rendering on a worker thread unless it has started.</summary>
    public void Start()
    {
        if (task != null) return;
        lock (gate) task ??= Task.Run(render);
    }

    /// <summary>The samples, rendered here and now if no worker has them ready; empty when rendering failed.</summary>
    public float[] Wait()
    {
        if (task == null)
        {
            lock (gate) task ??= RenderHere();
        }
        try
        {
            return task.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is ArgumentException or ArithmeticException or IndexOutOfRangeException)
        {
            return [];
        }
    }

    Task<float[]> RenderHere()
    {
        try { return Task.FromResult(render()); }
        catch (Exception e) { return Task.FromException<float[]>(e); }
    }
}

/// <summary>A definition written out field by field: equal definitions give equal keys.</summary>
internal static class SynthKey
{
    public static string Of(SynthSound sound)
    {
        var b = new StringBuilder("sound");
        Add(b, sound.volume).Append(sound.loop ? 'L' : 'l');
        foreach (var t in sound.tones)
        {
            b.Append("|t").Append((int)t.wave);
            Add(b, t.frequency); Add(b, t.endFrequency); Add(b, t.start); Add(b, t.duration); Add(b, t.volume); Add(b, t.duty);
            Add(b, t.vibratoRate); Add(b, t.vibratoDepth); Add(b, t.filter); Add(b, t.endFilter); Add(b, t.pan);
            Add(b, t.envelope);
        }
        return b.ToString();
    }

    public static string Of(SynthMusic music)
    {
        var b = new StringBuilder("music");
        Add(b, music.tempo).Append(',').Append(music.stepsPerBeat).Append(music.loop ? 'L' : 'l');
        Add(b, music.volume);
        foreach (var t in music.tracks)
        {
            b.Append("|t").Append((int)t.wave).Append(',').Append(t.transpose);
            Add(b, t.volume); Add(b, t.pan); Add(b, t.duty); Add(b, t.gate); Add(b, t.frequency); Add(b, t.endFrequency);
            Add(b, t.vibratoRate); Add(b, t.vibratoDepth); Add(b, t.filter); Add(b, t.endFilter);
            Add(b, t.envelope);
            b.Append('"').Append(t.notes.Replace("\"", "\"\"")).Append('"');
        }
        return b.ToString();
    }

    public static SynthSound Copy(SynthSound sound)
    {
        var copy = new SynthSound { volume = sound.volume, loop = sound.loop };
        foreach (var t in sound.tones)
        {
            copy.tones.Add(new SynthTone
            {
                wave = t.wave, frequency = t.frequency, endFrequency = t.endFrequency, start = t.start, duration = t.duration,
                volume = t.volume, duty = t.duty, vibratoRate = t.vibratoRate, vibratoDepth = t.vibratoDepth,
                filter = t.filter, endFilter = t.endFilter, pan = t.pan, envelope = Copy(t.envelope),
            });
        }
        return copy;
    }

    public static SynthMusic Copy(SynthMusic music)
    {
        var copy = new SynthMusic { tempo = music.tempo, stepsPerBeat = music.stepsPerBeat, loop = music.loop, volume = music.volume };
        foreach (var t in music.tracks)
        {
            copy.tracks.Add(new SynthTrack
            {
                wave = t.wave, notes = t.notes, volume = t.volume, pan = t.pan, duty = t.duty, gate = t.gate,
                frequency = t.frequency, endFrequency = t.endFrequency, transpose = t.transpose,
                vibratoRate = t.vibratoRate, vibratoDepth = t.vibratoDepth, filter = t.filter, endFilter = t.endFilter,
                envelope = Copy(t.envelope),
            });
        }
        return copy;
    }

    static Envelope Copy(Envelope? e) => e == null ? new Envelope() : new Envelope(e.attack, e.decay, e.sustain, e.release);

    static StringBuilder Add(StringBuilder b, Envelope? e)
    {
        e ??= new Envelope();
        Add(b, e.attack); Add(b, e.decay); Add(b, e.sustain);
        return Add(b, e.release);
    }

    static StringBuilder Add(StringBuilder b, float value) => b.Append(',').Append(value.ToString("R", CultureInfo.InvariantCulture));
}
