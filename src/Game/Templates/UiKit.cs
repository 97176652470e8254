using System.Numerics;
using Tinker;

namespace LaneRacer.Templates;

/// <summary>Small building blocks shared by the templates that lay out screens in code.</summary>
public static class UiKit
{
    /// <summary>The object's rect transform, added when it has none.</summary>
    public static RectTransform Rect(SceneObject o) => o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();

    /// <summary>A centred, wrapping label filling the given anchors of its parent.</summary>
    public static Label Text(SceneObject parent, string name, string text, float size, Vector2 anchorMin, Vector2 anchorMax, Color colour)
    {
        var o = new SceneObject(name, parent.Transform);
        var rect = Rect(o);
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.SizeDelta = Vector2.Zero;
        var label = o.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Colour = colour;
        label.Align = TextAlign.Centre;
        label.Wrap = true;
        return label;
    }
}
