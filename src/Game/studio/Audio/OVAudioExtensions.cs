using System.Collections;
using Tinker;

namespace Ospreyvale.Audio;

/// <summary>What a fade does to its source once it has reached its volume.</summary>
public enum AfterFadeAction
{
    Stop = 0,
    Pause = 1,
    Nothing = 2,
}

/// <summary>Volume fades on audio sources, in real time, one at a time per source.</summary>
[Tinker.ResetsStaticState(nameof(Reset), Order = 2710)]
public static class OVAudioExtensions
{
    static readonly Dictionary<AudioSource, Routine?> fades = new();

    /// <summary>
    /// Fades the source's volume to <paramref name="targetVolume"/> over <paramref name="time"/> seconds of real
    /// time, replacing a fade already running on it, then applies <paramref name="action"/>. The first step
    /// runs at once; a time of 0 or less applies the target and the action at once.
    /// </summary>
    public static void FadeTo(this AudioSource audioSource, float targetVolume, float time, AfterFadeAction action = AfterFadeAction.Nothing)
    {
        StopFade(audioSource);
        var routine = CoroutineHelper.Instance.StartRoutine(Fade(audioSource, targetVolume, time, action));
        // A fade that finished inside the call has already cleared its entry.
        if (!routine.IsDone) fades[audioSource] = routine;
    }

    /// <summary>True while a fade runs on the source.</summary>
    public static bool IsFading(this AudioSource audioSource) =>
        fades.TryGetValue(audioSource, out var routine) && routine is { IsDone: false };

    /// <summary>Stops a running fade where it is.</summary>
    internal static void StopFade(AudioSource audioSource)
    {
        if (fades.TryGetValue(audioSource, out var running) && running != null) running.Stop();
        fades[audioSource] = null;
    }

    static IEnumerator Fade(AudioSource source, float target, float time, AfterFadeAction action)
    {
        float start = source.Volume;
        float elapsed = 0f;
        while (elapsed < time)
        {
            if (!World.Live(source)) yield break;
            elapsed += Clock.UnscaledDelta;
            source.Volume = start + (target - start) * Math.Clamp(elapsed / time, 0f, 1f);
            yield return null;
        }
        if (!World.Live(source)) yield break;
        source.Volume = target;
        switch (action)
        {
            case AfterFadeAction.Stop:
                source.Stop();
                break;
            case AfterFadeAction.Pause:
                source.Pause();
                break;
        }
        fades[source] = null;
    }

    internal static void Reset() => fades.Clear();
}
