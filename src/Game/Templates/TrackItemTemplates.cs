using System.Numerics;
using LaneRacer.Models;
using Tinker;

namespace LaneRacer.Templates;

/// <summary>
/// What the car meets on the track beyond the scenery: pickups and their spawners, the sparkles they leave,
/// traffic and karts, and the invisible volumes that prompt, launch, speed up, toot and reward.
/// </summary>
public static class TrackItemTemplates
{
    public const string Sparkle = "Track/Effects/Sparkle";
    public const string GoldSparkle = "Track/Effects/GoldSparkle";
    public const string LetterPrefix = "Track/Items/Letter_";
    public const string Gift = "Track/Items/Gift";
    public const string IceCream = "Track/Items/IceCream";
    public const string Balloon = "Track/Items/Balloon";
    public const string TrafficCone = "Track/Items/TrafficCone";
    public const string TreatSpawner = "Track/Spawners/Treat";
    public const string LetterSpawnerPrefix = "Track/Spawners/Letter_";
    public const string Van = "Track/Traffic/Van";
    public const string Scooter = "Track/Traffic/Scooter";
    public const string Bus = "Track/Traffic/Bus";
    public const string VanRamp = "Track/Items/VanRamp";
    public const string BusRamp = "Track/Items/BusRamp";
    public const string OncomingVan = "Track/Items/OncomingVan";
    public const string OncomingScooter = "Track/Items/OncomingScooter";
    public const string Kart = "Track/Items/Kart";
    public const string SwipePrefix = "Track/Triggers/Swipe";
    public const string ClearSwipe = "Track/Triggers/ClearSwipe";
    public const string JumpPad = "Track/Triggers/JumpPad";
    public const string SpeedPad = "Track/Triggers/SpeedPad";
    public const string Horn = "Track/Triggers/Horn";
    public const string GateBonus = "Track/Triggers/GateBonus";

    public static readonly Color LetterGlow = new(1f, 0.8f, 0.25f, 0.8f);
    public static readonly Color TreatGlow = new(1f, 0.6f, 0.85f, 0.7f);
    public static readonly Color BoostGlow = new(0.4f, 0.85f, 1f, 0.8f);

    /// <summary>Knocked-over things fly on this layer, which the car does not touch.</summary>
    public const int DebrisLayer = 12;
    /// <summary>Spread of a pickup sound's pitch either side of normal, so a row of studs does not drone.</summary>
    const float PitchSpread = 0.06f;
    /// <summary>A volume across all three lanes.</summary>
    const float RoadWide = 8f;
    const float LaneWide = 2.2f;

    /// <summary>The ramps up to a van's or a bus's roof: long and gentle, in many small steps.</summary>
    public const float VanRampLength = 8f;
    public const float BusRampLength = 9f;
    /// <summary>How far a vehicle's bumper stands out in front of its model; a ramp up to it ends there.</summary>
    public const float BumperReach = 0.05f;
    /// <summary>Depth of the front hit boxes, and the thickness of the roof that runs over them.</summary>
    const float FrontDepth = 0.55f;
    const float RoofSlab = 0.15f;
    /// <summary>Just above the car's top on the road: only a car in the air reaches a front part above this.</summary>
    static readonly float AboveTheCar = VehicleTemplates.FullColliderCentre.Y + VehicleTemplates.FullColliderSize.Y * 0.5f + 0.1f;

