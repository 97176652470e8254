using System.Collections;
using System.Numerics;
using Ospreyvale;
using QualityControl = Quillmoth.Core.QualityControl;
using Tinker;
using Events = GameEventBroadcaster.GameEvents;
using GameStates = GameManager.GameStates;

/// <summary>
/// The race camera. It follows its target (the car, or the new-best banner for a moment) on a critically damped
/// spring, lifts itself over obstacles close ahead, and plays its authored moves through its animator: the menu,
/// the swoop into a run, transformations, the game over and the high-score look. It also sets fog and clip
/// distances for the device's quality tier and clears a pickup out of the game-over shot.
/// </summary>
/// <remarks>
/// The animator moves the child <see cref="cameraMove"/>; its local pose is where the lens sits relative to the
/// followed point. The pose is eased in rather than copied, so a move that cuts in from another never jumps.
/// </remarks>
[UpdateOrder(UpdateOrders.GameCamera)]
public class GameCamera : Singleton<GameCamera>, GameEventListener
{
    /// <summary>How fast the camera rises over an obstacle, and sinks back, in units per second.</summary>
    public const float PEAK_RATE = 10f;
    /// <summary>The obstacle ray starts this far above the camera.</summary>
    public const float PEAK_CAST_RAISE = 0.5f;
    public const float PEAK_CAST_LENGTH = 6.5f;
    /// <summary>The player layer alone: the car drawn over the transformation overlay.</summary>
    public const int PLAYER_ONLY_MASK = 1 << LayerNames.PLAYER;

    public const string CONFIRM_TRIGGER = "Confirm";
    public const string TRANSFORM_TRIGGER = "Transform";
    public const string HIGH_SCORE_TRIGGER = "HighScore";
    public const string TRANSFORM_TYPE = "TransformType";
    public const string IS_FLYING = "IsFlying";
    public const string LANDSCAPE = "Landscape";
    /// <summary>The transformation moves, numbered from 0.</summary>
    public const int TRANSFORM_MOVES = 3;

    static readonly Vector3 BlockerHalfSize = new(0.2f, 0.2f, 0.2f);

    public Camera? camera;
    public Animator? animator;
    public Transform? followTarget;
    /// <summary>Times the frame time to give the follow's smoothing time.</summary>
    public float followSpeed = 8f;
    /// <summary>The camera sits at the target minus this; its y also lifts the skyline.</summary>
    public Vector3 runningOffset = new(0f, -4.6f, 7.2f);
    public Vector3 flyingOffset;
    public Transform? skyLine;
    public Vector3 followOffset;
    public Vector3 followVelocity;
    public GameStates currentState = GameStates.Selection;
    public int defaultCullingMask = -1;
    public float cameraPeak;

    /// <summary>The child the animator poses.</summary>
    public Transform? cameraMove;
    /// <summary>How quickly the lens takes up the animated pose, per second.</summary>
    public float moveSharpness = 6f;
    /// <summary>Renders the world without the player into the transformation overlay's texture.</summary>
    public Camera? overlayCamera;

    Vector3 followPosition;
    Vector3 movePosition;
    Quaternion moveRotation = Quaternion.Identity;
    bool poseTaken;
    int obstacleMask;

