/*
 * Registers the builders for cars, boost vehicles, characters, pets and booster flames, and for
 * the rig the player drives. A vehicle or rider gets an animator on its root and a Pivot child,
 * and its model is built under that pivot. FillCar then looks up the model's parts by name and
 * stores them on the car component, so it has to follow the model building. The player's rig
 * contains no vehicle model: it holds the physics body, colliders, magnet, effects and controller,
 * plus references to the default rider and pet templates. Where a builder sets the player layer,
 * it does so last, so that the children made before are covered.
 */
using System.Numerics;
using LaneRacer.Models;
using Tinker;

namespace LaneRacer.Templates;

/// <summary>
/// The pooled vehicles, characters and pets, and the player's car rig that carries them. Every model sits
/// under a "Pivot" child, which the animation clips move, so the object the controller places stays put.
/// </summary>
public static class VehicleTemplates
{
    public const string VehiclePrefix = "Prefabs/Vehicles/";
    public const string Car = VehiclePrefix + CarModel.Name;
    public const string CharacterPrefix = "Prefabs/Characters/";
    public const string PetPrefix = "Prefabs/Pets/";
    public const string PlayerCar = "Prefabs/PlayerCar";
    public const string BoosterPrefix = "Prefabs/Boosters/";

    /// <summary>The booster flames the cars give the jet: a hot core and an outer colour each.</summary>
    public static readonly (string Name, Color Core, Color Outer)[] BoosterLooks =
    [
        ("Fire", new(1f, 0.95f, 0.55f), new(1f, 0.4f, 0.1f)),
        ("Leaf", new(0.95f, 1f, 0.6f), new(0.35f, 0.85f, 0.25f)),
        ("Sky", new(0.85f, 0.97f, 1f), new(0.25f, 0.6f, 1f)),
        ("Berry", new(1f, 0.85f, 0.95f), new(0.75f, 0.3f, 0.95f)),
    ];

    /// <summary>The rider that drives when no character has been chosen: the first of the town.</summary>
    public static string DefaultCharacter => CharacterPrefix + CharacterCatalogue.Characters[0].Id;
    /// <summary>
    /// Like the default character, this is the first catalogue entry, so reordering the catalogue
    /// changes the default and an empty one makes this throw.
    /// </summary>
    public static string DefaultPet => PetPrefix + PetCatalogue.Pets[0].Id;

    /// <summary>
    /// Register builds its keys through this same method, so a lookup made with it matches the
    /// registered key.
    /// </summary>
    public static string BoostVehicle(BoostVehicleKind kind) => VehiclePrefix + BoostVehicleModel.Name(kind);

    // The car's two collision shapes, bottom clear of the road: full height, and low enough to pass under a high barrier.
    public static readonly Vector3 FullColliderCentre = new(0f, 0.9f, 0f);
    /// <summary>
    /// Reaches from y 0.15 to 1.65 around its centre at 0.9.
    /// </summary>
    public static readonly Vector3 FullColliderSize = new(1.5f, 1.5f, 2.8f);
    public static readonly Vector3 SlideColliderCentre = new(0f, 0.55f, 0f);
    /// <summary>
    /// Reaches from y 0.15 to 0.95: the same underside, width and length as the full shape, with
    /// only the top lowered. Keep both undersides equal when changing either height.
    /// </summary>
    public static readonly Vector3 SlideColliderSize = new(1.5f, 0.8f, 2.8f);
    /// <summary>Wide enough to reach the studs of the car's own lane during a lane change, not those of the next lane.</summary>
    public static readonly Vector3 MagnetSize = new(3f, 3f, 3.6f);

    public static void Register()
    {
        TemplateRegistry.Register(Car, BuildCar);
        foreach (var kind in BoostVehicleModel.Kinds)
        {
            var k = kind;
            TemplateRegistry.Register(BoostVehicle(k), root => BuildBoostVehicle(root, k));
        }
        foreach (var look in CharacterCatalogue.Characters)
        {
            var l = look;
            TemplateRegistry.Register(CharacterPrefix + l.Id, root => BuildCharacter(root, l));
        }
        foreach (var look in PetCatalogue.Pets)
        {
            var l = look;
            TemplateRegistry.Register(PetPrefix + l.Id, root => BuildPet(root, l));
        }
        foreach (var look in BoosterLooks)
        {
            var l = look;
            TemplateRegistry.Register(BoosterPrefix + l.Name, root =>
            {
                root.AddComponent<Poolable>();
                CarEffects.Booster(root, l.Core, l.Outer);
                Util.SetLayerRecursively(root, LayerNames.PLAYER);
            });
        }
        // The rig's builder looks up the default character and pet templates, which the loops
        // above have registered by now.
        TemplateRegistry.Register(PlayerCar, BuildPlayerCar);
    }

