/*
 * Checks the Norvik challenge: its saved state, its introduction panel and its unlock.
 * NorvikManager keeps its state in static fields that start-up fills from the player prefs, so
 * saved values are written before Menus.Start. The unlock depends on the catalogue, so those tests
 * pass in small catalogues with or without Norvik. Panels are recorded in menus.Screens, while
 * character reveals are recorded in menus.Progress.Screens.
 */
using Game.Tests.Progression;
using Ospreyvale;
using Tinker;

namespace Game.Tests.Progression2;

[Collection("Engine")]
public class NorvikTests
{
    /// <summary>
    /// Two characters, of which ada starts unlocked. The extra text is pasted into Norvik's JSON
    /// entry, so it has to begin with a comma, as the hiddenCharacter case does.
    /// </summary>
    static string WithNorvik(string extra = "") =>
        Catalogue.Of(Catalogue.Character("ada", """, "unlockedByDefault": true"""), Catalogue.Character("Norvik", extra));

    [Fact]
    public void The_challenge_keeps_its_saved_state_and_never_offers_news()
    {
        using var menus = new Menus();
        // Written before Start, so the values have to survive OVPlayerPrefs.Init and then reach
        // the fields through NorvikManager.Init.
        OVPlayerPrefs.SetBool("HasShownNorvikPrompt", true);
        OVPlayerPrefs.SetInt("NorvikProgress", 1234);
        menus.Start();
        Assert.True(NorvikManager.shownNorvikPrompt!.Value);
        Assert.False(NorvikManager.shownNorvikUnlock!.Value);
        Assert.Equal(1234, NorvikManager.norvikProgress!.Value);

        // Updating neither raises nor resets the stored 1234.
        NorvikManager.UpdateProgress();
        Assert.Equal(1234, NorvikManager.norvikProgress.Value);
        Assert.False(new NorvikNews().IsNewsAvailable());
        Assert.False(new NorvikUnlockNews().IsNewsAvailable());
        Assert.Equal(NewsManager.NewsPriority.Medium, new NorvikNews().GetPriority());
        Assert.Equal(NewsManager.NewsPriority.High, new NorvikUnlockNews().GetPriority());
        // Start-up does not register the two items either, so CheckNews has no way to reach them.
        Assert.DoesNotContain(NewsManager.Items, item => item is NorvikNews or NorvikUnlockNews);
    }

    [Fact]
    public void The_introduction_shows_the_challenge_panel_and_is_remembered()
    {
        using var menus = new Menus();
        menus.Start();
        // Called directly, because IsNewsAvailable is false and a check would not bring it.
        new NorvikNews().ShowNews();
        Assert.Equal(["Norvik"], menus.Screens.Calls);
        Assert.True(OVPlayerPrefs.GetBool("HasShownNorvikPrompt"));
    }

    [Fact]
    public void Without_Norvik_in_the_catalogue_the_unlock_changes_nothing()
    {
        using var menus = new Menus(Catalogue.Of(Catalogue.Character("ada", """, "unlockedByDefault": true""")), "0");
        menus.Start();
        menus.Progress.AddRunController();
        var before = CharacterManager.CurrentCharacter;
        NorvikManager.ShowNorvikUnlock();
        Assert.Same(before, CharacterManager.CurrentCharacter);
        Assert.Empty(menus.Progress.Screens.Calls);
        // An unlock that could not happen is not remembered as shown.
        Assert.False(NorvikManager.shownNorvikUnlock!.Value);
    }

    [Fact]
    public void The_unlock_owns_Norvik_makes_it_current_and_reveals_it_even_when_already_owned()
    {
        using var menus = new Menus(WithNorvik(), "0");
        menus.Start();
        menus.Progress.AddRunController();
        var norvik = Progress.Character("Norvik");

        new NorvikUnlockNews().ShowNews();
        Assert.True(norvik.Unlocked);
        Assert.Same(norvik, CharacterManager.CurrentCharacter);
        Assert.Contains("Reveal:Norvik", menus.Progress.Screens.Calls);
        Assert.True(OVPlayerPrefs.GetBool("HasShownNorvikUnlock"));

        // Norvik is owned by now but no longer current, so this second call shows that the switch
        // and the reveal do not depend on a fresh unlock.
        CharacterManager.CurrentCharacter = Progress.Character("ada");
        menus.Progress.Screens.Calls.Clear();
        NorvikManager.ShowNorvikUnlock();
        Assert.Same(norvik, CharacterManager.CurrentCharacter);
        Assert.Equal("Reveal:Norvik", menus.Progress.Screens.Calls[0]);
    }

    [Fact]
    public void A_hidden_Norvik_outside_the_roster_is_not_made_current_while_still_locked()
    {
        using var menus = new Menus(WithNorvik(""", "hiddenCharacter": true"""), "0");
        menus.Start();
        menus.Progress.AddRunController();
        var ada = Progress.Character("ada");
        // Makes ada current explicitly, so the check below does not rest on the character start-up
        // happened to choose.
        CharacterManager.CurrentCharacter = ada;
        NorvikManager.ShowNorvikUnlock();
        // The unlock did not take, so there is no switch and no reveal, just an error in the log
        // that names Norvik.
        Assert.False(Progress.Character("Norvik").Unlocked);
        Assert.Same(ada, CharacterManager.CurrentCharacter);
        Assert.DoesNotContain("Reveal:Norvik", menus.Progress.Screens.Calls);
        Assert.Contains(menus.Progress.Log.Of(LogKind.Error), m => m.Contains("Norvik"));
    }
}
