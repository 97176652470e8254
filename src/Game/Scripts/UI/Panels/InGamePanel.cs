using System.Collections;
using Ospreyvale;
using Tinker;
using Events = GameEventBroadcaster.GameEvents;

/// <summary>
/// The race HUD: score, studs and distance bound to the run's counters, a score pulse every
/// <see cref="rewardDistance"/> units, mission-complete banners one at a time, and pausing on the back key,
/// the pause button, or the window losing focus.
/// </summary>
[UpdateOrder(UpdateOrders.GameManager + 1)]
public class InGamePanel : Panel, GameEventListener
{
    public const string MissionCompleteSound = "MissionCompleteInGame";
    public const string SoundBank = "Sounds";

    public int rewardDistance = 1000;
    public float nextRewardDistance;
    public ScalePulse? scoreTextAnimator;
    public ParticleSystem? scoreTextParticles;
    /// <summary>The banners for a player mission and a character mission, with their texts.</summary>
    public SceneObject? playerMissionCompleteUI;
    public SceneObject? characterMissionCompleteUI;
    public Label? playerMissionText;
    public Label? characterMissionText;
    public Image? playerMissionIcon;
    public Image? characterMissionIcon;
    /// <summary>How long a banner stays, in game time (a pause freezes it).</summary>
    public float stingerSeconds = 2.5f;
    public bool showingStinger;
    public readonly Stack<Mission> queuedPlayerMissions = new();
    public readonly Stack<Mission> queuedCharacterMissions = new();
    public Label? currentSegment;

    bool registered;
    Routine? stinger;
    readonly Action<Mission, bool> onMissionCompleted;

    public InGamePanel() => onMissionCompleted = SetMissionComplete;

    protected override void OnStart()
    {
        if (registered) return;
        registered = true;
        GameEventBroadcaster.RegisterListener(this);
        MissionManager.MissionCompleted += onMissionCompleted;
    }

    protected override void OnDestroy()
    {
        if (!registered) return;
        registered = false;
        GameEventBroadcaster.UnregisterListener(this);
        MissionManager.MissionCompleted -= onMissionCompleted;
    }

    public override void OnShow()
    {
        showingStinger = false;
        queuedPlayerMissions.Clear();
        queuedCharacterMissions.Clear();
        nextRewardDistance = rewardDistance;
        playerMissionCompleteUI?.SetActive(false);
        characterMissionCompleteUI?.SetActive(false);
        // Nothing holds the keyboard focus in a race: the arrows steer.
        EventSystem.Current?.SetSelectedObject(null);
        base.OnShow();
    }

    public override void OnResume() => EventSystem.Current?.SetSelectedObject(null);

    public override void OnBackPressed() => GameManager.Instance?.PauseGame();

    /// <summary>The HUD's pause button.</summary>
    public void Pause() => GameManager.Instance?.PauseGame();

    protected override void OnFocusChanged(bool focused)
    {
        if (!focused) GameManager.Instance?.PauseGame();
    }

    protected override void OnPauseChanged(bool paused)
    {
        if (paused) GameManager.Instance?.PauseGame();
    }

    protected override void OnUpdate()
    {
        if (!SegmentManager.HasInstance || rewardDistance <= 0) return;
        if (SegmentManager.Instance!.CurrentDistance < nextRewardDistance) return;
        nextRewardDistance += rewardDistance;
        PulseScore();
    }

    public void PulseScore()
    {
        scoreTextAnimator?.Play();
        if (scoreTextParticles != null && Quillmoth.Core.QualityControl.CanShowParticles) scoreTextParticles.Play();
    }

    /// <summary>A mission reached its target in this run: its banner shows now, or after those already waiting.</summary>
    public void SetMissionComplete(Mission mission, bool playerMission)
    {
        if (!Owner.ActiveInHierarchy) return;
        if (showingStinger)
        {
            (playerMission ? queuedPlayerMissions : queuedCharacterMissions).Push(mission);
            return;
        }
        ShowStinger(mission, playerMission);
    }

    void ShowStinger(Mission mission, bool playerMission)
    {
        showingStinger = true;
        bool asPlayer = playerMission && playerMissionCompleteUI != null;
        var banner = asPlayer ? playerMissionCompleteUI : characterMissionCompleteUI;
        var text = asPlayer ? playerMissionText : characterMissionText;
        var icon = asPlayer ? playerMissionIcon : characterMissionIcon;
        if (banner != null)
        {
            if (text != null) text.Text = MissionText(mission);
            if (icon != null && mission.Icon != null) icon.Sprite = mission.Icon;
            banner.SetActive(true);
            banner.GetComponent<ScalePulse>()?.Play();
            stinger = StartRoutine(StingerTime(banner));
        }
        OVAudioManager.Play(MissionCompleteSound, SoundBank);
        PlayMissionVoice();
    }

    /// <summary>What the banner says: the mission's own words, else its goal.</summary>
    static string MissionText(Mission mission) =>
        Localisation.TryTranslate(mission.description, out var text) ? text
        : mission.description.Length > 0 ? mission.description : mission.Target.ToString("N0", Localisation.Culture);

    static void PlayMissionVoice()
    {
        var character = CharacterManager.CurrentCharacter;
        if (character != null && character.HasVoiceLine(CharacterInfo.VoiceLineMoment.MissionComplete))
            character.GetVoiceLine(CharacterInfo.VoiceLineMoment.MissionComplete)!.Play();
    }

    IEnumerator StingerTime(SceneObject banner)
    {
        yield return Wait.Seconds(stingerSeconds);
        banner.SetActive(false);
        stinger = null;
        OnStingerComplete();
    }

    /// <summary>The banner has gone: the most recent waiting player mission comes next, then character missions.</summary>
    public void OnStingerComplete()
    {
        if (stinger != null) StopRoutine(stinger);
        stinger = null;
        playerMissionCompleteUI?.SetActive(false);
        characterMissionCompleteUI?.SetActive(false);
        showingStinger = false;
        if (queuedPlayerMissions.Count > 0) ShowStinger(queuedPlayerMissions.Pop(), true);
        else if (queuedCharacterMissions.Count > 0) ShowStinger(queuedCharacterMissions.Pop(), false);
    }

    public void OnEventTriggered(Events trigger)
    {
        // A banner frozen by the pause is dropped and the next one starts.
        if (trigger == Events.ResumeGame && showingStinger) OnStingerComplete();
    }
}
