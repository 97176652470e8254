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

    /// <summary>The area free of notches and rounded corners, in pixels from the bottom-left.</summary>
    public static (Vector2 Position, Vector2 Size) SafeArea => (Vector2.Zero, new Vector2(Width, Height));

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
        Resized = null;
    }
}
