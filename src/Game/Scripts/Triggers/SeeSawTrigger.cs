using Ospreyvale;
using Tinker;

/// <summary>Tips a see-saw as the car drives onto it.</summary>
public class SeeSawTrigger : Trigger
{
    public const string FLIP_TRIGGER = "Flip";

    public Animator? seeSawAnimator;

    public override void OnTriggered()
    {
        base.OnTriggered();
        if (World.Live(seeSawAnimator)) seeSawAnimator!.SetTrigger(FLIP_TRIGGER);
        OVAudioManager.Play("SeeSaw", "Sounds", false, 1f, -1f);
    }
}
