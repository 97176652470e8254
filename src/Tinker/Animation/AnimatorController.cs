namespace Tinker;

public enum AnimatorParameterType { Trigger, Bool, Int, Float }

/// <summary>A named controller parameter and the value an animator starts with.</summary>
public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, float defaultValue)
    {
        Name = name;
        Hash = NameHash.Of(name);
        Type = type;
        DefaultValue = defaultValue;
    }

    public string Name { get; }
    public int Hash { get; }
    public AnimatorParameterType Type { get; }

    /// <summary>1 or 0 for bools, the number for ints and floats; triggers start clear.</summary>
    public float DefaultValue { get; }
}

/// <summary>A state-machine hook, shared by every animator that runs the controller.</summary>
public abstract class AnimatorStateBehaviour
{
    public virtual void OnStateEnter(Animator animator) { }
    public virtual void OnStateExit(Animator animator) { }
}

/// <summary>A state of a controller: a clip played at a speed, and the transitions out of it.</summary>
public sealed class AnimatorState
{
    readonly AnimatorController controller;
    readonly List<AnimatorTransition> transitions = new();
    readonly List<AnimatorStateBehaviour> behaviours = new();
    AnimationClip? clip;
    float speed = 1f;

    internal AnimatorState(AnimatorController controller, string name, AnimationClip? clip, float speed, int index)
    {
        this.controller = controller;
        Name = name;
        Hash = NameHash.Of(name);
        this.clip = clip;
        Speed = speed;
        Index = index;
    }

    public string Name { get; }
    public int Hash { get; }
    internal int Index { get; }
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;
    public IReadOnlyList<AnimatorStateBehaviour> Behaviours => behaviours;

    public AnimationClip? Clip
    {
        get => clip;
        set { clip = value; controller.Touch(); }
    }

    /// <summary>Clip seconds per second; 0 holds the pose, negative values count as 0.</summary>
    public float Speed
    {
        get => speed;
        set => speed = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Seconds the state takes to play its clip once at its own speed.</summary>
    public float Length
    {
        get
        {
            float clipLength = clip?.Length ?? 0f;
            return speed > 0f ? clipLength / speed : clipLength;
        }
    }

    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(controller, destination);
        transitions.Add(t);
        controller.Touch();
        return t;
    }

    public AnimatorState AddBehaviour(AnimatorStateBehaviour behaviour)
    {
        behaviours.Add(behaviour);
        return this;
    }

    public override string ToString() => Name;
}

/// <summary>How a condition compares its parameter.</summary>
public enum ConditionMode
{
    /// <summary>A trigger is set, or a bool is true.</summary>
    If,
    /// <summary>A bool is false (or a trigger is clear).</summary>
    IfNot,
    /// <summary>An int equals the threshold.</summary>
    Equal,
    /// <summary>An int differs from the threshold.</summary>
    NotEqual,
    /// <summary>An int or float is above the threshold.</summary>
    Greater,
    /// <summary>An int or float is below the threshold.</summary>
    Less,
}

public sealed class TransitionCondition
{
    internal TransitionCondition(string parameter, ConditionMode mode, double threshold)
    {
        Parameter = parameter;
        Mode = mode;
        Threshold = threshold;
    }

    public string Parameter { get; }
    public ConditionMode Mode { get; }
    public double Threshold { get; }

    /// <summary>Index of the parameter in the controller; -1 when it is missing or of a type the mode cannot read.</summary>
    internal int ParameterIndex = -1;
    internal bool ConsumesTrigger;
}

/// <summary>
/// A move to another state when every condition holds and the exit time, if any, has been reached.
/// The move is a cut: <see cref="Duration"/> is kept for authoring but no crossfade is drawn.
/// </summary>
public sealed class AnimatorTransition
{
    readonly AnimatorController controller;
    readonly List<TransitionCondition> conditions = new();

    internal AnimatorTransition(AnimatorController controller, AnimatorState destination)
    {
        this.controller = controller;
        Destination = destination;
    }

    public AnimatorState Destination { get; }
    public IReadOnlyList<TransitionCondition> Conditions => conditions;

    /// <summary>
    /// Normalised time of the source state from which the transition may fire; null for any time.
    /// Once reached it stays reached: a looping state past its exit time leaves as soon as the conditions hold.
    /// </summary>
    public float? ExitTime { get; private set; }

    /// <summary>Crossfade seconds as authored; transitions cut, so this is not played.</summary>
    public float Duration { get; private set; }

    /// <summary>For any-state transitions: may it restart the state it leads to? Off by default.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition When(string parameter, ConditionMode mode = ConditionMode.If, double threshold = 0)
    {
        conditions.Add(new TransitionCondition(parameter, mode, threshold));
        controller.Touch();
        return this;
    }

