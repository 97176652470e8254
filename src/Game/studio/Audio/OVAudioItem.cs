/*
 * Holds a bank name and a sound name and passes them to OVAudioManager, which looks up the clip on
 * each call.
 */
namespace Ospreyvale;

/// <summary>A reference to a clip group in a sound bank, as components hold it.</summary>
[Serializable]
public sealed class OVAudioItem
{
    public string soundName = "";
    public string bankName = "";

    public OVAudioItem() { }

    /// <summary>
    /// Takes the bank first, whereas the manager's methods take the sound first; both are strings,
    /// so a swap still compiles.
    /// </summary>
    public OVAudioItem(string bankName, string soundName)
    {
        this.bankName = bankName;
        this.soundName = soundName;
    }

    /// <summary>
    /// Checks only that both names are filled in, not that the bank or group exists.
    /// </summary>
    public bool HasAudio() => !string.IsNullOrEmpty(soundName) && !string.IsNullOrEmpty(bankName);

    /// <summary>
    /// Null when no clip is found or the repeat gap refuses it.
    /// </summary>
    public Tinker.AudioSource? Play(bool loop = false, float volume = 1f, float minDoubleUpTime = -1f, int feedbackType = -1) =>
        OVAudioManager.Play(soundName, bankName, loop, volume, minDoubleUpTime, feedbackType);

    public void PlayDelayed(float delay, bool loop = false, float volume = 1f, float minDoubleUpTime = -1f) =>
        OVAudioManager.PlayDelayed(soundName, bankName, delay, loop, volume, minDoubleUpTime);

    public void PlayMusic(float fadeTime, float volume = 1f, bool loop = true,
        OVAudioManager.FadeTypes fadeType = OVAudioManager.FadeTypes.FadeOutFadeIn, bool clearQueue = true) =>
        OVAudioManager.PlayMusic(soundName, bankName, fadeTime, volume, loop, fadeType, clearQueue);

    public override string ToString() => bankName + "/" + soundName;
}
