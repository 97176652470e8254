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

/// <summary>Stands in for the character screens until they exist: notes each request and closes the reveal at once.</summary>
public sealed class LoggedRosterScreens : IRosterScreens
{
    public void ShrugSelectedCharacter() => Log.Info("Roster screens: the selected character shrugs");

    public void UpdateCharacterSelectManager() { }

    public void ShowCharacterUnlock(IReadOnlyList<CharacterInfo> characters, Action? onComplete)
    {
        foreach (var character in characters) Log.Info("Roster screens: unlocked " + character.characterName);
        onComplete?.Invoke();
    }

    public void CharacterPurchased() { }
}
