/// <summary>Plays an animation on the car, its character and pet together.</summary>
public class CharacterAnimationTrigger : Trigger
{
    /// <summary>The car and character animation trigger to set; the name is the one the layouts were made with.</summary>
    public string cameraTrigger = "";

    public override void OnTriggered()
    {
        base.OnTriggered();
        Car?.SetAnimationTrigger(cameraTrigger);
    }
}
