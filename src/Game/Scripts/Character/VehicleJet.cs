using System.Numerics;
using Tinker;

/// <summary>A car-like boost vehicle with a booster flame on each side, in the flames of the character's car.</summary>
public class VehicleJet : VehicleCar
{
    /// <summary>Mounts face forward; the flames blow the other way.</summary>
    static readonly Quaternion Backward = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    public Transform? boostParentLeft;
    public Transform? boostParentRight;
    public Poolable? boostLeft;
    public Poolable? boostRight;

    public override void ConfigureForCharacter(CharacterInfo? character, bool showTrail)
    {
        base.ConfigureForCharacter(character, showTrail);
        if (character == null) return;
        ReturnBoosters();
        // The trail streams from between the nozzles.
        var trail = CarCustomiser.AttachedTrail(this);
        if (trail != null) trail.Transform.LocalPosition = Vector3.Zero;
        var carData = CarManager.GetCarDataForCharacter(character);
        boostLeft = Booster(carData?.boostParticleLeftPoolable, boostParentLeft);
        boostRight = Booster(carData?.boostParticleRightPoolable, boostParentRight);
    }

    public override void OnPooled()
    {
        ReturnBoosters();
        base.OnPooled();
    }

    static Poolable? Booster(ObjectTemplate? template, Transform? mount) =>
        template == null || mount == null ? null : ObjectPool.LoadPrefab(template, mount, Vector3.Zero, Vector3.One, Backward);

    void ReturnBoosters()
    {
        if (World.Live(boostLeft)) boostLeft!.Pool();
        if (World.Live(boostRight)) boostRight!.Pool();
        boostLeft = boostRight = null;
    }
}
