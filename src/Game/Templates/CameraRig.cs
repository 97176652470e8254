using System.Numerics;
using Tinker;

namespace LaneRacer.Templates;

/// <summary>
/// The race camera and its authored moves. Every pose is where the lens sits relative to the followed point
/// (the car seen from the driving spot) and where it looks; the camera eases between them.
/// </summary>
[Tinker.KeepsStaticState("the camera animation controller, built once from fixed clips")]
public static class CameraRig
{
    public const string ObjectName = "Main Camera";
    public const string MovePath = "Move";

    public const float FollowSpeed = 8f;
    /// <summary>The driving spot is the car minus this: above and behind it.</summary>
    public static readonly Vector3 RunningOffset = new(0f, -4.6f, 7.2f);
    public static readonly Vector3 FlyingOffset = new(0f, -5.6f, 8.6f);

    /// <summary>Seconds the held states last; the game-over wait is one of these.</summary>
    public const float HoldLength = 2f;
    public const float IntroLength = 1.3f;
    public const float GameOverLength = 1.5f;
    public const float TransformLength = 2.2f;

    /// <summary>A lens spot relative to the car, looking at a point relative to the car.</summary>
    public readonly record struct Pose(Vector3 Position, Vector3 Euler)
    {
        public static Pose Looking(Vector3 fromCar, Vector3 atCar)
        {
            var d = atCar - fromCar;
            float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
            float pitch = -MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * 180f / MathF.PI;
            return new Pose(fromCar + RunningOffset, new Vector3(pitch, yaw, 0f));
        }

        public static Pose Pitched(Vector3 fromCar, float pitch) => new(fromCar + RunningOffset, new Vector3(pitch, 0f, 0f));
    }

    // Where the car is seen from: the lower third of the screen while driving, the road well ahead.
    public static readonly Pose Driving = Pose.Pitched(-RunningOffset, 16f);
    // A tall screen shows less road across, so the lens backs off and looks down more.
    public static readonly Pose DrivingPortrait = Pose.Pitched(new Vector3(0f, 6.2f, -10.5f), 20f);
    // In the air the road is far below: from higher and steeper, the jet stays low on screen and the road in view.
    public static readonly Pose Flying = Pose.Pitched(-FlyingOffset, 24f);
    public static readonly Pose FlyingPortrait = Pose.Pitched(new Vector3(0f, 7.5f, -12f), 27f);
    // The menu looks at the carousel, whose front spot is where the car starts, from a child's eye height.
    public static readonly Pose Menu = Pose.Pitched(new Vector3(0f, 2.7f, -7.4f), 9f);
    public static readonly Pose HighScore = Pose.Pitched(new Vector3(0f, 3.8f, -7.6f), 5f);
    static readonly Vector3 CarMiddle = new(0f, 0.7f, 0f);
    // The crash is framed from the side and above: whatever the car ran into stands right in front of it.
    static readonly Pose GameOverSide = Pose.Looking(new Vector3(2.2f, 4.8f, -5.8f), CarMiddle);
    public static readonly Pose GameOver = Pose.Looking(new Vector3(4.3f, 4.1f, -4f), CarMiddle);
    static readonly Pose SwingLeft = Pose.Looking(new Vector3(-5.2f, 3f, -2f), CarMiddle);
    static readonly Pose SwingRight = Pose.Looking(new Vector3(5.2f, 3f, -2f), CarMiddle);
    static readonly Pose SwingFront = Pose.Looking(new Vector3(2.5f, 2.2f, 5.5f), CarMiddle);

    /// <summary>The transformation moves: out to one side of the car, or round to its front and back.</summary>
    static readonly (float Time, Pose Pose)[][] TransformMoves =
    [
        [(0f, Driving), (0.55f, SwingLeft), (1.6f, SwingLeft), (TransformLength, Driving)],
        [(0f, Driving), (0.55f, SwingRight), (1.6f, SwingRight), (TransformLength, Driving)],
        [(0f, Driving), (0.4f, SwingRight), (0.8f, SwingFront), (1.4f, SwingFront), (1.8f, SwingRight), (TransformLength, Driving)],
    ];

    static AnimatorController? controller;

    /// <summary>The camera's moves; one controller serves every camera.</summary>
    public static AnimatorController Controller => controller ??= BuildController();

    /// <summary>
    /// Builds the camera object with its lens, ears and moves. Its components are set up before it switches on,
    /// so the camera finds them all when it is created.
    /// </summary>
    public static GameCamera Build(Color background)
    {
        var o = new SceneObject(ObjectName) { Tag = "MainCamera" };
        o.SetActive(false);
        o.Transform.Position = -RunningOffset;
        o.Transform.Rotation = Transform.FromEuler(Driving.Euler);
        var lens = o.AddComponent<Camera>();
        lens.ClearColour = background;
        lens.FieldOfView = 60f;
        lens.FarClip = 150f;
        lens.Depth = -1f;
        o.AddComponent<AudioListener>();
        var move = new SceneObject(MovePath, o.Transform);
        move.Transform.LocalPosition = Menu.Position;
        move.Transform.LocalRotation = Transform.FromEuler(Menu.Euler);
        var animator = o.AddComponent<Animator>();
        animator.Controller = Controller;
        var camera = o.AddComponent<GameCamera>();
        camera.camera = lens;
        camera.animator = animator;
        camera.cameraMove = move.Transform;
        camera.followSpeed = FollowSpeed;
        camera.runningOffset = RunningOffset;
        camera.flyingOffset = FlyingOffset;
        o.SetActive(true);
        return camera;
    }