    public static void Register()
    {
        Physics.SetLayerCollision(LayerNames.PLAYER, DebrisLayer, false);
        Layers.SetName(DebrisLayer, "Debris");

        TemplateRegistry.Register(Sparkle, root => BuildSparkle(root, 14, 0.6f, new Color(1f, 0.95f, 0.45f)));
        TemplateRegistry.Register(GoldSparkle, root => BuildSparkle(root, 30, 1f, new Color(1f, 0.8f, 0.2f)));

        foreach (char letter in PickupModel.Letters)
        {
            char l = letter;
            TemplateRegistry.Register(LetterPrefix + l, root => SpinningPickup(root, PickupModel.Letter(l), Collectable.CollectableTypes.PalloryLetter, 50, new Vector3(1.3f, 1.3f, 0.6f), "Letter", GoldSparkle, glow: LetterGlow));
            TemplateRegistry.Register(LetterSpawnerPrefix + l, root => Spawner<PalloryLetterSpawner>(root, 1f, LetterPrefix + l));
        }
        TemplateRegistry.Register(Gift, root => SpinningPickup(root, PickupModel.Gift, Collectable.CollectableTypes.Gift, 25, new Vector3(1f, 1f, 1f), "Collect", Sparkle, glow: TreatGlow));
        TemplateRegistry.Register(IceCream, root => SpinningPickup(root, PickupModel.IceCream, Collectable.CollectableTypes.IceCream, 25, new Vector3(0.9f, 1.2f, 0.9f), "Collect", Sparkle, glow: TreatGlow));
        TemplateRegistry.Register(Balloon, root => SpinningPickup(root, PickupModel.Balloon, Collectable.CollectableTypes.Balloon, 25, new Vector3(1f, 1.3f, 1f), "Collect", Sparkle, 1.1f, TreatGlow));
        TemplateRegistry.Register(TreatSpawner, root => Spawner<CollectableSpawner>(root, 0.6f, Gift, IceCream, Balloon));
        TemplateRegistry.Register(TrafficCone, BuildTrafficCone);

        TemplateRegistry.Register(Van, root => BuildRoofedTraffic(root, TrafficModel.Van, TagNames.VAN,
            new Vector3(TrafficModel.VanWidth, TrafficModel.VanHeight, TrafficModel.VanLength)));
        TemplateRegistry.Register(Bus, root => BuildRoofedTraffic(root, TrafficModel.Bus, TagNames.BUS,
            new Vector3(TrafficModel.BusWidth, TrafficModel.BusHeight, TrafficModel.BusLength)));
        TemplateRegistry.Register(VanRamp, root => TrackTemplates.BuildRamp(root, TrafficModel.VanHeight, VanRampLength, 10));
        TemplateRegistry.Register(BusRamp, root => TrackTemplates.BuildRamp(root, TrafficModel.BusHeight, BusRampLength, 12));
        TemplateRegistry.Register(Scooter, BuildScooter);
        TemplateRegistry.Register(OncomingVan, root => BuildOncoming(root, Van, 0.5f));
        TemplateRegistry.Register(OncomingScooter, root => BuildOncoming(root, Scooter, 0.3f));
        TemplateRegistry.Register(Kart, BuildKart);

        foreach (var direction in new[] { InputManager.SwipeDirections.Left, InputManager.SwipeDirections.Right, InputManager.SwipeDirections.Up, InputManager.SwipeDirections.Down })
        {
            var d = direction;
            TemplateRegistry.Register(SwipePrefix + d, root => Volume<TutorialTrigger>(root, new Vector3(RoadWide, 4f, 1f), 2f).tutorialDirection = d);
        }
        TemplateRegistry.Register(ClearSwipe, root => Volume<ClearSwipeTrigger>(root, new Vector3(RoadWide, 4f, 1f), 2f));
        TemplateRegistry.Register(JumpPad, BuildJumpPad);
        TemplateRegistry.Register(SpeedPad, BuildSpeedPad);
        TemplateRegistry.Register(Horn, root =>
        {
            var horn = Volume<AudioTrigger>(root, new Vector3(RoadWide, 4f, 1f), 2f);
            horn.soundName = "Horn";
            horn.chance = 0.5f;
        });
        // High over the middle of a gate, where only a car jumping through it reaches.
        TemplateRegistry.Register(GateBonus, root => Volume<PointsTrigger>(root, new Vector3(LaneWide, 1.5f, 1f), 3f).points = 50);
    }

    // ---- pickups ----

    /// <summary>A burst of twinkles where a pickup was caught; it puts itself back once its last twinkle has faded.</summary>
    static void BuildSparkle(SceneObject root, int count, float spread, Color colour)
    {
        root.AddComponent<PoolAfterParticleComplete>();
        var burst = root.AddComponent<ParticleSystem>();
        burst.Looping = false;
        burst.PlayOnEnable = true;
        burst.Duration = 0.6f;
        burst.EmissionRate = 0f;
        burst.Bursts.Add(new Burst(0f, count));
        burst.Shape = EmitterShape.Sphere(0.25f * spread);
        burst.StartColour = colour;
        burst.StartSpeed = new ValueRange(2.5f * spread + 1f, 5f * spread + 1f);
        burst.StartLifetime = new ValueRange(0.3f, 0.6f);
        burst.StartSize = new ValueRange(0.16f, 0.3f);
        burst.Gravity = -1.5f;
        burst.SizeOverLife = Curve.Linear(0f, 1f, 1f, 0f);
        burst.ColourOverLife = new Gradient(new GradientStop(0f, Color.White), new GradientStop(0.5f, Color.White), new GradientStop(1f, Color.White.WithAlpha(0f)));
        burst.MaxParticles = 64;
    }

