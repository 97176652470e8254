/*
 * Turns device readings into the key, mouse and touch state that game code reads during one frame.
 * Host.RunFrame calls Poll just after the clock advances and before any component runs, so the
 * answers stay the same for the whole frame. Poll swaps two snapshots and lets Source fill the
 * newer one; presses and releases come from comparing the two. It then rebuilds the touch list,
 * using a history kept by finger id to give each touch its phase and movement.
 */
using System.Numerics;

namespace Tinker;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger this frame.</summary>
public struct Touch
{
    /// <summary>
    /// Links a finger's touches from one frame to the next; once a touch has ended, the same id
    /// starts afresh as Began.
    /// </summary>
    public int FingerId;
    /// <summary>Pixels from the bottom-left of the screen.</summary>
    public Vector2 Position;
    public Vector2 RawPosition;
    /// <summary>
    /// Movement since the previous frame; stays zero in the frames where the touch begins or ends.
    /// </summary>
    public Vector2 DeltaPosition;
    /// <summary>Seconds since the touch last changed position.</summary>
    public float DeltaTime;
    public TouchPhase Phase;
    public int TapCount;
}

/// <summary>This frame's input state, filled from an <see cref="IInputSource"/> at the start of every frame.</summary>
[ResetsStaticState(nameof(Reset), Order = 90)]
public static class Input
{
    const int MouseFingerId = 0;

    static InputSnapshot current = new();
    static InputSnapshot previous = new();
    static readonly List<Touch> touches = new();
    /// <summary>
    /// Holds one entry per finger that is down: its last position and the unscaled time at which it
    /// last moved.
    /// </summary>
    static readonly Dictionary<int, (Vector2 Position, double LastMove)> touchHistory = new();
    static readonly List<int> seenIds = new();
    static Vector2 lastMousePosition;

    public static IInputSource? Source { get; set; }

    /// <summary>When no real touch is down, the left mouse button acts as one finger.</summary>
    public static bool MouseActsAsTouch { get; set; } = true;

    public static bool Focused => current.Focused;
    public static bool QuitRequested => current.QuitRequested;

    public static bool GetKey(Key key) => current.Keys[(int)key];
    public static bool GetKeyDown(Key key) => current.Keys[(int)key] && !previous.Keys[(int)key];
    public static bool GetKeyUp(Key key) => !current.Keys[(int)key] && previous.Keys[(int)key];

    public static bool AnyKey
    {
        get
        {
            foreach (var k in current.Keys) if (k) return true;
            return false;
        }
    }

    public static bool AnyKeyDown
    {
        get
        {
            for (int i = 0; i < current.Keys.Length; i++) if (current.Keys[i] && !previous.Keys[i]) return true;
            return false;
        }
    }

    /// <summary>
    /// A button number outside 0 to 2 reads as not pressed instead of throwing.
    /// </summary>
    public static bool GetMouseButton(int button) => button is >= 0 and < 3 && current.MouseButtons[button];
    public static bool GetMouseButtonDown(int button) => button is >= 0 and < 3 && current.MouseButtons[button] && !previous.MouseButtons[button];
    public static bool GetMouseButtonUp(int button) => button is >= 0 and < 3 && !current.MouseButtons[button] && previous.MouseButtons[button];

    public static Vector2 MousePosition => current.MousePosition;
    public static Vector2 MouseDelta => current.MousePosition - lastMousePosition;
    public static float MouseWheel => current.Wheel;
    public static IReadOnlyList<char> TypedCharacters => current.Typed;

    public static int TouchCount => touches.Count;
    public static Touch GetTouch(int index) => touches[index];
    /// <summary>
    /// The list itself, cleared and refilled by each Poll, so copy it to keep touches beyond this
    /// frame.
    /// </summary>
    public static IReadOnlyList<Touch> Touches => touches;

    // Named buttons and axes.
    static readonly Dictionary<string, Key[]> buttons = new()
    {
        ["Back"] = [Key.Escape, Key.Backspace, Key.GamepadB],
        ["DPadUp"] = [Key.UpArrow, Key.GamepadDPadUp],
        ["DPadDown"] = [Key.DownArrow, Key.GamepadDPadDown],
        ["DPadLeft"] = [Key.LeftArrow, Key.GamepadDPadLeft],
        ["DPadRight"] = [Key.RightArrow, Key.GamepadDPadRight],
        ["Submit"] = [Key.Return, Key.Space, Key.GamepadA],
        ["Cancel"] = [Key.Escape, Key.GamepadB],
    };

    public static bool GetButton(string name) => AnyOf(name, static k => GetKey(k));
    public static bool GetButtonDown(string name) => AnyOf(name, static k => GetKeyDown(k));
    public static bool GetButtonUp(string name) => AnyOf(name, static k => GetKeyUp(k));

