using System.Collections;
using Ospreyvale;
using Tinker;
using Events = GameEventBroadcaster.GameEvents;

/// <summary>
/// Builds the endless track. The car stays near the origin while the world scrolls toward it: a street
/// layer of scenery, a layer of level layouts drawn from the current zone, and queued stretches (the
/// first-run tutorial, time-limited boosts) are laid ahead from the pools, moved every frame and recycled
/// once they are behind the car. Zones set the speed; the tutorial stretch rewinds after a crash.
/// </summary>
[UpdateOrder(UpdateOrders.SegmentManager)]
[Tinker.ResetsStaticState(nameof(ResetStatics), Order = 2150)]
public class SegmentManager : Singleton<SegmentManager>, GameEventListener
{
    public enum SegmentTypes
    {
        Regular = 0,
        BoostSegmentLimited = 1,
        BoostSegment = 2,
        Tutorial = 3,
        QuickTime = 4,
    }

    /// <summary>The starting area counts as a segment of this length.</summary>
    public const float START_SEGMENT_LENGTH = 50f;
    /// <summary>How far the tutorial rewinds after a crash.</summary>
    public const float REWIND_DISTANCE = 20f;
    /// <summary>Seconds of travel between the end of a boost stretch and the level layouts that follow it.</summary>
    public const float BOOST_GAP_SECONDS = 4.5f;
    const float RewindPause = 0.7f;

    public float emptyStartLength = 40f;
    public float spawnDistance = 130f;
    public float despawnDistance = 10f;
    public float boostDespawnDistance = 10f;
    public WorldZone? currentWorld;
    public Transform? startingArea;
    public float tutorialStartLength = 40f;
    public float rewindSpeed = 12f;
    public float spaceAfterTutorial = 20f;
    public float rewindDistance;
    public Zone? currentZone;
    public int currentZoneIndex = -1;
    public float currentTrackLength;
    public float timeInCurrentZone;
    public Zone? boostZone;
    public float currentStreetLength;
    public float currentQueuedLength;
    public float queuedDistanceRemaining;
    public int segmentsTillNewZone;
    public Segment? startSegment;
    public SegmentTypes currentSegmentType = SegmentTypes.Regular;
    public readonly List<Segment> currentSegments = new();
    public readonly List<LevelSegment> queuedSegments = new();
    public float speedChangeStep = 30f;
    public float tempSpeed;
    public float tempSpeedTimeLeft;
    public SceneObject?[] boostLines = [];
    public SceneObject? tempBoostSpeedLines;

    readonly SegmentShelf shelf = new();
    // Layouts found broken in this track, so each is reported once rather than every frame.
    readonly HashSet<LevelSegment> reportedLayouts = new();
    readonly HashSet<Zone> reportedZones = new();
    Routine? rewindRoutine;
    // Segments are numbered as they are laid; those numbered below the mark were on the track when
    // the current zone began, and its speed waits until they have all gone.
    int nextSerial;
    int zoneStartSerial;

    public float CurrentSpeed { get; set; }
    public float TargetSpeed { get; set; }
    public float CurrentDistance { get; set; }
    public float DeltaSpeed => CurrentSpeed * Clock.Delta;
    public bool IsRewinding => rewindDistance > 0f;
    public bool IsTutorial => currentSegmentType == SegmentTypes.Tutorial;
    public WorldZone? CurrentWorld => currentWorld;
    public SegmentTypes CurrentSegmentType => currentSegmentType;
    public bool TutorialSession { get; private set; }

