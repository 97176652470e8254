/*
 * Drives the dialog, popup, reward, unlock, settings and daily reward panels through their public
 * methods, then reads back their texts, active flags and callbacks. The constructor registers the
 * game content, instantiates the templates under the fixture's safe area and then starts the
 * fixture, after which tests fetch a panel from the manager by its type. Submit and Cancel append
 * to one shared list, so a test sees both which action ran and how often. Panels that play for a
 * while are advanced by running the fixture's host for a number of seconds.
 */
using System.Globalization;
using Game.Tests.Panels;
using LaneRacer;
using LaneRacer.Templates;
using Ospreyvale;
using Tinker;

namespace Game.Tests.CommonPanels;

/// <summary>The common panels built from their real templates under a panel manager.</summary>
[Collection("Engine")]
public sealed class CommonPanelTests : IDisposable
{
    readonly PanelFixture ui = new();
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the list starts empty for
    /// each row of a theory too.
    /// </summary>
    readonly List<string> heard = new();

    public CommonPanelTests()
    {
        GameContent.Register();
        // The ! only silences the compiler: a path not registered by this point would pass null on
        // to Instantiate.
        foreach (var path in CommonPanelTemplates.All) World.Instantiate(TemplateRegistry.Find(path)!, ui.SafeArea);
        World.Instantiate(TemplateRegistry.Find(DailyRewardTemplates.Path)!, ui.SafeArea);
        ui.Start();
    }

    public void Dispose() => ui.Dispose();

    T Panel<T>() where T : Panel => ui.Manager!.GetPanel<T>()!;

    void Submit() => heard.Add("submit");
    void Cancel() => heard.Add("cancel");

    /// <summary>
    /// The dialog type outranks the method called: a CloseOnly dialog answers Submit() with the
    /// cancel action, and back means submit when submit is the one button on offer.
    /// </summary>
    [Theory]
    [InlineData(DialogPanel.DialogTypes.SubmitAndCancel, "submit", "submit")]
    [InlineData(DialogPanel.DialogTypes.SubmitAndCancel, "cancel", "cancel")]
    [InlineData(DialogPanel.DialogTypes.SubmitAndCancel, "back", "cancel")]
    [InlineData(DialogPanel.DialogTypes.SubmitOnly, "back", "submit")]
    [InlineData(DialogPanel.DialogTypes.CloseOnly, "submit", "cancel")]
    [InlineData(DialogPanel.DialogTypes.CloseOnly, "back", "cancel")]
    public void A_dialog_answers_its_first_press_only_with_the_action_its_type_gives(DialogPanel.DialogTypes type, string press, string expected)
    {
        var dialog = Panel<DialogPanel>();
        dialog.ShowDialog("Exit/Title", "Exit/Body", type, Submit, Cancel);
        Assert.Equal("Leave the game?", dialog.titleText!.Text);
        // For CloseOnly both comparisons expect false, so neither of these two button groups may
        // be showing.
        Assert.Equal(type == DialogPanel.DialogTypes.SubmitAndCancel, dialog.submitAndCancelButtons!.ActiveSelf);
        Assert.Equal(type == DialogPanel.DialogTypes.SubmitOnly, dialog.submitOnlyButton!.ActiveSelf);

        // The same press is made twice. A dialog that answered again would leave two entries in
        // the list, and the comparison with a single entry would fail.
        for (int i = 0; i < 2; i++)
        {
            if (press == "submit") dialog.Submit();
            else if (press == "cancel") dialog.Cancel();
            else dialog.OnBackPressed();
        }

        Assert.Equal([expected], heard);
        Assert.False(dialog.Owner.ActiveSelf);
    }

    [Fact]
    public void A_no_close_popup_ignores_buttons_and_back_and_a_later_popup_never_shows_old_texts()
    {
        var popup = Panel<global::PopupPanel>();
        popup.ShowPopup("Plain title", "Plain body", global::PopupPanel.DialogTypes.NoClose, Submit, Cancel);
        popup.Submit();
        popup.Cancel();
        popup.OnBackPressed();
        Assert.Empty(heard);
        Assert.True(popup.Owner.ActiveSelf);

        // The NoClose popup is still open, so this call replaces its texts, type and callbacks in
        // place. The last argument is appended to the localised body, which is where the "(2)"
        // comes from.
        popup.ShowLocalizedPopup("Exit/Title", "Exit/Body", global::PopupPanel.DialogTypes.SubmitOnly, Submit, Cancel, " (2)");
        Assert.Equal("Leave the game?", popup.titleText!.Text);
        Assert.Equal("Your studs and cars are kept safe. (2)", popup.bodyText!.Text);
        popup.OnBackPressed();
        Assert.Equal(["submit"], heard);

        popup.ShowPopup("Again", "Plain", global::PopupPanel.DialogTypes.CloseOnly, Submit, Cancel);
        // If the popup still held the keys of the localised showing, this call would turn "Again"
        // back into "Leave the game?".
        Localisation.LocaliseAll();
        Assert.Equal(("Again", "Plain"), (popup.titleText.Text, popup.bodyText.Text));
    }

