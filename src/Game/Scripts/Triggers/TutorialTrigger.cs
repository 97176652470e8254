using Tinker;

/// <summary>
/// Shows the in-race swipe prompt for one move. It arms again once the car has left it, so after the tutorial
/// rewinds the car meets the prompt a second time.
/// </summary>
public class TutorialTrigger : Trigger
{
    public InputManager.SwipeDirections tutorialDirection;

    // The car's colliders now inside. Sliding swaps one car shape for the other inside the volume; counting
    // keeps that from re-arming and showing the prompt again.
    int carCollidersInside;

    protected override void OnEnable()
    {
        base.OnEnable();
        carCollidersInside = 0;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsCar(other)) return;
        carCollidersInside++;
        if (triggered || IsRewinding) return;
        OnTriggered();
    }

    public override void OnTriggered()
    {
        base.OnTriggered();
        TriggerTargets.Current.ShowSwipe(tutorialDirection);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!IsCar(other)) return;
        carCollidersInside = Math.Max(0, carCollidersInside - 1);
        if (carCollidersInside == 0) triggered = false;
    }

    static bool IsRewinding => SegmentManager.HasInstance && SegmentManager.Instance!.IsRewinding;
}
