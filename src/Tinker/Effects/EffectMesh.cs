using System.Numerics;

namespace Tinker;

/// <summary>
/// The dynamic mesh behind a particle system or a trail: vertex arrays that only grow, handed to the
/// mesh whole each frame. Slots past the used part become degenerate triangles, so the array sizes (and
/// with them the backend's buffers) stay the same from frame to frame once warm.
/// </summary>
internal sealed class EffectMesh
{
    static readonly Vector3[] NoVectors = [];
    static readonly Color[] NoColours = [];
    static readonly Vector2[] NoTexCoords = [];
    static readonly ushort[] NoIndices = [];

    Material material;
    MeshRenderer? renderer;
    bool ownsRenderer;
    bool showing;

    public EffectMesh(string name)
    {
        Mesh = new Mesh { Name = name };
        material = new Material(Color.White, ShaderKind.Transparent) { Name = name };
    }

    public Mesh Mesh { get; }
    public Vector3[] Positions { get; private set; } = NoVectors;
    public Vector3[] Normals { get; private set; } = NoVectors;
    public Color[] Colours { get; private set; } = NoColours;
    public Vector2[] TexCoords { get; private set; } = NoTexCoords;
    public ushort[] Indices { get; private set; } = NoIndices;
    public MeshRenderer? Renderer => renderer;

    public Material Material
    {
        get => renderer?.Material ?? material;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            material = value;
            if (renderer != null) renderer.Material = value;
        }
    }

    /// <summary>Takes a renderer on the object that draws nothing yet, or adds one.</summary>
    public void Attach(SceneObject owner)
    {
        var components = owner.Components;
        for (int i = 0; i < components.Count && renderer == null; i++)
            if (components[i] is MeshRenderer r && !r.IsDestroyed && (r.Mesh == null || r.Mesh == Mesh))
                renderer = r;
        if (renderer == null)
        {
            renderer = owner.AddComponent<MeshRenderer>();
            ownsRenderer = true;
        }
        renderer.Mesh = Mesh;
        renderer.Material ??= material;
    }

    public void Detach()
    {
        if (renderer == null) return;
        if (ownsRenderer) World.Destroy(renderer);
        else if (renderer.Mesh == Mesh) renderer.Mesh = null;
        renderer = null;
    }

    /// <summary>Makes room for this many vertices and indices; never shrinks.</summary>
    public void Reserve(int vertices, int indices)
    {
        if (Positions.Length < vertices)
        {
            int size = Grow(Positions.Length, vertices, MeshBuilder.MaxVertices);
            Positions = Resized(Positions, size);
            Normals = Resized(Normals, size);
            Colours = Resized(Colours, size);
            TexCoords = Resized(TexCoords, size);
        }
        if (Indices.Length < indices)
        {
            // Whole quads, since the mesh only takes whole triangles.
            int size = Grow(Indices.Length, indices, int.MaxValue / 2);
            Indices = Resized(Indices, (size + 5) / 6 * 6);
        }
    }

    /// <summary>Hands the first <paramref name="vertices"/> and <paramref name="indices"/> to the mesh.</summary>
    public void Commit(int vertices, int indices)
    {
        if (vertices == 0 || indices == 0)
        {
            Hide();
            return;
        }
        // Unused vertices sit on a used one so the bounds stay tight; unused triangles collapse onto vertex 0.
        var rest = Positions[0];
        for (int i = vertices; i < Positions.Length; i++)
        {
            Positions[i] = rest;
            Colours[i] = Color.Clear;
        }
        Array.Clear(Indices, indices, Indices.Length - indices);
        Mesh.Set(Positions, Normals, Colours, TexCoords, Indices);
        showing = true;
    }

    /// <summary>Empties the mesh so nothing is drawn.</summary>
    public void Hide()
    {
        if (!showing) return;
        Mesh.Set(NoVectors, NoVectors, NoColours, NoTexCoords, NoIndices);
        showing = false;
    }

    /// <summary>Writes the six indices of the quad a-b-c-d (counter-clockwise from its front), flipped for a mirroring transform.</summary>
    public void SetQuad(int at, int a, int b, int c, int d, bool mirrored)
    {
        var ix = Indices;
        if (mirrored)
        {
            ix[at] = (ushort)a; ix[at + 1] = (ushort)c; ix[at + 2] = (ushort)b;
            ix[at + 3] = (ushort)a; ix[at + 4] = (ushort)d; ix[at + 5] = (ushort)c;
        }
        else
        {
            ix[at] = (ushort)a; ix[at + 1] = (ushort)b; ix[at + 2] = (ushort)c;
            ix[at + 3] = (ushort)a; ix[at + 4] = (ushort)c; ix[at + 5] = (ushort)d;
        }
    }

    static int Grow(int current, int needed, int limit) =>
        Math.Min(limit, Math.Max(needed, Math.Max(16, current * 2)));

    static T[] Resized<T>(T[] array, int size)
    {
        var grown = new T[size];
        Array.Copy(array, grown, array.Length);
        return grown;
    }
}

/// <summary>Timing and viewing shared by the effect components.</summary>
internal static class EffectFrame
{
    /// <summary>After gameplay and the game camera, so meshes are built from where everything ended up.</summary>
    public const int UpdateOrder = 1000;

    public static float Delta(bool unscaled) => unscaled ? Math.Min(Clock.UnscaledDelta, Clock.MaximumDelta) : Clock.Delta;

    /// <summary>The main camera's axes, or a viewer behind the world looking along +z.</summary>
    public static bool View(out Vector3 right, out Vector3 up, out Vector3 forward, out Vector3 eye)
    {
        var camera = Camera.Main;
        if (camera == null)
        {
            right = Vector3.UnitX;
            up = Vector3.UnitY;
            forward = Vector3.UnitZ;
            eye = default;
            return false;
        }
        var t = camera.Transform;
        right = t.Right;
        up = t.Up;
        forward = t.Forward;
        eye = t.Position;
        return true;
    }

    public static Vector3 SafeNormalise(Vector3 v)
    {
        float length = v.Length();
        return length > 1e-12f ? v / length : Vector3.UnitY;
    }
}
