using Tinker;

namespace LaneRacer.Templates;

/// <summary>
/// The animation controllers of the track's pickups and obstacles. A pickup's animator sits on its "Rotator" and
/// moves it; an obstacle's clips move its "Pivot" child. Either way the object that holds the colliders stays put.
/// </summary>
[Tinker.KeepsStaticState("animation controllers built once from fixed clips")]
public static class TrackItemAnimations
{
    public const string Rotator = "Rotator";
    public const string Pivot = "Pivot";
    public const string WaitState = "Wait";
    public const string CollectState = "Collect";
    public const string IdleState = "Idle";
    public const string CrashState = "Crash";
    public const string CheerState = "Cheer";
    public const string SpinState = "Spin";

    /// <summary>Seconds of the pickup's collect animation.</summary>
    public const float CollectLength = 0.3f;

    static AnimatorController? pickup, obstacle;

    /// <summary>Waits doing nothing, then on "Collect" pops the pickup up and away.</summary>
    public static AnimatorController Pickup => pickup ??= BuildPickup();

    /// <summary>Bobs while it waits; "Crash" jolts it, "Reset" stands it again, "GameOver" cheers one of two ways.</summary>
    public static AnimatorController Obstacle => obstacle ??= BuildObstacle();

    static AnimatorController BuildPickup()
    {
        var c = new AnimatorController("Pickup");
        c.AddTrigger(Collectable.COLLECT_TRIGGER);
        c.AddState(WaitState);
        var collect = c.AddState(CollectState, new ClipMaker("Pickup Collect", "")
            .Key(AnimatedProperty.LocalPositionY, (0f, 0f), (CollectLength, 1.6f))
            .Scale((0f, 1f), (CollectLength * 0.3f, 1.35f), (CollectLength, 0f))
            .Build());
        c.AddAnyStateTransition(collect).When(Collectable.COLLECT_TRIGGER);
        return c;
    }

    static AnimatorController BuildObstacle()
    {
        var c = new AnimatorController("Obstacle");
        c.AddTrigger(global::Obstacle.CRASH_TRIGGER).AddTrigger(global::Obstacle.RESET_TRIGGER).AddTrigger(ScooterObstacle.GAME_OVER_TRIGGER);
        c.AddInt(ScooterObstacle.GAME_OVER_TYPE);
        var idle = c.AddState(IdleState, new ClipMaker("Obstacle Idle", Pivot, loop: true)
            .Key(AnimatedProperty.LocalPositionY, (0f, 0f), (0.35f, 0.04f), (0.7f, 0f)).Build());
        var crash = c.AddState(CrashState, new ClipMaker("Obstacle Crash", Pivot)
            .Key(AnimatedProperty.LocalEulerX, (0f, 0f), (0.12f, 14f), (0.5f, 0f))
            .Key(AnimatedProperty.LocalEulerY, (0f, 0f), (0.5f, 25f))
            .Key(AnimatedProperty.LocalPositionY, (0f, 0f), (0.12f, 0.35f), (0.5f, 0f)).Build());
        var cheer = c.AddState(CheerState, new ClipMaker("Obstacle Cheer", Pivot, loop: true)
            .Key(AnimatedProperty.LocalPositionY, (0f, 0f), (0.2f, 0.45f), (0.4f, 0f)).Build());
        var spin = c.AddState(SpinState, new ClipMaker("Obstacle Spin", Pivot, loop: true)
            .Key(AnimatedProperty.LocalEulerY, (0f, 0f), (1f, 360f)).Build());
        c.AddAnyStateTransition(crash).When(global::Obstacle.CRASH_TRIGGER);
        c.AddAnyStateTransition(idle).When(global::Obstacle.RESET_TRIGGER);
        c.AddAnyStateTransition(cheer).When(ScooterObstacle.GAME_OVER_TRIGGER).When(ScooterObstacle.GAME_OVER_TYPE, ConditionMode.Equal, 0);
        c.AddAnyStateTransition(spin).When(ScooterObstacle.GAME_OVER_TRIGGER).When(ScooterObstacle.GAME_OVER_TYPE, ConditionMode.Equal, 1);
        return c;
    }

    /// <summary>A clip of one child, channel by channel.</summary>
    sealed class ClipMaker(string name, string path, bool loop = false)
    {
        readonly AnimationClip clip = new(name) { Loop = loop };

        public ClipMaker Key(AnimatedProperty property, params (float Time, float Value)[] keys)
        {
            var frames = new Keyframe[keys.Length];
            for (int i = 0; i < keys.Length; i++) frames[i] = new Keyframe(keys[i].Time, keys[i].Value);
            clip.Bind(path, property, new Curve(CurveMode.Smooth, frames));
            return this;
        }

        public ClipMaker Scale(params (float Time, float Value)[] keys) =>
            Key(AnimatedProperty.LocalScaleX, keys).Key(AnimatedProperty.LocalScaleY, keys).Key(AnimatedProperty.LocalScaleZ, keys);

        public AnimationClip Build() => clip;
    }
}
