/*
 * These tests push the hub through repeated, early or refused actions and check that it settles in
 * one consistent state. Each starts a whole headless game, mostly through OnTheHub, acts by
 * scripted keys, pointer taps or direct calls, and then runs frames before it asserts. The
 * managers they read are reached through statics, so HubGame resets the game when it is built and
 * again when disposed. Keep the using on each game and the shared "Engine" collection, which stops
 * xUnit running these classes side by side.
 */
using System.Globalization;
using System.Reflection;
using Ospreyvale;
using Tinker;

namespace Game.Tests.Hub;

[Collection("Engine")]
public class HubFaultTests
{
    /// <summary>
    /// A field-like event has a private field of the same name, which reflection can read from
    /// outside the class. With no subscriber that field is null, which counts as 0.
    /// </summary>
    static int Listeners(ScrollView view) =>
        (typeof(ScrollView).GetField(nameof(ScrollView.onIndexChangedEvent), BindingFlags.Instance | BindingFlags.NonPublic)!
            .GetValue(view) as Delegate)?.GetInvocationList().Length ?? 0;

    /// <summary>
    /// Return answers the popup that opens the session. The type check makes a bad start fail here
    /// and not in the middle of a test.
    /// </summary>
    static HubGame OnTheHub(int studs = 3000)
    {
        var game = new HubGame(() => HubGame.Returning(studs));
        game.Press(Key.Return);
        Assert.IsType<CharacterPanel>(game.Top);
        return game;
    }

    [Fact]
    public void Roster_rebuilds_and_hub_resumes_leave_one_listener_each_and_the_ring_turns_one_wedge_per_step()
    {
        using var game = OnTheHub();
        for (int i = 0; i < 3; i++) CharacterManager.UpdateAvailableCharacters(false);
        for (int i = 0; i < 3; i++)
        {
            game.HubPanel.ShowCharacterAbility();
            game.Frames(2);
            Assert.IsType<AbilityPanel>(game.Top);
            game.Top!.Hide();
            game.Frames(2);
            Assert.IsType<CharacterPanel>(game.Top);
        }
        // The carousel and the hub: one each, however often the roster was rebuilt or the hub came back.
        Assert.Equal(2, Listeners(game.Scroll));

        // The 1.5 seconds let the ring come to rest, so the wedge read next is the final one.
        // Starting from index 0, one step must land on index 1.
        game.Press(Key.RightArrow, 1.5f);
        var middle = game.Carousel.MiddleWedge!;
        Assert.Same(CharacterManager.CurrentCharacter, middle.currentCharacter);
        Assert.Same(CharacterManager.Characters![1], middle.currentCharacter);
        game.AssertNoErrors();
    }

    [Fact]
    public void A_double_tap_on_buy_spends_the_studs_once_and_reveals_one_character()
    {
        using var game = OnTheHub(studs: 3000);
        game.Press(Key.RightArrow, 1.5f);
        var wanted = CharacterManager.CurrentCharacter!;
        int price = CharacterManager.GetPriceForCharacter(wanted);
        // Pins the price, so 3000 - 2500 leaves the 500 studs expected below.
        Assert.Equal(2500, price);
        var button = game.HubPanel.purchaseButton!;
        var at = button.GetComponent<RectTransform>()!.GetScreenRect().Center;
        // The two taps are only scheduled here, two frames apart. The direct calls below run
        // first, before any frame passes, so four attempts compete for one purchase.
        long next = Clock.FrameCount + 1;
        game.Input.Drag(at, at, next, 1);
        game.Input.Drag(at, at, next + 2, 1);
        game.HubPanel.PurchaseCharacter();
        game.HubPanel.PurchaseCharacter();
        game.Seconds(0.5f);

        Assert.Equal(3000 - price, PersistentManager.Instance!.totalStuds.Value);
        Assert.Equal(2, CharacterManager.Characters!.Count(c => c.Unlocked));
        var reveal = Assert.IsType<CharacterUnlockPanel>(game.Top);
        Assert.Same(wanted, reveal.characterInfo);
        game.Seconds(CharacterUnlockPanel.ContinueAfter);
        reveal.Continue();
        game.Seconds(1.5f);
        // Back on the hub the newest character leads the roster and the carousel turns to it.
        Assert.IsType<CharacterPanel>(game.Top);
        Assert.Same(wanted, CharacterManager.Characters![0]);
        Assert.Same(wanted, CharacterManager.CurrentCharacter);
        Assert.True(game.HubPanel.playButton!.ActiveSelf);
        game.AssertNoErrors();
    }

