using Ospreyvale;

/// <summary>
/// The challenge through which the player earns Norvik: one pop-up introduces it, another unlocks the
/// character. The challenge has no progress rule yet, so neither pop-up ever comes up.
/// </summary>
[Tinker.ResetsStaticState(nameof(Shutdown), Order = 2560)]
public static class NorvikManager
{
    public const int NORVIK_CHALLENGE_TARGET = 5000;
    public const string NORVIK_NAME = "Norvik";

    public static ObservablePrefBool? shownNorvikPrompt;
    public static ObservablePrefBool? shownNorvikUnlock;
    public static ObservablePrefInt? norvikProgress;

    public static void Init()
    {
        shownNorvikPrompt = new ObservablePrefBool(PlayerKeys.HasShownNorvikPrompt, false);
        shownNorvikUnlock = new ObservablePrefBool(PlayerKeys.HasShownNorvikUnlock, false);
        norvikProgress = new ObservablePrefInt(PlayerKeys.NorvikProgress, PlayerKeys.NorvikProgressDefault);
    }

    public static void Shutdown()
    {
        shownNorvikPrompt = null;
        shownNorvikUnlock = null;
        norvikProgress = null;
    }

    public static bool CheckNorvikPrompt() => false;

    public static bool CheckNorvikUnlock() => false;

    public static void UpdateProgress() { }

    public static void ShowNorvikPrompt()
    {
        NewsManager.screens.ShowNorvikPanel();
        if (shownNorvikPrompt != null) shownNorvikPrompt.Value = true;
    }

    /// <summary>Unlocks Norvik, makes it the current character and reveals it; nothing when the catalogue has no Norvik.</summary>
    public static void ShowNorvikUnlock()
    {
        CharacterInfo? norvik = null;
        foreach (var character in DataManager.Characters)
        {
            if (character.characterName != NORVIK_NAME) continue;
            norvik = character;
            break;
        }
        if (norvik == null) return;
        CharacterManager.UnlockCharacter(norvik);
        // Only a character of the current roster can be unlocked; a locked Norvik is never made current.
        if (!norvik.Unlocked)
        {
            OVLog.LogError("NorvikManager: Norvik is not in the roster and could not be unlocked");
            return;
        }
        CharacterManager.CurrentCharacter = norvik;
        CharacterManager.ShowCharacterUnlock(norvik, null);
        if (shownNorvikUnlock != null) shownNorvikUnlock.Value = true;
    }
}

/// <summary>The challenge's introduction as menu news.</summary>
public sealed class NorvikNews : NewsItem
{
    public NewsManager.NewsPriority GetPriority() => NewsManager.NewsPriority.Medium;

    public bool IsNewsAvailable() => NorvikManager.CheckNorvikPrompt();

    public void ShowNews() => NorvikManager.ShowNorvikPrompt();
}

/// <summary>The challenge's reward as menu news.</summary>
public sealed class NorvikUnlockNews : NewsItem
{
    public NewsManager.NewsPriority GetPriority() => NewsManager.NewsPriority.High;

    public bool IsNewsAvailable() => NorvikManager.CheckNorvikUnlock();

    public void ShowNews() => NorvikManager.ShowNorvikUnlock();
}
