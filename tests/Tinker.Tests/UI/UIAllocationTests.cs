/*
 * Measures what the UI allocates once it is warm, and checks how a label swaps between marked-up
 * text and plain characters. The two allocation tests build a menu or a row of counters with a
 * UIFixture, run enough frames for one-time buffers to be made, then compare the thread's
 * allocation counter before and after 100 further frames. Input and changing numbers are fed from
 * inside the frame loop by a small input source and a component, so the measured frames do real
 * work. The last test runs no frames and reads the label directly.
 */
using System.Numerics;

namespace Tinker.Tests.UI;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters here because the
/// fixture resets and sets static engine state such as Screen and Input.Source.
/// </summary>
[Collection("Engine")]
public class UIAllocationTests
{
    /// <summary>A mouse that circles over the screen with the button up: hover, raycasts, enter and exit every frame.</summary>
    sealed class CirclingMouse : IInputSource
    {
        public void Poll(InputSnapshot snapshot)
        {
            // At 0.2 radians a frame a circle takes about 31 frames, so 100 measured frames go
            // round about three times. The position stays within 100 to 500 on both axes, over the
            // column of buttons.
            float a = Clock.FrameCount * 0.2f;
            snapshot.MousePosition = new Vector2(300 + MathF.Cos(a) * 200, 300 + MathF.Sin(a) * 200);
        }
    }

    /// <summary>Runs a step in every frame's update.</summary>
    sealed class Stepper : Component
    {
        /// <summary>
        /// Stays null until a test sets it, and a frame before that does nothing.
        /// </summary>
        public Action? Step;
        protected internal override void OnUpdate() => Step?.Invoke();
    }

    [Fact]
    public void A_warm_menu_lays_out_routes_and_draws_without_allocating()
    {
        var ui = new UIFixture();
        Log.ConsoleEnabled = false;
        var column = ui.Box("Column", 50, 50, 500, 600);
        var group = column.Owner.AddComponent<VerticalLayoutGroup>();
        // Heights come from the LayoutElement of the buttons: 12 × 40 plus 11 gaps of 4 is 524,
        // which fits the column's 600 before any padding.
        group.ChildControlWidth = group.ChildControlHeight = true;
        group.ChildForceExpandHeight = false;
        group.Spacing = 4;
        var labels = new List<Label>();
        for (int i = 0; i < 12; i++)
        {
            var button = ui.Button("Button" + i, 0, 0, 100, 40, column.Transform);
            button.Owner.AddComponent<LayoutElement>().PreferredHeight = 40;
            var label = ui.Box("Label", 0, 0, 100, 40, button.Transform).Owner.AddComponent<Label>();
            label.Text = $"<color=#FFCC00>Item</color> <b>{i}</b>";
            label.VerticalAlign = TextVerticalAlign.Middle;
            labels.Add(label);
        }
        var view = ui.Panel("View", 700, 100, 300, 300);
        view.Owner.AddComponent<RectMask>();
        var scroll = view.Owner.AddComponent<ScrollRect>();
        scroll.Content = ui.Box("Content", 0, 0, 300, 900, view.Transform);
        var bar = ui.Panel("Bar", 700, 500, 300, 20);
        bar.Type = ImageType.Filled;
        bar.FillAmount = 0.4f;
        // Must follow the fixture, whose constructor installs its own script as the input source.
        Input.Source = new CirclingMouse();

        ui.Run(120);
        // The counter covers this thread alone, so work on other threads does not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        ui.Run(100);
        // Read before the assertions, which may allocate themselves.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Guards against a zero that only means nothing was drawn. At one item each, 12 button
        // images, 12 labels and 2 panels make 26.
        Assert.True(ui.Frame.Overlay.Count > 25, "the menu is drawn");
        Assert.Equal(0, allocated);
    }

    /// <summary>Counts that change every frame, as a race's score and distance do, in a row that lays them out.</summary>
    [Fact]
    public void Numbers_shown_through_a_label_every_frame_are_laid_out_and_drawn_without_allocating()
    {
        var ui = new UIFixture();
        Log.ConsoleEnabled = false;
        var row = ui.Box("Row", 20, 600, 800, 80);
        var group = row.Owner.AddComponent<HorizontalLayoutGroup>();
        group.ChildControlWidth = group.ChildControlHeight = true;
        var counters = new Label[3];
        for (int i = 0; i < counters.Length; i++)
        {
            counters[i] = ui.Box("Counter" + i, 0, 0, 100, 80, row.Transform).Owner.AddComponent<Label>();
            counters[i].FontSize = 48;
        }
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        var driver = new SceneObject("Driver").AddComponent<Stepper>();
        // The closure shares this variable with the test, so after the run it holds the number
        // shown last. With one step a frame that is 160 × 977 = 156320, and times 1000000 it needs
        // a long.
        long n = 0;
        long[] scale = [1, 1000, 1000000];
        driver.Step = () =>
        {
            n += 977;
            for (int i = 0; i < counters.Length; i++) counters[i].SetNumber(n * scale[i], culture);
        };

        ui.Run(60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The first counter goes from 58,620 to 156,320 here, so a number gaining a digit, and
        // with it a new width, is part of what is measured.
        ui.Run(100);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        var drawn = ui.Frame.Overlay.Where(item => item.IsText).Select(item => item.Text.Text).ToList();
        Assert.Equal(scale.Select(f => (n * f).ToString("N0", culture)), drawn);
        Assert.Equal(0, allocated);
        // The counters are sized by what they show: the widest number takes the most room.
        Assert.True(counters[2].PreferredWidth > counters[0].PreferredWidth);
        Assert.Equal((n * scale[2]).ToString("N0", culture), counters[2].Text);
    }

    [Fact]
    public void Characters_and_text_replace_each_other_and_the_same_characters_change_nothing()
    {
        var ui = new UIFixture();
        var label = ui.Box("Label", 0, 0, 400, 60).Owner.AddComponent<Label>();
        label.Text = "<b>Ready</b>";
        label.SetText("<b>12</b>");
        // Characters are shown as they are: no markup.
        Assert.Equal("<b>12</b>", label.DisplayText);
        // Taken after the first SetText, so the comparison sees only what repeating the same
        // characters does.
        int version = UILayoutVersion();
        label.SetText("<b>12</b>");
        Assert.Equal(version, UILayoutVersion());
        // The same string was assigned before SetText, so the setter must not take it for
        // unchanged.
        label.Text = "<b>Ready</b>";
        Assert.Equal("Ready", label.DisplayText);
        // German grouping uses points, which shows that the culture passed in decides the format.
        label.SetNumber(-1234567, System.Globalization.CultureInfo.GetCultureInfo("de-DE"));
        Assert.Equal("-1.234.567", label.Text);
    }

    static int UILayoutVersion() => UILayout.Version;
}
