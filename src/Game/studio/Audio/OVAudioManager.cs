using Tinker;

namespace Ospreyvale;

/// <summary>
/// Plays every sound and piece of music: callers name a clip group in a sound bank, and the manager loads
/// and caches the bank, picks a random clip of the group and plays it on a pooled effects source or on one
/// of two music channels, following the player's music, sound and haptics settings. All state is static;
/// the one component, on the persistent object "OVAudioManager", carries the first-frame and focus
/// callbacks and parents the pooled sources. Timed work runs on <see cref="CoroutineHelper"/>.
/// </summary>
[Tinker.ResetsStaticState(nameof(Reset), Order = 2230)]
public sealed partial class OVAudioManager : Component
{
    public enum FadeTypes
    {
        FadeOutFadeIn = 0,
        CrossFade = 1,
    }

    public const float MUTE_VOLUME = -80f;
    public const float PLAYING_VOLUME = 0f;
    public const string MUSIC_SAVE_KEY = "OV_MusicEnabled";
    public const string SOUNDEFFECTS_SAVE_KEY = "OV_SoundEffectsEnabled";
    public const string HAPTICFEEDBACK_SAVE_KEY = "OV_HapticFeedbackEnabled";

    public const string MixerResource = "OV_AudioMixer";
    public const string MusicVolumeParameter = "Music Volume";
    public const string SoundEffectsVolumeParameter = "Sound Effects Volume";

    static OVAudioManager? _instance;
    static AudioMixer? audioMixer;
    static AudioSource? musicChannel1;
    static AudioSource? musicChannel2;
    static AudioMixerGroup? musicMixerGroup;
    static AudioMixerGroup? soundEffectsMixerGroup;
    static PausedAudio musicPaused1;
    static PausedAudio musicPaused2;
    static bool musicEnabled;
    static bool soundEffectsEnabled;
    static bool hapticFeedbackEnabled = true;
    static AudioSource? currentMusicSource;
    static Routine? musicFadeRoutine;
    static readonly List<AudioSource> audioSources = new();
    static readonly List<PausedAudio> pausedSources = new();
    static readonly Dictionary<AudioClip, double> clipLastPlayTimes = new();
    static readonly Dictionary<string, OVAudioBank?> audioBanks = new();
    static readonly Dictionary<string, Task<OVAudioBank?>> banksAhead = new();
    static readonly List<QueuedMusic> queuedMusic = new();
    static Routine? queuedMusicWatcher;

    // ---- settings ----

    /// <summary>Music on or off: the music group's fader at 0 dB or -80 dB, stored under "OV_MusicEnabled".</summary>
    public static bool MusicEnabled
    {
        get => musicEnabled;
        set
        {
            audioMixer?.SetFloat(MusicVolumeParameter, value ? PLAYING_VOLUME : MUTE_VOLUME);
            OVPlayerPrefs.SetBool(MUSIC_SAVE_KEY, value);
            musicEnabled = value;
        }
    }

    /// <summary>Sound effects on or off: the effects group's fader, stored under "OV_SoundEffectsEnabled".</summary>
    public static bool SoundEffectsEnabled
    {
        get => soundEffectsEnabled;
        set
        {
            audioMixer?.SetFloat(SoundEffectsVolumeParameter, value ? PLAYING_VOLUME : MUTE_VOLUME);
            OVPlayerPrefs.SetBool(SOUNDEFFECTS_SAVE_KEY, value);
            soundEffectsEnabled = value;
        }
    }

    /// <summary>Haptic pulses with sounds on or off, stored under "OV_HapticFeedbackEnabled".</summary>
    public static bool HapticFeedbackEnabled
    {
        get => hapticFeedbackEnabled;
        set
        {
            OVPlayerPrefs.SetBool(HAPTICFEEDBACK_SAVE_KEY, value);
            hapticFeedbackEnabled = value;
        }
    }

    /// <summary>Applies the three stored settings (each on by default, and written back at once).</summary>
    public static void ReloadSettings()
    {
        MusicEnabled = OVPlayerPrefs.GetBool(MUSIC_SAVE_KEY, true);
        SoundEffectsEnabled = OVPlayerPrefs.GetBool(SOUNDEFFECTS_SAVE_KEY, true);
        HapticFeedbackEnabled = OVPlayerPrefs.GetBool(HAPTICFEEDBACK_SAVE_KEY, true);
    }

    // ---- lifecycle ----

