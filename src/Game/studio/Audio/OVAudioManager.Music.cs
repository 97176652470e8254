using System.Collections;
using Ospreyvale.Audio;
using Tinker;

namespace Ospreyvale;

public sealed partial class OVAudioManager
{
    /// <summary>Switches the music to a random clip of a group, at the caller's volume times the clip's own.</summary>
    public static void PlayMusic(string musicName, string bankName, float fadeTime, float volume = 1f, bool loop = true,
        FadeTypes fadeType = FadeTypes.FadeOutFadeIn, bool clearQueue = true)
    {
        var record = GetClip(musicName, bankName);
        if (record == null) return;
        if (record.clip == null)
        {
            OVLog.LogError(musicName + " does not exist in " + bankName);
            return;
        }
        PlayMusic(record.clip, fadeTime, volume * record.volume, loop, fadeType, clearQueue);
    }

    /// <summary>
    /// Switches the music to a clip on the other channel. Asking for the track that is already current and
    /// playing (or paused while the window is away) only fades it to the new volume, which becomes the volume
    /// it resumes at: music ducked for the pause screen stays ducked through a focus change.
    /// </summary>
    public static void PlayMusic(AudioClip? music, float fadeTime, float volume = 1f, bool loop = true,
        FadeTypes fadeType = FadeTypes.FadeOutFadeIn, bool clearQueue = true)
    {
        if (music == null || musicChannel1 == null || musicChannel2 == null || currentMusicSource == null) return;
        if (currentMusicSource.Clip == music && (currentMusicSource.IsPlaying || currentMusicSource.IsPaused))
        {
            currentMusicSource.FadeTo(volume, fadeTime, AfterFadeAction.Nothing);
            SetResumeVolume(currentMusicSource, volume);
            return;
        }
        if (musicFadeRoutine != null)
        {
            musicFadeRoutine.Stop();
            musicFadeRoutine = null;
        }
        AudioSource previous, current;
        if (currentMusicSource == musicChannel1)
        {
            StartTrack(musicChannel2, music, loop);
            musicPaused2.startVolume = volume;
            previous = musicChannel1;
            current = musicChannel2;
        }
        else
        {
            StartTrack(musicChannel1, music, loop);
            // A track on channel 1 starts rising at once; one on channel 2 waits for the switch.
            musicChannel1.FadeTo(volume, fadeTime, AfterFadeAction.Nothing);
            musicPaused1.startVolume = volume;
            previous = musicChannel2;
            current = musicChannel1;
        }
        // The old track is on its way out: a focus change during the switch must not bring it back.
        SetResumeVolume(previous, 0f);
        currentMusicSource = current;
        var routine = CoroutineHelper.Instance.StartRoutine(MusicSwitch(previous, current, fadeTime, volume, fadeType));
        musicFadeRoutine = routine.IsDone ? null : routine;
        if (clearQueue) queuedMusic.Clear();
    }

    static void SetResumeVolume(AudioSource channel, float volume)
    {
        if (channel == musicChannel1) musicPaused1.startVolume = volume;
        else if (channel == musicChannel2) musicPaused2.startVolume = volume;
    }

    static void StartTrack(AudioSource channel, AudioClip music, bool loop)
    {
        // A fade-out left on this channel by an unfinished switch would stop the new track.
        OVAudioExtensions.StopFade(channel);
        channel.Clip = music;
        channel.Volume = 0f;
        channel.Loop = loop;
        channel.Pitch = 1f;
        channel.Play();
    }

    // Waits are real time: a switch started at time scale 0 completes on time.
    static IEnumerator MusicSwitch(AudioSource previous, AudioSource current, float fadeTime, float volume, FadeTypes fadeType)
    {
        switch (fadeType)
        {
            case FadeTypes.CrossFade:
                previous.FadeTo(0f, fadeTime, AfterFadeAction.Stop);
                current.FadeTo(volume, fadeTime, AfterFadeAction.Nothing);
                yield return Wait.RealSeconds(fadeTime);
                break;
            case FadeTypes.FadeOutFadeIn:
                previous.FadeTo(0f, fadeTime * 0.5f, AfterFadeAction.Stop);
                yield return Wait.RealSeconds(fadeTime * 0.5f);
                current.FadeTo(volume, fadeTime * 0.5f, AfterFadeAction.Nothing);
                yield return Wait.RealSeconds(fadeTime * 0.5f);
                break;
        }
        previous.Volume = 0f;
        previous.Stop();
        previous.Clip = null;
        current.Volume = volume;
        musicFadeRoutine = null;
    }

    /// <summary>Queues a track to start when the current one has half the fade time left.</summary>
    public static void QueueMusic(AudioClip music, float fadeTime, float volume = 1f, bool loop = true, FadeTypes fadeType = FadeTypes.FadeOutFadeIn)
    {
        queuedMusicWatcher?.Stop();
        queuedMusicWatcher = null;
        queuedMusic.Add(new QueuedMusic(music, fadeTime, volume, loop, fadeType));
        var routine = CoroutineHelper.Instance.StartRoutine(WatchQueue());
        queuedMusicWatcher = routine.IsDone ? null : routine;
    }

    public static void ClearMusicQueue() => queuedMusic.Clear();

    static IEnumerator WatchQueue()
    {
        while (true)
        {
            if (queuedMusic.Count == 0)
            {
                queuedMusicWatcher = null;
                yield break;
            }
            var next = queuedMusic[0];
            var source = currentMusicSource;
            // With nothing on the current channel there is nothing to wait for.
            bool due = source?.Clip == null || !source.IsPlaying || source.Clip.Length - source.Time <= next.fadeTime * 0.5f;
            if (due)
            {
                queuedMusic.RemoveAt(0);
                PlayMusic(next.music, next.fadeTime, next.volume, next.loop, next.fadeType, true);
            }
            yield return null;
        }
    }

    /// <summary>Sets the pitch of both music channels; -1 plays the music backwards.</summary>
    public static void SetMusicSpeed(float speed)
    {
        if (musicChannel1 != null) musicChannel1.Pitch = speed;
        if (musicChannel2 != null) musicChannel2.Pitch = speed;
    }

    public static void PauseMusic(float fadeTime = 0f)
    {
        musicChannel1?.FadeTo(0f, fadeTime, AfterFadeAction.Pause);
        musicChannel2?.FadeTo(0f, fadeTime, AfterFadeAction.Pause);
    }

    /// <summary>
    /// Resumes both channels and fades each back to the volume its track is meant to play at; a channel meant
    /// to be silent (the old track of a switch) is stopped instead.
    /// </summary>
    public static void ResumeMusic(float fadeTime = 0f)
    {
        ResumeChannel(musicChannel1, musicPaused1.startVolume, fadeTime);
        ResumeChannel(musicChannel2, musicPaused2.startVolume, fadeTime);
    }

    static void ResumeChannel(AudioSource? channel, float volume, float fadeTime)
    {
        if (channel == null) return;
        if (volume <= 0f && channel != currentMusicSource)
        {
            OVAudioExtensions.StopFade(channel);
            channel.Volume = 0f;
            channel.Stop();
            return;
        }
        channel.UnPause();
        channel.FadeTo(volume, fadeTime, AfterFadeAction.Nothing);
    }

    public static void StopMusic(float fadeTime = 0f)
    {
        musicChannel1?.FadeTo(0f, fadeTime, AfterFadeAction.Stop);
        musicChannel2?.FadeTo(0f, fadeTime, AfterFadeAction.Stop);
    }
}
