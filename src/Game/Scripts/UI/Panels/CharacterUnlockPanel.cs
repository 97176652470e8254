/*
 * Loads an unlocked character, its car and its pet from the object pool under one parent and
 * drives their animators together. ShowCharacterUnlock builds the scene and stores the closing
 * action in hideAction; OnShow then starts the tap timer, the build animation and the voice
 * routine. Continue and the back key lead to Hide, which returns the models to the pool before the
 * base class closes the panel. ShowCharacterUnlocks makes a chain by passing a call to itself as
 * the closing action.
 */
using System.Collections;
using Ospreyvale;
using Tinker;
using Events = GameEventBroadcaster.GameEvents;

/// <summary>
/// Presents a newly unlocked character with its car and pet, with a gasp and a cheer. Several unlocks are
/// shown one after another, each closing before the next opens.
/// </summary>
public class CharacterUnlockPanel : Panel
{
    const float GaspDelay = 0.8f;
    /// <summary>
    /// Counted from the gasp, not from the opening: the cheer comes 0.8 + 2.4 = 3.2 seconds after
    /// the routine starts.
    /// </summary>
    const float CheerDelay = 2.4f;
    /// <summary>The tap that bought the character must not also close its reveal: taps count after this long.</summary>
    public const float ContinueAfter = 0.6f;

    public SyncedAnimators? characterAnimator;
    public Label[] characterNameText = [];
    public Transform? characterParent;
    public CharacterInfo? characterInfo;
    /// <summary>Takes the keyboard's focus, so Return carries on.</summary>
    public SceneObject? continueButton;

    /// <summary>
    /// Models on loan from the pool. ReturnModels empties this before a new set is loaded, or the
    /// previous reveal's models would stay under the same parent.
    /// </summary>
    readonly List<Poolable> shown = new();
    double shownAt = double.NegativeInfinity;

    public void ShowCharacterUnlock(CharacterInfo info, Action? onComplete)
    {
        hideAction = onComplete ?? ShowCharacterSelect;
        characterInfo = info;
        GameEventBroadcaster.BroadcastEvent(Events.CharacterUnlock);
        foreach (var label in characterNameText) label.Text = CharacterPanel.NameOf(info);
        ReturnModels();
        if (characterParent != null)
        {
            var character = ObjectPool.LoadPrefab(info.characterModel, characterParent);
            var car = ObjectPool.LoadPrefab(DataManager.DefaultCar, characterParent) as Vehicle;
            car?.ConfigureForCharacter(info, false);
            var pet = info.m_pet != null ? ObjectPool.LoadPrefab(info.m_pet, characterParent) : null;
            var characterAnim = character?.GetComponent<Animator>();
            if (characterAnim != null) characterAnim.Controller = VehicleAnimations.CharacterFor(DataManager.DefaultProfile, info);
            CarController.SeatRidersOn(car, character, pet);
            foreach (var model in new Poolable?[] { character, car, pet })
                if (model != null) shown.Add(model);
            Util.SetLayerRecursively(characterParent.Owner, LayerNames.UI);
            characterAnimator?.SetAnimators(characterAnim, car?.Animator, pet?.GetComponent<Animator>());
        }
        // Put back after Show, so the closing action chosen above holds whatever Show does to
        // hideAction.
        var keepAction = hideAction;
        Show();
        hideAction = keepAction;
    }

    static void ShowCharacterSelect() => GameManager.Instance?.ShowCharacterSelect();

    /// <summary>Shows the unlocks one by one; <paramref name="onComplete"/> runs once, after the last closes.</summary>
    public void ShowCharacterUnlocks(List<CharacterInfo>? unlocks, Action? onComplete)
    {
        if (unlocks is { Count: > 0 })
        {
            var next = unlocks[0];
            // This shrinks the caller's own list. With [A, B], A shows and leaves [B]; closing A
            // shows B and leaves nothing; closing B finds the list empty and reaches onComplete.
            unlocks.RemoveAt(0);
            ShowCharacterUnlock(next, () => ShowCharacterUnlocks(unlocks, onComplete));
            return;
        }
        hideAction = null;
        onComplete?.Invoke();
    }

    public override void OnShow()
    {
        shownAt = Clock.UnscaledTime;
        CharacterSelectManager.Instance?.HideCarousel();
        characterParent?.Owner.SetActive(true);
        if (continueButton != null) EventSystem.Current?.SetSelectedObject(continueButton);
        characterAnimator?.SetTrigger(AnimNames.UNLOCK_BUILD_DELAY);
        StartRoutine(Voices());
    }

    IEnumerator Voices()
    {
        // Held locally so the gasp and the cheer use the same character even if characterInfo
        // changes between them.
        var info = characterInfo;
        if (info == null) yield break;
        yield return Wait.Seconds(GaspDelay);
        OVAudioManager.Play(info.gender + "UnlockGasp", "Voices");
        yield return Wait.Seconds(CheerDelay);
        OVAudioManager.Play(info.gender + "UnlockYeah", "Voices");
    }

    public void ShowUnlockAnimation() => characterAnimator?.SetTrigger(AnimNames.UNLOCK_BUILD);

    public void Continue()
    {
        // Shown at 10.0, a tap at 10.4 is ignored and one at 10.7 closes the panel.
        if (Clock.UnscaledTime - shownAt >= ContinueAfter) Hide();
    }

    public override void OnBackPressed() => Continue();

    public override void Hide()
    {
        if (!isBeingPresented) return;
        ReturnModels();
        characterParent?.Owner.SetActive(false);
        CharacterSelectManager.Instance?.ShowCarousel();
        PanelManager.Instance?.GetPanel<CharacterPanel>()?.SwitchCharacterToIndex(0);
        base.Hide();
    }

    void ReturnModels()
    {
        // A model destroyed since it was loaded is skipped, and the animators are then cleared so
        // they no longer drive models that are back in the pool.
        foreach (var model in shown)
            if (World.Live(model)) model.Pool();
        shown.Clear();
        characterAnimator?.SetAnimators();
    }
}
