using System.Numerics;

namespace Tinker;

/// <summary>
/// Something a canvas draws in its rectangle, and that pointers can hit. Selectables tint it with a colour that
/// fades in real time (so it works while the game is paused); the tint multiplies <see cref="Colour"/>.
/// </summary>
public abstract class Graphic : Component
{
    Color tintFrom = Color.White;
    Color tintTo = Color.White;
    double tintStart;
    float tintDuration;

    public Color Colour { get; set; } = Color.White;

    /// <summary>Takes pointer hits; a fully transparent graphic still does, which makes invisible touch areas.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform? RectTransform => GetComponent<RectTransform>();

    /// <summary>Fades the tint to a colour over real seconds (0: at once).</summary>
    public void CrossFadeColour(Color target, float duration)
    {
        tintFrom = CurrentTint;
        tintTo = target;
        tintStart = Clock.UnscaledTime;
        tintDuration = MathF.Max(0f, duration);
    }

    /// <summary>The tint now, part way through any fade.</summary>
    public Color CurrentTint
    {
        get
        {
            if (tintDuration <= 0f) return tintTo;
            float t = (float)((Clock.UnscaledTime - tintStart) / tintDuration);
            return t >= 1f ? tintTo : Color.Lerp(tintFrom, tintTo, t);
        }
    }

    /// <summary>The tint being faded to.</summary>
    public Color TargetTint => tintTo;

    /// <summary>Colour times tint: what is drawn before group alpha.</summary>
    internal Color DrawColour => Colour * CurrentTint;

    internal abstract void Emit(UIDrawContext context);

    protected internal override void OnEnable() => UILayout.Touch();
    protected internal override void OnDisable() => UILayout.Touch();
}

/// <summary>A part of a texture to draw, with optional nine-slice borders.</summary>
public sealed class Sprite
{
    /// <param name="rect">In pixels from the texture's lower-left corner; the whole texture when null.</param>
    /// <param name="border">Nine-slice borders in pixels: left, bottom, right, top.</param>
    public Sprite(Texture texture, Rect? rect = null, Vector4 border = default)
    {
        Texture = texture;
        Rect = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        Border = border;
    }

    public string Name { get; set; } = "";
    public Texture Texture { get; }
    public Rect Rect { get; }
    public Vector4 Border { get; }

    /// <summary>The rectangle normalised to the texture, from its lower-left.</summary>
    public Rect Uv => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);

    public bool HasBorder => Border != Vector4.Zero;
}

public enum ImageType
{
    Simple,
    /// <summary>Nine-slice: corners keep their size, edges and centre stretch.</summary>
    Sliced,
    /// <summary>Only <see cref="Image.FillAmount"/> of the image is drawn.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    /// <summary>A pie from the centre, a full turn at amount 1.</summary>
    Radial360,
}

/// <summary>A coloured or textured rectangle: plain, nine-sliced or partly filled.</summary>
public sealed class Image : Graphic, ILayoutElement
{
    static readonly Rect WholeUv = new(0, 0, 1, 1);

