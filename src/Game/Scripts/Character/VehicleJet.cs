using Tinker;

/// <summary>A car-like boost vehicle with a booster flame on each side.</summary>
public class VehicleJet : VehicleCar
{
    public Transform? boostParentLeft;
    public Transform? boostParentRight;
    public ParticleSystem? boostLeft;
    public ParticleSystem? boostRight;

    public override void ConfigureForCharacter(bool showTrail)
    {
        base.ConfigureForCharacter(showTrail);
        SetBoosters(true);
    }

    public override void OnPooled()
    {
        SetBoosters(false);
        base.OnPooled();
    }

    void SetBoosters(bool on)
    {
        SetBooster(boostLeft, on);
        SetBooster(boostRight, on);
    }

    static void SetBooster(ParticleSystem? booster, bool on)
    {
        if (!World.Live(booster)) return;
        if (on) booster!.Play();
        else booster!.Stop(clear: true);
    }
}
