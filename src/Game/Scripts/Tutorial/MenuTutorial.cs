/*
 * Drives the pointing hand that leads a player through the menus. Game events, panel changes and
 * calls from other screens arrive at any time; AdvanceFrom and OnEventTriggered let them count
 * only on the step that waits for them. OnTutorialStepUpdated then saves the new step and calls
 * UpdateTutorialState, which looks at the top panel and the current character and picks a target,
 * or moves the step again if there is nothing left to do there. OnUpdate glides the hand to
 * targetTransform each frame. The step is held twice, in tutorialStateIndex (saved) and
 * tutorialState (the one acted on).
 */
using System.Numerics;
using Ospreyvale;
using Tinker;
using Categories = CarCustomisationPanel.Catergories;
using Events = GameEventBroadcaster.GameEvents;

/// <summary>
/// Walks a new player through the menus in sixteen saved steps, a pointing hand showing the next thing to
/// press: play, change character, the gift, the missions, customising, buying a character.
/// </summary>
public sealed class MenuTutorial : Singleton<MenuTutorial>, GameEventListener
{
    public const int CompleteStep = 15;
    /// <summary>
    /// Seconds in one drag loop of the hand: 0.25 at rest, 1 sweeping, 0.4 held at the far end.
    /// </summary>
    public const float DragCycle = 1.65f;
    /// <summary>How far the hand sweeps along a carousel arrow, in canvas units per unit of drag phase.</summary>
    const float DragReach = 240f;
    static readonly OVVersion ReplayCustomisationBefore = new(1, 2, 3);

    /// <summary>
    /// The step being acted on. It normally equals the saved one, but OnCreate may set it back to 8
    /// without touching the save.
    /// </summary>
    public int tutorialState;
    public Transform? tutorialHand;
    public Image? tutorialHandImage;
    public Animator? tutorialHandAnimator;
    public Transform? purchaseCharacterButton;
    public Transform? playButton;
    public Transform? giftButton;
    public Transform? missionsButton;
    public Transform? characterMissionButton;
    public Transform? changeCharacterLeftButton;
    public Transform? changeCharacterRightButton;
    public Transform? rightArrow;
    public Transform? leftArrow;
    public Transform? switchCarButton;
    public Transform? confirmCustomisationButton;
    /// <summary>The hub, which most steps point into.</summary>
    public Panel? characterPanel;
    public ObservablePrefInt tutorialStateIndex = new();
    /// <summary>
    /// What the hand follows; null whenever the hand is hidden.
    /// </summary>
    public Transform? targetTransform;
    /// <summary>
    /// tapped and released make each animator trigger fire once per sweep; swiping marks that the
    /// drag loop has already begun.
    /// </summary>
    public bool tapped, released, swiping;
    public float swipeTimeOffset;
    /// <summary>
    /// Kept in a field so OnDestroy can remove the very delegate that OnCreate added.
    /// </summary>
    Action<Panel>? panelChanged;

    /// <summary>
    /// Reads the saved step, which may be ahead of tutorialState during a replay. Setting it brings
    /// both into line but does not move the hand; OnTutorialStepUpdated does both.
    /// </summary>
    public int TutorialStateIndex
    {
        get => tutorialStateIndex.Value;
        set
        {
            tutorialStateIndex.Value = value;
            tutorialState = value;
        }
    }

    public bool TutorialComplete => tutorialState == CompleteStep;

