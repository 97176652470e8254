using System.Numerics;

namespace Tinker;

/// <summary>
/// Scripted input for tests and benchmarks: keys held, pointer drags, typed text and wheel turns on given frames.
/// Frames count as <see cref="Clock.FrameCount"/> of the frame being polled.
/// </summary>
public sealed class InputScript : IInputSource
{
    readonly List<(long From, long To, Key Key)> keys = new();
    readonly List<(long From, long To, Vector2 Start, Vector2 End, int Finger)> drags = new();
    readonly List<(long Frame, string Text)> typing = new();
    readonly List<(long Frame, float Notches, Vector2? At)> wheel = new();
    long Next => Clock.FrameCount + 1;

    /// <summary>Holds a key from frame <paramref name="frame"/> for a number of frames.</summary>
    public InputScript Hold(Key key, long frame, int frames = 1)
    {
        keys.Add((frame, frame + Math.Max(1, frames) - 1, key));
        return this;
    }

    /// <summary>Presses a key in the next frame and releases it after <paramref name="frames"/>.</summary>
    public InputScript Press(Key key, int frames = 1) => Hold(key, Next, frames);

    /// <summary>
    /// A pointer pressed at <paramref name="from"/> in frame <paramref name="frame"/>, moved evenly to
    /// reach <paramref name="to"/> after <paramref name="frames"/> frames, then released in the frame after that.
    /// With <paramref name="finger"/> below 0 it is the mouse, else a touch with that id.
    /// </summary>
    public InputScript Drag(Vector2 from, Vector2 to, long frame, int frames, int finger = -1)
    {
        drags.Add((frame, frame + Math.Max(1, frames), from, to, finger));
        return this;
    }

    /// <summary>A drag that starts in the next frame.</summary>
    public InputScript Swipe(Vector2 from, Vector2 to, int frames = 4, int finger = -1) => Drag(from, to, Next, frames, finger);

    /// <summary>Types the text in the next frame, all at once.</summary>
    public InputScript Type(string text)
    {
        typing.Add((Next, text));
        return this;
    }

    /// <summary>Turns the wheel in the next frame, with the mouse at <paramref name="at"/> when given.</summary>
    public InputScript Wheel(float notches, Vector2? at = null)
    {
        wheel.Add((Next, notches, at));
        return this;
    }

    public bool IsIdle
    {
        get
        {
            long f = Clock.FrameCount;
            foreach (var k in keys) if (k.To >= f) return false;
            foreach (var d in drags) if (d.To + 1 >= f) return false;
            foreach (var t in typing) if (t.Frame >= f) return false;
            foreach (var w in wheel) if (w.Frame >= f) return false;
            return true;
        }
    }

    public void Poll(InputSnapshot snapshot)
    {
        long f = Clock.FrameCount;
        foreach (var (from, to, key) in keys)
            if (f >= from && f <= to) snapshot.Keys[(int)key] = true;
        foreach (var (from, to, start, end, finger) in drags)
        {
            if (f < from || f > to + 1) continue;
            bool down = f <= to;
            var p = down ? Vector2.Lerp(start, end, (f - from) / (float)(to - from)) : end;
            if (finger < 0)
            {
                snapshot.MousePosition = p;
                snapshot.MouseButtons[0] = down;
            }
            else if (down)
            {
                snapshot.Touches.Add(new TouchPoint { Id = finger, Position = p });
            }
        }
        foreach (var (frame, text) in typing)
            if (frame == f) snapshot.Typed.AddRange(text);
        foreach (var (frame, notches, at) in wheel)
            if (frame == f)
            {
                snapshot.Wheel += notches;
                if (at is { } position) snapshot.MousePosition = position;
            }
        for (int i = keys.Count - 1; i >= 0; i--)
            if (keys[i].To < f) keys.RemoveAt(i);
        for (int i = typing.Count - 1; i >= 0; i--)
            if (typing[i].Frame < f) typing.RemoveAt(i);
        for (int i = wheel.Count - 1; i >= 0; i--)
            if (wheel[i].Frame < f) wheel.RemoveAt(i);
        for (int i = drags.Count - 1; i >= 0; i--)
            if (drags[i].To + 1 < f) drags.RemoveAt(i);
    }
}
