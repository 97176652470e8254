using System.Numerics;

namespace Tinker;

/// <summary>
/// Mixes every playing source into interleaved stereo float samples at 44,100 Hz, in managed code.
/// </summary>
/// <remarks>
/// Everything runs on the main thread, so mixing never races game code and needs no locks. With a sound
/// device, the backend calls <see cref="Mix"/> after each frame for as many samples as the device has
/// used up (the device's own double buffer is the queue between the two). Without one, playback moves on
/// by each frame's real (unscaled) time and the mix is discarded, so sounds still end on time, the game
/// runs the same, and a capture (<see cref="CaptureToWav"/>) still hears it.
/// </remarks>
[ResetsStaticState(nameof(Reset), Order = 230)]
public static class AudioEngine
{
    public const int SampleRate = 44100;
    public const int Channels = 2;

    /// <summary>Frames over which a change of gain is spread, so fades and pans do not click.</summary>
    const int RampFrames = 128;
    const int MaxOneShots = 32;
    const int BlockFrames = 1024;
    /// <summary>How far a fully 3D sound leans to one side when it is off to that side.</summary>
    const float SpatialPanWidth = 0.8f;

    internal struct Voice
    {
        public AudioClip? Clip;
        public double Position;
        public float GainL, GainR;
        public bool Fresh;
    }

    struct OneShot
    {
        public AudioSource? Owner;
        public Voice Voice;
        public float Scale;
        public long Order;
    }

    static readonly List<AudioSource> sources = new();
    static readonly OneShot[] oneShots = new OneShot[MaxOneShots];
    static readonly float[] scratch = new float[BlockFrames * Channels];
    static long oneShotOrder;
    static long lastTickFrame = -1;
    static double pendingFrames;
    static AudioCapture? capture;

    /// <summary>True while a sound device pulls the mix through <see cref="Mix"/>; frames then leave playback alone.</summary>
    public static bool ExternalOutput { get; set; }

    /// <summary>
    /// True while the mix goes to a device in real time. Synthesised clips then render ahead on worker
    /// threads, and a clip still rendering waits silently instead of stalling the frame.
    /// </summary>
    public static bool RealTimeDevice { get; set; }

    /// <summary>Whether anyone hears the mix: a device or a capture. Unheard playback only keeps time.</summary>
    static bool Audible => ExternalOutput || capture != null;

    /// <summary>Peaks above this are turned down by the limiter rather than clipped.</summary>
    public const float LimiterCeiling = 1f;
    /// <summary>Seconds the limiter takes to give back most of a gain reduction.</summary>
    const float LimiterRelease = 0.15f;
    static readonly float limiterRecovery = 1f - MathF.Exp(-1f / (LimiterRelease * SampleRate));
    static float limiterGain = 1f;

    /// <summary>Frames mixed since start-up.</summary>
    public static long FramesMixed { get; private set; }

    /// <summary>Sources enabled in the scene, playing or not.</summary>
    public static int SourceCount => sources.Count;

    internal static void Register(AudioSource source) => sources.Add(source);

    internal static void Unregister(AudioSource source) => sources.Remove(source);

    /// <summary>
    /// Fills the buffer (left, right, left, ...) with the next samples of every playing sound and moves
    /// playback on by as much. Allocates nothing, unless a capture is running.
    /// </summary>
    public static void Mix(Span<float> stereoBuffer)
    {
        int frames = stereoBuffer.Length / Channels;
        var output = stereoBuffer.Slice(0, frames * Channels);
        output.Clear();
        if (frames > 0)
        {
            var listener = AudioListener.Current;
            bool hasListener = listener != null;
            Vector3 ear = hasListener ? listener!.Transform.Position : default;
            Vector3 right = hasListener ? listener!.Transform.Right : Vector3.UnitX;

            bool audible = Audible;
            for (int i = 0; i < sources.Count; i++)
            {
                var s = sources[i];
                if (!s.Playing || s.Paused) continue;
                Targets(s, 1f, hasListener, ear, right, out float l, out float r);
                if (!Render(ref s.Main, output, s.Pitch, s.Loop, l, r, audible)) s.Playing = false;
            }
            for (int i = 0; i < MaxOneShots; i++)
            {
                ref var shot = ref oneShots[i];
                var owner = shot.Owner;
                if (owner == null || owner.Paused) continue;
                Targets(owner, shot.Scale, hasListener, ear, right, out float l, out float r);
                if (!Render(ref shot.Voice, output, owner.Pitch, false, l, r, audible)) Release(ref shot);
            }
            if (audible) Limit(output);
        }
        FramesMixed += frames;
        capture?.Append(output);
    }

