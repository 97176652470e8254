/// <summary>A spring in the road: the car jumps.</summary>
public class JumpTrigger : Trigger
{
    /// <summary>Height of the jump; -1 is the vehicle's own jump height.</summary>
    public float jumpHeight = -1f;

    public override void OnTriggered()
    {
        base.OnTriggered();
        Car?.Jump(jumpHeight);
    }
}