    protected override void OnCreate()
    {
        if (tutorialHand != null)
        {
            tutorialHandImage ??= tutorialHand.Owner.GetComponent<Image>();
            tutorialHandAnimator ??= tutorialHand.Owner.GetComponent<Animator>();
        }
        base.OnCreate();
        // A second copy stops here, before it can listen to events or panels.
        if (Instance != this) return;
        // Progress is stored under a key per game type, and the type is read once, here.
        var type = GameManager.Instance?.gameType ?? GameManager.GameTypes.Pallory;
        tutorialStateIndex.Initialize(PlayerKeys.TutorialState(type), PlayerKeys.TutorialStateDefault);
        // A finished tutorial stays finished: an older save may hold a step past the last one.
        if (tutorialStateIndex.Value > CompleteStep) tutorialStateIndex.Value = CompleteStep;
        tutorialState = tutorialStateIndex.Value;
        // Players updating from a version before the trail and topper steps see those once more, from step 8.
        // Only an update counts: a save made by this very build is not from an older version.
        var saved = OVPlayerPrefs.LastSavedVersion;
        // With a saved version of 1.2.0 and 1.3.0 running this is true. It is false when the save
        // is 1.2.3 or later, is Zero, is not older than the running build, or when the running
        // version cannot be parsed.
        bool fromOlderBuild = saved.CompareTo(ReplayCustomisationBefore) < 0 && OVVersion.TryParse(AppInfo.Version, out var running)
            && saved.CompareTo(running) < 0 && saved.CompareTo(OVVersion.Zero) > 0;
        // Only the working step goes back; the saved step still records how far the player really
        // got. Step 8 is already there and step 15 is finished, so both are left alone.
        if (tutorialState > 8 && tutorialState < CompleteStep && fromOlderBuild) tutorialState = 8;
        GameEventBroadcaster.RegisterListener(this);
        panelChanged = _ => UpdateTutorialState();
        var panels = PanelManager.Instance;
        if (panels != null)
        {
            panels.onPanelShown += panelChanged;
            panels.onPanelHidden += panelChanged;
        }
        HideTutorialIdicator();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        GameEventBroadcaster.UnregisterListener(this);
        var panels = PanelManager.HasInstance ? PanelManager.Instance : null;
        // panelChanged is null on a copy that left OnCreate early, as it never subscribed.
        if (panels != null && panelChanged != null)
        {
            panels.onPanelShown -= panelChanged;
            panels.onPanelHidden -= panelChanged;
        }
    }

    // ---- advancing ----

    /// <summary>
    /// Moves on from the saved step (a player replaying steps after an update rejoins where they were), never
    /// past the last one, so a finished tutorial stays finished.
    /// </summary>
    public void OnTutorialStepUpdated(int change)
    {
        // Counts from the saved step. The clamp turns 15 + 1 into 15 and 0 - 1 into 0.
        TutorialStateIndex = Math.Clamp(tutorialStateIndex.Value + change, 0, CompleteStep);
        UpdateTutorialState();
    }

    /// <summary>
    /// Ignores a call that comes on any other step, so screens can report what the player did
    /// without knowing where the tutorial stands.
    /// </summary>
    void AdvanceFrom(int step)
    {
        if (tutorialState == step) OnTutorialStepUpdated(1);
    }

    public void OnCharacterSwitched(bool _ = true) => AdvanceFrom(2);
    public void OnGiftClaimed(bool _ = true) => AdvanceFrom(3);
    public void OnMissionPanelShown(bool _ = true) => AdvanceFrom(4);
    public void OnCharacterMissionSelected(bool _ = true) => AdvanceFrom(5);
    public void OnCharacterPurchased() => AdvanceFrom(11);
    public void OnCustomisationClosed() => AdvanceFrom(10);

    /// <summary>
    /// Closing the mission board before choosing a mission goes back to step 4, which points at the
    /// button that opens it.
    /// </summary>
    public void OnMissionPanelClosed(bool _ = true)
    {
        if (tutorialState == 5) OnTutorialStepUpdated(-1);
    }

    /// <summary>
    /// Wheels have no step, so fitting them moves nothing.
    /// </summary>
    public void OnCarCustomised(Categories category)
    {
        switch (category)
        {
            case Categories.Cars: AdvanceFrom(13); break;
            case Categories.Decals: AdvanceFrom(14); break;
            case Categories.Trails: AdvanceFrom(8); break;
            case Categories.Toppers: AdvanceFrom(9); break;
        }
    }

