/*
 * These tests follow the main paths through the menus: a first start, a returning player's choice
 * and run, and the return to the hub after a run. Each builds a HubGame, with no saved progress or
 * with HubGame.Returning, then presses keys and lets game time pass before reading the panels. The
 * waits matter, because reveals, carousel turns, boarding and the stud count all take time. Steps
 * build on each other within a test, so a changed wait or key affects everything after it.
 */
using Ospreyvale;
using Tinker;

namespace Game.Tests.Hub;

[Collection("Engine")]
public class HubFlowTests
{
    [Fact]
    public void A_first_start_with_the_keyboard_alone_picks_a_racer_reveals_it_and_races_it_unlocked()
    {
        using var game = new HubGame();
        // The start-of-session reminder comes first, over the menus, with no run under it.
        Assert.IsType<WellbeingPopup>(game.Top);
        Assert.Equal(GameManager.GameStates.Selection, game.Game.gameState);
        game.Press(Key.Return);

        var intro = Assert.IsType<IntroCharacterPanel>(game.Top);
        var offered = intro.characterIndexes.Where(c => c != null).ToList();
        // Sorted before comparing, so the test does not depend on the order of the offer. The pick
        // below is offered[0], whichever racer that is.
        Assert.Equal(["juno", "mila", "otto"], offered.Select(c => c!.characterName).Order());
        // Three racers fill one row of three, and the slots after them must be hidden.
        Assert.Equal(3, intro.gridLayout!.ConstraintCount);
        Assert.All(intro.characterObjects.Skip(3), slot => Assert.False(slot!.ActiveSelf));
        // The back key does nothing on the first pick.
        game.Press(Key.Escape);
        Assert.Same(intro, game.Top);

        game.Press(Key.Return);
        var picked = offered[0]!;
        Assert.True(picked.Unlocked, "the first pick is bought, for nothing");
        var reveal = Assert.IsType<CharacterUnlockPanel>(game.Top);
        Assert.Same(picked, reveal.characterInfo);
        Assert.Equal(3000 - 3000, PersistentManager.Instance!.totalStuds.Value);

        // A press straight away is the tap that picked; the reveal takes presses a moment later.
        game.Press(Key.Return);
        Assert.Same(reveal, game.Top);
        game.Seconds(CharacterUnlockPanel.ContinueAfter);
        game.Press(Key.Return);
        // Nothing finished yet: the hub confirms the character by itself and the boarding starts the run.
        Assert.True(game.Until(() => game.Game.IsGameRunning, 3f), "the first run starts by itself");
        Assert.Same(picked, CharacterManager.CurrentCharacter);
        Assert.Equal(picked.characterName, OVPlayerPrefs.GetString("CurrentCharacter_Pallory", ""));
        // Passes with another panel on top or none at all, and fails only when the hub is still
        // there.
        Assert.Null(game.Top is CharacterPanel ? game.Top : null);
        game.AssertNoErrors();
    }