    // ---- vehicles ----

    static void BuildCar(SceneObject root)
    {
        var car = root.AddComponent<VehicleCar>();
        var pivot = Pivot(root, AnimatorFor(root, VehicleAnimations.Vehicle));
        CarModel.BuildInto(pivot);
        // Has to follow BuildInto, which creates the parts it looks up, and come before
        // AddPennant, which needs the topper mount and poles it stores.
        FillCar(car, pivot, CarModel.DefaultColours.Primary, shadowRadius: 1.05f);
        AddPennant(car);
        Util.SetLayerRecursively(root, LayerNames.PLAYER);
    }

    static void BuildBoostVehicle(SceneObject root, BoostVehicleKind kind)
    {
        // Only the jet gets VehicleJet. It is still a VehicleCar, so FillCar treats both alike and
        // the jet's two extra mounts are filled in afterwards.
        VehicleCar vehicle = kind == BoostVehicleKind.Jet ? root.AddComponent<VehicleJet>() : root.AddComponent<VehicleCar>();
        // The controller is looked up by the name belonging to this kind; a new kind needs a
        // controller that Find can return, as the result is taken to be non-null.
        var pivot = Pivot(root, AnimatorFor(root, VehicleAnimations.Find(VehicleAnimations.VehicleControllerOf(kind))!));
        BoostVehicleModel.BuildInto(pivot, kind);
        float shadow = kind switch
        {
            BoostVehicleKind.Jet => 1.35f,
            BoostVehicleKind.MonsterTruck => 1.45f,
            _ => 1.05f,
        };
        FillCar(vehicle, pivot, BoostVehicleModel.DefaultColours(kind).Primary, shadow);
        if (vehicle is VehicleJet jet)
        {
            jet.boostParentLeft = Vehicle.FindPart(pivot.Transform, VehicleNames.BoostParentLeft);
            jet.boostParentRight = Vehicle.FindPart(pivot.Transform, VehicleNames.BoostParentRight);
        }
        Util.SetLayerRecursively(root, LayerNames.PLAYER);
    }

    /// <summary>Finds the model's parts for the car component and gives it a shadow and a trail.</summary>
    static void FillCar(VehicleCar car, SceneObject pivot, Color primary, float shadowRadius)
    {
        // A part the model lacks leaves its field null instead of failing, so a misspelt or
        // renamed part shows up only as a missing reference.
        var p = pivot.Transform;
        car.primaryColour = primary;
        car.carCombinedRenderer = p.Find(VehicleNames.Body)?.Owner.GetComponent<MeshRenderer>();
        car.carPartsRenderer = p.Find(VehicleNames.Parts)?.Owner.GetComponent<MeshRenderer>();
        car.mainDecalRenderers = p.Find(VehicleNames.MainDecal)?.Owner.GetComponent<MeshRenderer>();
        car.rightDecalRenderer = p.Find(VehicleNames.RightDecal)?.Owner.GetComponent<MeshRenderer>();
        var wheels = new List<Transform?>();
        foreach (var name in VehicleNames.WheelMounts)
        {
            // Missing mounts are skipped, so the array can be shorter than WheelMounts. It keeps
            // their order, but an index in it need not match the index there.
            var mount = p.Find(name);
            if (mount != null) wheels.Add(mount);
        }
        car.wheelParents = wheels.ToArray();
        car.topperParent = p.Find(VehicleNames.TopperParent);
        if (car.topperParent != null) car.topperBonePhysics = car.topperParent.Owner.AddComponent<TopperBonePhysics>();
        var poles = p.Find(VehicleNames.TopperPoles)?.Owner.GetComponent<MeshRenderer>();
        // An empty array stands for no poles, which lets AddPennant loop over it without a null
        // check.
        car.topperPoleRenderers = poles != null ? [poles] : [];
        car.trailParent = p.Find(VehicleNames.TrailParent);
        if (car.trailParent != null) car.currentTrail = Trail(car.trailParent, primary);
        // Attached to the vehicle's root and not to the pivot, so clips that move the pivot leave
        // the shadow where it is.
        car.shadowProjectors = [Shadow(car.Owner, shadowRadius)];
    }

