using System.Collections;
using System.Numerics;
using Ospreyvale;
using Tinker;
using Events = GameEventBroadcaster.GameEvents;

/// <summary>
/// Owns the life of a run: its state, counters and score, the saved best score and level, and the steps
/// that start a run, apply pickups and boosts, pause and resume, and end it.
/// </summary>
[UpdateOrder(UpdateOrders.GameManager)]
[Tinker.ResetsStaticState(nameof(ResetStatics), Order = 2140)]
public class GameManager : Singleton<GameManager>
{
    public enum GameStates
    {
        Selection = 0,
        Driving = 1,
        GameOver = 2,
        Paused = 3,
        Reviving = 4,
    }

    public enum GameTypes
    {
        Pallory = 0,
        Rarevad = 1,
        None = 2,
        Starlume = 3,
    }

    public const int MAX_PALLORY_LEVEL = 60;

    /// <summary>Gold studs are worth this many studs.</summary>
    public const int GOLD_STUD_VALUE = 20;

    const float EndOfRunDelay = 2.5f;
    const int ResumeSteps = 10;
    static readonly WaitRealSeconds ResumeStep = new(0.1f);
    static readonly WaitSeconds TenthOfASecond = new(0.1f);

    public readonly Observable<int> score = new(0);
    public readonly Observable<int> distance = new(0);
    public readonly Observable<int> bricks = new(0);
    public readonly Observable<int> stars = new(0);
    public readonly Observable<int> totalScore = new(0);
    public readonly Observable<int> studsCollected = new(0);
    public readonly Observable<int> endGameTotalStuds = new(0);
    public ObservablePrefInt highScore = new();
    public ObservablePrefInt playerLevel = new();
    public ObservablePrefInt roundsSinceLevelUp = new();
    public ObservablePrefBool hasShownTutorial = new();

    public GameStates gameState = GameStates.Selection;
    public GameTypes gameType = GameTypes.Pallory;
    public OVAudioItem gameMusic = new();
    public OVAudioItem menuMusic = new();
    public ObjectTemplate? pointsAnimator;
    public ObjectTemplate? studsAnimator;
    /// <summary>The boost vehicles; element 0 is the jet, kept for the jet pickup.</summary>
    public VehicleProfile?[] vehicleProfiles = [];
    public VehicleProfile? lastBoostVehicle;
    public bool playerDidLevelUp;
    public Routine? resumeGameSpeedRoutine;
    public float roundTime;
    /// <summary>What runs when the start-of-session reminder is dismissed.</summary>
    public Action? InitialPopupShown;

    /// <summary>Raised for <c>Misc</c> and <c>Special</c> pickups.</summary>
    public static event Action<Collectable>? onCollectableCollected;

    /// <summary>The player's vehicle, once one drives; the run goes on without it.</summary>
    public IRaceVehicle? vehicle;
    public IRunScreens screens = new PanelRunScreens();

    string keySuffix = "";

    public Observable<int> Score => score;
    public Observable<int> Distance => distance;
    public Observable<int> Bricks => bricks;
    public Observable<int> Stars => stars;
    public Observable<int> TotalScore => totalScore;
    public Observable<int> Studs => studsCollected;
    public Observable<int> EndGameStuds => endGameTotalStuds;
    public Observable<int> HighScore => highScore;
    public Observable<int> RoundsSinceLevelUp => roundsSinceLevelUp;
    public Observable<int> PlayerLevel => playerLevel;
    public GameTypes GameType => gameType;
    public bool HasShownTutorial => hasShownTutorial.Value;
    public bool IsGameRunning => gameState == GameStates.Driving;
    /// <summary>The suffix of this game type's preference keys: empty for the default type, else its name.</summary>
    public string KeySuffix => keySuffix;

    /// <summary>The boost vehicle's music while it has one, else the race music.</summary>
    public OVAudioItem CurrentGameMusic => CarController.ParseAudioItem(vehicle?.CurrentProfile?.vehicleMusic) ?? gameMusic;

    /// <summary>The key suffix rule shared by every per-game-type key.</summary>
    public static string SuffixOf(GameTypes type) => type == GameTypes.Pallory ? "" : type.ToString();

    protected override void OnCreate()
    {
        InputHelper.displayFakeTouches = false;
        InputHelper.recordTouchStartsOverUI = false;
        NewsManager.AddNewsItems(new GameRateNews());
        base.OnCreate();
        if (Instance != this) return;

        keySuffix = SuffixOf(gameType);
        highScore.Initialize("HighScore" + keySuffix, 0);
        playerLevel.Initialize("PlayerLevel" + keySuffix, 1);
        roundsSinceLevelUp.Initialize("RoundsSinceLevelUp" + keySuffix, 0);
        hasShownTutorial.Initialize("HasShownTutorial", false);

        Clock.TargetFrameRate = 60;
        Clock.FixedDelta = 1f / Clock.TargetFrameRate;
    }

