using Ospreyvale;
using Tinker;
using MissionTypes = Missions.MissionTypes;

/// <summary>
/// The player's three missions of the current level and each character's three missions. Gameplay reports
/// progress here; completing the player's set levels the player up at the end of a run. Past the authored
/// tables, sets are drawn from the random pool and remembered in the preferences.
/// </summary>
[Tinker.ResetsStaticState(nameof(ResetStatics), Order = 2220)]
public sealed class MissionManager : Singleton<MissionManager>, GameEventListener
{
    public const int MAX_LEVELUP_REWARD = 15000;
    public const string LevelUpSource = "Level_Up_Reward";
    /// <summary>How often a random pick may be redrawn to avoid a mission like one already chosen.</summary>
    const int MaxRedraws = 64;

    public Mission[] PlayerMissions = [];
    /// <summary>Built character missions, by character: characters sharing an unlock index still have their own progress.</summary>
    public readonly Dictionary<string, Mission[]> characterMissionCache = new();
    public MissionSet[] playerLevels = [];
    public MissionSet[] characterLevels = [];
    public Mission? defaultCharacterMission;
    public Mission[] randomMissions = [];
    public Mission blankMission = new() { missionType = MissionTypes.Blank, target = 0 };
    public bool loadedMissions;

    /// <summary>A mission just reached its target: the mission, and whether it is one of the player's (else the character's).</summary>
    public static event Action<Mission, bool>? MissionCompleted;

    Action<string, int>? challengeHandler;

    /// <summary>Takes the authored tables.</summary>
    public void Configure(MissionTables? tables)
    {
        if (tables == null) return;
        playerLevels = tables.playerLevels;
        characterLevels = tables.characterLevels;
        defaultCharacterMission = tables.defaultCharacterMission;
        randomMissions = tables.randomMissions;
        if (tables.blankMission != null) blankMission = tables.blankMission;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (Instance != this) return;
        Load();
        GameEventBroadcaster.RegisterListener(this);
        challengeHandler = RecordProgressByName;
        CarControllerCollider.challengeProgress += challengeHandler;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        GameEventBroadcaster.UnregisterListener(this);
        if (challengeHandler != null) CarControllerCollider.challengeProgress -= challengeHandler;
    }

    static GameManager? Game => GameManager.Instance;
    static GameManager.GameTypes GameType => Game?.gameType ?? GameManager.GameTypes.Pallory;
    int PlayerLevel => Game?.playerLevel.Value ?? PlayerKeys.PlayerLevelDefault;

    // ---- the sets ----

    public Mission[] GetLockedMissions() => [blankMission, blankMission, blankMission];

    public Mission[] GetPlayerMissions(int level)
    {
        int index = level - 1;
        if (index < 0) return GetLockedMissions();
        if (index >= playerLevels.Length) return LoadRandomMissions(player: true, 0) ?? GetLockedMissions();
        return playerLevels[index].CopyMissions(blankMission);
    }

    public Mission[] CharacterMissions => GetCharacterMissions(CharacterManager.CurrentCharacter);

    public Mission[] GetCharacterMissions(CharacterInfo? character)
    {
        var save = character?.saveDetails;
        if (character == null || save == null || !save.Unlocked) return GetLockedMissions();
        if (characterMissionCache.TryGetValue(character.characterName, out var cached)) return cached;
        int i = save.unlockIndex;
        var missions = i >= characterLevels.Length
            ? LoadRandomMissions(player: false, i) ?? GetLockedMissions()
            : characterLevels[i].CopyMissions(blankMission);
        save.LoadMissions(missions);
        characterMissionCache[character.characterName] = missions;
        return missions;
    }

    string SlotKey(bool player, int unlockIndex, int slot) => player
        ? PlayerKeys.RandomPlayerMission(GameType, slot)
        : PlayerKeys.RandomCharacterMission(unlockIndex, GameType, slot);

    /// <summary>The remembered random set, drawn first when there is none (or the pool no longer holds it).</summary>
    Mission[]? LoadRandomMissions(bool player, int unlockIndex)
    {
        if (randomMissions.Length == 0) return null;
        if (!StoredSlotsValid(player, unlockIndex)) GenerateRandomMissions(player, unlockIndex);
        var first = player ? randomMissions[Slot(player, unlockIndex, 1)] : defaultCharacterMission ?? blankMission;
        return [first.Copy(), randomMissions[Slot(player, unlockIndex, 2)].Copy(), randomMissions[Slot(player, unlockIndex, 3)].Copy()];
    }

