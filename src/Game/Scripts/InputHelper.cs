using System.Numerics;
using Tinker;

/// <summary>Builds one touch record field by field; the mouse emulation keeps one per button.</summary>
public sealed class TouchCreator
{
    public int fingerId { get; set; }
    public Vector2 position { get; set; }
    public Vector2 rawPosition { get; set; }
    public Vector2 deltaPosition { get; set; }
    public float deltaTime { get; set; }
    public int tapCount { get; set; }
    public TouchPhase phase { get; set; }

    public Touch Create() => new()
    {
        FingerId = fingerId,
        Position = position,
        RawPosition = rawPosition,
        DeltaPosition = deltaPosition,
        DeltaTime = deltaTime,
        TapCount = tapCount,
        Phase = phase,
    };
}

/// <summary>
/// The game's one touch source. It hands out the engine's touches (where the mouse already acts as one
/// finger) or, while the emulation component runs on a device without touch, touches made from all three
/// mouse buttons: the right and middle buttons add a mirrored second finger for two-finger checks.
/// </summary>
[UpdateOrder(UpdateOrders.InputHelper)]
[Tinker.ResetsStaticState(nameof(Reset), Order = 2190)]
public class InputHelper : Component
{
    const float StillThreshold = 1e-5f;

    public static bool displayFakeTouches = true;
    public static bool recordTouchStartsOverUI = true;
    /// <summary>Whether the device reports its own touches; the desktop has only the mouse.</summary>
    public static bool touchSupported;
    public static TouchCreator? leftMouseTouch, rightMouseTouch, middleMouseTouch;
    public static readonly List<Touch> fakeTouches = new();
    public static readonly List<int> touchesStartedOverUI = new();
    public static List<Touch>? worldTouchesCache;

    static InputHelper? emulator;
    static long worldTouchesFrame = -1;

    /// <summary>This frame's touches.</summary>
    public static IReadOnlyList<Touch> touches => Emulating ? fakeTouches : Input.Touches;

    public static int touchCount => touches.Count;

    /// <summary>This frame's touches that did not begin over the UI.</summary>
    public static IReadOnlyList<Touch> worldTouches
    {
        get
        {
            if (!recordTouchStartsOverUI) return touches;
            // Worked out once per frame, whoever asks first.
            if (worldTouchesCache == null || worldTouchesFrame != Clock.FrameCount)
            {
                worldTouchesCache ??= new List<Touch>();
                worldTouchesCache.Clear();
                var all = touches;
                for (int i = 0; i < all.Count; i++)
                    if (!touchesStartedOverUI.Contains(all[i].FingerId)) worldTouchesCache.Add(all[i]);
                worldTouchesFrame = Clock.FrameCount;
            }
            return worldTouchesCache;
        }
    }

    public static int worldStartTouchCount => worldTouches.Count;

    /// <summary>A copy of this frame's touches, all of them or only those that began away from the UI.</summary>
    public static List<Touch> GetTouches(bool worldStartOnly) => [.. worldStartOnly ? worldTouches : touches];

    static bool Emulating => !touchSupported && World.Live(emulator) && emulator!.IsActiveAndEnabled;

    /// <summary>Puts the mouse emulation into play on a persistent object, once.</summary>
    public static void Init()
    {
        if (World.Live(emulator)) return;
        var holder = new SceneObject("InputHelper");
        holder.DontDestroyOnLoad();
        holder.AddComponent<InputHelper>();
    }

    protected override void OnCreate()
    {
        if (World.Live(emulator) && emulator != this) return;
        emulator = this;
    }

    protected override void OnStart()
    {
        leftMouseTouch = new TouchCreator();
        rightMouseTouch = new TouchCreator();
        middleMouseTouch = new TouchCreator();
    }

    protected override void OnUpdate()
    {
        if (emulator != this) return;
        if (!touchSupported) MakeFakeTouches();
        worldTouchesCache?.Clear();
        worldTouchesFrame = -1;
        if (recordTouchStartsOverUI) RecordTouchStarts();
    }

    protected override void OnDestroy()
    {
        if (emulator == this) emulator = null;
    }

