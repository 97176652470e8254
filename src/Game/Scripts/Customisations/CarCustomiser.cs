using System.Numerics;
using Tinker;

/// <summary>
/// Dresses a car model in a character's choices: its colours, decal, wheels, trail and roof topper.
/// What is attached is found on the car itself, so a car that went through the pool with its items
/// still on is dressed correctly the next time.
/// </summary>
public static class CarCustomiser
{
    /// <summary>Where a trail effect sits under the car's trail mount.</summary>
    public static readonly Vector3 TrailOffset = new(0f, -0.2f, -0.1f);

    /// <summary>Applies all of the character's choices; without a character, the plain car.</summary>
    public static void ConfigureForCharacter(VehicleCar car, CharacterInfo? character, bool showTrail)
    {
        car.SetTopperBonePhysics(false);
        if (character == null)
        {
            SetDecal(car, null);
            SetWheels(car, WheelManager.GetDefaultWheel());
            SetTrail(car, null);
            SetTopper(car, null);
            return;
        }
        car.ShowShadow(true);
        SetDecal(car, DecalManager.GetCurrentDecal(character));
        SetWheels(car, WheelManager.GetCurrentWheel(character));
        SetTrail(car, showTrail ? TrailManager.GetCurrentTrail(character) : null);
        SetTopper(car, TopperManager.GetCurrentTopper(character));
        ConfigureMaterial(car, CarManager.GetCarDataForCharacter(character));
    }

    /// <summary>Paints the body (and the parts) in the car's colours; a boost jet paints its body only.</summary>
    public static void ConfigureMaterial(VehicleCar car, CarData? carData)
    {
        if (carData == null) return;
        var body = car.carCombinedRenderer;
        if (car is VehicleJet)
        {
            if (World.Live(body)) body!.Material = CarManager.ColorMaterialForJet(carData, body.Material);
        }
        else
        {
            if (World.Live(body)) body!.Material = CarManager.ColorMaterialForCar(carData, body.Material, true);
            var parts = car.carPartsRenderer;
            if (World.Live(parts)) parts!.Material = CarManager.ColorMaterialForCar(carData, parts.Material, false);
        }
        // The crash pieces take the body's colour.
        car.primaryColour = carData.primaryColour;
    }

    public static void SetDecal(VehicleCar car, Decal? decal)
    {
        var material = decal?.DecalMaterial;
        bool show = material != null;
        var main = car.mainDecalRenderers;
        if (World.Live(main))
        {
            main!.Enabled = show;
            if (show) main.Material = material;
        }
        var right = car.rightDecalRenderer;
        if (World.Live(right))
        {
            right!.Enabled = show;
            if (show) right.Material = decal!.GetRightSideMaterial();
        }
    }

    /// <summary>Puts the wheel's model on every wheel mount, sized to the wheels the model was built with.</summary>
    public static void SetWheels(VehicleCar car, Wheel? wheel)
    {
        int layer = car.Owner.Layer;
        foreach (var mount in car.wheelParents)
        {
            if (mount == null || mount.Owner.IsDestroyed) continue;
            ReturnPooledChildren(mount);
            var fitted = wheel?.LoadWheelPrefab(mount, layer);
            // The model's own wheel stands in when the chosen wheels have no model, so no car drives on air.
            ShowBuiltInParts(mount, fitted == null);
            if (fitted != null) FitToMount(fitted, mount);
            Util.SetLayerRecursively(mount.Owner, layer);
        }
    }

    public static void SetTrail(VehicleCar car, Trail? trail)
    {
        var mount = car.trailParent;
        if (mount == null || mount.Owner.IsDestroyed) return;
        var template = trail?.trailPrefab;
        var attached = AttachedTrail(car);
        if (attached != null && attached.PrefabRef != template)
        {
            attached.Pool();
            attached = null;
        }
        if (template != null && attached == null)
        {
            var loaded = ObjectPool.LoadPrefab(template, mount, TrailOffset, Vector3.One, Quaternion.Identity);
            attached = loaded as TrailPoolable;
            if (attached != null) attached.Play();
            else if (loaded != null)
            {
                OVLogMissing("trail", template);
                loaded.Pool();
            }
        }
        // The model's own plain ribbon gives way to the chosen trail, and there is none without one.
        ShowBuiltInParts(mount, false);
        car.currentTrail = attached != null && attached.trails.Length > 0 ? attached.trails[0] : null;
        Util.SetLayerRecursively(mount.Owner, car.Owner.Layer);
    }

