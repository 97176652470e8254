/*
 * Trigger volumes call GameTriggerTargets, which passes swipe prompts to the InGameTutorial
 * instance and mission progress to MissionManager. A prompt lives in tutorialState: ShowSwipe sets
 * it, turns on one arrow and listens for swipes; a matching swipe or the end of the game clears it
 * through Hide. Pausing hides only the objects, so resuming can bring the same arrow back.
 * Separately, a clock runs from the start events until ShowTutorialComplete reports its total.
 */
using System.Collections;
using Ospreyvale;
using Tinker;
using ZQV;
using Directions = InputManager.SwipeDirections;

/// <summary>
/// The first race's guide: when the car reaches a tutorial volume, a big moving arrow shows which way to
/// swipe (or which arrow key to press) and goes away once the player does it; a banner cheers at the end.
/// </summary>
public sealed class InGameTutorial : Singleton<InGameTutorial>, GameEventListener
{
    public SceneObject? swipeUpModule;
    public SceneObject? swipeDownModule;
    public SceneObject? swipeLeftModule;
    public SceneObject? swipeRightModule;
    public SceneObject? tutorialCompleteModule;
    public Directions tutorialState = Directions.Clear;
    public float slowTimeScale = 0.5f;
    public double tutorialTime;
    public bool countTutorialTime;

    /// <summary>
    /// Stays null in a duplicate, which leaves OnCreate early, so Listen does nothing there.
    /// </summary>
    InputManager.SwipeSubscription? swipes;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (Instance != this) return;
        swipes = new InputManager.SwipeSubscription(OnSwipe);
        GameEventBroadcaster.RegisterListener(this);
        HideArrows();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        GameEventBroadcaster.UnregisterListener(this);
        Listen(false);
    }

    public void ShowSwipe(Directions direction)
    {
        // Resuming with no prompt pending passes Clear, which must not start listening.
        if (direction == Directions.Clear) return;
        Listen(true);
        tutorialState = direction;
        swipeUpModule?.SetActive(direction == Directions.Up);
        swipeDownModule?.SetActive(direction == Directions.Down);
        swipeLeftModule?.SetActive(direction == Directions.Left);
        swipeRightModule?.SetActive(direction == Directions.Right);
    }

    /// <summary>
    /// With tutorialState Left, a swipe Up changes nothing and a swipe Left ends the prompt. With
    /// no car at all, the pattern does not match, so the direction alone decides.
    /// </summary>
    void OnSwipe(Directions direction)
    {
        // A swipe the car cannot obey (crashed, rewinding) has taught nothing: the prompt stays.
        if (direction != tutorialState || CarController.Instance is { TakesSwipes: false }) return;
        Hide();
    }

    /// <summary>
    /// Ends the prompt for good: once the state is Clear, a later resume shows no arrow. Music
    /// speed goes back to 1 even if no prompt was up.
    /// </summary>
    public void Hide()
    {
        OVAudioManager.SetMusicSpeed(1f);
        Listen(false);
        tutorialState = Directions.Clear;
        HideArrows();
    }

    /// <summary>
    /// Leaves tutorialState and the swipe subscription alone, which pausing relies on. The
    /// completion banner goes too, and resuming does not restore it.
    /// </summary>
    public void HideArrows()
    {
        swipeUpModule?.SetActive(false);
        swipeDownModule?.SetActive(false);
        swipeLeftModule?.SetActive(false);
        swipeRightModule?.SetActive(false);
        tutorialCompleteModule?.SetActive(false);
    }

    void Listen(bool on) => swipes?.Listen(on);

    protected override void OnUpdate()
    {
        if (countTutorialTime) tutorialTime += Clock.Delta;
    }

    public void ShowTutorialComplete() => StartRoutine(Complete());

    IEnumerator Complete()
    {
        // Stops the clock at the moment of reporting, so the waits below are not counted.
        countTutorialTime = false;
        AnalyticsEvents.TutorialCompleted(tutorialTime);
        yield return Wait.Seconds(0.5f);
        tutorialCompleteModule?.SetActive(true);
        yield return Wait.RealSeconds(0.75f);
        tutorialCompleteModule?.SetActive(false);
    }

    public void OnEventTriggered(GameEventBroadcaster.GameEvents trigger)
    {
        switch (trigger)
        {
            case GameEventBroadcaster.GameEvents.StartCharacterSelect:
            case GameEventBroadcaster.GameEvents.StartGame:
                // A missing GameManager fails this pattern too, so nothing is reported or timed.
                // tutorialTime is not zeroed here; counting carries on from its current value.
                if (GameManager.Instance is { HasShownTutorial: false })
                {
                    AnalyticsEvents.TutorialStarted();
                    countTutorialTime = true;
                }
                break;
            case GameEventBroadcaster.GameEvents.PauseGame:
                HideArrows();
                break;
            case GameEventBroadcaster.GameEvents.ResumeGame:
                ShowSwipe(tutorialState);
                break;
            case GameEventBroadcaster.GameEvents.GameOver:
                Hide();
                break;
        }
    }
}

/// <summary>Where the trigger volumes reach the in-race tutorial and the missions in the game.</summary>
public sealed class GameTriggerTargets : ITriggerTargets
{
    /// <summary>
    /// Without a tutorial instance the request is dropped.
    /// </summary>
    public void ShowSwipe(Directions direction) => InGameTutorial.Instance?.ShowSwipe(direction);

    public void HideSwipe() => InGameTutorial.Instance?.Hide();

    public void RecordMissionProgress(string missionType, int amount) => MissionManager.Instance?.RecordProgressByName(missionType, amount);
}
