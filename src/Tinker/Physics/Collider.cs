using System.Numerics;

namespace Tinker;

/// <summary>
/// A shape the physics world can touch or query. It takes part while it is enabled on an active object, and
/// follows its transform at every physics step (and before every query while <see cref="Physics.AutoSyncTransforms"/>).
/// </summary>
public abstract class Collider : Component
{
    public Vector3 Center { get; set; }
    public bool IsTrigger { get; set; }

    /// <summary>The axis-aligned world bounds of the shape now.</summary>
    public abstract Bounds WorldBounds { get; }

    /// <summary>
    /// The body that moves this collider and receives its callbacks: the nearest enabled <see cref="Body"/> on this
    /// object or a parent. Worked out when the collider or a body above it is enabled, and again when the
    /// collider's object changes parent.
    /// </summary>
    public Body? AttachedBody { get; internal set; }

    /// <summary>The point of the shape nearest to a world point, from the transform now.</summary>
    public Vector3 ClosestPoint(Vector3 point) => ComputeShape(Transform.LocalToWorld).ClosestPoint(point);

    // Physics bookkeeping: a fresh id for every enable, so re-enabling starts new contacts.
    internal int Id;
    internal bool Registered;
    internal bool InWorldList;
    internal bool IsLong;
    internal bool InLongList;
    internal Transform? ResolvedParent;
    internal WorldShape Shape;

    // What the synced shape was computed from, so an unchanged collider costs a comparison and a moved one a
    // translation (the whole track scrolls every frame).
    Matrix4x4 shapeMatrix;
    Vector3 shapeCenter, shapeParameters;
    bool shapeValid;
    Transform? ownTransform;

    internal abstract WorldShape ComputeShape(in Matrix4x4 localToWorld);

    /// <summary>The size or radius the shape is built from.</summary>
    internal abstract Vector3 ShapeParameters { get; }

    internal Transform OwnTransform => ownTransform ??= Transform;

    internal void RefreshShape()
    {
        var m = OwnTransform.LocalToWorld;
        var parameters = ShapeParameters;
        if (shapeValid && shapeCenter == Center && shapeParameters == parameters)
        {
            if (m == shapeMatrix) return;
            if (SameLinearPart(m, shapeMatrix))
            {
                var extent = Shape.Max - Shape.Center;
                Shape.Center = Vector3.Transform(Center, m);
                Shape.Min = Shape.Center - extent;
                Shape.Max = Shape.Center + extent;
                shapeMatrix = m;
                return;
            }
        }
        Shape = ComputeShape(m);
        shapeMatrix = m;
        shapeCenter = Center;
        shapeParameters = parameters;
        shapeValid = true;
    }

    static bool SameLinearPart(in Matrix4x4 a, in Matrix4x4 b) =>
        a.M11 == b.M11 && a.M12 == b.M12 && a.M13 == b.M13 &&
        a.M21 == b.M21 && a.M22 == b.M22 && a.M23 == b.M23 &&
        a.M31 == b.M31 && a.M32 == b.M32 && a.M33 == b.M33;

    protected internal sealed override void OnEnable() => PhysicsWorld.Register(this);

    protected internal sealed override void OnDisable() => PhysicsWorld.Unregister(this);
}

/// <summary>A box of the given size around its centre, in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    public override Bounds WorldBounds => new Bounds(Center, Size * 0.5f).Transformed(Transform.LocalToWorld);

    internal override WorldShape ComputeShape(in Matrix4x4 localToWorld) => WorldShape.FromMatrix(localToWorld, Center, Size);

    internal override Vector3 ShapeParameters => Size;
}

/// <summary>A sphere around its centre; the radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    public float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        }
    }

    public override Bounds WorldBounds
    {
        get
        {
            float r = WorldRadius;
            return new Bounds(Transform.TransformPoint(Center), new Vector3(r));
        }
    }

    internal override WorldShape ComputeShape(in Matrix4x4 localToWorld) =>
        WorldShape.Sphere(Vector3.Transform(Center, localToWorld), Radius * WorldShape.MaxScale(localToWorld));

    internal override Vector3 ShapeParameters => new(Radius, 0f, 0f);
}

/// <summary>One point of contact; the normal points from the other surface toward this collider.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, Collider ThisCollider, Collider OtherCollider, float Separation = 0f);

/// <summary>
/// What a collision callback receives: one contact per touching pair. Between boxes the normal is the axis of least
/// penetration and the point the middle of where their bounds overlap (exact for unturned boxes, near for turned
/// ones); against a sphere, the closest point. The physics step reuses one instance per contact and side, so read
/// it in the callback rather than keeping it. The exit callback has no contacts.
/// </summary>
public sealed class Collision
{
    static readonly ContactPoint[] NoContacts = [];

    public Collision(Collider other, IReadOnlyList<ContactPoint> contacts, Vector3 relativeVelocity = default)
    {
        Collider = other;
        Contacts = contacts;
        RelativeVelocity = relativeVelocity;
    }

    internal Collision()
    {
        Collider = null!;
        Contacts = NoContacts;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; }
    public SceneObject Owner => Collider.Owner;
    public Transform Transform => Collider.Transform;
    public IReadOnlyList<ContactPoint> Contacts { get; private set; }
    public int ContactCount => Contacts.Count;
    public ContactPoint GetContact(int index) => Contacts[index];

    /// <summary>The receiving collider's body velocity minus the other's (zero for colliders without a body).</summary>
    public Vector3 RelativeVelocity { get; private set; }

    internal void Set(Collider other, IReadOnlyList<ContactPoint> contacts, Vector3 relativeVelocity)
    {
        Collider = other;
        Contacts = contacts;
        RelativeVelocity = relativeVelocity;
    }
}
