using Ospreyvale;
using Tinker;

/// <summary>A kart with a driver, a different pair each time it is laid on the track.</summary>
public class KartObstacle : Obstacle
{
    public Animator?[] karts = [];
    public Animator?[] drivers = [];

    protected override void OnEnable()
    {
        chosen ??= new Animator?[2];
        chosen[0] = ShowOneOf(karts);
        chosen[1] = ShowOneOf(drivers);
        SetAnimators(chosen);
    }

    // Kept between spawns, so a spawn makes no garbage.
    Animator?[]? chosen;

    /// <summary>Switches on one variant drawn at random and switches the others off.</summary>
    static Animator? ShowOneOf(Animator?[] variants)
    {
        if (variants.Length == 0) return null;
        var chosen = variants.RandomItem();
        for (int i = 0; i < variants.Length; i++)
            if (World.Live(variants[i])) variants[i]!.Owner.SetActive(variants[i] == chosen);
        return chosen;
    }
}