    /// <summary>A little flag on the roll hoop that sways with the car, until the character picks a topper of its own.</summary>
    static void AddPennant(VehicleCar car)
    {
        // Without a topper mount there is nothing to hold the flag, so the car simply goes without
        // one.
        if (car.topperParent == null) return;
        var flag = new MeshBuilder()
            .Add(MeshBuilder.Cylinder(0.025f, 0.7f, ModelKit.Metal, 6), ModelKit.At(0f, 0.35f, 0f))
            .Add(MeshBuilder.Wedge(new Vector3(0.05f, 0.26f, 0.42f), ModelKit.Sunny), ModelKit.At(new Vector3(0f, 0.56f, -0.21f), new Vector3(0f, 180f, 0f)))
            .Add(MeshBuilder.Sphere(0.05f, ModelKit.KerbRed, 4, 8), ModelKit.At(0f, 0.72f, 0f))
            .Build("Pennant");
        ModelKit.ShowChild(car.topperParent.Owner, "Pennant", flag, Vector3.Zero);
        // Turns on the poles that belong with the topper mount, since the flag now occupies it.
        foreach (var pole in car.topperPoleRenderers)
            if (pole != null) pole.Enabled = true;
    }

    static TrailRenderer Trail(Transform mount, Color colour)
    {
        var o = SceneObject.Create("Trail", mount, Vector3.Zero);
        var trail = o.AddComponent<TrailRenderer>();
        trail.Time = 0.45f;
        trail.MinVertexDistance = 0.25f;
        trail.StartWidth = 0.55f;
        trail.EndWidth = 0.05f;
        // Moves the vehicle's colour 55 percent of the way to white: pure red (1, 0, 0) becomes
        // (1, 0.55, 0.55). The trail then fades from 0.7 opacity to nothing along its length.
        var light = Color.Lerp(colour, Color.White, 0.55f);
        trail.StartColour = light.WithAlpha(0.7f);
        trail.EndColour = Color.White.WithAlpha(0f);
        trail.Alignment = TrailAlignment.Up;
        // Starts switched off, so a freshly built car leaves no trail until something sets
        // Emitting.
        trail.Emitting = false;
        o.AddComponent<TrailScroller>();
        return trail;
    }

    static BlobShadow Shadow(SceneObject vehicle, float radius)
    {
        var shadow = SceneObject.Create("Shadow", vehicle.Transform, Vector3.Zero).AddComponent<BlobShadow>();
        shadow.radius = radius;
        // The shadow lies flat on the road however the car tips in a jump or a crash.
        shadow.Owner.AddComponent<ForceRotation>();
        return shadow;
    }

    // ---- riders ----

    static void BuildCharacter(SceneObject root, CharacterLook look)
    {
        var character = root.AddComponent<PlayerCharacter>();
        var pivot = Pivot(root, AnimatorFor(root, VehicleAnimations.Character));
        CharacterModel.BuildInto(pivot, look);
        CharacterModel.PoseSeated(pivot);
        // Runs last, when the model exists under the pivot and is already in its seated pose.
        character.AutoConfigure();
    }

    static void BuildPet(SceneObject root, PetLook look)
    {
        root.AddComponent<Poolable>();
        var pivot = Pivot(root, AnimatorFor(root, VehicleAnimations.Pet));
        PetModel.BuildInto(pivot, look);
        PetModel.PoseInCar(pivot);
        // After the model is built, because the layer is applied to the objects that exist at the
        // time.
        Util.SetLayerRecursively(root, LayerNames.PLAYER);
    }

    // ---- the player's car rig ----

