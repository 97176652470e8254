/*
 * Holds two helpers for keyboard focus: one walks up the parents to tell whether a control lies in
 * a subtree, the other shifts a list until a control is visible.
 */
using System.Numerics;
using Tinker;

namespace Quillmoth.DebugWindow.UI;

static class DebugWindowScrolling
{
    /// <summary>
    /// A transform counts as inside itself, and null is inside nothing.
    /// </summary>
    public static bool IsInside(Transform? t, Transform ancestor)
    {
        for (; t != null; t = t.Parent)
            if (t == ancestor) return true;
        return false;
    }

    /// <summary>Scrolls a vertical list just far enough for the target to be wholly in view.</summary>
    public static void BringIntoView(ScrollRect scroll, RectTransform? target)
    {
        var view = scroll.Viewport ?? scroll.GetComponent<RectTransform>();
        var content = scroll.Content;
        if (target == null || view == null || content == null) return;
        var v = view.GetScreenRect();
        var t = target.GetScreenRect();
        float units = view.Rect.Height;
        if (units <= 0f || v.Height <= 0f) return;
        // Screen size per layout unit. A view 400 high on screen and 200 units tall gives 2, so a
        // target 30 below the lower edge moves the content up by 15 units.
        float perUnit = v.Height / units;
        float move = 0f;
        if (t.YMax > v.YMax) move = -(t.YMax - v.YMax) / perUnit;
        else if (t.YMin < v.YMin) move = (v.YMin - t.YMin) / perUnit;
        if (move == 0f) return;
        content.AnchoredPosition += new Vector2(0f, move);
        // Keeps the shift from carrying the list past either end.
        scroll.VerticalNormalizedPosition = Math.Clamp(scroll.VerticalNormalizedPosition, 0f, 1f);
    }
}
