/// <summary>A low roof over the road: the car slides.</summary>
public class SlideTrigger : Trigger
{
    public override void OnTriggered()
    {
        base.OnTriggered();
        Car?.Slide();
    }
}
