using LaneRacer.Models;
using Tinker;

/// <summary>
/// The animation controllers of the vehicle, the character and the pet. Every clip moves the model's
/// "Pivot" child (never the object the controller places), and every clip sets all of the pivot's
/// channels, so a cut from one state to another never leaves a pose behind.
/// </summary>
[Tinker.KeepsStaticState("animation controllers built once from fixed clips")]
public static class VehicleAnimations
{
    /// <summary>The child of every vehicle, character and pet template that the clips move.</summary>
    public const string Pivot = "Pivot";

    public const string DriveState = "Drive";
    public const string SwitchLeftState = "SwitchLeft";
    public const string SwitchRightState = "SwitchRight";
    public const string JumpState = "Jump";
    public const string TrickState = "Trick";
    public const string FallState = "Fall";
    public const string LandState = "Land";
    public const string HardLandState = "HardLand";
    public const string SlideState = "Slide";
    public const string CrashState = "Crash";
    public const string AssembleState = "Assemble";
    public const string DisassembleState = "Disassemble";
    public const string WaveState = "Wave";
    public const string MenuState = "Menu";

    /// <summary>Set on a vehicle while a transformation builds it.</summary>
    public const string IS_VEHICLE = "IsVehicle";

    /// <summary>Where the named controllers live; profiles and characters name them by these paths.</summary>
    public const string Prefix = "Animations/";
    public const string VehicleController = Prefix + "Vehicle";
    public const string CharacterController = Prefix + "Character";

    /// <summary>A boost vehicle's own controller, and the character's in it.</summary>
    public static string VehicleControllerOf(BoostVehicleKind kind) => VehicleController + "_" + kind;
    public static string CharacterControllerIn(BoostVehicleKind kind) => CharacterController + "_" + kind;

    /// <summary>Characters that ride in a way of their own.</summary>
    public const string GrooveController = CharacterController + "_Groove";
    public const string SuperheroController = CharacterController + "_Superhero";

    static AnimatorController? pet;
    static readonly Dictionary<string, AnimatorController> built = new();

    public static AnimatorController Vehicle => Find(VehicleController)!;
    public static AnimatorController Character => Find(CharacterController)!;
    public static AnimatorController Pet => pet ??= BuildPet();

    /// <summary>
    /// The character's controller in a vehicle mode: the character's own for that mode when it has one, else
    /// the mode's (the plain one when the mode names none). No character means the current one.
    /// </summary>
    public static AnimatorController CharacterFor(VehicleProfile? profile, CharacterInfo? character = null) =>
        profile?.GetCharacterAnimator(character) ?? Character;

    /// <summary>The controller authored under a path; null for an empty or unknown one.</summary>
    public static AnimatorController? Find(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (built.TryGetValue(path, out var made)) return made;
        if (!Rides.TryGetValue(path, out var ride)) return null;
        made = ride.OfVehicle ? BuildVehicle(path, ride.Drive()) : BuildCharacter(path, ride.Drive());
        built[path] = made;
        return made;
    }

