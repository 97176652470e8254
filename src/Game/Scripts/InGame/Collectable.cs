using System.Numerics;
using Ospreyvale;
using Tinker;

/// <summary>
/// A pickup on the track. The car collects it once, by touching it or by pulling it in with its magnet; the
/// pickup then tells the run controller, plays its sound, sparkle and collect animation, and goes back to its pool.
/// </summary>
[UpdateOrder(UpdateOrders.Collectable)]
public class Collectable : Poolable
{
    public enum CollectableTypes
    {
        Stud = 0,
        GoldStud = 1,
        Fruit = 2,
        Flowers = 3,
        Gift = 4,
        IceCream = 5,
        ConfettiBomb = 6,
        Puddle = 7,
        Cone = 8,
        Balloon = 9,
        Boost = 10,
        CharacterItem = 11,
        EventItem = 12,
        Misc = 13,
        Special = 14,
        SocketWrench = 15,
        SteeringWheel = 16,
        Trophy = 17,
        WalkieTalkie = 18,
        SprayBottle = 19,
        Flag = 20,
        RaceCone = 21,
        OilSpill = 22,
        PalloryLetter = 23,
        BoostJet = 24,
        SlicedFruit = 25,
    }

    public const string COLLECT_TRIGGER = "Collect";
    public const string DEFAULT_BANK = "Sounds";
    public const string VOICE_BANK = "Voices";
    /// <summary>How fast a pulled or carried pickup closes on its target: this share of the gap per second.</summary>
    public const float PULL_RATE = 10f;
    /// <summary>The magnet pull ends when the pickup is this close to its target, from above, on every axis.</summary>
    public const float REACH_DISTANCE = 0.1f;
    const float SoundRepeatGap = 0.08f;
    const float VoiceRepeatGap = 5f;
    const float VoiceDelay = 0.2f;
    const float CollectTurnDegrees = 10f;

    public CollectableTypes collectableType;
    /// <summary>Points awarded on collection; 0 or less awards none.</summary>
    public int pointsValue;
    /// <summary>Seconds of collect animation before the pickup goes; 0 or less goes at once.</summary>
    public float collectAnimationLength;
    /// <summary>Shown the moment the pickup is touched.</summary>
    public ObjectTemplate? hitParticlePoolable;
    /// <summary>Shown when the collection completes.</summary>
    public ObjectTemplate? collectParticlePoolable;
    public Transform? particleSpawnPos;
    public Vector3 particleOffset;
    public Animator? animator;
    public string soundName = "";
    public string soundBank = DEFAULT_BANK;
    // Kept with the template for the sound designers; the collect steps play the names above.
    public OVAudioItem collectStartSound = new();
    public OVAudioItem collectCompleteSound = new();
    public string onCollectSoundName = "";
    public float pitchVariation;
    /// <summary>Once collected, keeps following the car sideways until it is pooled.</summary>
    public bool parentOnCollect;

    public bool collected;
    public Transform? parentTarget;
    public bool magnetized;
    public Transform? magnetTarget;
    public CollectableSpawner? spawner;

    public override void OnLoaded(ObjectTemplate template, Transform? parent, Vector3 localPosition, Vector3 localScale, Quaternion localRotation)
    {
        ClearRunState();
        base.OnLoaded(template, parent, localPosition, localScale, localRotation);
    }

    public override void OnPooled()
    {
        ClearRunState();
        ReleaseSpawner();
        base.OnPooled();
    }

    void ClearRunState()
    {
        collectCompletesAt = double.NaN;
        pulling = false;
        collected = false;
        magnetized = false;
        magnetTarget = null;
        parentTarget = null;
    }

    void ReleaseSpawner()
    {
        var owner = spawner;
        spawner = null;
        if (World.Live(owner)) owner!.OnCollectableCollected();
    }

