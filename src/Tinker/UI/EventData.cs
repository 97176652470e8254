using System.Numerics;

namespace Tinker;

/// <summary>What every UI event carries: the event system that sent it, and whether a handler used it up.</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem? system) => EventSystem = system;

    public EventSystem? EventSystem { get; }
    public bool Used { get; private set; }
    public void Use() => Used = true;
    internal void Reset() => Used = false;

    /// <summary>The selected object when the event was sent.</summary>
    public SceneObject? SelectedObject => EventSystem?.CurrentSelectedObject;
}

public enum PointerButton
{
    Left,
    Right,
    Middle,
}

/// <summary>One pointer (the mouse or a finger) and what it is over, pressing and dragging.</summary>
public sealed class PointerEventData : BaseEventData
{
    public PointerEventData(EventSystem? system) : base(system) { }

    /// <summary>-1, -2, -3 for the left, right and middle mouse buttons; the finger id for touches.</summary>
    public int PointerId { get; set; }
    public PointerButton Button { get; set; }
    /// <summary>Pixels from the screen's lower-left.</summary>
    public Vector2 Position { get; set; }
    /// <summary>Movement since the last frame, in pixels.</summary>
    public Vector2 Delta { get; set; }
    public Vector2 PressPosition { get; set; }
    /// <summary>Wheel movement this frame (y: notches, up positive).</summary>
    public Vector2 ScrollDelta { get; set; }

    /// <summary>The top-most object under the pointer that takes hits.</summary>
    public SceneObject? PointerEnter { get; set; }
    /// <summary>The object that took the press (a press or click handler), while pressed.</summary>
    public SceneObject? PointerPress { get; set; }
    /// <summary>The object actually hit by the press, whatever handles it.</summary>
    public SceneObject? RawPointerPress { get; set; }
    /// <summary>The object that takes drags from this press.</summary>
    public SceneObject? PointerDrag { get; set; }
    /// <summary>The object whose click handler will get the click if the pointer is released over it.</summary>
    public SceneObject? PointerClick { get; set; }

    public RaycastResult PointerCurrentRaycast { get; set; }
    public RaycastResult PointerPressRaycast { get; set; }

    /// <summary>Objects the pointer is inside, innermost first.</summary>
    public List<SceneObject> Hovered { get; } = new();

    public bool EligibleForClick { get; set; }
    public int ClickCount { get; set; }
    /// <summary>Real time of the last press, in seconds.</summary>
    public double ClickTime { get; set; }
    public bool Dragging { get; set; }
    /// <summary>When false a drag starts at the first movement.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>The button or finger is down (from its press to its release).</summary>
    internal bool IsHeld;

    public bool IsPointerMoving => Delta.LengthSquared() > 0f;
    public bool IsScrolling => ScrollDelta.LengthSquared() > 0f;

    /// <summary>The camera of the current hit (world canvases and 3D objects), or null for screen canvases.</summary>
    public Camera? EnterEventCamera => PointerCurrentRaycast.Camera;
    public Camera? PressEventCamera => PointerPressRaycast.Camera;
}

public enum MoveDirection
{
    Left,
    Up,
    Right,
    Down,
    None,
}

/// <summary>A navigation move from the arrow keys or the gamepad's pad.</summary>
public sealed class AxisEventData : BaseEventData
{
    public AxisEventData(EventSystem? system) : base(system) { }

    public MoveDirection MoveDirection { get; set; } = MoveDirection.None;
    public Vector2 MoveVector { get; set; }
}

/// <summary>One hit of a pointer ray: a UI graphic, or a 3D collider seen through the main camera.</summary>
public struct RaycastResult
{
    public SceneObject? Object;
    /// <summary>The graphic hit, for UI hits.</summary>
    public Graphic? Graphic;
    public Canvas? Canvas;
    /// <summary>The collider hit, for 3D hits.</summary>
    public Collider? Collider;
    public Camera? Camera;
    /// <summary>World distance along the ray for 3D hits; 0 for UI.</summary>
    public float Distance;
    public Vector2 ScreenPosition;
    public Vector3 WorldPosition;
    public Vector3 WorldNormal;
    /// <summary>The canvas sort order of a UI hit.</summary>
    public int SortingOrder;
    /// <summary>Place in drawing order (higher is drawn later, on top).</summary>
    public int Depth;

    public readonly bool IsValid => Object != null;
    public readonly bool IsUI => Graphic != null;
}

public interface IEventHandler
{
}

public interface IPointerEnterHandler : IEventHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler : IEventHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventHandler { void OnPointerClick(PointerEventData eventData); }
/// <summary>Told when a press lands on something that could be dragged, before any drag starts.</summary>
public interface IInitializePotentialDragHandler : IEventHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventHandler { void OnEndDrag(PointerEventData eventData); }
/// <summary>Told when a drag ends over it.</summary>
public interface IDropHandler : IEventHandler { void OnDrop(PointerEventData eventData); }
public interface IScrollHandler : IEventHandler { void OnScroll(PointerEventData eventData); }
public interface ISelectHandler : IEventHandler { void OnSelect(BaseEventData eventData); }
public interface IDeselectHandler : IEventHandler { void OnDeselect(BaseEventData eventData); }
/// <summary>Told every frame while its object is selected, before navigation.</summary>
public interface IUpdateSelectedHandler : IEventHandler { void OnUpdateSelected(BaseEventData eventData); }
public interface IMoveHandler : IEventHandler { void OnMove(AxisEventData eventData); }
public interface ISubmitHandler : IEventHandler { void OnSubmit(BaseEventData eventData); }
public interface ICancelHandler : IEventHandler { void OnCancel(BaseEventData eventData); }