    public void OnEventTriggered(Events trigger)
    {
        switch (trigger)
        {
            case Events.StartCharacterSelect: UpdateTutorialState(); break;
            case Events.ConfirmCharacterSelect: HideTutorialIdicator(); break;
            // Steps 0 and 6 wait for a race to start and lead to 1 and 7, which show no hand.
            case Events.StartGame:
                HideTutorialIdicator();
                if (tutorialState is 0 or 6) OnTutorialStepUpdated(1);
                break;
            // Steps 1, 7 and 12 wait for a race to end, so the next prompt comes only after a full
            // run.
            case Events.GameOver:
                if (tutorialState is 1 or 7 or 12) OnTutorialStepUpdated(1);
                break;
        }
    }

    // ---- pointing ----

    public void HideTutorialIdicator()
    {
        targetTransform = null;
        tutorialHand?.Owner.SetActive(false);
    }

    static Panel? TopPanel() => PanelManager.Instance?.GetActivePanel();

    /// <summary>
    /// Works out the hand's target afresh from the present screen, so it may be called as often as
    /// needed. It can call itself through OnTutorialStepUpdated when a step has nothing left to
    /// show; the step is then settled by the inner call.
    /// </summary>
    public void UpdateTutorialState()
    {
        var top = TopPanel();
        bool onHub = top != null && top == characterPanel;
        bool onCustomisation = top is CarCustomisationPanel;
        // Steps point into the hub, and only 8, 9, 10, 13 and 14 also into the customisation
        // screen. Under any other panel the step is not looked at, so it cannot skip ahead there.
        if (!onHub && (!onCustomisation || tutorialState is not (8 or 9 or 10 or 13 or 14)))
        {
            HideTutorialIdicator();
            return;
        }
        // The open mission board covers the middle of the hub: only its own tab and the play button below it show.
        if (onHub && (characterPanel as CharacterPanel)?.missionModule is { IsOpen: true } && tutorialState is not (0 or 5 or 6))
        {
            HideTutorialIdicator();
            return;
        }
        var current = CharacterManager.CurrentCharacter;
        // No current character counts as locked, so the steps that need a usable character send
        // the player along the carousel first.
        bool locked = current == null || !current.Unlocked;
        switch (tutorialState)
        {
            case 0 or 6:
                if (locked) FindCharacter(c => c.Unlocked);
                else Point(playButton);
                break;
            case 2:
                // MenuTutorialTargets sets both fields to the same arrow, which is how OnUpdate
                // knows to play the drag here.
                Point(rightArrow ?? changeCharacterRightButton);
                break;
            case 3:
                // The gift button is the target only while a locked gift character is on show.
                // Otherwise the hand leads to the nearest one, and if there is none the step is
                // skipped.
                if (current == null || current.Unlocked || !current.IsGift)
                {
                    if (!FindCharacter(c => c.IsGift && !c.Unlocked)) OnTutorialStepUpdated(1);
                }
                else Point(giftButton);
                break;
            case 4:
                if (locked) FindCharacter(c => c.Unlocked);
                else Point(missionsButton);
                break;
            case 5:
                // Without a visible character missions button the step drops back to 4. Step 4
                // never moves on by itself, so the two cannot bounce back and forth.
                if (locked) FindCharacter(c => c.Unlocked);
                else if (characterMissionButton != null && characterMissionButton.Owner.ActiveInHierarchy) Point(characterMissionButton);
                else OnTutorialStepUpdated(-1);
                break;
            case 8:
                // With no trail unlocked the tutorial waits on this step with the hand hidden; a
                // trail already on the car completes it.
                if (!TrailManager.HasUnlockedTrail()) HideTutorialIdicator();
                else if (TrailManager.GetCurrentTrail(current)?.trailPrefab != null) OnTutorialStepUpdated(1);
                else CustomisationStep(Categories.Trails, "TrailButton", locked);
                break;
            case 9:
                if (TopperManager.GetCurrentTopper(current)?.topperPrefab != null) OnTutorialStepUpdated(1);
                else CustomisationStep(Categories.Toppers, "TopperButton", locked);
                break;
            case 10:
                // The done button is out of sight once the customisation screen is closed, so
                // finding it inactive counts as the step being done.
                if (locked) FindCharacter(c => c.Unlocked);
                else if (confirmCustomisationButton == null || !confirmCustomisationButton.Owner.ActiveInHierarchy) OnTutorialStepUpdated(1);
                else Point(confirmCustomisationButton);
                break;
            case 11:
                // Waits, hidden, until some character can be bought, then leads to that character
                // before pointing at the buy button.
                if (!CharacterManager.IsAnyCharacterAvailableForPurchase()) HideTutorialIdicator();
                else if (current == null || !CharacterManager.CanPurchaseCharacter(current, true))
                    FindCharacter(c => CharacterManager.CanPurchaseCharacter(c, true));
                else Point(purchaseCharacterButton);
                break;
            case 13:
                CustomisationStep(Categories.Cars, "CarButton", locked);
                break;
            case 14:
                if (DecalManager.HasUnlockedCharacterDecal()) CustomisationStep(Categories.Decals, "DecalButton", locked);
                else HideTutorialIdicator();
                break;
            default:
                // Reached on 1, 7 and 12, which wait for a race to end, and on the finished step.
                HideTutorialIdicator();
                break;
        }
    }

