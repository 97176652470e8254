/*
 * Tests a swiper, a focus mover and a 3D button by calling their pointer handlers or switching
 * their objects off, then reading listener calls or the event system's selected object. The
 * constructor activates the fixture's root so that children made under the safe area are active in
 * the hierarchy when a test switches them off. Time passes for the button by running the fixture's
 * host.
 */
using System.Numerics;
using Game.Tests.Panels;
using Tinker;

namespace Game.Tests.CommonPanels;

[Collection("Engine")]
public sealed class FocusWidgetTests : IDisposable
{
    readonly PanelFixture ui = new();

    public FocusWidgetTests() => ui.Root.SetActive(true);

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// The RectTransform is added before the component under test, and Do hands the object back so
    /// that this stays one expression.
    /// </summary>
    SceneObject Child(string name) => new SceneObject(name, ui.SafeArea).Do(o => o.AddComponent<RectTransform>());

    [Fact]
    public void A_highlighted_swiper_listens_once_and_stops_when_pressed_or_switched_off()
    {
        var input = new SceneObject("Input").AddComponent<InputManager>();
        var swiper = Child("Swiper").AddComponent<SelectableSwiper>();
        int lefts = 0;
        swiper.onSwipeLeft.AddListener(() => lefts++);

        swiper.OnPointerEnter(new PointerEventData(EventSystem.Current));
        // A second enter without an exit in between. Had it subscribed again, one Left() would
        // count two swipes instead of one.
        swiper.OnPointerEnter(new PointerEventData(EventSystem.Current));
        input.Left();
        Assert.Equal(1, lefts);

        // Pressing ends the listening even though the pointer is still over the swiper, so the
        // count stays at 1.
        swiper.OnPointerDown(new PointerEventData(EventSystem.Current) { Button = PointerButton.Left });
        input.Left();
        Assert.Equal(1, lefts);

        // Whatever the release does to the listening, switching the object off must end it.
        swiper.OnPointerUp(new PointerEventData(EventSystem.Current) { Button = PointerButton.Left });
        swiper.Owner.SetActive(false);
        input.Left();
        Assert.Equal(1, lefts);
    }

    /// <summary>
    /// With focus held, the fallback takes over. Without it, onlyIfFocused decides: true leaves the
    /// focus on Other, false moves it to Fallback all the same.
    /// </summary>
    [Theory]
    [InlineData(true, true, "Fallback")]
    [InlineData(false, true, "Other")]
    [InlineData(false, false, "Fallback")]
    public void Switching_off_a_control_moves_the_focus_only_when_it_should(bool heldFocus, bool onlyIfFocused, string expected)
    {
        var fallback = Child("Fallback");
        var other = Child("Other");
        var button = Child("Button");
        var mover = button.AddComponent<SetFocusOnDisable>();
        mover.focusOnDisable = fallback;
        mover.onlyIfFocused = onlyIfFocused;
        // The selection has to be in place before the button is switched off, because that is the
        // moment the component acts.
        EventSystem.Current!.SetSelectedObject(heldFocus ? button : other);

        button.SetActive(false);

        Assert.Equal(expected, EventSystem.Current.CurrentSelectedObject!.Name);
    }

    [Fact]
    public void A_three_d_button_clicks_only_for_a_quick_tap_that_stays_put()
    {
        var button = new SceneObject("Box").AddComponent<Button3D>();
        var heard = new List<string>();
        button.onPressActions.AddListener(() => heard.Add("press"));
        button.onReleaseActions.AddListener(() => heard.Add("release"));
        button.onClickActions.AddListener(() => heard.Add("click"));
        // Press and release share this one event, so the position is the same for both and only
        // the holding time differs: 0.1 seconds gives a click, 0.3 seconds gives press and release
        // alone.
        var at = new PointerEventData(EventSystem.Current) { Position = Vector2.Zero };

        button.OnPointerDown(at);
        ui.Host.RunSeconds(0.1f);
        button.OnPointerUp(at);
        Assert.Equal(["press", "release", "click"], heard);

        heard.Clear();
        button.OnPointerDown(at);
        ui.Host.RunSeconds(0.3f);
        button.OnPointerUp(at);
        Assert.Equal(["press", "release"], heard);
    }
}

static class SceneObjectTestExtensions
{
    /// <summary>
    /// Runs a step on the object and returns the same object, so that set-up can be chained inside
    /// an expression.
    /// </summary>
    public static SceneObject Do(this SceneObject o, Action<SceneObject> step)
    {
        step(o);
        return o;
    }
}
