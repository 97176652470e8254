/*
 * Dresses one carousel place with pooled models and carries them through browsing, boarding and
 * the hand-over to the run. CharacterSelectManager calls SetCharacter as the ring turns; that
 * returns the old models, loads the new ones under characterAnimator and then refreshes their
 * locked or unlocked state. While nothing is confirmed, OnUpdate keeps a locked character's car
 * bouncing at random intervals. ConfirmCharacter starts the boarding, and ConfirmAnimationComplete
 * must follow it to pass the models to GameManager. The model fields mean ownership: whatever they
 * still hold, ReturnModels sends back to the pools.
 */
using System.Numerics;
using Ospreyvale;
using Tinker;

/// <summary>
/// One place on the carousel ring: a character with the default car dressed for it and its pet, all from the
/// pools. It plays the idle highlights, the locked car's bouncing pieces and the boarding that starts a run.
/// </summary>
public class CharacterWedge : Component
{
    public const string CONFIRM_TRIGGER = "Confirm";
    const float HighlightVoiceChance = 0.35f;
    const float HighlightVoiceGap = 1f;
    const float MaxBlendWait = 5f;

    public SyncedAnimators? characterAnimator;
    public Animator? wedgeAnimator;
    public CharacterInfo? currentCharacter;
    public PlayerCharacter? characterObj;
    public Vehicle? carObj;
    public Poolable? m_pet;
    public float blendTime = 1f;

    static bool Confirmed => CharacterSelectManager.Instance?.ConfirmedCharacter ?? false;

    public void SetCharacter(CharacterInfo? character, Quaternion localRotation, bool forceUpdate)
    {
        // The owner is activated before dressing because RefreshCharacter does nothing on an
        // inactive hierarchy.
        Transform.LocalRotation = localRotation;
        Owner.SetActive(true);
        SetCharacter(character, forceUpdate);
    }

    public void SetCharacter(CharacterInfo? character, bool forceUpdate)
    {
        // An unforced call with the same character keeps its models. A changed unlock state alone
        // therefore needs forceUpdate or RefreshCharacter to show.
        if (!forceUpdate && character == currentCharacter) return;
        currentCharacter = character;
        // The old models go back before the null check, so passing null empties the wedge.
        ReturnModels();
        if (character == null || characterAnimator == null) return;
        var parent = characterAnimator.Transform;

        characterObj = ObjectPool.LoadPrefab(character.characterModel, parent) as PlayerCharacter;
        var characterAnim = characterObj?.Animator;
        if (characterAnim != null) characterAnim.Controller = VehicleAnimations.CharacterFor(DataManager.DefaultProfile, character);

        carObj = ObjectPool.LoadPrefab(DataManager.DefaultCar, parent) as Vehicle;
        carObj?.ConfigureForCharacter(character, false);
        if (World.Live(characterObj?.shadowProjector)) characterObj!.shadowProjector!.Owner.SetActive(true);
        carObj?.Animator?.SetBool(VehicleAnimations.IS_VEHICLE, true);

        m_pet = character.m_pet != null ? ObjectPool.LoadPrefab(character.m_pet, parent) : null;
        CarController.SeatRidersOn(carObj, characterObj, m_pet);
        // The animators are bound before RefreshCharacter runs below, so that its state and
        // trigger have the new models to go to.
        characterAnimator.SetAnimators(characterAnim, carObj?.Animator, m_pet?.GetComponent<Animator>());
        Util.SetLayerRecursively(characterAnimator.Owner, LayerNames.PLAYER);
        RefreshCharacter();
    }

    /// <summary>The wedge's models go back to their pools; the ones handed to the run are no longer the wedge's.</summary>
    public void ReturnModels()
    {
        if (World.Live(carObj)) carObj!.Pool();
        if (World.Live(characterObj)) characterObj!.Pool();
        if (World.Live(m_pet)) m_pet!.Pool();
        carObj = null;
        characterObj = null;
        m_pet = null;
        characterAnimator?.SetAnimators();
    }

