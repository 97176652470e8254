using Tinker;

/// <summary>What the roster asks of the character screens: the carousel, the unlock reveal and the menu tutorial.</summary>
public interface IRosterScreens
{
    /// <summary>The character in the middle of the carousel shrugs: it cannot be had.</summary>
    void ShrugSelectedCharacter();

    /// <summary>Turns the carousel to the current character; nothing while there is no roster.</summary>
    void UpdateCharacterSelectManager();

    /// <summary>The unlock reveal for the characters; <paramref name="onComplete"/> runs when it closes.</summary>
    void ShowCharacterUnlock(IReadOnlyList<CharacterInfo> characters, Action? onComplete);

    /// <summary>Tells the menu tutorial, when it is running, that a character was bought.</summary>
    void CharacterPurchased();
}

/// <summary>
/// The character screens of the menu scene: the carousel and the unlock reveal. Outside that scene (or before
/// its panels exist) a reveal has nothing to show and its completion runs at once.
/// </summary>
public sealed class MenuRosterScreens : IRosterScreens
{
    public void ShrugSelectedCharacter() => CharacterSelectManager.Instance?.ShrugSelectedCharacter();

    public void UpdateCharacterSelectManager() => CharacterSelectManager.Instance?.UpdateCharacterSelectManager();

    public void ShowCharacterUnlock(IReadOnlyList<CharacterInfo> characters, Action? onComplete)
    {
        var panel = Ospreyvale.PanelManager.Instance?.GetPanel<CharacterUnlockPanel>();
        if (panel == null)
        {
            foreach (var character in characters) Log.Info("Roster screens: unlocked " + character.characterName);
            onComplete?.Invoke();
            return;
        }
        // One unlock on its own goes back to character selection when it closes, unless told otherwise.
        if (characters.Count == 1) panel.ShowCharacterUnlock(characters[0], onComplete);
        else panel.ShowCharacterUnlocks(new List<CharacterInfo>(characters), onComplete);
    }

    public void CharacterPurchased() => MenuTutorial.Instance?.OnCharacterPurchased();
}
