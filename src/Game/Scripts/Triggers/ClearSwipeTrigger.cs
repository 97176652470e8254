using Tinker;

/// <summary>Takes the swipe prompt away each time the car drives through.</summary>
public class ClearSwipeTrigger : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (Trigger.IsCar(other)) TriggerTargets.Current.HideSwipe();
    }
}
