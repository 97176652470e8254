using System.Numerics;

namespace Tinker;

public enum ScreenOrientation
{
    Portrait,
    LandscapeLeft,
}

/// <summary>The window's size and density as the host reports them.</summary>
[ResetsStaticState(nameof(Reset), Order = 100)]
public static class Screen
{
    public const float FallbackDpi = 96f;

    public static int Width { get; private set; } = 1280;
    public static int Height { get; private set; } = 720;

    /// <summary>Dots per inch; always finite and positive.</summary>
    public static float Dpi { get; private set; } = FallbackDpi;

    static (Vector2 Position, Vector2 Size)? insets;

    /// <summary>
    /// The area free of notches and rounded corners, in pixels from the bottom-left: the whole window on a
    /// desktop, unless a device's insets were given with <see cref="SetSafeAreaInsets"/>.
    /// </summary>
    public static (Vector2 Position, Vector2 Size) SafeArea
    {
        get
        {
            if (insets is not { } i) return (Vector2.Zero, new Vector2(Width, Height));
            var size = Vector2.Max(Vector2.Zero, new Vector2(Width, Height) - i.Position - i.Size);
            return (Vector2.Min(i.Position, new Vector2(Width, Height)), size);
        }
    }

    /// <summary>Pixels kept free at the left and bottom, and at the right and top; null for none.</summary>
    public static void SetSafeAreaInsets(Vector2? leftBottom, Vector2? rightTop = null) =>
        insets = leftBottom == null && rightTop == null ? null
            : (Vector2.Max(Vector2.Zero, leftBottom ?? Vector2.Zero), Vector2.Max(Vector2.Zero, rightTop ?? Vector2.Zero));

    public static ScreenOrientation Orientation => Height > Width ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeLeft;

    public static bool FullScreen { get; set; }

    public static event Action? Resized;

    public static void SetSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Resized?.Invoke();
    }

    public static void SetDpi(float dpi) => Dpi = float.IsFinite(dpi) && dpi > 0 ? dpi : FallbackDpi;

    internal static void Reset()
    {
        Width = 1280;
        Height = 720;
        Dpi = FallbackDpi;
        insets = null;
        Resized = null;
    }
}
