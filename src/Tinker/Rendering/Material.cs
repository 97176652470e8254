using System.Numerics;

namespace Tinker;

public enum ShaderKind
{
    /// <summary>Lit by sun and sky, fogged, bent by the world offset.</summary>
    Lit,
    /// <summary>Flat colour, fogged and bent, not lit.</summary>
    Unlit,
    /// <summary>Unlit and alpha-blended (glows, shadows, particles).</summary>
    Transparent,
}

/// <summary>How a mesh is drawn: shader kind, colour, texture and named properties.</summary>
public sealed class Material
{
    readonly Dictionary<string, Vector4> properties = new();

    public Material(ShaderKind shader = ShaderKind.Lit) => Shader = shader;
    public Material(Color colour, ShaderKind shader = ShaderKind.Lit) : this(shader) => Colour = colour;

    public string Name { get; set; } = "";
    public ShaderKind Shader { get; set; }
    public Color Colour { get; set; } = Color.White;
    public Texture? Texture { get; set; }

    /// <summary>
    /// Which part of <see cref="Texture"/> the mesh's coordinates map to: scale x, scale y, offset x, offset y
    /// (a sprite sheet shows one frame by scaling down and moving along).
    /// </summary>
    public Vector4 TextureScaleOffset { get; set; } = new(1f, 1f, 0f, 0f);

    /// <summary>Set false for things drawn in world space that should ignore the road's sideways bend.</summary>
    public bool Bends { get; set; } = true;

    public void SetFloat(string name, float value) => properties[name] = new Vector4(value, 0, 0, 0);
    public void SetColor(string name, Color value) => properties[name] = value.ToVector4();
    public void SetVector(string name, Vector4 value) => properties[name] = value;
    public bool HasProperty(string name) => properties.ContainsKey(name);
    public float GetFloat(string name) => properties.TryGetValue(name, out var v) ? v.X : 0f;
    public Vector4 GetVector(string name) => properties.TryGetValue(name, out var v) ? v : Vector4.Zero;
    public Color GetColor(string name) => properties.TryGetValue(name, out var v) ? new Color(v.X, v.Y, v.Z, v.W) : Color.White;

    public Material Clone()
    {
        var copy = new Material(Shader) { Name = Name, Colour = Colour, Texture = Texture, TextureScaleOffset = TextureScaleOffset, Bends = Bends };
        foreach (var (k, v) in properties) copy.properties[k] = v;
        return copy;
    }
}