    [Fact]
    public void A_refused_purchase_shrugs_and_a_later_tap_may_try_again()
    {
        using var game = OnTheHub(studs: 100);
        game.Press(Key.RightArrow, 1.5f);
        game.HubPanel.PurchaseCharacter();
        // No frame has run since the refusal, so the flag must already be down when the call
        // returns.
        Assert.False(game.HubPanel.purchasePending);
        Assert.Equal(100, PersistentManager.Instance!.totalStuds.Value);
        Assert.IsType<CharacterPanel>(game.Top);
    }

    /// <summary>
    /// The roster holds five characters: juno, three locked ones and the gift. So 5 is the first
    /// index past the end.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    [InlineData(40)]
    public void An_index_outside_the_roster_is_refused(int index)
    {
        using var game = OnTheHub();
        int target = game.Scroll.TargetIndex;
        game.HubPanel.SwitchCharacterToIndex(index);
        Assert.Contains(index + " is out of range of Characters List", game.Log.Messages);
        Assert.Equal(target, game.Scroll.TargetIndex);
        Assert.False(game.Scroll.ScrollingToTarget);
    }

    /// <summary>
    /// The last three formats cannot be used: an unclosed brace, a stray closing one, and a
    /// placeholder for a second argument that is not given. The score must still appear, with ok
    /// false. The invariant culture fixes the comma in 12,345 on any machine.
    /// </summary>
    [Theory]
    [InlineData("Best: {0}", "BEST: 12,345", true)]
    [InlineData("Rekord: {0}", "REKORD: 12,345", true)]
    [InlineData("Best: {0", "BEST: 12,345", false)]
    [InlineData("}{ Best {0}", "BEST 12,345", false)]
    [InlineData("{1}", "12,345", false)]
    public void A_translated_score_format_with_stray_braces_still_shows_the_score(string format, string shown, bool valid)
    {
        Assert.Equal(shown, CharacterPanel.FormatBestScore(format, 12345, CultureInfo.InvariantCulture, out bool ok));
        Assert.Equal(valid, ok);
    }

    [Fact]
    public void Three_unlocks_are_revealed_one_after_another_and_the_completion_runs_once_after_the_third()
    {
        using var game = OnTheHub();
        // The gift character is opened, not unlocked on its own.
        var locked = CharacterManager.Characters!.Where(c => !c.Unlocked && !c.IsGift).ToList();
        // The query was turned into a list first. Left lazy, it would filter again after the
        // unlocks and find nobody.
        Assert.Equal(3, locked.Count);
        foreach (var c in locked) CharacterManager.UnlockCharacter(c);
        int completed = 0;
        CharacterManager.ShowCharacterUnlocks(locked, () => completed++);
        var shown = new List<CharacterInfo>();
        for (int i = 0; i < 3; i++)
        {
            game.Frames(2);
            var reveal = Assert.IsType<CharacterUnlockPanel>(game.Top);
            shown.Add(reveal.characterInfo!);
            // Checked while each reveal is up, the third included, so the completion may only run
            // once the last one is dismissed.
            Assert.Equal(0, completed);
            game.Seconds(CharacterUnlockPanel.ContinueAfter);
            game.Press(Key.Return, 0.3f);
        }
        Assert.Equal(locked, shown);
        Assert.Equal(1, completed);
        Assert.IsType<CharacterPanel>(game.Top);
        Assert.All(CharacterManager.Characters!.Where(c => !c.IsGift), c => Assert.True(c.Unlocked));
        game.AssertNoErrors();
    }
}