    /// <summary>Every named controller: who it moves, and its driving loop, which is what sets one ride apart.</summary>
    static readonly Dictionary<string, (bool OfVehicle, Func<AnimationClip> Drive)> Rides = new()
    {
        [VehicleController] = (true, () => Clip("Vehicle Drive", loop: true)
            .Key(P.PosY, (0f, 0f), (0.3f, 0.04f), (0.6f, 0f)).Build()),
        // The jet hovers and rocks its wings.
        [VehicleControllerOf(BoostVehicleKind.Jet)] = (true, () => Clip("Jet Hover", loop: true)
            .Key(P.PosY, (0f, 0f), (0.8f, 0.18f), (1.6f, 0f))
            .Key(P.EulerZ, (0f, -3f), (0.8f, 3f), (1.6f, -3f)).Build()),
        // The truck bounces on its big tyres.
        [VehicleControllerOf(BoostVehicleKind.MonsterTruck)] = (true, () => Clip("Truck Bounce", loop: true)
            .Key(P.PosY, (0f, 0f), (0.2f, 0.14f), (0.4f, 0f))
            .Key(P.ScaleY, (0f, 0.95f), (0.2f, 1.03f), (0.4f, 0.95f)).Build()),
        // The hover scooter floats and sways.
        [VehicleControllerOf(BoostVehicleKind.HoverScooter)] = (true, () => Clip("Hover Float", loop: true)
            .Key(P.PosY, (0f, 0.08f), (0.6f, 0.22f), (1.2f, 0.08f))
            .Key(P.EulerZ, (0f, -4f), (0.6f, 4f), (1.2f, -4f)).Build()),
        // The rocket kart rattles with its nose lifted by the thrust.
        [VehicleControllerOf(BoostVehicleKind.RocketKart)] = (true, () => Clip("Kart Rattle", loop: true)
            .Key(P.PosY, (0f, 0f), (0.1f, 0.03f), (0.2f, 0f))
            .Key(P.EulerX, (0f, -3f), (0.1f, -1.5f), (0.2f, -3f)).Build()),

        [CharacterController] = (false, () => Clip("Character Ride", loop: true)
            .Key(P.EulerZ, (0f, 0f), (0.5f, 2.5f), (1.5f, -2.5f), (2f, 0f))
            .Key(P.PosY, (0f, 0f), (0.25f, 0.03f), (0.5f, 0f)).Build()),
        [CharacterControllerIn(BoostVehicleKind.Jet)] = (false, () => Clip("Character Fly", loop: true)
            .Key(P.EulerX, (0f, 12f), (0.8f, 15f), (1.6f, 12f))
            .Key(P.PosY, (0f, 0f), (0.8f, 0.05f), (1.6f, 0f)).Build()),
        [CharacterControllerIn(BoostVehicleKind.MonsterTruck)] = (false, () => Clip("Character Bounce", loop: true)
            .Key(P.PosY, (0f, 0f), (0.2f, 0.12f), (0.4f, 0f))
            .Key(P.EulerZ, (0f, -4f), (0.4f, 4f), (0.8f, -4f)).Build()),
        [CharacterControllerIn(BoostVehicleKind.HoverScooter)] = (false, () => Clip("Character Surf", loop: true)
            .Key(P.EulerZ, (0f, -7f), (0.6f, 7f), (1.2f, -7f))
            .Key(P.EulerY, (0f, -6f), (0.6f, 6f), (1.2f, -6f)).Build()),
        [CharacterControllerIn(BoostVehicleKind.RocketKart)] = (false, () => Clip("Character Hold On", loop: true)
            .Key(P.EulerX, (0f, -10f), (0.1f, -8f), (0.2f, -10f))
            .Key(P.PosY, (0f, 0f), (0.1f, 0.02f), (0.2f, 0f)).Build()),
        // Bops along to the music.
        [GrooveController] = (false, () => Clip("Character Groove", loop: true)
            .Key(P.PosY, (0f, 0f), (0.25f, 0.08f), (0.5f, 0f))
            .Key(P.EulerZ, (0f, 0f), (0.25f, 6f), (0.5f, 0f), (0.75f, -6f), (1f, 0f)).Build()),
        // Flies arms first, leaning right into the wind.
        [SuperheroController] = (false, () => Clip("Character Superhero", loop: true)
            .Key(P.EulerX, (0f, 24f), (1f, 28f), (2f, 24f))
            .Key(P.EulerZ, (0f, -5f), (1f, 5f), (2f, -5f)).Build()),
    };

    // ---- the controllers ----

