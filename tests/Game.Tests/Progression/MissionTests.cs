/*
 * Checks mission progress, completion, saving, levelling up and the card that shows a mission.
 * MissionTests feeds small hand-made tables to a MissionManager through its Start helper, then
 * records travel and collecting and reads the player's and the characters' missions, the wallet
 * and the stored keys. ShippedMissionTests loads the real tables and checks that they meet what
 * the level and random draws need. MissionCardTests builds the card template and reads its texts,
 * icons and fill. All three share the static game state, so they sit in one xUnit collection and
 * do not run in parallel.
 */
using Ospreyvale;
using Tinker;
using Kind = Missions.MissionTypes;

namespace Game.Tests.Progression;

[Collection("Engine")]
public sealed class MissionTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so this state is fresh every time.
    /// ada and bo are both unlocked by default, which gives them the same unlock index; cy is not.
    /// </summary>
    readonly Progress progress = new(Catalogue.Of(
        Catalogue.Character("ada", """, "unlockedByDefault": true, "decal": {} """),
        Catalogue.Character("bo", """, "unlockedByDefault": true """),
        Catalogue.Character("cy")), "");
    /// <summary>
    /// Completions in the order they were raised, as kind and target, with true for a player
    /// mission and false for a character mission.
    /// </summary>
    readonly List<(string Kind, bool Player)> completed = new();
    GameManager game = null!;

    public void Dispose() => progress.Dispose();

    /// <summary>
    /// Missions carry over between runs unless accumulative is set to false.
    /// </summary>
    static Mission M(Kind kind, int target, bool accumulative = true, Collectable.CollectableTypes collect = default) =>
        new() { missionType = kind, target = target, accumulative = accumulative, collectType = collect };

    static MissionSet Set(int reward, Mission a, Mission b, Mission c) => new() { currencyReward = reward, mission1 = a, mission2 = b, mission3 = c };

    /// <summary>Two authored player levels, one character level, and a pool of the given missions.</summary>
    MissionManager Start(params Mission[] pool)
    {
        progress.Start();
        game = progress.AddRunController();
        var tables = new MissionTables
        {
            playerLevels =
            [
                Set(100, M(Kind.Distance, 10), M(Kind.Score, 50, accumulative: false), M(Kind.Collect, 3, collect: Collectable.CollectableTypes.Stud)),
                Set(200, M(Kind.Collect, 2, collect: Collectable.CollectableTypes.Gift), M(Kind.DuckUnderObstacles, 2), M(Kind.Distance, 0)),
            ],
            characterLevels = [Set(0, M(Kind.Distance, 5), M(Kind.Collect, 1, collect: Collectable.CollectableTypes.Gift), M(Kind.Score, 5))],
            defaultCharacterMission = M(Kind.Distance, 7),
            randomMissions = pool,
        };
        var o = new SceneObject("MissionManager");
        // The object stays inactive while the component is added and configured, so that the
        // manager has its tables by the time it becomes active. Activating it earlier would start
        // it without them.
        o.SetActive(false);
        var missions = o.AddComponent<MissionManager>();
        missions.Configure(tables);
        o.SetActive(true);
        MissionManager.MissionCompleted += (m, player) => completed.Add((m.ChallengeType + ":" + m.Target, player));
        return missions;
    }

    [Fact]
    public void Progress_fills_missions_of_its_kind_up_to_the_target_and_each_completes_once()
    {
        var missions = Start();
        CharacterManager.CurrentCharacter = Progress.Character("ada");
        MissionManager.RecordTravel(4f);
        MissionManager.RecordTravel(4f);
        // Two moves of 4 give 8 of the player's 10. The same 8 passes the character's targets of 5
        // for distance and for score, so both of those complete on the second move.
        Assert.Equal(8, missions.PlayerMissions[0].Progress);
        // Driving counts as score too.
        Assert.Equal([("Distance:5", false), ("Score:5", false)], completed);

        MissionManager.RecordTravel(30f);
        missions.RecordCollect(Collectable.CollectableTypes.GoldStud, 5);
        missions.RecordCollect(Collectable.CollectableTypes.Stud, 1);
        // Distance reaches 38 but stops at its target of 10, while score stands at 38 of 50. The
        // five gold studs do not count towards the Stud mission, which has 1 of 3.
        Assert.Equal([10, 38, 1], missions.PlayerMissions.Select(m => m.Progress));
        // The character missions were already complete, so the further 30 adds only the player's
        // distance mission.
        Assert.Equal([("Distance:5", false), ("Score:5", false), ("Distance:10", true)], completed);
        Assert.False(missions.IsLevelCompleted());
        // An unknown kind name must be ignored without throwing.
        missions.RecordProgressByName("NoSuchKind", 3);
    }

    [Fact]
    public void Saved_progress_keeps_what_carries_over_and_clamps_what_overflows()
    {
        var missions = Start();
        // Travelling 40 fills the distance mission to its target of 10 and brings the run-only
        // score to 40 of 50, so there is a score that can be lost.
        MissionManager.RecordTravel(40f);
        missions.SaveMissionProgress(false);
        // Missions are numbered from 0 in the keys, so this overwrites the third one, the studs,
        // with 99 against a target of 3.
        OVPlayerPrefs.SetInt(PlayerKeys.PlayerMission(2, GameManager.GameTypes.Pallory), 99);
        OVPlayerPrefs.Save();

        // Start creates a second manager further down. Destroying the first one before the restart
        // means the progress checked at the end can only come from the store.
        GameLoader.SafeDestroy(missions);
        progress.Restart();
        var again = Start();
        // Accumulative distance kept at its target, the run-only score gone, the studs clamped to the target.
        Assert.Equal([10, 0, 3], again.PlayerMissions.Select(m => m.Progress));
    }

    [Fact]
    public void Characters_that_share_an_unlock_index_keep_their_own_progress()
    {
        var missions = Start();
        var ada = Progress.Character("ada");
        var bo = Progress.Character("bo");
        // This is the precondition of the test: if progress were stored by unlock index, ada's 3
        // would turn up under bo as well.
        Assert.Equal(ada.saveDetails!.unlockIndex, bo.saveDetails!.unlockIndex);

        CharacterManager.CurrentCharacter = ada;
        MissionManager.RecordTravel(3f);
        CharacterManager.CurrentCharacter = bo;

        Assert.Equal(0, missions.CharacterMissions[0].Progress);
        Assert.Equal(3, missions.GetCharacterMissions(ada)[0].Progress);
        Assert.Equal(Kind.Blank, missions.GetCharacterMissions(Progress.Character("cy"))[0].ChallengeType);
    }

    [Fact]
    public void Levelling_up_pays_each_authored_set_then_the_most_and_draws_unlike_random_sets()
    {
        // The pool holds six missions that differ in kind or in what they collect, enough for
        // three now and three others at the next level.
        var missions = Start(M(Kind.Distance, 100), M(Kind.Score, 100), M(Kind.JumpOverScooters, 5),
            M(Kind.Collect, 9, collect: Collectable.CollectableTypes.Balloon), M(Kind.DriveOverVans, 2), M(Kind.Collect, 9, collect: Collectable.CollectableTypes.Gift));
        int studs = progress.Wallet.TotalStuds.Value;

        missions.LevelUp(1);
        var lastAuthored = missions.PlayerMissions;
        // The tables define only two levels, so the set for level 3 has to be drawn from the pool.
        var firstRandom = missions.GetPlayerMissions(3);
        // Kind and collect type are compared together, so collecting balloons and collecting gifts
        // count as two different missions.
        Assert.Equal(3, firstRandom.Select(m => m.ChallengeType + ":" + m.CollectType).Distinct().Count());
        Assert.All(firstRandom, m => Assert.False(m.IsSimilar(lastAuthored), m.ChallengeType.ToString()));

        missions.LevelUp(1);
        // The last authored set pays its own reward too.
        Assert.Equal(studs + 100 + 200, progress.Wallet.TotalStuds.Value);
        Assert.Equal(3, game.playerLevel.Value);
        Assert.All(missions.PlayerMissions, m => Assert.False(m.IsSimilar(firstRandom), m.ChallengeType.ToString()));

        missions.LevelUp(1);
        // Once the authored sets are used up, a level pays MAX_LEVELUP_REWARD, on top of the 100
        // and 200 already paid.
        Assert.Equal(studs + 300 + MissionManager.MAX_LEVELUP_REWARD, progress.Wallet.TotalStuds.Value);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_pool_too_small_or_a_stored_pick_it_no_longer_holds_never_hangs_or_crashes(int poolSize)
    {
        // Both missions are Distance, so even the pool of two cannot supply three unlike missions,
        // and a draw that kept looking for one would never end.
        var pool = new[] { M(Kind.Distance, 100), M(Kind.Distance, 200) }.Take(poolSize).ToArray();
        // A stored pick of 40 lies outside every pool tried here, as when a saved game meets a
        // shorter table. It must be in place before Start.
        OVPlayerPrefs.SetInt(PlayerKeys.RandomPlayerMission(GameManager.GameTypes.Pallory, 2), 40);
        var missions = Start(pool);
        // Level 5 is past the two authored levels, so the pool is used.
        var set = missions.GetPlayerMissions(5);
        Assert.Equal(3, set.Length);
        // An empty pool gives blank missions. Otherwise the stored pick must have been replaced by
        // a valid index, which is only 0 for a pool of one.
        if (poolSize == 0) Assert.All(set, m => Assert.Equal(Kind.Blank, m.ChallengeType));
        else Assert.InRange(OVPlayerPrefs.GetInt(PlayerKeys.RandomPlayerMission(GameManager.GameTypes.Pallory, 2), -1), 0, poolSize - 1);
    }

}

