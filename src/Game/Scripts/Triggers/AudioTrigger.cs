using Ospreyvale;
using Tinker;

/// <summary>Plays a sound, now and then or every time; a positional one travels with its segment.</summary>
public class AudioTrigger : Trigger
{
    public string soundName = "";
    public string soundBank = "Sounds";
    public float volume = 1f;
    /// <summary>Chance, from 0 to 1, that a firing plays the sound; the volume disarms either way.</summary>
    public float chance = 1f;
    public bool positional;
    public AudioSource? audioSource;

    protected override void OnEnable()
    {
        base.OnEnable();
        audioSource = null;
    }

    public override void OnTriggered()
    {
        base.OnTriggered();
        if (Rng.Value > chance) return;
        if (!positional) OVAudioManager.Play(soundName, soundBank, false, volume, -1f);
        else audioSource = OVAudioManager.Play3D(soundName, soundBank, Transform.Position, false, volume, -1f, OVAudioManager.DefaultMaxDistance);
    }

    protected override void OnUpdate()
    {
        if (triggered && positional && World.Live(audioSource)) audioSource!.Transform.Position = Transform.Position;
    }
}