    static AnimatorController BuildVehicle(string path, AnimationClip driveLoop)
    {
        var c = NewController(path);
        var drive = c.AddState(DriveState, driveLoop);
        var states = new MotionStates
        {
            Drive = drive,
            SwitchLeft = c.AddState(SwitchLeftState, Lean("Vehicle Lean Left", 9f, 0.35f)),
            SwitchRight = c.AddState(SwitchRightState, Lean("Vehicle Lean Right", -9f, 0.35f)),
            Jump = c.AddState(JumpState, Clip("Vehicle Jump")
                .Key(P.EulerX, (0f, 0f), (0.12f, -14f), (0.45f, -6f))
                .Key(P.ScaleY, (0f, 0.85f), (0.12f, 1.12f), (0.35f, 1f))
                .Key(P.ScaleX, (0f, 1.1f), (0.12f, 0.94f), (0.35f, 1f)).Build()),
            Trick = c.AddState(TrickState, Clip("Vehicle Barrel Roll")
                .Key(P.EulerZ, (0f, 0f), (0.55f, 360f))
                .Key(P.PosY, (0f, 0f), (0.25f, 0.3f), (0.55f, 0f)).Build()),
            Fall = c.AddState(FallState, Clip("Vehicle Fall")
                .Key(P.EulerX, (0f, -6f), (0.4f, 6f)).Build()),
            Land = c.AddState(LandState, Squash("Vehicle Land", 0.82f, 0.3f)),
            HardLand = c.AddState(HardLandState, Squash("Vehicle Hard Land", 0.62f, 0.5f)),
            Slide = c.AddState(SlideState, Clip("Vehicle Slide", loop: true)
                .Key(P.ScaleY, (0f, 0.72f), (0.2f, 0.68f), (0.4f, 0.72f))
                .Key(P.ScaleX, (0f, 1.14f), (0.2f, 1.16f), (0.4f, 1.14f))
                .Key(P.ScaleZ, (0f, 1.08f))
                .Key(P.EulerX, (0f, 4f)).Build()),
            Crash = c.AddState(CrashState, Clip("Vehicle Crash")
                .Key(P.EulerY, (0f, 0f), (0.7f, 200f))
                .Key(P.EulerZ, (0f, 0f), (0.25f, -30f), (0.7f, 18f))
                .Key(P.PosY, (0f, 0f), (0.25f, 0.9f), (0.6f, 0f)).Build()),
            Assemble = c.AddState(AssembleState, Pop("Vehicle Assemble", appear: true)),
            Disassemble = c.AddState(DisassembleState, Pop("Vehicle Disassemble", appear: false)),
        };
        states.Wire(c);
        return c;
    }

    static AnimatorController BuildCharacter(string path, AnimationClip driveLoop)
    {
        var c = NewController(path);
        var drive = c.AddState(DriveState, driveLoop);
        var states = new MotionStates
        {
            Drive = drive,
            SwitchLeft = c.AddState(SwitchLeftState, Lean("Character Lean Left", 16f, 0.4f)),
            SwitchRight = c.AddState(SwitchRightState, Lean("Character Lean Right", -16f, 0.4f)),
            Jump = c.AddState(JumpState, Clip("Character Jump")
                .Key(P.PosY, (0f, 0f), (0.15f, 0.2f), (0.45f, 0.1f))
                .Key(P.ScaleY, (0f, 0.85f), (0.15f, 1.15f), (0.4f, 1f)).Build()),
            Trick = c.AddState(TrickState, Clip("Character Spin")
                .Key(P.EulerY, (0f, 0f), (0.55f, 360f))
                .Key(P.PosY, (0f, 0f), (0.25f, 0.45f), (0.55f, 0f)).Build()),
            Fall = c.AddState(FallState, Clip("Character Fall")
                .Key(P.PosY, (0f, 0.1f), (0.4f, 0.05f))
                .Key(P.ScaleY, (0f, 1.05f)).Build()),
            Land = c.AddState(LandState, Squash("Character Land", 0.8f, 0.3f)),
            HardLand = c.AddState(HardLandState, Squash("Character Hard Land", 0.6f, 0.5f)),
            Slide = c.AddState(SlideState, Clip("Character Duck", loop: true)
                .Key(P.PosY, (0f, -0.3f))
                .Key(P.ScaleY, (0f, 0.62f), (0.2f, 0.58f), (0.4f, 0.62f))
                .Key(P.EulerX, (0f, 22f)).Build()),
            Crash = c.AddState(CrashState, Clip("Character Crash")
                .Key(P.EulerY, (0f, 0f), (0.7f, 200f))
                .Key(P.EulerZ, (0f, 0f), (0.3f, 40f), (0.7f, 25f))
                .Key(P.PosY, (0f, 0f), (0.3f, 1.2f), (0.7f, 0.1f)).Build()),
            Assemble = c.AddState(AssembleState, Pop("Character Assemble", appear: true)),
            Disassemble = c.AddState(DisassembleState, Clip("Character Hop")
                .Key(P.PosY, (0f, 0f), (0.25f, 0.8f), (0.5f, 0.4f))
                .Key(P.EulerY, (0f, 0f), (0.5f, 180f), (1f, 360f)).Build()),
            Wave = c.AddState(WaveState, Clip("Character Wave")
                .Key(P.EulerZ, (0f, 0f), (0.15f, 12f), (0.3f, -12f), (0.45f, 12f), (0.6f, 0f))
                .Key(P.PosY, (0f, 0f), (0.3f, 0.12f), (0.6f, 0f)).Build()),
            Menu = c.AddState(MenuState, Clip("Character Menu", loop: true)
                .Key(P.EulerY, (0f, 0f), (1f, 10f), (2f, 0f)).Build()),
        };
        states.Wire(c);
        return c;
    }

