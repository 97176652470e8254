using System.Collections;
using System.Numerics;
using Ospreyvale;
using Tinker;
using Events = GameEventBroadcaster.GameEvents;

/// <summary>
/// The end of a run. It first settles what the run achieved: a completed player level leads to the level-up
/// panel, a character whose missions are all done gets its decal; otherwise it counts the run's score, distance
/// and studs up from zero, records a new best score and shows the run's studs doubled. Continue (Return, a
/// click, the back key) leads to the high-score panel after a new best, else back to the hub. Holding the
/// pointer down skips the count. The decision is taken again whenever the panel comes back to the top.
/// </summary>
public class EndGamePanel : Panel, GameEventListener
{
    public enum States
    {
        CountingUp = 0,
        PlayerLevelUp = 1,
        CharacterLevelUp = 2,
    }

    public const string SoundBank = "Sounds";
    public const string TickSound = "CountTick";
    public const string DoubleSound = "StudDouble";
    public const string LevelUpSound = "LevelUp";

    /// <summary>The counters that count from zero.</summary>
    public ObserverText[] zeroValues = [];
    public SceneObject? highScoreText;
    public SceneObject? scoreTitle;
    public Transform? scoreText;
    public Transform? distanceText;
    public Label? TipText;
    public EndGamePanelExtender? extender;
    /// <summary>The player's missions, shown as they stand after the run.</summary>
    public MissionUI[] missionCards = [];
    /// <summary>The character level-up note: the character's new decal.</summary>
    public SceneObject? characterLevelUp;
    public Label? characterLevelUpText;
    public SceneObject? bonusPercentage;
    public ScalePulse? rankHeart;
    public SceneObject? doubleStuds;
    public ParticleSystem? doubleStudsParticle;
    /// <summary>Holds the focus while the panel is up, so Return continues.</summary>
    public SceneObject? continueButton;
    public Label? currentSegment;

    public bool counting;
    public Routine? countRoutine;
    public States state;
    /// <summary>The run's studs are doubled once, however often the panel comes back.</summary>
    public bool studsDoubled;

    bool registered;
    Routine? followUps;

    public SceneObject? DoubleStuds => doubleStuds;

    static GameManager? Game => GameManager.Instance;
    static PersistentManager? Wallet => PersistentManager.Instance;
    static MissionManager? Missions => MissionManager.HasInstance ? MissionManager.Instance : null;

    protected override void OnStart()
    {
        if (registered) return;
        registered = true;
        GameEventBroadcaster.RegisterListener(this);
    }

    protected override void OnDestroy()
    {
        if (registered) GameEventBroadcaster.UnregisterListener(this);
        registered = false;
    }

    /// <summary>Every run's end is a new one: its studs are doubled again.</summary>
    public void OnEventTriggered(Events trigger)
    {
        if (trigger == Events.GameOver) studsDoubled = false;
    }

    public virtual bool HasInterupptableEvent() => false;

    public override void OnShow()
    {
        base.OnShow();
        Decide();
    }

    public override void OnResume() => Decide();

    void Decide()
    {
        EventSystem.Current?.SetSelectedObject(continueButton);
        highScoreText?.SetActive(false);
        scoreTitle?.SetActive(true);
        doubleStuds?.SetActive(false);
        bonusPercentage?.SetActive(false);
        characterLevelUp?.SetActive(false);
        ShowMissions();
        var game = Game;
        if (game == null) return;
        // The run banked its studs twice: this is the wallet before the run.
        game.endGameTotalStuds.Value = (Wallet?.totalStuds.Value ?? 0) - 2 * game.studsCollected.Value;
        if (HasInterupptableEvent()) return;

        var missions = Missions;
        var character = CharacterManager.CurrentCharacter;
        if (missions != null && missions.IsLevelCompleted())
        {
            state = States.PlayerLevelUp;
            FreezeAtZero();
            countRoutine = StartRoutine(PlayerLevelUpRoutine());
        }
        else if (missions != null && missions.IsCharacterReadyToLevelUp(character))
        {
            // A character's level-up pays no studs: the wallet before the run stays as it is.
            state = States.CharacterLevelUp;
            FreezeAtZero();
            countRoutine = StartRoutine(CharacterLevelUpRoutine(character!));
        }
        else
        {
            ShowTip();
            state = States.CountingUp;
            countRoutine = StartRoutine(CountRoutine());
        }
    }