    [Fact]
    public void A_stud_reward_shows_its_amount_and_completes_once_after_the_claim_has_played()
    {
        // The expected comma is the group separator of en-GB; under de-DE the same amount would be
        // grouped as 12.500.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-GB");
        int completed = 0;
        var reward = Panel<StudRewardPanel>();
        reward.ShowReward(12500, () => completed++);
        Assert.Equal("12,500", reward.rewardAmountText!.Text);

        // The second claim arrives while the first is still playing and must not lead to a second
        // completion.
        reward.ClaimReward();
        reward.ClaimReward();
        // Stops 0.1 seconds short of the end, where nothing may have completed; the next 0.2
        // seconds carry the panel 0.1 seconds past it.
        ui.Host.RunSeconds(StudRewardPanel.ClaimSeconds - 0.1f);
        Assert.Equal(0, completed);
        ui.Host.RunSeconds(0.2f);
        Assert.Equal(1, completed);
        Assert.False(reward.Owner.ActiveSelf);
    }

    [Fact]
    public void The_ability_unlock_closes_by_itself_and_then_runs_its_completion()
    {
        int completed = 0;
        var unlock = Panel<AbilityUnlockPanel>();
        // The image path is deliberately one that doesn't exist: the panel still has to show its
        // text, time out and complete.
        unlock.ShowUnlock("No/Such/Image", "Ability/Unlocked", () => completed++);
        Assert.Equal("New power!", unlock.descriptionText!.Text);
        ui.Host.RunSeconds(AbilityUnlockPanel.ShowSeconds + 0.1f);
        Assert.Equal(1, completed);
        Assert.False(unlock.Owner.ActiveSelf);
    }

    [Fact]
    public void Settings_flush_the_preferences_at_each_change_and_not_for_a_visit_that_changed_nothing()
    {
        var settings = Panel<SettingsPanel>();
        var file = Path.Combine(AppInfo.PersistentDataPath, "prefs.json");
        settings.Show();
        settings.Hide();
        // The preferences file serves as the sign of a flush, so a visit without changes must
        // leave it absent.
        Assert.False(File.Exists(file));

        bool music = OVAudioManager.MusicEnabled;
        settings.Show();
        settings.ToggleMusic();
        // After one toggle the off image shows exactly when music was on before, so its state
        // equals the old value whichever way music started.
        Assert.Equal(music, settings.musicOffImage!.ActiveSelf);
        settings.ToggleMusic();
        settings.ToggleAudio();
        Assert.False(settings.audioOnImage!.ActiveSelf);
        // On disk before the panel closes: the game may be closed with the settings open.
        Assert.True(File.Exists(file));
        // Sound effects start enabled here, so a single toggle is what stores 0. Music was toggled
        // twice and is back where it began.
        Assert.Contains("\"OV_SoundEffectsEnabled\": 0", File.ReadAllText(file));
        settings.Hide();
        Assert.False(KeyValueStore.IsDirty);
        Assert.Equal("V" + AppInfo.Version, settings.versionNumber!.Text);
        Assert.False(settings.debugMenuButton!.ActiveSelf);
    }

    [Fact]
    public void The_daily_reward_panel_shows_five_days_and_claims_today_once_from_button_or_back()
    {
        DailyRewardManager.Initialize();
        var panel = Panel<DailyRewardPanel>();
        ui.Manager!.ShowPanel<DailyRewardPanel>(false);
        Assert.Equal(5, panel.rewardNodes.Length);
        Assert.Equal(DailyRewardNode.States.Today, panel.rewardNodes[0]!.State);
        Assert.Equal("Day 1", panel.rewardNodes[0]!.dayText!.Text);

        // Back claims just as the button does, so the ClaimReward call after it is the second
        // claim of the same day. The day may advance by one step only, from the first node to
        // CurrentDay 1.
        panel.OnBackPressed();
        panel.ClaimReward();
        Assert.Equal(1, DailyRewardManager.CurrentDay);
        Assert.True(Panel<StudRewardPanel>().Owner.ActiveSelf);
    }
}