    static AnimatorController BuildPet()
    {
        var c = NewController("Pet");
        var drive = c.AddState(DriveState, Clip("Pet Ride", loop: true)
            .Key(P.PosY, (0f, 0f), (0.2f, 0.06f), (0.4f, 0f)).Build());
        var hop = Clip("Pet Hop").Key(P.PosY, (0f, 0f), (0.15f, 0.35f), (0.35f, 0f))
            .Key(P.ScaleY, (0f, 0.8f), (0.15f, 1.15f), (0.35f, 1f)).Build();
        var states = new MotionStates
        {
            Drive = drive,
            SwitchLeft = c.AddState(SwitchLeftState, Lean("Pet Lean Left", 20f, 0.35f)),
            SwitchRight = c.AddState(SwitchRightState, Lean("Pet Lean Right", -20f, 0.35f)),
            Jump = c.AddState(JumpState, hop),
            Trick = c.AddState(TrickState, Clip("Pet Flip")
                .Key(P.EulerX, (0f, 0f), (0.5f, -360f))
                .Key(P.PosY, (0f, 0f), (0.25f, 0.5f), (0.5f, 0f)).Build()),
            Fall = c.AddState(FallState, Clip("Pet Fall").Key(P.ScaleY, (0f, 1.1f)).Build()),
            Land = c.AddState(LandState, Squash("Pet Land", 0.75f, 0.3f)),
            HardLand = c.AddState(HardLandState, Squash("Pet Hard Land", 0.55f, 0.5f)),
            Slide = c.AddState(SlideState, Clip("Pet Duck", loop: true)
                .Key(P.ScaleY, (0f, 0.6f)).Key(P.PosY, (0f, -0.1f)).Build()),
            Crash = c.AddState(CrashState, Clip("Pet Tumble")
                .Key(P.EulerX, (0f, 0f), (0.6f, -300f))
                .Key(P.PosY, (0f, 0f), (0.3f, 1f), (0.6f, 0.1f)).Build()),
            Assemble = c.AddState(AssembleState, Pop("Pet Assemble", appear: true)),
            Disassemble = c.AddState(DisassembleState, hop),
            Wave = c.AddState(WaveState, hop),
        };
        states.Wire(c);
        return c;
    }

    /// <summary>A controller named after the last part of its path, with every parameter the game sets.</summary>
    static AnimatorController NewController(string path)
    {
        var c = new AnimatorController(path[(path.LastIndexOf('/') + 1)..]);
        foreach (var trigger in Triggers) c.AddTrigger(trigger);
        c.AddBool(AnimNames.SLIDING).AddBool(AnimNames.CRASHED).AddBool(AnimNames.IS_MID_AIR).AddBool(IS_VEHICLE).AddBool(AnimNames.UNLOCKED, true);
        c.AddInt(AnimNames.VARIANT);
        return c;
    }