    protected override void OnEnable()
    {
        if (gameState != GameStates.Driving) CharacterManager.UpdateAvailableCharacters(true);
    }

    protected override void OnStart()
    {
        menuMusic.PlayMusic(1f, 1f, true, OVAudioManager.FadeTypes.FadeOutFadeIn, true);
        MessagingManager.sessionStarted();
        InitialPopupShown = OnContinue;
        if (MessagingManager.CanShowPopupStart(out var title, out var body)) WellbeingPopup.ShowReminder(title, body, InitialPopupShown);
        else OnContinue();
    }

    /// <summary>Opens the first menu: the first pick while no character is owned, else character selection.</summary>
    public void OnContinue()
    {
        // A run already under way (its HUD cleared the reminder) is left alone.
        if (gameState != GameStates.Selection) return;
        if (CharacterManager.ShouldShowIntroPanel() && PanelManager.Instance?.GetPanel<IntroCharacterPanel>() != null)
            PanelManager.Instance.ShowPanel<IntroCharacterPanel>(true);
        else
            ShowCharacterSelect();
    }

    /// <summary>The first pick: the current character is bought at the end of the frame (the first one is free).</summary>
    public void AutomaticallyPurchaseCharacter() => StartRoutine(PurchaseAtEndOfFrame());

    IEnumerator PurchaseAtEndOfFrame()
    {
        yield return Wait.EndOfFrame;
        CharacterManager.PurchaseCurrentCharacter();
    }

    protected override void OnUpdate()
    {
        if (gameState != GameStates.Driving) return;
        roundTime += Clock.Delta;
        if (SegmentManager.HasInstance) distance.Value = (int)SegmentManager.Instance!.CurrentDistance;
        totalScore.Value = GetTotalScore();
    }

    protected override void OnFocusChanged(bool focused)
    {
        if (!focused) OVPlayerPrefs.Save();
    }

    /// <summary>The run's total: distance plus points, and a bonus of one percent of that per player level.</summary>
    public int GetTotalScore()
    {
        int sum = distance.Value + score.Value;
        return sum + (int)(sum * 0.01f * playerLevel.Value);
    }

    public void StartGame(Poolable? characterObject, Poolable? carObject, Poolable? pet)
    {
        gameState = GameStates.Driving;
        vehicle?.SetVehicleActive(true);
        if (vehicle is Component car) GameCamera.Instance?.SetFollowTarget(car.Transform);
        studsCollected.Value = 0;
        score.Value = 0;
        distance.Value = 0;
        bricks.Value = 0;
        roundTime = 0f;
        screens.ShowInGame();
        if (vehicle != null) vehicle.SetCharacter(characterObject, carObject, pet);
        else
        {
            // Nothing to seat them in: the boarded models go back to their pools rather than stay behind.
            characterObject?.Pool();
            carObject?.Pool();
            pet?.Pool();
        }
        CurrentGameMusic.PlayMusic(1f, 1f, true, OVAudioManager.FadeTypes.FadeOutFadeIn, true);
        GameEventBroadcaster.BroadcastEvent(Events.StartGame);
        var character = CharacterManager.CurrentCharacter;
        if (character != null) OVPlayerPrefs.SetString(PlayerKeys.CurrentCharacter(gameType), character.characterName);
    }

    public virtual void OnCollectableCollected(Collectable collectable)
    {
        switch (collectable.collectableType)
        {
            case Collectable.CollectableTypes.Stud:
                studsCollected.Value += 1;
                break;
            case Collectable.CollectableTypes.GoldStud:
                studsCollected.Value += GOLD_STUD_VALUE;
                ShowFloatingNumber(studsAnimator, GOLD_STUD_VALUE, collectable.Transform.Position);
                break;
            case Collectable.CollectableTypes.Boost:
                StartRandomBoost(allowFirst: false);
                break;
            case Collectable.CollectableTypes.BoostJet:
                if (vehicleProfiles.Length > 0 && vehicleProfiles[0] != null) StartBoost(vehicleProfiles[0]!);
                else OVLog.LogError("GameManager: a jet pickup needs the jet as the first vehicle profile");
                break;
            case Collectable.CollectableTypes.Misc:
            case Collectable.CollectableTypes.Special:
                onCollectableCollected?.Invoke(collectable);
                break;
        }
        if (collectable.pointsValue > 0) AwardPoints(collectable.pointsValue, collectable.Transform.Position);
        MissionManager.Instance?.RecordCollect(collectable.collectableType, 1);
    }

    public void AwardPoints(int points, Vector3 position)
    {
        AwardPoints(points);
        ShowFloatingNumber(pointsAnimator, points, position);
    }