    void ShowTip()
    {
        bool tip = MessagingManager.CanShowPopupGameOver(out var text);
        if (tip) extender?.Extend();
        else extender?.Contract();
        extender?.Owner.SetActive(tip);
        if (tip && TipText != null) TipText.Text = text;
    }

    void ShowMissions()
    {
        var missions = Missions;
        for (int i = 0; i < missionCards.Length; i++)
        {
            var mission = missions != null && i < missions.PlayerMissions.Length ? missions.PlayerMissions[i] : null;
            missionCards[i].Owner.SetActive(mission != null);
            if (mission != null) missionCards[i].SetMission(mission);
        }
    }

    void FreezeAtZero()
    {
        foreach (var text in zeroValues)
        {
            text.ChangeStyle = TextChangeStyle.Frozen;
            text.SetValue(0);
        }
    }

    void SetStyle(TextChangeStyle style, bool redraw)
    {
        foreach (var text in zeroValues)
        {
            text.ChangeStyle = style;
            if (redraw) text.ForceUpdate();
        }
    }

    IEnumerator PlayerLevelUpRoutine()
    {
        yield return Wait.RealSeconds(1.5f);
        countRoutine = null;
        PanelManager.Instance?.ShowPanel<LevelUpPanel>(false);
    }

    IEnumerator CharacterLevelUpRoutine(CharacterInfo character)
    {
        yield return Wait.Seconds(1f);
        ShowCharacterLevelUp(character);
        yield return Wait.Seconds(1.5f);
        countRoutine = null;
        UnlockDecal(character);
        ShowMissions();
        state = States.CountingUp;
        countRoutine = StartRoutine(CountRoutine());
    }

    void ShowCharacterLevelUp(CharacterInfo character)
    {
        if (characterLevelUpText != null) characterLevelUpText.Text = character.characterName;
        characterLevelUp?.SetActive(true);
        characterLevelUp?.GetComponent<ScalePulse>()?.Play();
        OVAudioManager.Play(LevelUpSound, SoundBank);
    }

    /// <summary>The character's level decal becomes the player's, kept at once, and is shown off in its reveal.</summary>
    static void UnlockDecal(CharacterInfo character)
    {
        var decal = character.decal;
        if (decal == null || decal.Unlocked) return;
        decal.Unlock(purchased: false);
        DataManager.OrderByUnlocked();
        OVPlayerPrefs.Save();
        PanelManager.Instance?.GetPanel<CarItemUnlockPanel>()?.ShowDecalUnlock(decal, null);
    }

    IEnumerator CountRoutine()
    {
        var game = Game;
        if (game == null) yield break;
        game.totalScore.Value = game.score.Value;
        counting = true;
        FreezeAtZero();
        yield return Wait.Seconds(1f);

        SetStyle(TextChangeStyle.Tween, redraw: false);
        game.endGameTotalStuds.Value = (Wallet?.totalStuds.Value ?? 0) - game.studsCollected.Value;
        yield return Wait.Seconds(1f);

        Punch(distanceText, 0.05f);
        game.totalScore.Value = game.score.Value + game.distance.Value;
        yield return Wait.Seconds(1f);

        game.totalScore.Value = game.GetTotalScore();
        RankHeart();
        counting = false;
        CountComplete();
        countRoutine = null;
        followUps = StartRoutine(DoubleStudsRoutine());
    }

    readonly Dictionary<Transform, Tween> punches = new();

    /// <summary>A quick swell of a number, started afresh from its normal size.</summary>
    void Punch(Transform? target, float by)
    {
        if (target == null) return;
        if (punches.TryGetValue(target, out var running)) running.Kill();
        target.LocalScale = Vector3.One;
        punches[target] = Tween.PunchScale(target, new Vector3(by, by, by), 0.25f, 3);
    }

