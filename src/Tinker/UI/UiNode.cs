using System.Numerics;

namespace Tinker;

/// <summary>
/// A description of one UI object and its children, built into scene objects by <see cref="Build"/>. Screens
/// are written as a tree of nodes so that the code reads like the layout; each step runs in the order given,
/// after the object has its <see cref="RectTransform"/> and before its children are built.
/// </summary>
public sealed class UiNode
{
    readonly string name;
    readonly List<Action<SceneObject>> steps = new();
    readonly List<Action<SceneObject>> finishing = new();
    readonly List<UiNode> children = new();
    bool startInactive;

    public UiNode(string name) => this.name = name;

    public string Name => name;

    // ---- where the object sits in its parent ----

    /// <summary>Stretches over the part of the parent between the anchors (0..1 each), with no offsets.</summary>
    public UiNode Anchors(float minX, float minY, float maxX, float maxY) => Step(o =>
    {
        var rect = RectOf(o);
        rect.AnchorMin = new Vector2(minX, minY);
        rect.AnchorMax = new Vector2(maxX, maxY);
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
    });

    /// <summary>Fills the parent, leaving <paramref name="inset"/> units free on every side.</summary>
    public UiNode Fill(float inset = 0f) => Insets(inset, inset, inset, inset);

    /// <summary>Fills the parent with the given free space on each side (y grows upward, so bottom comes second).</summary>
    public UiNode Insets(float left, float bottom, float right, float top) => Step(o =>
    {
        var rect = RectOf(o);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = new Vector2(left, bottom);
        rect.OffsetMax = new Vector2(-right, -top);
    });

    /// <summary>Pins the object to one point of its parent (0..1), which is also its own pivot.</summary>
    public UiNode Pin(float x, float y) => Step(o =>
    {
        var rect = RectOf(o);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(x, y);
    });

    /// <summary>Pins the object to one point of its parent with its own pivot elsewhere.</summary>
    public UiNode Pin(float x, float y, float pivotX, float pivotY) => Step(o =>
    {
        var rect = RectOf(o);
        rect.AnchorMin = rect.AnchorMax = new Vector2(x, y);
        rect.Pivot = new Vector2(pivotX, pivotY);
    });

    /// <summary>The size the object adds to its anchor box (its whole size when pinned to a point).</summary>
    public UiNode Size(float width, float height) => Step(o => RectOf(o).SizeDelta = new Vector2(width, height));

    /// <summary>Where the pivot sits relative to the anchors, in canvas units.</summary>
    public UiNode At(float x, float y) => Step(o => RectOf(o).AnchoredPosition = new Vector2(x, y));

    public UiNode Pivot(float x, float y) => Step(o => RectOf(o).Pivot = new Vector2(x, y));

    // ---- what a layout group around it should give it ----

    /// <summary>
    /// The size to take inside a row, column or grid, and no more unless <see cref="Grow"/> says so; a value below 0
    /// keeps the content's own opinion on that axis.
    /// </summary>
    public UiNode Prefer(float width = -1f, float height = -1f) => Element(e =>
    {
        if (width >= 0f)
        {
            e.PreferredWidth = width;
            if (e.FlexibleWidth < 0f) e.FlexibleWidth = 0f;
        }
        if (height >= 0f)
        {
            e.PreferredHeight = height;
            if (e.FlexibleHeight < 0f) e.FlexibleHeight = 0f;
        }
    });

    public UiNode Least(float width = -1f, float height = -1f) => Element(e =>
    {
        if (width >= 0f) e.MinWidth = width;
        if (height >= 0f) e.MinHeight = height;
    });

    /// <summary>Shares of the space a row or column has left over.</summary>
    public UiNode Grow(float width = -1f, float height = -1f) => Element(e =>
    {
        if (width >= 0f) e.FlexibleWidth = width;
        if (height >= 0f) e.FlexibleHeight = height;
    });

    /// <summary>Kept out of the layout of its parent's group, placed by its own anchors instead.</summary>
    public UiNode Free() => Element(e => e.IgnoreLayout = true);

    UiNode Element(Action<LayoutElement> configure) => With(configure);

    // ---- components and children ----

    /// <summary>Adds a component (or takes the one already there) and configures it.</summary>
    public UiNode With<T>(Action<T>? configure = null) where T : Component, new() => Step(o =>
    {
        var component = o.GetComponent<T>() ?? o.AddComponent<T>();
        configure?.Invoke(component);
    });

    /// <summary>Any other step on the object being built.</summary>
    public UiNode Do(Action<SceneObject> step) => Step(step);

    /// <summary>A step that runs once the children exist (to wire a component to a child).</summary>
    public UiNode Finally(Action<SceneObject> step)
    {
        finishing.Add(step);
        return this;
    }

    /// <summary>The object starts switched off (panels are shown by code).</summary>
    public UiNode Hidden()
    {
        startInactive = true;
        return this;
    }

    public UiNode Children(params UiNode?[] nodes)
    {
        foreach (var node in nodes)
            if (node != null) children.Add(node);
        return this;
    }

    public UiNode Children(IEnumerable<UiNode> nodes)
    {
        children.AddRange(nodes);
        return this;
    }

    UiNode Step(Action<SceneObject> step)
    {
        steps.Add(step);
        return this;
    }

    // ---- building ----

    /// <summary>Builds the tree under <paramref name="parent"/> and returns its root object.</summary>
    public SceneObject Build(Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        BuildInto(o);
        return o;
    }

    /// <summary>Builds this node's steps and children onto an object that exists already (a template's root).</summary>
    public SceneObject BuildInto(SceneObject o)
    {
        if (o.Name != name && name.Length > 0) o.Name = name;
        RectOf(o);
        foreach (var step in steps) step(o);
        foreach (var child in children) child.Build(o.Transform);
        foreach (var step in finishing) step(o);
        if (startInactive) o.SetActive(false);
        return o;
    }

    static RectTransform RectOf(SceneObject o) => o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();
}
