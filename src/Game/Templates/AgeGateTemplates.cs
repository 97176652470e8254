/*
 * Describes the age gate as a tree of UI nodes and builds it into a given root object. Register
 * ties Build to the prefab path, and Build lays out a canvas, a hidden panel with the gate's
 * logic, and two versions of the same screen, one per orientation. Both versions share one
 * AgeGateLogic: their keys call it, and each hands it its own year label. A last step, run once
 * the tree exists, links the orientation switch and the controller to the finished objects.
 */
using System.Globalization;
using System.Numerics;
using Ospreyvale;
using Quillmoth.AgeGate;
using Tinker;
using ZQV;

using static LaneRacer.Templates.UiKit;
using static Tinker.Ui;

namespace LaneRacer.Templates;

/// <summary>
/// The game's parental gate: a controller object with the gate's panel under it. The panel asks for a
/// year of birth on a keypad, with a portrait and a landscape layout.
/// </summary>
public static class AgeGateTemplates
{
    public const string Path = "Prefabs/AgeGate";

    static readonly Color Backdrop = new(0.03f, 0.16f, 0.2f, 0.94f);
    static readonly Color Faint = new(1f, 1f, 1f, 0.75f);

    public static void Register() => TemplateRegistry.Register(Path, Build);

    public static void Build(SceneObject root)
    {
        // Filled in by the callbacks below and shared between them. The logic must be attached to
        // the panel before its children's callbacks run, since those write to gate.
        AgeGateLogic? gate = null;
        AgeGateOrientation? orientation = null;
        Box("AgeGate")
            .With<Canvas>(canvas =>
            {
                canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
                // Above the game's panels, below the debug console.
                canvas.SortOrder = 900;
            })
            .With<CanvasScaler>(scaler =>
            {
                scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
                scaler.ReferenceResolution = UiKit.ReferenceResolution;
                scaler.MatchWidthOrHeight = 1f;
            })
            .Children(
                Picture("AgeGatePanel", Backdrop).Fill()
                    .With<AgeGateLogic>(g =>
                    {
                        gate = g;
                        g.panelShowType = PanelShowType.Modal;
                    })
                    .Children(
                        Box("AgeGateUI").Fill()
                            .With<AgeGateOrientation>(o => orientation = o)
                            .Do(ui => gate!.AgeGateUI = ui)
                            .Children(
                                Layout("Portrait", portrait: true, () => gate!, label => gate!.textField_portrait = label),
                                Layout("Landscape", portrait: false, () => gate!, label => gate!.textField_landscape = label),
                                Button("CloseButton", "X", () => gate!.CloseAgeGate(), Palette.Stop)
                                    .Pin(1f, 1f).Size(Sizes.Button, Sizes.Button).At(-40f, -40f)))
                    .Hidden())
            .Finally(o =>
            {
                // The two layouts are found by name, so these strings must match the names passed
                // to Layout above.
                var ui = gate!.AgeGateUI!.Transform;
                orientation!.portrait = ui.Find("Portrait")!.Owner;
                orientation.landScape = ui.Find("Landscape")!.Owner;
                // The controller goes on the outer object, not on the panel that starts hidden,
                // and receives that panel as ageGateObject.
                o.AddComponent<AgeGateController>().ageGateObject = gate.Owner;
            })
            .BuildInto(root);
    }

    /// <summary>Texts on one side (or on top), the keypad on the other (or below).</summary>
    static UiNode Layout(string name, bool portrait, Func<AgeGateLogic> gate, Action<Label> yearField)
    {
        // Title, instruction and fine print start blank and take their wording from terms. Year
        // starts as the empty input, and yearField passes its label to the gate.
        var texts = Column("Texts", spacing: Sizes.Gap, stretch: false).Children(
            Text("Title", "", Sizes.Title, Palette.Sky).Term(AgeGateTerms.Title).Prefer(height: 280f),
            Text("Instruction", "", Sizes.Body).Term(AgeGateTerms.Instruction).Prefer(height: 180f),
            Text("Year", AgeGateLogic.EmptyInput, 150f).Prefer(height: 220f).With(yearField),
            Text("FinePrint", "", Sizes.Small, Faint).Term(AgeGateTerms.FinePrint).Prefer(height: 200f));
        // Three columns and four rows: in portrait 3 × 260 + 2 × 24 = 828 wide and 4 × 190 + 3 ×
        // 24 = 832 high.
        var keypad = Grid("Keypad", portrait ? new Vector2(260f, 190f) : new Vector2(280f, 200f), spacing: 24f, columns: 3);
        // Child order sets the key order: 1 to 9 fill three rows, then Delete and 0 start the
        // fourth, with 0 under 8.
        for (int digit = 1; digit <= 9; digit++) keypad.Children(DigitKey(gate, digit));
        keypad.Children(Key("Delete", "<", () => gate().DeleteNumber()), DigitKey(gate, 0));

        // In portrait the texts start at 0.55 of the height and the keypad ends at 0.53; in
        // landscape the texts end at 0.5 of the width and the keypad starts at 0.54, so the two
        // never overlap.
        return Box(name).Fill().Children(
            portrait ? texts.Anchors(0.05f, 0.55f, 0.95f, 0.95f) : texts.Anchors(0.04f, 0.1f, 0.5f, 0.9f),
            portrait ? keypad.Anchors(0.06f, 0.03f, 0.94f, 0.53f) : keypad.Anchors(0.54f, 0.08f, 0.96f, 0.92f));
    }

    /// <summary>
    /// Taking digit as a parameter gives each key its own copy. A lambda written inside the loop
    /// would share the loop variable, and each key from 1 to 9 would send 10. The gate is fetched
    /// on press, so it need not exist when the key is described.
    /// </summary>
    static UiNode DigitKey(Func<AgeGateLogic> gate, int digit) =>
        Key("Key" + digit, digit.ToString(CultureInfo.InvariantCulture), () => gate().AddNumber(digit));

    static UiNode Key(string name, string caption, Action press) =>
        Button(name, caption, press, Palette.White, captionSize: 96f, captionColour: Palette.Sky);
}
