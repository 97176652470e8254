using System.Collections;

namespace Tinker;

/// <summary>Something a routine can wait on until it reports done.</summary>
public interface IPendingOperation
{
    bool IsDone { get; }
}

/// <summary>Wait for game-time seconds (stops while the time scale is 0). Reusable.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait for real seconds, whatever the time scale. Reusable.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

public sealed class WaitEndOfFrame
{
    internal WaitEndOfFrame() { }
}

public sealed class WaitFixedStep
{
    internal WaitFixedStep() { }
}

/// <summary>The things a routine may yield.</summary>
public static class Wait
{
    public static readonly WaitEndOfFrame EndOfFrame = new();
    public static readonly WaitFixedStep FixedStep = new();
    public static WaitSeconds Seconds(float s) => new(s);
    public static WaitRealSeconds RealSeconds(float s) => new(s);
    public static WaitUntil Until(Func<bool> condition) => new(condition);
    public static WaitWhile While(Func<bool> condition) => new(condition);
}

/// <summary>A running timed sequence owned by a component.</summary>
public sealed class Routine : IPendingOperation
{
    internal enum WaitKind { None, NextFrame, GameTime, RealTime, Until, While, Other, EndOfFrame, FixedStep, Pending }

    readonly Stack<IEnumerator> stack = new();
    internal WaitKind Kind;
    internal double WakeTime;
    internal long YieldFrame;
    internal long YieldStamp;
    internal Func<bool>? Condition;
    internal IPendingOperation? Pending;

    /// <summary>A routine that is already over, returned when a routine cannot start.</summary>
    public static readonly Routine Finished = new();

    Routine() => IsDone = true;

    internal Routine(Component? owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Component? Owner { get; }
    public bool IsDone { get; private set; }

    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        stack.Clear();
        Owner?.ForgetRoutine(this);
    }

    /// <summary>Runs the routine up to its next wait. Returns false once it has ended.</summary>
    internal bool Step()
    {
        while (!IsDone)
        {
            var top = stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e);
                Stop();
                return false;
            }
            if (IsDone) return false;
            if (!more)
            {
                stack.Pop();
                if (stack.Count == 0)
                {
                    Stop();
                    return false;
                }
                continue; // the parent carries on at once
            }
            if (SetWait(top.Current)) return true;
        }
        return false;
    }

    /// <summary>True when the routine now waits; false when the value means "carry on now".</summary>
    bool SetWait(object? value)
    {
        YieldFrame = Clock.FrameCount;
        YieldStamp = Routines.Stamp;
        Condition = null;
        Pending = null;
        switch (value)
        {
            case null:
                Kind = WaitKind.NextFrame;
                return true;
            case WaitSeconds s:
                Kind = WaitKind.GameTime;
                WakeTime = Clock.Time + s.Seconds;
                return true;
            case WaitRealSeconds r:
                Kind = WaitKind.RealTime;
                WakeTime = Clock.UnscaledTime + r.Seconds;
                return true;
            case WaitUntil u:
                Kind = WaitKind.Until;
                Condition = u.Condition;
                return true;
            case WaitWhile w:
                Kind = WaitKind.While;
                Condition = w.Condition;
                return true;
            case WaitEndOfFrame:
                Kind = WaitKind.EndOfFrame;
                return true;
            case WaitFixedStep:
                Kind = WaitKind.FixedStep;
                return true;
            case IEnumerator nested:
                stack.Push(nested);
                return false; // the nested body runs its first step now
            case IPendingOperation op:
                if (op.IsDone) { Kind = WaitKind.NextFrame; return true; }
                Kind = WaitKind.Pending;
                Pending = op;
                return true;
            default:
                Routines.WarnUnknownYield(value.GetType());
                Kind = WaitKind.NextFrame;
                return true;
        }
    }

    /// <summary>Whether the wait is over, checked in the update phase.</summary>
    internal bool ReadyInUpdate()
    {
        if (YieldFrame >= Clock.FrameCount) return false;
        return Kind switch
        {
            WaitKind.NextFrame => true,
            WaitKind.GameTime => Clock.Time >= WakeTime,
            WaitKind.RealTime => Clock.UnscaledTime >= WakeTime,
            WaitKind.Until => Evaluate(true),
            WaitKind.While => Evaluate(false),
            WaitKind.Pending => Pending!.IsDone,
            _ => false,
        };
    }

    bool Evaluate(bool wanted)
    {
        try
        {
            return Condition!() == wanted;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            Stop();
            return false;
        }
    }
}

/// <summary>The scheduler that resumes routines at their phase of the frame.</summary>
[ResetsStaticState(nameof(Reset), Order = 20)]
internal static class Routines
{
    static readonly List<Routine> active = new();
    static readonly Predicate<Routine> isDone = r => r.IsDone;

    /// <summary>Grows at the start of every phase that resumes routines.</summary>
    internal static long Stamp;

    internal static int Count => active.Count;

    internal static void Start(Routine routine)
    {
        if (routine.Step()) active.Add(routine);
    }

    internal static void ResumeUpdate() => Resume(Routine.WaitKind.None);
    internal static void ResumeFixedStep() => Resume(Routine.WaitKind.FixedStep);
    internal static void ResumeEndOfFrame() => Resume(Routine.WaitKind.EndOfFrame);

    static void Resume(Routine.WaitKind phase)
    {
        long stamp = ++Stamp;
        // Routines started during this pass join the list but have just run their first step.
        int count = active.Count;
        for (int i = 0; i < count; i++)
        {
            var r = active[i];
            if (r.IsDone) continue;
            if (r.Owner != null && (r.Owner.IsDestroyed || !r.Owner.Owner.ActiveInHierarchy))
            {
                r.Stop();
                continue;
            }
            bool ready = phase switch
            {
                Routine.WaitKind.None => r.Kind is not (Routine.WaitKind.EndOfFrame or Routine.WaitKind.FixedStep) && r.ReadyInUpdate(),
                _ => r.Kind == phase && r.YieldStamp < stamp,
            };
            if (ready) r.Step();
        }
        active.RemoveAll(isDone);
    }

    static readonly HashSet<Type> warnedYields = new();

    /// <summary>A yielded value the engine does not know waits one frame; said once per type, not per frame.</summary>
    internal static void WarnUnknownYield(Type type)
    {
        if (warnedYields.Add(type))
            Log.Warning($"Routines: a routine yielded a {type.FullName}, which is not a wait the engine knows; it waits one frame");
    }

    internal static void Reset()
    {
        active.Clear();
        warnedYields.Clear();
        Stamp = 0;
    }
}

/// <summary>A persistent object on which code outside scenes runs its routines.</summary>
[ResetsStaticState(nameof(Reset), Order = 30)]
public sealed class RoutineHost : Component
{
    static RoutineHost? instance;

    public static RoutineHost Instance
    {
        get
        {
            if (instance != null && !instance.IsDestroyed) return instance;
            var o = new SceneObject("RoutineHost");
            o.DontDestroyOnLoad();
            instance = o.AddComponent<RoutineHost>();
            return instance;
        }
    }

    public static Routine Run(IEnumerator body) => Instance.StartRoutine(body);

    internal static void Reset() => instance = null;
}
