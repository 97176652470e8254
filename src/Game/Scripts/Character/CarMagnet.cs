using Tinker;

/// <summary>A trigger volume around the car that pulls the pickups entering it to the car.</summary>
public class CarMagnet : Component
{
    public bool active;

    /// <summary>Switches the magnet on; during a run it always is.</summary>
    public void SetAbility()
    {
        active = true;
        Owner.SetActive(true);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!active) return;
        var game = GameManager.Instance;
        if (game != null && game.gameState == GameManager.GameStates.GameOver) return;
        var pickup = other.Owner.GetComponentInParent<Collectable>();
        if (pickup == null || !IsPulled(pickup.collectableType)) return;
        // The pickup flies to the car itself and is collected on arrival.
        pickup.OnMagnetCollect(Transform);
    }

    /// <summary>Puddles and cones are hazards to steer round, and boosts are a choice, so those stay put.</summary>
    public static bool IsPulled(Collectable.CollectableTypes type) => type switch
    {
        Collectable.CollectableTypes.Puddle => false,
        Collectable.CollectableTypes.Cone => false,
        Collectable.CollectableTypes.Boost => false,
        Collectable.CollectableTypes.BoostJet => false,
        _ => true,
    };
}
