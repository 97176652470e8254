using System.Numerics;
using Tinker.Testing;

namespace Tinker.Tests.Audio;

/// <summary>A fresh engine where only the test pulls the mix, plus small clips whose samples are easy to read back.</summary>
public abstract class AudioFixture
{
    protected AudioFixture()
    {
        EngineReset.ResetAll();
        Log.ConsoleEnabled = false;
        AudioEngine.ExternalOutput = true;
    }

    /// <summary>A mono clip of one value throughout.</summary>
    protected static AudioClip Constant(float value, int frames = 4096) =>
        AudioClip.Create("constant", Enumerable.Repeat(value, frames).ToArray(), 1);

    /// <summary>A mono clip whose sample i is i / 10000, so a sample tells where playback was.</summary>
    protected static AudioClip Ramp(int frames = 1000) =>
        AudioClip.Create("ramp", Enumerable.Range(0, frames).Select(i => i / 10000f).ToArray(), 1);

    protected static AudioSource Source(AudioClip clip, Vector3? position = null)
    {
        var o = new SceneObject("source");
        if (position.HasValue) o.Transform.Position = position.Value;
        var source = o.AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }

    protected static float[] Mix(int frames)
    {
        var buffer = new float[frames * 2];
        AudioEngine.Mix(buffer);
        return buffer;
    }

    protected static float Left(float[] mix, int frame) => mix[frame * 2];
    protected static float Right(float[] mix, int frame) => mix[frame * 2 + 1];
}