    public void AwardPoints(int points)
    {
        screens.PulseScore();
        score.Value += points;
        MissionManager.Instance?.RecordProgress(Missions.MissionTypes.Score, points);
    }

    static void ShowFloatingNumber(ObjectTemplate? template, int amount, Vector3 position)
    {
        if (template == null) return;
        var text = ObjectPool.LoadPrefab(template, position);
        text?.GetComponent<IPointsText>()?.Show(amount);
    }

    /// <summary>
    /// The index of a random boost profile: never the last one used and, unless allowed, never the jet.
    /// When only the last one is left it is used again; -1 when there is nothing to choose from.
    /// </summary>
    public static int PickBoostProfile(VehicleProfile?[] profiles, VehicleProfile? last, bool allowFirst)
    {
        int first = allowFirst ? 0 : 1;
        int fresh = CountCandidates(profiles, first, last);
        if (fresh > 0) return NthCandidate(profiles, first, last, Rng.Range(0, fresh));
        int any = CountCandidates(profiles, first, null);
        if (any == 0)
        {
            OVLog.LogError("GameManager: no boost vehicle profile to choose from (" + profiles.Length + " profiles)");
            return -1;
        }
        OVLog.LogError("GameManager: the boost vehicle profiles need at least two besides the jet; repeating the last one");
        return NthCandidate(profiles, first, null, Rng.Range(0, any));
    }

    static int CountCandidates(VehicleProfile?[] profiles, int first, VehicleProfile? excluded)
    {
        int count = 0;
        for (int i = first; i < profiles.Length; i++)
            if (profiles[i] != null && profiles[i] != excluded) count++;
        return count;
    }

    static int NthCandidate(VehicleProfile?[] profiles, int first, VehicleProfile? excluded, int n)
    {
        for (int i = first; i < profiles.Length; i++)
        {
            if (profiles[i] == null || profiles[i] == excluded) continue;
            if (n-- == 0) return i;
        }
        return -1;
    }

    void StartRandomBoost(bool allowFirst)
    {
        int index = PickBoostProfile(vehicleProfiles, lastBoostVehicle, allowFirst);
        if (index < 0) return;
        lastBoostVehicle = vehicleProfiles[index];
        StartBoost(lastBoostVehicle!);
    }

    /// <summary>While driving, a boost with any profile but the last one (the jet included).</summary>
    public void CheatBoost()
    {
        if (gameState == GameStates.Driving) StartRandomBoost(allowFirst: true);
    }

    public void StartBoost(VehicleProfile profile)
    {
        vehicle?.TransformVehicle(profile);
        if (SegmentManager.HasInstance) SegmentManager.Instance!.StartBoosting(profile);
        CurrentGameMusic.PlayMusic(1f, 1f, true, OVAudioManager.FadeTypes.CrossFade, true);
    }

    public void CompleteBoost() => StartRoutine(CompleteBoostRoutine());

    IEnumerator CompleteBoostRoutine()
    {
        var track = SegmentManager.HasInstance ? SegmentManager.Instance : null;
        if (track != null && track.CurrentSegmentType == SegmentManager.SegmentTypes.BoostSegment)
        {
            // The car stands for half a second before it pulls away again.
            track.CurrentSpeed = 0f;
            track.tempSpeed = 0f;
            track.tempSpeedTimeLeft = 0.5f;
            yield return TenthOfASecond;
        }
        vehicle?.TransformVehicleToDefault();
        GameEventBroadcaster.BroadcastEvent(Events.CompleteBoost);
        CurrentGameMusic.PlayMusic(1f, 1f, true, OVAudioManager.FadeTypes.CrossFade, false);
        if (hasShownTutorial.Value) yield break;
        while (!screens.InGameShown) yield return TenthOfASecond;
        screens.ShowTutorialComplete();
        CompleteTutorial();
    }

    /// <summary>A fatal crash: on the tutorial stretch the track rewinds, anywhere else the run ends.</summary>
    public void OnCrash()
    {
        var track = SegmentManager.HasInstance ? SegmentManager.Instance : null;
        track?.ClearSpeedLines();
        if (track != null && track.CurrentSegmentType == SegmentManager.SegmentTypes.Tutorial) track.RewindTutorial();
        else GameOver();
    }