    /// <summary>The followed point, before the animated pose is added.</summary>
    public Vector3 FollowPosition => followPosition;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (Instance != this) return;
        camera ??= GetComponent<Camera>();
        animator ??= GetComponent<Animator>();
        defaultCullingMask = camera?.CullingMask ?? -1;
        followOffset = runningOffset;
        followPosition = Transform.Position;
        obstacleMask = LayerMask.GetMask(Constants.Layers.OBSTACLE);
        GameEventBroadcaster.RegisterListener(this);
        OrientationChecker.OnOrientationChange += OnOrientationChanged;
        OnOrientationChanged(OrientationChecker.Orientation);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        OrientationChecker.OnOrientationChange -= OnOrientationChanged;
        GameEventBroadcaster.UnregisterListener(this);
    }

    void OnOrientationChanged(DeviceOrientation orientation) =>
        SetBool(LANDSCAPE, orientation is DeviceOrientation.LandscapeLeft or DeviceOrientation.LandscapeRight);

    static bool IsDriving => GameManager.Instance is { IsGameRunning: true };

    // ---- every frame, after everything else has moved ----

    protected override void OnLateUpdate()
    {
        float dt = Clock.Delta;
        UpdatePeak(dt);
        if (World.Live(followTarget?.Owner))
        {
            var target = followTarget!.Position - followOffset + new Vector3(0f, cameraPeak, 0f);
            followPosition = Damping.SmoothDamp(followPosition, target, ref followVelocity, dt * followSpeed, dt);
        }
        ApplyPose(dt);
        if (skyLine != null)
        {
            var at = Transform.Position;
            skyLine.Position = new Vector3(at.X, at.Y + runningOffset.Y, skyLine.Position.Z);
        }
    }

    /// <summary>While driving, the camera climbs as long as an obstacle blocks the short ray ahead of it.</summary>
    void UpdatePeak(float dt)
    {
        if (!IsDriving)
        {
            cameraPeak = 0f;
            return;
        }
        var forward = Transform.Forward;
        forward = forward.LengthSquared() > 1e-10f ? Vector3.Normalize(forward) : Vector3.Zero;
        var origin = Transform.Position + new Vector3(0f, PEAK_CAST_RAISE, 0f);
        bool blocked = forward != Vector3.Zero && Physics.Raycast(origin, forward, out _, PEAK_CAST_LENGTH, obstacleMask);
        cameraPeak = blocked ? cameraPeak + PEAK_RATE * dt : Damping.MoveTowards(cameraPeak, 0f, PEAK_RATE * dt);
    }

    void ApplyPose(float dt)
    {
        var goalPosition = cameraMove?.LocalPosition ?? Vector3.Zero;
        var goalRotation = cameraMove?.LocalRotation ?? Quaternion.Identity;
        if (!poseTaken)
        {
            movePosition = goalPosition;
            moveRotation = goalRotation;
            poseTaken = true;
        }
        else if (dt > 0f)
        {
            float share = Damping.ExactShare(moveSharpness, dt);
            movePosition = Vector3.Lerp(movePosition, goalPosition, share);
            moveRotation = Quaternion.Normalize(Quaternion.Slerp(moveRotation, goalRotation, share));
        }
        Transform.Position = followPosition + movePosition;
        Transform.Rotation = moveRotation;
    }

    // ---- what the run controller, the prompt and the trigger volumes ask ----

    public void UpdateState(GameStates state)
    {
        currentState = state;
        if (state != GameStates.GameOver && World.Live(followTarget?.Owner))
        {
            followPosition = followTarget!.Position - followOffset;
            Transform.Position = followPosition + movePosition;
            if (state == GameStates.Selection) followVelocity = Vector3.Zero;
        }
        // The wait is the length of the move playing now, before the game-over trigger takes it over.
        float playing = animator?.CurrentStateLength ?? 0f;
        SetTrigger(StateTrigger(state));
        if (state == GameStates.GameOver) StartRoutine(ClearBlockerAfter(playing));
    }

    static string StateTrigger(GameStates state) => state switch
    {
        GameStates.Selection => nameof(GameStates.Selection),
        GameStates.Driving => nameof(GameStates.Driving),
        GameStates.GameOver => nameof(GameStates.GameOver),
        GameStates.Paused => nameof(GameStates.Paused),
        GameStates.Reviving => nameof(GameStates.Reviving),
        _ => state.ToString(),
    };

    IEnumerator ClearBlockerAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        ClearEndGameBlocker();
    }

    /// <summary>A pickup right in front of the lens would hide the crashed car: it goes.</summary>
    public void ClearEndGameBlocker()
    {
        // Pickups are trigger volumes, and the query must see them.
        if (!Physics.BoxCast(Transform.Position, BlockerHalfSize, Transform.Forward, out var hit,
                Quaternion.Identity, float.PositiveInfinity, Physics.DefaultRaycastLayers, includeTriggers: true)) return;
        var pickup = hit.Collider.GetComponentInParent<Collectable>();
        if (pickup == null) return;
        if (pickup.PrefabRef != null) pickup.Pool();
        else pickup.Owner.SetActive(false);
    }

    public void SetTrigger(string trigger) => animator?.SetTrigger(trigger);

    public void SetBool(string name, bool value) => animator?.SetBool(name, value);

    public void SetFollowTarget(Transform? target) => followTarget = target;

    public void SetDrawColor(Color colour)
    {
        if (camera != null) camera.ClearColour = colour;
    }

    public void TriggerTransform(bool flying)
    {
        animator?.SetInteger(TRANSFORM_TYPE, Rng.Range(0, TRANSFORM_MOVES));
        SetTrigger(TRANSFORM_TRIGGER);
        SetBool(IS_FLYING, flying);
    }

    public virtual void OnEventTriggered(Events trigger)
    {
        switch (trigger)
        {
            case Events.ConfirmCharacterSelect:
                SetBool(IS_FLYING, false);
                SetTrigger(CONFIRM_TRIGGER);
                UpdateQuality((QualityControl.QualityLevels)QualityControl.QualityLevel);
                break;
            case Events.Transform:
                TriggerTransform(CarController.Instance?.IsFlying ?? false);
                break;
        }
    }

    // ---- quality ----

    public virtual void UpdateQuality(QualityControl.QualityLevels level)
    {
        switch (level)
        {
            case QualityControl.QualityLevels.High:
                ApplyQuality(44f, 62f, 67f, 0f, new Vector3(1f, 1f, 1f));
                break;
            case QualityControl.QualityLevels.Medium:
                ApplyQuality(34f, 52f, 57f, -12f, new Vector3(0.9f, 0.9f, 1f));
                break;
            case QualityControl.QualityLevels.Low:
                ApplyQuality(30f, 37f, 40f, -28f, new Vector3(0.7f, 0.7f, 1f));
                break;
        }
    }

    void ApplyQuality(float fogStart, float fogEnd, float farClip, float skyLineZ, Vector3 skyLineScale)
    {
        RenderSettings.FogStart = fogStart;
        RenderSettings.FogEnd = fogEnd;
        if (camera != null) camera.FarClip = farClip;
        if (overlayCamera != null) overlayCamera.FarClip = farClip;
        if (skyLine == null) return;
        var at = skyLine.Position;
        skyLine.Position = new Vector3(at.X, at.Y, skyLineZ);
        skyLine.LocalScale = skyLineScale;
    }

    // ---- the transformation overlay ----

    public void RestoreCameraDefault()
    {
        if (overlayCamera != null) overlayCamera.Enabled = false;
        if (camera == null) return;
        camera.Clear = ClearMode.SolidColour;
        camera.CullingMask = defaultCullingMask;
        camera.TargetTexture = null;
        camera.Depth = -1f;
        if (savedClearColour is { } colour) camera.ClearColour = colour;
        savedClearColour = null;
    }

    Color? savedClearColour;

    /// <summary>
    /// Called every frame by the transformation overlay: the world without the car goes into the texture that
    /// the overlay shows, and this camera then draws the car alone over it.
    /// </summary>
    /// <param name="playerTexture">
    /// When given, the car is drawn into it on a see-through background instead of onto the screen, so a screen
    /// can show it above its own pictures (the screens are drawn after every camera).
    /// </param>
    public void RenderUIThenPlayer(RenderTexture? texture, RenderTexture? playerTexture = null)
    {
        if (!IsDriving || camera == null)
        {
            RestoreCameraDefault();
            return;
        }
        var lens = OverlayCamera();
        lens.FieldOfView = camera.FieldOfView;
        lens.NearClip = camera.NearClip;
        lens.FarClip = camera.FarClip;
        lens.ClearColour = savedClearColour ?? camera.ClearColour;
        lens.TargetTexture = texture;
        lens.CullingMask = LayerNames.NO_PLAYER;
        lens.Depth = -1f;
        lens.Clear = ClearMode.SolidColour;
        // The overlay asks every frame, so the lens simply draws every frame while it has a texture to draw into.
        lens.Enabled = texture != null;

        camera.Depth = 1f;
        camera.CullingMask = PLAYER_ONLY_MASK;
        if (playerTexture == null)
        {
            camera.TargetTexture = null;
            camera.Clear = ClearMode.Depth;
            return;
        }
        savedClearColour ??= camera.ClearColour;
        camera.TargetTexture = playerTexture;
        camera.Clear = ClearMode.SolidColour;
        camera.ClearColour = new Color(0f, 0f, 0f, 0f);
    }

    /// <summary>A second lens on the same spot, switched on only while the overlay uses it.</summary>
    Camera OverlayCamera()
    {
        if (World.Live(overlayCamera)) return overlayCamera!;
        var o = new SceneObject("Overlay Lens", Transform);
        overlayCamera = o.AddComponent<Camera>();
        overlayCamera.Enabled = false;
        return overlayCamera;
    }
}
