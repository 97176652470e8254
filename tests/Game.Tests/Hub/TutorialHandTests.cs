/*
 * Checks that the tutorial's hand lets clicks through to the button under it. The test saves step
 * 2, waits for the hand, clicks where hand and button overlap on screen, and takes a changed
 * character as proof that the button got the click.
 */
using Ospreyvale;
using Tinker;

namespace Game.Tests.Hub;

[Collection("Engine")]
public class TutorialHandTests
{
    [Fact]
    public void A_click_on_the_button_the_hand_points_at_reaches_the_button_even_where_the_hand_covers_it()
    {
        // Step 2 points at the carousel's next button.
        using var game = new HubGame(() =>
        {
            HubGame.Returning();
            OVPlayerPrefs.SetInt("TutorialState", 2);
        });
        game.Press(Key.Return); // the reminders question
        Assert.IsType<CharacterPanel>(game.Top);
        var tutorial = MenuTutorial.Instance!;
        Assert.True(game.Until(() => tutorial.tutorialHand!.Owner.ActiveInHierarchy, 2f));
        var button = tutorial.changeCharacterRightButton!.Owner.GetComponent<RectTransform>()!.GetScreenRect();
        // First throws when no part of the hand overlaps the button, so the test cannot pass by
        // clicking beside the hand.
        var arrow = tutorial.tutorialHand!.Owner.GetComponentsInChildren<Image>()
            .Select(i => i.GetComponent<RectTransform>()!.GetScreenRect())
            .First(r => r.Overlaps(button));

        // The spot where hand and button overlap, which a child is likely to tap.
        var at = button.Intersect(arrow).Center;
        game.Input.Drag(at, at, Clock.FrameCount + 1, 2);
        game.Seconds(1.5f);

        Assert.NotEqual("juno", CharacterManager.CurrentCharacter!.characterName);
        game.AssertNoErrors();
    }
}
