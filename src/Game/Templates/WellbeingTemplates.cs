using System.Numerics;
using Ospreyvale;
using Tinker;

using static LaneRacer.Templates.UiKit;

namespace LaneRacer.Templates;

/// <summary>The wellbeing reminder pop-up: a card with a title, a text and an OK button.</summary>
public static class WellbeingTemplates
{
    public const string Path = "Prefabs/WellbeingPopup";

    static readonly Color Card = new(1f, 0.97f, 0.88f, 1f);
    static readonly Color Ink = new(0.12f, 0.2f, 0.35f, 1f);
    static readonly Color ButtonColour = Color.FromBytes(25, 184, 213);

    public static void Register() => TemplateRegistry.Register(Path, Build);

    /// <summary>Builds the pop-up's panel on <paramref name="root"/>; put it under the panel manager.</summary>
    public static void Build(SceneObject root)
    {
        root.Name = "WellbeingPopup";
        Rect(root).Fill();
        root.AddComponent<Image>().Colour = new Color(0f, 0f, 0f, 0.55f);
        var popup = root.AddComponent<WellbeingPopup>();
        popup.panelShowType = PanelShowType.Modal;

        var card = new SceneObject("Card", root.Transform);
        var cardRect = Rect(card);
        cardRect.AnchorMin = new Vector2(0.2f, 0.2f);
        cardRect.AnchorMax = new Vector2(0.8f, 0.8f);
        cardRect.SizeDelta = Vector2.Zero;
        card.AddComponent<Image>().Colour = Card;

        popup.titleText = Text(card, "Title", 48, new Vector2(0.05f, 0.68f), new Vector2(0.95f, 0.95f));
        popup.bodyText = Text(card, "Body", 30, new Vector2(0.08f, 0.3f), new Vector2(0.92f, 0.68f));

        var button = new SceneObject("OkButton", card.Transform);
        var buttonRect = Rect(button);
        buttonRect.AnchorMin = new Vector2(0.35f, 0.06f);
        buttonRect.AnchorMax = new Vector2(0.65f, 0.24f);
        buttonRect.SizeDelta = Vector2.Zero;
        button.AddComponent<Image>().Colour = ButtonColour;
        button.AddComponent<PushButton>().onClickActions.AddListener(popup.Submit);
        var caption = Text(button, "Caption", 36, Vector2.Zero, Vector2.One);
        caption.Text = "OK";
        caption.Colour = Color.White;
        caption.VerticalAlign = TextVerticalAlign.Middle;

        root.SetActive(false);
    }

    static Label Text(SceneObject parent, string name, float size, Vector2 anchorMin, Vector2 anchorMax)
    {
        var label = UiKit.Text(parent, name, "", size, anchorMin, anchorMax, Ink);
        label.VerticalAlign = TextVerticalAlign.Middle;
        return label;
    }
}
