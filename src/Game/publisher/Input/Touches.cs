using System.Numerics;
using Tinker;

namespace Quillmoth.Inputs;

public enum TouchPhase
{
    Began = 0,
    Stationary = 1,
    Moved = 2,
    Released = 3,
    Ended = 4,
}

/// <summary>One finger's record, from its press to its release.</summary>
public sealed class TouchInfo
{
    public int index;
    public float startTime, endTime;
    public float totalDistance;
    public TouchPhase phase;
    public Vector2 startPosition, endPosition, deltaPosition, currentPosition;
    public readonly List<Vector2> pathPositions = new();

    public override string ToString() => $"Touch {index} {phase} at {currentPosition}";
}

public interface IInputService : IUpdatable
{
    TouchInfo[] ActiveTouches { get; }
    TouchInfo GetTouch(int index);
    TouchInfo CreateTouch(int pointerID, Vector2 position);
    void ClearTouches();
}

/// <summary>
/// Keeps one record per finger id, fed from the frame's touches (on the desktop the mouse is one finger).
/// A released touch stays visible for exactly one frame, then ends.
/// </summary>
public class InputService : IInputService
{
    readonly Dictionary<int, TouchInfo> touchesDict = new();
    readonly List<TouchInfo> activeTouches = new(5);

    /// <summary>Real seconds since start-up; the clock the records are stamped with.</summary>
    protected virtual float Now => (float)Clock.RealTimeSinceStartup;

    public TouchInfo[] ActiveTouches
    {
        get
        {
            activeTouches.Clear();
            foreach (var touch in touchesDict.Values)
                if (touch.phase != TouchPhase.Ended) activeTouches.Add(touch);
            return activeTouches.ToArray();
        }
    }

    /// <exception cref="KeyNotFoundException">No finger with that id was ever seen.</exception>
    public TouchInfo GetTouch(int index) => touchesDict[index];

    public TouchInfo CreateTouch(int pointerID, Vector2 position)
    {
        if (!touchesDict.TryGetValue(pointerID, out var touch))
        {
            touch = new TouchInfo { index = pointerID };
            touchesDict[pointerID] = touch;
        }
        touch.startTime = Now;
        touch.startPosition = touch.currentPosition = position;
        touch.deltaPosition = Vector2.Zero;
        touch.totalDistance = 0f;
        touch.phase = TouchPhase.Began;
        touch.pathPositions.Clear();
        touch.pathPositions.Add(position);
        return touch;
    }

    public void ClearTouches() => touchesDict.Clear();

    public void Update()
    {
        foreach (var touch in touchesDict.Values)
            if (touch.phase == TouchPhase.Released) touch.phase = TouchPhase.Ended;
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var t = Input.GetTouch(i);
            switch (t.Phase)
            {
                case Tinker.TouchPhase.Began: CreateTouch(t.FingerId, t.Position); break;
                case Tinker.TouchPhase.Ended or Tinker.TouchPhase.Canceled: Release(t.FingerId, t.Position); break;
                default: Move(t.FingerId, t.Position); break;
            }
        }
    }

    /// <summary>The finger's live record; null when it has none (it went down before this service looked).</summary>
    TouchInfo? Known(int id) => touchesDict.TryGetValue(id, out var touch) && touch.phase != TouchPhase.Ended ? touch : null;

    public void Release(int id, Vector2 position)
    {
        var touch = Known(id) ?? CreateTouch(id, position);
        touch.endPosition = position;
        touch.endTime = Now;
        touch.pathPositions.Add(position);
        touch.phase = TouchPhase.Released;
    }

    public void Move(int id, Vector2 position)
    {
        // A finger first seen moving starts where it is now.
        if (Known(id) is not { } touch)
        {
            CreateTouch(id, position);
            return;
        }
        var delta = position - touch.currentPosition;
        touch.deltaPosition = delta;
        touch.currentPosition = position;
        touch.phase = delta.LengthSquared() < 1e-10f ? TouchPhase.Stationary : TouchPhase.Moved;
        touch.totalDistance += delta.Length();
    }
}