    static AnimatorController BuildController()
    {
        var c = new AnimatorController("Game Camera");
        foreach (var name in Enum.GetNames<GameManager.GameStates>()) c.AddTrigger(name);
        c.AddTrigger(GameCamera.CONFIRM_TRIGGER).AddTrigger(GameCamera.TRANSFORM_TRIGGER).AddTrigger(GameCamera.HIGH_SCORE_TRIGGER);
        c.AddInt(GameCamera.TRANSFORM_TYPE);
        c.AddBool(GameCamera.IS_FLYING);
        c.AddBool(GameCamera.LANDSCAPE, true);

        var menu = c.AddState("Menu", Hold("Menu", Menu));
        var intro = c.AddState("Intro", Move("Intro", IntroLength, (0f, Menu), (IntroLength, Driving)));
        var driving = c.AddState("Driving", Hold("Driving", Driving));
        var drivingPortrait = c.AddState("Driving Portrait", Hold("Driving Portrait", DrivingPortrait));
        var flying = c.AddState("Flying", Hold("Flying", Flying));
        var flyingPortrait = c.AddState("Flying Portrait", Hold("Flying Portrait", FlyingPortrait));
        var gameOver = c.AddState("GameOver", Move("GameOver", GameOverLength,
            (0f, Driving), (GameOverLength * 0.45f, GameOverSide), (GameOverLength, GameOver)));
        var highScore = c.AddState("HighScore", Hold("HighScore", HighScore));

        driving.AddTransition(flying).When(GameCamera.IS_FLYING);
        driving.AddTransition(drivingPortrait).WhenNot(GameCamera.LANDSCAPE);
        drivingPortrait.AddTransition(flyingPortrait).When(GameCamera.IS_FLYING);
        drivingPortrait.AddTransition(driving).When(GameCamera.LANDSCAPE);
        flying.AddTransition(driving).WhenNot(GameCamera.IS_FLYING);
        flying.AddTransition(flyingPortrait).WhenNot(GameCamera.LANDSCAPE);
        flyingPortrait.AddTransition(drivingPortrait).WhenNot(GameCamera.IS_FLYING);
        flyingPortrait.AddTransition(flying).When(GameCamera.LANDSCAPE);

        // The moves that run a set time hand back to driving, which settles on the right variant at once.
        intro.AddTransition(driving).WithExitTime(1f);
        highScore.AddTransition(driving).WithExitTime(1f);

        c.AddAnyStateTransition(menu).When(nameof(GameManager.GameStates.Selection)).CanTransitionToSelf = true;
        c.AddAnyStateTransition(intro).When(GameCamera.CONFIRM_TRIGGER).CanTransitionToSelf = true;
        c.AddAnyStateTransition(driving).When(nameof(GameManager.GameStates.Driving));
        c.AddAnyStateTransition(gameOver).When(nameof(GameManager.GameStates.GameOver)).CanTransitionToSelf = true;
        c.AddAnyStateTransition(highScore).When(GameCamera.HIGH_SCORE_TRIGGER).CanTransitionToSelf = true;
        for (int i = 0; i < TransformMoves.Length; i++)
        {
            var state = c.AddState("Transform " + i, Move("Transform " + i, TransformLength, TransformMoves[i]));
            state.AddTransition(driving).WithExitTime(1f);
            var into = c.AddAnyStateTransition(state)
                .When(GameCamera.TRANSFORM_TRIGGER)
                .When(GameCamera.TRANSFORM_TYPE, ConditionMode.Equal, i);
            into.CanTransitionToSelf = true;
        }
        return c;
    }

    static AnimationClip Hold(string name, Pose pose) => Move(name, HoldLength, (0f, pose));

    /// <summary>A clip through the poses at their times, smoothly; it lasts at least the length given.</summary>
    static AnimationClip Move(string name, float length, params (float Time, Pose Pose)[] keys)
    {
        var clip = new AnimationClip(name);
        for (int axis = 0; axis < 6; axis++)
        {
            var frames = new Keyframe[keys.Length];
            for (int k = 0; k < keys.Length; k++)
            {
                var p = keys[k].Pose;
                float value = axis switch
                {
                    0 => p.Position.X,
                    1 => p.Position.Y,
                    2 => p.Position.Z,
                    3 => p.Euler.X,
                    4 => p.Euler.Y,
                    _ => p.Euler.Z,
                };
                frames[k] = new Keyframe(keys[k].Time, value);
            }
            clip.Bind(MovePath, (AnimatedProperty)((int)AnimatedProperty.LocalPositionX + axis), new Curve(CurveMode.Smooth, frames));
        }
        clip.Length = length;
        return clip;
    }
}