    [Fact]
    public void A_returning_player_turns_the_carousel_with_the_arrows_and_starts_the_run_with_return_after_the_boarding()
    {
        using var game = new HubGame(() => HubGame.Returning());
        game.Press(Key.Return);
        Assert.IsType<CharacterPanel>(game.Top);
        var hub = game.HubPanel;
        Assert.Equal("Juno Skye", hub.characterNames[0].Text);
        Assert.Equal("BEST: 12,345", hub.highScore!.Text);
        Assert.True(hub.playButton!.ActiveSelf);
        Assert.False(hub.purchaseButton!.ActiveSelf);
        Assert.Equal(CharacterManager.Characters!.Length, hub.dots.Count);
        // The mission board shows the player's missions, the tutorial being done.
        var board = hub.missionModule!;
        // Compares item by item, so the board must also keep the manager's order.
        Assert.Equal(MissionManager.Instance!.PlayerMissions, board.missions.Select(m => m.mission!));
        Assert.All(board.missions, m => Assert.True(m.Owner.ActiveSelf));

        game.Press(Key.RightArrow, 1.5f);
        var next = CharacterManager.CurrentCharacter!;
        Assert.NotEqual("juno", next.characterName);
        Assert.False(next.Unlocked);
        Assert.False(hub.playButton.ActiveSelf);
        Assert.True(hub.purchaseButton.ActiveSelf);
        // N0 groups digits by the current culture, for example 2,500 in English, so the label must
        // use that culture too.
        Assert.Equal(CharacterManager.GetPriceForCharacter(next).ToString("N0"), hub.purchaseCostText!.Text);
        Assert.Single(hub.dots, d => d.selectedImage!.Enabled);

        game.Press(Key.LeftArrow, 1.5f);
        Assert.Equal("juno", CharacterManager.CurrentCharacter!.characterName);
        Assert.Equal(game.Scroll.CurrentIndex, hub.currentIndex);

        // Registered just before the confirming press, so events from the earlier carousel turns
        // are not in the list.
        var events = new List<GameEventBroadcaster.GameEvents>();
        var listener = new Recorder(events);
        GameEventBroadcaster.RegisterListener(listener);
        // After 0.2 seconds the choice is confirmed but the boarding is still going on. A longer
        // wait here could let the run start and break the check that it has not.
        game.Press(Key.Return, 0.2f);
        Assert.True(game.Carousel.ConfirmedCharacter);
        Assert.False(hub.subPanel!.ActiveSelf);
        Assert.Contains(GameEventBroadcaster.GameEvents.ConfirmCharacterSelect, events);
        Assert.False(game.Game.IsGameRunning, "the character boards first");
        Assert.True(game.Until(() => game.Game.IsGameRunning, 2f));
        var car = CarController.Instance!;
        Assert.Equal("juno", car.currentCharacter!.PrefabRef!.Name);
        GameEventBroadcaster.UnregisterListener(listener);
        game.AssertNoErrors();
    }

    [Fact]
    public void Back_on_the_hub_after_a_run_the_studs_count_up_from_the_total_it_was_left_with()
    {
        using var game = new HubGame(() => HubGame.Returning(studs: 3000));
        game.Press(Key.Return);
        var counter = game.HubPanel.studCounter!;
        Assert.Equal(3000, counter.Value.Value);
        game.Press(Key.Return);
        Assert.True(game.Until(() => game.Game.IsGameRunning, 3f));

        // Earned during the run, so the total is 3500 while the hub's counter was last seen at
        // 3000.
        PersistentManager.Instance!.EarnCurrency(500, "Normal");
        game.Game.ShowCharacterSelect();
        game.Frames(1);
        Assert.IsType<CharacterPanel>(game.Top);
        // One frame in, the counter must still be near 3000. A value of 3500 here would mean it
        // jumped to the new total.
        Assert.InRange(counter.Value.Value, 3000, 3100);
        Assert.True(counter.IsCounting);
        game.Seconds(CharacterPanel.StudCountTime * 0.5f);
        Assert.InRange(counter.Value.Value, 3101, 3499);
        // With the half already waited this makes one and a half times the count's length, so it
        // must have ended exactly on 3500.
        game.Seconds(CharacterPanel.StudCountTime);
        Assert.Equal(3500, counter.Value.Value);
        Assert.Equal("3,500", game.HubPanel.studCounter!.GetComponent<Label>()!.Text);
        // The carousel is back, dressed again, and waits for the next confirmation.
        Assert.False(game.Carousel.ConfirmedCharacter);
        Assert.All(game.Carousel.characterWedges, w => Assert.NotNull(w.characterObj));
        game.AssertNoErrors();
    }

    /// <summary>
    /// Writes into the list it is given, so the test reads the events straight from its own
    /// variable, in order and with repeats.
    /// </summary>
    sealed class Recorder(List<GameEventBroadcaster.GameEvents> heard) : GameEventListener
    {
        public void OnEventTriggered(GameEventBroadcaster.GameEvents trigger) => heard.Add(trigger);
    }
}
