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

        TemplateRegistry.Register(Van, root => BuildTraffic<Obstacle>(root, TrafficModel.Van, TagNames.VAN,
            new Vector3(TrafficModel.VanWidth, TrafficModel.VanHeight, TrafficModel.VanLength)));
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

    /// <summary>A vehicle that crashes the car, with its model on an animated pivot and its hit box on the root.</summary>
    static T BuildTraffic<T>(SceneObject root, Mesh mesh, string tag, Vector3 size) where T : Obstacle, new()
    {
        root.AddComponent<Poolable>();
        root.Tag = tag;
        var obstacle = root.AddComponent<T>();
        obstacle.SetAnimators(AnimatedModel(root, mesh));
        obstacle.crashSoundName = "ObstacleCrash";
        var box = root.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0f, size.Y * 0.5f, 0f);
        Util.SetLayerRecursively(root, LayerNames.OBSTACLE);
        return obstacle;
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
