/*
 * Registers, under string keys, the builder that fills an empty root object for each track piece.
 * Register links the keys to the builders, and a builder then adds the mesh, the layer, the
 * colliders and the pooling component its piece needs. Plain scenery goes through Scenery, which
 * the road and the houses also start from before adding their own parts. A stud row has no model
 * of its own and refers to the Stud template by key, so that key has to be registered before a row
 * is built. Road, ramps and starting ground use the platform layer, barriers the obstacle layer.
 */
using System.Numerics;
using LaneRacer.Models;
using Tinker;

namespace LaneRacer.Templates;

/// <summary>The pooled pieces of the track: street scenery, obstacles, ramps and pickups.</summary>
public static class TrackTemplates
{
    public const string Road = "Track/Street/Road";
    public const string Kerb = "Track/Street/Kerb";
    public const string TreeRound = "Track/Street/TreeRound";
    public const string TreePine = "Track/Street/TreePine";
    public const string Lamp = "Track/Street/Lamp";
    /// <summary>
    /// A house key is this prefix plus the style's name. It is the same path as the other street
    /// keys, so a style named Lamp would yield the key already used for the lamp.
    /// </summary>
    public const string HousePrefix = "Track/Street/";
    public const string Stud = "Track/Items/Stud";
    public const string GoldStud = "Track/Items/GoldStud";
    /// <summary>
    /// The count follows directly, so a row of 5 has the key Track/Items/StudRow5.
    /// </summary>
    public const string StudRowPrefix = "Track/Items/StudRow";
    public const string LowBarrier = "Track/Items/LowBarrier";
    public const string HighBarrier = "Track/Items/HighBarrier";
    public const string Block = "Track/Items/Block";
    public const string Ramp = "Track/Items/Ramp";
    public const string BoostRocket = "Track/Items/BoostRocket";
    public const string BoostJet = "Track/Items/BoostJet";
    public const string StartingArea = "Track/StartingArea";

    /// <summary>Length of one road piece; street layouts are laid in steps of it.</summary>
    public const float RoadLength = 20f;

    /// <summary>The stud rows that layouts use, by length.</summary>
    public static readonly int[] StudRowLengths = [3, 5, 8];

    public static void Register()
    {
        LaneRacer.ContentJson.Register();
        TrackItemTemplates.Register();

        TemplateRegistry.Register(Road, BuildRoad);
        TemplateRegistry.Register(Kerb, root => Scenery(root, KerbModel.Mesh(10f)));
        TemplateRegistry.Register(TreeRound, root => Scenery(root, TreeModel.Round));
        TemplateRegistry.Register(TreePine, root => Scenery(root, TreeModel.Pine));
        TemplateRegistry.Register(Lamp, root => Scenery(root, LampModel.Mesh));
        foreach (var style in HouseModel.Styles)
        {
            // Each builder closes over its own style, which keeps the key and the house built for
            // it matched.
            var s = style;
            TemplateRegistry.Register(HousePrefix + s.Name, root => BuildHouse(root, s));
        }

        TemplateRegistry.Register(Stud, root => TrackItemTemplates.SpinningPickup(root, StudModel.Stud, Collectable.CollectableTypes.Stud, 0,
            new Vector3(0.9f, 0.9f, 0.6f), "Stud", TrackItemTemplates.Sparkle));
        TemplateRegistry.Register(GoldStud, root => TrackItemTemplates.SpinningPickup(root, StudModel.Gold, Collectable.CollectableTypes.GoldStud, 0,
            new Vector3(1.3f, 1.3f, 0.6f), "GoldStud", TrackItemTemplates.GoldSparkle));
        TemplateRegistry.Register(BoostRocket, root => TrackItemTemplates.SpinningPickup(root, BoostPickupModel.Rocket, Collectable.CollectableTypes.Boost, 100,
            new Vector3(1.2f, 1.8f, 1.2f), "PowerUp", TrackItemTemplates.GoldSparkle, 1.1f, TrackItemTemplates.BoostGlow));
        TemplateRegistry.Register(BoostJet, root => TrackItemTemplates.SpinningPickup(root, BoostPickupModel.Jet, Collectable.CollectableTypes.BoostJet, 100,
            new Vector3(1.8f, 1.2f, 1.6f), "PowerUp", TrackItemTemplates.GoldSparkle, 1.1f, TrackItemTemplates.BoostGlow));
        foreach (int count in StudRowLengths)
        {
            // Every length in StudRowLengths gets a key here; a layout asking for another length
            // would find no template from this loop.
            int n = count;
            TemplateRegistry.Register(StudRowPrefix + n, root => StudRow(root, n));
        }

        TemplateRegistry.Register(LowBarrier, root => Barrier(root, BarrierKind.Low));
        TemplateRegistry.Register(HighBarrier, root => Barrier(root, BarrierKind.High));
        TemplateRegistry.Register(Block, root => Barrier(root, BarrierKind.Block));
        TemplateRegistry.Register(Ramp, root => BuildRamp(root, RampModel.Height, RampModel.Length, 6));
        TemplateRegistry.Register(StartingArea, BuildStartingArea);
    }

    /// <summary>
    /// Pooling and a mesh but no collider, so pieces that use only this are not solid. BuildRoad
    /// and BuildHouse call it first and must not add a second Poolable.
    /// </summary>
    static void Scenery(SceneObject root, Mesh mesh)
    {
        root.AddComponent<Poolable>();
        ModelKit.Show(root, mesh);
    }