    public virtual void GameOver()
    {
        var wallet = PersistentManager.Instance;
        if (wallet == null) OVLog.LogError("GameManager: there is no stud wallet; this run is not counted or banked");
        else wallet.totalRounds.Value += 1;
        roundsSinceLevelUp.Value += 1;
        menuMusic.PlayMusic(2f, 1f, true, OVAudioManager.FadeTypes.FadeOutFadeIn, true);
        gameState = GameStates.GameOver;
        GameCamera.Instance?.UpdateState(gameState);
        GameEventBroadcaster.BroadcastEvent(Events.GameOver);
        int studs = studsCollected.Value;
        ZQV.AnalyticsEvents.RunEnded(wallet?.totalRounds.Value ?? 0, roundTime, studs);
        // The stud doubler's bonus is paid first, then the studs themselves.
        wallet?.EarnCurrency(studs, "Stud_Doubler");
        wallet?.EarnCurrency(studs, "Normal");
        var save = CharacterManager.CurrentCharacter?.saveDetails;
        if (save != null) save.rounds.Value += 1;
        StartRoutine(EndOfRunRoutine());
        roundTime = 0f;
        // The run's results are banked: flush them now, the player may close the game on the end panel.
        OVPlayerPrefs.Save();
    }

    IEnumerator EndOfRunRoutine()
    {
        // Real time: the end panel comes even while game time stands still.
        yield return Wait.RealSeconds(EndOfRunDelay);
        // A run left from the pause screen has gone straight back to the hub.
        if (gameState != GameStates.GameOver) yield break;
        screens.ShowEndOfRun();
    }

    public void PauseGame()
    {
        if (gameState != GameStates.Driving) return;
        if (resumeGameSpeedRoutine is { IsDone: false })
        {
            StopRoutine(resumeGameSpeedRoutine);
            resumeGameSpeedRoutine = null;
            OVAudioManager.SetMusicSpeed(1f);
        }
        CurrentGameMusic.PlayMusic(0.5f, 0.15f, true, OVAudioManager.FadeTypes.FadeOutFadeIn, false);
        gameState = GameStates.Paused;
        screens.ShowPause();
        GameEventBroadcaster.BroadcastEvent(Events.PauseGame);
    }

    /// <summary>Resumes a paused run, bringing game time back up to speed over a second of real time.</summary>
    public void ResumeGame()
    {
        if (gameState != GameStates.Paused) return;
        CurrentGameMusic.PlayMusic(0.5f, 1f, true, OVAudioManager.FadeTypes.FadeOutFadeIn, false);
        gameState = GameStates.Driving;
        screens.HidePause();
        GameEventBroadcaster.BroadcastEvent(Events.ResumeGame);
        if (resumeGameSpeedRoutine != null) StopRoutine(resumeGameSpeedRoutine);
        resumeGameSpeedRoutine = StartRoutine(ResumeGameSpeed());
    }

    IEnumerator ResumeGameSpeed()
    {
        for (int i = 0; i < ResumeSteps; i++)
        {
            Clock.Scale = i / (float)ResumeSteps;
            OVAudioManager.SetMusicSpeed(i / (float)ResumeSteps);
            yield return ResumeStep;
        }
        Clock.Scale = 1f;
        OVAudioManager.SetMusicSpeed(1f);
        resumeGameSpeedRoutine = null;
    }

    public virtual void ShowCharacterSelect()
    {
        if (totalScore.Value > highScore.Value) highScore.Value = totalScore.Value;
        menuMusic.PlayMusic(1f, 1f, true, OVAudioManager.FadeTypes.FadeOutFadeIn, true);
        gameState = GameStates.Selection;
        studsCollected.Value = 0;
        score.Value = 0;
        distance.Value = 0;
        Clock.Scale = 1f;
        if (vehicle != null)
        {
            vehicle.PoolItems();
            vehicle.SetVehicleActive(false);
            vehicle.PlaceAtOrigin();
        }
        GameCamera.Instance?.UpdateState(gameState);
        GameEventBroadcaster.BroadcastEvent(Events.StartCharacterSelect);
        screens.ShowCharacterSelect();
        NewsManager.CheckNews();
        OVPlayerPrefs.Save();
    }

    /// <summary>
    /// The pause screen's way home: the run ends as a crash would end it, banking its studs and counting the
    /// round, and the hub comes back at once.
    /// </summary>
    public void LeaveRun()
    {
        if (gameState is not (GameStates.Paused or GameStates.Driving)) return;
        if (resumeGameSpeedRoutine != null) StopRoutine(resumeGameSpeedRoutine);
        resumeGameSpeedRoutine = null;
        OVAudioManager.SetMusicSpeed(1f);
        GameOver();
        ShowCharacterSelect();
    }

    /// <summary>Leaves a run's aftermath; with no level-up to show, straight back to character selection.</summary>
    public void Quit() => ShowCharacterSelect();

    public void OnPlayerLevelUp() => playerDidLevelUp = true;

    /// <summary>Marks the tutorial done and flushes, so a finished tutorial is never played again.</summary>
    public void CompleteTutorial()
    {
        hasShownTutorial.Value = true;
        OVPlayerPrefs.Save();
    }

    /// <summary>Forgets what a previous test's scene left behind.</summary>
    internal static void ResetStatics()
    {
        onCollectableCollected = null;
        if (HasInstance) World.DestroyNow(Instance!.Owner);
    }
}
