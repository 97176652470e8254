/*
 * Builds the debug console under the root it is given. Build puts a ConsoleView on the root first,
 * then makes two separate trees, the opening button and the panel, and their steps write the
 * objects they make into that view's fields. The order inside the panel matters: the scroll area
 * is stored before its text is made, and the input field is attached after its three lines exist.
 * The panel ends up inactive, so at first just the button shows.
 */
using System.Numerics;
using Quillmoth.UI;
using Tinker;

using static Tinker.Ui;

namespace LaneRacer.Templates;

/// <summary>
/// The debug console's object template: a small button that opens it and, over the top half of the screen, the
/// output (scrollable, clipped to its panel), the input line with its completion preview, and a close button.
/// Laid out on a 720-unit-tall canvas, so 22 units are 22 pixels on a 720-pixel window.
/// </summary>
public static class ConsoleTemplate
{
    const float TextSize = DebugUi.Text;
    const float InputHeight = DebugUi.ControlHeight;
    static readonly Color Backing = DebugUi.Backing;
    static readonly Color InputBacking = DebugUi.Field;
    static readonly Color Hint = DebugUi.Hint;

    public static void Build(SceneObject root)
    {
        DebugUi.Canvas720(root, 1000);
        var console = root.AddComponent<ConsoleView>();

        Box("ShowButton").Pin(0f, 0f).Size(72f, InputHeight).At(8f, 8f)
            .Do(o => console.showButton = o)
            .Children(Text("Caption", ">_", TextSize, Color.White).Fill())
            .Do(o => DebugUi.AddButton(o, new Color(0f, 0f, 0f, 0.55f), console.ShowConsoleView))
            .Build(root.Transform);

        // Anchors from 0.45 to 1 give the panel the upper 55 percent of the canvas, 396 of 720
        // units. The output's bottom inset clears the input line (8 below it, 8 above), and its
        // right inset of 68 is the 52-unit close button with 8 units on either side.
        var panel = Box("ConsolePanel").Anchors(0f, 0.45f, 1f, 1f).With<Image>(i => i.Colour = Backing).Children(
            Box("Output").Insets(12f, InputHeight + 16f, 68f, 8f)
                .With<Image>(i => i.Colour = Color.Clear)
                .With<RectMask>()
                .With<ScrollRect>(s =>
                {
                    s.Horizontal = false;
                    s.MovementType = ScrollMovementType.Clamped;
                    s.ScrollSensitivity = TextSize * 1.5f;
                    // Stored here because the child's step below reads it to set the scroll
                    // content.
                    console.outputScroll = s;
                })
                .Children(Box("Text")
                    .Do(o =>
                    {
                        var rect = o.GetComponent<RectTransform>()!;
                        // Anchored at the bottom, so the text grows upward and the newest line stays in view.
                        rect.AnchorMin = Vector2.Zero;
                        rect.AnchorMax = new Vector2(1f, 0f);
                        rect.Pivot = new Vector2(0.5f, 0f);
                        // With the anchors spanning the width, a zero X means exactly as wide as
                        // the output box; the height starts at zero and is left to the fitter.
                        rect.SizeDelta = Vector2.Zero;
                        var label = o.AddComponent<Label>();
                        label.FontSize = TextSize;
                        label.Align = TextAlign.Left;
                        label.VerticalAlign = TextVerticalAlign.Bottom;
                        label.Wrap = true;
                        label.Colour = Color.White;
                        // Pointer hits pass through the text to the output box's clear image,
                        // which carries the scrolling.
                        label.RaycastTarget = false;
                        o.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
                        console.output = label;
                        console.outputScroll!.Content = rect;
                    })),
            Box("Input").Pin(0f, 0f).Do(o =>
                {
                    var rect = o.GetComponent<RectTransform>()!;
                    rect.AnchorMin = Vector2.Zero;
                    rect.AnchorMax = new Vector2(1f, 0f);
                    rect.Pivot = new Vector2(0.5f, 0f);
                    // Offsets count from the anchors set above, so the box runs 12 units in from
                    // both sides and from 8 to 8 + InputHeight above the panel's bottom edge.
                    rect.OffsetMin = new Vector2(12f, 8f);
                    rect.OffsetMax = new Vector2(-12f, 8f + InputHeight);
                })
                .With<Image>(i => i.Colour = InputBacking)
                .Children(
                    Line("Preview", "", Hint, rich: true).Do(o => console.autofillPreview = o.GetComponent<Label>()),
                    Line("Placeholder", "Type a command (Tab completes, Up and Down bring back earlier lines)", Hint, rich: false),
                    Line("Text", "", Color.White, rich: false))
                .Finally(o =>
                {
                    // Added once the children exist, since the field finds its labels by name;
                    // renaming "Text" or "Placeholder" above breaks these lookups.
                    var field = o.AddComponent<InputField>();
                    field.TargetGraphic = o.GetComponent<Image>();
                    field.TextComponent = o.Transform.Find("Text")!.Owner.GetComponent<Label>();
                    field.Placeholder = o.Transform.Find("Placeholder")!.Owner.GetComponent<Label>();
                    console.input = field;
                }),
            Box("Close").Pin(1f, 1f).Size(52f, 52f).At(-8f, -8f)
                .Children(Text("Caption", "X", TextSize, Color.White).Fill())
                .Do(o => DebugUi.AddButton(o, DebugUi.Close, console.HideConsoleView)))
            .Build(root.Transform);
        // ConsoleView sits on the root, not on this panel, so it stays active while the panel is
        // hidden.
        panel.SetActive(false);
        console.consoleView = panel;
    }

    /// <summary>One line of the input box: the typed text, its placeholder or the completion behind it.</summary>
    static UiNode Line(string name, string text, Color colour, bool rich) =>
        Text(name, text, TextSize, colour, TextAlign.Left).Insets(10f, 0f, 10f, 0f).With<Label>(l =>
        {
            l.Wrap = false;
            // On for the preview alone, so markup typed by the user shows as plain characters.
            l.RichText = rich;
        });
}
