using Ospreyvale;
using Tinker;

using static LaneRacer.Templates.UiKit;
using static Tinker.Ui;

namespace LaneRacer.Templates;

/// <summary>
/// The cloud-save chooser: a question and the two saves, one above the other so that each card keeps its full
/// width in a tall window as in a wide one. Each save is one big button showing its studs, level and date.
/// </summary>
public static class CloudSaveTemplates
{
    public const string Path = "Prefabs/Panels/CloudSaveChooser";

    const float CardWidth = 1000f;
    const float ChoiceHeight = 680f;

    public static void Register() => TemplateRegistry.Register(Path, Build);

    public static void Build(SceneObject root)
    {
        AACloudSavePopupPanel? panel = null;
        AACloudSaveChoicePanel? left = null;
        AACloudSaveChoicePanel? right = null;
        Screen<AACloudSavePopupPanel>("AACloudSavePopupPanel", PanelShowType.Modal, configure: p =>
            {
                panel = p;
                p.panelShowType = PanelShowType.Modal;
            })
            .Finally(_ =>
            {
                panel!.m_leftChoicePanel = left;
                panel.m_rightChoicePanel = right;
                LinkArrows(left!.GetComponent<PushButton>()!, right!.GetComponent<PushButton>()!);
            })
            .Children(
                Backdrop(),
                Card("Card").Pin(0.5f, 0.5f).Size(CardWidth, 1840f).Children(
                    Column("Content", spacing: Sizes.Gap, padding: 48f, stretch: false).Fill().Children(
                        Words("Question", "", Sizes.Heading).Prefer(height: 240f).Term("CloudSave/Question"),
                        Choice("Left", Palette.Go, () => panel!.Choose(left!), c => left = c),
                        Choice("Right", Palette.Sky, () => panel!.Choose(right!), c => right = c))))
            .BuildInto(root);
    }

    /// <summary>
    /// Every arrow goes from one save to the other and nowhere else: the screens under the chooser have buttons
    /// too, and the focus must not wander onto them.
    /// </summary>
    static void LinkArrows(PushButton first, PushButton second)
    {
        first.Navigation = Towards(second);
        second.Navigation = Towards(first);
    }

    static Navigation Towards(Selectable other) => new()
    {
        Mode = NavigationMode.Explicit,
        SelectOnUp = other,
        SelectOnDown = other,
        SelectOnLeft = other,
        SelectOnRight = other,
    };

    /// <summary>One save as a button; its texts are filled when the chooser opens.</summary>
    static UiNode Choice(string name, Color colour, Action onClick, Action<AACloudSaveChoicePanel> found)
    {
        AACloudSaveChoicePanel? choice = null;
        return Button(name, "", onClick, colour).Prefer(height: ChoiceHeight)
            .With<AACloudSaveChoicePanel>(c =>
            {
                choice = c;
                found(c);
            })
            .Children(
                Column("Summary", spacing: 12f, padding: 36f, stretch: false).Fill().Children(
                    Text("Title", "", Sizes.Heading, Palette.White).Prefer(height: 120f).With<Label>(l => choice!.m_choicePopupTitleText = l),
                    Row("Studs", spacing: 20f, stretch: false).Prefer(height: 110f).Children(
                        Picture("Stud", Palette.White, IconArt.Get(Icon.Stud), preserveAspect: true).Prefer(96f, 96f),
                        Text("Value", "", Sizes.Title, Palette.White).Prefer(width: 560f).With<Label>(l => choice!.m_studsText = l)),
                    Text("Level", "", Sizes.Body, Palette.White).Prefer(height: 90f).With<Label>(l => choice!.m_levelText = l),
                    Text("Date", "", Sizes.Small, Palette.White).Prefer(height: 80f).With<Label>(l => choice!.m_saveDateText = l),
                    Box("NewestSlot").Prefer(height: 96f).Children(
                        Surface("Newest", Palette.Sun).Pin(0.5f, 0.5f).Size(480f, 96f)
                            .Do(o => choice!.latestSaveObject = o)
                            .Children(Row("Tag", spacing: 10f, padding: 10f, stretch: false).Fill().Children(
                                Picture("Star", Palette.Ink, IconArt.Get(Icon.Star), preserveAspect: true).Prefer(70f, 70f),
                                Words("Text", "", Sizes.Small).Prefer(width: 370f).Term("CloudSave/Newest"))))));
    }
}
