using System.Globalization;
using GameTypes = GameManager.GameTypes;

/// <summary>
/// Every key of the player's saved state, with its default. Per-game-type keys take the suffix S
/// (empty for <see cref="GameTypes.Pallory"/>, else the type's name) or, where marked, always the name N.
/// </summary>
public static class PlayerKeys
{
    // ---- suffix rules ----

    /// <summary>S: nothing for the default game type, else the member's name.</summary>
    public static string Suffix(GameTypes type) => type == GameTypes.Pallory ? "" : Name(type);

    /// <summary>N: always the member's name ("Pallory" for the default type).</summary>
    public static string Name(GameTypes type) => type switch
    {
        GameTypes.Pallory => "Pallory",
        GameTypes.Rarevad => "Rarevad",
        GameTypes.None => "None",
        GameTypes.Starlume => "Starlume",
        // An unnamed value still gets a stable, culture-free key.
        _ => ((int)type).ToString(CultureInfo.InvariantCulture),
    };

    static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    // ---- game-wide ----

    public const string TotalStuds = "TotalStuds";
    public const int TotalStudsDefault = 0;
    public const string TotalRounds = "TotalRounds";
    public const int TotalRoundsDefault = 0;
    public const string HasShownTutorial = "HasShownTutorial";
    public const bool HasShownTutorialDefault = false;

    public static string HighScore(GameTypes type) => "HighScore" + Suffix(type);
    public const int HighScoreDefault = 0;
    public static string PlayerLevel(GameTypes type) => "PlayerLevel" + Suffix(type);
    public const int PlayerLevelDefault = 1;
    public static string RoundsSinceLevelUp(GameTypes type) => "RoundsSinceLevelUp" + Suffix(type);
    public const int RoundsSinceLevelUpDefault = 0;
    public static string TutorialState(GameTypes type) => "TutorialState" + Suffix(type);
    public const int TutorialStateDefault = 0;

    /// <param name="slot">0, 1 or 2.</param>
    public static string PlayerMission(int slot, GameTypes type) => "player_mission_" + Number(slot) + Suffix(type);
    public const int PlayerMissionDefault = 0;

    /// <param name="slot">1, 2 or 3.</param>
    public static string RandomPlayerMission(GameTypes type, int slot) => "random_player_mission_" + Name(type) + "_slot_" + Number(slot);

    /// <param name="slot">1, 2 or 3.</param>
    public static string RandomCharacterMission(int unlockIndex, GameTypes type, int slot) =>
        "random_character_mission_" + Number(unlockIndex) + "_gametype_" + Name(type) + "_slot_" + Number(slot);

    /// <summary>No mission chosen for a random slot.</summary>
    public const int RandomMissionDefault = -1;

    public static string CurrentCharacter(GameTypes type) => "CurrentCharacter_" + Name(type);
    public const string CurrentCharacterDefault = "";

    // ---- per character (S of the character's own game type) ----

    public static string UnlockIndex(string character, GameTypes type) => character + "_unlockIndex" + Suffix(type);
    public static int UnlockIndexDefault(bool unlockedByDefault) => unlockedByDefault ? 0 : -1;
    public static string CurrentCarName(string character, GameTypes type) => character + "_currentCarName" + Suffix(type);
    public static string CurrentDecalName(string character, GameTypes type) => character + "_currentDecalName" + Suffix(type);
    public static string CurrentWheelName(string character, GameTypes type) => character + "_currentWheelName" + Suffix(type);
    public static string CurrentTrailName(string character, GameTypes type) => character + "_currentTrailName" + Suffix(type);
    public static string CurrentTopperName(string character, GameTypes type) => character + "_currentTopperName" + Suffix(type);
    /// <summary>What a selection is reset to: a character's car goes back to its own.</summary>
    public static string DefaultCarName(string character) => character + "_Car";
    public const string NoItem = "";
    public static string Rounds(string character, GameTypes type) => character + "_rounds" + Suffix(type);
    public const int RoundsDefault = 0;
    public static string CharacterMission(string character, int slot, GameTypes type) => character + "_mission_" + Number(slot) + Suffix(type);
    public const int CharacterMissionDefault = 0;
    /// <summary>No suffix: one gift flag per name.</summary>
    public static string IsGift(string character) => character + CharacterInfo.IS_GIFT_KEY;
    public static string CharacterDecalUnlocked(string character, GameTypes type) => character + "_level" + Suffix(type);
    public static string CharacterDecalViewed(string character, GameTypes type) => character + "_viewed" + Suffix(type);

    // ---- items (by item name) ----

    public static string ItemUnlocked(string item, string kind) => item + "_" + kind + "_unlocked";
    public static string ItemViewed(string item, string kind) => item + "_" + kind + "_viewed";
    public const string CarKind = "car";
    public const string DecalKind = "decal";
    public const string WheelKind = "wheel";
    public const string TrailKind = "trail";
    public const string TopperKind = "topper";

    // ---- daily rewards, news, challenge, gift sets, sessions ----

    public const string DailyRewardClaimDate = "DailyRewardClaimDate";
    /// <summary>
    /// Long before any claim. The earliest date of every calendar would make the default depend on the
    /// player's region; the invariant earliest date means "never" everywhere.
    /// </summary>
    public static readonly DateTime DailyRewardClaimDateDefault = DateTime.MinValue;
    public const string DailyRewardDay = "DailyRewardDay";
    public const int DailyRewardDayDefault = 0;
    public const string DailyTutorialClaimed = "DailyTutorialClaimed";
    public const string HasShownRateUsPrompt = "HasShownRateUsPrompt";
    public const string HasCompletedRateUsPrompt = "HasCompletedRateUsPrompt";
    public const string HasShownNorvikPrompt = "HasShownNorvikPrompt";
    public const string HasShownNorvikUnlock = "HasShownNorvikUnlock";
    public const string NorvikProgress = "NorvikProgress";
    public const int NorvikProgressDefault = 0;
    public static string GiftSetStudBonus(string setText) => setText + "StudBonus";
    public static string StudsCollected(string character) => character + "Studs_Collected";
    public const string StartedSessions = "startedSessions";
    public const int StartedSessionsDefault = -1;
    /// <summary>Default: the application's own version.</summary>
    public const string ApplicationVersion = "applicationVersion";
    public const string SplashHasSeenSplashBefore = "Splash_HasSeenSplashBefore";
    public const string CustomizationFirstOpen = "customization_first_open";
    public const string LastSceneLoaded = "LastSceneLoaded";
}
