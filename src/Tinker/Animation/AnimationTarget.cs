/*
 * Carries a clip's sampled values onto scene objects. BoundClip.Apply evaluates each channel's
 * curve and stages the result on that channel's target, then flushes the targets. Staging only
 * records a value and its bit; the flush merges those values with what the object currently has,
 * so components without a channel keep their own. A target also remembers its last written angles
 * and its private material from one flush to the next.
 */
using System.Numerics;

namespace Tinker;

/// <summary>
/// One object an animator drives. Channels stage their values here and a flush writes each
/// property once, so three position channels make one transform write.
/// </summary>
internal sealed class AnimationTarget
{
    /// <summary>
    /// The masks rely on the enum's order, with each group's members next to each other: position
    /// takes bits 0 to 2, Euler 3 to 5, scale 6 to 8, colour 9 to 12 and active 13.
    /// </summary>
    const int PositionMask = 0b111 << (int)AnimatedProperty.LocalPositionX;
    const int EulerMask = 0b111 << (int)AnimatedProperty.LocalEulerX;
    const int ScaleMask = 0b111 << (int)AnimatedProperty.LocalScaleX;
    const int ColourMask = 0b1111 << (int)AnimatedProperty.ColourR;
    const int ActiveBit = 1 << (int)AnimatedProperty.Active;

    readonly Transform transform;
    Component? colourTarget;
    /// <summary>
    /// Tells "not looked up yet" from "looked up and found none", so an object without a colour
    /// component is searched only once.
    /// </summary>
    bool colourResolved;
    Material? ownMaterial;
    /// <summary>
    /// One bit per property staged since the last flush; the value fields below mean something only
    /// where their bit is set.
    /// </summary>
    int staged;
    Vector3 position, euler, scale;
    Vector4 colour;
    bool active;

    // Euler angles read back from a rotation can flip (x past 90 degrees), so the angles last
    // written are kept and reused while nobody else has turned the transform.
    Quaternion writtenRotation;
    Vector3 writtenEuler;
    /// <summary>
    /// False until the first Euler write, so the unset rotation is never compared.
    /// </summary>
    bool hasWrittenRotation;

    public AnimationTarget(Transform transform) => this.transform = transform;

    public SceneObject Object => transform.Owner;

    /// <summary>The component whose colour the colour channels drive, or null when it has none.</summary>
    public Component? ColourTarget
    {
        get
        {
            if (!colourResolved)
            {
                colourResolved = true;
                colourTarget = (Component?)Object.GetComponent<MeshRenderer>() ?? (Component?)Object.GetComponent<Image>() ?? Object.GetComponent<Label>();
            }
            return colourTarget;
        }
    }

    public void Stage(AnimatedProperty property, float value)
    {
        int p = (int)property;
        staged |= 1 << p;
        // Each case catches what the ones above let through, so their order must follow the enum.
        // LocalEulerY, value 4, passes the first case and lands in euler[1]. If two channels stage
        // the same property, the later one wins.
        switch (property)
        {
            case <= AnimatedProperty.LocalPositionZ: position[p - (int)AnimatedProperty.LocalPositionX] = value; break;
            case <= AnimatedProperty.LocalEulerZ: euler[p - (int)AnimatedProperty.LocalEulerX] = value; break;
            case <= AnimatedProperty.LocalScaleZ: scale[p - (int)AnimatedProperty.LocalScaleX] = value; break;
            case <= AnimatedProperty.ColourA: colour[p - (int)AnimatedProperty.ColourR] = value; break;
            default: active = value > 0.5f; break;
        }
    }

    public void Flush()
    {
        // Cleared before anything is written, so values staged for a destroyed object are dropped
        // rather than kept for later.
        int mask = staged;
        staged = 0;
        if (mask == 0 || Object.IsDestroyed) return;
        if ((mask & PositionMask) != 0) transform.LocalPosition = Merge(transform.LocalPosition, position, mask, (int)AnimatedProperty.LocalPositionX);
        if ((mask & ScaleMask) != 0) transform.LocalScale = Merge(transform.LocalScale, scale, mask, (int)AnimatedProperty.LocalScaleX);
        if ((mask & EulerMask) != 0) FlushEuler(mask);
        if ((mask & ColourMask) != 0) FlushColour(mask);
        // Comes last, so an object being switched on already has its new pose and colour.
        if ((mask & ActiveBit) != 0) Object.SetActive(active);
    }