    /// <summary>
    /// A pickup that spins while it waits and pops up and away when caught, with a sparkle. The spin and the pop
    /// move the "Rotator" child, which also carries the animator, so the trigger stays square to the lane.
    /// </summary>
    public static CollectableStud SpinningPickup(SceneObject root, Mesh mesh, Collectable.CollectableTypes type, int points, Vector3 box,
        string sound, string sparkle, float height = StudModel.HoverHeight, Color? glow = null)
    {
        var pickup = root.AddComponent<CollectableStud>();
        pickup.collectableType = type;
        pickup.pointsValue = points;
        var collider = root.AddComponent<BoxCollider>();
        collider.IsTrigger = true;
        collider.Size = box;
        collider.Center = new Vector3(0f, height, 0f);
        // The rotator rests at zero inside a holder at hover height, so its pop starts from where it waits.
        var holder = SceneObject.Create("Holder", root.Transform, new Vector3(0f, height, 0f));
        var rotator = ModelKit.ShowChild(holder, TrackItemAnimations.Rotator, mesh, Vector3.Zero);
        var animator = rotator.AddComponent<Animator>();
        animator.Controller = TrackItemAnimations.Pickup;
        animator.Enabled = false;
        pickup.rotator = rotator.Transform;
        pickup.animator = animator;
        pickup.collectAnimationLength = TrackItemAnimations.CollectLength;
        pickup.soundName = sound;
        pickup.pitchVariation = PitchSpread;
        pickup.hitParticlePoolable = TemplateRegistry.Find(sparkle);
        pickup.particleSpawnPos = holder.Transform;
        if (glow is { } colour) AddGlow(root, rotator, colour, height);
        return pickup;
    }

    /// <summary>
    /// A soft glow on the road under a special pickup, which goes with it when it pops; only the top tier draws it.
    /// </summary>
    static void AddGlow(SceneObject root, SceneObject rotator, Color colour, float height)
    {
        var glow = SceneObject.Create("Glow", rotator.Transform, new Vector3(0f, 0.04f - height, 0f));
        glow.Transform.LocalScale = new Vector3(0.9f, 0.9f, 0.9f);
        // Whatever the pickup does, the glow lies flat on the road.
        glow.AddComponent<PointDown>();
        var renderer = glow.AddComponent<MeshRenderer>();
        renderer.Mesh = GlowModel.Disc;
        renderer.Material = GlowModel.MaterialFor(colour);
        root.AddComponent<PrefabQuality>().disableForMedium = [renderer];
    }

    static void Spawner<T>(SceneObject root, float chance, params string[] pickups) where T : CollectableSpawner, new()
    {
        var poolable = root.AddComponent<PoolableWithChildren>();
        var spawner = root.AddComponent<T>();
        spawner.chance = chance;
        var templates = new ObjectTemplate?[pickups.Length];
        for (int i = 0; i < pickups.Length; i++) templates[i] = TemplateRegistry.Find(pickups[i]);
        spawner.collectablePrefabs = templates;
        poolable.GetChildren();
    }