    /// <summary>Moves playback on by this frame's real time when no device pulls the mix. Once per frame.</summary>
    internal static void Tick()
    {
        if (ExternalOutput || Clock.FrameCount == lastTickFrame) return;
        lastTickFrame = Clock.FrameCount;
        pendingFrames += Clock.UnscaledDelta * (double)SampleRate;
        int frames = (int)pendingFrames;
        pendingFrames -= frames;
        while (frames > 0)
        {
            int n = Math.Min(frames, BlockFrames);
            Mix(scratch.AsSpan(0, n * Channels));
            frames -= n;
        }
    }

    /// <summary>Starts recording everything mixed; the WAV file (16-bit stereo) is written when the capture stops.</summary>
    public static AudioCapture CaptureToWav(string path)
    {
        capture?.Stop();
        capture = new AudioCapture(path);
        return capture;
    }

    internal static void EndCapture(AudioCapture ended)
    {
        if (capture == ended) capture = null;
    }

    internal static void StartOneShot(AudioSource owner, AudioClip clip, float scale)
    {
        int slot = -1;
        long oldest = long.MaxValue;
        for (int i = 0; i < MaxOneShots; i++)
        {
            if (oneShots[i].Owner == null)
            {
                slot = i;
                break;
            }
            if (oneShots[i].Order < oldest)
            {
                oldest = oneShots[i].Order;
                slot = i;
            }
        }
        // All slots busy: the oldest one-shot makes way.
        if (oneShots[slot].Owner != null) Release(ref oneShots[slot]);
        oneShots[slot] = new OneShot
        {
            Owner = owner,
            Voice = new Voice { Clip = clip, Position = owner.Pitch < 0f ? clip.Frames - 1 : 0, Fresh = true },
            Scale = scale,
            Order = ++oneShotOrder,
        };
        owner.OneShots++;
    }

    internal static void StopOneShots(AudioSource owner)
    {
        for (int i = 0; i < MaxOneShots; i++)
        {
            if (oneShots[i].Owner == owner) Release(ref oneShots[i]);
        }
    }

    static void Release(ref OneShot shot)
    {
        if (shot.Owner != null) shot.Owner.OneShots--;
        shot = default;
    }

    /// <summary>The gains of both channels for a source: volume, mixer, master, distance and pan.</summary>
    static void Targets(AudioSource s, float scale, bool hasListener, Vector3 ear, Vector3 right, out float left, out float rightGain)
    {
        float gain = s.Mute ? 0f : s.Volume * scale * AudioListener.Volume;
        if (gain > 0f && s.OutputAudioMixerGroup != null) gain *= s.OutputAudioMixerGroup.Gain;
        float pan = s.StereoPan;
        float blend = s.SpatialBlend;
        if (gain > 0f && blend > 0f && hasListener)
        {
            var offset = s.Transform.Position - ear;
            float distance = offset.Length();
            float attenuation = Attenuation(s.Rolloff, distance, s.MinDistance, s.MaxDistance);
            float side = distance > 1e-4f ? Vector3.Dot(offset / distance, right) * SpatialPanWidth : 0f;
            gain *= 1f + (attenuation - 1f) * blend;
            pan += (side - pan) * blend;
        }
        left = gain * MathF.Min(1f, 1f - pan);
        rightGain = gain * MathF.Min(1f, 1f + pan);
    }

    /// <summary>Distance attenuation, 1 at or inside the minimum distance.</summary>
    public static float Attenuation(AudioRolloff rolloff, float distance, float min, float max)
    {
        if (distance <= min) return 1f;
        if (rolloff == AudioRolloff.Logarithmic) return min <= 0f ? 0f : min / MathF.Min(distance, MathF.Max(max, min));
        if (distance >= max || max <= min) return 0f;
        return 1f - (distance - min) / (max - min);
    }

    /// <summary>
    /// Keeps the sum under <see cref="LimiterCeiling"/>: a peak above it turns the whole mix down at once,
    /// and the gain comes back over <see cref="LimiterRelease"/>, so loud moments keep their shape instead
    /// of being flattened into distortion. The clamp after it only catches rounding.
    /// </summary>
    static void Limit(Span<float> output)
    {
        float gain = limiterGain;
        for (int i = 0; i + 1 < output.Length; i += 2)
        {
            float l = output[i], r = output[i + 1];
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            gain += (1f - gain) * limiterRecovery;
            if (peak * gain > LimiterCeiling) gain = LimiterCeiling / peak;
            output[i] = Math.Clamp(l * gain, -1f, 1f);
            output[i + 1] = Math.Clamp(r * gain, -1f, 1f);
        }
        limiterGain = gain;
    }

