using System.Numerics;

namespace Tinker;

/// <summary>What a ray or box cast hit.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider { get; }
    public Vector3 Point { get; }

    /// <summary>The surface normal at the hit, pointing back toward the caster.</summary>
    public Vector3 Normal { get; }

    public float Distance { get; }
    public Transform Transform => Collider.Transform;
    public Body? Body => Collider.AttachedBody;
}

/// <summary>
/// The physics world's settings, its step, and its queries. Queries take a maximum distance and a layer mask,
/// ignore trigger colliders unless asked, and by default skip the "Ignore Raycast" layer.
/// </summary>
[ResetsStaticState(nameof(Reset), Order = 400)]
public static partial class Physics
{
    /// <summary>Every layer but "Ignore Raycast" (2): the mask queries use when given none.</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    public const int AllLayers = -1;

    static readonly uint[] collisionMatrix = new uint[Layers.Count];

    static Physics()
    {
        Array.Fill(collisionMatrix, uint.MaxValue);
    }

    public static Vector3 Gravity { get; set; } = DefaultGravity;

    static Vector3 DefaultGravity => new(0f, -9.81f, 0f);

    /// <summary>Solids this close count as touching, so a body resting on a floor keeps its contact.</summary>
    public static float ContactOffset { get; set; } = 0.01f;

    /// <summary>
    /// When true (the default), every query first brings colliders to their transforms, so it sees objects moved
    /// since the last step. When false, queries see the world as of the last step or <see cref="SyncTransforms"/>.
    /// </summary>
    public static bool AutoSyncTransforms { get; set; } = true;

    // ---- layers ----

    public static void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (collide)
        {
            collisionMatrix[a] |= 1u << b;
            collisionMatrix[b] |= 1u << a;
        }
        else
        {
            collisionMatrix[a] &= ~(1u << b);
            collisionMatrix[b] &= ~(1u << a);
        }
    }

    public static bool GetLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return LayersCollide(a, b);
    }

    internal static bool LayersCollide(int a, int b) => (collisionMatrix[a] & (1u << b)) != 0;

    static void CheckLayer(int layer)
    {
        if (layer is < 0 or >= Layers.Count) throw new ArgumentOutOfRangeException(nameof(layer), "Layers run from 0 to 31.");
    }

    // ---- stepping ----

    /// <summary>
    /// One physics step of dt seconds: bodies move, colliders follow their transforms, dynamic bodies are pushed
    /// out of solids, then trigger and collision callbacks run, each isolated from the others' failures.
    /// The frame loop calls this after every fixed step's components.
    /// </summary>
    public static void Simulate(float dt)
    {
        if (!float.IsFinite(dt) || dt < 0f) dt = 0f;
        ContactStep.Run(dt);
    }

    /// <summary>Brings every collider to its transform now.</summary>
    public static void SyncTransforms() => PhysicsWorld.Sync(forStep: false);

    internal static void Reset()
    {
        Array.Fill(collisionMatrix, uint.MaxValue);
        Gravity = DefaultGravity;
        ContactOffset = 0.01f;
        AutoSyncTransforms = true;
        PhysicsWorld.Reset();
        ContactStep.Reset();
    }
}