    public void CountComplete()
    {
        var game = Game;
        if (game == null) return;
        Punch(scoreText, 0.1f);
        game.endGameTotalStuds.Value = Wallet?.totalStuds.Value ?? 0;
        game.totalScore.Value = game.GetTotalScore();
        if (game.totalScore.Value <= game.highScore.Value) return;
        game.highScore.Value = game.totalScore.Value;
        OVPlayerPrefs.Save();
        scoreTitle?.SetActive(false);
        highScoreText?.SetActive(true);
        if (highScoreText != null) Punch(highScoreText.Transform, 0.1f);
    }

    void RankHeart()
    {
        bonusPercentage?.SetActive(true);
        bonusPercentage?.GetComponent<ScalePulse>()?.Play();
        rankHeart?.Play();
    }

    IEnumerator DoubleStudsRoutine()
    {
        yield return Wait.Seconds(0.75f);
        doubleStuds?.SetActive(true);
        doubleStuds?.GetComponent<ScalePulse>()?.Play();
        var game = Game;
        if (game != null && !studsDoubled)
        {
            studsDoubled = true;
            game.studsCollected.Value *= 2;
        }
        OVAudioManager.Play(DoubleSound, SoundBank);
        yield return Wait.Seconds(0.2f);
        if (doubleStudsParticle != null && Quillmoth.Core.QualityControl.CanShowParticles) doubleStudsParticle.Play();
        followUps = null;
    }

    /// <summary>Jumps to the end of what is under way; true when the caller must stop (another panel shows).</summary>
    public bool SkipCount()
    {
        if (countRoutine == null) return false;
        StopRoutine(countRoutine);
        countRoutine = null;
        switch (state)
        {
            case States.PlayerLevelUp:
                PanelManager.Instance?.ShowPanel<LevelUpPanel>(false);
                SetStyle(TextChangeStyle.Instant, redraw: false);
                return true;
            case States.CharacterLevelUp:
                var character = CharacterManager.CurrentCharacter;
                if (character != null)
                {
                    ShowCharacterLevelUp(character);
                    UnlockDecal(character);
                }
                ShowMissions();
                SetStyle(TextChangeStyle.Instant, redraw: false);
                state = States.CountingUp;
                countRoutine = StartRoutine(CountRoutine());
                return true;
            default:
                counting = false;
                CountComplete();
                SetStyle(TextChangeStyle.Instant, redraw: true);
                RankHeart();
                if (followUps == null) followUps = StartRoutine(DoubleStudsRoutine());
                return false;
        }
    }

    protected override void OnUpdate()
    {
        if (Input.GetMouseButton(0) || Input.TouchCount > 0) SkipCount();
        if (IsCountingNumbers()) OVAudioManager.Play(TickSound, SoundBank, volume: 0.6f, minDoubleUpTime: 0.07f);
    }

    bool IsCountingNumbers()
    {
        foreach (var text in zeroValues)
            if (text.IsCounting) return true;
        return false;
    }

    /// <summary>The continue button and the back key.</summary>
    public void Proceed()
    {
        if (SkipCount()) return;
        var game = Game;
        if (game == null) return;
        // A first run that scored nothing equals a best of nothing: that is no new best.
        if (game.totalScore.Value > 0 && game.totalScore.Value == game.highScore.Value) PanelManager.Instance?.ShowPanel<HighScorePanel>(false);
        else game.ShowCharacterSelect();
    }

    public override void OnBackPressed() => Proceed();

    public override void Hide()
    {
        foreach (var text in zeroValues) text.ChangeStyle = TextChangeStyle.Frozen;
        base.Hide();
    }

    /// <summary>For the panel's own bindings: starts the count.</summary>
    public void CountingUp()
    {
        state = States.CountingUp;
        if (countRoutine != null) StopRoutine(countRoutine);
        countRoutine = StartRoutine(CountRoutine());
    }
}

/// <summary>The tip area's background: long with a take-a-break tip in it, short without.</summary>
public sealed class EndGamePanelExtender : Component
{
    public Image? BackGround;
    public Sprite? ExtendedBackGround;
    public Sprite? ContractedBackGround;

    public void Extend()
    {
        if (BackGround != null && ExtendedBackGround != null) BackGround.Sprite = ExtendedBackGround;
    }

    public void Contract()
    {
        if (BackGround != null && ContractedBackGround != null) BackGround.Sprite = ContractedBackGround;
    }
}
