using System.Numerics;

namespace Tinker.Tests.UI;

/// <summary>
/// A 1280 × 720 screen with an overlay canvas at scale 1 (one canvas unit is one pixel), an event system and a
/// headless host that collects drawing. Builders make the usual widgets.
/// </summary>
sealed class UIFixture
{
    public UIFixture(bool withEventSystem = true)
    {
        Testing.EngineReset.ResetAll();
        Screen.SetSize(1280, 720);
        Host = new HeadlessHost(collectDrawing: true);
        Input.Source = Script;
        CanvasObject = new SceneObject("Canvas");
        Canvas = CanvasObject.AddComponent<Canvas>();
        Canvas.ReferenceResolution = new Vector2(1280, 720);
        if (withEventSystem) Events = new SceneObject("EventSystem").AddComponent<EventSystem>();
    }

    public HeadlessHost Host { get; }
    public InputScript Script { get; } = new();
    public SceneObject CanvasObject { get; }
    public Canvas Canvas { get; }
    public EventSystem? Events { get; }

    public RenderFrame Frame => Host.LastFrame;

    public void Run(int frames = 1) => Host.RunFrames(frames);

    /// <summary>A rectangle placed by its lower-left corner in screen pixels (anchored at the parent's lower-left).</summary>
    public RectTransform Box(string name, float x, float y, float width, float height, Transform? parent = null)
    {
        var o = new SceneObject(name, parent ?? CanvasObject.Transform);
        var rect = o.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(width, height);
        return rect;
    }

    public Image Panel(string name, float x, float y, float width, float height, Transform? parent = null)
    {
        var image = Box(name, x, y, width, height, parent).Owner.AddComponent<Image>();
        return image;
    }

    public Button Button(string name, float x, float y, float width = 100, float height = 40, Transform? parent = null)
    {
        var rect = Box(name, x, y, width, height, parent);
        rect.Owner.AddComponent<Image>();
        return rect.Owner.AddComponent<Button>();
    }

    /// <summary>Presses and releases the mouse at a point over the next frames (press, hold one frame, release).</summary>
    public void Click(Vector2 at)
    {
        Script.Swipe(at, at, 1);
        Run(3);
    }

    /// <summary>Drags the mouse from a point to another over a number of frames, then releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 4, int finger = -1)
    {
        Script.Swipe(from, to, frames, finger);
        Run(frames + 2);
    }
}

/// <summary>Records the pointer events an object receives, in order.</summary>
sealed class PointerProbe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
    IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public readonly List<string> Events = new();
    public Vector2 DragTotal;
    public int LastClickCount;

    public void OnPointerDown(PointerEventData e) => Events.Add("down");
    public void OnPointerUp(PointerEventData e) => Events.Add("up");
    public void OnPointerClick(PointerEventData e)
    {
        Events.Add("click");
        LastClickCount = e.ClickCount;
    }
    public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
    public void OnPointerExit(PointerEventData e) => Events.Add("exit");
    public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
    public void OnDrag(PointerEventData e)
    {
        Events.Add("drag");
        DragTotal += e.Delta;
    }
    public void OnEndDrag(PointerEventData e) => Events.Add("end");
    public void OnScroll(PointerEventData e) => Events.Add("scroll");

    public int Count(string name) => Events.Count(e => e == name);
}
