using System.Numerics;

namespace Tinker;

/// <summary>Which way a trail's ribbon faces.</summary>
public enum TrailAlignment
{
    /// <summary>Turned toward the main camera at every point (lies flat facing up when there is none).</summary>
    Camera,
    /// <summary>Lies flat, facing world up: a mark along a road.</summary>
    Up,
}

/// <summary>
/// A ribbon along the path its object took over the last <see cref="Time"/> seconds, drawn through a
/// transparent <see cref="MeshRenderer"/> on the same object. Widths and colours run from the head (start)
/// to the oldest point (end).
/// </summary>
[UpdateOrder(EffectFrame.UpdateOrder)]
public sealed class TrailRenderer : Component
{
    /// <summary>Two vertices per point, and one point more for the moving head, within 16-bit indices.</summary>
    public const int PointLimit = MeshBuilder.MaxVertices / 2 - 1;

    struct TrailPoint
    {
        public Vector3 Position;
        public double Born;
    }

    readonly EffectMesh output = new("Trail");
    TrailPoint[] ring = [];
    int oldest;
    int count;
    // Double, so hours of play do not blur the ages of points a frame apart.
    double now;
    float time = 1f;
    float minVertexDistance = 0.1f;

    // Scratch for one rebuild, kept so warm frames do not allocate.
    Vector3[] path = [];
    float[] ages = [];

    /// <summary>Seconds of history the ribbon keeps.</summary>
    public float Time
    {
        get => time;
        set => time = float.IsFinite(value) ? Math.Max(0f, value) : time;
    }

    /// <summary>A new point is kept only this far from the last one.</summary>
    public float MinVertexDistance
    {
        get => minVertexDistance;
        set => minVertexDistance = float.IsFinite(value) ? Math.Max(0f, value) : minVertexDistance;
    }

    public float StartWidth { get; set; } = 0.5f;
    public float EndWidth { get; set; }
    public Color StartColour { get; set; } = Color.White;
    public Color EndColour { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Records new points; when off, the ribbon stays and fades away.</summary>
    public bool Emitting { get; set; } = true;

    public TrailAlignment Alignment { get; set; } = TrailAlignment.Camera;
    public bool UseUnscaledTime { get; set; }

    public Material Material
    {
        get => output.Material;
        set => output.Material = value;
    }

    public Mesh Mesh => output.Mesh;
    public MeshRenderer? Renderer => output.Renderer;

    /// <summary>Recorded points, not counting the head that follows the object.</summary>
    public int PointCount => count;

    /// <summary>A recorded point in world space, oldest first.</summary>
    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        return ring[(oldest + index) % ring.Length].Position;
    }

    /// <summary>Moves every recorded point by the same amount, as when the ground the trail lies on moves under it.</summary>
    public void Shift(Vector3 delta)
    {
        for (int i = 0; i < count; i++) ring[(oldest + i) % ring.Length].Position += delta;
    }

    /// <summary>Forgets every point; the ribbon starts again from where the object is.</summary>
    public void Clear()
    {
        count = 0;
        oldest = 0;
        output.Hide();
    }

    protected internal override void OnCreate() => output.Attach(Owner);

    // A pooled trail must not draw a streak from where it was last used.
    protected internal override void OnEnable() => Clear();
    protected internal override void OnDisable() => Clear();
    protected internal override void OnDestroy() => output.Detach();

    protected internal override void OnLateUpdate()
    {
        now += EffectFrame.Delta(UseUnscaledTime);
        Expire();
        if (Emitting) Record(Transform.Position);
        Rebuild();
    }

    void Expire()
    {
        while (count > 0 && now - ring[oldest].Born > time)
        {
            oldest = (oldest + 1) % ring.Length;
            count--;
        }
        if (count == 0) oldest = 0;
    }

    void Record(Vector3 position)
    {
        if (count > 0)
        {
            var newest = ring[(oldest + count - 1) % ring.Length].Position;
            float min = Math.Max(minVertexDistance, 1e-5f);
            if (Vector3.DistanceSquared(newest, position) < min * min) return;
        }
        if (count == PointLimit)
        {
            oldest = (oldest + 1) % ring.Length;
            count--;
        }
        if (count == ring.Length) GrowRing();
        ring[(oldest + count) % ring.Length] = new TrailPoint { Position = position, Born = now };
        count++;
    }

    void GrowRing()
    {
        var grown = new TrailPoint[Math.Min(PointLimit, Math.Max(16, ring.Length * 2))];
        for (int i = 0; i < count; i++) grown[i] = ring[(oldest + i) % ring.Length];
        ring = grown;
        oldest = 0;
    }

    /// <summary>Lays the recorded points, oldest first, and the head into the scratch path.</summary>
    int GatherPath()
    {
        int needed = count + 1;
        if (path.Length < needed)
        {
            int size = Math.Max(needed, Math.Max(16, path.Length * 2));
            path = new Vector3[size];
            ages = new float[size];
        }
        for (int i = 0; i < count; i++)
        {
            ref readonly var p = ref ring[(oldest + i) % ring.Length];
            path[i] = p.Position;
            ages[i] = (float)(now - p.Born);
        }
        int n = count;
        if (Emitting && count > 0)
        {
            var head = Transform.Position;
            if (Vector3.DistanceSquared(head, path[n - 1]) > 1e-10f)
            {
                path[n] = head;
                ages[n] = 0f;
                n++;
            }
        }
        return n;
    }

    void Rebuild()
    {
        int n = GatherPath();
        if (n < 2)
        {
            output.Hide();
            return;
        }
        output.Reserve(n * 2, (n - 1) * 6);
        bool facing = EffectFrame.View(out _, out _, out _, out var eye) && Alignment == TrailAlignment.Camera;
        var worldToLocal = Transform.WorldToLocal;
        bool mirrored = MeshBuilder.Mirrors(Transform.LocalToWorld);
        var positions = output.Positions;
        var normals = output.Normals;
        var colours = output.Colours;
        var uvs = output.TexCoords;
        var side = Vector3.UnitX;

        for (int i = 0; i < n; i++)
        {
            var p = path[i];
            var along = path[Math.Min(i + 1, n - 1)] - path[Math.Max(i - 1, 0)];
            var facingDir = facing ? EffectFrame.SafeNormalise(eye - p) : Vector3.UnitY;
            // Across the path and the facing direction; side × along then points toward the viewer.
            var across = Vector3.Cross(along, facingDir);
            if (across.LengthSquared() > 1e-12f) side = Vector3.Normalize(across);

            float fade = time <= 0f ? 1f : Math.Clamp(ages[i] / time, 0f, 1f);
            float half = 0.5f * (StartWidth + (EndWidth - StartWidth) * fade);
            var colour = Color.Lerp(StartColour, EndColour, fade);
            var normal = EffectFrame.SafeNormalise(Vector3.TransformNormal(facingDir, worldToLocal));

            int v = i * 2;
            positions[v] = Vector3.Transform(p - side * half, worldToLocal);
            positions[v + 1] = Vector3.Transform(p + side * half, worldToLocal);
            normals[v] = normals[v + 1] = normal;
            colours[v] = colours[v + 1] = colour;
            uvs[v] = new Vector2(0f, fade);
            uvs[v + 1] = new Vector2(1f, fade);
            if (i > 0) output.SetQuad((i - 1) * 6, v - 2, v - 1, v + 1, v, mirrored);
        }
        output.Commit(n * 2, (n - 1) * 6);
    }
}
