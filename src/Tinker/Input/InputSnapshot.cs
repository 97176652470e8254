using System.Numerics;

namespace Tinker;

/// <summary>A raw touch point as a device reports it.</summary>
public struct TouchPoint
{
    public int Id;
    /// <summary>Pixels from the bottom-left of the screen.</summary>
    public Vector2 Position;
}

/// <summary>The raw state of every input device at one moment; input sources fill it.</summary>
public sealed class InputSnapshot
{
    public readonly bool[] Keys = new bool[(int)Key.Count];
    public readonly bool[] MouseButtons = new bool[3];
    /// <summary>Pixels from the bottom-left of the screen.</summary>
    public Vector2 MousePosition;
    public float Wheel;
    public readonly List<TouchPoint> Touches = new();
    /// <summary>Typed characters this frame, for text fields.</summary>
    public readonly List<char> Typed = new();
    public bool Focused = true;
    public bool QuitRequested;

    public void Clear()
    {
        Array.Clear(Keys);
        Array.Clear(MouseButtons);
        Wheel = 0;
        Touches.Clear();
        Typed.Clear();
    }

    public void CopyFrom(InputSnapshot other)
    {
        Array.Copy(other.Keys, Keys, Keys.Length);
        Array.Copy(other.MouseButtons, MouseButtons, MouseButtons.Length);
        MousePosition = other.MousePosition;
        Wheel = other.Wheel;
        Touches.Clear();
        Touches.AddRange(other.Touches);
        Typed.Clear();
        Typed.AddRange(other.Typed);
        Focused = other.Focused;
        QuitRequested = other.QuitRequested;
    }
}

/// <summary>Something that reports device state once per frame: the window, or a test script.</summary>
public interface IInputSource
{
    void Poll(InputSnapshot snapshot);
}
