using System.Numerics;
using Ospreyvale;
using LaneRacer.Models;
using Tinker;

/// <summary>
/// Drives the player's vehicle through a run. The character, the vehicle and the pet sit under one model
/// root; this turns swipes into lane changes, jumps, slides and slams, finds the ground under the car each
/// physics step and moves the car sideways and up and down (the world scrolls toward it), lands, falls,
/// bumps walls, crashes, and plays the transformation into a boost vehicle and back.
/// </summary>
[UpdateOrder(UpdateOrders.CarController)]
public partial class CarController : Singleton<CarController>, IRaceVehicle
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
    }

    protected override void OnDestroy()
    {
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
    void SeatRiders(Vehicle? vehicle) => SeatRidersOn(vehicle, currentCharacter, m_currentPet);

    /// <summary>Sits a character and pet on a vehicle's seats; the carousel seats its riders the same way.</summary>
    public static void SeatRidersOn(Vehicle? vehicle, Poolable? characterModel, Poolable? petModel)
    {
        if (vehicle == null) return;
        var character = characterModel?.Transform.Find(VehicleAnimations.Pivot);
        if (character != null && SeatPoint(vehicle, VehicleNames.Seat) is { } seat) CharacterModel.PoseSeated(character.Owner, seat);
        var pet = petModel?.Transform.Find(VehicleAnimations.Pivot);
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
