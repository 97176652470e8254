namespace Tinker;

public enum AnimatorUpdateMode
{
    /// <summary>Scaled game time: stops while the time scale is 0.</summary>
    Normal,
    /// <summary>Real time: keeps running while the time scale is 0 (menus over a paused run).</summary>
    UnscaledTime,
}

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object: keeps parameter values and the current
/// state, takes transitions, applies the state's clip to the object and its children, and calls
/// the clip's events. Advanced each frame after routines and before late updates while enabled and
/// active. Transitions cut to their destination (no crossfade).
/// </summary>
public sealed class Animator : Component
{
    const int MaxTransitionsPerStep = 8;
    const int MaxStepIterations = 32;
    const int MaxLoopsPerStep = 64;

    // Warning keys: kind in the high word, name hash in the low one.
    const long WarnParameter = 1L << 32, WarnState = 2L << 32, WarnPath = 3L << 32, WarnReceiver = 4L << 32, WarnColour = 5L << 32;

    struct Value
    {
        public bool Bool;
        public int Int;
        public float Float;
    }

    AnimatorController? controller;
    int compiledVersion = -1;
    AnimatorParameter[] parameters = [];
    Value[] values = [];
    BoundClip?[] bound = [];
    Dictionary<string, AnimationTarget>? targets;
    AnimatorState? current;
    double stateTime;
    bool startEventsPending;
    int entries;
    bool stepping;
    bool resetOnEnable;
    float speed = 1f;
    HashSet<long>? warned;
    bool warnedNoController;
    internal int RegistryIndex = -1;

    /// <summary>The stable id of a parameter or state name.</summary>
    public static int StringToHash(string name) => NameHash.Of(name);

