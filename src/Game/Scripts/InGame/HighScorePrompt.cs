using System.Collections;
using System.Numerics;
using Ospreyvale;
using Tinker;
using Events = GameEventBroadcaster.GameEvents;

/// <summary>
/// The moment a run passes the best score: a banner flies in over the road, the camera turns to it for two
/// seconds, a plane and a crowd are heard, the road ahead is cleared where the vehicle allows it and the HUD
/// score pulses. It plays at most once a run, and never on a first-ever run or before the menu tutorial's
/// early steps are done.
/// </summary>
[UpdateOrder(UpdateOrders.HighScorePrompt)]
public class HighScorePrompt : Singleton<HighScorePrompt>, GameEventListener
{
    public const string APPEAR_TRIGGER = "Appear";
    /// <summary>The menu tutorial must be past this step.</summary>
    public const int MIN_TUTORIAL_STEP = 4;
    /// <summary>How many seconds of the track ahead are cleared, at its current speed.</summary>
    public const float CLEAR_SECONDS = 4f;
    public const float CAMERA_SECONDS = 2f;
    const float VoiceDelay = 0.5f;

    static readonly WaitSeconds CameraTime = new(CAMERA_SECONDS);

    public Animator? animator;
    public bool triggered;

    string tutorialKey = PlayerKeys.TutorialState(GameManager.GameTypes.Pallory);
    bool listening;

    protected override void OnStart()
    {
        var game = GameManager.Instance;
        if (game != null) tutorialKey = PlayerKeys.TutorialState(game.gameType);
        GameEventBroadcaster.RegisterListener(this);
        listening = true;
    }

    protected override void OnDestroy()
    {
        if (listening) GameEventBroadcaster.UnregisterListener(this);
        listening = false;
        base.OnDestroy();
    }

    public void OnEventTriggered(Events trigger)
    {
        if (trigger is Events.ConfirmCharacterSelect or Events.StartGame) triggered = false;
    }

    /// <summary>Lets the moment play again in this run.</summary>
    public void DebugResetTrigger() => triggered = false;

    protected override void OnUpdate()
    {
        if (ShouldCelebrate()) StartRoutine(Celebrate());
    }

    bool ShouldCelebrate()
    {
        var game = GameManager.Instance;
        if (triggered || game == null || !game.IsGameRunning) return false;
        int best = game.highScore.Value;
        // A first-ever run has no best to beat.
        if (best == 0 || best >= game.totalScore.Value) return false;
        return OVPlayerPrefs.GetInt(tutorialKey, PlayerKeys.TutorialStateDefault) > MIN_TUTORIAL_STEP;
    }

    IEnumerator Celebrate()
    {
        triggered = true;
        var car = CarController.Instance;
        Transform.Position = new Vector3(0f, car?.Transform.Position.Y ?? 0f, 0f);
        animator?.SetTrigger(APPEAR_TRIGGER);

        var camera = GameCamera.Instance;
        if (camera != null)
        {
            camera.followTarget = Transform;
            camera.SetTrigger(GameCamera.HIGH_SCORE_TRIGGER);
        }

        OVAudioManager.Play("HighScoreBiPlane", "Sounds", false, 1f, -1f, -1);
        OVAudioManager.Play("CrowdCheering", "Voices", false, 1f, -1f, (int)Tamrix.IntegrationSDK.ImpactFeedback.Medium);
        var character = CharacterManager.CurrentCharacter;
        if (character != null && character.HasVoiceLine(CharacterInfo.VoiceLineMoment.NewHighScore))
            character.newHighScoreVoice.PlayDelayed(VoiceDelay);

        if (car?.CurrentProfile is { clearObstacles: true } && SegmentManager.HasInstance)
        {
            var track = SegmentManager.Instance!;
            track.ClearObstacles(track.CurrentSpeed * CLEAR_SECONDS);
        }
        GameManager.Instance?.screens.PulseScore();

        yield return CameraTime;
        camera = GameCamera.Instance;
        car = CarController.Instance;
        if (camera != null && car != null) camera.followTarget = car.Transform;
    }
}
