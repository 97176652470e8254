using Ospreyvale;
using Tinker;

using static LaneRacer.Templates.UiKit;
using static Tinker.Ui;

namespace LaneRacer.Templates;

/// <summary>The wellbeing reminder pop-up: a card with a title, a text and an OK button.</summary>
public static class WellbeingTemplates
{
    public const string Path = "Prefabs/WellbeingPopup";

    public static void Register() => TemplateRegistry.Register(Path, Build);

    /// <summary>Builds the pop-up's panel on <paramref name="root"/>; put it under the panel manager.</summary>
    public static void Build(SceneObject root)
    {
        WellbeingPopup? popup = null;
        Screen<WellbeingPopup>("WellbeingPopup", PanelShowType.Modal, configure: p => popup = p).Children(
            Backdrop(),
            Card("Card").Pin(0.5f, 0.5f).Size(1000f, 1100f).Children(
                Column("Content", spacing: Sizes.Gap, padding: 60f, stretch: false).Fill().Children(
                    Words("Title", "", Sizes.Title).Prefer(height: 260f).With<Label>(l => popup!.titleText = l),
                    Words("Body", "", Sizes.Body).Grow(height: 1f).With<Label>(l => popup!.bodyText = l),
                    Button("OkButton", CommonTerms.OK, () => popup!.Submit()).Term(CommonTerms.OK).Prefer(height: Sizes.BigButton)
                        .With<SetFocusOnEnable>())))
            .BuildInto(root);
    }
}