    void Point(Transform? target)
    {
        targetTransform = target;
        tutorialHand?.Owner.SetActive(target != null);
    }

    /// <summary>
    /// Leads in three stages: from the hub to the customise button, then to the category's tab,
    /// then to a tile. If no tile qualifies the target is null and Point hides the hand.
    /// </summary>
    void CustomisationStep(Categories category, string buttonName, bool locked)
    {
        if (TopPanel() is CarCustomisationPanel panel)
        {
            Point(panel.currentCategory == category ? panel.GetUnlockItemTransform() : Scenes.FindObject(buttonName)?.Transform);
            return;
        }
        if (locked) FindCharacter(c => c.Unlocked);
        else Point(switchCarButton);
    }

    /// <summary>
    /// Points at the carousel arrow that reaches the nearest matching character soonest, wrapping round the
    /// roster; false when no character matches.
    /// </summary>
    public bool FindCharacter(Func<CharacterInfo, bool> matches)
    {
        var roster = CharacterManager.Characters;
        if (roster == null || roster.Length == 0)
        {
            Point(changeCharacterRightButton);
            return false;
        }
        int n = roster.Length;
        // A current character missing from the roster counts as the first, so the distances stay sound.
        int c = Math.Max(0, Array.IndexOf(roster, CharacterManager.CurrentCharacter));
        int best = -1, bestDistance = int.MaxValue;
        bool bestGoesRight = true;
        for (int i = 0; i < n; i++)
        {
            // The current character is never its own answer, so the result is false if it is the
            // only match.
            if (i == c || !matches(roster[i])) continue;
            // Steps each way round the ring. With 10 characters, from index 8 to index 1 is 10 -
            // (8 - 1) = 3 to the right and 7 to the left.
            int right = i > c ? i - c : n - (c - i);
            int left = i < c ? c - i : n - (i - c);
            int distance = Math.Min(right, left);
            if (distance >= bestDistance) continue;
            best = i;
            bestDistance = distance;
            // When both ways are equally long the hand follows roster order: of 4, from 1 to 3
            // goes right, from 3 to 1 goes left.
            bestGoesRight = right < left || (right == left && i > c);
        }
        Point(best < 0 || bestGoesRight ? changeCharacterRightButton : changeCharacterLeftButton);
        return best >= 0;
    }

