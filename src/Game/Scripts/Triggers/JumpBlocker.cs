using Tinker;

/// <summary>Marks the end of a stretch where jumping is blocked: once the car is through, jump swipes work again.</summary>
public class JumpBlocker : Trigger
{
    protected override void OnTriggerExit(Collider other)
    {
        var car = Car;
        if (car != null) car.JumpInputBlocked = false;
    }
}
