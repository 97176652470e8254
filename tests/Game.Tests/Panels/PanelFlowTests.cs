/*
 * Checks what follows from panels coming and going: the time scale, the back key, hide actions,
 * sounds and the close animation, plus the parsing of sound references. Panels are added to the
 * fixture first, then Start creates the manager and switches the canvas on, and only then are
 * panels shown. Each panel writes its callbacks into the shared journal, which many tests clear
 * after the set-up so that the assertions cover just the step under test. xUnit builds a new
 * instance, and so a new fixture, for each test.
 */
using Ospreyvale;
using Tinker;

namespace Game.Tests.Panels;

/// <summary>
/// Tests of one xUnit collection do not run in parallel. They must not here, because Clock, Screen,
/// Input and the audio manager are static and shared.
/// </summary>
[Collection("Engine")]
public class PanelFlowTests : IDisposable
{
    readonly PanelFixture ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// N needs no case of its own: it falls through to Normal, as any unlisted letter would.
    /// </summary>
    static PanelShowType TypeOf(char c) => c switch
    {
        'A' => PanelShowType.AlwaysShow,
        'E' => PanelShowType.EnabledButHidden,
        'M' => PanelShowType.Modal,
        _ => PanelShowType.Normal,
    };

    /// <summary>Panels shown in order, each as type letter (N, A, E, M) and "p" when it pauses time, "x" when not.</summary>
    [Theory]
    [InlineData("", 1f)]
    [InlineData("Np", 0f)]
    [InlineData("Nx", 1f)]
    [InlineData("Np Mx", 0f)]
    [InlineData("Nx Mp", 1f)]
    [InlineData("Mp", 1f)]
    [InlineData("Np Nx", 1f)]
    [InlineData("Nx Np", 0f)]
    [InlineData("Ap Mx Mx", 0f)]
    [InlineData("Np Ex", 1f)]
    public void The_topmost_non_modal_panel_decides_the_time_scale(string shown, float scale)
    {
        var panels = new List<Panel>();
        var tokens = shown.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // Each token needs two characters: "Ap" gives an AlwaysShow panel that pauses, "Mx" a
        // modal one that does not. The empty string yields no tokens and so no panels.
        for (int i = 0; i < tokens.Length; i++) panels.Add(ui.Add("P" + i, TypeOf(tokens[i][0]), tokens[i][1] == 'p'));
        ui.Start();
        // Neither 0 nor 1, so a scale that nobody wrote cannot pass for an expected result.
        Clock.Scale = 0.5f;
        foreach (var panel in panels) panel.Show();
        // Without a panel no Show reaches the manager, so the empty stack is evaluated by a direct
        // call.
        if (panels.Count == 0) ui.Manager!.UpdateTimeScale();
        // For "Nx Mp" the modal on top is passed over although it asks for a pause, and the normal
        // panel below gives 1. For "Ap Mx Mx" two modals are passed over and A gives 0. "Mp"
        // leaves no panel to decide, so time runs.
        Assert.Equal(scale, Clock.Scale);
    }

    [Fact]
    public void Hiding_a_modal_over_a_paused_panel_keeps_time_stopped_and_shows_nothing_again()
    {
        var pause = ui.Add("Pause", pauseTime: true);
        var popup = ui.Add("Popup", PanelShowType.Modal, pauseTime: false);
        ui.Start();
        pause.Show();
        popup.Show();
        Assert.Equal(0f, Clock.Scale);
        ui.Journal.Clear();

        popup.Hide();
        Assert.Equal(0f, Clock.Scale);
        // No "Pause.resume" or "Pause.show" appears, because a modal never switched the panel
        // below off and there is nothing to bring back.
        Assert.Equal(["Popup.hide"], ui.Journal);
        Assert.Equal(["Pause"], ui.Stack());
    }

