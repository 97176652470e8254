/*
 * Drives an input field with scripted keys, typed characters and clicks, and checks its text,
 * caret, focus and events. Make builds the field with its text label and placeholder and records
 * each event's argument in a Field, so tests can compare the whole sequence. Scripted input takes
 * effect only as ui.Run steps through frames, so each script call is followed by a run before
 * anything is asserted. Focus is also visible through static members of InputField, and classes in
 * the same xUnit collection do not run in parallel with each other.
 */
using System.Numerics;

namespace Tinker.Tests.UI;

[Collection("Engine")]
public class InputFieldTests
{
    /// <summary>
    /// The lists gather event arguments in the order they are raised, over the whole test and never
    /// cleared, so a later assertion also covers what came earlier.
    /// </summary>
    sealed class Field
    {
        public required InputField Input;
        public required Label Text;
        public required Label Placeholder;
        public readonly List<string> Changes = new();
        public readonly List<string> Ends = new();
        public readonly List<string> Submits = new();
    }

    /// <summary>
    /// The label starts at the field's left edge, is left-aligned and uses size 20. The caret tests
    /// compute positions from these values, so changing them here breaks their numbers.
    /// </summary>
    static Field Make(UIFixture ui, float x = 100, float y = 100)
    {
        var rect = ui.Box("Field", x, y, 300, 40);
        rect.Owner.AddComponent<Image>();
        var input = rect.Owner.AddComponent<InputField>();
        var text = ui.Box("Text", 0, 0, 300, 40, rect.Transform).Owner.AddComponent<Label>();
        text.Align = TextAlign.Left;
        text.FontSize = 20;
        var placeholder = ui.Box("Placeholder", 0, 0, 300, 40, rect.Transform).Owner.AddComponent<Label>();
        placeholder.Text = "Type a command";
        input.TextComponent = text;
        input.Placeholder = placeholder;
        var field = new Field { Input = input, Text = text, Placeholder = placeholder };
        input.OnValueChanged.AddListener(field.Changes.Add);
        input.OnEndEdit.AddListener(field.Ends.Add);
        input.OnSubmitted.AddListener(field.Submits.Add);
        return field;
    }

    /// <summary>
    /// Follows one edit from focus to submit, so each step relies on the text and caret the
    /// previous one left behind.
    /// </summary>
    [Fact]
    public void A_click_focuses_the_field_and_typing_edits_it_until_return_submits()
    {
        var ui = new UIFixture();
        var f = Make(ui);
        Assert.True(f.Placeholder.Enabled);

        ui.Click(new Vector2(150, 120));
        Assert.True(f.Input.IsFocused);
        Assert.Same(f.Input, InputField.Focused);

        ui.Script.Type("helo");
        ui.Run();
        Assert.Equal("helo", f.Input.Text);
        Assert.Equal("helo", f.Text.Text);
        Assert.False(f.Placeholder.Enabled);
        // All four characters arrive within one run, yet each raises its own change event.
        Assert.Equal(["h", "he", "hel", "helo"], f.Changes);

        // Caret back one place, insert, then remove a character before the caret.
        ui.Script.Press(Key.LeftArrow);
        ui.Run(2);
        ui.Script.Type("l");
        ui.Run();
        Assert.Equal("hello", f.Input.Text);
        ui.Script.Press(Key.Backspace);
        ui.Run(2);
        Assert.Equal("helo", f.Input.Text);
        Assert.Equal(3, f.Input.CaretPosition);

        ui.Script.Press(Key.Return);
        ui.Run(2);
        Assert.Equal(["helo"], f.Submits);
        Assert.Equal(["helo"], f.Ends);
        Assert.False(f.Input.IsFocused);
        Assert.Null(InputField.Focused);
    }

    /// <summary>
    /// The range allows for frame rounding at the end of the hold: ten letters less 3 or 4 leaves 7
    /// or 6.
    /// </summary>
    [Fact]
    public void A_held_backspace_repeats()
    {
        var ui = new UIFixture();
        var f = Make(ui);
        f.Input.Text = "abcdefghij";
        f.Input.ActivateInputField();
        // Half a second before it repeats, then every twentieth: 0.6 s deletes 1 + 2 or 3.
        ui.Script.Press(Key.Backspace, frames: 36);
        ui.Run(37);
        Assert.InRange(f.Input.Text.Length, 6, 7);
    }

    /// <summary>
    /// Refused characters are dropped one by one and the rest of the typing goes on; the input is
    /// not rejected as a whole.
    /// </summary>
    [Fact]
    public void The_character_limit_and_content_type_refuse_characters()
    {
        var ui = new UIFixture();
        var f = Make(ui);
        f.Input.CharacterLimit = 4;
        f.Input.ActivateInputField();
        ui.Script.Type("abcdef");
        ui.Run();
        Assert.Equal("abcd", f.Input.Text);

        // Zero means no limit: the next text has five characters, more than the earlier four.
        f.Input.CharacterLimit = 0;
        f.Input.Text = "";
        f.Input.ContentType = InputContentType.IntegerNumber;
        ui.Script.Type("-12a3.4-");
        ui.Run();
        // A minus is taken only at the start, so the last one is refused, as are the letter and
        // the point.
        Assert.Equal("-1234", f.Input.Text);

        f.Input.Text = "";
        f.Input.ContentType = InputContentType.DecimalNumber;
        ui.Script.Type("1.5.2x");
        ui.Run();
        // One decimal point is allowed; the second and the "x" are dropped, and the digits around
        // them stay.
        Assert.Equal("1.52", f.Input.Text);

        // Setting the text from code respects the limit too.
        f.Input.CharacterLimit = 2;
        Assert.Equal("1.", f.Input.Text);
    }

