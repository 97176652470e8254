/*
 * Plays the guided first race in the booted main scene and answers its prompts with arrow keys,
 * the way a player would. The first class polls InGameTutorial.tutorialState after each frame,
 * waits a set time and presses the matching key until the game records the tutorial as shown. The
 * second leaves a prompt unanswered, so the car crashes, and checks which swipes count afterwards.
 * Both reach the tutorial and the car through static instances, so the MainSceneRun has to be
 * built first.
 */
using Game.Tests.Support;
using Tinker;
using Directions = InputManager.SwipeDirections;

namespace Game.Tests.Tutorial;

/// <summary>The first race's guided stretch driven as a child would: each prompt answered after a moment's thought.</summary>
[Collection("Engine")]
public class FirstRaceTests
{
    [Theory]
    // Seconds between a prompt appearing and the key: a quick, a slow and a mixed player.
    [InlineData(0.35, 0.35, 0.35)]
    [InlineData(0.7, 0.7, 0.7)]
    [InlineData(1.4, 0.5, 0.6)]
    public void A_player_who_answers_each_prompt_after_a_moment_gets_through_the_guided_stretch_without_a_crash(
        double steer, double jump, double slide)
    {
        var run = new MainSceneRun(new MainSceneOptions { TutorialDone = false });
        var tutorial = InGameTutorial.Instance!;
        var car = CarController.Instance!;
        var seen = new List<Directions>();
        var pending = Directions.Clear;
        double shownAt = 0;
        // Stops after 2400 frames, so a stretch that never finishes fails the assertion below the
        // loop instead of hanging.
        for (int frame = 0; frame < 60 * 40 && !run.Game.HasShownTutorial; frame++)
        {
            run.Host.RunFrames(1);
            Assert.False(car.Crashed, "crashed after the " + (seen.Count > 0 ? seen[^1] : Directions.Clear) + " prompt");
            // The seen check keeps an answered prompt from being taken as new if it is still
            // showing once pending is back to Clear.
            if (tutorial.tutorialState != Directions.Clear && tutorial.tutorialState != pending && !seen.Contains(tutorial.tutorialState))
            {
                pending = tutorial.tutorialState;
                seen.Add(pending);
                shownAt = Clock.Time;
            }
            // Clear falls into the slide arm too, which does no harm because the next condition
            // rules it out.
            double wait = pending switch { Directions.Left or Directions.Right => steer, Directions.Up => jump, _ => slide };
            if (pending != Directions.Clear && Clock.Time - shownAt >= wait)
            {
                run.Keys.Press(pending switch
                {
                    Directions.Up => Key.UpArrow,
                    Directions.Down => Key.DownArrow,
                    Directions.Left => Key.LeftArrow,
                    _ => Key.RightArrow,
                }, 2);
                pending = Directions.Clear;
            }
        }
        Assert.True(run.Game.HasShownTutorial);
        // Both sides are sorted, so this checks which prompts came up and not their order; a right
        // prompt would fail it.
        Assert.Equal(new[] { Directions.Left, Directions.Up, Directions.Down }.Order(), seen.Order());
    }
}

[Collection("Engine")]
public class FirstRacePromptTests
{
    [Fact]
    public void A_swipe_while_the_crashed_car_rewinds_keeps_the_prompt_for_the_next_try()
    {
        var run = new MainSceneRun(new MainSceneOptions { TutorialDone = false });
        var tutorial = InGameTutorial.Instance!;
        var car = CarController.Instance!;
        Assert.True(run.Host.RunUntil(() => tutorial.tutorialState == Directions.Left, 60 * 20));
        // No answer: the car runs into the block and the stretch rewinds.
        Assert.True(run.Host.RunUntil(() => car.Crashed, 60 * 5));
        run.Keys.Press(Key.LeftArrow, 2);
        run.Host.RunFrames(3);
        // The swipe came during the crash, so neither the state nor the visible module may have
        // changed.
        Assert.Equal(Directions.Left, tutorial.tutorialState);
        Assert.True(tutorial.swipeLeftModule!.ActiveSelf);

        // Once the car drives again the same swipe clears it.
        Assert.True(run.Host.RunUntil(() => car.TakesSwipes, 60 * 10));
        run.Keys.Press(Key.LeftArrow, 2);
        run.Host.RunFrames(3);
        Assert.Equal(Directions.Clear, tutorial.tutorialState);
    }
}