    static void MakeFakeTouches()
    {
        fakeTouches.Clear();
        if (leftMouseTouch == null || rightMouseTouch == null || middleMouseTouch == null) return;
        bool left = Input.GetMouseButton(0), right = Input.GetMouseButton(1), middle = Input.GetMouseButton(2);
        var mouse = Input.MousePosition;
        float width = Screen.Width, height = Screen.Height;

        if (Fake(leftMouseTouch, 0, 0, mouse, Vector2.One))
            fakeTouches.Add(leftMouseTouch.Create());
        if (!left && !middle && Fake(rightMouseTouch, 1, 1, mouse, Vector2.One))
        {
            fakeTouches.Add(rightMouseTouch.Create());
            var mirrored = new Vector2(-1f, 1f);
            Fake(rightMouseTouch, 1, 0, new Vector2(width - mouse.X, mouse.Y), mirrored);
            fakeTouches.Add(rightMouseTouch.Create());
        }
        if (!left && !right && Fake(middleMouseTouch, 2, 2, mouse, Vector2.One))
        {
            fakeTouches.Add(middleMouseTouch.Create());
            var mirrored = new Vector2(-1f, -1f);
            Fake(middleMouseTouch, 2, 0, new Vector2(width - mouse.X, height - mouse.Y), mirrored);
            fakeTouches.Add(middleMouseTouch.Create());
        }
    }

    /// <summary>
    /// Fills the builder for one mouse button as a finger at a position (the movement flipped along with
    /// it for the mirrored finger); false when the button is neither down nor just released.
    /// </summary>
    static bool Fake(TouchCreator touch, int button, int fingerId, Vector2 position, Vector2 flip)
    {
        TouchPhase phase;
        var delta = Input.MouseDelta * flip;
        // Real time, as a device stamps its touches: emulated swipes keep working while the game is paused.
        float time = Clock.UnscaledDelta;
        if (Input.GetMouseButtonDown(button))
        {
            phase = TouchPhase.Began;
            delta = Vector2.Zero;
            time = 0f;
        }
        else if (Input.GetMouseButton(button))
            phase = delta.Length() < StillThreshold ? TouchPhase.Stationary : TouchPhase.Moved;
        else if (Input.GetMouseButtonUp(button))
            phase = TouchPhase.Ended;
        else
            return false;

        touch.fingerId = fingerId;
        touch.position = position;
        touch.rawPosition = position;
        touch.deltaPosition = delta;
        touch.deltaTime = time;
        touch.tapCount = 1;
        touch.phase = phase;
        return true;
    }

    static void RecordTouchStarts()
    {
        var all = touches;
        for (int i = 0; i < all.Count; i++)
        {
            var t = all[i];
            if (t.Phase != TouchPhase.Began) continue;
            if (IsPointerOverUIObject(t.Position, null))
            {
                if (!touchesStartedOverUI.Contains(t.FingerId)) touchesStartedOverUI.Add(t.FingerId);
            }
            else
            {
                touchesStartedOverUI.Remove(t.FingerId);
            }
        }
    }

    // The pointer tests need a UI ray cast by the event system; until it can cast one, nothing counts as under the pointer.

    public static bool IsPointerOverEventObject(Vector2 position) => UiHit(position) != null;

    public static bool IsPointerOverUIObject(Vector2 position, List<SceneObject>? ignoreList)
    {
        var hit = UiHit(position);
        return hit != null && hit.Layer == LayerNames.UI && (ignoreList == null || !ignoreList.Contains(hit));
    }

    public static bool IsAnyPointerOverUIObject(List<SceneObject>? ignoreList)
    {
        var all = touches;
        for (int i = 0; i < all.Count; i++)
            if (IsPointerOverUIObject(all[i].Position, ignoreList)) return true;
        return false;
    }

    public static bool IsPointerOverTaggedObject(string tag, Vector2 position) => UiHit(position)?.CompareTag(tag) ?? false;

    static SceneObject? UiHit(Vector2 position) => null;

    internal static void Reset()
    {
        displayFakeTouches = true;
        recordTouchStartsOverUI = true;
        touchSupported = false;
        leftMouseTouch = rightMouseTouch = middleMouseTouch = null;
        fakeTouches.Clear();
        touchesStartedOverUI.Clear();
        worldTouchesCache = null;
        worldTouchesFrame = -1;
        emulator = null;
    }
}