    /// <summary>Adds one voice into the output; false when it ended or has lost its samples.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    static bool Render(ref Voice v, Span<float> output, float pitch, bool loop, float targetL, float targetR, bool audible)
    {
        var clip = v.Clip;
        if (clip == null || clip.Frames == 0 || !clip.IsLoaded)
        {
            v.Position = 0;
            return false;
        }
        if (pitch == 0f) return true; // a frozen tape: holds its place, makes no sound
        int frames = output.Length / Channels;
        if (!audible) return KeepTime(ref v, frames, pitch, loop, clip.Frames, targetL, targetR);
        // A device must not wait for a clip still rendering: it starts when its samples are there.
        if (RealTimeDevice && clip.IsRendering) return true;
        var data = clip.Data;
        int channels = clip.Channels;
        int length = clip.Frames;
        if (data == null || data.Length < length * channels)
        {
            v.Position = 0;
            return false;
        }
        float gl = v.Fresh ? targetL : v.GainL;
        float gr = v.Fresh ? targetR : v.GainR;
        v.Fresh = false;
        int ramp = Math.Min(frames, RampFrames);
        float stepL = (targetL - gl) / ramp, stepR = (targetR - gr) / ramp;
        double pos = v.Position;
        double step = pitch;

        for (int i = 0; i < frames; i++)
        {
            if (i < ramp)
            {
                gl += stepL;
                gr += stepR;
            }
            else
            {
                gl = targetL;
                gr = targetR;
            }
            int i0 = (int)pos;
            if (i0 >= length) i0 = length - 1;
            int i1 = i0 + 1;
            if (i1 >= length) i1 = loop ? 0 : length - 1;
            float frac = (float)(pos - i0);
            float l, r;
            if (channels == 1)
            {
                float a = data[i0];
                l = r = a + (data[i1] - a) * frac;
            }
            else
            {
                float a = data[i0 * 2], b = data[i0 * 2 + 1];
                l = a + (data[i1 * 2] - a) * frac;
                r = b + (data[i1 * 2 + 1] - b) * frac;
            }
            output[i * 2] += l * gl;
            output[i * 2 + 1] += r * gr;

            pos += step;
            if (pos >= length)
            {
                if (!loop)
                {
                    v.Position = 0;
                    return false;
                }
                pos %= length;
            }
            else if (pos < 0)
            {
                if (!loop)
                {
                    v.Position = 0;
                    return false;
                }
                pos = pos % length + length;
                if (pos >= length) pos = 0;
            }
        }
        v.Position = pos;
        v.GainL = targetL;
        v.GainR = targetR;
        return true;
    }

    /// <summary>Moves a voice on as <see cref="Render"/> would, without reading or making samples.</summary>
    static bool KeepTime(ref Voice v, int frames, float pitch, bool loop, int length, float targetL, float targetR)
    {
        v.Fresh = false;
        v.GainL = targetL;
        v.GainR = targetR;
        double pos = v.Position + frames * (double)pitch;
        if (pos >= length || pos < 0)
        {
            if (!loop)
            {
                v.Position = 0;
                return false;
            }
            pos %= length;
            if (pos < 0) pos += length;
            if (pos >= length) pos = 0;
        }
        v.Position = pos;
        return true;
    }

    internal static void Reset()
    {
        RealTimeDevice = false;
        limiterGain = 1f;
        sources.Clear();
        Array.Clear(oneShots);
        oneShotOrder = 0;
        lastTickFrame = -1;
        pendingFrames = 0;
        capture = null;
        ExternalOutput = false;
        FramesMixed = 0;
        AudioListener.Reset();
    }
}

/// <summary>A recording of the mix, written to a 16-bit stereo WAV file when it stops.</summary>
public sealed class AudioCapture : IDisposable
{
    float[] samples = new float[AudioEngine.SampleRate * AudioEngine.Channels * 2];
    int count;

    internal AudioCapture(string path) => Path = path;

    public string Path { get; }
    public bool IsStopped { get; private set; }

    /// <summary>Frames recorded so far.</summary>
    public int Frames => count / AudioEngine.Channels;

    /// <summary>The recorded samples, interleaved left then right.</summary>
    public ReadOnlySpan<float> Samples => samples.AsSpan(0, count);

    internal void Append(ReadOnlySpan<float> mix)
    {
        if (count + mix.Length > samples.Length) Array.Resize(ref samples, Math.Max(samples.Length * 2, count + mix.Length));
        mix.CopyTo(samples.AsSpan(count));
        count += mix.Length;
    }

    /// <summary>Stops recording and writes the file; a second call does nothing.</summary>
    public void Stop()
    {
        if (IsStopped) return;
        IsStopped = true;
        AudioEngine.EndCapture(this);
        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path, WavFile.Write(Samples, AudioEngine.Channels, AudioEngine.SampleRate));
    }

    public void Dispose() => Stop();
}