    [Fact]
    public void Hiding_the_pause_panel_lets_time_run_and_a_destroyed_manager_leaves_it_running()
    {
        var game = ui.Add("Game");
        var pause = ui.Add("Pause", pauseTime: true);
        var manager = ui.Start();
        game.Show();
        pause.Show();
        Assert.Equal(0f, Clock.Scale);
        pause.Hide();
        Assert.Equal(1f, Clock.Scale);

        // Time has to be stopped again first; otherwise the scale of 1 after the manager's end
        // would prove nothing.
        pause.Show();
        World.DestroyNow(manager.Owner);
        Assert.Equal(1f, Clock.Scale);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Backspace)]
    [InlineData(Key.GamepadB)]
    public void Back_goes_to_the_top_panel_which_hides_by_default(Key key)
    {
        var menu = ui.Add("Menu");
        var popup = ui.Add("Popup", PanelShowType.Modal);
        ui.Start();
        menu.Show();
        popup.Show();
        ui.Journal.Clear();

        ui.PressKey(key);
        Assert.Equal(["Popup.back", "Popup.hide"], ui.Journal);
        Assert.Equal(["Menu"], ui.Stack());
        ui.PressKey(key);
        Assert.Empty(ui.Stack());
        ui.Journal.Clear();
        // A third press meets an empty stack and must reach no panel, not even one that was shown
        // earlier.
        ui.PressKey(key);
        Assert.Empty(ui.Journal);
    }

    [Fact]
    public void Back_is_held_only_for_the_frame_it_went_down()
    {
        var menu = ui.Add("Menu");
        ui.Start();
        menu.Show();
        ui.Journal.Clear();
        ui.Input.Press(Key.Escape, 5);
        ui.Host.RunFrames(6);
        // The predicate leaves out the "Menu.hide" that the default back handling adds.
        Assert.Single(ui.Journal, j => j == "Menu.back");
    }

    [Fact]
    public void Back_is_ignored_while_the_policy_window_shows()
    {
        var input = new SceneObject("InputManager");
        input.AddComponent<InputHelper>();
        var manager = input.AddComponent<InputManager>();
        var menu = ui.Add("Menu");
        ui.Start();
        menu.Show();
        manager.ShowingPrivacyPolicy = true;
        ui.PressKey(Key.Escape);
        Assert.Equal(["Menu"], ui.Stack());

        // The same key now closes the same panel, which shows that the flag alone held it back
        // before.
        manager.ShowingPrivacyPolicy = false;
        ui.PressKey(Key.Escape);
        Assert.Empty(ui.Stack());
    }

    [Fact]
    public void Backspace_into_a_focused_text_field_does_not_close_its_panel()
    {
        var menu = ui.Add("Menu");
        var fieldObject = new SceneObject("Name", menu.Transform);
        fieldObject.AddComponent<RectTransform>();
        var field = fieldObject.AddComponent<InputField>();
        ui.Start();
        menu.Show();
        // Backspace both edits text and means back; while a field has the focus, the editing
        // meaning must win.
        field.ActivateInputField();
        Assert.Same(field, InputField.Focused);

        ui.PressKey(Key.Backspace);
        Assert.Equal(["Menu"], ui.Stack());

        field.DeactivateInputField();
        ui.PressKey(Key.Backspace);
        Assert.Empty(ui.Stack());
    }

    [Fact]
    public void A_hide_action_runs_once_and_may_store_the_next_one()
    {
        var menu = ui.Add("Menu");
        ui.Start();
        var ran = new List<string>();
        // The action stores its successor while it runs. The hide must therefore clear the old
        // action before calling it; clearing afterwards would wipe out "second".
        menu.Show(() =>
        {
            ran.Add("first");
            menu.hideAction = () => ran.Add("second");
        });
        menu.Hide();
        Assert.Equal(["first"], ran);

        // Show without an argument keeps the stored action. The first round runs "second" and uses
        // it up, so the second round adds nothing.
        menu.Show();
        menu.Hide();
        menu.Show();
        menu.Hide();
        Assert.Equal(["first", "second"], ran);
    }

    [Fact]
    public void A_hide_action_that_shows_a_panel_does_so_before_the_one_below_comes_back()
    {
        var lower = ui.Add("Lower");
        var upper = ui.Add("Upper");
        var next = ui.Add("Next");
        ui.Start();
        lower.Show();
        upper.Show();
        ui.Journal.Clear();

        // The action runs after Upper has left the stack but before Lower is brought back. Next is
        // then on top, so Lower stays switched off and gets no resume, and "Next.show" comes ahead
        // of "Upper.hide" in the journal.
        upper.HideThenDo(next.Show);
        Assert.Equal(["Lower", "Next"], ui.Stack());
        Assert.False(lower.Owner.ActiveSelf);
        Assert.True(next.Owner.ActiveSelf);
        Assert.DoesNotContain("Lower.resume", ui.Journal);
        Assert.Equal("Next.show", ui.Journal[0]);
    }

    [Fact]
    public void A_failing_hide_action_is_logged_and_the_stack_still_moves_on()
    {
        var lower = ui.Add("Lower");
        var upper = ui.Add("Upper");
        ui.Start();
        lower.Show();
        // The exception must stay inside the hide: if it escaped, Lower would remain switched off
        // with no panel on screen.
        upper.Show(() => throw new InvalidOperationException("boom"));
        upper.Hide();
        Assert.True(ui.Log.Contains("boom"));
        Assert.True(lower.Owner.ActiveSelf);
        Assert.Contains("Upper.hide", ui.Journal);
    }

    [Fact]
    public void Sounds_play_on_show_and_hide()
    {
        var menu = ui.Add("Menu");
        menu.appearSound = PanelFixture.Appear;
        menu.disappearSound = PanelFixture.Disappear;
        ui.Start();
        menu.Show();
        Assert.Equal(["PanelAppear"], ui.Playing());
        // Silences the appear sound, so the exact list below can hold just what the hide started.
        OVAudioManager.StopSounds();
        menu.Hide();
        Assert.Equal(["PanelDisappear"], ui.Playing());
    }

    [Fact]
    public void The_close_animation_runs_in_real_time_then_the_panel_completes_its_hide()
    {
        // Holds the time scale at 0 throughout, so the dialog's animation can only progress in
        // unscaled time.
        var pause = ui.Add("Pause", pauseTime: true);
        var dialog = ui.Add("Dialog", PanelShowType.Modal);
        dialog.HideWithAnimation = true;
        dialog.disappearSound = PanelFixture.Disappear;
        PanelAnimation.Attach(dialog.Owner);
        ui.Start();
        pause.Show();
        dialog.Show();
        ui.Host.RunSeconds(PanelAnimation.OpenSeconds + 0.1f);
        Assert.Equal(0f, Clock.Scale);
        bool done = false;
        ui.Journal.Clear();

        dialog.HideThenDo(() => done = true);
        // Off the stack at once, on screen until the animation ends.
        Assert.Equal(["Pause"], ui.Stack());
        Assert.True(dialog.Owner.ActiveSelf);
        Assert.Contains("PanelDisappear", ui.Playing());
        Assert.False(done);

        // The action, the hide callback and the switching off all wait for the end of the close
        // animation; the extra 0.05 s allows for whole frames.
        ui.Host.RunSeconds(PanelAnimation.CloseSeconds + 0.05f);
        Assert.False(dialog.Owner.ActiveSelf);
        Assert.False(dialog.isBeingPresented);
        Assert.True(done);
        Assert.Equal(["Dialog.hide"], ui.Journal);
    }

    [Fact]
    public void A_panel_that_opens_again_after_its_close_animation_starts_from_its_open_state()
    {
        var menu = ui.Add("Menu");
        menu.HideWithAnimation = true;
        var animator = PanelAnimation.Attach(menu.Owner);
        ui.Start();
        menu.Show();
        ui.Host.RunSeconds(0.5f);
        menu.Hide();
        ui.Host.RunSeconds(0.5f);
        Assert.False(menu.Owner.ActiveSelf);

        menu.Show();
        // One frame lets the animator act on the new show before its state is read; a state left
        // over from the close would show here.
        ui.Host.RunFrames(1);
        Assert.Equal(PanelAnimation.OpenState, animator.CurrentStateName);
        Assert.Equal(["Menu"], ui.Stack());
    }

    [Theory]
    [InlineData("Sounds/ButtonClick", true, "Sounds", "ButtonClick")]
    [InlineData("Bank/", true, "Bank", "")]
    [InlineData("", false, "", "")]
    [InlineData(null, false, "", "")]
    [InlineData("Sounds", false, "", "")]
    [InlineData("Sounds/Menu/Click", false, "", "")]
    public void A_sound_reference_is_a_bank_and_a_group_split_at_exactly_one_slash(string? text, bool valid, string bank, string group)
    {
        // A slash is required but the group may be empty, so "Bank/" is valid. On refusal both
        // outputs are empty strings, not null, even for null input.
        Assert.Equal(valid, SoundReference.TryParse(text, out var b, out var g));
        Assert.Equal(bank, b);
        Assert.Equal(group, g);
    }
}
