namespace Tinker;

/// <summary>
/// Sizes an element offers to layout groups and fitters. A value below 0 means "no opinion"; flexible sizes are
/// shares of the space left over.
/// </summary>
public interface ILayoutElement
{
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
}

/// <summary>Something the layout pass runs: it sizes itself or its children, one axis at a time.</summary>
public abstract class LayoutController : Component
{
    internal int Depth;

    /// <summary>Fitters run before groups on the same object, so a group lays out inside its fitted size.</summary>
    internal virtual int Stage => 0;

    /// <summary>Works out this controller's own sizes on an axis (children's are already known).</summary>
    internal virtual void Calculate(int axis) { }

    /// <summary>Applies sizes on an axis (parents have already applied theirs).</summary>
    internal abstract void Apply(int axis);

    protected internal override void OnEnable()
    {
        UILayout.Controllers.Add(this);
        UILayout.Touch();
    }

    protected internal override void OnDisable()
    {
        UILayout.Controllers.Remove(this);
        UILayout.Touch();
    }
}

/// <summary>
/// The layout pass and its change counter. Any change to a rectangle, a text or a picture bumps the counter;
/// rectangles recompute lazily when it moved. The pass (groups and fitters, horizontal then vertical, sizes
/// bottom-up then placement top-down) runs once per frame at the first use, and again when something changed since.
/// </summary>
[ResetsStaticState(nameof(Reset))]
internal static class UILayout
{
    internal static readonly List<LayoutController> Controllers = new();
    static readonly Comparison<LayoutController> topDown = CompareTopDown;
    static long passFrame = -1;
    static int passVersion = -1;
    static bool inPass;

    public static int Version { get; private set; }

    public static void Touch() => Version++;

    public static void EnsureFresh()
    {
        if (inPass) return;
        if (passFrame != Clock.FrameCount) Rebuild();
        // Later changes in the same frame only need the controllers again; rectangles catch up when read.
        else if (passVersion != Version) Rebuild(syncTransforms: false);
    }

    public static void Rebuild() => Rebuild(syncTransforms: true);

    static void Rebuild(bool syncTransforms)
    {
        if (inPass) return;
        inPass = true;
        try
        {
            var roots = CanvasWalker.OrderedRoots();
            for (int i = 0; i < roots.Count; i++) roots[i].SyncRoot();
            if (Controllers.Count > 0) RunControllers();
            // Bring every transform up to date, so that code reading positions sees this frame's layout.
            if (syncTransforms)
                for (int i = 0; i < roots.Count; i++) SyncTree(roots[i].Owner, roots[i].RootRect, true);
        }
        finally
        {
            inPass = false;
            passFrame = Clock.FrameCount;
            passVersion = Version;
        }
    }

    static void RunControllers()
    {
        for (int i = 0; i < Controllers.Count; i++) Controllers[i].Depth = DepthOf(Controllers[i].Transform);
        Controllers.Sort(topDown);
        for (int axis = 0; axis < 2; axis++)
        {
            for (int i = Controllers.Count - 1; i >= 0; i--) Run(Controllers[i], axis, calculate: true);
            for (int i = 0; i < Controllers.Count; i++) Run(Controllers[i], axis, calculate: false);
        }
    }

    static void Run(LayoutController controller, int axis, bool calculate)
    {
        if (!controller.IsActiveAndEnabled) return;
        try
        {
            if (calculate) controller.Calculate(axis);
            else controller.Apply(axis);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    static void SyncTree(SceneObject o, Rect parentRect, bool isRoot)
    {
        if (!o.ActiveInHierarchy) return;
        var rect = isRoot ? null : o.GetComponent<RectTransform>();
        var local = rect != null ? rect.EnsureLocal(parentRect) : parentRect;
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) SyncTree(t.GetChild(i).Owner, local, false);
    }

    static int DepthOf(Transform t)
    {
        int depth = 0;
        for (var p = t.Parent; p != null; p = p.Parent) depth++;
        return depth;
    }

    static int CompareTopDown(LayoutController a, LayoutController b)
    {
        int byDepth = a.Depth.CompareTo(b.Depth);
        if (byDepth != 0) return byDepth;
        int byStage = a.Stage.CompareTo(b.Stage);
        return byStage != 0 ? byStage : a.CreationIndex.CompareTo(b.CreationIndex);
    }

    internal static void Reset()
    {
        Controllers.Clear();
        passFrame = -1;
        passVersion = -1;
        inPass = false;
        Version = 0;
    }
}

/// <summary>Reads the sizes an object offers to layout: a <see cref="LayoutElement"/> overrides, else the largest other offer.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => Get(rect, axis, Kind.Min);
    public static float GetPreferredSize(RectTransform rect, int axis) =>
        MathF.Max(Get(rect, axis, Kind.Min), Get(rect, axis, Kind.Preferred));
    public static float GetFlexibleSize(RectTransform rect, int axis) => Get(rect, axis, Kind.Flexible);

    public static float GetMinWidth(RectTransform rect) => GetMinSize(rect, 0);
    public static float GetPreferredWidth(RectTransform rect) => GetPreferredSize(rect, 0);
    public static float GetFlexibleWidth(RectTransform rect) => GetFlexibleSize(rect, 0);
    public static float GetMinHeight(RectTransform rect) => GetMinSize(rect, 1);
    public static float GetPreferredHeight(RectTransform rect) => GetPreferredSize(rect, 1);
    public static float GetFlexibleHeight(RectTransform rect) => GetFlexibleSize(rect, 1);

    /// <summary>Whether a layout group should place this child.</summary>
    public static bool TakesPartInLayout(RectTransform rect)
    {
        if (!rect.Owner.ActiveInHierarchy || !rect.Enabled) return false;
        var element = rect.Owner.GetComponent<LayoutElement>();
        return element == null || !element.IsActiveAndEnabled || !element.IgnoreLayout;
    }

    enum Kind { Min, Preferred, Flexible }

    static float Get(RectTransform rect, int axis, Kind kind)
    {
        float best = -1f;
        var components = rect.Owner.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement element || !components[i].IsActiveAndEnabled) continue;
            float value = Read(element, axis, kind);
            if (components[i] is LayoutElement && value >= 0f) return value;
            if (value > best) best = value;
        }
        return MathF.Max(0f, best);
    }

    static float Read(ILayoutElement e, int axis, Kind kind) => (axis, kind) switch
    {
        (0, Kind.Min) => e.MinWidth,
        (0, Kind.Preferred) => e.PreferredWidth,
        (0, _) => e.FlexibleWidth,
        (_, Kind.Min) => e.MinHeight,
        (_, Kind.Preferred) => e.PreferredHeight,
        _ => e.FlexibleHeight,
    };
}

/// <summary>Overrides the sizes an object offers to layout groups, or keeps it out of them.</summary>
public sealed class LayoutElement : Component, ILayoutElement
{
    bool ignoreLayout;

    public bool IgnoreLayout
    {
        get => ignoreLayout;
        set { if (ignoreLayout != value) { ignoreLayout = value; UILayout.Touch(); } }
    }

    public float MinWidth { get; set; } = -1f;
    public float MinHeight { get; set; } = -1f;
    public float PreferredWidth { get; set; } = -1f;
    public float PreferredHeight { get; set; } = -1f;
    public float FlexibleWidth { get; set; } = -1f;
    public float FlexibleHeight { get; set; } = -1f;
}
