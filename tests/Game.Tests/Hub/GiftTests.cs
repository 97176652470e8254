/*
 * Runs the gift character's flow on a simulated hub: redeeming, the chain of reveal screens, the
 * saved state and the menu tutorial. OnTheGift starts a returning player with 3000 studs and turns
 * the hub to the gift; a press of Return then opens it. WalkTheReveal closes the screens one after
 * another and returns their labels, which the tests compare with the expected order. Because
 * everything is granted before the first screen closes, ownership and totals can be checked either
 * side of the walk.
 */
using Ospreyvale;
using Tinker;
using ZQV;

namespace Game.Tests.Hub;

/// <summary>Opening the shipped gift character on the hub: what it gives, what it shows, and what it keeps.</summary>
[Collection("Engine")]
public class GiftTests
{
    const string Gift = "rosie";
    const string BonusKey = "RosieGift (ZQV.UnlockableSet)StudBonus";
    const string CollectedKey = "RosieGiftStuds_Collected";
    const int Studs = 3000;

    /// <summary>
    /// The labels WalkTheReveal records for the four items, in the order the set reveals them.
    /// </summary>
    static readonly string[] Items = ["item:New sticker!", "item:New roof toy!", "item:New wheels!", "item:New trail!"];

    /// <summary>A returning player on the hub, turned to the gift character (last in the roster, so one step left).</summary>
    static HubGame OnTheGift(int? storedBonus = null, Action? progress = null)
    {
        var game = new HubGame(() =>
        {
            // Returning runs first, so the stored bonus and any extra progress are written on top
            // of the standard save.
            HubGame.Returning(Studs);
            if (storedBonus is { } bonus) OVPlayerPrefs.SetInt(BonusKey, bonus);
            progress?.Invoke();
        });
        // Answers the reminders question, which covers the hub at the start.
        game.Press(Key.Return);
        Assert.IsType<CharacterPanel>(game.Top);
        // The carousel wraps, so one step left from the first character reaches the last; the
        // extra time lets the scroll settle before the current character is read.
        game.Press(Key.LeftArrow, 1.5f);
        Assert.Equal(Gift, CharacterManager.CurrentCharacter?.characterName);
        Assert.True(game.Find(game.HubPanel, "SubPanel/Actions/Main/GiftButton").ActiveInHierarchy);
        Assert.False(game.Find(game.HubPanel, "SubPanel/Actions/Main/PurchaseButton").ActiveInHierarchy);
        return game;
    }

    /// <summary>
    /// Single throws if the name is missing or listed twice, so a roster mistake fails here and not
    /// in a later check.
    /// </summary>
    static UnlockableSet SetOf(string character) => DataManager.Characters.Single(c => c.characterName == character).giftUnlockableSet!;

    /// <summary>Goes through the reveal the way a player does, noting each screen, until the hub is back on top.</summary>
    static List<string> WalkTheReveal(HubGame game)
    {
        var seen = new List<string>();
        // The limit of 20 steps stops a reveal that never closes from hanging the run; the type
        // check after the loop then fails. The longest expected walk has eight screens.
        for (int step = 0; step < 20 && game.Top is not CharacterPanel; step++)
        {
            switch (game.Top)
            {
                case CharacterUnlockPanel reveal:
                    seen.Add("character:" + reveal.characterInfo!.characterName);
                    // The character screen accepts a key only after this delay, so the time has to
                    // pass before the press.
                    game.Seconds(CharacterUnlockPanel.ContinueAfter);
                    game.Press(Key.Return);
                    break;
                case CarItemUnlockPanel items:
                    seen.Add("item:" + items.titleText!.Text);
                    // The picture may be a plain texture or a render texture; either will do, but
                    // one must be set.
                    Assert.NotNull(items.decal1!.Texture ?? (object?)items.decal1.RenderTexture);
                    game.Press(Key.Return);
                    break;
                case AbilityUnlockPanel ability:
                    seen.Add("ability:" + ability.unlockIcon!.Sprite!.Name);
                    // The ability screen closes by itself when its time is up, so this waits
                    // slightly longer and presses nothing.
                    game.Seconds(AbilityUnlockPanel.ShowSeconds + 0.2f);
                    break;
                case StudRewardPanel reward:
                    seen.Add("studs:" + reward.rewardAmount);
                    // The press starts the claim, and the added time lets it finish before the
                    // next screen is read.
                    game.Press(Key.Return, StudRewardPanel.ClaimSeconds + 0.3f);
                    break;
                default:
                    throw new InvalidOperationException("unexpected screen " + game.Top?.GetType().Name);
            }
        }
        Assert.IsType<CharacterPanel>(game.Top);
        return seen;
    }

