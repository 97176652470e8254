/*
 * Fills an input snapshot from raylib's current state and its queues of key presses and typed
 * characters. Poll writes held state first, then lays latched presses over it, so a tap shorter
 * than a frame still appears as down. Two tables built once drive the keys: one maps engine keys
 * to raylib keys for held state, the other maps back for queued presses. Mouse and touch positions
 * leave here with y measured upward from the bottom of the window.
 */
using System.Numerics;
using System.Text;

namespace Tinker.Raylib;

/// <summary>
/// Reads keyboard, mouse, touch, gamepad and window state from raylib once per frame. Key presses and mouse
/// clicks that begin and end between two frames are latched, so a quick tap always counts.
/// </summary>
public sealed class RaylibInputSource : IInputSource, IDisposable
{
    const int Gamepad = 0;

    /// <summary>
    /// Indexed by engine key. Entries left at KeyboardKey.Null have no raylib counterpart, and the
    /// loops over this table skip them.
    /// </summary>
    static readonly KeyboardKey[] KeyMap = BuildKeyMap();

    /// <summary>Second keys that count as the same engine key.</summary>
    static readonly (Key Key, KeyboardKey Alternate)[] Alternates = [(Key.Return, KeyboardKey.KpEnter)];

    static readonly (Key Key, GamepadButton Button)[] PadMap =
    [
        (Key.GamepadA, GamepadButton.RightFaceDown),
        (Key.GamepadB, GamepadButton.RightFaceRight),
        (Key.GamepadDPadUp, GamepadButton.LeftFaceUp),
        (Key.GamepadDPadDown, GamepadButton.LeftFaceDown),
        (Key.GamepadDPadLeft, GamepadButton.LeftFaceLeft),
        (Key.GamepadDPadRight, GamepadButton.LeftFaceRight),
    ];

    // After the tables it is built from.
    static readonly Dictionary<KeyboardKey, Key> EngineKeys = BuildEngineKeys();

    readonly PressLatch keyLatch = new((int)Key.Count);
    readonly PressLatch buttonLatch = new(3);
    RawButtonEvents? rawButtons;
    bool rawButtonsTried;