    /// <summary>A cone the car knocks flying: the flight is its collect effect, and landing ends it.</summary>
    static void BuildTrafficCone(SceneObject root)
    {
        var pickup = root.AddComponent<PhysicsCollectable>();
        pickup.collectableType = Collectable.CollectableTypes.RaceCone;
        pickup.pointsValue = 10;
        pickup.soundName = "ConeHit";
        pickup.pitchVariation = PitchSpread;
        var touch = root.AddComponent<BoxCollider>();
        touch.IsTrigger = true;
        touch.Size = new Vector3(0.9f, 1.1f, 0.9f);
        touch.Center = new Vector3(0f, 0.55f, 0f);

        var flyer = SceneObject.Create("Flyer", root.Transform, Vector3.Zero);
        flyer.Layer = DebrisLayer;
        ModelKit.Show(flyer, PickupModel.Cone);
        var body = flyer.AddComponent<Body>();
        body.IsKinematic = true;
        var solid = flyer.AddComponent<BoxCollider>();
        // Clear of the road while it stands, so its first touch of anything is the landing.
        solid.Size = new Vector3(0.6f, 0.9f, 0.6f);
        solid.Center = new Vector3(0f, 0.5f, 0f);
        flyer.AddComponent<PhysicsCollectOnCollide>().collectable = pickup;
        var animator = flyer.AddComponent<Animator>();
        animator.Controller = TrackItemAnimations.Pickup;
        pickup.body = body;
        pickup.animator = animator;
        // The longest flight; a landing ends it sooner.
        pickup.collectAnimationLength = 1.5f;
        pickup.forceMin = new Vector3(-3f, 6f, 5f);
        pickup.forceMax = new Vector3(3f, 9f, 9f);
    }

    // ---- obstacles ----

    /// <summary>
    /// A vehicle that crashes the car, with its model on an animated pivot and its hit box as a child. The root
    /// carries the vehicle's tag and, on the default layer, the box that the car's jump-over and drive-over
    /// checks look for below it.
    /// </summary>
    static T BuildTraffic<T>(SceneObject root, Mesh mesh, string tag, Vector3 size) where T : Obstacle, new()
    {
        var obstacle = TrafficRoot<T>(root, mesh, tag);
        Part(root, "HitBox", LayerNames.OBSTACLE, new Vector3(0f, size.Y * 0.5f, 0f), size);
        ChallengeMark(root, new Vector3(0f, 0f, 0f), size);
        return obstacle;
    }

    /// <summary>
    /// A long vehicle with a roof the car can drive along. Its body is a platform, whose sides bump the car back
    /// to its lane; its bumper crashes the car head-on; its upper front, which only a car in the air reaches,
    /// crashes it at any touch, so a jump that falls short of the roof never lands inside the vehicle. The roof
    /// runs over the front parts, so a ramp that ends at the bumper leads straight onto it.
    /// </summary>
    static void BuildRoofedTraffic(SceneObject root, Mesh mesh, string tag, Vector3 size)
    {
        TrafficRoot<Obstacle>(root, mesh, tag);
        float front = -size.Z * 0.5f - BumperReach;
        float back = size.Z * 0.5f;
        float frontZ = front + FrontDepth * 0.5f;
        float bodyTop = size.Y - RoofSlab;
        float bodyFront = front + FrontDepth;
        Part(root, "Body", LayerNames.PLATFORM, new Vector3(0f, bodyTop * 0.5f, (bodyFront + back) * 0.5f), new Vector3(size.X, bodyTop, back - bodyFront));
        Part(root, "Roof", LayerNames.PLATFORM, new Vector3(0f, size.Y - RoofSlab * 0.5f, (front + back) * 0.5f), new Vector3(size.X, RoofSlab, back - front));
        Part(root, "Bumper", LayerNames.OBSTACLE, new Vector3(0f, AboveTheCar * 0.5f, frontZ), new Vector3(size.X, AboveTheCar, FrontDepth));
        Part(root, "Windscreen", CollisionLayers.OBSTACLE_TOP, new Vector3(0f, (AboveTheCar + bodyTop) * 0.5f, frontZ),
            new Vector3(size.X, bodyTop - AboveTheCar, FrontDepth));
        ChallengeMark(root, new Vector3(0f, 0f, (bodyFront + back) * 0.5f), new Vector3(size.X, bodyTop, back - bodyFront));
    }

    static T TrafficRoot<T>(SceneObject root, Mesh mesh, string tag) where T : Obstacle, new()
    {
        root.AddComponent<Poolable>();
        root.Tag = tag;
        var obstacle = root.AddComponent<T>();
        obstacle.SetAnimators(AnimatedModel(root, mesh));
        obstacle.crashSoundName = "ObstacleCrash";
        Util.SetLayerRecursively(root, LayerNames.OBSTACLE);
        return obstacle;
    }

    /// <summary>A solid box on its own child and layer.</summary>
    static void Part(SceneObject root, string name, int layer, Vector3 centre, Vector3 size)
    {
        var part = new SceneObject(name, root.Transform) { Layer = layer };
        var box = part.AddComponent<BoxCollider>();
        box.Center = centre;
        box.Size = size;
    }