    void FlushEuler(int mask)
    {
        // Angles (100, 0, 0) can read back as (80, 180, 180), the same rotation. Merging a lone X
        // channel's 101 into that would turn the object elsewhere, so the remembered angles are
        // used while the rotation is unchanged.
        var current = hasWrittenRotation && transform.LocalRotation == writtenRotation ? writtenEuler : transform.LocalEulerAngles;
        writtenEuler = Merge(current, euler, mask, (int)AnimatedProperty.LocalEulerX);
        transform.LocalEulerAngles = writtenEuler;
        // Read back rather than computed, because the exact comparison in the next flush needs the
        // value the transform really holds.
        writtenRotation = transform.LocalRotation;
        hasWrittenRotation = true;
    }

    void FlushColour(int mask)
    {
        switch (ColourTarget)
        {
            case MeshRenderer { IsDestroyed: false } renderer when renderer.Material != null:
                // Materials are shared between objects; the animated one gets its own copy so that
                // fading one car does not fade every car.
                if (renderer.Material != ownMaterial)
                {
                    // Cloned once, then reused while the renderer keeps it. If other code assigns
                    // another material, the next colour flush clones that one.
                    ownMaterial = renderer.Material.Clone();
                    renderer.Material = ownMaterial;
                }
                ownMaterial.Colour = MergeColour(ownMaterial.Colour, mask);
                break;
            case Image { IsDestroyed: false } image:
                image.Colour = MergeColour(image.Colour, mask);
                break;
            case Label { IsDestroyed: false } label:
                label.Colour = MergeColour(label.Colour, mask);
                break;
        }
    }

    Color MergeColour(Color c, int mask)
    {
        var v = new Vector4(c.R, c.G, c.B, c.A);
        for (int i = 0; i < 4; i++)
            if ((mask & (1 << ((int)AnimatedProperty.ColourR + i))) != 0) v[i] = colour[i];
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    /// <summary>
    /// Takes only the components whose bits are set, counting from firstBit: for Euler angles that
    /// is 3, so bit 4 selects Y.
    /// </summary>
    static Vector3 Merge(Vector3 current, Vector3 staged, int mask, int firstBit)
    {
        if ((mask & (1 << firstBit)) != 0) current.X = staged.X;
        if ((mask & (1 << (firstBit + 1))) != 0) current.Y = staged.Y;
        if ((mask & (1 << (firstBit + 2))) != 0) current.Z = staged.Z;
        return current;
    }
}

/// <summary>A clip's channels resolved against one animator's hierarchy.</summary>
internal sealed class BoundClip
{
    public readonly record struct Channel(Curve Curve, AnimatedProperty Property, AnimationTarget Target);

    /// <summary>
    /// Keeps the clip's version at binding time; a later Bind or AddEvent raises the clip's own
    /// number, and the difference shows that this binding is out of date. Every target used by a
    /// channel must also be in targets, or Apply stages its values without writing them.
    /// </summary>
    public BoundClip(AnimationClip clip, Channel[] channels, AnimationTarget[] targets)
    {
        Clip = clip;
        Version = clip.Version;
        Channels = channels;
        Targets = targets;
    }

    public AnimationClip Clip { get; }
    public int Version { get; }
    public Channel[] Channels { get; }
    public AnimationTarget[] Targets { get; }

    public void Apply(float time)
    {
        var channels = Channels;
        for (int i = 0; i < channels.Length; i++)
        {
            ref readonly var c = ref channels[i];
            c.Target.Stage(c.Property, c.Curve.Evaluate(time));
        }
        // Flushing waits until all channels are staged, so channels that share a target are
        // written together.
        var targets = Targets;
        for (int i = 0; i < targets.Length; i++) targets[i].Flush();
    }
}