    /// <summary>Containers of passed segments waiting to be reused.</summary>
    internal int ShelvedContainers => shelf.FreeCount;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (Instance != this) return;
        GameEventBroadcaster.RegisterListener(this);
    }

    protected override void OnDestroy()
    {
        GameEventBroadcaster.UnregisterListener(this);
        base.OnDestroy();
    }

    public virtual void OnEventTriggered(Events trigger)
    {
        switch (trigger)
        {
            case Events.StartCharacterSelect:
                CharacterSelectManager.Instance?.ShowCharacterSelect();
                TutorialSession = false;
                ClearObstaclesAndStreet();
                StopAllRoutines();
                // A run left mid-rewind must not take its reversed music back to the menu.
                if (IsRewinding) OVAudioManager.SetMusicSpeed(1f);
                rewindDistance = 0f;
                if (startingArea != null)
                {
                    startingArea.LocalPosition = System.Numerics.Vector3.Zero;
                    startingArea.Owner.SetActive(true);
                }
                break;
            case Events.ConfirmCharacterSelect:
                InitSegments(currentWorld);
                break;
            case Events.StartGame:
                UpdateAndSpawnSegments();
                break;
            case Events.GameOver:
                ClearSpeedLines();
                break;
            case Events.CompleteBoost:
                CompleteBoost();
                break;
        }
    }

    protected override void OnUpdate() => UpdateAndSpawnSegments();

    public void InitSegments() => InitSegments(currentWorld);

    /// <summary>Lays the start of a new track: the starting area, the street, then the tutorial or the first zone.</summary>
    public void InitSegments(WorldZone? world)
    {
        ClearObstaclesAndStreet();
        currentWorld = world;
        currentZoneIndex = -1;
        currentZone = null;
        UpdateSpeedLines();

        currentStreetLength = 0f;
        CurrentDistance = 0f;
        currentTrackLength = emptyStartLength;
        rewindDistance = 0f;
        timeInCurrentZone = 0f;
        tempSpeedTimeLeft = 0f;
        tempBoostSpeedLines?.SetActive(false);
        queuedSegments.Clear();
        queuedDistanceRemaining = 0f;
        reportedLayouts.Clear();
        reportedZones.Clear();
        if (world == null || world.zones.Length == 0) OVLog.LogError("SegmentManager: the world has no zones to drive");

        NextZone();

        if (startingArea != null)
        {
            startingArea.LocalPosition = System.Numerics.Vector3.Zero;
            startingArea.Owner.SetActive(true);
            startSegment = new Segment(START_SEGMENT_LENGTH, startingArea) { disableOnPool = true };
            AddToTrack(startSegment);
        }

        SpawnStreetSegments();
        var game = GameManager.HasInstance ? GameManager.Instance : null;
        if (game != null && game.HasShownTutorial || !HasLayouts(world?.tutorialZone))
        {
            SpawnLevelSegments();
            TutorialSession = false;
        }
        else
        {
            StartTutorial();
        }
        CurrentSpeed = TargetSpeed = currentZone?.Speed ?? 0f;
    }

    /// <summary>Advances to the next zone; the last zone of a world lasts for ever.</summary>
    public void NextZone()
    {
        var zones = currentWorld?.zones;
        if (zones == null || currentZoneIndex + 1 >= zones.Length) return;
        if (currentZone != null) TargetSpeed = currentZone.Speed;
        currentZoneIndex++;
        currentZone = zones[currentZoneIndex];
        timeInCurrentZone = 0f;
        segmentsTillNewZone = currentSegments.Count;
        zoneStartSerial = nextSerial;
        UpdateSpeedLines();
    }

    /// <summary>The per-frame step: lay what is missing ahead, move everything, count distance, change speed.</summary>
    public void UpdateAndSpawnSegments()
    {
        if (!GameManager.HasInstance || GameManager.Instance!.gameState != GameManager.GameStates.Driving) return;
        float dt = Clock.Delta;

        SpawnStreetSegments();
        SpawnLevelSegments();
        if (queuedDistanceRemaining > 0f || currentSegmentType == SegmentTypes.BoostSegment) SpawnQueuedSegments();

        // One distance for the whole frame: the segments, the laid lengths and the rewind must move alike, or
        // the lengths drift from the laid track (the end of a rewind stops the speed within the frame) and
        // every tutorial crash lays one more overlapping segment.
        float travelled = CurrentSpeed * dt;
        if (queuedDistanceRemaining > 0f)
        {
            currentQueuedLength -= travelled;
            queuedDistanceRemaining -= travelled;
            if (queuedDistanceRemaining <= 0f && currentSegmentType != SegmentTypes.BoostSegment) FinishQueuedStretch();
        }

        MoveSegments(travelled);

        if (rewindDistance > 0f)
        {
            rewindDistance += travelled;
            if (rewindDistance <= 0f)
            {
                TargetSpeed = currentWorld?.tutorialZone?.Speed ?? Zone.TUTORIAL_SPEED;
                CurrentSpeed = 0f;
                OVAudioManager.SetMusicSpeed(1f);
                UpdateSpeedLines();
            }
        }
        else MissionManager.RecordTravel(travelled);

        currentStreetLength -= travelled;
        currentTrackLength -= travelled;
        CurrentDistance += travelled;
        tempSpeedTimeLeft -= dt;
        tempBoostSpeedLines?.SetActive(tempSpeedTimeLeft > 0f);

        float goal = tempSpeedTimeLeft > 0f ? tempSpeed
            : IsBoosting && boostZone != null ? boostZone.Speed
            : TargetSpeed;
        CurrentSpeed = Damping.MoveTowards(CurrentSpeed, goal, speedChangeStep * dt);

        if (currentSegmentType == SegmentTypes.Regular && segmentsTillNewZone <= 0 && rewindDistance <= 0f && currentZone != null)
        {
            TargetSpeed = currentZone.Speed;
            timeInCurrentZone += dt;
        }
    }

    bool IsBoosting => currentSegmentType is SegmentTypes.BoostSegmentLimited or SegmentTypes.BoostSegment;

    void FinishQueuedStretch()
    {
        var game = GameManager.Instance;
        if (currentSegmentType == SegmentTypes.BoostSegmentLimited)
        {
            game?.CompleteBoost();
        }
        else if (currentSegmentType == SegmentTypes.Tutorial)
        {
            game?.screens.ShowTutorialComplete();
            CurrentDistance = 0f;
            game?.CompleteTutorial();
        }
        currentSegmentType = SegmentTypes.Regular;
    }

    void SpawnStreetSegments()
    {
        var streets = currentWorld?.streetSegments;
        if (streets == null || streets.Length == 0) return;

        if (rewindDistance > 0f) CoverBehindWhileRewinding(streets[0]);

        while (currentStreetLength < spawnDistance)
        {
            var layout = streets[Rng.Range(0, streets.Length)];
            if (layout.segmentLength <= 0f)
            {
                ReportZeroLength(layout);
                break;
            }
            var segment = Lay(layout, currentStreetLength, 0f);
            segment.streetSegment = true;
            currentStreetLength += layout.segmentLength;
        }
    }

    // While the world moves back, the street behind the car would run out; the first street layout fills it.
    void CoverBehindWhileRewinding(LevelSegment layout)
    {
        if (layout.segmentLength <= 0f) return;
        float nearest = float.MaxValue;
        for (int i = 0; i < currentSegments.Count; i++)
        {
            var segment = currentSegments[i];
            if (!segment.streetSegment) continue;
            float z = segment.ZPos;
            if (z < 0f) return;
            if (z < nearest) nearest = z;
        }
        if (nearest == float.MaxValue || nearest <= 0f) return;
        Lay(layout, nearest - layout.segmentLength, 0f).streetSegment = true;
    }

    void SpawnLevelSegments()
    {
        if (currentZone != null && timeInCurrentZone > currentZone.zoneTime) NextZone();
        var source = currentSegmentType == SegmentTypes.BoostSegment ? boostZone : currentZone;
        if (!HasLayouts(source))
        {
            ReportEmptyZone(source);
            return;
        }
        var layouts = source!.segments;
        while (currentTrackLength < spawnDistance)
        {
            var layout = layouts[Rng.Range(0, layouts.Length)];
            if (layout.segmentLength <= 0f)
            {
                ReportZeroLength(layout);
                break;
            }
            float position = currentTrackLength;
            if (currentSegmentType == SegmentTypes.BoostSegmentLimited &&
                queuedDistanceRemaining < currentTrackLength + layout.segmentLength)
            {
                // The level resumes a few seconds of travel after the boost stretch ends, and never
                // before the end of what is already laid.
                position = MathF.Max(currentTrackLength, queuedDistanceRemaining + CurrentSpeed * BOOST_GAP_SECONDS);
                currentTrackLength = position;
            }
            Lay(layout, position, 0f);
            currentTrackLength += layout.segmentLength;
        }
    }

    void SpawnQueuedSegments()
    {
        float height = boostZone?.zoneHeight ?? 0f;
        while (currentQueuedLength < spawnDistance && queuedSegments.Count > 0)
        {
            var layout = queuedSegments[0];
            queuedSegments.RemoveAt(0);
            if (layout.segmentLength <= 0f)
            {
                ReportZeroLength(layout);
                continue;
            }
            Lay(layout, currentQueuedLength, height).queued = true;
            currentQueuedLength += layout.segmentLength;
        }
    }

    Segment Lay(LevelSegment layout, float distance, float height)
    {
        var segment = layout.SpawnSegment(distance, height, shelf);
        AddToTrack(segment);
        return segment;
    }

    void AddToTrack(Segment segment)
    {
        segment.serial = nextSerial++;
        currentSegments.Add(segment);
    }

    void MoveSegments(float amount)
    {
        var flying = GameManager.Instance?.vehicle?.IsFlying ?? false;
        float despawn = flying ? boostDespawnDistance : despawnDistance;
        for (int i = currentSegments.Count - 1; i >= 0; i--)
        {
            var segment = currentSegments[i];
            segment.Move(amount);
            if (segment.ShouldDespawn(despawn)) RemoveFromTrack(i);
        }
    }

    void RemoveFromTrack(int index)
    {
        var segment = currentSegments[index];
        segment.ReturnItemsToPool();
        currentSegments.RemoveAt(index);
        if (segment.serial < zoneStartSerial) segmentsTillNewZone--;
    }

    void StartTutorial()
    {
        var tutorial = currentWorld!.tutorialZone!;
        TutorialSession = true;
        currentSegmentType = SegmentTypes.Tutorial;
        TargetSpeed = tutorial.Speed;
        boostZone = tutorial;
        currentQueuedLength = tutorialStartLength;
        foreach (var layout in tutorial.segments)
        {
            queuedSegments.Add(layout);
            queuedDistanceRemaining += layout.segmentLength;
        }
        queuedDistanceRemaining += tutorialStartLength;
        currentTrackLength = queuedDistanceRemaining + spaceAfterTutorial;
        SpawnQueuedSegments();
    }

    /// <summary>Begins the stretch of a boost vehicle: a queued, timed stretch, or its zone until the boost ends.</summary>
    public void StartBoosting(VehicleProfile profile)
    {
        if (profile.zone == null)
        {
            OVLog.LogError("SegmentManager: vehicle profile " + profile.Name + " has no zone");
            return;
        }
        boostZone = profile.zone;
        currentSegmentType = profile.timeLimited ? SegmentTypes.BoostSegmentLimited : SegmentTypes.BoostSegment;
        float speed = boostZone.Speed;
        currentQueuedLength = speed * BOOST_GAP_SECONDS;
        if (profile.timeLimited)
        {
            queuedDistanceRemaining = 0f;
            float wanted = speed * boostZone.zoneTime;
            queuedSegments.Clear();
            if (HasLayouts(boostZone))
            {
                while (queuedDistanceRemaining < wanted)
                {
                    var layout = boostZone.segments[Rng.Range(0, boostZone.segments.Length)];
                    if (layout.segmentLength <= 0f)
                    {
                        // A zero-length layout would never fill the stretch.
                        ReportZeroLength(layout);
                        queuedSegments.Clear();
                        queuedDistanceRemaining = 0f;
                        break;
                    }
                    queuedSegments.Add(layout);
                    queuedDistanceRemaining += layout.segmentLength;
                }
            }
            else
            {
                ReportEmptyZone(boostZone);
            }
            queuedDistanceRemaining += speed * BOOST_GAP_SECONDS;
        }
        SpawnQueuedSegments();
    }

    public void CompleteBoost()
    {
        if (IsBoosting)
        {
            // A boost cut short by a crash leaves the rest of its stretch unlaid.
            queuedSegments.Clear();
            queuedDistanceRemaining = 0f;
        }
        boostZone = null;
        currentSegmentType = SegmentTypes.Regular;
    }

    /// <summary>
    /// Takes away the level layer and starts it again <paramref name="distance"/> ahead; the street stays.
    /// A tutorial or timed boost stretch under way stays too, and the level comes back only after it.
    /// </summary>
    public void ClearObstacles(float distance)
    {
        // The car clears the level a moment after its boost stretch was queued; wiping the stretch
        // with it would leave a timed boost that never ends.
        bool keepStretch = queuedDistanceRemaining > 0f &&
                           currentSegmentType is SegmentTypes.BoostSegmentLimited or SegmentTypes.Tutorial;
        if (keepStretch)
        {
            float after = currentSegmentType == SegmentTypes.Tutorial
                ? spaceAfterTutorial
                : (boostZone?.Speed ?? CurrentSpeed) * BOOST_GAP_SECONDS;
            currentTrackLength = MathF.Max(distance, queuedDistanceRemaining + after);
        }
        else
        {
            currentTrackLength = distance;
            currentQueuedLength = 0f;
            queuedDistanceRemaining = 0f;
            queuedSegments.Clear();
        }
        for (int i = currentSegments.Count - 1; i >= 0; i--)
        {
            var segment = currentSegments[i];
            if (!segment.streetSegment && !(keepStretch && segment.queued)) RemoveFromTrack(i);
        }
    }

    public void ClearObstaclesAndStreet()
    {
        currentSegmentType = SegmentTypes.Regular;
        queuedDistanceRemaining = 0f;
        queuedSegments.Clear();
        for (int i = currentSegments.Count - 1; i >= 0; i--) currentSegments[i].ReturnItemsToPool();
        currentSegments.Clear();
        segmentsTillNewZone = 0;
    }

    /// <summary>A crash on the tutorial stretch: the world stops, then moves back so the car meets it again.</summary>
    public void RewindTutorial()
    {
        if (IsRewinding || rewindRoutine is { IsDone: false }) return;
        rewindRoutine = StartRoutine(RewindRoutine());
    }

    IEnumerator RewindRoutine()
    {
        CurrentSpeed = TargetSpeed = 0f;
        yield return Wait.RealSeconds(RewindPause);
        OVAudioManager.SetMusicSpeed(-1f);
        rewindDistance = REWIND_DISTANCE;
        TargetSpeed = -rewindSpeed;
        GameManager.Instance?.vehicle?.ResetCharacter();
    }

    /// <summary>A speed held for <paramref name="time"/> seconds; <paramref name="instant"/> sets it at once.</summary>
    public void SetTempSpeed(float speed, float time, bool instant)
    {
        tempSpeed = speed;
        tempSpeedTimeLeft = time;
        if (instant) CurrentSpeed = speed;
    }

    public void ClearSpeedLines()
    {
        for (int i = 0; i < boostLines.Length; i++) boostLines[i]?.SetActive(false);
        tempBoostSpeedLines?.SetActive(false);
    }

    public void UpdateSpeedLines()
    {
        for (int i = 0; i < boostLines.Length; i++) boostLines[i]?.SetActive(i == currentZoneIndex);
    }

    /// <summary>The name of the first level layout on the track, or "Empty".</summary>
    public string GetCurrentSegmentName() => GetXSegment(true)?.SegmentName ?? "Empty";

    /// <summary>The first (current) or second level segment: neither street nor the starting area.</summary>
    public Segment? GetXSegment(bool current)
    {
        Segment? first = null;
        for (int i = 0; i < currentSegments.Count; i++)
        {
            var segment = currentSegments[i];
            if (segment.streetSegment || segment.disableOnPool) continue;
            if (current) return segment;
            if (first == null) first = segment;
            else return segment;
        }
        return first;
    }

    /// <summary>Drives only the given zone from now on.</summary>
    public void SetTestZone(Zone zone) =>
        currentWorld = currentWorld?.WithOnlyZone(zone) ?? new WorldZone { zones = [zone] };

    static bool HasLayouts(Zone? zone) => zone != null && zone.segments.Length > 0;

    void ReportZeroLength(LevelSegment layout)
    {
        if (reportedLayouts.Add(layout)) OVLog.LogError(layout.LayoutName + "LEGTH OF ZERO");
    }

    void ReportEmptyZone(Zone? zone)
    {
        if (zone == null || !reportedZones.Add(zone)) return;
        OVLog.LogError("SegmentManager: zone " + zone.Name + " has no layouts");
    }

    /// <summary>Forgets what a previous test's scene left behind.</summary>
    internal static void ResetStatics()
    {
        if (HasInstance) World.DestroyNow(Instance!.Owner);
    }
}