    int Slot(bool player, int unlockIndex, int slot) =>
        OVPlayerPrefs.GetInt(SlotKey(player, unlockIndex, slot), PlayerKeys.RandomMissionDefault);

    bool StoredSlotsValid(bool player, int unlockIndex)
    {
        for (int slot = player ? 1 : 2; slot <= 3; slot++)
        {
            int index = Slot(player, unlockIndex, slot);
            if (index < 0 || index >= randomMissions.Length) return false;
        }
        return true;
    }

    /// <summary>
    /// Draws a new random set, each pick unlike the reference set and the picks before it. The redraws are
    /// bounded: a pool too small to keep them all apart gives the least alike picks it can find.
    /// </summary>
    public void GenerateRandomMissions(bool player, int unlockIndex)
    {
        if (randomMissions.Length == 0) return;
        Mission?[]? reference = null;
        if (player)
            reference = StoredSlotsValid(player, unlockIndex) && Slot(player, unlockIndex, 1) >= 0
                ? LoadRandomMissions(player, unlockIndex)
                : playerLevels.Length > 0 ? playerLevels[^1].CopyMissions(blankMission) : null;
        int a = Draw(reference, []);
        int b = Draw(reference, [randomMissions[a]]);
        int c = Draw(reference, [randomMissions[a], randomMissions[b]]);
        if (player) OVPlayerPrefs.SetInt(SlotKey(player, unlockIndex, 1), a);
        OVPlayerPrefs.SetInt(SlotKey(player, unlockIndex, 2), b);
        OVPlayerPrefs.SetInt(SlotKey(player, unlockIndex, 3), c);
    }

    int Draw(Mission?[]? reference, Mission[] chosen)
    {
        int pick = Rng.Range(0, randomMissions.Length);
        for (int tries = 0; tries < MaxRedraws && (randomMissions[pick].IsSimilar(reference) || randomMissions[pick].IsSimilar(chosen)); tries++)
            pick = Rng.Range(0, randomMissions.Length);
        if (!randomMissions[pick].IsSimilar(chosen)) return pick;
        // Luck ran out: take the first that at least differs from the picks already made.
        for (int i = 0; i < randomMissions.Length; i++)
            if (!randomMissions[i].IsSimilar(chosen)) return i;
        return pick;
    }

    // ---- progress ----

    public void RecordProgress(MissionTypes challengeType, float progress) => Record(challengeType, default, progress);

    public void RecordCollect(Collectable.CollectableTypes collectableType, int progress) =>
        Record(MissionTypes.Collect, collectableType, progress);

    /// <summary>Progress named by the kind's name (trigger volumes and the car's challenges); unknown names are ignored.</summary>
    public void RecordProgressByName(string missionType, int amount)
    {
        if (Enum.TryParse<MissionTypes>(missionType, out var type)) RecordProgress(type, amount);
        else OVLog.LogError("MissionManager - no mission kind called " + missionType);
    }

    // Called every frame of driving: no closures or lookups that allocate.
    void Record(MissionTypes type, Collectable.CollectableTypes collectType, float amount)
    {
        if (SegmentManager.Instance is { TutorialSession: true }) return;
        RecordInto(PlayerMissions, type, collectType, amount, player: true);
        RecordInto(CharacterMissions, type, collectType, amount, player: false);
    }

    static void RecordInto(Mission[] missions, MissionTypes type, Collectable.CollectableTypes collectType, float amount, bool player)
    {
        foreach (var mission in missions)
        {
            if (mission.ChallengeType != type || (type == MissionTypes.Collect && mission.CollectType != collectType)) continue;
            if (mission.Target <= 0 || mission.totalProgress >= mission.Target) continue;
            mission.totalProgress += amount;
            if (mission.totalProgress < mission.Target) continue;
            mission.SetProgress(mission.Target);
            MissionCompleted?.Invoke(mission, player);
        }
    }

