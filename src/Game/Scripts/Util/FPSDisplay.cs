using System.Globalization;
using System.Numerics;
using Tinker;

/// <summary>
/// The smoothed frame rate as a white label near the bottom of the screen, for testers. Its label is only
/// rewritten when the shown number changes.
/// </summary>
public sealed class FPSDisplay : Component
{
    /// <summary>Smoothed frame time in seconds; 0 until a frame has been measured.</summary>
    public float deltaTime;
    public Label? label;
    int shown = int.MinValue;
    Vector2 laidOutFor = new(-1f);

    /// <summary>The label's text: no number until there is a frame time to take it from.</summary>
    public static string Format(float smoothedDelta) =>
        smoothedDelta > 0f && float.IsFinite(smoothedDelta)
            ? string.Format(CultureInfo.InvariantCulture, "{0:0.} fps", 1f / smoothedDelta)
            : "-- fps";

    /// <summary>Font size in pixels for a screen height.</summary>
    public static int FontSizeFor(int screenHeight) => screenHeight / 25;

    /// <summary>Where the label goes, measured from the top left of the screen in pixels: x, y, width, height.</summary>
    public static (float X, float Y, float Width, float Height) Placement(int screenWidth, int screenHeight) =>
        (screenWidth / 6, screenHeight * 0.95f, screenWidth, screenHeight / 50);

    protected override void OnUpdate()
    {
        if (Clock.Scale != 0f) deltaTime += (Clock.Delta - deltaTime) * 0.1f;
        if (label == null) return;
        LayOut();
        int value = deltaTime > 0f && float.IsFinite(deltaTime) ? (int)MathF.Round(1f / deltaTime) : -1;
        if (value == shown) return;
        shown = value;
        label.Text = Format(deltaTime);
    }

    void LayOut()
    {
        var size = new Vector2(Screen.Width, Screen.Height);
        if (size == laidOutFor) return;
        laidOutFor = size;
        var (x, y, width, height) = Placement(Screen.Width, Screen.Height);
        int font = FontSizeFor(Screen.Height);
        label!.FontSize = font;
        var rect = label.Owner.GetComponent<RectTransform>() ?? label.Owner.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0f, 1f);
        // The text hangs from the top of its box; the box is made tall enough for the text to be drawn whole.
        rect.AnchoredPosition = new Vector2(x, -y);
        rect.SizeDelta = new Vector2(width, MathF.Max(height, font * 1.3f));
    }
}
