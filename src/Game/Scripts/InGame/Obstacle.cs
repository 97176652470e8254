using Ospreyvale;
using Tinker;

/// <summary>Something on the track that ends the run when the car hits it, and shows that it was hit.</summary>
public class Obstacle : SyncedAnimators
{
    public const string CRASH_TRIGGER = "Crash";
    /// <summary>Stands the obstacle up again; the tutorial rewinds the car back in front of it.</summary>
    public const string RESET_TRIGGER = "Reset";
    const string CrashSoundBank = "Sounds";

    public ParticleSystem? particles;
    public string crashSoundName = "";

    /// <summary>The car hit this obstacle.</summary>
    public virtual void Crash()
    {
        SetTrigger(CRASH_TRIGGER);
        if (SegmentManager.HasInstance && SegmentManager.Instance!.IsTutorial) SetTrigger(RESET_TRIGGER);
        if (World.Live(particles)) particles!.Play();
        if (!string.IsNullOrEmpty(crashSoundName)) OVAudioManager.Play(crashSoundName, CrashSoundBank, false, 1f, -1f);
    }
}