    /// <summary>The distance of one frame's driving, which also counts as score.</summary>
    public static void RecordTravel(float distance)
    {
        var missions = Instance;
        if (missions == null) return;
        missions.RecordProgress(MissionTypes.Distance, distance);
        missions.RecordProgress(MissionTypes.Score, distance);
    }

    // ---- levels ----

    /// <summary>The set of level L pays when leaving it, the last authored one too; past the tables each level pays the most.</summary>
    public int GetRewardForLevel()
    {
        int index = PlayerLevel - 1;
        return index >= 0 && index < playerLevels.Length ? playerLevels[index].currencyReward : MAX_LEVELUP_REWARD;
    }

    public bool IsLevelCompleted() => PlayerMissions.Length > 0 && PlayerMissions.All(m => m.IsComplete());

    public bool IsCharacterReadyToLevelUp(CharacterInfo? character) =>
        character?.decal != null && !character.decal.Unlocked && GetCharacterMissions(character).All(m => m.IsComplete());

    public int GetMaxPlayerLevel() => playerLevels.Length + 1;

    public void LevelUp(int debugLevelUpByXLevels)
    {
        var game = Game;
        PersistentManager.Instance?.EarnCurrency(GetRewardForLevel(), LevelUpSource);
        if (game != null)
        {
            game.playerLevel.Value += 1 + Math.Max(0, debugLevelUpByXLevels - 1);
            game.roundsSinceLevelUp.Value = 0;
        }
        PersistentManager.Instance?.UpdateTotalLevel();
        if (PlayerLevel >= playerLevels.Length) GenerateRandomMissions(player: true, 0);
        PlayerMissions = GetPlayerMissions(PlayerLevel);
        SaveMissionProgress(newMissionSet: true);
        OVPlayerPrefs.Save();
    }

    // ---- saving ----

    public void SaveMissionProgress(bool newMissionSet)
    {
        for (int i = 0; i < PlayerMissions.Length && i < 3; i++)
        {
            var mission = PlayerMissions[i];
            var key = PlayerKeys.PlayerMission(i, GameType);
            if (newMissionSet) OVPlayerPrefs.SetInt(key, 0);
            else if (mission.WorthSaving) OVPlayerPrefs.SetInt(key, mission.Progress);
        }
        CharacterManager.CurrentCharacter?.saveDetails?.SaveMissionProgress();
    }

    void Load()
    {
        PlayerMissions = GetPlayerMissions(PlayerLevel);
        for (int i = 0; i < PlayerMissions.Length && i < 3; i++)
            PlayerMissions[i].LoadSaved(OVPlayerPrefs.GetInt(PlayerKeys.PlayerMission(i, GameType), PlayerKeys.PlayerMissionDefault));
        loadedMissions = true;
    }

    void ClearNonCumulativeMissions()
    {
        foreach (var mission in PlayerMissions) if (!mission.IsComplete()) mission.GameStart();
        foreach (var mission in CharacterMissions) if (!mission.IsComplete()) mission.GameStart();
    }

    public void OnEventTriggered(GameEventBroadcaster.GameEvents trigger)
    {
        switch (trigger)
        {
            case GameEventBroadcaster.GameEvents.StartCharacterSelect:
                ClearNonCumulativeMissions();
                SaveMissionProgress(false);
                break;
            case GameEventBroadcaster.GameEvents.PauseGame:
            case GameEventBroadcaster.GameEvents.GameOver:
                SaveMissionProgress(false);
                break;
            case GameEventBroadcaster.GameEvents.StartGame:
                ClearNonCumulativeMissions();
                break;
        }
    }

    protected override void OnFocusChanged(bool focused)
    {
        if (!focused) SaveMissionProgress(false);
    }

    // ---- testers' shortcuts ----

    public void CheatPlayerMissionDone(int mission)
    {
        if (mission >= 0 && mission < PlayerMissions.Length) RecordProgress(PlayerMissions[mission].ChallengeType, 9999);
    }

    public void CheatMissionsComplete(bool playerMissions)
    {
        foreach (var mission in playerMissions ? PlayerMissions : CharacterMissions)
            if (!mission.IsComplete()) mission.SetProgress(mission.totalProgress + 9999);
    }

    internal static void ResetStatics() => MissionCompleted = null;
}
