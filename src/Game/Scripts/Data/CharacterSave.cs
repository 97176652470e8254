using Ospreyvale;
using GameTypes = GameManager.GameTypes;

/// <summary>One character's saved state: unlock order, runs played and the car and items chosen.</summary>
public sealed class CharacterSave
{
    public readonly string characterName;
    public readonly GameTypes gameType;
    /// <summary>-1 while locked; once unlocked, how many characters were unlocked before it.</summary>
    public int unlockIndex;
    public readonly ObservablePrefInt rounds;
    public readonly ObservablePrefString currentCarName;
    public readonly ObservablePrefString currentWheelName;
    public readonly ObservablePrefString currentDecalName;
    public readonly ObservablePrefString currentTrailName;
    public readonly ObservablePrefString currentTopperName;

    /// <summary>Reads the character's keys; owning the character means owning its car.</summary>
    public CharacterSave(CharacterInfo character)
    {
        characterName = character.characterName;
        gameType = character.gameType;
        character.decal?.Load();
        unlockIndex = OVPlayerPrefs.GetInt(PlayerKeys.UnlockIndex(characterName, gameType),
            PlayerKeys.UnlockIndexDefault(character.unlockedByDefault));
        var car = character.carData;
        if (car != null)
        {
            car.Load();
            if (unlockIndex >= 0) car.Unlock(purchased: false);
        }
        currentCarName = new ObservablePrefString(PlayerKeys.CurrentCarName(characterName, gameType),
            car?.ItemName ?? PlayerKeys.DefaultCarName(characterName));
        currentDecalName = new ObservablePrefString(PlayerKeys.CurrentDecalName(characterName, gameType), PlayerKeys.NoItem);
        currentWheelName = new ObservablePrefString(PlayerKeys.CurrentWheelName(characterName, gameType), PlayerKeys.NoItem);
        currentTrailName = new ObservablePrefString(PlayerKeys.CurrentTrailName(characterName, gameType), PlayerKeys.NoItem);
        currentTopperName = new ObservablePrefString(PlayerKeys.CurrentTopperName(characterName, gameType), PlayerKeys.NoItem);
        rounds = new ObservablePrefInt(PlayerKeys.Rounds(characterName, gameType), PlayerKeys.RoundsDefault);
    }

    public bool Unlocked => unlockIndex >= 0;

    /// <summary>The character's current missions, attached by the mission manager.</summary>
    public Mission[]? missions;

    /// <summary>Attaches the missions and reads their saved progress: clamped to the target, and a run-only one not done starts at 0.</summary>
    public void LoadMissions(Mission[] loaded)
    {
        missions = loaded;
        for (int i = 0; i < loaded.Length && i < 3; i++)
        {
            loaded[i].LoadSaved(OVPlayerPrefs.GetInt(PlayerKeys.CharacterMission(characterName, i, gameType), PlayerKeys.CharacterMissionDefault));
        }
    }

    /// <summary>Writes the progress of the missions worth keeping: those done and those that carry over.</summary>
    public void SaveMissionProgress()
    {
        if (missions == null) return;
        for (int i = 0; i < missions.Length && i < 3; i++)
        {
            if (missions[i].WorthSaving) OVPlayerPrefs.SetInt(PlayerKeys.CharacterMission(characterName, i, gameType), missions[i].Progress);
        }
    }

    public void Unlock(int index)
    {
        unlockIndex = index;
        OVPlayerPrefs.SetInt(PlayerKeys.UnlockIndex(characterName, gameType), index);
    }

    /// <summary>Locks the character and puts its car and items back to the default look.</summary>
    public void Lock()
    {
        unlockIndex = -1;
        OVPlayerPrefs.SetInt(PlayerKeys.UnlockIndex(characterName, gameType), -1);
        DataManager.ResetCharacter(characterName);
    }

    /// <summary>The default look: the character's own car, no items.</summary>
    internal void ResetSelections()
    {
        currentCarName.Value = PlayerKeys.DefaultCarName(characterName);
        currentDecalName.Value = PlayerKeys.NoItem;
        currentTopperName.Value = PlayerKeys.NoItem;
        currentTrailName.Value = PlayerKeys.NoItem;
        currentWheelName.Value = PlayerKeys.NoItem;
    }

    /// <summary>Clears every selection of the item's name: the car back to the character's own, others to none.</summary>
    internal void ClearSelectionOf(string itemName)
    {
        if (currentCarName.Value == itemName) currentCarName.Value = PlayerKeys.DefaultCarName(characterName);
        ClearIf(currentDecalName, itemName);
        ClearIf(currentTopperName, itemName);
        ClearIf(currentTrailName, itemName);
        ClearIf(currentWheelName, itemName);
    }

    static void ClearIf(ObservablePrefString selection, string itemName)
    {
        if (selection.Value == itemName) selection.Value = PlayerKeys.NoItem;
    }
}
