/*
 * Drives the in-race tutorial prompts on their own, without a race. The constructor builds an
 * InputManager and the tutorial template; the tests then ask for prompts, send swipes straight to
 * the input and read which module is active. Pause and resume arrive as broadcast game events, and
 * time passes only when a test runs the fixture's host.
 */
using Game.Tests.Panels;
using LaneRacer;
using LaneRacer.Templates;
using Tinker;
using Directions = InputManager.SwipeDirections;
using Events = GameEventBroadcaster.GameEvents;

namespace Game.Tests.Tutorial;

[Collection("Engine")]
public sealed class InGameTutorialTests : IDisposable
{
    readonly PanelFixture ui = new();
    readonly InputManager input;
    readonly InGameTutorial tutorial;

    /// <summary>
    /// The PanelFixture field is initialised before this body runs. Content has to be registered
    /// before the template lookup, whose result is used without a null check.
    /// </summary>
    public InGameTutorialTests()
    {
        GameContent.Register();
        input = new SceneObject("Input").AddComponent<InputManager>();
        tutorial = World.Instantiate(TemplateRegistry.Find(TutorialTemplates.InGame)!).GetComponent<InGameTutorial>()!;
    }

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// The last arm takes whatever is not up, down or left, so Clear would read the right module.
    /// </summary>
    bool Showing(Directions d) => d switch
    {
        Directions.Up => tutorial.swipeUpModule!.ActiveSelf,
        Directions.Down => tutorial.swipeDownModule!.ActiveSelf,
        Directions.Left => tutorial.swipeLeftModule!.ActiveSelf,
        _ => tutorial.swipeRightModule!.ActiveSelf,
    };

    [Fact]
    public void A_prompt_shows_alone_and_goes_only_for_the_swipe_it_asks_for_through_pause_and_resume()
    {
        TriggerTargets.Current.ShowSwipe(Directions.Left);
        Assert.True(Showing(Directions.Left));
        Assert.False(Showing(Directions.Right) || Showing(Directions.Up) || Showing(Directions.Down));
        Assert.Equal("Swipe left!", tutorial.swipeLeftModule!.GetComponentInChildren<Label>()!.Text);

        input.Right();
        Assert.True(Showing(Directions.Left));

        GameEventBroadcaster.BroadcastEvent(Events.PauseGame);
        Assert.False(Showing(Directions.Left));
        GameEventBroadcaster.BroadcastEvent(Events.ResumeGame);
        // Shown again on resume, and still subscribed once: one left swipe clears it for good.
        Assert.True(Showing(Directions.Left));
        input.Left();
        Assert.False(Showing(Directions.Left));
        Assert.Equal(Directions.Clear, tutorial.tutorialState);
        TriggerTargets.Current.ShowSwipe(Directions.Up);
        // The left prompt is finished, so a further left swipe must not clear the up prompt that
        // replaced it.
        input.Left();
        Assert.True(Showing(Directions.Up));
    }

    [Fact]
    public void The_arrow_keeps_sliding_the_way_to_swipe_and_the_banner_cheers_briefly()
    {
        tutorial.ShowSwipe(Directions.Up);
        var arrow = tutorial.swipeUpModule!.Transform.Find("Arrow")!.Owner.GetComponent<RectTransform>()!;
        var start = arrow.AnchoredPosition;
        ui.Host.RunSeconds(0.3f);
        // Compared with the position just after showing, so the arrow must have moved upwards
        // within 0.3 seconds.
        Assert.True(arrow.AnchoredPosition.Y > start.Y);

        tutorial.ShowTutorialComplete();
        ui.Host.RunSeconds(0.6f);
        Assert.True(tutorial.tutorialCompleteModule!.ActiveSelf);
        // The banner is still up at 0.6 seconds and gone by 1.6, which leaves its exact length
        // open between the two.
        ui.Host.RunSeconds(1f);
        Assert.False(tutorial.tutorialCompleteModule.ActiveSelf);
    }
}