    /// <summary>
    /// A house with a front garden that only the better tiers draw, and ground round it whose baked shade
    /// only the top tier draws.
    /// </summary>
    static void BuildHouse(SceneObject root, HouseStyle style)
    {
        Scenery(root, HouseModel.Mesh(style));
        var garden = ModelKit.Show(SceneObject.Create("Garden", root.Transform, Vector3.Zero), HouseModel.Garden);
        // Just over the grass, which lies a little below the road's level.
        var yard = ModelKit.Show(SceneObject.Create("Yard", root.Transform, new Vector3(0f, -0.01f, 0f)), HouseModel.Yard);
        var baked = root.AddComponent<PrefabLightmapData>();
        // The renderer entry below refers to this array by index, so index 0 means this one
        // lightmap. Adding or reordering lightmaps means changing the indices too.
        baked.m_Lightmaps = [HouseModel.YardLightmap];
        baked.m_RendererInfo = [new PrefabLightmapData.RendererInfo { renderer = yard, lightmapIndex = 0, lightmapOffsetScale = new Vector4(1f, 1f, 0f, 0f) }];
        // Comes after the garden, yard and lightmap component exist, because it is handed
        // references to all three.
        var quality = root.AddComponent<PrefabQuality>();
        quality.disableForLow = [garden];
        quality.disableForMedium = [yard];
        quality.lightmap = baked;
    }

    /// <summary>The road is the ground the car drives on: a platform a unit thick under its surface.</summary>
    static void BuildRoad(SceneObject root)
    {
        Scenery(root, RoadModel.Mesh(RoadLength));
        root.Layer = LayerNames.PLATFORM;
        var ground = root.AddComponent<BoxCollider>();
        ground.Size = new Vector3(RoadModel.RoadHalfWidth * 2f, 1f, RoadLength);
        // Half the box's height below the root, so the box spans y from -1 to 0 and its top is
        // level with the root. Changing the height of 1 means changing this offset to half of it.
        ground.Center = new Vector3(0f, -0.5f, 0f);
    }

    static void StudRow(SceneObject root, int count)
    {
        var poolable = root.AddComponent<PoolableWithChildren>();
        var repeater = root.AddComponent<ItemRepeater>();
        // The row holds a reference to the single-stud template and a count, so a change to the
        // Stud template reaches the rows as well. The lookup happens when this builder runs, not
        // when it is registered.
        repeater.poolablePrefabs = [TemplateRegistry.Find(Stud)];
        repeater.repeatCount = count;
        poolable.GetChildren();
    }

    /// <summary>
    /// Mesh and hit box are both asked of BarrierModel for the same kind, so what the player sees
    /// and what the car hits change together.
    /// </summary>
    static void Barrier(SceneObject root, BarrierKind kind)
    {
        root.AddComponent<Poolable>();
        root.Layer = LayerNames.OBSTACLE;
        ModelKit.Show(root, BarrierModel.Mesh(kind));
        var (centre, size) = BarrierModel.HitBox(kind);
        var box = root.AddComponent<BoxCollider>();
        box.Center = centre;
        box.Size = size;
    }

    /// <summary>A ramp of the given height and length, centred on its root and climbing along +z.</summary>
    public static void BuildRamp(SceneObject root, float height, float length, int steps)
    {
        // Height and length go to both the mesh and the steps, so the visible slope and the
        // staircase cover the same space. More steps make a finer staircase at the cost of one
        // more object and collider each.
        root.AddComponent<Poolable>();
        root.Layer = LayerNames.PLATFORM;
        ModelKit.Show(root, RampModel.MeshFor(height, length));
        // Box colliders cannot slope, so the ramp is felt as a staircase under its face.
        int i = 0;
        foreach (var (centre, size) in RampModel.Steps(steps, height, length))
        {
            // Each step is a child with its own collider, so it needs the platform layer itself
            // besides the one set on the root.
            var step = new SceneObject("Step " + i++, root.Transform) { Layer = LayerNames.PLATFORM };
            var box = step.AddComponent<BoxCollider>();
            box.Center = centre;
            box.Size = size;
        }
    }

    /// <summary>The fixed scenery of the start: the road behind the car, a gantry and a few houses.</summary>
    static void BuildStartingArea(SceneObject root)
    {
        // The road piece is centred 15 units behind the root, so its collider covers z from -30 to
        // 0 and ends where the root stands.
        const float behind = 30f;
        var road = ModelKit.ShowChild(root, "Road Behind", RoadModel.Mesh(behind), new Vector3(0f, 0f, -behind * 0.5f));
        road.Layer = LayerNames.PLATFORM;
        var ground = road.AddComponent<BoxCollider>();
        ground.Size = new Vector3(RoadModel.RoadHalfWidth * 2f, 1f, behind);
        ground.Center = new Vector3(0f, -0.5f, 0f);
        ModelKit.ShowChild(root, "Start Gate", StartGateModel.Mesh, new Vector3(0f, 0f, 6f));
        for (int i = 0; i < 3; i++)
        {
            // Gives z of -25, -16 and -7 for the three pairs, all beside the road behind the
            // start.
            float z = -behind + 5f + i * 9f;
            ModelKit.ShowChild(root, "House R" + i, HouseModel.Mesh(HouseModel.Styles[i]), new Vector3(11f, 0f, z));
            // The right side takes styles 0, 1, 2 and the left 5, 4, 3, so no style appears twice.
            // HouseModel.Styles must hold at least six entries, or the index throws.
            var left = ModelKit.ShowChild(root, "House L" + i, HouseModel.Mesh(HouseModel.Styles[5 - i]), new Vector3(-11f, 0f, z));
            // Half a turn about the vertical, so the left houses turn the same side to the road as
            // the right ones do.
            left.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        }
    }
}