    /// <summary>
    /// The car the player drives: a kinematic body with the two collision shapes, the controller and its
    /// collider, the model root that pitches with the slope, the magnet and the effects.
    /// </summary>
    static void BuildPlayerCar(SceneObject root)
    {
        // Kinematic and without gravity, so forces do not move the car; its height and motion have
        // to be set by code.
        var body = root.AddComponent<Body>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var full = root.AddComponent<BoxCollider>();
        full.Center = FullColliderCentre;
        full.Size = FullColliderSize;
        var slide = root.AddComponent<BoxCollider>();
        slide.Center = SlideColliderCentre;
        slide.Size = SlideColliderSize;
        // Both shapes sit on the root, but only the full one starts enabled. CarControllerCollider
        // receives both below.
        slide.Enabled = false;

        var model = SceneObject.Create("Model", root.Transform, Vector3.Zero);
        var synced = model.AddComponent<SyncedAnimators>();
        // Front and rear points are children of the model object, so they tilt and move with it
        // and not just with the root.
        var front = SceneObject.Create("FrontPos", model.Transform, CarModel.FrontPoint);
        var rear = SceneObject.Create("RearPos", model.Transform, CarModel.RearPoint);

        var magnetObject = SceneObject.Create("Magnet", root.Transform, Vector3.Zero);
        var magnetVolume = magnetObject.AddComponent<BoxCollider>();
        magnetVolume.IsTrigger = true;
        magnetVolume.Size = MagnetSize;
        // Raised by half its height, so the volume spans y from 0 to 3. The shift of 0.3 forward
        // makes it reach from z -1.5 to 2.1.
        magnetVolume.Center = new Vector3(0f, MagnetSize.Y * 0.5f, 0.3f);
        var magnet = magnetObject.AddComponent<CarMagnet>();

        var effects = SceneObject.Create("Effects", root.Transform, Vector3.Zero).Transform;
        // Created anew for each rig, and the same instance goes to the controller and to the crash
        // effect.
        var crashPieces = new Material(Color.White, ShaderKind.Transparent) { Name = "Crash Pieces" };

        // The controller comes last, once everything it finds on creation is in place.
        var collider = root.AddComponent<CarControllerCollider>();
        var car = root.AddComponent<CarController>();
        car.animator = synced;
        car.body = body;
        car.frontPos = front.Transform;
        car.rearPos = rear.Transform;
        car.magnet = magnet;
        car.carCollider = collider;
        car.crashMaterial = crashPieces;
        car.crashParticle = CarEffects.Crash(effects, crashPieces);
        car.slamParticle = CarEffects.DustRing(effects, "Slam", 30, 7f, 0.6f);
        car.hardLandingParticle = CarEffects.DustRing(effects, "HardLanding", 26, 6f, 0.55f);
        car.softLandingParticle = CarEffects.DustRing(effects, "SoftLanding", 10, 3.5f, 0.4f);
        car.leftHitParticle = CarEffects.SideSparks(effects, "LeftHit", -1f);
        car.rightHitParticle = CarEffects.SideSparks(effects, "RightHit", 1f);
        car.slidingParticle = CarEffects.SlideSparks(effects);
        // Templates and not built objects: the rig is created without a rider or pet in it.
        car.defaultCharacterTemplate = TemplateRegistry.Find(DefaultCharacter);
        car.defaultPetTemplate = TemplateRegistry.Find(DefaultPet);
        collider.body = body;
        // The controller and its collider component refer to each other, so both must exist before
        // either link can be set.
        collider.character = car;
        collider.fullCollider = full;
        collider.slideCollider = slide;

        // The results are not stored in any field here, so the object names are what tells the
        // three effects apart.
        CarEffects.SpeedLines(root.Transform, "SpeedLines_Medium", 35f);
        CarEffects.SpeedLines(root.Transform, "SpeedLines_Hard", 70f);
        CarEffects.SpeedLines(root.Transform, "SpeedLines_Temp", 90f);
        // Has to stay at the end, so that the magnet, effects and speed lines created above get
        // the player layer too.
        Util.SetLayerRecursively(root, LayerNames.PLAYER);
    }

    // ---- helpers ----

    static Animator AnimatorFor(SceneObject root, AnimatorController controller)
    {
        // Sits on the root while the model hangs from the pivot, so the clips can move the model
        // without shifting the root.
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    /// <summary>
    /// Created at zero offset under the animator's object, with the name that VehicleAnimations
    /// defines for the part its clips move. A different name here would part the model from its
    /// animation.
    /// </summary>
    static SceneObject Pivot(SceneObject root, Animator animator) =>
        SceneObject.Create(VehicleAnimations.Pivot, animator.Transform, Vector3.Zero);
}
