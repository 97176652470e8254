using Tinker;

/// <summary>A bonus for driving through: points shown where the car passed.</summary>
public class PointsTrigger : Trigger
{
    public int points = 50;

    protected override void OnTriggerEnter(Collider other)
    {
        if (triggered || !IsCar(other)) return;
        triggered = true;
        if (GameManager.HasInstance) GameManager.Instance!.AwardPoints(points, other.Transform.Position);
    }
}