    // ---- the hand ----

    protected override void OnUpdate()
    {
        if (tutorialHand == null || !tutorialHand.Owner.ActiveSelf) return;
        // The target can vanish without a panel change. The hand then stays hidden until
        // UpdateTutorialState next picks a target.
        if (targetTransform == null || targetTransform.Owner.IsDestroyed || !targetTransform.Owner.ActiveInHierarchy)
        {
            HideTutorialIdicator();
            return;
        }
        var handRect = tutorialHand.Owner.GetComponent<RectTransform>();
        var targetRect = targetTransform.Owner.GetComponent<RectTransform>();
        if (handRect == null || targetRect == null) return;
        // Screen pixels per canvas unit, 1 without a canvas. The floor keeps the division at the
        // end of this method from being by zero.
        float scale = Math.Max(1e-4f, handRect.Owner.GetComponentInParent<Canvas>()?.RootCanvas.ScaleFactor ?? 1f);
        var goal = targetRect.GetScreenRect().Center;
        bool left = targetTransform == changeCharacterLeftButton;
        if (left || targetTransform == changeCharacterRightButton)
        {
            // Taking the clock's phase at the first frame makes every drag start from rest and not
            // mid-sweep.
            if (!swiping) swipeTimeOffset = (float)(Clock.TimeSinceSceneLoad % DragCycle);
            swiping = true;
            tutorialHandAnimator?.SetBool("Drag", true);
            // Sweep position: 0 for the first 0.25 s, 0.5 at 0.75 s, and 1 from 1.25 s until the
            // loop restarts.
            float d = Math.Clamp((float)((Clock.TimeSinceSceneLoad - swipeTimeOffset) % DragCycle) - 0.25f, 0f, 1f);
            if (d > 0f && d < 1f && !tapped)
            {
                tapped = true;
                tutorialHandAnimator?.SetTrigger("Tap");
                tutorialHandAnimator?.ResetTrigger("Release");
            }
            else if (d >= 1f && !released)
            {
                released = true;
                tutorialHandAnimator?.SetTrigger("Release");
                tutorialHandAnimator?.ResetTrigger("Tap");
            }
            else if (d <= 0f) tapped = released = false;
            // The hand drags against the arrow's side: rightwards for the left arrow, leftwards
            // for the right one.
            goal += new Vector2((left ? 1f : -1f) * d * DragReach * scale, 0f);
            tutorialHand.LocalRotation = left ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -70f * MathF.PI / 180f);
        }
        else
        {
            swiping = tapped = released = false;
            tutorialHand.LocalRotation = Quaternion.Identity;
            tutorialHandAnimator?.SetBool("Drag", false);
        }
        var from = handRect.GetScreenRect().Center;
        // Closes a share of the gap each frame, about a sixth at 60 frames a second. From 0.1 s
        // upwards the share is 1, so a slow frame lands on the goal without overshooting.
        float step = Math.Clamp(Clock.UnscaledDelta * 10f, 0f, 1f);
        // The gap is in screen pixels and AnchoredPosition in canvas units, hence the division.
        handRect.AnchoredPosition += (goal - from) * step / scale;
    }

    // ---- testers' shortcuts ----

    public void DebugSkipXTutorial(GameManager.GameTypes type)
    {
        // The running type goes through the property so the live step changes too; another type
        // has only its stored value to change.
        var current = GameManager.Instance?.gameType ?? GameManager.GameTypes.Pallory;
        if (type == current) TutorialStateIndex = CompleteStep;
        else OVPlayerPrefs.SetInt(PlayerKeys.TutorialState(type), CompleteStep);
    }

    public void DebugSkipAllTutorials()
    {
        DebugSkipXTutorial(GameManager.GameTypes.Pallory);
        DebugSkipXTutorial(GameManager.GameTypes.Rarevad);
        GameManager.Instance?.CompleteTutorial();
    }
}
