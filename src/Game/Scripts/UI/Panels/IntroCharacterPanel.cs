/*
 * Deals random starting characters of the current game type into the slots on each show, then
 * turns one press into the player's current character. OnShow stores each pick in characterIndexes
 * and SelectCharacter reads it back by slot number, so the same index must mean the same slot in
 * all four arrays. The grid is refitted on enable, on an orientation change and a frame after
 * showing.
 */
using System.Collections;
using Ospreyvale;
using Tinker;
using Events = GameEventBroadcaster.GameEvents;

/// <summary>The first start: the new player picks a first character among up to six starting characters.</summary>
public class IntroCharacterPanel : Panel
{
    public const int Slots = 6;

    public SceneObject?[] characterObjects = new SceneObject?[Slots];
    public CharacterPortrait?[] characterImages = new CharacterPortrait?[Slots];
    public Label?[] characterNames = new Label?[Slots];
    public GridLayoutGroup? gridLayout;
    public GridLayoutResizer? gridLayoutResizer;
    public CharacterInfo?[] characterIndexes = new CharacterInfo?[Slots];
    public bool pressed;

    protected override void OnEnable()
    {
        OrientationChecker.OnOrientationChange += OnOrientationChanged;
        gridLayoutResizer?.AutoFit();
    }

    protected override void OnDisable() => OrientationChecker.OnOrientationChange -= OnOrientationChanged;

    void OnOrientationChanged(DeviceOrientation orientation) => gridLayoutResizer?.AutoFit();

    /// <summary>
    /// Left empty so the back key cannot skip the choice.
    /// </summary>
    public override void OnBackPressed() { }

    public override void OnShow()
    {
        pressed = false;
        var gameType = GameManager.Instance?.gameType ?? GameManager.GameTypes.Pallory;
        var candidates = new List<CharacterInfo>();
        foreach (var c in CharacterManager.Characters ?? [])
            if (c.startingCharacter && c.gameType == gameType) candidates.Add(c);
        if (gridLayout != null)
        {
            gridLayout.Constraint = GridConstraint.FixedColumnCount;
            // Two candidates give two columns and five give three; with none, Max still keeps one
            // column.
            gridLayout.ConstraintCount = Math.Max(1, Math.Min(candidates.Count, 3));
        }
        for (int i = 0; i < Slots; i++)
        {
            // The list shrinks with each pick: four candidates fill slots 0 to 3, and slots 4 and
            // 5 are hidden.
            bool filled = candidates.Count > 0;
            characterObjects[i]?.SetActive(filled);
            // Drops the pick of an earlier show, so SelectCharacter refuses a slot left empty.
            characterIndexes[i] = null;
            if (!filled) continue;
            var pick = candidates[Rng.Range(0, candidates.Count)];
            // Taken out so no later slot can draw the same entry.
            candidates.Remove(pick);
            characterIndexes[i] = pick;
            var portrait = characterImages[i];
            if (portrait != null) portrait.CharacterId = pick.characterName;
            var label = characterNames[i];
            if (label != null) label.Text = CharacterPanel.NameOf(pick);
        }
        GameEventBroadcaster.BroadcastEvent(Events.CharacterUnlock);
        base.OnShow();
        StartRoutine(FitNextFrame());
        FocusFirstSlot();
    }

    IEnumerator FitNextFrame()
    {
        yield return null;
        gridLayoutResizer?.AutoFit();
    }

    void FocusFirstSlot()
    {
        var first = characterObjects[0];
        if (first != null && first.ActiveInHierarchy) EventSystem.Current?.SetSelectedObject(first);
    }

    /// <summary>A slot's button: that character becomes the player's, bought (for nothing) at the end of the frame.</summary>
    public void SelectCharacter(int index)
    {
        // Once a choice is made, pressed stays true until the next OnShow, so a second press
        // cannot switch characters.
        if (pressed || index < 0 || index >= Slots || characterIndexes[index] is not { } pick) return;
        pressed = true;
        // Set before the purchase call, which is passed no character.
        CharacterManager.CurrentCharacter = pick;
        GameManager.Instance?.AutomaticallyPurchaseCharacter();
        Log.Info("IntroCharacterPanel - Selected the character at index " + index + " " + pick.characterName);
    }
}