    /// <summary>
    /// Reading the key and character queues empties them, so a second call in the same frame would
    /// miss those events.
    /// </summary>
    public void Poll(InputSnapshot snapshot)
    {
        // Must come first: later steps OR into the key states and append to the touch and text
        // lists.
        snapshot.Clear();
        for (int k = 1; k < KeyMap.Length; k++)
            if (KeyMap[k] != KeyboardKey.Null) snapshot.Keys[k] = RL.IsKeyDown(KeyMap[k]);
        // ORed rather than assigned, so Return stays down while either Enter key is held.
        foreach (var (key, alternate) in Alternates) snapshot.Keys[(int)key] |= RL.IsKeyDown(alternate);
        if (RL.IsGamepadAvailable(Gamepad))
            foreach (var (key, button) in PadMap) snapshot.Keys[(int)key] |= RL.IsGamepadButtonDown(Gamepad, button);

        // Every key pressed since the last frame, held or already let go.
        for (var pressed = (KeyboardKey)RL.GetKeyPressed(); pressed != KeyboardKey.Null; pressed = (KeyboardKey)RL.GetKeyPressed())
            if (EngineKeys.TryGetValue(pressed, out var key)) keyLatch.Mark((int)key);
        keyLatch.Apply(snapshot.Keys);

        snapshot.MouseButtons[0] = RL.IsMouseButtonDown(MouseButton.Left);
        snapshot.MouseButtons[1] = RL.IsMouseButtonDown(MouseButton.Right);
        snapshot.MouseButtons[2] = RL.IsMouseButtonDown(MouseButton.Middle);
        // Opening waits for the first poll and is tried once; a null result is kept, leaving only
        // raylib's own button state.
        if (!rawButtonsTried)
        {
            rawButtonsTried = true;
            rawButtons = RawButtonEvents.Open();
        }
        rawButtons?.Drain(buttonLatch, RL.IsWindowFocused() && RL.IsCursorOnScreen());
        buttonLatch.Apply(snapshot.MouseButtons);
        int height = RL.GetScreenHeight();
        var mouse = RL.GetMousePosition();
        snapshot.MousePosition = FlipY(mouse, height);
        snapshot.Wheel = RL.GetMouseWheelMove();

        int touches = RL.GetTouchPointCount();
        for (int i = 0; i < touches; i++)
        {
            // Compared before the flip, with both points in top-left coordinates. The limit is
            // half a pixel: an offset of (0.3, 0.3) gives 0.18 and is skipped, while (0.5, 0)
            // gives 0.25 and is kept.
            var position = RL.GetTouchPosition(i);
            // On the desktop raylib may echo the held mouse as touch 0; the engine already treats the mouse as a finger.
            if (snapshot.MouseButtons[0] && Vector2.DistanceSquared(position, mouse) < 0.25f) continue;
            snapshot.Touches.Add(new TouchPoint { Id = RL.GetTouchPointId(i), Position = FlipY(position, height) });
        }

        // One code point needs at most two UTF-16 units: U+1F600 becomes D83D DE00, added as two
        // chars in that order.
        Span<char> utf16 = stackalloc char[2];
        for (int codepoint = RL.GetCharPressed(); codepoint > 0; codepoint = RL.GetCharPressed())
        {
            // Validity is tested first because the Rune constructor throws on surrogates and
            // out-of-range values.
            if (!Rune.IsValid(codepoint) || Rune.IsControl(new Rune(codepoint))) continue;
            int length = new Rune(codepoint).EncodeToUtf16(utf16);
            for (int c = 0; c < length; c++) snapshot.Typed.Add(utf16[c]);
        }

        snapshot.Focused = RL.IsWindowFocused();
        snapshot.QuitRequested = RL.WindowShouldClose();
    }

    /// <summary>
    /// With a height of 720, a y of 100 from the top becomes 620 from the bottom.
    /// </summary>
    static Vector2 FlipY(Vector2 topLeft, int height) => new(topLeft.X, height - topLeft.Y);

    public void Dispose()
    {
        rawButtons?.Dispose();
        rawButtons = null;
    }

    /// <summary>
    /// Inverts KeyMap, then adds the alternates, so a queued KpEnter press latches Return too.
    /// </summary>
    static Dictionary<KeyboardKey, Key> BuildEngineKeys()
    {
        var keys = new Dictionary<KeyboardKey, Key>();
        for (int k = 1; k < KeyMap.Length; k++)
            if (KeyMap[k] != KeyboardKey.Null) keys[KeyMap[k]] = (Key)k;
        foreach (var (key, alternate) in Alternates) keys[alternate] = key;
        return keys;
    }

    static KeyboardKey[] BuildKeyMap()
    {
        var map = new KeyboardKey[(int)Key.Count];
        // Relies on both enums numbering these runs consecutively: i = 2 pairs the third entry
        // after A in each, inclusive.
        for (int i = 0; i < 26; i++) map[(int)Key.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) map[(int)Key.Alpha0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) map[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Return] = KeyboardKey.Enter;
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Delete] = KeyboardKey.Delete;
        map[(int)Key.LeftArrow] = KeyboardKey.Left;
        map[(int)Key.RightArrow] = KeyboardKey.Right;
        map[(int)Key.UpArrow] = KeyboardKey.Up;
        map[(int)Key.DownArrow] = KeyboardKey.Down;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        map[(int)Key.RightControl] = KeyboardKey.RightControl;
        map[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        map[(int)Key.BackQuote] = KeyboardKey.Grave;
        map[(int)Key.Minus] = KeyboardKey.Minus;
        map[(int)Key.Equals] = KeyboardKey.Equal;
        map[(int)Key.Period] = KeyboardKey.Period;
        map[(int)Key.Comma] = KeyboardKey.Comma;
        map[(int)Key.Slash] = KeyboardKey.Slash;
        return map;
    }
}