    /// <summary>Creates the persistent manager with its mixer and music channels once; every call reloads the settings.</summary>
    public static void Init()
    {
        if (_instance == null)
        {
            OVPlayerPrefs.Init();
            var owner = new SceneObject("OVAudioManager");
            _instance = owner.AddComponent<OVAudioManager>();
            owner.DontDestroyOnLoad();
            OVLog.LogInfo("OVAudioManager created", "green");
            audioMixer = AudioMixer.Load(MixerResource);
            if (audioMixer == null) OVLog.LogError("The mixer " + MixerResource + " could not be loaded; sounds play without it");
            musicMixerGroup = FirstMatchingGroup("Music");
            soundEffectsMixerGroup = FirstMatchingGroup("SoundEffects");
            musicChannel1 = owner.AddComponent<AudioSource>();
            musicChannel1.OutputAudioMixerGroup = musicMixerGroup;
            musicChannel2 = owner.AddComponent<AudioSource>();
            musicChannel2.OutputAudioMixerGroup = musicMixerGroup;
            currentMusicSource = musicChannel1;
            musicPaused1 = new PausedAudio(musicChannel1, musicChannel1.Volume);
            musicPaused2 = new PausedAudio(musicChannel2, musicChannel2.Volume);
        }
        ReloadSettings();
    }

    static AudioMixerGroup? FirstMatchingGroup(string name)
    {
        var found = audioMixer?.FindMatchingGroups(name);
        return found is { Length: > 0 } ? found[0] : null;
    }

    // The mixer goes live with the first frame; apply the faders again then.
    protected override void OnStart() => ReloadSettings();

    protected override void OnFocusChanged(bool focused)
    {
        if (focused) ResumeAll();
        else PauseAll();
    }

    // ---- banks ----

    /// <summary>A random clip record of a group, loading the bank on first use; null (logged) when missing.</summary>
    static OVAudioBank.AudioGroupClip? GetClip(string clipName, string bankName)
    {
        if (string.IsNullOrEmpty(clipName) || string.IsNullOrEmpty(bankName)) return null;
        if (!audioBanks.TryGetValue(bankName, out var bank))
        {
            // A bank read ahead is waited for rather than read a second time; it is most likely done.
            bank = banksAhead.Remove(bankName, out var ahead) ? ahead.GetAwaiter().GetResult() : OVAudioBank.LoadBank(bankName);
            audioBanks[bankName] = bank;
        }
        if (bank == null)
        {
            OVLog.LogError("AudioBank " + bankName + " does not exists");
            return null;
        }
        var record = bank.GetRandomClip(clipName);
        if (record == null) OVLog.LogError(clipName + " does not exist in " + bankName);
        return record;
    }

    /// <summary>
    /// Reads banks on a worker thread ahead of their first sound, so that the first play does not stop the frame
    /// to read and parse its bank. Banks cached or already on their way are skipped.
    /// </summary>
    public static void LoadBanksAhead(params string[] bankNames)
    {
        LaneRacer.ContentJson.Register();
        foreach (var name in bankNames)
        {
            if (string.IsNullOrEmpty(name) || audioBanks.ContainsKey(name) || banksAhead.ContainsKey(name)) continue;
            banksAhead[name] = Task.Run(() => OVAudioBank.ReadBank(name));
        }
    }

    /// <summary>Unloads every clip of a cached bank and forgets the bank; a name not cached does nothing.</summary>
    public static void UnloadBank(string bankName)
    {
        if (!audioBanks.TryGetValue(bankName, out var bank)) return;
        bank?.UnloadBank();
        audioBanks.Remove(bankName);
    }

    /// <summary>Unloads the clip of every pooled source that is not playing.</summary>
    public static void UnloadUnusedAudio()
    {
        foreach (var source in audioSources)
        {
            if (!source.IsPlaying) source.Clip?.UnloadAudioData();
        }
    }

    // ---- what tests and tools look at ----

    internal static OVAudioManager? Instance => _instance;
    internal static AudioMixer? Mixer => audioMixer;
    internal static AudioSource? MusicChannel1 => musicChannel1;
    internal static AudioSource? MusicChannel2 => musicChannel2;
    internal static AudioSource? CurrentMusicSource => currentMusicSource;
    internal static IReadOnlyList<AudioSource> PooledSources => audioSources;
    internal static int QueuedMusicCount => queuedMusic.Count;
    internal static bool IsBankCached(string bankName) => audioBanks.ContainsKey(bankName);
    internal static bool IsBankReadAhead(string bankName) => banksAhead.TryGetValue(bankName, out var ahead) && ahead.IsCompleted;

    internal static void Reset()
    {
        _instance = null;
        audioMixer = null;
        musicChannel1 = musicChannel2 = currentMusicSource = null;
        musicMixerGroup = soundEffectsMixerGroup = null;
        musicPaused1 = musicPaused2 = default;
        musicEnabled = soundEffectsEnabled = false;
        hapticFeedbackEnabled = true;
        musicFadeRoutine = queuedMusicWatcher = null;
        audioSources.Clear();
        pausedSources.Clear();
        clipLastPlayTimes.Clear();
        audioBanks.Clear();
        banksAhead.Clear();
        queuedMusic.Clear();
        Audio.OVAudioExtensions.Reset();
    }
}
