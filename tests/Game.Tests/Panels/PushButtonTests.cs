/*
 * Checks the push button from press to click: its animation, its sound, its refusals, the global
 * button lock and how it shares drags with its parents. Some tests send a scripted swipe through
 * the event system and count frames; others call OnPointerDown, OnPointerClick or Clicked directly
 * to reach one step. A pointer click needs a press before it, while Clicked does not. The clicks
 * field counts the actions of all buttons a test creates. The lock and onPushButtonClicked are
 * static, so they reach beyond a single button.
 */
using System.Numerics;
using Ospreyvale;
using Tinker;

namespace Game.Tests.Panels;

[Collection("Engine")]
public class PushButtonTests : IDisposable
{
    /// <summary>
    /// The middle of the rectangle that Button creates: 100 + 200 / 2 = 200 and 100 + 80 / 2 = 140.
    /// </summary>
    static readonly Vector2 Centre = new(200, 140);

    readonly PanelFixture ui = new();
    int clicks;

    /// <summary>
    /// These tests need no panel manager, so the canvas is switched on directly and not through the
    /// fixture's Start.
    /// </summary>
    public PushButtonTests() => ui.Root.SetActive(true);

    public void Dispose() => ui.Dispose();

    /// <summary>A 200 × 80 animated button with its lower-left corner at (100, 100) of its parent.</summary>
    PushButton Button(string name, Transform? parent = null, bool animated = true)
    {
        var o = new SceneObject(name, parent ?? ui.SafeArea);
        var rect = o.AddComponent<RectTransform>();
        // With anchors and pivot at zero, the anchored position is the lower-left corner measured
        // from the parent's. Centre depends on this.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(100, 100);
        rect.SizeDelta = new Vector2(200, 80);
        o.AddComponent<Image>();
        if (animated) PushButtonAnimation.Attach(o);
        var button = o.AddComponent<PushButton>();
        button.clickSoundName = PanelFixture.Click;
        // Added before any listener of a test, and shared: with two buttons, clicks is the sum of
        // both.
        button.onClickActions.AddListener(() => clicks++);
        return button;
    }

    /// <summary>
    /// Press and current position are equal, so the event describes a pointer that has not moved.
    /// </summary>
    static PointerEventData Pointer(Vector2 at) => new(EventSystem.Current) { Position = at, PressPosition = at };

