using Tinker;

namespace Ospreyvale;

/// <summary>A paused source and the volume it goes back to on resume.</summary>
public record struct PausedAudio(AudioSource? audioSource, float startVolume);

/// <summary>A track waiting for its turn on the music channels.</summary>
public readonly record struct QueuedMusic(AudioClip music, float fadeTime, float volume, bool loop, OVAudioManager.FadeTypes fadeType);
