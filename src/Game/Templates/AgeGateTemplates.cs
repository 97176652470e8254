using System.Numerics;
using Ospreyvale;
using Tinker;
using ZQV;

using static LaneRacer.Templates.UiKit;

namespace LaneRacer.Templates;

/// <summary>
/// The game's parental gate: a controller object with the gate's panel under it. The panel asks for a
/// year of birth on a keypad, with a portrait and a landscape layout.
/// </summary>
public static class AgeGateTemplates
{
    public const string Path = "Prefabs/AgeGate";
    public const string Title = "Are you a grown-up?";
    public const string Instruction = "Please enter your year of birth.";
    public const string FinePrint = "This information is not stored.\nIt is used for age verification only.";

    static readonly Color Backdrop = new(0.03f, 0.16f, 0.2f, 0.92f);
    static readonly Color Accent = Color.FromBytes(25, 184, 213);
    static readonly Color KeyColour = new(1f, 1f, 1f, 0.95f);

    public static void Register() => TemplateRegistry.Register(Path, Build);

    public static void Build(SceneObject root)
    {
        root.Name = "AgeGate";
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        // Above the game's panels, below the debug console.
        canvas.SortOrder = 900;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1280, 720);
        scaler.MatchWidthOrHeight = 0.5f;
        root.AddComponent<RectTransform>();

        var panelObject = new SceneObject("AgeGatePanel", root.Transform);
        Rect(panelObject).Fill();
        panelObject.AddComponent<Image>().Colour = Backdrop;
        var gate = panelObject.AddComponent<AgeGateLogic>();
        gate.panelShowType = PanelShowType.Modal;

        var ui = new SceneObject("AgeGateUI", panelObject.Transform);
        Rect(ui).Fill();
        gate.AgeGateUI = ui;
        var orientation = ui.AddComponent<AgeGateOrientation>();
        orientation.portrait = BuildLayout(ui, gate, portrait: true, out gate.textField_portrait);
        orientation.landScape = BuildLayout(ui, gate, portrait: false, out gate.textField_landscape);

        var close = Key(ui, "CloseButton", "X", gate.CloseAgeGate);
        var closeRect = close.GetComponent<RectTransform>()!;
        closeRect.AnchorMin = closeRect.AnchorMax = new Vector2(1f, 1f);
        closeRect.Pivot = new Vector2(1f, 1f);
        closeRect.AnchoredPosition = new Vector2(-16, -16);
        closeRect.SizeDelta = new Vector2(64, 64);

        panelObject.SetActive(false);
        var controller = root.AddComponent<AgeGateController>();
        controller.ageGateObject = panelObject;
    }

    /// <summary>Texts on one side (or on top), the keypad on the other (or below).</summary>
    static SceneObject BuildLayout(SceneObject parent, AgeGateLogic gate, bool portrait, out Label? yearText)
    {
        var layout = new SceneObject(portrait ? "Portrait" : "Landscape", parent.Transform);
        Rect(layout).Fill();

        var texts = new SceneObject("Texts", layout.Transform);
        var textsRect = Rect(texts);
        textsRect.AnchorMin = portrait ? new Vector2(0.05f, 0.58f) : new Vector2(0.04f, 0.1f);
        textsRect.AnchorMax = portrait ? new Vector2(0.95f, 0.95f) : new Vector2(0.5f, 0.9f);
        textsRect.SizeDelta = Vector2.Zero;
        Text(texts, "Title", Title, 44, new Vector2(0f, 0.72f), Vector2.One, Accent);
        Text(texts, "Instruction", Instruction, 28, new Vector2(0f, 0.52f), new Vector2(1f, 0.72f), Color.White);
        yearText = Text(texts, "Year", AgeGateLogic.EmptyInput, 64, new Vector2(0.2f, 0.24f), new Vector2(0.8f, 0.5f), Color.White);
        Text(texts, "FinePrint", FinePrint, 18, Vector2.Zero, new Vector2(1f, 0.22f), new Color(1f, 1f, 1f, 0.7f));

        var keypad = new SceneObject("Keypad", layout.Transform);
        var keypadRect = Rect(keypad);
        keypadRect.AnchorMin = portrait ? new Vector2(0.12f, 0.04f) : new Vector2(0.56f, 0.1f);
        keypadRect.AnchorMax = portrait ? new Vector2(0.88f, 0.56f) : new Vector2(0.94f, 0.9f);
        keypadRect.SizeDelta = Vector2.Zero;
        var grid = keypad.AddComponent<GridLayoutGroup>();
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        grid.CellSize = portrait ? new Vector2(170, 110) : new Vector2(140, 120);
        grid.Spacing = new Vector2(12, 12);
        grid.ChildAlignment = TextAnchor.MiddleCenter;
        for (int digit = 1; digit <= 9; digit++) DigitKey(keypad, gate, digit);
        Key(keypad, "Delete", "<", gate.DeleteNumber);
        DigitKey(keypad, gate, 0);
        return layout;
    }

    static void DigitKey(SceneObject keypad, AgeGateLogic gate, int digit) =>
        Key(keypad, "Key" + digit, digit.ToString(System.Globalization.CultureInfo.InvariantCulture), () => gate.AddNumber(digit));

    static SceneObject Key(SceneObject parent, string name, string caption, Action press)
    {
        var key = new SceneObject(name, parent.Transform);
        Rect(key);
        key.AddComponent<Image>().Colour = KeyColour;
        key.AddComponent<PushButton>().onClickActions.AddListener(press);
        var label = Text(key, "Caption", caption, 40, Vector2.Zero, Vector2.One, Accent);
        label.VerticalAlign = TextVerticalAlign.Middle;
        return key;
    }
}