    /// <summary>Every trigger the controller, the trigger volumes and the menus set on these animators.</summary>
    static readonly string[] Triggers =
    [
        AnimNames.SWITCH_LEFT, AnimNames.SWITCH_RIGHT, AnimNames.FALL, AnimNames.LAND, AnimNames.JUMP,
        AnimNames.SLIDE, AnimNames.CRASH, AnimNames.MENU, AnimNames.UNLOCK_BUILD, AnimNames.UNLOCK_BUILD_DELAY,
        AnimNames.INTERACT, AnimNames.ASSEMBLE, AnimNames.DISASSEMBLE, AnimNames.TRICK, AnimNames.GET_IN_CAR, AnimNames.MENU_BLEND,
    ];

    /// <summary>The states every controller has, and the transitions between them that the parameters drive.</summary>
    sealed class MotionStates
    {
        public required AnimatorState Drive, SwitchLeft, SwitchRight, Jump, Trick, Fall, Land, HardLand, Slide, Crash, Assemble, Disassemble;
        public AnimatorState? Wave, Menu;

        public void Wire(AnimatorController c)
        {
            // A crash beats everything and holds its last pose until the car is reset.
            c.AddAnyStateTransition(Crash).When(AnimNames.CRASH);
            Crash.AddTransition(Drive).WhenNot(AnimNames.CRASHED);
            Any(c, Disassemble, AnimNames.DISASSEMBLE);
            Any(c, Assemble, AnimNames.ASSEMBLE);
            // The hard landing is checked first: both answer the same trigger.
            Any(c, HardLand, AnimNames.LAND).When(AnimNames.VARIANT, ConditionMode.Equal, 1);
            Any(c, Land, AnimNames.LAND);
            Any(c, Slide, AnimNames.SLIDE);
            Slide.AddTransition(Drive).WhenNot(AnimNames.SLIDING);
            Any(c, Trick, AnimNames.JUMP).When(AnimNames.VARIANT, ConditionMode.Greater, 0);
            Any(c, Jump, AnimNames.JUMP);
            Any(c, Fall, AnimNames.FALL);
            Any(c, Trick, AnimNames.TRICK).CanTransitionToSelf = true;
            Any(c, SwitchLeft, AnimNames.SWITCH_LEFT).CanTransitionToSelf = true;
            Any(c, SwitchRight, AnimNames.SWITCH_RIGHT).CanTransitionToSelf = true;
            if (Wave != null) Any(c, Wave, AnimNames.INTERACT);
            if (Menu != null) Any(c, Menu, AnimNames.MENU);
            // The unlock reveal builds the car, its driver and pet out of nothing.
            Any(c, Assemble, AnimNames.UNLOCK_BUILD).CanTransitionToSelf = true;
            Any(c, Assemble, AnimNames.UNLOCK_BUILD_DELAY);
            // A locked car on the carousel bounces now and then.
            Any(c, HardLand, AnimNames.MENU_BLEND).WhenNot(AnimNames.UNLOCKED);
            Any(c, Drive, AnimNames.GET_IN_CAR);

            // One-shot states play out and go back to driving; a slide that is still on goes back to sliding.
            foreach (var state in new[] { SwitchLeft, SwitchRight, Land, HardLand, Trick, Assemble, Wave })
            {
                if (state == null) continue;
                state.AddTransition(Slide).When(AnimNames.SLIDING).WithExitTime(1f);
                state.AddTransition(Drive).WithExitTime(1f);
            }
            // Up in the air the jump and its tricks settle into the fall pose.
            Jump.AddTransition(Fall).WithExitTime(1f);
        }

        /// <summary>A move on a trigger from wherever the animator is, except out of a crash.</summary>
        static AnimatorTransition Any(AnimatorController c, AnimatorState to, string trigger) =>
            c.AddAnyStateTransition(to).When(trigger).WhenNot(AnimNames.CRASHED);
    }

