/*
 * Listens to the gesture service and decides with one camera ray, cast at the press, which object
 * a touch belongs to. Later gestures cast no ray of their own: release, long press and drag use
 * currentObject, and a tap uses lastObject, which the release has just filled. Press, release and
 * tap first raise the service's event and then call the IRaycastTarget components of the object.
 * The two object fields are shared by all fingers.
 */
using Quillmoth.Events;
using Tinker;

namespace Quillmoth.Inputs;

/// <summary>A component on a scene object that reacts to gestures on it.</summary>
public interface IRaycastTarget
{
    void OnPressed();
    void OnReleased();
    void OnTapped();
    /// <summary>
    /// Called once, straight after OnPressed. The record is the live one that the input service
    /// goes on updating, so it also shows the finger's later positions.
    /// </summary>
    void OnDrag(TouchInfo touchInfo);
}

public interface IInputRaycastService
{
    IEventRegister<SceneObject?> RaycastPressed { get; }
    IEventRegister<SceneObject?> RaycastReleased { get; }
    IEventRegister<SceneObject?> RaycastTapped { get; }
    IEventRegister<SceneObject?> RaycastLongPressed { get; }
    IEventRegister<SceneObject?, TouchInfo> RaycastDragBegan { get; }
    void SetCamera(Camera? camera);
    bool GetRayFromScreenPosition(System.Numerics.Vector2 screenPosition, out System.Numerics.Vector3 origin, out System.Numerics.Vector3 direction);
    void ForceCurrentObject(SceneObject? target, int touchId);
}

/// <summary>Turns gestures into events on the scene object under the finger.</summary>
public class InputRaycastService : IInputRaycastService
{
    readonly IInputGestureService inputGestureService;
    readonly EventSlot<SceneObject?> onRaycastPressed = new(), onRaycastReleased = new(), onRaycastTapped = new(), onRaycastLongPressed = new();
    readonly EventSlot<SceneObject?, TouchInfo> onRaycastDragBegan = new();
    readonly List<IRaycastTarget> targets = new();
    Camera? camera;
    /// <summary>
    /// All bits set, so no layer is masked out until a camera supplies its own mask.
    /// </summary>
    int hittableLayers = -1;
    public float rayLength = 500f;
    /// <summary>
    /// Held from press to release, and from release to tap.
    /// </summary>
    SceneObject? currentObject, lastObject;

    public InputRaycastService(IInputGestureService inputGestureService)
    {
        this.inputGestureService = inputGestureService;
        inputGestureService.Pressed.AddListener(OnPressed);
        inputGestureService.Released.AddListener(OnReleased);
        inputGestureService.Tapped.AddListener(OnTapped);
        inputGestureService.LongPressed.AddListener(OnLongPressed);
        inputGestureService.DragBegan.AddListener(OnDragBegan);
    }

    public SceneObject? CurrentObject => currentObject;

    public IEventRegister<SceneObject?> RaycastPressed => onRaycastPressed;
    public IEventRegister<SceneObject?> RaycastReleased => onRaycastReleased;
    public IEventRegister<SceneObject?> RaycastTapped => onRaycastTapped;
    public IEventRegister<SceneObject?> RaycastLongPressed => onRaycastLongPressed;
    public IEventRegister<SceneObject?, TouchInfo> RaycastDragBegan => onRaycastDragBegan;

    /// <summary>
    /// Mirrors the constructor: a listener added there has to be removed here too, or this object
    /// goes on receiving gestures.
    /// </summary>
    public void RemoveGestureListeners()
    {
        inputGestureService.Pressed.RemoveListener(OnPressed);
        inputGestureService.Released.RemoveListener(OnReleased);
        inputGestureService.Tapped.RemoveListener(OnTapped);
        inputGestureService.LongPressed.RemoveListener(OnLongPressed);
        inputGestureService.DragBegan.RemoveListener(OnDragBegan);
    }

    /// <summary>
    /// Null is ignored and the earlier camera stays. The culling mask is read here once, so after
    /// changing it on the camera, set the camera again.
    /// </summary>
    public void SetCamera(Camera? newCamera)
    {
        if (newCamera == null) return;
        camera = newCamera;
        hittableLayers = newCamera.CullingMask;
    }

    public bool GetRayFromScreenPosition(System.Numerics.Vector2 screenPosition, out System.Numerics.Vector3 origin, out System.Numerics.Vector3 direction)
    {
        // Without a camera the result is false and both vectors are zero.
        origin = direction = default;
        return camera != null && camera.ScreenPointToRay(screenPosition, out origin, out direction);
    }

    void OnPressed(TouchInfo touch)
    {
        // The main camera is looked up at the first press that finds none set; if there is still
        // none, the press is ignored.
        if (camera == null) SetCamera(Camera.Main);
        if (camera == null) return;
        if (!GetRayFromScreenPosition(touch.currentPosition, out var origin, out var direction) ||
            !Physics.Raycast(origin, direction, out var hit, rayLength, hittableLayers))
        {
            // A press on empty space forgets the earlier object, so the release that follows
            // raises nothing.
            currentObject = null;
            return;
        }
        var hitObject = hit.Collider.Owner;
        onRaycastPressed.Trigger(hitObject);
        foreach (var target in TargetsOf(hitObject))
        {
            target.OnPressed();
            target.OnDrag(touch);
        }
        // Set after the handlers have run, so an object forced by one of them during the press is
        // replaced by the one that was hit.
        currentObject = hitObject;
    }

    void OnReleased(TouchInfo touch) => ReleaseCurrent();

    void ReleaseCurrent()
    {
        if (currentObject != null)
        {
            onRaycastReleased.Trigger(currentObject);
            foreach (var target in TargetsOf(currentObject)) target.OnReleased();
        }
        // Copied even when null, so a tap after a press on empty space cannot reach an object from
        // an earlier touch.
        lastObject = currentObject;
        currentObject = null;
    }

    void OnTapped(TouchInfo touch)
    {
        if (lastObject == null) return;
        onRaycastTapped.Trigger(lastObject);
        foreach (var target in TargetsOf(lastObject)) target.OnTapped();
        // Cleared so that one release serves one tap at most.
        lastObject = null;
    }

    /// <summary>
    /// Raised with null when the press hit nothing, whereas a drag is then not reported.
    /// </summary>
    void OnLongPressed(TouchInfo touch) => onRaycastLongPressed.Trigger(currentObject);

    void OnDragBegan(TouchInfo touch)
    {
        if (currentObject != null) onRaycastDragBegan.Trigger(currentObject, touch);
    }

    /// <summary>
    /// Hands the touch over without a press event. With A held and B forced, A is released at once;
    /// when the finger lifts, B gets the release and, if it was quick enough, the tap. A null
    /// target just lets go of A.
    /// </summary>
    public void ForceCurrentObject(SceneObject? target, int touchId)
    {
        var previous = currentObject;
        if (currentObject != null) ReleaseCurrent();
        lastObject = previous;
        currentObject = target;
    }

    /// <summary>
    /// Refills the one shared list, so the result holds until the next call.
    /// </summary>
    List<IRaycastTarget> TargetsOf(SceneObject o)
    {
        targets.Clear();
        o.GetComponents(targets);
        return targets;
    }
}
