/*
 * These tests tie the hub's mission board to the menu tutorial, whose hand points at the next
 * thing to press. At step 4 the hand is on the missions button. Opening the board moves to step 5
 * and flipping it to the character moves to step 6, while closing it at step 5 goes back to 4.
 * OnHub saves the wanted step before the game boots and then goes to the hub. The second class
 * covers the steps that move when the player turns to another character or buys one.
 */
using Ospreyvale;
using Tinker;

namespace Game.Tests.Hub;

[Collection("Engine")]
public class MissionBoardTests
{
    /// <summary>
    /// Lists only what sounds at this moment. A short clip drops out once it ends, so call this
    /// soon after the action that starts it.
    /// </summary>
    static List<string> Playing()
    {
        var names = new List<string>();
        foreach (var source in OVAudioManager.PooledSources)
            if (source.IsPlaying && source.Clip != null) names.Add(source.Clip.Name);
        return names;
    }

    /// <summary>
    /// The step is saved inside the callback because HubGame resets the game before running it and
    /// boots after it. Saved any earlier, it would come before that reset.
    /// </summary>
    static HubGame OnHub(int tutorialStep)
    {
        var game = new HubGame(() =>
        {
            HubGame.Returning();
            OVPlayerPrefs.SetInt("TutorialState", tutorialStep);
        });
        game.Press(Key.Return);
        Assert.IsType<CharacterPanel>(game.Top);
        return game;
    }

    [Fact]
    public void The_tutorial_points_at_the_missions_then_at_the_character_tab_and_closing_goes_back_a_step()
    {
        using var game = OnHub(4);
        var tutorial = MenuTutorial.Instance!;
        var board = game.HubPanel.missionModule!;
        // Find throws with the path in its message when an object is missing, so a renamed or
        // moved object in the hub's tree shows up here.
        var missionsButton = game.Find(game.HubPanel, "SubPanel/Missions/MissionsButton");
        var characterTab = game.Find(game.HubPanel, "SubPanel/Missions/Board/Content/Tabs/CharacterMissionsButton");
        Assert.False(board.IsOpen);
        Assert.Same(missionsButton.Transform, tutorial.targetTransform);
        Assert.True(tutorial.tutorialHand!.Owner.ActiveSelf);

        // The mouse opens the board on the player's missions; the hand moves on to the character tab.
        game.Click(missionsButton, 0.15f);
        Assert.True(board.IsOpen);
        Assert.Contains("Flip", Playing());
        Assert.Equal(5, tutorial.TutorialStateIndex);
        Assert.Same(characterTab.Transform, tutorial.targetTransform);
        // The selection follows the hand, which is why Return alone can flip the board in the
        // keyboard part below.
        Assert.Same(characterTab, EventSystem.Current!.CurrentSelectedObject);
        // Gives the opening time to finish before the face is checked.
        game.Seconds(0.5f);
        Assert.True(game.Find(game.HubPanel, "SubPanel/Missions/Board/Content/Faces/Player").ActiveSelf);
        Assert.Equal(MissionManager.Instance!.PlayerMissions, board.missions.Select(m => m.mission!));

        // The back key folds the board away before it would ask to quit: a step back, to the missions button.
        game.Press(Key.Escape);
        Assert.False(board.IsOpen);
        Assert.IsType<CharacterPanel>(game.Top);
        Assert.Equal(4, tutorial.TutorialStateIndex);
        Assert.Same(missionsButton.Transform, tutorial.targetTransform);
        Assert.Same(missionsButton, EventSystem.Current!.CurrentSelectedObject);

        // Keyboard alone: Return opens it again, Return again flips it to the character.
        game.Press(Key.Return, 0.05f);
        Assert.True(board.IsOpen);
        Assert.Equal(5, tutorial.TutorialStateIndex);
        // Lets the opening end before the next Return, so that the narrowing measured below
        // belongs to the flip.
        game.Seconds(0.5f);
        game.Press(Key.Return, 0.05f);
        Assert.Equal(6, tutorial.TutorialStateIndex);
        Assert.Same(game.HubPanel.playButton!.Transform, tutorial.targetTransform);

        // The flip shows: the board turns edge-on, then the character's face is there.
        var faces = game.Find(game.HubPanel, "SubPanel/Missions/Board/Content/Faces").Transform;
        game.Seconds(0.05f);
        // The flip is drawn by squeezing the faces' width. Part way through, the scale must be
        // below full width but not negative, which would mirror the board.
        Assert.InRange(faces.LocalScale.X, 0f, 0.9f);
        game.Seconds(0.5f);
        Assert.Equal(1f, faces.LocalScale.X, 3);
        Assert.False(game.Find(game.HubPanel, "SubPanel/Missions/Board/Content/Faces/Player").ActiveSelf);
        Assert.True(game.Find(game.HubPanel, "SubPanel/Missions/Board/Content/Faces/Character").ActiveSelf);
        var juno = CharacterManager.CurrentCharacter!;
        Assert.Equal(MissionManager.Instance.GetCharacterMissions(juno), board.characterMissions.Select(m => m.mission!));
        Assert.Equal(CharacterPanel.NameOf(juno), board.characterNames[0].Text);

        // Past those steps the board opens and closes without moving the tutorial.
        game.Press(Key.Escape);
        Assert.Equal(6, tutorial.TutorialStateIndex);
        // The step must be in the saved preferences too, not just in memory.
        Assert.Equal(6, OVPlayerPrefs.GetInt("TutorialState", 0));
        game.AssertNoErrors();
    }