    public AnimatorTransition WhenNot(string parameter) => When(parameter, ConditionMode.IfNot);

    public AnimatorTransition WithExitTime(float normalisedTime)
    {
        ExitTime = float.IsFinite(normalisedTime) ? MathF.Max(0f, normalisedTime) : null;
        controller.Touch();
        return this;
    }

    public AnimatorTransition WithDuration(float seconds)
    {
        Duration = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
        return this;
    }
}

/// <summary>
/// States, parameters and transitions that animators run. One controller may serve many animators;
/// each keeps its own parameter values and current state.
/// </summary>
public sealed class AnimatorController(string name = "Controller")
{
    readonly List<AnimatorState> states = new();
    readonly List<AnimatorParameter> parameters = new();
    readonly List<AnimatorTransition> anyState = new();
    readonly Dictionary<int, int> parameterIndex = new();
    AnimatorState? defaultState;
    int compiledVersion = -1;

    public string Name { get; } = name;
    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorParameter> Parameters => parameters;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyState;

    /// <summary>Bumped on every structural change; animators compare it to rebuild their caches.</summary>
    internal int Version { get; private set; }

    /// <summary>Where animators begin; the first state added unless set.</summary>
    public AnimatorState? DefaultState
    {
        get => defaultState;
        set { defaultState = value; Touch(); }
    }

    public AnimatorState AddState(string stateName, AnimationClip? clip = null, float speed = 1f)
    {
        var state = new AnimatorState(this, stateName, clip, speed, states.Count);
        states.Add(state);
        defaultState ??= state;
        Touch();
        return state;
    }

    public AnimatorController AddTrigger(string parameter) => AddParameter(parameter, AnimatorParameterType.Trigger, 0f);
    public AnimatorController AddBool(string parameter, bool defaultValue = false) => AddParameter(parameter, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);
    public AnimatorController AddInt(string parameter, int defaultValue = 0) => AddParameter(parameter, AnimatorParameterType.Int, defaultValue);
    public AnimatorController AddFloat(string parameter, float defaultValue = 0f) => AddParameter(parameter, AnimatorParameterType.Float, defaultValue);

    AnimatorController AddParameter(string parameter, AnimatorParameterType type, float defaultValue)
    {
        var p = new AnimatorParameter(parameter, type, defaultValue);
        if (parameterIndex.ContainsKey(p.Hash))
        {
            Log.Warning($"Animator controller {Name}: parameter \"{parameter}\" already exists; the second one is ignored.");
            return this;
        }
        parameterIndex[p.Hash] = parameters.Count;
        parameters.Add(p);
        Touch();
        return this;
    }

    /// <summary>A transition checked before the current state's own, whatever state is playing.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(this, destination);
        anyState.Add(t);
        Touch();
        return t;
    }

    public AnimatorState? FindState(string stateName) => FindState(NameHash.Of(stateName));

    public AnimatorState? FindState(int hash)
    {
        foreach (var s in states)
            if (s.Hash == hash) return s;
        return null;
    }

    internal int IndexOfParameter(int hash) => parameterIndex.TryGetValue(hash, out var i) ? i : -1;

    internal void Touch() => Version++;

    /// <summary>Resolves every condition's parameter; warns once per change about conditions that can never hold.</summary>
    internal void Compile()
    {
        if (compiledVersion == Version) return;
        compiledVersion = Version;
        foreach (var t in anyState) Resolve(t);
        foreach (var s in states)
            foreach (var t in s.Transitions) Resolve(t);
    }

    void Resolve(AnimatorTransition transition)
    {
        foreach (var c in transition.Conditions)
        {
            int index = IndexOfParameter(NameHash.Of(c.Parameter));
            var type = index < 0 ? (AnimatorParameterType?)null : parameters[index].Type;
            bool fits = type switch
            {
                AnimatorParameterType.Trigger or AnimatorParameterType.Bool => c.Mode is ConditionMode.If or ConditionMode.IfNot,
                AnimatorParameterType.Int => c.Mode is ConditionMode.Equal or ConditionMode.NotEqual or ConditionMode.Greater or ConditionMode.Less,
                AnimatorParameterType.Float => c.Mode is ConditionMode.Greater or ConditionMode.Less,
                _ => false,
            };
            c.ParameterIndex = fits ? index : -1;
            c.ConsumesTrigger = fits && type == AnimatorParameterType.Trigger && c.Mode == ConditionMode.If;
            if (!fits)
            {
                string why = type == null ? "no such parameter" : $"a {type} cannot be tested with {c.Mode}";
                Log.Warning($"Animator controller {Name}: a transition to {transition.Destination.Name} can never fire ({c.Parameter}: {why}).");
            }
        }
    }

    public override string ToString() => $"{Name} ({nameof(AnimatorController)})";
}