    /// <summary>Setting another controller starts over: default state, default parameter values.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (controller == value) return;
            controller = value;
            compiledVersion = -1;
            current = null;
            parameters = [];
            values = [];
            bound = [];
            warnedNoController = false;
        }
    }

    /// <summary>Multiplies the time of every state; negative values count as 0.</summary>
    public float Speed
    {
        get => speed;
        set => speed = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;

    /// <summary>
    /// When false (the default), deactivating the object sends the animator back to its default state
    /// and parameter values, so a pooled object comes back fresh. Disabling only the component keeps it.
    /// </summary>
    public bool KeepStateOnDisable { get; set; }

    /// <summary>The state playing, or the default state before the first step.</summary>
    public AnimatorState? CurrentState => current ?? (EnsureCompiled() ? controller!.DefaultState : null);

    public string CurrentStateName => CurrentState?.Name ?? "";

    /// <summary>Seconds the current state takes to play once at its own speed.</summary>
    public float CurrentStateLength => CurrentState?.Length ?? 0f;

    /// <summary>Time in the current state over its clip length: 1 at the end of the first play, 2.5 halfway through a third loop.</summary>
    public float NormalizedTime
    {
        get
        {
            if (current == null) return 0f;
            double length = current.Clip?.Length ?? 0f;
            return length > 0 ? (float)(stateTime / length) : 1f;
        }
    }

    public bool IsInState(string stateName) => IsInState(NameHash.Of(stateName));
    public bool IsInState(int stateHash) => CurrentState?.Hash == stateHash;

    // ---- parameters ----

    public void SetTrigger(string name) => SetFlag(NameHash.Of(name), name, true, AnimatorParameterType.Trigger);
    public void SetTrigger(int hash) => SetFlag(hash, null, true, AnimatorParameterType.Trigger);
    public void ResetTrigger(string name) => SetFlag(NameHash.Of(name), name, false, AnimatorParameterType.Trigger);
    public void ResetTrigger(int hash) => SetFlag(hash, null, false, AnimatorParameterType.Trigger);

    /// <summary>Sets a bool; on a trigger, sets or clears it.</summary>
    public void SetBool(string name, bool value) => SetFlag(NameHash.Of(name), name, value, AnimatorParameterType.Bool);
    public void SetBool(int hash, bool value) => SetFlag(hash, null, value, AnimatorParameterType.Bool);

    /// <summary>A bool's value; on a trigger, whether it is still set (not yet consumed).</summary>
    public bool GetBool(string name) => GetValue(NameHash.Of(name), name, AnimatorParameterType.Bool).Bool;
    public bool GetBool(int hash) => GetValue(hash, null, AnimatorParameterType.Bool).Bool;

    public void SetInteger(string name, int value) => SetInteger(NameHash.Of(name), name, value);
    public void SetInteger(int hash, int value) => SetInteger(hash, null, value);
    public int GetInteger(string name) => GetValue(NameHash.Of(name), name, AnimatorParameterType.Int).Int;
    public int GetInteger(int hash) => GetValue(hash, null, AnimatorParameterType.Int).Int;

    public void SetFloat(string name, float value) => SetFloat(NameHash.Of(name), name, value);
    public void SetFloat(int hash, float value) => SetFloat(hash, null, value);
    public float GetFloat(string name) => GetValue(NameHash.Of(name), name, AnimatorParameterType.Float).Float;
    public float GetFloat(int hash) => GetValue(hash, null, AnimatorParameterType.Float).Float;

    public bool HasParameter(string name) => EnsureCompiled() && controller!.IndexOfParameter(NameHash.Of(name)) >= 0;

    void SetFlag(int hash, string? name, bool value, AnimatorParameterType wanted)
    {
        int i = IndexOf(hash, name, wanted);
        if (i >= 0) values[i].Bool = value;
    }

    void SetInteger(int hash, string? name, int value)
    {
        int i = IndexOf(hash, name, AnimatorParameterType.Int);
        if (i >= 0) values[i].Int = value;
    }

    void SetFloat(int hash, string? name, float value)
    {
        int i = IndexOf(hash, name, AnimatorParameterType.Float);
        if (i >= 0) values[i].Float = value;
    }

    Value GetValue(int hash, string? name, AnimatorParameterType wanted)
    {
        int i = IndexOf(hash, name, wanted);
        return i >= 0 ? values[i] : default;
    }

    /// <summary>The parameter's slot, or -1 after a one-time warning when it is missing or of another type.</summary>
    int IndexOf(int hash, string? name, AnimatorParameterType wanted)
    {
        if (!EnsureCompiled())
        {
            if (!warnedNoController)
            {
                warnedNoController = true;
                Log.Warning($"Animator on {Owner.Name} has no controller; parameter \"{name ?? "#" + hash}\" is ignored.");
            }
            return -1;
        }
        int i = controller!.IndexOfParameter(hash);
        var type = i >= 0 ? parameters[i].Type : (AnimatorParameterType?)null;
        bool fits = type == wanted || (wanted == AnimatorParameterType.Bool && type == AnimatorParameterType.Trigger);
        if (fits) return i;
        if (FirstWarning(WarnParameter, hash))
        {
            string label = name ?? NameOf(hash) ?? "#" + hash;
            Log.Warning(type == null
                ? $"Animator on {Owner.Name}: parameter \"{label}\" does not exist."
                : $"Animator on {Owner.Name}: parameter \"{label}\" is a {type}, not a {wanted}.");
        }
        return -1;
    }

    // A loop, not a lambda: a lambda capturing the hash would allocate on every parameter call, warning or not.
    string? NameOf(int hash)
    {
        foreach (var p in parameters)
            if (p.Hash == hash) return p.Name;
        return null;
    }

    bool FirstWarning(long kind, int hash) => (warned ??= new HashSet<long>()).Add(kind | (uint)hash);

    // ---- playback control ----

    /// <summary>Jumps to a state at a normalised time; its pose shows at the next step.</summary>
    public void Play(string stateName, float normalizedTime = 0f) => Play(NameHash.Of(stateName), normalizedTime, stateName);

    public void Play(int stateHash, float normalizedTime = 0f) => Play(stateHash, normalizedTime, null);

    void Play(int hash, float normalizedTime, string? name)
    {
        if (!EnsureCompiled())
        {
            if (!warnedNoController)
            {
                warnedNoController = true;
                Log.Warning($"Animator on {Owner.Name} has no controller; Play(\"{name ?? "#" + hash}\") is ignored.");
            }
            return;
        }
        var state = controller!.FindState(hash);
        if (state == null)
        {
            if (FirstWarning(WarnState, hash)) Log.Warning($"Animator on {Owner.Name}: state \"{name ?? "#" + hash}\" does not exist in {controller.Name}.");
            return;
        }
        Enter(state, normalizedTime);
    }

    /// <summary>Resolves the animated children again (after the hierarchy changed) and restarts at the default state; parameters keep their values.</summary>
    public void Rebind()
    {
        targets = null;
        Array.Clear(bound);
        current = null;
    }

    /// <summary>Advances by the given seconds at once, whatever the update mode; 0 just applies the pose.</summary>
    public void Update(float deltaTime) => Step(deltaTime);

    // ---- lifecycle ----

    protected internal override void OnEnable()
    {
        if (resetOnEnable)
        {
            resetOnEnable = false;
            ResetState();
        }
        AnimationSystem.Register(this);
    }

    protected internal override void OnDisable()
    {
        AnimationSystem.Unregister(this);
        if (!KeepStateOnDisable && !Owner.ActiveInHierarchy) resetOnEnable = true;
    }

    void ResetState()
    {
        current = null;
        for (int i = 0; i < values.Length; i++) values[i] = DefaultOf(parameters[i]);
    }

    static Value DefaultOf(AnimatorParameter p) => p.Type switch
    {
        AnimatorParameterType.Bool => new Value { Bool = p.DefaultValue != 0f },
        AnimatorParameterType.Int => new Value { Int = (int)p.DefaultValue },
        AnimatorParameterType.Float => new Value { Float = p.DefaultValue },
        _ => default,
    };

    /// <summary>Takes up controller changes: parameter slots (values kept by name and type) and clip bindings.</summary>
    bool EnsureCompiled()
    {
        var c = controller;
        if (c == null) return false;
        if (compiledVersion == c.Version) return true;
        c.Compile();
        var oldParameters = parameters;
        var oldValues = values;
        parameters = c.Parameters.ToArray();
        values = new Value[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            values[i] = DefaultOf(parameters[i]);
            for (int j = 0; j < oldParameters.Length; j++)
                if (oldParameters[j].Hash == parameters[i].Hash && oldParameters[j].Type == parameters[i].Type) values[i] = oldValues[j];
        }
        bound = new BoundClip?[c.States.Count];
        compiledVersion = c.Version;
        return true;
    }

    // ---- the state machine ----

    /// <summary>One advance: transitions that are ready, time (stopping at exit times on the way), events, then the pose.</summary>
    internal void Step(float deltaTime)
    {
        if (stepping || !EnsureCompiled()) return;
        if (current == null)
        {
            var first = controller!.DefaultState;
            if (first == null) return;
            Enter(first, 0f);
        }
        stepping = true;
        try
        {
            double remaining = float.IsFinite(deltaTime) && deltaTime > 0f ? (double)deltaTime * speed : 0;
            int transitionsLeft = MaxTransitionsPerStep;
            for (int guard = 0; guard < MaxStepIterations && current != null; guard++)
            {
                if (transitionsLeft > 0 && TryTransition())
                {
                    transitionsLeft--;
                    continue;
                }
                var state = current;
                double length = state.Clip?.Length ?? 0f;
                double target = stateTime;
                bool toExitTime = false;
                if (remaining > 0 && state.Speed > 0f)
                {
                    target = stateTime + remaining * state.Speed;
                    if (transitionsLeft > 0 && length > 0 && NextExitTime(length, out double exit) && exit < target)
                    {
                        target = exit;
                        toExitTime = true;
                    }
                }
                if (target <= stateTime && !startEventsPending) break;
                double used = state.Speed > 0f ? (target - stateTime) / state.Speed : 0;
                MoveTo(target, length);
                if (IsDestroyed) return;
                remaining = toExitTime ? Math.Max(0, remaining - used) : 0;
            }
            ApplyPose();
        }
        finally
        {
            stepping = false;
        }
    }

    void Enter(AnimatorState state, float normalizedTime)
    {
        var previous = current;
        if (previous != null) CallBehaviours(previous, entering: false);
        current = state;
        entries++;
        double length = state.Clip?.Length ?? 0f;
        stateTime = float.IsFinite(normalizedTime) && normalizedTime > 0f ? normalizedTime * length : 0;
        startEventsPending = true;
        CallBehaviours(state, entering: true);
    }

    void CallBehaviours(AnimatorState state, bool entering)
    {
        var behaviours = state.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            try
            {
                if (entering) behaviours[i].OnStateEnter(this);
                else behaviours[i].OnStateExit(this);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    bool TryTransition()
    {
        var state = current!;
        double length = state.Clip?.Length ?? 0f;
        var any = controller!.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
            if (Ready(any[i], true, length)) return Fire(any[i]);
        var own = state.Transitions;
        for (int i = 0; i < own.Count; i++)
            if (Ready(own[i], false, length)) return Fire(own[i]);
        return false;
    }

    bool Ready(AnimatorTransition t, bool fromAnyState, double length)
    {
        if (!Eligible(t, fromAnyState)) return false;
        if (t.ExitTime is not float exit) return true;
        return length > 0 ? stateTime >= exit * length : exit <= 1f;
    }

    bool Eligible(AnimatorTransition t, bool fromAnyState)
    {
        if (fromAnyState && t.Destination == current && !t.CanTransitionToSelf) return false;
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
            if (!Holds(conditions[i])) return false;
        return true;
    }

    bool Holds(TransitionCondition c)
    {
        int i = c.ParameterIndex;
        if (i < 0 || i >= values.Length) return false;
        var v = values[i];
        bool isInt = parameters[i].Type == AnimatorParameterType.Int;
        return c.Mode switch
        {
            ConditionMode.If => v.Bool,
            ConditionMode.IfNot => !v.Bool,
            ConditionMode.Equal => v.Int == c.Threshold,
            ConditionMode.NotEqual => v.Int != c.Threshold,
            ConditionMode.Greater => isInt ? v.Int > c.Threshold : v.Float > c.Threshold,
            ConditionMode.Less => isInt ? v.Int < c.Threshold : v.Float < c.Threshold,
            _ => false,
        };
    }

    bool Fire(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
            if (conditions[i].ConsumesTrigger) values[conditions[i].ParameterIndex].Bool = false;
        Enter(t.Destination, 0f);
        return true;
    }

    /// <summary>The earliest exit time ahead, in clip seconds, of a transition whose conditions already hold.</summary>
    bool NextExitTime(double length, out double exit)
    {
        exit = double.MaxValue;
        Consider(controller!.AnyStateTransitions, true, length, ref exit);
        Consider(current!.Transitions, false, length, ref exit);
        return exit < double.MaxValue;
    }

    void Consider(IReadOnlyList<AnimatorTransition> transitions, bool fromAnyState, double length, ref double exit)
    {
        for (int i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.ExitTime is not float e) continue;
            double at = e * length;
            if (at > stateTime && at < exit && Eligible(t, fromAnyState)) exit = at;
        }
    }

    /// <summary>Moves the state's time forward, calling the events crossed on the way.</summary>
    void MoveTo(double target, double length)
    {
        int entry = entries;
        var clip = current!.Clip;
        if (clip != null && clip.Events.Count > 0) FireEvents(clip, stateTime, target, startEventsPending, length, entry);
        if (entries != entry) return; // an event switched state
        stateTime = target;
        startEventsPending = false;
    }

    void FireEvents(AnimationClip clip, double from, double to, bool includeFrom, double length, int entry)
    {
        var events = clip.Events;
        long first = 0, last = 0;
        if (clip.Loop && length > 0)
        {
            first = (long)Math.Floor(from / length);
            last = (long)Math.Floor(to / length);
            if (last - first > MaxLoopsPerStep) first = last - MaxLoopsPerStep;
        }
        for (long cycle = first; cycle <= last; cycle++)
        {
            double start = cycle * length;
            for (int i = 0; i < events.Count; i++)
            {
                double at = start + events[i].Time;
                if (at > to) break;
                if (at < from || (at == from && !includeFrom)) continue;
                var e = events[i];
                if (!AnimationEvents.Dispatch(Owner, e) && FirstWarning(WarnReceiver, NameHash.Of(e.Method)))
                    Log.Warning($"Animator on {Owner.Name}: no component has a method {e.Method} for the event of clip {clip.Name}.");
                if (entries != entry || IsDestroyed) return;
            }
        }
    }

    void ApplyPose()
    {
        var state = current;
        var clip = state?.Clip;
        if (state == null || clip == null) return;
        var b = BoundFor(state, clip);
        if (b.Channels.Length == 0) return;
        double length = clip.Length;
        double t = length <= 0 ? 0 : clip.Loop ? stateTime % length : Math.Min(stateTime, length);
        b.Apply((float)t);
    }

    /// <summary>
    /// Binds every state's clip now rather than at its first play, so that playing it later makes no garbage
    /// (pooled objects are prepared while they are built). A clip animating a path that is not there yet is
    /// left to bind when it plays.
    /// </summary>
    public void Prepare()
    {
        if (!EnsureCompiled()) return;
        foreach (var state in controller!.States)
        {
            var clip = state.Clip;
            if (clip == null || state.Index >= bound.Length) continue;
            if (bound[state.Index] is { } b && b.Clip == clip && b.Version == clip.Version) continue;
            if (Resolves(clip)) bound[state.Index] = Bind(clip);
        }
    }

    bool Resolves(AnimationClip clip)
    {
        foreach (var binding in clip.Bindings)
        {
            var target = TargetAt(binding.Path);
            if (target == null) return false;
            if (binding.Property is >= AnimatedProperty.ColourR and <= AnimatedProperty.ColourA && target.ColourTarget == null) return false;
        }
        return true;
    }

    BoundClip BoundFor(AnimatorState state, AnimationClip clip)
    {
        if (state.Index >= bound.Length) EnsureCompiled(); // the controller grew during this step
        var b = bound[state.Index];
        if (b == null || b.Clip != clip || b.Version != clip.Version) bound[state.Index] = b = Bind(clip);
        return b;
    }

    BoundClip Bind(AnimationClip clip)
    {
        var channels = new List<BoundClip.Channel>();
        var used = new List<AnimationTarget>();
        foreach (var binding in clip.Bindings)
        {
            var target = TargetAt(binding.Path);
            if (target == null)
            {
                if (FirstWarning(WarnPath, NameHash.Of(binding.Path)))
                    Log.Warning($"Animator on {Owner.Name}: clip {clip.Name} animates \"{binding.Path}\", which does not exist.");
                continue;
            }
            if (binding.Property is >= AnimatedProperty.ColourR and <= AnimatedProperty.ColourA && target.ColourTarget == null)
            {
                if (FirstWarning(WarnColour, NameHash.Of(binding.Path)))
                    Log.Warning($"Animator on {Owner.Name}: clip {clip.Name} animates the colour of \"{binding.Path}\", which has no renderer, image or label.");
                continue;
            }
            channels.Add(new BoundClip.Channel(binding.Curve, binding.Property, target));
            if (!used.Contains(target)) used.Add(target);
        }
        return new BoundClip(clip, channels.ToArray(), used.ToArray());
    }

    AnimationTarget? TargetAt(string path)
    {
        targets ??= new Dictionary<string, AnimationTarget>();
        if (targets.TryGetValue(path, out var target) && !target.Object.IsDestroyed) return target;
        var transform = path.Length == 0 ? Transform : Transform.Find(path);
        if (transform == null) return null;
        target = new AnimationTarget(transform);
        targets[path] = target;
        return target;
    }
}
