using Tinker;

namespace Quillmoth.DebugWindow.UI;

/// <summary>Scales its canvas to the window's shorter side, so the same layout fits standing up and lying down.</summary>
public sealed class ShorterSideScaler : Component
{
    public Canvas? canvas;

    protected override void OnEnable() => Apply();

    protected override void OnLateUpdate() => Apply();

    void Apply()
    {
        if (canvas == null) return;
        float match = Screen.Width >= Screen.Height ? 1f : 0f;
        if (canvas.MatchWidthOrHeight != match) canvas.MatchWidthOrHeight = match;
    }
}
