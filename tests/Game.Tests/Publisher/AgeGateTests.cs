/*
 * Checks the parental gate: which birth years pass, how attempts run out, the ways to close it,
 * the keypad, the layouts and a text link behind it. GateFixture builds the gate from its template
 * with a fixed current year and counts the three possible outcomes. The tests open it and type
 * digits, and the fourth digit makes the gate judge the year. A wrong year costs one of three
 * attempts, and the last one fails and closes the gate.
 */
using LaneRacer.Templates;
using Ospreyvale;
using Tinker;
using ZQV;

namespace Game.Tests.Publisher;

/// <summary>The game's parental gate, built from its template, in a headless frame loop.</summary>
public abstract class GateFixture : PublisherFixture
{
    /// <summary>
    /// A fixed year keeps the ages stable: 1980 is 50, 1990 is 40 and 2029 is 1, whatever the real
    /// date.
    /// </summary>
    protected const int Year = 2030;
    protected readonly HeadlessHost Host;
    protected readonly SceneObject GateRoot;
    protected readonly AgeGateController Controller;
    protected readonly AgeGateLogic Gate;
    /// <summary>
    /// One counter for each action given to Show, so a test can see both that the right one ran and
    /// that the others did not.
    /// </summary>
    protected int Passed, Failed, Dismissed;

    protected GateFixture()
    {
        // Made here, not in field initialisers, which run before the base class resets the engine.
        Host = new HeadlessHost();
        GateRoot = new SceneObject("gate");
        AgeGateLogic.CurrentYear = () => Year;
        AgeGateTemplates.Build(GateRoot);
        Controller = GateRoot.GetComponent<AgeGateController>()!;
        Gate = Controller.Logic!;
    }

    protected void Open() => Controller.Show(() => Passed++, () => Failed++, () => Dismissed++);

    protected void Type(string digits)
    {
        // Subtracting '0' turns a character into its value, '7' into 7, so the text may hold plain
        // digits only.
        foreach (char c in digits) Gate.AddNumber(c - '0');
    }

    protected bool IsOpen => Gate.Owner.ActiveSelf;
}