    /// <summary>
    /// The end event carries the restored text, not the typed one. KeyboardTaken outlasts the edit
    /// by the rest of that frame, so other code reading keys can tell that Escape was already used,
    /// and it clears on the next frame.
    /// </summary>
    [Fact]
    public void Escape_puts_back_the_text_the_edit_started_with()
    {
        var ui = new UIFixture();
        var f = Make(ui);
        f.Input.Text = "start";
        f.Input.ActivateInputField();
        ui.Script.Type("ed");
        ui.Run();
        Assert.Equal("started", f.Input.Text);
        ui.Script.Press(Key.Escape);
        ui.Run();
        Assert.True(InputField.KeyboardTaken, "the Escape that leaves the field is the field's");
        ui.Run();
        Assert.False(InputField.KeyboardTaken);
        Assert.Equal("start", f.Input.Text);
        Assert.False(f.Input.IsFocused);
        Assert.Equal(["start"], f.Ends);
    }

    /// <summary>
    /// The button lies above the field, so an Up arrow that reached navigation would select it and
    /// the Space would then click it.
    /// </summary>
    [Fact]
    public void While_focused_arrows_and_space_stay_in_the_field()
    {
        var ui = new UIFixture();
        var f = Make(ui);
        var other = ui.Button("Other", 100, 300);
        int clicks = 0;
        other.OnClick.AddListener(() => clicks++);
        f.Input.ActivateInputField();
        ui.Script.Press(Key.UpArrow);
        ui.Run(2);
        ui.Script.Type(" ");
        ui.Script.Press(Key.Space);
        ui.Run(2);
        Assert.Equal(f.Input.Owner, ui.Events!.CurrentSelectedObject);
        // Only the typed character adds a space; the key press beside it adds no second one.
        Assert.Equal(" ", f.Input.Text);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Clicking_elsewhere_ends_the_edit_and_a_command_line_can_stay_focused()
    {
        var ui = new UIFixture();
        var f = Make(ui);
        f.Input.ActivateInputField();
        ui.Script.Type("x");
        ui.Run();
        // Nothing was placed at this point, so the click only takes the focus away. Ending this
        // way raises the end event but no submit, as the later list with a single "x" shows.
        ui.Click(new Vector2(900, 600));
        Assert.False(f.Input.IsFocused);
        Assert.Equal(["x"], f.Ends);

        f.Input.StayFocusedOnSubmit = true;
        f.Input.ActivateInputField();
        ui.Script.Press(Key.Return);
        ui.Run(2);
        Assert.Equal(["x"], f.Submits);
        Assert.True(f.Input.IsFocused);
    }

    /// <summary>
    /// The caret goes to the letter boundary nearest the click: 25 units is closest to 2 × 11.2 =
    /// 22.4. A click past the text's end at 44.8 units puts it after the last letter.
    /// </summary>
    [Fact]
    public void A_click_puts_the_caret_between_the_letters_under_it()
    {
        var ui = new UIFixture();
        var f = Make(ui);
        f.Input.Text = "aaaa";
        // Each "a" is 11.2 units wide at size 20; a click at 25 units is past the middle of the second letter.
        ui.Click(new Vector2(100 + 25, 120));
        Assert.Equal(2, f.Input.CaretPosition);
        ui.Click(new Vector2(100 + 290, 120));
        Assert.Equal(4, f.Input.CaretPosition);
    }

    [Fact]
    public void The_caret_is_drawn_while_focused()
    {
        var ui = new UIFixture();
        var f = Make(ui);
        // The blink is switched off, so whether the caret shows does not depend on when the frame
        // falls.
        f.Input.CaretBlinkRate = 0f;
        // Text is set before the items are counted, so the placeholder is already hidden and
        // focusing adds the caret alone.
        f.Input.Text = "ab";
        ui.Run();
        int before = ui.Frame.Overlay.Count;
        f.Input.ActivateInputField();
        ui.Run();
        Assert.Equal(before + 1, ui.Frame.Overlay.Count);
        // The caret is the last item, so it draws over the field and its text.
        var caret = ui.Frame.Overlay[^1].Quad;
        // After "ab" (two letters of 11.2 units) from the field's left edge at x 100.
        Assert.Equal(100 + 22.4f, caret.Position.X, 1);
    }

    /// <summary>
    /// The submit listener moves the selection while the Return is still being handled. That key
    /// press must count once only, so the button reacts to the next Return and not to this one.
    /// </summary>
    [Fact]
    public void Return_that_moves_the_focus_from_a_field_to_a_button_does_not_also_press_the_button()
    {
        var ui = new UIFixture();
        var f = Make(ui);
        var button = ui.Button("Next", 100, 300);
        int presses = 0;
        button.OnClick.AddListener(() => presses++);
        f.Input.OnSubmitted.AddListener(_ => ui.Events!.SetSelectedObject(button.Owner));
        f.Input.ActivateInputField();
        ui.Script.Press(Key.Return);
        ui.Run(2);
        Assert.Equal([""], f.Submits);
        Assert.Same(button.Owner, ui.Events!.CurrentSelectedObject);
        Assert.Equal(0, presses);
        ui.Script.Press(Key.Return);
        ui.Run(2);
        Assert.Equal(1, presses);
    }
}
