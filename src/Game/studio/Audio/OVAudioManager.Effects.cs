using System.Collections;
using System.Numerics;
using Ospreyvale.Audio;
using Tamrix.IntegrationSDK;
using Tinker;

namespace Ospreyvale;

public sealed partial class OVAudioManager
{
    public const float DefaultMaxDistance = 500f;

    /// <summary>
    /// Plays a random clip of a group, at the caller's volume times the clip's own; with a feedback style
    /// (0 light, 1 medium, 2 heavy) and haptics on, a haptic pulse goes with it, even when the repeat gap refuses the sound.
    /// </summary>
    public static AudioSource? Play(string clipName, string bankName, bool loop = false, float volume = 1f, float minDoubleUpTime = -1f, int feedbackType = -1)
    {
        var record = GetClip(clipName, bankName);
        if (record == null) return null;
        if (feedbackType != -1 && hapticFeedbackEnabled) TamrixRoot.TapticBridge.Impact((ImpactFeedback)feedbackType);
        return Play(record.clip, loop, volume * record.volume, minDoubleUpTime);
    }

    /// <summary>Plays a clip on a free pooled source; null when refused by the repeat gap or before <see cref="Init"/>.</summary>
    public static AudioSource? Play(AudioClip? clip, bool loop = false, float volume = 1f, float minDoubleUpTime = -1f)
    {
        if (!WillPlayClip(clip, minDoubleUpTime)) return null;
        if (_instance == null) return null;
        var source = GetFreeAudioSource();
        // A fade left over from the source's last sound must not reach the new one.
        OVAudioExtensions.StopFade(source);
        source.Clip = clip;
        source.Volume = volume;
        source.Loop = loop;
        source.Transform.LocalPosition = Vector3.Zero;
        source.SpatialBlend = 0f;
        source.Pitch = 1f;
        source.Time = 0f;
        source.Play();
        return source;
    }

    public static AudioSource? Play3D(string clipName, string bankName, Vector3 worldPos, bool loop = false, float volume = 1f,
        float minDoubleUpTime = -1f, float maxDistance = DefaultMaxDistance)
    {
        var source = Play(clipName, bankName, loop, volume, minDoubleUpTime);
        if (source != null) MakeSpatial(source, worldPos, maxDistance);
        return source;
    }

    public static AudioSource? Play3D(AudioClip? clip, Vector3 worldPos, bool loop = false, float volume = 1f,
        float minDoubleUpTime = -1f, float maxDistance = DefaultMaxDistance)
    {
        var source = Play(clip, loop, volume, minDoubleUpTime);
        if (source != null) MakeSpatial(source, worldPos, maxDistance);
        return source;
    }

    /// <summary>Plays a group's clip after a delay of real time; the routine, or null when the clip is not found.</summary>
    public static Routine? PlayDelayed(string clipName, string bankName, float delay, bool loop = false, float volume = 1f, float minDoubleUpTime = -1f)
    {
        var record = GetClip(clipName, bankName);
        if (record == null) return null;
        return PlayDelayed(record.clip, delay, loop, volume * record.volume, minDoubleUpTime);
    }

    public static Routine? PlayDelayed(AudioClip? clip, float delay, bool loop = false, float volume = 1f, float minDoubleUpTime = -1f) =>
        CoroutineHelper.Instance.StartRoutine(Delayed(clip, delay, loop, volume, minDoubleUpTime, null, 0f));

    public static Routine? PlayDelayed3D(string clipName, string bankName, float delay, Vector3 worldPos, bool loop = false, float volume = 1f,
        float minDoubleUpTime = -1f, float maxDistance = DefaultMaxDistance)
    {
        var record = GetClip(clipName, bankName);
        if (record == null) return null;
        return PlayDelayed3D(record.clip, delay, worldPos, loop, volume * record.volume, minDoubleUpTime, maxDistance);
    }

    public static Routine? PlayDelayed3D(AudioClip? clip, float delay, Vector3 worldPos, bool loop = false, float volume = 1f,
        float minDoubleUpTime = -1f, float maxDistance = DefaultMaxDistance) =>
        CoroutineHelper.Instance.StartRoutine(Delayed(clip, delay, loop, volume, minDoubleUpTime, worldPos, maxDistance));

    // Real time, as every timed step of the audio framework (fades, music switches): a voice line asked for
    // just before a pause or at time scale 0 (menus, the end of a run) still comes when it was meant to,
    // instead of waiting for the game to run again. The repeat check happens when the sound starts.
    static IEnumerator Delayed(AudioClip? clip, float delay, bool loop, float volume, float minDoubleUpTime, Vector3? worldPos, float maxDistance)
    {
        yield return Wait.RealSeconds(delay);
        var source = Play(clip, loop, volume, minDoubleUpTime);
        if (source != null && worldPos.HasValue) MakeSpatial(source, worldPos.Value, maxDistance);
    }

    static void MakeSpatial(AudioSource source, Vector3 worldPos, float maxDistance)
    {
        source.Transform.Position = worldPos;
        source.SpatialBlend = 1f;
        source.MaxDistance = maxDistance;
    }

    /// <summary>Refuses a clip accepted less than <paramref name="minDoubleUpTime"/> real seconds ago; records accepted plays.</summary>
    static bool WillPlayClip(AudioClip? clip, float minDoubleUpTime)
    {
        if (clip == null) return false;
        double now = Clock.RealTimeSinceStartup;
        if (clipLastPlayTimes.TryGetValue(clip, out var last) && last > now - minDoubleUpTime) return false;
        clipLastPlayTimes[clip] = now;
        return true;
    }

    /// <summary>The first pooled source that is free, or a new one added to the pool.</summary>
    static AudioSource GetFreeAudioSource()
    {
        foreach (var source in audioSources)
        {
            if (source.Clip == null || !source.IsPlaying) return source;
        }
        var owner = new SceneObject("AudioSource", _instance!.Transform);
        var created = owner.AddComponent<AudioSource>();
        created.OutputAudioMixerGroup = soundEffectsMixerGroup;
        audioSources.Add(created);
        return created;
    }

    // ---- pause, resume, stop ----

    public static void PauseAll(float fadeTime = 0f)
    {
        PauseMusic(fadeTime);
        PauseSounds(fadeTime);
    }

    public static void ResumeAll(float fadeTime = 0f)
    {
        ResumeMusic(fadeTime);
        ResumeSounds(fadeTime);
    }

    public static void StopAll(float fadeTime = 0f)
    {
        StopMusic(fadeTime);
        StopSounds(fadeTime);
    }

    /// <summary>Pauses every playing effect at once and keeps it out of the pool until resumed.</summary>
    public static void PauseSounds(float fadeTime = 0f)
    {
        foreach (var source in audioSources)
        {
            if (source.Clip == null || !source.IsPlaying) continue;
            pausedSources.Add(new PausedAudio(source, source.Volume));
            source.Pause();
        }
        foreach (var paused in pausedSources) audioSources.Remove(paused.audioSource!);
    }

    public static void ResumeSounds(float fadeTime = 0f)
    {
        foreach (var paused in pausedSources)
        {
            var source = paused.audioSource!;
            source.UnPause();
            source.FadeTo(paused.startVolume, fadeTime, AfterFadeAction.Nothing);
            audioSources.Add(source);
        }
        pausedSources.Clear();
    }

    public static void StopSounds(float fadeTime = 0f)
    {
        foreach (var paused in pausedSources) audioSources.Add(paused.audioSource!);
        pausedSources.Clear();
        foreach (var source in audioSources) source.FadeTo(0f, fadeTime, AfterFadeAction.Stop);
    }
}