    /// <summary>
    /// The default-layer box on the tagged root, a little inside the vehicle's solid parts so the car always
    /// meets those first; the challenge checks cast down onto it.
    /// </summary>
    static void ChallengeMark(SceneObject root, Vector3 bottomCentre, Vector3 size)
    {
        root.Layer = LayerNames.DEFAULT;
        var inner = new Vector3(size.X - 0.2f, size.Y - 0.3f, size.Z - 0.2f);
        var mark = root.AddComponent<BoxCollider>();
        mark.Size = inner;
        mark.Center = bottomCentre + new Vector3(0f, inner.Y * 0.5f, 0f);
    }

    static void BuildScooter(SceneObject root)
    {
        BuildTraffic<ScooterObstacle>(root, TrafficModel.Scooter, TagNames.SCOOTER, new Vector3(0.9f, 1.6f, 1.8f));
        var rider = SceneObject.Create("Rider", root.Transform, Vector3.Zero);
        AnimatedModel(rider, TrafficModel.Rider);
        Util.SetLayerRecursively(rider, LayerNames.OBSTACLE);
    }

    /// <summary>A slot on the track whose vehicle drives toward the car, faster than the road, with its engine running.</summary>
    static void BuildOncoming(SceneObject root, string vehicle, float speed)
    {
        var poolable = root.AddComponent<PoolableWithChildren>();
        SceneObject.Create(MovingObstacle.MOVER_NAME, root.Transform, Vector3.Zero);
        var moving = root.AddComponent<MovingObstacle>();
        moving.poolablePrefabs = [TemplateRegistry.Find(vehicle)];
        moving.speed = speed;
        moving.movingSoundName = "TrafficEngine";
        moving.AttachMover();
        poolable.GetChildren();
    }

    static void BuildKart(SceneObject root)
    {
        root.AddComponent<Poolable>();
        var kart = root.AddComponent<KartObstacle>();
        kart.crashSoundName = "ObstacleCrash";
        var karts = new Animator?[TrafficModel.KartColours.Length];
        for (int i = 0; i < karts.Length; i++)
            karts[i] = AnimatedModel(SceneObject.Create("Kart" + i, root.Transform, Vector3.Zero), TrafficModel.Kart(i));
        var drivers = new Animator?[TrafficModel.DriverLooks.Length];
        for (int i = 0; i < drivers.Length; i++)
            drivers[i] = AnimatedModel(SceneObject.Create("Driver" + i, root.Transform, Vector3.Zero), TrafficModel.Driver(i));
        kart.karts = karts;
        kart.drivers = drivers;
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.4f, 1.2f, 2f);
        box.Center = new Vector3(0f, 0.6f, 0f);
        Util.SetLayerRecursively(root, LayerNames.OBSTACLE);
    }

    /// <summary>An animator on the object with the obstacle controller, driving a "Pivot" child that shows the mesh.</summary>
    static Animator AnimatedModel(SceneObject owner, Mesh mesh)
    {
        var animator = owner.AddComponent<Animator>();
        animator.Controller = TrackItemAnimations.Obstacle;
        ModelKit.ShowChild(owner, TrackItemAnimations.Pivot, mesh, Vector3.Zero);
        return animator;
    }

    // ---- trigger volumes ----

    /// <summary>A pooled invisible box of the given size, centred at a height above the road, carrying the volume's component.</summary>
    static T Volume<T>(SceneObject root, Vector3 size, float centreY) where T : Component, new()
    {
        root.AddComponent<Poolable>();
        var box = root.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        box.Center = new Vector3(0f, centreY, 0f);
        return root.AddComponent<T>();
    }

    static void BuildJumpPad(SceneObject root)
    {
        Volume<JumpTrigger>(root, new Vector3(LaneWide, 1.5f, 1.2f), 0.75f);
        ModelKit.Show(root, PadModel.Spring);
    }

    static void BuildSpeedPad(SceneObject root)
    {
        var pad = Volume<TempSpeedTrigger>(root, new Vector3(LaneWide, 1.5f, 3f), 0.75f);
        pad.speed = 26f;
        pad.time = 1.5f;
        ModelKit.Show(root, PadModel.Speed);
    }
}
