using System.Collections;
using System.Numerics;
using Ospreyvale;
using LaneRacer.Models;
using Tamrix.IntegrationSDK;
using Tinker;
using Events = GameEventBroadcaster.GameEvents;

/// <summary>
/// Drives the player's vehicle through a run. The character, the vehicle and the pet sit under one model
/// root; this turns swipes into lane changes, jumps, slides and slams, finds the ground under the car each
/// physics step and moves the car sideways and up and down (the world scrolls toward it), lands, falls,
/// bumps walls, crashes, and plays the transformation into a boost vehicle and back.
/// </summary>
[UpdateOrder(UpdateOrders.CarController)]
public class CarController : Singleton<CarController>, IRaceVehicle, GameEventListener
{
    public enum Motions
    {
        Idle = 0,
        Driving = 1,
        Sliding = 2,
        Jumping = 3,
        Falling = 4,
        Slamming = 5,
        Crashed = 6,
    }

    public enum Lanes
    {
        Left = -1,
        Middle = 0,
        Right = 1,
    }

    public const float TRANSFORM_TIME = 2.0f;
    public const float TRANSFORM_REACTION_TIME = 2.5f;
    public const float TIME_TILL_PET_JUMPS_IN_CAR = 4.0f;

    /// <summary>More than this long in the air makes a landing a hard one.</summary>
    public const float HARD_LANDING_AIR_TIME = 0.9f;

    const string CarSounds = "CarSounds";
    const string Voices = "Voices";
    const float GroundCastReach = 5f;
    const float EngineVolumeRate = 4f;
    const float FlyingRiseRate = Constants.Movement.TAKE_OFF_SPEED;
    const float RampTurnRate = 120f;
    const float TurnRate = 60f;
    const float TopperForceRate = 15f;
    static readonly Vector3 GroundBoxOffset = new(0f, 1.5f, 0.375f);
    static readonly Vector3 GroundBoxHalfExtents = new(0.2f, 0.5f, 0.625f);
    static readonly WaitSeconds QuarterSecond = new(0.25f);
    static readonly WaitSeconds OneSecond = new(1f);

    public bool Crashed { get; private set; }
    public bool IsTransforming { get; private set; }
    public VehicleProfile? CurrentProfile { get; private set; }

    /// <summary>The normal car's profile; the scene sets it from the data store's default.</summary>
    public VehicleProfile? defaultProfile;

    public Transform? frontPos;
    public Transform? rearPos;
    public CarMagnet? magnet;
    public CarControllerCollider? carCollider;
    public ParticleSystem? crashParticle, slamParticle, hardLandingParticle, softLandingParticle;
    public ParticleSystem? leftHitParticle, rightHitParticle, slidingParticle;
    public Material? crashMaterial;
    public bool isOnRamp;
    public OVAudioItem laneSwitchSound = new(CarSounds, "LaneSwitch");
    public OVAudioItem jumpingLaneSwitchSound = new(CarSounds, "AirSwitch");
    public OVAudioItem jumpLandingSound = new(CarSounds, "Land");
    public OVAudioItem bigLandingSound = new(CarSounds, "BigLand");
    public Vehicle? currentVehicle, transformVehicle;
    public Poolable? currentCharacter, m_currentPet;
    public SyncedAnimators? animator;
    public Animator? m_petAnimator;
    public Body? body;
    public Motions currentMotion = Motions.Idle;
    public Lanes targetLane = Lanes.Middle, currentLane = Lanes.Middle;
    public float airTime;
    public float yVelocity;
    public bool m_petHasJumpedIntoTheCar;
    public bool jumpInputBlocked;
    public bool jumpQueued;
    public float targetJumpHeight, groundHeight;
    public Routine? slideRoutine;
    public AudioSource? carRunningSound;
    public float carRunningVolume;
    public float topperSlideForce;
    public VehicleCar? carPoolable;
    public float minTimeBetweenWaves = 2f, maxTimeBetweenWaves = 4f;
    public float timeBetweenWaves, timeSinceLastWave;
    /// <summary>The templates a run starts with when character selection hands over no objects.</summary>
    public ObjectTemplate? defaultCharacterTemplate, defaultPetTemplate;

    /// <summary>Raised on a special trick jump.</summary>
    public event Action? OnTrickJump;

    Routine? transformRoutine;
    VehicleProfile? engineTriedFor;
    Routine? petRoutine;
    int platformMask;
    // The height the car moves to in this physics step; landing may lower it.
    float moveY;

    public VehicleProfile? DefaultProfile => defaultProfile;
    public bool IsMidAir => currentMotion is Motions.Jumping or Motions.Falling or Motions.Slamming;
    public bool IsSliding => currentMotion == Motions.Sliding;
    public bool IsFlying => CurrentProfile?.flying ?? false;
    public bool IsOnRaisedGround => currentMotion == Motions.Driving && groundHeight > 1f;
    public bool IsTransformed => CurrentProfile != defaultProfile;
    public bool IsOnRamp => isOnRamp;
    public bool JumpInputBlocked
    {
        get => jumpInputBlocked;
        set => jumpInputBlocked = value;
    }