    [Fact]
    public void A_press_squashes_the_button_and_the_release_clicks_it_with_its_sound()
    {
        var button = Button("Play");
        var animator = button.buttonAnimator!;
        PushButton? announced = null;
        PushButton.onPushButtonClicked += b => announced = b;

        // Held for 30 frames, released in the 32nd.
        ui.Input.Swipe(Centre, Centre, 30);
        ui.Host.RunFrames(2);
        Assert.True(button.pressed);
        Assert.Equal(Centre, button.startPosition);
        Assert.Equal(PushButton.PressedState, animator.CurrentStateName);
        // Frame 14 of the 30 that the press is held: the squash is visible, but nothing has been
        // clicked yet.
        ui.Host.RunFrames(12);
        Assert.True(button.Transform.LocalScale.X < 0.95f);
        Assert.Equal(0, clicks);

        // 2 + 12 + 18 = 32, the frame of the release.
        ui.Host.RunFrames(18);
        Assert.Equal(1, clicks);
        Assert.Same(button, announced);
        Assert.False(button.pressed);
        Assert.False(button.locked);
        Assert.Contains("Click", ui.Playing());
        Assert.Equal(PushButtonAnimation.ReleaseState, animator.CurrentStateName);

        // The release animation has to hand over to the normal state by itself and leave the scale
        // at exactly its resting size, to three decimals.
        ui.Host.RunSeconds(PushButtonAnimation.ReleaseSeconds + 0.1f);
        Assert.Equal(PushButtonAnimation.NormalState, animator.CurrentStateName);
        Assert.Equal(1f, button.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Sliding_off_the_button_releases_it_without_a_click_or_a_sound()
    {
        var button = Button("Play");
        // The end point lies outside the button, which spans 100 to 300 across and 100 to 180 up.
        ui.Input.Swipe(Centre, new Vector2(700, 600), 4);
        ui.Host.RunFrames(7);
        Assert.Equal(0, clicks);
        Assert.False(button.pressed);
        Assert.DoesNotContain("Click", ui.Playing());
        // The release state must be reached without a click too, or the button would stay
        // squashed.
        Assert.Equal(PushButtonAnimation.ReleaseState, button.buttonAnimator!.CurrentStateName);
    }

    [Fact]
    public void Buttons_animate_and_click_while_the_game_is_paused()
    {
        var button = Button("Resume");
        // With the scale at 0, an animation driven by game time would never return to the normal
        // state.
        Clock.Scale = 0f;
        ui.Input.Swipe(Centre, Centre, 3);
        ui.Host.RunFrames(6);
        Assert.Equal(1, clicks);
        ui.Host.RunSeconds(0.5f);
        Assert.Equal(PushButtonAnimation.NormalState, button.buttonAnimator!.CurrentStateName);
    }

    [Fact]
    public void A_button_that_waits_for_its_animation_acts_once_the_triggers_are_taken_and_refuses_presses_meanwhile()
    {
        var button = Button("Play");
        button.waitForAnimation = true;
        var animator = button.buttonAnimator!;
        bool triggersClearWhenActing = false;
        // Records the triggers at the very moment the action runs; reading them after the wait
        // would not show whether they were already taken by then.
        button.onClickActions.AddListener(() =>
            triggersClearWhenActing = !animator.GetBool(PushButton.ReleaseTrigger) && !animator.GetBool(PushButton.ClickTrigger));

        button.OnPointerDown(Pointer(Centre));
        // Lets the animator act on the press before the click sets its own triggers.
        ui.Host.RunFrames(1);
        button.OnPointerClick(Pointer(Centre));
        Assert.Equal(0, clicks);
        // The click is accepted but its action is put off: the lock bridges the gap until the
        // animator has taken the release trigger, and a press in between is refused.
        Assert.True(button.locked);
        Assert.True(animator.GetBool(PushButton.ReleaseTrigger));

        button.OnPointerDown(Pointer(Centre));
        Assert.False(button.pressed);

        Assert.True(ui.Host.RunUntil(() => clicks == 1, 10));
        Assert.True(triggersClearWhenActing);
        Assert.False(button.locked);
    }

    [Fact]
    public void Without_waiting_the_actions_run_inside_the_click()
    {
        var button = Button("Play");
        // waitForAnimation keeps its default here, so no frame has to run between the click and
        // its action.
        button.OnPointerDown(Pointer(Centre));
        button.OnPointerClick(Pointer(Centre));
        Assert.Equal(1, clicks);
        Assert.False(button.locked);
    }

    [Fact]
    public void A_click_without_a_press_is_refused_and_logged_when_asked()
    {
        var button = Button("Play");
        button.debugText = true;
        button.OnPointerClick(Pointer(Centre));
        Assert.Equal(0, clicks);
        Assert.True(ui.Log.Contains("click failed Play :True : False : False: False"));

        // Clicked asks for no earlier press, so the same button now acts although the pointer
        // click was refused.
        button.Clicked();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_button_that_disables_on_click_clicks_once_until_it_is_switched_on_again()
    {
        var button = Button("Buy");
        button.disableOnClick = true;
        button.Clicked();
        // Refused because the first click left the button locked. Unlike the lock of a waiting
        // button, this one does not end with the action.
        button.Clicked();
        Assert.Equal(1, clicks);
        Assert.True(button.locked);

        // Switching the object off and on again releases the lock, so a dialog that is reopened
        // has a working button.
        button.Owner.SetActive(false);
        button.Owner.SetActive(true);
        button.Clicked();
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Switching_a_pressed_button_off_plays_its_click_animation()
    {
        var button = Button("Play");
        button.OnPointerDown(Pointer(Centre));
        // The press is cut off here, so no release will follow; the click trigger is what brings
        // the squashed button back.
        button.Interactable = false;
        Assert.True(button.buttonAnimator!.GetBool(PushButton.ClickTrigger));
        button.OnPointerClick(Pointer(Centre));
        Assert.Equal(0, clicks);

        // One frame is enough for the animator to take the trigger and clear it.
        ui.Host.RunFrames(1);
        Assert.False(button.buttonAnimator.GetBool(PushButton.ClickTrigger));
    }

    [Fact]
    public void The_lock_leaves_only_the_whitelist_working_and_unlocking_frees_the_buttons_it_disabled()
    {
        var allowed = Button("Allowed");
        var other = Button("Other");
        var idle = Button("Idle");
        // Set before the lock, to tell a button that was already off from one the lock switches
        // off.
        idle.Interactable = false;

        PushButton.LockButtons([allowed], disableOthers: true, pulseEnabled: true);
        Assert.True(PushButton.ButtonsLocked);
        Assert.True(allowed.Interactable);
        Assert.False(other.Interactable);
        Assert.Equal(SelectionState.Disabled, other.State);
        Assert.True(allowed.buttonAnimator!.GetBool(PushButton.HighlightedBool));
        // Counts nothing, as the button is outside the whitelist; the 1 below comes from the
        // allowed button alone.
        other.Clicked();
        allowed.Clicked();
        Assert.Equal(1, clicks);

        // Switches back on the buttons that the lock itself disabled and ends the pulse. Enabling
        // every button instead would wake Idle.
        PushButton.UnlockButtons();
        Assert.False(PushButton.ButtonsLocked);
        Assert.True(other.Interactable);
        // Switched off before the lock, so it stays off after it.
        Assert.False(idle.Interactable);
        Assert.False(allowed.buttonAnimator.GetBool(PushButton.HighlightedBool));
        other.Clicked();
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_lock_that_does_not_disable_still_refuses_presses_outside_the_whitelist()
    {
        var allowed = Button("Allowed");
        var other = Button("Other");
        PushButton.LockButtons([allowed], disableOthers: false, pulseEnabled: false);
        Assert.True(other.Interactable);
        Assert.False(allowed.buttonAnimator!.GetBool(PushButton.HighlightedBool));
        // The button still looks usable, as Interactable is true; the refusal comes from the
        // whitelist check.
        Assert.True(PushButton.IsButtonLocked(other));
        Assert.False(PushButton.IsButtonLocked(allowed));

        other.OnPointerDown(Pointer(Centre));
        Assert.False(other.pressed);
        other.Clicked();
        Assert.Equal(0, clicks);

        // A new lock replaces the earlier whitelist. Null allows no button, so the one allowed
        // before is now locked as well.
        PushButton.LockButtons(null, disableOthers: false, pulseEnabled: false);
        Assert.True(PushButton.IsButtonLocked(allowed));
    }

    [Fact]
    public void A_destroyed_button_no_longer_hears_the_lock()
    {
        var button = Button("Gone");
        World.DestroyNow(button.Owner);
        // The lock is announced to the buttons. One that stayed subscribed after its end would act
        // on a destroyed object here, and the resulting error would show in the log.
        PushButton.LockButtons([], disableOthers: true, pulseEnabled: false);
        Assert.Empty(ui.Log.Of(LogKind.Error));
    }

    /// <summary>
    /// A scroll view that takes the drag and a button that gives way to drags both lose the click.
    /// With neither, the drag is ignored and the release still clicks.
    /// </summary>
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]
    public void A_drag_goes_to_the_parents_and_releases_the_button_when_taken(bool inScrollView, bool deselectOnDrag, bool clicks_)
    {
        Transform parent = ui.SafeArea;
        ScrollRect? scroll = null;
        RectTransform? content = null;
        if (inScrollView)
        {
            var view = new SceneObject("Scroll", ui.SafeArea);
            view.AddComponent<RectTransform>().Fill();
            view.AddComponent<Image>();
            scroll = view.AddComponent<ScrollRect>();
            scroll.Horizontal = false;
            // The content is just as large as the view, so a clamped scroll would have no room to
            // move and the check on its position could not succeed.
            scroll.MovementType = ScrollMovementType.Unrestricted;
            var contentObject = new SceneObject("Content", view.Transform);
            content = contentObject.AddComponent<RectTransform>();
            content.Fill();
            scroll.Content = content;
            parent = contentObject.Transform;
        }
        var button = Button("Item", parent);
        button.deselectOnDrag = deselectOnDrag;

        // Ends at y = 170, still inside the button's upper edge at 180, so a missing click is due
        // to the drag and not to leaving the button.
        ui.Input.Swipe(Centre, Centre + new Vector2(0, 30), 4);
        ui.Host.RunFrames(7);
        Assert.Equal(clicks_ ? 1 : 0, clicks);
        Assert.False(button.pressed);
        // The press lands on the button, so the content can only have moved if the drag was passed
        // on to the scroll view above it.
        if (content != null) Assert.True(content.AnchoredPosition.Y > 10f);
    }

    [Fact]
    public void State_colours_keep_white_in_use_and_grey_when_disabled()
    {
        var button = Button("Play");
        var block = button.Colours;
        // Two values that SetStateColours must leave alone; they differ from the ones it writes,
        // so an overwritten block would show.
        block.SelectedColour = new Color(0.1f, 0.2f, 0.3f);
        block.FadeDuration = 0.4f;
        button.Colours = block;
        button.SetStateColours();
        var colours = button.Colours;
        Assert.Equal(Color.White, colours.PressedColour);
        Assert.Equal(Color.White, colours.HighlightedColour);
        Assert.Equal(new Color(0.78f, 0.78f, 0.78f, 0.5f), colours.DisabledColour);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f), colours.SelectedColour);
        Assert.Equal(0.4f, colours.FadeDuration);
    }

    [Fact]
    public void A_click_on_a_switched_off_button_is_not_reported_and_a_stuck_animation_cannot_lock_it_for_good()
    {
        // Counts announcements apart from actions, because a waiting button announces its click
        // before it acts.
        var reported = 0;
        PushButton.onPushButtonClicked += _ => reported++;
        var hidden = Button("Hidden");
        hidden.Owner.SetActive(false);
        hidden.Clicked();
        Assert.Equal(0, reported);

        var waiting = Button("Waiting");
        waiting.waitForAnimation = true;
        // An animator that is switched off never takes the release trigger.
        waiting.buttonAnimator!.Enabled = false;
        waiting.OnPointerDown(Pointer(Centre));
        waiting.OnPointerClick(Pointer(Centre));
        // Already announced although the action is still outstanding; this 1 is from Waiting, as
        // Hidden reported nothing.
        Assert.Equal(1, reported);
        ui.Host.RunSeconds(PushButton.AnimationWaitLimit * 0.5f);
        Assert.Equal(0, clicks);
        // Half the limit was too early. Now one and a half limits have passed, so the button gives
        // up on the animator, runs its action and unlocks.
        ui.Host.RunSeconds(PushButton.AnimationWaitLimit);
        Assert.Equal(1, clicks);
        Assert.False(waiting.locked);
    }
}
