/// <summary>A speed pad or a sticky patch: the track runs at another speed for a moment.</summary>
public class TempSpeedTrigger : Trigger
{
    public float speed = 20f;
    /// <summary>Seconds the speed holds.</summary>
    public float time = 1.5f;

    public override void OnTriggered()
    {
        base.OnTriggered();
        // Not instant: the track eases toward the new speed.
        if (SegmentManager.HasInstance) SegmentManager.Instance!.SetTempSpeed(speed, time, false);
    }
}
