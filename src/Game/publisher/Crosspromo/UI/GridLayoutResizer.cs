using System.Numerics;
using Tinker;

namespace Quillmoth.CrossPromoUI;

/// <summary>Enlarges the cells of a grid, up to a limit, when there are fewer of them than a row could hold.</summary>
public sealed class GridLayoutResizer : Component
{
    public GridLayoutGroup? target;
    public float maximumGrowthFactor = 1.2f;
    public Vector2? originalCellSize;
    RectTransform? _targetRect;
    public int childCount;
    Vector2 lastSize;

    public RectTransform? TargetRect => _targetRect ??= target?.Owner.GetComponent<RectTransform>();

    protected override void OnCreate()
    {
        if (target != null) originalCellSize ??= target.CellSize;
        childCount = TargetRect?.Owner.Transform.ChildCount ?? 0;
    }

    protected override void OnUpdate()
    {
        var rect = TargetRect;
        if (rect == null) return;
        int count = rect.Owner.Transform.ChildCount;
        var size = new Vector2(rect.Rect.Width, rect.Rect.Height);
        if (count == childCount && size == lastSize) return;
        childCount = count;
        lastSize = size;
        RecalculateCellSize();
    }

    public void RecalculateCellSize()
    {
        if (target == null) return;
        originalCellSize ??= target.CellSize;
        var recorded = originalCellSize.Value;
        float m = GetMaximumCellCount(recorded.X);
        int n = TargetRect?.Owner.Transform.ChildCount ?? 0;
        int fit = Math.Min(n, (int)m);
        // No children, or not even one whole cell across: nothing to share out, the cells keep their size.
        float f = fit > 0 ? MathF.Min(m / fit, maximumGrowthFactor) : 1f;
        target.CellSize = f > 1f ? recorded * f : recorded;
    }

    /// <summary>Whole cells of width <paramref name="cellWidth"/> that fit across, plus the share of the next one the rest covers.</summary>
    public float GetMaximumCellCount(float cellWidth)
    {
        float width = TargetRect?.Rect.Width ?? 0f;
        float spacing = target?.Spacing.X ?? 0f;
        if (cellWidth <= 0f || cellWidth + spacing <= 0f) return 0f;
        int count = 0;
        float used = 0f;
        while (true)
        {
            used += cellWidth;
            float rest = width - used;
            if (rest <= 0f) return count;
            count++;
            used += spacing;
            if (rest < cellWidth + spacing) return count + rest / (cellWidth + spacing);
        }
    }
}