[Collection("Engine")]
public sealed class ShippedMissionTests
{
    [Fact]
    public void The_shipped_tables_give_three_different_missions_per_level_and_a_varied_pool()
    {
        using var progress = new Progress();
        var shipped = MissionTables.Load()!;
        var blank = shipped.blankMission!;
        Assert.False(blank.IsComplete());
        Assert.Equal(10, shipped.playerLevels.Length);
        Assert.All(shipped.playerLevels.Concat(shipped.characterLevels), set =>
            Assert.Equal(3, set.CopyMissions(blank).Select(m => m.ChallengeType + ":" + m.CollectType).Distinct().Count()));
        // A new set needs three missions unlike each other and unlike the previous three, so six
        // different ones are the least that always leaves a choice.
        Assert.True(shipped.randomMissions.Select(m => m.ChallengeType + ":" + m.CollectType).Distinct().Count() >= 6);
        Assert.All(shipped.randomMissions, m => Assert.NotNull(m.Icon));

        // Every mission a player can meet has a picture and its words as a term (the term sheets hold every
        // language); a kind keeps one picture, so a child who cannot read still tells them apart.
        var all = shipped.playerLevels.Concat(shipped.characterLevels).SelectMany(set => set.CopyMissions(blank))
            .Concat(shipped.randomMissions).Append(blank).ToList();
        Assert.All(all, m => Assert.True(Localisation.TryTranslate(m.description, out _), m.description));
        Assert.All(all, m => Assert.NotNull(m.Icon));
        Assert.All(all.GroupBy(m => m.ChallengeType + ":" + m.CollectType), kind => Assert.Single(kind.Select(m => m.iconName).Distinct()));
    }
}

