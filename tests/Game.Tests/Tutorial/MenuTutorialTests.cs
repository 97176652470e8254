/*
 * Checks the menu tutorial's stored progress and the arrow its hand points to. Start writes the
 * saved step and version, starts the progress fixture and then wakes a MenuTutorial that has its
 * two arrow buttons. One test reads the step in force before and after an update; the other sets
 * the current character and asks FindCharacter for a target.
 */
using Game.Tests.Progression;
using Ospreyvale;
using Tinker;

namespace Game.Tests.Tutorial;

[Collection("Engine")]
public sealed class MenuTutorialTests : IDisposable
{
    /// <summary>
    /// Five characters make an odd ring, so the left and right ways to another character are never
    /// equally long.
    /// </summary>
    readonly Progress progress = new(Catalogue.Of(
        Catalogue.Character("ada", """, "unlockedByDefault": true """), Catalogue.Character("bo"), Catalogue.Character("cy"),
        Catalogue.Character("di"), Catalogue.Character("ed", """, "unlockedByDefault": true """)), "");

    public void Dispose() => progress.Dispose();

    MenuTutorial Start(int storedStep, string lastSavedVersion)
    {
        // Saved by one build, started by a later one.
        KeyValueStore.SetString(OVPlayerPrefs.LAST_SAVED_GAME_VERSION, lastSavedVersion);
        KeyValueStore.SetInt("TutorialState", storedStep);
        AppInfo.Version = "2.0.0";
        progress.Start();
        progress.AddRunController();
        var o = new SceneObject("MenuTutorial");
        // Kept inactive until both buttons are assigned, so the component does not become active
        // with missing references.
        o.SetActive(false);
        var tutorial = o.AddComponent<MenuTutorial>();
        tutorial.changeCharacterLeftButton = new SceneObject("Left").Transform;
        tutorial.changeCharacterRightButton = new SceneObject("Right").Transform;
        o.SetActive(true);
        return tutorial;
    }

    /// <summary>
    /// Columns are the stored step, the saved version, the step in force after start and the index
    /// after one update. A stored 12 from 1.2.0 starts at 8 yet moves on to 13, while 1.3.0 keeps
    /// 12; 16 comes down to 15, the finished step.
    /// </summary>
    [Theory]
    [InlineData(12, "1.2.0", 8, 13)]
    [InlineData(12, "1.3.0", 12, 13)]
    [InlineData(12, "2.0.0", 12, 13)]
    [InlineData(15, "1.2.0", 15, 15)]
    [InlineData(16, "1.0.0", 15, 15)]
    public void Players_from_older_versions_replay_from_step_eight_and_a_finished_tutorial_stays_finished(
        int stored, string version, int inForce, int afterNextStep)
    {
        var tutorial = Start(stored, version);
        Assert.Equal(inForce, tutorial.tutorialState);

        tutorial.OnTutorialStepUpdated(1);

        Assert.Equal(afterNextStep, tutorial.TutorialStateIndex);
        Assert.Equal(afterNextStep == 15, tutorial.TutorialComplete);
    }

    /// <summary>
    /// Distances wrap round the ring of five: from 0 to 4 is one step left against four right, and
    /// from 3 to 0 is two right against three left.
    /// </summary>
    [Theory]
    [InlineData(0, 4, "Left")]
    [InlineData(4, 0, "Right")]
    [InlineData(1, 3, "Right")]
    [InlineData(3, 0, "Right")]
    [InlineData(2, 0, "Left")]
    [InlineData(-1, 4, "Left")]
    public void The_hand_takes_the_shorter_way_round_the_roster_to_the_nearest_match(int current, int wanted, string arrow)
    {
        var tutorial = Start(0, "2.0.0");
        var roster = CharacterManager.Characters!;
        Assert.Equal(5, roster.Length);
        // A current character the roster does not hold counts as its first.
        CharacterManager.CurrentCharacter = current >= 0 ? roster[current] : null;
        Assert.True(tutorial.FindCharacter(c => c == roster[wanted]));
        Assert.Equal(arrow, tutorial.targetTransform!.Owner.Name);
        // With no match the target falls back to the right button, even in the rows where the
        // search before it had chosen the left one.
        Assert.False(tutorial.FindCharacter(_ => false));
        Assert.Equal("Right", tutorial.targetTransform!.Owner.Name);
    }
}