    public void RefreshCharacter()
    {
        if (characterAnimator == null || !characterAnimator.Owner.ActiveInHierarchy) return;
        characterAnimator.SetBool(AnimNames.UNLOCKED, currentCharacter?.Unlocked ?? false);
        characterAnimator.SetTrigger(AnimNames.MENU);
    }

    public void HighlightCharacter()
    {
        if (currentCharacter == null || Confirmed || characterAnimator == null) return;
        // The variant is set ahead of the trigger that highlight and shrug share; -1 selects the
        // shrug.
        characterAnimator.SetInteger(AnimNames.VARIANT, Rng.Range(8, 12));
        characterAnimator.SetTrigger(AnimNames.INTERACT);
        if (Rng.Value <= HighlightVoiceChance && !NewsManager.IsLoading())
            OVAudioManager.Play(currentCharacter.gender + "Highlight", "Voices", false, 1f, HighlightVoiceGap);
    }

    public void ShrugChracter()
    {
        if (characterAnimator == null) return;
        characterAnimator.SetInteger(AnimNames.VARIANT, -1);
        characterAnimator.SetTrigger(AnimNames.INTERACT);
    }

    /// <summary>The character boards: the car starts, the pet runs after it, and the wedge plays its boarding.</summary>
    public void ConfirmCharacter()
    {
        if (World.Live(characterObj?.shadowProjector)) characterObj!.shadowProjector!.Owner.SetActive(false);
        characterAnimator?.SetTrigger(AnimNames.GET_IN_CAR);
        CarController.Instance?.PetStartsRunningNearCar();
        wedgeAnimator?.SetTrigger(CONFIRM_TRIGGER);
        OVAudioManager.Play("CarStart", "CarSounds");
        var character = currentCharacter;
        if (character == null) return;
        var line = character.GetVoiceLine(CharacterInfo.VoiceLineMoment.CharacterSelect);
        // The character's own line needs both a draw of 0 and audio to play; otherwise the clip
        // named by gender plus "Select" is used.
        if (Rng.Range(0, 2) == 0 && line != null && line.HasAudio()) line.Play();
        else OVAudioManager.Play(character.gender + "Select", "Voices");
    }

    /// <summary>The boarding's last event: the run starts with this wedge's models, which now belong to the car.</summary>
    public void ConfirmAnimationComplete()
    {
        // The fields are emptied before StartGame and PutAwayForTheRun. The latter calls
        // ReturnModels on each wedge, this one included, and would pool the models the run has
        // just received if they were still held here.
        var character = characterObj;
        var car = carObj;
        var pet = m_pet;
        characterObj = null;
        carObj = null;
        m_pet = null;
        characterAnimator?.SetAnimators();
        currentCharacter = null;
        GameManager.Instance?.StartGame(character, car, pet);
        CharacterSelectManager.Instance?.PutAwayForTheRun();
    }

    public void BlendBouncingPieces()
    {
        // A new wait is drawn even when there is no car to animate, so OnUpdate counts down again
        // instead of calling this every frame.
        blendTime = Rng.Range(0f, MaxBlendWait);
        var car = carObj?.Animator;
        if (car == null) return;
        // Only the car's animator is addressed here, leaving rider and pet undisturbed.
        car.SetBool(AnimNames.UNLOCKED, currentCharacter?.Unlocked ?? false);
        car.SetTrigger(AnimNames.MENU_BLEND);
    }

    protected override void OnUpdate()
    {
        if (Confirmed || currentCharacter == null || currentCharacter.Unlocked) return;
        // With blendTime at 1, the first bounce comes after about one second of Clock.Delta; later
        // waits are drawn between 0 and MaxBlendWait.
        blendTime -= Clock.Delta;
        if (blendTime <= 0f) BlendBouncingPieces();
    }
}