    /// <summary>
    /// The keys are tested one by one, so a button's edges are those of its single keys: with
    /// Escape held, letting go of Backspace makes GetButtonUp("Back") true while GetButton("Back")
    /// is true as well.
    /// </summary>
    static bool AnyOf(string name, Func<Key, bool> test)
    {
        if (!buttons.TryGetValue(name, out var keys)) throw new ArgumentException($"Input button {name} is not set up.");
        foreach (var k in keys) if (test(k)) return true;
        return false;
    }

    /// <summary>"Horizontal" (right and D positive) or "Vertical" (up and W positive), from -1 to 1.</summary>
    public static float GetAxis(string name) => name switch
    {
        "Horizontal" => Axis(Key.RightArrow, Key.D, Key.GamepadDPadRight) - Axis(Key.LeftArrow, Key.A, Key.GamepadDPadLeft),
        "Vertical" => Axis(Key.UpArrow, Key.W, Key.GamepadDPadUp) - Axis(Key.DownArrow, Key.S, Key.GamepadDPadDown),
        _ => throw new ArgumentException($"Input axis {name} is not set up."),
    };

    /// <summary>
    /// Two keys for the same direction still give 1, and opposite directions cancel: RightArrow
    /// with A is 1 - 1 = 0.
    /// </summary>
    static float Axis(Key a, Key b, Key c) => GetKey(a) || GetKey(b) || GetKey(c) ? 1f : 0f;

    /// <summary>Frame step 1: read the devices and work out edges and touch phases.</summary>
    internal static void Poll()
    {
        // Must be read before the swap, while current still holds last frame's position; going
        // from (100, 50) to (104, 50) then gives a MouseDelta of (4, 0).
        lastMousePosition = current.MousePosition;
        (previous, current) = (current, previous);
        // After the swap this is the snapshot from two frames ago, so its old state has to go
        // before the source fills it.
        current.Clear();
        // Pointer position and focus carry over, so they hold their values when the source reports
        // nothing new; a quit request does not.
        current.MousePosition = previous.MousePosition;
        current.Focused = previous.Focused;
        current.QuitRequested = false;
        Source?.Poll(current);
        BuildTouches();
    }

    static void BuildTouches()
    {
        touches.Clear();
        seenIds.Clear();
        var raw = current.Touches;
        if (raw.Count == 0 && MouseActsAsTouch && (current.MouseButtons[0] || previous.MouseButtons[0]))
        {
            // On the frame of release nothing is added, so the history loop below ends the mouse's
            // finger.
            if (current.MouseButtons[0]) AddTouch(MouseFingerId, current.MousePosition);
        }
        else
        {
            foreach (var t in raw) AddTouch(t.Id, t.Position);
        }
        // Fingers seen last frame and gone now end this frame.
        foreach (var (id, state) in touchHistory)
        {
            if (seenIds.Contains(id)) continue;
            // The finger has no reading this frame, so its last known position is reported.
            touches.Add(new Touch
            {
                FingerId = id, Position = state.Position, RawPosition = state.Position,
                DeltaTime = (float)(Clock.UnscaledTime - state.LastMove), Phase = TouchPhase.Ended, TapCount = 1,
            });
        }
        // Ended touches leave the history only after the loop over it, so each end is reported for
        // a single frame.
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].Phase == TouchPhase.Ended) touchHistory.Remove(touches[i].FingerId);
    }

    static void AddTouch(int id, Vector2 position)
    {
        seenIds.Add(id);
        var t = new Touch { FingerId = id, Position = position, RawPosition = position, TapCount = 1 };
        if (touchHistory.TryGetValue(id, out var last))
        {
            t.DeltaPosition = position - last.Position;
            t.DeltaTime = (float)(Clock.UnscaledTime - last.LastMove);
            bool moved = t.DeltaPosition != Vector2.Zero;
            t.Phase = moved ? TouchPhase.Moved : TouchPhase.Stationary;
            // A still finger keeps its old move time, so DeltaTime grows: moved at 1.0 s, it reads
            // 0.1 at 1.1 s and 0.2 at 1.2 s, until the next move restarts it.
            touchHistory[id] = (position, moved ? Clock.UnscaledTime : last.LastMove);
        }
        else
        {
            t.Phase = TouchPhase.Began;
            // There is no earlier move to measure from, so the frame's own length stands in.
            t.DeltaTime = Clock.UnscaledDelta;
            touchHistory[id] = (position, Clock.UnscaledTime);
        }
        touches.Add(t);
    }

    internal static void Reset()
    {
        // Both snapshots are replaced, because the next Poll compares keys with the older one and
        // copies pointer and focus from it.
        current = new InputSnapshot();
        previous = new InputSnapshot();
        touches.Clear();
        touchHistory.Clear();
        seenIds.Clear();
        // Until a source is set again, Poll reads no device.
        Source = null;
        MouseActsAsTouch = true;
        lastMousePosition = Vector2.Zero;
    }
}
