namespace Tinker;

/// <summary>What the groups and masks above an element make of it.</summary>
internal struct UINodeState
{
    public float Alpha;
    public bool Interactable;
    public bool BlocksRaycasts;
    public bool Clipped;
    /// <summary>Screen pixels from the lower-left.</summary>
    public Rect Clip;

    public static UINodeState Initial => new() { Alpha = 1f, Interactable = true, BlocksRaycasts = true };
}

/// <summary>
/// Walks the canvases in drawing order (world, then camera, then overlay canvases; each by sort order) and their
/// trees in hierarchy order, laying out as it goes. Drawing and pointer hits both walk this way, so the element
/// drawn on top is the one that is hit.
/// </summary>
[ResetsStaticState(nameof(Reset))]
internal abstract class CanvasWalker
{
    static readonly List<Canvas> ordered = new();
    static readonly Comparison<Canvas> drawOrder = CompareDrawOrder;

    protected Canvas Canvas = null!;
    protected CanvasSpace Space;

    /// <summary>Root canvases that are live, in drawing order. The list is shared: use it before the next call.</summary>
    internal static List<Canvas> OrderedRoots()
    {
        ordered.Clear();
        var live = Canvas.Live;
        for (int i = 0; i < live.Count; i++)
            if (live[i].IsActiveAndEnabled && live[i].IsRootCanvas) ordered.Add(live[i]);
        ordered.Sort(drawOrder);
        return ordered;
    }

    static int Group(Canvas c) => c.RenderMode switch
    {
        CanvasRenderMode.WorldSpace => 0,
        CanvasRenderMode.ScreenSpaceCamera when c.WorldCamera != null => 1,
        _ => 2,
    };

    static int CompareDrawOrder(Canvas a, Canvas b)
    {
        int byGroup = Group(a).CompareTo(Group(b));
        if (byGroup != 0) return byGroup;
        if (Group(a) == 1)
        {
            int byCamera = a.WorldCamera!.Depth.CompareTo(b.WorldCamera!.Depth);
            if (byCamera != 0) return byCamera;
        }
        int bySort = a.SortOrder.CompareTo(b.SortOrder);
        return bySort != 0 ? bySort : a.CreationIndex.CompareTo(b.CreationIndex);
    }

    protected void WalkAll()
    {
        var roots = OrderedRoots();
        for (int i = 0; i < roots.Count; i++) WalkCanvas(roots[i]);
    }

    protected void WalkCanvas(Canvas canvas)
    {
        canvas.SyncRoot();
        Space = CanvasSpace.For(canvas);
        if (!Space.Valid) return;
        Canvas = canvas;
        Visit(canvas.Owner, canvas.RootRect, UINodeState.Initial, true);
    }

    void Visit(SceneObject o, Rect parentRect, UINodeState state, bool isRoot)
    {
        if (!o.ActiveInHierarchy) return;
        RectTransform? rect = null;
        CanvasGroup? group = null;
        RectMask? mask = null;
        bool hasGraphic = false;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case RectTransform r: rect ??= r; break;
                case CanvasGroup g when g.IsActiveAndEnabled: group ??= g; break;
                case RectMask m when m.IsActiveAndEnabled: mask ??= m; break;
                case Graphic: hasGraphic = true; break;
            }
        }

        var local = isRoot ? Canvas.RootRect : rect != null ? rect.EnsureLocal(parentRect) : parentRect;
        if (group != null)
        {
            if (group.IgnoreParentGroups)
            {
                state.Alpha = group.Alpha;
                state.Interactable = group.Interactable;
                state.BlocksRaycasts = group.BlocksRaycasts;
            }
            else
            {
                state.Alpha *= group.Alpha;
                state.Interactable &= group.Interactable;
                state.BlocksRaycasts &= group.BlocksRaycasts;
            }
        }
        // Behind the camera of a world canvas: nothing below can be seen either.
        if (!UIGeometry.From(Space, o.Transform.LocalToWorld, local, out var geometry)) return;
        if (hasGraphic) VisitGraphics(o, geometry, local, state);
        // A mask clips what is below it, not its own graphic.
        if (mask != null)
        {
            var bounds = geometry.Bounds(local);
            state.Clip = state.Clipped ? state.Clip.Intersect(bounds) : bounds;
            state.Clipped = true;
        }
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i).Owner, local, state, false);
    }

    /// <summary>Called for every object that carries at least one graphic.</summary>
    protected abstract void VisitGraphics(SceneObject o, in UIGeometry geometry, Rect local, in UINodeState state);

    internal static void Reset() => ordered.Clear();
}

/// <summary>Clips every graphic below it to its rectangle (as a screen rectangle; turned masks clip to their bounds).</summary>
public sealed class RectMask : Component
{
}

/// <summary>The UI toolkit's process-wide state, for tests.</summary>
[ResetsStaticState(nameof(Reset), Order = 150)]
internal static class UIToolkit
{
    internal static void Reset()
    {
        UILayout.Reset();
        Selectable.Reset();
        InputField.ResetFocus();
        TextMetrics.Reset();
        CanvasWalker.Reset();
    }
}
