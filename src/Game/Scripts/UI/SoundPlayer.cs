using Ospreyvale;
using Tinker;

/// <summary>Lets button bindings and animation events play a clip group of one sound bank.</summary>
public sealed class SoundPlayer : Component
{
    public string soundBoard = "Sounds";
    public float volume = 1f;
    /// <summary>Frees the bank when the object is switched off, for banks only one screen uses.</summary>
    public bool unloadBoardOnDisable;

    public void PlaySound(string name) => OVAudioManager.Play(name, soundBoard, false, volume, -1f, -1);

    protected override void OnDisable()
    {
        if (unloadBoardOnDisable) OVAudioManager.UnloadBank(soundBoard);
    }
}