[Collection("Engine")]
public class AgeGateTests : GateFixture
{
    /// <summary>
    /// The rows stand on both sides of each limit: the minimum and maximum ages pass, one year
    /// younger or older does not. The last two rows are ages 0 and 2030.
    /// </summary>
    [Theory]
    [InlineData(Year - AgeGateLogic.DefaultMinimumAge, true)]
    [InlineData(Year - AgeGateLogic.DefaultMinimumAge + 1, false)]
    [InlineData(Year - AgeGateLogic.DefaultMaximumAge, true)]
    [InlineData(Year - AgeGateLogic.DefaultMaximumAge - 1, false)]
    [InlineData(Year, false)]
    [InlineData(0, false)]
    public void A_year_passes_only_when_the_age_lies_within_the_limits(int year, bool passes)
    {
        Open();
        // Padded to four digits because the gate waits for the fourth: year 0 has to be typed as
        // 0000 to be judged at all.
        Type(year.ToString("0000", System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(passes ? 1 : 0, Passed);
        Assert.Equal(0, Failed);
        Assert.Equal(!passes, IsOpen);
        // A wrong year takes one attempt, 3 to 2, while a right one takes none. The input is
        // emptied in both cases.
        Assert.Equal(passes ? 3 : 2, Gate.attemptsRemaining);
        Assert.Equal(AgeGateLogic.EmptyInput, Gate.yearInput);
    }

    [Fact]
    public void Three_wrong_years_fail_the_gate_once_and_close_it()
    {
        Open();
        Type("2029");
        Type("2028");
        Assert.True(IsOpen);
        Type("2027");
        Assert.Equal((0, 1, 0), (Passed, Failed, Dismissed));
        Assert.False(IsOpen);
        // The actions are gone with the answer.
        Gate.Hide();
        // Hiding an open gate counts as a failure, so a count still at 1 shows that the answer had
        // already removed the actions.
        Assert.Equal(1, Failed);
    }

    [Fact]
    public void Two_wrong_years_then_a_right_one_pass()
    {
        Open();
        Type("2029");
        Type("2028");
        // The two wrong years leave one attempt, and a right answer on it still passes.
        Type("1980");
        Assert.Equal((1, 0), (Passed, Failed));
        Assert.False(IsOpen);
    }

    [Fact]
    public void Delete_takes_back_the_last_digit_and_does_nothing_on_an_empty_input()
    {
        Open();
        Gate.DeleteNumber();
        // The position stays at 0 instead of going below it, and the text keeps its four blanks.
        Assert.Equal(("____", 0), (Gate.yearInput, Gate.indexOfYearInput));
        Type("19");
        Gate.DeleteNumber();
        Assert.Equal(("1___", 1), (Gate.yearInput, Gate.indexOfYearInput));
        Assert.Equal("1___", Gate.textField_portrait!.Text);
        Assert.Equal("1___", Gate.textField_landscape!.Text);
    }

    [Fact]
    public void The_close_button_runs_neither_answer_and_any_other_hiding_fails()
    {
        Open();
        // The button reports a dismissal only. The plain Hide further down reports a failure, and
        // the dismissal count stays at 1 from here.
        Gate.Owner.GetComponentsInChildren<PushButton>().Single(b => b.Name == "CloseButton").Clicked();
        Assert.Equal((0, 0, 1), (Passed, Failed, Dismissed));
        Assert.False(IsOpen);

        Open();
        Gate.Hide();
        Assert.Equal((0, 1, 1), (Passed, Failed, Dismissed));
    }

    [Fact]
    public void The_back_key_on_the_panel_stack_fails_the_gate()
    {
        // The stack has to exist before the gate opens, so that the gate can become its active
        // panel and receive the back key.
        new SceneObject("Panels").AddComponent<PanelManager>();
        Open();
        Assert.Same(Gate, PanelManager.Instance!.GetActivePanel());
        Input.Source = new InputScript().Press(Key.Escape);
        Host.RunFrames(3);
        Assert.Equal((0, 1), (Passed, Failed));
        Assert.False(IsOpen);
        Assert.Empty(PanelManager.Instance.GetActivePanels());
    }

    [Fact]
    public void The_keypad_keys_type_into_both_layouts()
    {
        Open();
        // Keeps the keys whose parents are active too, leaving out those in a layout that is
        // switched off.
        var keys = Gate.Owner.GetComponentsInChildren<PushButton>(includeInactive: true).Where(b => b.Owner.ActiveInHierarchy).ToList();
        void Press(string name) => keys.First(k => k.Name == name).Clicked();
        Press("Key1");
        Press("Key9");
        Press("Key8");
        Assert.Equal("198_", Gate.textField_portrait!.Text);
        Assert.Equal("198_", Gate.textField_landscape!.Text);
        // Takes 198 back to 19; the next two keys then make 1980, which passes.
        Press("Delete");
        Press("Key8");
        Press("Key0");
        Assert.Equal(1, Passed);
    }

    [Fact]
    public void Opening_again_starts_afresh_and_one_answer_runs_every_waiting_action()
    {
        Open();
        Type("20");
        // Opening again clears the typed 20 and restores the attempts but keeps the first call's
        // actions, so the single right year below counts two passes.
        Open();
        Assert.Equal((AgeGateLogic.EmptyInput, AgeGateLogic.Attempts), (Gate.yearInput, Gate.attemptsRemaining));
        Type("1990");
        Assert.Equal(2, Passed);
    }

    [Fact]
    public void The_layout_follows_the_screen_orientation()
    {
        var orientation = Gate.Owner.GetComponentInChildren<AgeGateOrientation>(includeInactive: true)!;
        Open();
        // The layout is chosen while a frame runs, so each check needs one after the gate opens or
        // the screen size changes.
        Host.RunFrames(1);
        Assert.True(orientation.landScape!.ActiveSelf);
        Assert.False(orientation.portrait!.ActiveSelf);
        Screen.SetSize(720, 1280);
        Host.RunFrames(1);
        Assert.True(orientation.portrait.ActiveSelf);
        Assert.False(orientation.landScape.ActiveSelf);
    }

    [Fact]
    public void A_text_link_opens_its_address_only_after_the_gate()
    {
        var canvasObject = new SceneObject("links");
        canvasObject.AddComponent<Canvas>();
        var textObject = new SceneObject("text", canvasObject.Transform);
        var rect = textObject.AddComponent<RectTransform>();
        rect.Fill();
        var label = textObject.AddComponent<Label>();
        label.RichText = true;
        label.FontSize = 40;
        // Left alignment puts the link at the start of the line, inside the left half that
        // FindPointOnLink searches.
        label.Align = TextAlign.Left;
        label.Text = "<link=\"https://example.org/help\">Help</link> and more words after it";
        var link = textObject.AddComponent<GatedTextLink>();
        Host.RunFrames(1);

        // A point near the right edge, away from the link, so the click must not open the gate.
        var outside = new PointerEventData(null) { Position = new System.Numerics.Vector2(1270, 10) };
        link.OnPointerClick(outside);
        Assert.False(IsOpen);

        var onLink = FindPointOnLink(label);
        link.OnPointerClick(new PointerEventData(null) { Position = onLink });
        Assert.True(IsOpen);
        // The click only opens the gate; the address is held until a right year is typed.
        Assert.Empty(OpenedUrls);
        Type("1980");
        Assert.Equal([new Uri("https://example.org/help")], OpenedUrls);
    }

    static System.Numerics.Vector2 FindPointOnLink(Label label)
    {
        // Tries a point every 4 pixels over the left half. Finding none throws, so the test cannot
        // go on with a click that misses the link.
        for (int y = 0; y < Screen.Height; y += 4)
            for (int x = 0; x < Screen.Width / 2; x += 4)
            {
                var point = new System.Numerics.Vector2(x, y);
                if (label.FindLinkAt(point) != null) return point;
            }
        throw new Xunit.Sdk.XunitException("the link is nowhere on the screen");
    }
}
