using System.Numerics;

namespace Tinker;

/// <summary>A screen overlay whose children with rect transforms are drawn over the cameras.</summary>
public sealed class Canvas : Component
{
    internal static readonly List<Canvas> Live = new();

    public int SortOrder { get; set; }

    /// <summary>Canvas units per screen pixel come from the scaler: reference resolution and match.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);

    /// <summary>0 matches the width, 1 the height, in between a logarithmic mix.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            float w = Screen.Width / MathF.Max(1f, ReferenceResolution.X);
            float h = Screen.Height / MathF.Max(1f, ReferenceResolution.Y);
            return MathF.Pow(2f, float.Lerp(MathF.Log2(w), MathF.Log2(h), Math.Clamp(MatchWidthOrHeight, 0f, 1f)));
        }
    }

    /// <summary>The canvas area in canvas units, from the bottom-left.</summary>
    public Vector2 Size => new Vector2(Screen.Width, Screen.Height) / ScaleFactor;

    protected internal override void OnEnable() => Live.Add(this);
    protected internal override void OnDisable() => Live.Remove(this);

    internal static void Reset() => Live.Clear();
}

/// <summary>A rectangle laid out inside its parent's rectangle (or the canvas) by anchors and pivot.</summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Stretches to fill the parent.</summary>
    public void Fill()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Bottom-left corner and size in canvas units.</summary>
    public (Vector2 Min, Vector2 Size) GetRect()
    {
        var (parentMin, parentSize) = ParentRect();
        var anchorMinPoint = parentMin + parentSize * AnchorMin;
        var anchorMaxPoint = parentMin + parentSize * AnchorMax;
        var size = anchorMaxPoint - anchorMinPoint + SizeDelta;
        var pivotPoint = Vector2.Lerp(anchorMinPoint, anchorMaxPoint, Pivot) + AnchoredPosition;
        return (pivotPoint - size * Pivot, size);
    }

    (Vector2, Vector2) ParentRect()
    {
        var parent = Transform.Parent?.Owner;
        if (parent == null) return (Vector2.Zero, new Vector2(Screen.Width, Screen.Height));
        var rect = parent.GetComponent<RectTransform>();
        if (rect != null) return rect.GetRect();
        var canvas = parent.GetComponentInParent<Canvas>();
        return canvas != null ? (Vector2.Zero, canvas.Size) : (Vector2.Zero, new Vector2(Screen.Width, Screen.Height));
    }
}

/// <summary>A coloured or textured rectangle.</summary>
public sealed class Image : Component
{
    public Color Colour { get; set; } = Color.White;
    public Texture? Texture { get; set; }
}

/// <summary>A run of text inside its rectangle.</summary>
public sealed class Label : Component
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 32f;
    public Color Colour { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Centre;
    public bool Wrap { get; set; }
}