[Collection("Engine")]
public sealed class MissionCardTests
{
    /// <summary>
    /// The last case has a target of 0: the card says "Coming soon" instead of "Over many races",
    /// and shows no tick although progress equals the target.
    /// </summary>
    [Theory]
    [InlineData(3, 10, false, "3/10", "In one race", true, false)]
    [InlineData(10, 10, true, "10/10", "Over many races", false, true)]
    [InlineData(0, 0, true, "0/0", "Coming soon", false, false)]
    public void A_card_shows_progress_kind_and_completion(int progressMade, int target, bool accumulative, string count, string kind, bool inARun, bool ticked)
    {
        using var progress = new Progress();
        var card = LaneRacer.Templates.MissionTemplates.Card("Card").Build().GetComponent<MissionUI>()!;
        var mission = new Mission { missionType = Missions.MissionTypes.Distance, target = target, accumulative = accumulative };
        mission.SetProgress(progressMade);

        card.SetMission(mission);

        Assert.Equal(count, card.progressText!.Text);
        Assert.Equal(kind, card.accumalativeText!.Text);
        Assert.Equal(inARun, card.inARunIcon!.ActiveSelf);
        Assert.Equal(ticked, card.completeTick!.ActiveSelf);
        // The fill is the share done, so 3 of 10 gives 0.3, compared to three decimals. A target
        // of 0 must give an empty bar rather than a division by zero.
        Assert.Equal(target > 0 ? (float)progressMade / target : 0f, card.progressBarFill!.FillAmount, 3);
    }
}