    Sprite? sprite;
    Texture? texture;
    float fillAmount = 1f;

    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            if (sprite == value) return;
            sprite = value;
            UILayout.Touch();
        }
    }

    /// <summary>The texture drawn: the sprite's, else one set directly (setting it clears the sprite).</summary>
    public Texture? Texture
    {
        get => ActiveSprite?.Texture ?? texture;
        set
        {
            texture = value;
            sprite = null;
            UILayout.Touch();
        }
    }

    /// <summary>Shown instead of <see cref="Sprite"/> while set (sprite-swap transitions use it).</summary>
    public Sprite? OverrideSprite { get; set; }

    Sprite? ActiveSprite => OverrideSprite ?? sprite;

    public ImageType Type { get; set; }
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;

    /// <summary>Keeps the picture's proportions inside the rectangle (simple and filled images).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sliced: whether the middle piece is drawn.</summary>
    public bool FillCentre { get; set; } = true;

    /// <summary>Border pixels per canvas unit for sliced images.</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    Vector2 PictureSize => ActiveSprite is { } shown ? shown.Rect.Size : texture != null ? new Vector2(texture.Width, texture.Height) : Vector2.Zero;

    /// <summary>Sizes the rectangle to the picture's pixels.</summary>
    public void SetNativeSize()
    {
        var rect = RectTransform;
        var size = PictureSize / MathF.Max(1e-4f, PixelsPerUnitMultiplier);
        if (rect == null || size == Vector2.Zero) return;
        rect.AnchorMax = rect.AnchorMin;
        rect.SizeDelta = size;
    }

    internal override void Emit(UIDrawContext context)
    {
        var colour = DrawColour;
        var rect = context.Local;
        var shown = ActiveSprite;
        var uv = shown?.Uv ?? WholeUv;
        var tex = Texture;
        switch (Type)
        {
            case ImageType.Sliced when tex != null && shown != null && shown.HasBorder:
                EmitSliced(context, rect, colour, tex, shown);
                return;
            case ImageType.Filled:
                if (fillAmount <= 0f) return;
                if (PreserveAspect) rect = FitAspect(rect);
                EmitFilled(context, rect, uv, colour, tex);
                return;
            default:
                if (PreserveAspect) rect = FitAspect(rect);
                context.AddQuad(rect, colour, tex, uv);
                return;
        }
    }

    void EmitFilled(UIDrawContext context, Rect rect, Rect uv, Color colour, Texture? tex)
    {
        if (fillAmount >= 1f)
        {
            context.AddQuad(rect, colour, tex, uv);
            return;
        }
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                float w = rect.Width * fillAmount, uw = uv.Width * fillAmount;
                bool fromRight = FillOrigin == 1;
                var part = new Rect(fromRight ? rect.XMax - w : rect.X, rect.Y, w, rect.Height);
                var partUv = new Rect(fromRight ? uv.XMax - uw : uv.X, uv.Y, uw, uv.Height);
                context.AddQuad(part, colour, tex, partUv);
                return;
            }
            case FillMethod.Vertical:
            {
                float h = rect.Height * fillAmount, uh = uv.Height * fillAmount;
                bool fromTop = FillOrigin == 1;
                var part = new Rect(rect.X, fromTop ? rect.YMax - h : rect.Y, rect.Width, h);
                var partUv = new Rect(uv.X, fromTop ? uv.YMax - uh : uv.Y, uv.Width, uh);
                context.AddQuad(part, colour, tex, partUv);
                return;
            }
            default:
                context.AddQuad(rect, colour, tex, uv, fillAmount, FillOrigin & 3, FillClockwise);
                return;
        }
    }

    void EmitSliced(UIDrawContext context, Rect rect, Color colour, Texture tex, Sprite s)
    {
        // Border in canvas units, shrunk evenly when the rectangle is smaller than the two borders together.
        float k = 1f / MathF.Max(1e-4f, PixelsPerUnitMultiplier);
        float left = s.Border.X * k, bottom = s.Border.Y * k, right = s.Border.Z * k, top = s.Border.W * k;
        if (left + right > rect.Width && left + right > 0)
        {
            float f = rect.Width / (left + right);
            left *= f;
            right *= f;
        }
        if (bottom + top > rect.Height && bottom + top > 0)
        {
            float f = rect.Height / (bottom + top);
            bottom *= f;
            top *= f;
        }
        Span<float> xs = [rect.XMin, rect.XMin + left, rect.XMax - right, rect.XMax];
        Span<float> ys = [rect.YMin, rect.YMin + bottom, rect.YMax - top, rect.YMax];
        var r = s.Rect;
        Span<float> us = [r.XMin / tex.Width, (r.XMin + s.Border.X) / tex.Width, (r.XMax - s.Border.Z) / tex.Width, r.XMax / tex.Width];
        Span<float> vs = [r.YMin / tex.Height, (r.YMin + s.Border.Y) / tex.Height, (r.YMax - s.Border.W) / tex.Height, r.YMax / tex.Height];
        for (int y = 0; y < 3; y++)
        {
            for (int x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !FillCentre) continue;
                float w = xs[x + 1] - xs[x], h = ys[y + 1] - ys[y];
                if (w <= 0f || h <= 0f) continue;
                context.AddQuad(new Rect(xs[x], ys[y], w, h), colour, tex, new Rect(us[x], vs[y], us[x + 1] - us[x], vs[y + 1] - vs[y]));
            }
        }
    }

    Rect FitAspect(Rect rect) => FitAspect(rect, PictureSize, RectTransform?.Pivot ?? new Vector2(0.5f, 0.5f));

    /// <summary>The largest part of the rectangle with the picture's proportions, placed by the pivot.</summary>
    internal static Rect FitAspect(Rect rect, Vector2 picture, Vector2 pivot)
    {
        if (picture.X <= 0 || picture.Y <= 0 || rect.Width <= 0 || rect.Height <= 0) return rect;
        float aspect = picture.X / picture.Y;
        if (rect.Width / rect.Height > aspect)
        {
            float w = rect.Height * aspect;
            return new Rect(rect.X + (rect.Width - w) * pivot.X, rect.Y, w, rect.Height);
        }
        float h = rect.Width / aspect;
        return new Rect(rect.X, rect.Y + (rect.Height - h) * pivot.Y, rect.Width, h);
    }

    public float MinWidth => 0f;
    public float MinHeight => 0f;
    public float PreferredWidth => PictureSize.X / MathF.Max(1e-4f, PixelsPerUnitMultiplier);
    public float PreferredHeight => PictureSize.Y / MathF.Max(1e-4f, PixelsPerUnitMultiplier);
    public float FlexibleWidth => -1f;
    public float FlexibleHeight => -1f;
}