    // ---- clip shapes ----

    static AnimationClip Lean(string name, float roll, float length) => Clip(name)
        .Key(P.EulerZ, (0f, 0f), (length * 0.35f, roll), (length, 0f))
        .Key(P.PosX, (0f, 0f), (length * 0.35f, roll > 0 ? -0.05f : 0.05f), (length, 0f)).Build();

    static AnimationClip Squash(string name, float squash, float length) => Clip(name)
        .Key(P.ScaleY, (0f, squash), (length * 0.45f, 1f + (1f - squash) * 0.35f), (length, 1f))
        .Key(P.ScaleX, (0f, 2f - squash), (length * 0.45f, 1f - (1f - squash) * 0.2f), (length, 1f))
        .Key(P.ScaleZ, (0f, 1f + (1f - squash) * 0.5f), (length, 1f))
        .Key(P.PosY, (0f, -0.08f), (length, 0f)).Build();

    /// <summary>A scale pop: out of nothing past full size and back, or the reverse, holding at nothing.</summary>
    static AnimationClip Pop(string name, bool appear)
    {
        var scale = appear
            ? new[] { (0f, 0f), (0.35f, 1.2f), (0.6f, 1f) }
            : new[] { (0f, 1f), (0.15f, 1.2f), (0.45f, 0f) };
        return Clip(name).Key(P.ScaleX, scale).Key(P.ScaleY, scale).Key(P.ScaleZ, scale)
            .Key(P.EulerY, appear ? new[] { (0f, -180f), (0.6f, 0f) } : new[] { (0f, 0f), (0.45f, 180f) }).Build();
    }

    static PoseClip Clip(string name, bool loop = false) => new(name, loop);

    /// <summary>Shorter names for the pivot's channels.</summary>
    static class P
    {
        public const AnimatedProperty PosX = AnimatedProperty.LocalPositionX;
        public const AnimatedProperty PosY = AnimatedProperty.LocalPositionY;
        public const AnimatedProperty EulerX = AnimatedProperty.LocalEulerX;
        public const AnimatedProperty EulerY = AnimatedProperty.LocalEulerY;
        public const AnimatedProperty EulerZ = AnimatedProperty.LocalEulerZ;
        public const AnimatedProperty ScaleX = AnimatedProperty.LocalScaleX;
        public const AnimatedProperty ScaleY = AnimatedProperty.LocalScaleY;
        public const AnimatedProperty ScaleZ = AnimatedProperty.LocalScaleZ;
    }

    /// <summary>A clip of the pivot that fills every channel it was not given with the rest pose.</summary>
    sealed class PoseClip(string name, bool loop)
    {
        static readonly (AnimatedProperty Property, float RestValue)[] Channels =
        [
            (P.PosX, 0f), (P.PosY, 0f), (AnimatedProperty.LocalPositionZ, 0f),
            (P.EulerX, 0f), (P.EulerY, 0f), (P.EulerZ, 0f),
            (P.ScaleX, 1f), (P.ScaleY, 1f), (P.ScaleZ, 1f),
        ];

        readonly Dictionary<AnimatedProperty, Curve> curves = new();

        public PoseClip Key(AnimatedProperty property, params (float Time, float Value)[] keys)
        {
            var frames = new Keyframe[keys.Length];
            for (int i = 0; i < keys.Length; i++) frames[i] = new Keyframe(keys[i].Time, keys[i].Value);
            curves[property] = new Curve(CurveMode.Smooth, frames);
            return this;
        }

        public AnimationClip Build()
        {
            var clip = new AnimationClip(name) { Loop = loop };
            float length = 0f;
            foreach (var curve in curves.Values) length = MathF.Max(length, curve.Duration);
            foreach (var (property, rest) in Channels)
            {
                // A rest channel spans the clip, so the clip keeps its length whatever it animates.
                var curve = curves.TryGetValue(property, out var given) ? given : Curve.Linear(0f, rest, length, rest);
                clip.Bind(Pivot, property, curve);
            }
            return clip;
        }
    }
}