    /// <summary>The x position of a lane's centre.</summary>
    public static float LaneX(Lanes lane) => (int)lane * Constants.Movement.LANE_WIDTH;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (Instance != this) return;
        animator ??= GetComponentInChildren<SyncedAnimators>(true);
        body ??= GetComponent<Body>();
        CurrentProfile = defaultProfile;
        platformMask = LayerMask.GetMask(Constants.Layers.PLATFORM);
        GameEventBroadcaster.RegisterListener(this);
    }

    protected override void OnDestroy()
    {
        GameEventBroadcaster.UnregisterListener(this);
        if (World.Live(petRoutine)) petRoutine!.Stop();
        base.OnDestroy();
    }

    protected override void OnEnable()
    {
        if (World.Live(InputManager.Instance)) InputManager.Instance!.swipeCompleteListeners += OnSwipe;
    }

    protected override void OnDisable()
    {
        if (World.Live(InputManager.Instance)) InputManager.Instance!.swipeCompleteListeners -= OnSwipe;
    }

    // ---- what the run controller asks of the vehicle ----

    public void SetVehicleActive(bool active) => Owner.SetActive(active);

    public void PlaceAtOrigin() => Transform.Position = Vector3.Zero;

    /// <summary>
    /// Seats the character, car and pet for a run. Parts not handed over are taken from the pools: the current
    /// character's figure and pet (the default ones without a current character) and the default profile's vehicle.
    /// </summary>
    public void SetCharacter(Poolable? character, Poolable? car, Poolable? pet)
    {
        PoolItems();
        var root = ModelRoot;
        var info = CharacterManager.CurrentCharacter;
        character ??= ObjectPool.LoadPrefab(info?.characterModel ?? defaultCharacterTemplate, root);
        pet ??= ObjectPool.LoadPrefab(info?.m_pet ?? defaultPetTemplate, root);
        car ??= ObjectPool.LoadPrefab(defaultProfile?.vehiclePrefab, root);

        if (character != null)
        {
            Seat(character, root, resetRotation: true);
            currentCharacter = character;
        }
        if (pet != null)
        {
            Seat(pet, root, resetRotation: false);
            m_currentPet = pet;
            m_petAnimator = pet.GetComponent<Animator>();
        }
        SetCharacterController(defaultProfile);
        if (car is Vehicle vehicle)
        {
            Seat(vehicle, root, resetRotation: true);
            currentVehicle = vehicle;
            vehicle.ConfigureForCharacter(true);
            carPoolable = vehicle as VehicleCar;
        }
        else if (car != null)
        {
            OVLog.LogError("CarController: " + car.Name + " is not a vehicle");
            car.Pool();
        }
        SyncAnimators(currentVehicle);
        SeatRiders(currentVehicle);
        magnet?.SetAbility();
        ResetCharacter();
    }

    /// <summary>Returns the vehicle, character, pet and any half-built boost vehicle to their pools.</summary>
    public void PoolItems()
    {
        StopTransformation();
        crashParticle?.Stop();
        PoolAndForget(ref currentVehicle);
        PoolAndForget(ref transformVehicle);
        PoolAndForget(ref currentCharacter);
        PoolAndForget(ref m_currentPet);
        carPoolable = null;
        m_petAnimator = null;
        animator?.SetAnimators();
    }

    /// <summary>Back to driving in the middle lane in the normal car, as after a crash on the tutorial stretch.</summary>
    public void ResetCharacter()
    {
        StopTransformation();
        PoolAndForget(ref transformVehicle);
        CurrentProfile = defaultProfile;
        Crashed = false;
        IsTransforming = false;
        currentMotion = Motions.Driving;
        targetLane = Lanes.Middle;
        Transform.Rotation = Quaternion.Identity;
        ModelRoot.LocalRotation = Quaternion.Identity;
        airTime = 0f;
        jumpInputBlocked = false;
        timeBetweenWaves = Rng.Range(minTimeBetweenWaves, maxTimeBetweenWaves);
        crashParticle?.Stop();
        SlideComplete();
        SetCharacterController(defaultProfile);

        if (defaultProfile?.vehiclePrefab != null && (currentVehicle == null || currentVehicle.PrefabRef != defaultProfile.vehiclePrefab))
        {
            PoolAndForget(ref currentVehicle);
            carPoolable = null;
            if (ObjectPool.LoadPrefab(defaultProfile.vehiclePrefab, ModelRoot) is Vehicle fresh)
            {
                currentVehicle = fresh;
                carPoolable = fresh as VehicleCar;
                fresh.ConfigureForCharacter(true);
                SyncAnimators(fresh);
                SeatRiders(fresh);
            }
        }
        if (currentVehicle != null)
        {
            // A crash hid them; the car drives on, so they come back.
            currentVehicle.ShowShadow(true);
            currentVehicle.ShowTrail(true);
        }
        carPoolable?.SetTopperBonePhysics(true);
        crashParticle?.Stop(clear: true);
        ResetAnimation();
    }

    void ResetAnimation()
    {
        if (currentVehicle == null || currentCharacter == null || animator == null) return;
        topperSlideForce = 0f;
        foreach (var trigger in ResetTriggers) animator.ResetTrigger(trigger);
        animator.SetBool(AnimNames.SLIDING, false);
        animator.SetBool(AnimNames.CRASHED, false);
        animator.SetBool(AnimNames.IS_MID_AIR, false);
    }

    static readonly string[] ResetTriggers =
    [
        AnimNames.SWITCH_LEFT, AnimNames.SWITCH_RIGHT, AnimNames.FALL, AnimNames.LAND, AnimNames.JUMP, AnimNames.SLIDE,
        AnimNames.CRASH, AnimNames.MENU, AnimNames.UNLOCK_BUILD, AnimNames.UNLOCK_BUILD_DELAY, AnimNames.INTERACT,
        AnimNames.ASSEMBLE, AnimNames.DISASSEMBLE, AnimNames.TRICK,
    ];

    // ---- swipes ----

    /// <summary>The reasons of the last refusal that was logged; 0 once a swipe got through.</summary>
    int loggedSwipeRefusal;

    public void OnSwipe(InputManager.SwipeDirections direction)
    {
        var game = GameManager.Instance;
        bool notRunning = game == null || !game.IsGameRunning;
        bool rewinding = SegmentManager.HasInstance && SegmentManager.Instance!.IsRewinding;
        int refusal = (Crashed ? 1 : 0) | (IsTransforming ? 2 : 0) | (notRunning ? 4 : 0) | (rewinding ? 8 : 0) | (!m_petHasJumpedIntoTheCar ? 16 : 0);
        if (refusal != 0)
        {
            // Said once for each reason the car refuses, not at every press while it stays refused.
            if (refusal != loggedSwipeRefusal)
                OVLog.LogFormat(
                    "CarController OnSwipe - Crashed {0}, IsTransforming {1}, !GameManager.Instance.IsGameRunning {2}, SegmentManager.Instance.IsRewinding {3}, !m_petHasJumpedIntoTheCar {4}",
                    Crashed, IsTransforming, notRunning, rewinding, !m_petHasJumpedIntoTheCar);
            loggedSwipeRefusal = refusal;
            return;
        }
        loggedSwipeRefusal = 0;
        switch (direction)
        {
            case InputManager.SwipeDirections.Up:
                if (!jumpInputBlocked) Jump(-1f);
                break;
            case InputManager.SwipeDirections.Down:
                if (!IsMidAir) Slide();
                else Slam();
                break;
            case InputManager.SwipeDirections.Left:
                MoveLeft();
                break;
            case InputManager.SwipeDirections.Right:
                MoveRight();
                break;
        }
    }

    public void MoveLeft()
    {
        if (targetLane == Lanes.Left) return;
        targetLane--;
        animator?.SetTrigger(AnimNames.SWITCH_LEFT);
        OnLaneSwitched();
    }

    public void MoveRight()
    {
        if (targetLane == Lanes.Right) return;
        targetLane++;
        animator?.SetTrigger(AnimNames.SWITCH_RIGHT);
        OnLaneSwitched();
    }

    void OnLaneSwitched()
    {
        timeSinceLastWave = 0f;
        SlideComplete();
        var sound = IsMidAir ? jumpingLaneSwitchSound : laneSwitchSound;
        if (sound.HasAudio()) sound.Play();
    }

    /// <summary>A jump of the given height above the ground; 0 or less is the profile's own height.</summary>
    public void Jump(float jumpHeight)
    {
        var profile = CurrentProfile;
        if (profile != null && !profile.canJump)
        {
            if (!Crashed) PlayTrick(0);
            return;
        }
        if (Crashed) return;
        if (!IsMidAir)
        {
            SlideComplete();
            if (jumpHeight <= 0f) jumpHeight = profile?.jumpHeight ?? Constants.Movement.JUMP_HEIGHT;
            airTime = 0f;
            jumpQueued = false;
            currentMotion = Motions.Jumping;
            targetJumpHeight = jumpHeight + groundHeight;
            if (Rng.Range(0, 5) == 0) PlayVoice("Jump");
            animator?.ResetTrigger(AnimNames.FALL);
            animator?.ResetTrigger(AnimNames.LAND);
            int tricks = profile?.specialJumpTypes ?? 0;
            if (tricks > 0 && Rng.Range(0, 3) == 0)
            {
                animator?.SetInteger(AnimNames.VARIANT, Rng.Range(0, tricks) + 1);
                OnTrickJump?.Invoke();
            }
            else
            {
                animator?.SetInteger(AnimNames.VARIANT, 0);
            }
            animator?.SetTrigger(AnimNames.JUMP);
        }
        else if (currentMotion is Motions.Falling or Motions.Slamming)
        {
            // Remembered, and done the moment the car touches down.
            jumpQueued = true;
        }
    }

    public void Slide()
    {
        var profile = CurrentProfile;
        if (profile != null && !profile.canSlide)
        {
            if (!Crashed && !IsTransforming) PlayTrick(1);
            return;
        }
        if (Crashed || IsTransforming) return;
        OVAudioManager.Play("Slide", CarSounds);
        jumpQueued = false;
        currentMotion = Motions.Sliding;
        animator?.SetTrigger(AnimNames.SLIDE);
        animator?.SetBool(AnimNames.SLIDING, true);
        if (slideRoutine != null) StopRoutine(slideRoutine);
        carCollider?.SetSliding(true);
        slidingParticle?.Play();
        topperSlideForce = 0.5f;
        slideRoutine = StartRoutine(EndSlideAfter(profile?.slideTime ?? 0.95f));
    }

    IEnumerator EndSlideAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        slideRoutine = null;
        SlideComplete();
    }

    /// <summary>Drops straight down from the air; the landing turns into a slide.</summary>
    public void Slam()
    {
        if (CurrentProfile != null && !CurrentProfile.canSlide) return;
        jumpQueued = false;
        currentMotion = Motions.Slamming;
    }

    void PlayTrick(int variant)
    {
        animator?.SetInteger(AnimNames.VARIANT, variant);
        animator?.SetTrigger(AnimNames.TRICK);
        timeSinceLastWave = 0f;
    }

    public void SlideComplete()
    {
        if (currentMotion == Motions.Sliding) currentMotion = Motions.Driving;
        slidingParticle?.Stop();
        carCollider?.SetSliding(false);
        animator?.ResetTrigger(AnimNames.SLIDE);
        animator?.SetBool(AnimNames.SLIDING, false);
        topperSlideForce = 0f;
        if (slideRoutine != null)
        {
            StopRoutine(slideRoutine);
            slideRoutine = null;
        }
    }

    public void SetAnimationTrigger(string trigger) => animator?.SetTrigger(trigger);

    // ---- every physics step: the ground, then the move ----

    protected override void OnPhysicsStep()
    {
        UpdateGroundHeight();
        UpdateMovement();
    }

    public void UpdateGroundHeight()
    {
        var position = Transform.Position;
        bool settling = Crashed || IsTransforming;
        float centre = settling
            ? RayGround(position + Vector3.UnitY)
            : BoxGround(position + GroundBoxOffset);
        float front = frontPos != null ? RayGround(frontPos.Position + Vector3.UnitY) : centre;
        float rear = rearPos != null ? RayGround(rearPos.Position + Vector3.UnitY) : centre;
        groundHeight = settling ? MathF.Min(centre, rear) : centre;

        float angle = 0f, rate = TurnRate;
        bool ramp = false;
        if (!IsMidAir && frontPos != null && rearPos != null)
        {
            float run = frontPos.Position.Z - rearPos.Position.Z;
            angle = MathF.Atan2(front - rear, run) * (180f / MathF.PI);
            ramp = (front > centre && front > rear) || frontPos.Position.Y > rearPos.Position.Y;
            rate = ramp ? RampTurnRate : TurnRate;
        }
        isOnRamp = ramp;
        var root = ModelRoot;
        var goal = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle * (MathF.PI / 180f));
        root.LocalRotation = RotateTowards(root.LocalRotation, goal, rate * Clock.Delta);
    }

    /// <summary>
    /// The ground under a box swept down. Ground that already reaches into the box where it starts is not
    /// ground under the car but a wall beside or in front of it, so it is looked past, as a ray from the box's
    /// bottom does.
    /// </summary>
    float BoxGround(Vector3 centre)
    {
        if (!Physics.BoxCast(centre, GroundBoxHalfExtents, -Vector3.UnitY, out var hit, default, GroundCastReach, platformMask))
            return 0f;
        bool startedInside = hit.Distance <= 0f && hit.Point == centre;
        if (!startedInside) return hit.Point.Y;
        return RayGround(centre - new Vector3(0f, GroundBoxHalfExtents.Y, 0f));
    }

    float RayGround(Vector3 from) =>
        Physics.Raycast(from, -Vector3.UnitY, out var hit, GroundCastReach, platformMask) ? hit.Point.Y : 0f;

    public void UpdateMovement()
    {
        float dt = Clock.Delta;
        var position = Transform.Position;
        float x = position.X;
        moveY = position.Y;
        var profile = CurrentProfile;

        if (!Crashed)
        {
            const float near = Constants.Movement.LERP_THRESHOLD;
            if (targetLane == Lanes.Right && currentLane == Lanes.Left && x > -near) currentLane = Lanes.Middle;
            if (targetLane == Lanes.Left && currentLane == Lanes.Right && x < near) currentLane = Lanes.Middle;
            float targetX = LaneX(targetLane);
            float speed = profile?.laneSwitchSpeed ?? Constants.Movement.LANE_SWITCH_SPEED;
            x += (targetX - x) * Math.Clamp(speed * dt, 0f, 1f);
            if (targetLane != currentLane && MathF.Abs(x - targetX) < near) currentLane = targetLane;
        }

        switch (currentMotion)
        {
            case Motions.Driving:
            case Motions.Sliding:
                if (profile is { flying: true })
                {
                    float height = profile.zone?.zoneHeight ?? 0f;
                    moveY += (height - moveY) * Math.Clamp(FlyingRiseRate * dt, 0f, 1f);
                }
                else if (moveY > groundHeight + Constants.Movement.LERP_THRESHOLD) Fall();
                else moveY = groundHeight;
                break;
            case Motions.Crashed:
                moveY = groundHeight;
                break;
            case Motions.Jumping:
                float speedUp = profile?.jumpSpeed ?? Constants.Movement.JUMP_UP_SPEED;
                moveY += (targetJumpHeight - moveY) * Math.Clamp(MathF.Sin(dt * speedUp * MathF.PI * 0.5f), 0f, 1f);
                if (moveY >= targetJumpHeight - Constants.Movement.LERP_THRESHOLD) Fall();
                break;
            case Motions.Falling:
                // Landing is tested on one side only: a fast fall steps past the band above the ground in
                // one step and must still land rather than drop through it.
                if (IsAtGround()) Land();
                else
                {
                    yVelocity -= (profile?.gravity ?? Constants.Movement.GRAVITY) * dt;
                    moveY -= yVelocity * dt;
                }
                break;
            case Motions.Slamming:
                if (IsAtGround()) Land();
                else moveY -= Constants.Movement.SLAM_DOWN_SPEED * dt;
                break;
        }

        if (IsMidAir) airTime += dt;
        var to = new Vector3(x, moveY, position.Z);
        if (body != null) body.MovePosition(to);
        else Transform.Position = to;
    }

    bool IsAtGround() => moveY <= groundHeight + Constants.Movement.LERP_THRESHOLD;

    void Fall()
    {
        if (currentMotion == Motions.Falling) return;
        yVelocity = 0f;
        currentMotion = Motions.Falling;
        animator?.SetTrigger(AnimNames.FALL);
    }

    void Land()
    {
        animator?.ResetTrigger(AnimNames.FALL);
        moveY = MathF.Max(0f, MathF.Min(moveY, groundHeight));
        if (Crashed)
        {
            slamParticle?.Play();
            currentMotion = Motions.Crashed;
            jumpQueued = false;
            airTime = 0f;
            return;
        }
        bool slammed = currentMotion == Motions.Slamming;
        if (!slammed)
        {
            if (!jumpQueued) PlayVoice("Land", 3f);
            currentMotion = Motions.Driving;
            bool hard = airTime > HARD_LANDING_AIR_TIME;
            animator?.SetInteger(AnimNames.VARIANT, hard ? 1 : 0);
            (hard ? bigLandingSound : jumpLandingSound).Play(feedbackType: (int)ImpactFeedback.Heavy);
            animator?.SetTrigger(AnimNames.LAND);
            (hard ? hardLandingParticle : softLandingParticle)?.Play();
        }
        if (jumpQueued && !IsTransforming)
        {
            if (slammed) slamParticle?.Play();
            currentMotion = Motions.Driving;
            Jump(-1f);
            jumpQueued = false;
            airTime = 0f;
            return;
        }
        if (slammed)
        {
            OVAudioManager.Play("SlideFromJump", CarSounds);
            slamParticle?.Play();
            Slide();
        }
        jumpQueued = false;
        airTime = 0f;
    }

    // ---- contacts, reported by the collider ----

    /// <summary>The car touched the side or underside of something it can drive on, whose x is given.</summary>
    public void CollideWithWall(float wallX, bool stay)
    {
        var game = GameManager.Instance;
        if (game == null || !game.IsGameRunning || Crashed) return;
        if (SegmentManager.HasInstance && SegmentManager.Instance!.IsRewinding) return;

        const float halfLane = Constants.Movement.LANE_WIDTH * 0.5f;
        int side = wallX > halfLane ? 1 : wallX < -halfLane ? -1 : 0;
        if (stay && currentLane == targetLane && (int)currentLane == side && frontPos != null)
        {
            // Resting against the face of the platform in its own lane: climb onto it.
            float top = RayGround(frontPos.Position + new Vector3(0f, 4f, 0f));
            var p = Transform.Position;
            Transform.Position = new Vector3(p.X, top, p.Z);
        }
        if (side != (int)currentLane) targetLane = currentLane;
        jumpQueued = false;
        if (IsMidAir) Fall();
        if (!stay)
        {
            OVAudioManager.Play("WallBump", CarSounds, minDoubleUpTime: 0.25f);
            (wallX > Transform.Position.X ? rightHitParticle : leftHitParticle)?.Play();
        }
    }

    /// <summary>A fatal hit; in a boost vehicle it only ends the boost.</summary>
    public void Crash()
    {
        if (Crashed || IsTransforming) return;
        if (SegmentManager.HasInstance && SegmentManager.Instance!.IsRewinding) return;
        if (IsTransformed)
        {
            IsTransforming = true;
            OVAudioManager.Play("Crash", CarSounds, minDoubleUpTime: 1f);
            GameManager.Instance?.CompleteBoost();
            return;
        }

        Crashed = true;
        UpdateGroundHeight();
        UpdateMovement();
        animator?.SetBool(AnimNames.IS_MID_AIR, IsMidAir);
        animator?.SetTrigger(AnimNames.CRASH);
        animator?.SetBool(AnimNames.CRASHED, true);
        if (!IsMidAir)
        {
            SlideComplete();
            currentMotion = Motions.Crashed;
        }
        else if (CurrentProfile == null || CurrentProfile.canSlide)
        {
            // It drops and lands crashed.
            jumpQueued = false;
            currentMotion = Motions.Slamming;
        }
        if (currentVehicle != null)
        {
            currentVehicle.ShowTrail(false);
            currentVehicle.ShowShadow(false);
        }
        OVAudioManager.Play("Crash", CarSounds);
        if (Rng.Range(0, 2) == 0) PlayMomentVoice(CharacterInfo.VoiceLineMoment.Crash, "Crash", 0.5f);
        if (crashMaterial != null && carPoolable != null)
        {
            crashMaterial.Colour = carPoolable.primaryColour;
            crashMaterial.SetColor(VehicleNames.PrimaryColour, carPoolable.primaryColour);
        }
        crashParticle?.Play();
        GameManager.Instance?.OnCrash();
    }

    // ---- transformation ----

    public void TransformVehicle(VehicleProfile profile)
    {
        // A transformation already under way is completed first, so one vehicle is left and one routine runs.
        FinishTransformation();
        if (!Owner.ActiveInHierarchy) return;
        transformRoutine = StartRoutine(TransformRoutine(profile));
    }

    public void TransformVehicleToDefault()
    {
        if (defaultProfile != null) TransformVehicle(defaultProfile);
    }

    IEnumerator TransformRoutine(VehicleProfile profile)
    {
        var old = CurrentProfile;
        CurrentProfile = profile;
        IsTransforming = true;
        ResetAnimation();
        SlideComplete();
        currentMotion = Motions.Driving;

        if (old is { flying: true } && !profile.flying)
        {
            Fall();
            while (currentMotion == Motions.Falling) yield return null;
        }
        yield return QuarterSecond;

        GameEventBroadcaster.BroadcastEvent(Events.Transform);
        if (profile.clearObstacles && SegmentManager.HasInstance)
        {
            var track = SegmentManager.Instance!;
            float speed = profile.zone?.Speed ?? track.TargetSpeed;
            track.ClearObstacles(SegmentManager.BOOST_GAP_SECONDS * speed);
        }
        if (currentVehicle != null)
        {
            currentVehicle.ShowShadow(false);
            currentVehicle.ShowTrail(false);
            currentVehicle.SetTopperBonePhysics(false);
        }
        OVAudioManager.Play("Transform", CarSounds);
        // Into a boost vehicle, or down from the sky: a cheer; back from a ground boost vehicle: a crash cry.
        if (profile != defaultProfile || old is { flying: true }) PlayMomentVoice(CharacterInfo.VoiceLineMoment.Transform, "Select", 0f);
        else PlayMomentVoice(CharacterInfo.VoiceLineMoment.TransformCrash, "Crash", 0f);

        animator?.SetTrigger(AnimNames.DISASSEMBLE);
        BuildTransformVehicle(profile);
        yield return OneSecond;

        var character = currentCharacter?.GetComponent<Animator>();
        SetCharacterController(profile);
        SeatRiders(transformVehicle);
        character?.SetTrigger(AnimNames.ASSEMBLE);
        yield return OneSecond;

        transformRoutine = null;
        CompleteTransformation(profile);
    }

    void BuildTransformVehicle(VehicleProfile profile)
    {
        PoolAndForget(ref transformVehicle);
        var made = ObjectPool.LoadPrefab(profile.vehiclePrefab, ModelRoot);
        if (made is not Vehicle vehicle)
        {
            if (made != null) made.Pool();
            OVLog.LogError("CarController: vehicle profile " + profile.Name + " has no vehicle template");
            return;
        }
        transformVehicle = vehicle;
        vehicle.ConfigureForCharacter(false);
        var a = vehicle.Animator;
        a?.SetTrigger(AnimNames.ASSEMBLE);
        a?.SetBool(VehicleAnimations.IS_VEHICLE, true);
        vehicle.ShowShadow(false);
        vehicle.ShowTrail(false);
    }

    /// <summary>The end of a transformation: the new vehicle takes over from the old one.</summary>
    void CompleteTransformation(VehicleProfile profile)
    {
        SetCharacterController(profile);
        if (transformVehicle != null)
        {
            PoolAndForget(ref currentVehicle);
            currentVehicle = transformVehicle;
            transformVehicle = null;
            carPoolable = currentVehicle as VehicleCar;
            currentVehicle.ShowShadow(true);
            SyncAnimators(currentVehicle);
            SeatRiders(currentVehicle);
            // The engine loop starts again with the new vehicle's sound.
            StopEngine();
            if (carPoolable != null)
            {
                carPoolable.SetTopperBonePhysics(true);
                carPoolable.ShowTrail(true);
            }
        }
        else if (currentVehicle != null)
        {
            // No new vehicle could be made: the old one drives on in the new mode.
            currentVehicle.ShowShadow(true);
            currentVehicle.ShowTrail(true);
        }
        IsTransforming = false;
    }

    /// <summary>Completes a running transformation at once; nothing when none runs.</summary>
    void FinishTransformation()
    {
        if (transformRoutine == null) return;
        StopRoutine(transformRoutine);
        transformRoutine = null;
        var profile = CurrentProfile;
        if (profile == null) return;
        if (transformVehicle == null && (currentVehicle == null || currentVehicle.PrefabRef != profile.vehiclePrefab))
            BuildTransformVehicle(profile);
        CompleteTransformation(profile);
    }

    /// <summary>Drops a running transformation and the vehicle it was building.</summary>
    void StopTransformation()
    {
        if (transformRoutine != null) StopRoutine(transformRoutine);
        transformRoutine = null;
    }

    // ---- the pet boards ----

    /// <summary>
    /// The chosen character's pet runs to the car; swipes count once it has jumped in. The wait lives on the
    /// persistent routine host, since the car itself is still switched off while the character is confirmed.
    /// </summary>
    public void PetStartsRunningNearCar()
    {
        m_petHasJumpedIntoTheCar = false;
        if (World.Live(petRoutine)) petRoutine!.Stop();
        petRoutine = CoroutineHelper.Instance.StartRoutine(PetBoards());
    }

    IEnumerator PetBoards()
    {
        yield return Wait.Seconds(TIME_TILL_PET_JUMPS_IN_CAR);
        m_petHasJumpedIntoTheCar = true;
        petRoutine = null;
    }

    public void OnEventTriggered(Events trigger)
    {
        // Stands in for the character carousel, which tells the car when a character is confirmed.
        if (trigger == Events.ConfirmCharacterSelect) PetStartsRunningNearCar();
    }

    // ---- every frame ----

    protected override void OnUpdate()
    {
        float dt = Clock.Delta;
        var topper = carPoolable?.topperBonePhysics;
        if (topper != null)
        {
            var goal = new Vector3(0f, 0f, -topperSlideForce);
            topper.Force += (goal - topper.Force) * Math.Clamp(TopperForceRate * dt, 0f, 1f);
        }
        UpdateIdleWave(dt);
        PlayCarSound();
    }

    /// <summary>The engine loop: on while the run is driven, quieter in the air and silent while transforming.</summary>
    protected virtual void PlayCarSound()
    {
        var game = GameManager.Instance;
        if (game == null || !game.IsGameRunning)
        {
            StopEngine();
            return;
        }
        if (carRunningSound == null)
        {
            // One try per vehicle mode, so a missing sound is not asked for every frame.
            if (engineTriedFor == CurrentProfile) return;
            engineTriedFor = CurrentProfile;
            var engine = EngineSound(CurrentProfile) ?? EngineSound(defaultProfile);
            carRunningSound = engine?.Play(loop: true);
            if (carRunningSound == null) return;
            carRunningVolume = carRunningSound.Volume;
        }
        float goal = IsTransforming ? 0f : IsMidAir ? carRunningVolume * 0.5f : carRunningVolume;
        float v = carRunningSound.Volume;
        carRunningSound.Volume = v + (goal - v) * Math.Clamp(EngineVolumeRate * Clock.Delta, 0f, 1f);
    }

    void StopEngine()
    {
        carRunningSound?.Stop();
        carRunningSound = null;
        engineTriedFor = null;
    }

    /// <summary>A profile's engine loop, written "bank/group"; null when it has none.</summary>
    static OVAudioItem? EngineSound(VehicleProfile? profile) => ParseAudioItem(profile?.engineSound);

    /// <summary>A profile's "bank/group" sound text as an item; null when either half is missing.</summary>
    internal static OVAudioItem? ParseAudioItem(string? item)
    {
        int slash = item?.IndexOf('/') ?? -1;
        if (item == null || slash <= 0 || slash == item.Length - 1) return null;
        return new OVAudioItem(item[..slash], item[(slash + 1)..]);
    }

    void UpdateIdleWave(float dt)
    {
        int waves = CurrentProfile?.waveTypes ?? 0;
        if (currentMotion != Motions.Driving || Crashed || IsTransforming || waves <= 0)
        {
            timeSinceLastWave = 0f;
            return;
        }
        timeSinceLastWave += dt;
        if (timeSinceLastWave < timeBetweenWaves) return;
        timeBetweenWaves = Rng.Range(minTimeBetweenWaves, maxTimeBetweenWaves);
        animator?.SetInteger(AnimNames.VARIANT, Rng.Range(0, waves));
        animator?.SetTrigger(AnimNames.INTERACT);
        timeSinceLastWave = 0f;
    }

    // ---- helpers ----

    /// <summary>The object the character, vehicle and pet hang under, and which pitches with the slope.</summary>
    Transform ModelRoot => animator != null ? animator.Transform : Transform;

    static void Seat(Poolable item, Transform root, bool resetRotation)
    {
        item.Transform.SetParent(root, false);
        item.Transform.LocalPosition = Vector3.Zero;
        if (resetRotation) item.Transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>
    /// Sits the character and pet on the seats of the vehicle they ride. They stay at the model root's origin;
    /// their figures move onto the seats.
    /// </summary>
    void SeatRiders(Vehicle? vehicle)
    {
        if (vehicle == null) return;
        var character = currentCharacter?.Transform.Find(VehicleAnimations.Pivot);
        if (character != null && SeatPoint(vehicle, VehicleNames.Seat) is { } seat) CharacterModel.PoseSeated(character.Owner, seat);
        var pet = m_currentPet?.Transform.Find(VehicleAnimations.Pivot);
        if (pet != null && SeatPoint(vehicle, VehicleNames.PetSeat) is { } petSeat) PetModel.PoseInCar(pet.Owner, petSeat);
    }

    /// <summary>
    /// Where a seat of the vehicle sits in the vehicle's rest pose: the seat's offsets added up to the animated
    /// pivot, which may be mid-pose and rests at the vehicle's origin.
    /// </summary>
    static Vector3? SeatPoint(Vehicle vehicle, string seatName)
    {
        var seat = Vehicle.FindPart(vehicle.Transform, seatName);
        if (seat == null) return null;
        var offset = Vector3.Zero;
        for (var t = seat; t != null && t != vehicle.Transform && t.Owner.Name != VehicleAnimations.Pivot; t = t.Parent)
            offset += t.LocalPosition;
        return offset;
    }

    void SyncAnimators(Vehicle? vehicle) =>
        animator?.SetAnimators(vehicle?.Animator, currentCharacter?.GetComponent<Animator>(), m_petAnimator);

    void SetCharacterController(VehicleProfile? profile)
    {
        var a = currentCharacter?.GetComponent<Animator>();
        if (a != null) a.Controller = VehicleAnimations.CharacterFor(profile);
    }

    static void PoolAndForget<T>(ref T? item) where T : Poolable
    {
        if (World.Live(item)) item!.Pool();
        item = null;
    }

    /// <summary>The generic voice clip of the current character's gender, such as "FemaleJump".</summary>
    static void PlayVoice(string moment, float minRepeat = -1f, float delay = 0f)
    {
        var character = CharacterManager.CurrentCharacter;
        if (character == null) return;
        string clip = character.gender + moment;
        if (delay > 0f) OVAudioManager.PlayDelayed(clip, Voices, delay, minDoubleUpTime: minRepeat);
        else OVAudioManager.Play(clip, Voices, minDoubleUpTime: minRepeat);
    }

    /// <summary>The character's own line for the moment when it has one and a coin toss picks it, else the generic clip.</summary>
    static void PlayMomentVoice(CharacterInfo.VoiceLineMoment moment, string genericMoment, float delay)
    {
        var character = CharacterManager.CurrentCharacter;
        if (character == null) return;
        const float minRepeat = 1f;
        if (character.HasVoiceLine(moment) && Rng.Range(0, 2) == 0)
        {
            var own = character.GetVoiceLine(moment)!;
            if (delay > 0f) own.PlayDelayed(delay, minDoubleUpTime: minRepeat);
            else own.Play(minDoubleUpTime: minRepeat);
            return;
        }
        PlayVoice(genericMoment, minRepeat, delay);
    }

    static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(from, to)));
        float angle = 2f * MathF.Acos(dot) * (180f / MathF.PI);
        if (angle <= maxDegrees || angle < 1e-4f) return to;
        return Quaternion.Slerp(from, to, maxDegrees / angle);
    }

}
