namespace Tinker;

/// <summary>What a clip channel drives on its target object.</summary>
public enum AnimatedProperty
{
    LocalPositionX, LocalPositionY, LocalPositionZ,
    LocalEulerX, LocalEulerY, LocalEulerZ,
    LocalScaleX, LocalScaleY, LocalScaleZ,
    /// <summary>Colour channels of the object's mesh renderer material (else its image, else its label).</summary>
    ColourR, ColourG, ColourB, ColourA,
    /// <summary>The object's active flag: on above 0.5.</summary>
    Active,
}

/// <summary>One animated channel: a property of the object at a child path, driven by a curve.</summary>
/// <param name="Path">"" for the animator's own object, "a/b" for descendants.</param>
public sealed record ClipBinding(string Path, AnimatedProperty Property, Curve Curve);

/// <summary>A named method called on the animator's object's components when playback crosses its time.</summary>
public sealed class AnimationEvent(float time, string method)
{
    public float Time { get; } = time;
    public string Method { get; } = method;
    public string? StringParameter { get; init; }
    public int IntParameter { get; init; }
    public float FloatParameter { get; init; }
}

/// <summary>Keyframed channels and events over a length of time.</summary>
public sealed class AnimationClip(string name)
{
    readonly List<ClipBinding> bindings = new();
    readonly List<AnimationEvent> events = new();
    float length = -1f;

    public string Name { get; } = name;
    public bool Loop { get; set; }
    public IReadOnlyList<ClipBinding> Bindings => bindings;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>Bumped on every change, so that animators re-resolve their bound channels.</summary>
    internal int Version { get; private set; }

    /// <summary>Seconds; unless set, the latest key or event time.</summary>
    public float Length
    {
        get
        {
            if (length >= 0f) return length;
            float end = 0f;
            foreach (var b in bindings) end = MathF.Max(end, b.Curve.Duration);
            foreach (var e in events) end = MathF.Max(end, e.Time);
            return end;
        }
        set => length = float.IsFinite(value) && value >= 0f ? value : -1f;
    }

    public AnimationClip Bind(string path, AnimatedProperty property, Curve curve)
    {
        bindings.Add(new ClipBinding(path ?? "", property, curve));
        Version++;
        return this;
    }

    public AnimationClip AddEvent(AnimationEvent animationEvent)
    {
        // Insert after events of the same time, so that equal times fire in the order added.
        int i = events.Count;
        while (i > 0 && events[i - 1].Time > animationEvent.Time) i--;
        events.Insert(i, animationEvent);
        Version++;
        return this;
    }

    public AnimationClip AddEvent(float time, string method) => AddEvent(new AnimationEvent(time, method));
    public AnimationClip AddEvent(float time, string method, string argument) => AddEvent(new AnimationEvent(time, method) { StringParameter = argument });
    public AnimationClip AddEvent(float time, string method, int argument) => AddEvent(new AnimationEvent(time, method) { IntParameter = argument });
    public AnimationClip AddEvent(float time, string method, float argument) => AddEvent(new AnimationEvent(time, method) { FloatParameter = argument });

    public override string ToString() => $"{Name} ({nameof(AnimationClip)})";
}