/// <summary>
/// A texture drawn straight, with a chosen part of it: a picture, or what a camera draws into its
/// <see cref="Tinker.RenderTexture"/> (a 3D model inside a panel). Without a backend that draws, the
/// render texture stays empty and nothing is drawn for it.
/// </summary>
public sealed class RawImage : Graphic, ILayoutElement
{
    Texture? texture;
    RenderTexture? renderTexture;

    public Texture? Texture
    {
        get => texture;
        set
        {
            if (texture == value) return;
            texture = value;
            UILayout.Touch();
        }
    }

    /// <summary>A camera's target shown in place of <see cref="Texture"/> while set, the right way up.</summary>
    public RenderTexture? RenderTexture
    {
        get => renderTexture;
        set
        {
            if (renderTexture == value) return;
            renderTexture = value;
            UILayout.Touch();
        }
    }

    /// <summary>The part of the texture shown, normalised from its lower-left.</summary>
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    /// <summary>Keeps the picture's proportions inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    internal override void Emit(UIDrawContext context)
    {
        var rect = PreserveAspect
            ? Image.FitAspect(context.Local, new Vector2(PreferredWidth, PreferredHeight), RectTransform?.Pivot ?? new Vector2(0.5f, 0.5f))
            : context.Local;
        if (renderTexture != null) context.AddRenderTexture(rect, DrawColour, renderTexture, UvRect);
        else context.AddQuad(rect, DrawColour, texture, UvRect);
    }

    Vector2 PictureSize => renderTexture != null ? new Vector2(renderTexture.Width, renderTexture.Height)
        : texture != null ? new Vector2(texture.Width, texture.Height) : Vector2.Zero;

    public float MinWidth => 0f;
    public float MinHeight => 0f;
    public float PreferredWidth => PictureSize.X * MathF.Abs(UvRect.Width);
    public float PreferredHeight => PictureSize.Y * MathF.Abs(UvRect.Height);
    public float FlexibleWidth => -1f;
    public float FlexibleHeight => -1f;
}