    /// <summary>Plays or stops the attached trail effect, particles included.</summary>
    public static void ShowTrail(VehicleCar car, bool show)
    {
        var attached = AttachedTrail(car);
        if (attached == null) return;
        if (show) attached.Play();
        else attached.Stop();
    }

    public static void SetTopper(VehicleCar car, Topper? topper)
    {
        var template = topper?.topperPrefab;
        if (World.Live(car.currentTopper) && car.currentTopper!.PrefabRef != template)
        {
            car.currentTopper.Pool();
            car.currentTopper = null;
        }
        if (!World.Live(car.currentTopper)) car.currentTopper = null;
        foreach (var pole in car.topperPoleRenderers)
            if (World.Live(pole)) pole!.Enabled = template != null;
        var mount = car.topperParent;
        if (mount == null || mount.Owner.IsDestroyed) return;
        if (template != null && car.currentTopper == null)
        {
            car.currentTopper = ObjectPool.LoadPrefab(template, mount, Vector3.Zero, Vector3.One, Quaternion.Identity);
        }
        // The model's own flag stands on the poles only while no topper is chosen.
        ShowBuiltInParts(mount, false);
        Util.SetLayerRecursively(mount.Owner, car.Owner.Layer);
    }

    /// <summary>Returns the wheels, the topper and the trail to their pools.</summary>
    public static void ReturnItems(VehicleCar car)
    {
        foreach (var mount in car.wheelParents)
            if (mount != null && !mount.Owner.IsDestroyed) ReturnPooledChildren(mount);
        AttachedTrail(car)?.Pool();
        car.currentTrail = null;
        if (World.Live(car.currentTopper)) car.currentTopper!.Pool();
        car.currentTopper = null;
    }

    /// <summary>The trail effect under the car's trail mount, if any.</summary>
    public static TrailPoolable? AttachedTrail(VehicleCar car)
    {
        var mount = car.trailParent;
        if (mount == null || mount.Owner.IsDestroyed) return null;
        for (int i = 0; i < mount.ChildCount; i++)
        {
            var trail = mount.GetChild(i).Owner.GetComponent<TrailPoolable>();
            if (trail != null && !trail.isPooled) return trail;
        }
        return null;
    }

    static void ReturnPooledChildren(Transform mount)
    {
        // Pooling takes a child off the mount, so walk from the end.
        for (int i = mount.ChildCount - 1; i >= 0; i--)
        {
            var pooled = mount.GetChild(i).Owner.GetComponent<Poolable>();
            if (pooled != null) pooled.Pool();
        }
    }

    /// <summary>Shows or hides what the model was built with under a mount (everything not from a pool).</summary>
    static void ShowBuiltInParts(Transform mount, bool show)
    {
        for (int i = 0; i < mount.ChildCount; i++)
        {
            var child = mount.GetChild(i).Owner;
            if (child.GetComponent<Poolable>() == null) child.SetActive(show);
        }
    }

    /// <summary>Scales a pooled wheel to the height of the model's own wheel on that mount.</summary>
    static void FitToMount(Poolable fitted, Transform mount)
    {
        float target = 0f;
        for (int i = 0; i < mount.ChildCount && target <= 0f; i++)
        {
            var child = mount.GetChild(i);
            if (child.Owner.GetComponent<Poolable>() != null) continue;
            var renderer = child.Owner.GetComponent<MeshRenderer>();
            if (renderer?.Mesh != null) target = renderer.Mesh.Bounds.Extents.Y * child.LocalScale.Y;
        }
        var own = fitted.Owner.GetComponentInChildren<MeshRenderer>(true);
        if (target <= 0f || own?.Mesh == null) return;
        float size = own.Mesh.Bounds.Extents.Y;
        if (size > 0f) fitted.Transform.LocalScale = Vector3.One * (target / size);
    }

    static void OVLogMissing(string what, ObjectTemplate template) =>
        Ospreyvale.OVLog.LogError("the template " + template.Path + " is not a " + what + " effect");
}