    [Fact]
    public void Up_from_the_bottom_row_reaches_the_missions_button_on_the_left_and_customising_on_the_right()
    {
        using var game = OnHub(15);
        var system = EventSystem.Current!;
        Assert.Same(game.HubPanel.playButton, system.CurrentSelectedObject);
        game.Press(Key.UpArrow);
        Assert.Same(game.HubPanel.missionModule!.missionsButton, system.CurrentSelectedObject);
        game.Press(Key.Return, 0.2f);
        Assert.True(game.HubPanel.missionModule.IsOpen);

        // Moves the selection by code to the right of the bottom row. The board is still open
        // here, so Up must reach the customise button in that state as well.
        system.SetSelectedObject(game.Find(game.HubPanel, "SubPanel/Actions/AbilityButton"));
        game.Press(Key.UpArrow);
        Assert.Same(game.HubPanel.customiseCarButton, system.CurrentSelectedObject);
    }

    [Fact]
    public void The_open_board_hides_a_hand_that_would_point_under_it_and_closing_brings_it_back()
    {
        using var game = OnHub(2);
        var tutorial = MenuTutorial.Instance!;
        var arrow = game.Find(game.HubPanel, "SubPanel/RightArrow").Transform;
        Assert.Same(arrow, tutorial.targetTransform);
        // The hand is hidden, but the tutorial does not move: at step 2, opening and closing the
        // board leave the step as it was, unlike steps 4 and 5.
        game.HubPanel.missionModule!.OpenMissions();
        Assert.False(tutorial.tutorialHand!.Owner.ActiveSelf);
        game.HubPanel.missionModule.CloseMissions();
        Assert.Same(arrow, tutorial.targetTransform);
        Assert.True(tutorial.tutorialHand.Owner.ActiveSelf);
        Assert.Equal(2, tutorial.TutorialStateIndex);
    }

    [Fact]
    public void Leaving_the_hub_with_the_board_open_brings_it_back_folded_and_the_tutorial_back_on_the_missions_button()
    {
        using var game = OnHub(4);
        var tutorial = MenuTutorial.Instance!;
        var board = game.HubPanel.missionModule!;
        // Opened by a direct call, which must move the tutorial just as a click does.
        board.OpenMissions();
        Assert.Equal(5, tutorial.TutorialStateIndex);

        // The play button is still there under the board's corner; the run starts and comes back.
        game.HubPanel.ConfirmCharacter();
        Assert.True(game.Until(() => game.Game.IsGameRunning, 3f));
        game.Game.ShowCharacterSelect();
        game.Frames(2);
        Assert.IsType<CharacterPanel>(game.Top);
        Assert.False(board.IsOpen);
        // Leaving the hub counts as closing the board, so step 5 falls back to 4. Otherwise the
        // hand would point at a tab on a folded board.
        Assert.Equal(4, tutorial.TutorialStateIndex);
        Assert.Same(board.missionsButton!.Transform, tutorial.targetTransform);
        game.AssertNoErrors();
    }

    [Fact]
    public void Reaching_player_level_two_counts_as_having_seen_the_character_missions()
    {
        using var game = OnHub(4);
        var tutorial = MenuTutorial.Instance!;
        // Set directly, without opening the board, so the move to 6 below can only come from the
        // level.
        tutorial.TutorialStateIndex = 5;
        Assert.Equal(1, PersistentManager.Instance!.totalPlayerLevel.Value);
        // The test earns nothing towards a level. Showing this panel is what raises the level from
        // 1 to 2, and that in turn carries the tutorial past step 5.
        game.Panels.ShowPanel<LevelUpPanel>(false);
        game.Frames(1);
        Assert.Equal(2, PersistentManager.Instance.totalPlayerLevel.Value);
        Assert.Equal(6, tutorial.TutorialStateIndex);
    }
}

/// <summary>
/// Needs its own save in place of OnHub's: 100000 studs, so that the character reached can be
/// bought, and rosie already unlocked.
/// </summary>
[Collection("Engine")]
public class HubTutorialStepTests
{
    [Fact]
    public void Turning_to_another_character_and_buying_one_move_the_tutorial_but_showing_the_hub_again_does_not()
    {
        using var game = new HubGame(() =>
        {
            HubGame.Returning(studs: 100000);
            OVPlayerPrefs.SetInt("TutorialState", 2);
            // The gift character already opened, so no gift is waiting.
            OVPlayerPrefs.SetInt("rosie_unlockIndex", 1);
        });
        game.Press(Key.Return);
        var tutorial = MenuTutorial.Instance!;
        Assert.Equal(2, tutorial.TutorialStateIndex);
        Assert.Same(game.Find(game.HubPanel, "SubPanel/RightArrow").Transform, tutorial.targetTransform);
        // Back from a run on the same character: still the same step.
        game.HubPanel.OnShow();
        Assert.Equal(2, tutorial.TutorialStateIndex);

        // A new character; with no gift waiting, the gift step passes on to the missions.
        game.Press(Key.RightArrow, 1.5f);
        Assert.False(CharacterManager.CurrentCharacter!.Unlocked);
        // One turn carries the tutorial from step 2 to 4, as step 3 has nothing to wait for.
        Assert.Equal(4, tutorial.TutorialStateIndex);

        // Jumps straight to the buying step. UpdateTutorialState is called before the target is
        // read, so the hand has been pointed for the new step.
        tutorial.TutorialStateIndex = 11;
        tutorial.UpdateTutorialState();
        Assert.Same(game.HubPanel.purchaseButton!.Transform, tutorial.targetTransform);
        // The character turned to above is still locked, so the purchase button is the one on show
        // and the click buys that character.
        game.Click(game.HubPanel.purchaseButton);
        Assert.True(CharacterManager.CurrentCharacter!.Unlocked);
        Assert.Equal(12, tutorial.TutorialStateIndex);
        game.AssertNoErrors();
    }
}