    /// <summary>
    /// Each row gives magnet, doubler, stored bonus (null for none), studs paid and the labels
    /// expected after the character and the items.
    /// </summary>
    public static TheoryData<bool, bool, int?, int, string[]> Reveals() => new()
    {
        // The shipped set: both powers, its own bonus.
        { true, true, null, 1000, ["ability:Magnet", "ability:StudDoubler", "studs:1000"] },
        // No powers: straight from the items to the bonus.
        { false, false, null, 1000, ["studs:1000"] },
        // A stored bonus wins over the authored one.
        { true, false, 250, 250, ["ability:Magnet", "studs:250"] },
        // A bonus of 0 pays nothing and shows no stud screen.
        { false, true, 0, 0, ["ability:StudDoubler"] },
    };

    [Theory]
    [MemberData(nameof(Reveals))]
    public void Opening_the_gift_gives_the_set_reveals_each_part_in_turn_and_keeps_it_at_once(
        bool magnet, bool doubler, int? storedBonus, int paid, string[] after)
    {
        using var game = OnTheGift(storedBonus);
        // The powers are changed on the loaded set after the hub is up but before the gift is
        // opened, so the opening sees the row's values.
        var set = SetOf(Gift);
        set.unlocksMagnet = magnet;
        set.grantsStudDoubler = doubler;
        var analytics = new List<string>();
        // Captures analytics events so the test can show that a gift reports none, neither when it
        // is opened nor after the reveal.
        ProgressionAnalytics.Sink = (name, _, value) => analytics.Add(name + ":" + value);

        game.Press(Key.Return);

        // Everything is given and on disk before the first screen closes.
        var rosie = DataManager.Characters.Single(c => c.characterName == Gift);
        Assert.True(rosie.Unlocked);
        Assert.All(set.ContentList(), item => Assert.True(item.Unlocked, item.ItemName));
        // With 3000 studs to start, the rows end at 4000, 4000, 3250 and 3000.
        Assert.Equal(Studs + paid, PersistentManager.Instance!.TotalStuds.Value);
        Assert.Empty(analytics);
        // Reads the store again, so the checks below see what was saved and not values that exist
        // only in memory.
        KeyValueStore.Load();
        Assert.True(OVPlayerPrefs.GetInt("rosie_unlockIndex", -1) >= 0);
        Assert.Equal(1, OVPlayerPrefs.GetInt("Party Hearts_decal_unlocked", 0));
        Assert.Equal(1, OVPlayerPrefs.GetInt("Confetti_trail_unlocked", 0));
        Assert.Equal(Studs + paid, OVPlayerPrefs.GetInt("TotalStuds", -1));
        // A bonus of 0 leaves the collected flag unset, since nothing was paid.
        Assert.Equal(paid > 0, OVPlayerPrefs.GetBool(CollectedKey, false));

        var seen = WalkTheReveal(game);

        Assert.Equal(["character:" + Gift, .. Items, .. after], seen);
        // The reveal worked through copies: the set is whole for the next one.
        Assert.Equal([Gift], set.characters.Select(c => c.characterName));
        Assert.Equal(["Party Hearts", "Lucky Star", "Candy Daisy", "Confetti"], set.ContentList().Select(i => i.ItemName));
        // Owned now, so the hub offers play instead of the gift.
        Assert.Equal(Gift, CharacterManager.CurrentCharacter?.characterName);
        Assert.True(game.Find(game.HubPanel, "SubPanel/Actions/Main/PlayButton").ActiveInHierarchy);
        Assert.False(game.Find(game.HubPanel, "SubPanel/Actions/Main/GiftButton").ActiveInHierarchy);
        Assert.Empty(analytics);
        game.AssertNoErrors();
    }

    [Fact]
    public void The_ability_screens_show_painted_pictures_and_translated_words()
    {
        using var game = OnTheGift();
        game.Press(Key.Return);
        var pictures = new List<Sprite?>();
        var words = new List<string>();
        // Gathers two distinct pictures, with a bound of 40 rounds so that a missing ability
        // screen ends in a failed count and not an endless loop.
        for (int i = 0; i < 40 && pictures.Count < 2; i++)
        {
            // The same screen can be seen on several rounds, so a picture is recorded only when it
            // differs from the last one. The empty-list test comes first because pictures[^1]
            // would throw on an empty list.
            if (game.Top is AbilityUnlockPanel ability && (pictures.Count == 0 || ability.unlockIcon!.Sprite != pictures[^1]))
            {
                pictures.Add(ability.unlockIcon!.Sprite);
                words.Add(ability.descriptionText!.Text);
            }
            if (game.Top is CharacterUnlockPanel) game.Seconds(CharacterUnlockPanel.ContinueAfter);
            if (game.Top is CharacterUnlockPanel or CarItemUnlockPanel) game.Press(Key.Return);
            else game.Seconds(0.5f);
        }
        Assert.Equal(2, pictures.Count);
        Assert.All(pictures, p => Assert.True(p?.Texture is { Width: > 0 }));
        Assert.NotSame(pictures[0], pictures[1]);
        Assert.Equal([Localisation.Translate(UnlockableSet.MagnetTerm), Localisation.Translate(UnlockableSet.StudDoublerTerm)], words);
        // The terms contain a slash, so a slash in the shown text would mean the term itself was
        // displayed untranslated.
        Assert.All(words, w => Assert.DoesNotContain("/", w));
        game.AssertNoErrors();
    }