    // Only the car collects by touch; its magnet and anything else passing through are ignored.
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Owner.GetComponent<CarController>() != null) OnCollect();
    }

    /// <summary>Collects the pickup; a second call, by touch or by the magnet, does nothing.</summary>
    public virtual void OnCollect()
    {
        if (collected) return;
        collected = true;
        var game = GameManager.HasInstance ? GameManager.Instance : null;
        if (game != null && game.gameState != GameManager.GameStates.GameOver) game.OnCollectableCollected(this);
        BeginCollect();
    }

    // A timer rather than a routine: pickups are caught many times a second, and a routine is garbage each time.
    void BeginCollect()
    {
        PlayCollectSound();
        if (parentOnCollect)
        {
            parentTarget = CarController.HasInstance ? CarController.Instance!.Transform : null;
            ReleaseSpawner();
        }
        if (ParticlesAllowed) SpawnParticles(hitParticlePoolable);
        if (collectAnimationLength > 0f && animator != null)
        {
            // Off the segment, so the animation plays where the pickup was caught rather than scrolling away.
            Transform.SetParent(null, true);
            float yaw = Rng.Range(-CollectTurnDegrees, CollectTurnDegrees) * (MathF.PI / 180f);
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
            animator.SetTrigger(COLLECT_TRIGGER);
            collectCompletesAt = Clock.Time + collectAnimationLength;
            return;
        }
        OnCollectComplete();
    }

    /// <summary>Game time at which the collect animation is over; NaN while none plays.</summary>
    double collectCompletesAt = double.NaN;

    // Like a routine, a wait ends with the pickup's activity.
    protected override void OnDisable()
    {
        collectCompletesAt = double.NaN;
        pulling = false;
    }

    protected override void OnLateUpdate()
    {
        CollectWhenPulledIn();
        if (double.IsNaN(collectCompletesAt) || Clock.Time < collectCompletesAt) return;
        collectCompletesAt = double.NaN;
        OnCollectComplete();
    }

    void PlayCollectSound()
    {
        if (string.IsNullOrEmpty(soundName)) return;
        if (string.IsNullOrEmpty(soundBank)) soundBank = DEFAULT_BANK;
        var source = OVAudioManager.Play(soundName, soundBank, false, 1f, SoundRepeatGap);
        if (source != null) source.Pitch = 1f + Rng.Range(-pitchVariation, pitchVariation);
    }

    /// <summary>Finishes the collection and returns the pickup to its pool; nothing once it has been pooled meanwhile.</summary>
    public virtual void OnCollectComplete()
    {
        if (!collected) return;
        if (ParticlesAllowed) SpawnParticles(collectParticlePoolable);
        if (!string.IsNullOrEmpty(onCollectSoundName)) OVAudioManager.Play(onCollectSoundName, DEFAULT_BANK, false, 1f, SoundRepeatGap);
        MaybePlayVoiceLine();
        Pool();
    }

    void SpawnParticles(ObjectTemplate? template)
    {
        if (template == null) return;
        var at = (particleSpawnPos ?? Transform).Position + particleOffset;
        ObjectPool.LoadPrefab(template, at);
    }

    // The weakest devices go without sparkles.
    static bool ParticlesAllowed => Quillmoth.Core.QualityControl.CanShowParticles;

    /// <summary>One pickup in four (never a plain stud) has the character say something about it.</summary>
    void MaybePlayVoiceLine()
    {
        if (collectableType == CollectableTypes.Stud || Rng.Range(0, 4) != 0) return;
        var character = CharacterManager.CurrentCharacter;
        if (character == null) return;
        if (character.HasVoiceLine(CharacterInfo.VoiceLineMoment.CollectablePickup) && Rng.Range(0, 3) == 0)
            character.collectablePickupVoice.PlayDelayed(VoiceDelay, false, 1f, VoiceRepeatGap);
        else
            OVAudioManager.Play(character.gender + "Select", VOICE_BANK, false, 1f, VoiceRepeatGap);
    }

    /// <summary>Starts pulling the pickup toward the target; it is collected once it gets there.</summary>
    public void OnMagnetCollect(Transform targetTransform)
    {
        if (collected || magnetized) return;
        magnetized = true;
        Transform.SetParent(null, true);
        magnetTarget = targetTransform;
        pulling = true;
        CollectWhenPulledIn();
    }

    /// <summary>True while a magnet pull waits to arrive; checked once a frame, after the pull has moved.</summary>
    bool pulling;

    void CollectWhenPulledIn()
    {
        if (!pulling || !TargetTransformReached()) return;
        pulling = false;
        OnCollect();
    }

    /// <summary>
    /// Whether the pull has arrived. The test is signed on each axis: a pickup lying below, left of or behind
    /// its target passes that axis at once, and only an axis where it lies beyond must close to within 0.1.
    /// </summary>
    public bool TargetTransformReached()
    {
        // A target that went away leaves nothing to pull toward; the pickup counts as caught.
        if (!World.Live(magnetTarget)) return true;
        var gap = Transform.Position - magnetTarget!.Position;
        return gap.X < REACH_DISTANCE && gap.Y < REACH_DISTANCE && gap.Z < REACH_DISTANCE;
    }

    protected override void OnUpdate() => StepCollectable();

    /// <summary>The per-frame step: a collected pickup follows its car sideways, a pulled one closes on the magnet.</summary>
    protected void StepCollectable()
    {
        if (collected)
        {
            if (parentOnCollect && World.Live(parentTarget))
            {
                var p = Transform.Position;
                p.X += (parentTarget!.Position.X - p.X) * PullShare;
                Transform.Position = p;
            }
            return;
        }
        if (magnetized && World.Live(magnetTarget))
        {
            var p = Transform.Position;
            Transform.Position = p + (magnetTarget!.Position - p) * PullShare;
        }
    }

    protected static float PullShare => Math.Clamp(Clock.Delta * PULL_RATE, 0f, 1f);
}