    [Fact]
    public void Opening_the_same_gift_again_gives_and_shows_nothing_more()
    {
        using var game = OnTheGift();
        game.Press(Key.Return);
        WalkTheReveal(game);
        int studs = PersistentManager.Instance!.TotalStuds.Value;

        Assert.Equal(Gift, CharacterManager.CurrentCharacter?.characterName);
        // Calls the redeem and bonus methods directly, since the hub no longer shows a gift button
        // to press.
        game.HubPanel.RedeemGiftCharacter();
        SetOf(Gift).ShowStudBonus(null);
        // Gives a wrongly opened screen time to appear before the top panel is checked.
        game.Frames(3);

        Assert.IsType<CharacterPanel>(game.Top);
        Assert.Equal(studs, PersistentManager.Instance.TotalStuds.Value);
        Assert.False(SetOf(Gift).ClaimStudBonus());
        // Exactly one unlock message across both attempts shows that the second stopped before
        // unlocking anything.
        Assert.Single(game.Log.Messages, m => m.Contains("UnlockableSet::Unlock - Unlocking RosieGift"));
        game.AssertNoErrors();
    }

    [Fact]
    public void A_bonus_paid_before_is_neither_paid_nor_shown_again()
    {
        // A save that already holds the bonus, for instance from another machine, with the character still locked.
        using var game = OnTheGift(progress: () => OVPlayerPrefs.SetBool(CollectedKey, true));
        game.Press(Key.Return);
        var seen = WalkTheReveal(game);
        Assert.DoesNotContain(seen, s => s.StartsWith("studs:"));
        // The collected flag was set beforehand, so the authored 1000 is withheld and the total
        // stays at 3000.
        Assert.Equal(Studs, PersistentManager.Instance!.TotalStuds.Value);
        game.AssertNoErrors();
    }

    [Fact]
    public void The_gift_only_items_are_listed_for_dressing_once_given()
    {
        string[] giftOnly = ["Party Hearts", "Candy Daisy"];
        using var game = OnTheGift();
        // Checked before the gift is opened, so that finding the items afterwards proves the gift
        // added them.
        Assert.DoesNotContain(DataManager.Decals, d => giftOnly.Contains(d.ItemName));
        Assert.DoesNotContain(DataManager.Wheels, w => giftOnly.Contains(w.ItemName));
        game.Press(Key.Return);
        WalkTheReveal(game);
        Assert.Contains(DataManager.Decals, d => d.ItemName == "Party Hearts" && d.Unlocked);
        Assert.Contains(DataManager.Wheels, w => w.ItemName == "Candy Daisy" && w.Unlocked);
        game.AssertNoErrors();
    }

    [Fact]
    public void The_menu_tutorial_points_at_the_gift_while_it_is_closed_and_moves_on_once_it_is_opened()
    {
        // State 3 is the step that points at the gift; opening the gift moves it to 4.
        using var game = OnTheGift(progress: () => OVPlayerPrefs.SetInt("TutorialState", 3));
        var tutorial = MenuTutorial.Instance!;
        CharacterManager.CurrentCharacter = DataManager.Characters.Single(c => c.characterName == "juno");
        tutorial.UpdateTutorialState();
        // With another character selected, the tutorial points at an arrow leading towards the
        // gift; either direction is accepted.
        Assert.Contains(tutorial.targetTransform?.Owner.Name, new[] { "LeftArrow", "RightArrow" });
        CharacterManager.CurrentCharacter = DataManager.Characters.Single(c => c.characterName == Gift);
        tutorial.UpdateTutorialState();
        Assert.Equal("GiftButton", tutorial.targetTransform?.Owner.Name);

        game.Press(Key.Return);

        // Checked before and after the reveal: the step advances as the gift opens, and the
        // screens must not advance it again.
        Assert.Equal(4, tutorial.tutorialState);
        WalkTheReveal(game);
        Assert.Equal(4, tutorial.tutorialState);
        game.AssertNoErrors();
    }

    [Fact]
    public void With_no_closed_gift_left_the_tutorial_skips_the_gift_step()
    {
        using var game = OnTheGift(progress: () => OVPlayerPrefs.SetInt("TutorialState", 3));
        game.Press(Key.Return);
        WalkTheReveal(game);
        var tutorial = MenuTutorial.Instance!;
        // Opening the gift has already moved the tutorial on, so the step is set back by hand to
        // make the update meet state 3 with no gift left to open.
        tutorial.TutorialStateIndex = 3;

        tutorial.UpdateTutorialState();

        Assert.Equal(4, tutorial.tutorialState);
        game.AssertNoErrors();
    }
}
