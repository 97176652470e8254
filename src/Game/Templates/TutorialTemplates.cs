/*
 * Builds the in-race tutorial as one tree of UI nodes and registers it under a single key. The
 * tree holds four swipe prompts, a pointing hand for menus and a completion card, all hidden at
 * first. While the tree is built, callbacks on the child nodes store the finished objects in the
 * fields of InGameTutorial and MenuTutorial, which can then reach them without searching. This
 * relies on a parent's component callback running before its children's callbacks.
 */
using System.Numerics;
using Tinker;

using static LaneRacer.Templates.UiKit;
using static Tinker.Ui;

namespace LaneRacer.Templates;

/// <summary>The first race's swipe prompts and its "well done" banner, on a canvas above the race screens.</summary>
public static class TutorialTemplates
{
    public const string InGame = "Prefabs/InGameTutorial";

    public static void Register() => TemplateRegistry.Register(InGame, BuildInGame);

    static void BuildInGame(SceneObject root)
    {
        // Set by the With<InGameTutorial> callback and read by the Do callbacks of the prompts and
        // the card. If those ran first, the null-forgiving reads would throw.
        InGameTutorial? tutorial = null;
        Box("InGameTutorial")
            .With<Canvas>(c => c.SortOrder = 20)
            .With<CanvasScaler>(s =>
            {
                s.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
                s.ReferenceResolution = ReferenceResolution;
                // A match of 1 scales by height alone, so the canvas stays 1920 units tall and
                // only its width varies with the window.
                s.MatchWidthOrHeight = 1f;
            })
            .With<InGameTutorial>(t => tutorial = t)
            .Children(
                Prompt("SwipeUp", "Tutorial/SwipeUp", new Vector2(0f, 1f), 90f).Do(o => tutorial!.swipeUpModule = o),
                Prompt("SwipeDown", "Tutorial/SwipeDown", new Vector2(0f, -1f), -90f).Do(o => tutorial!.swipeDownModule = o),
                Prompt("SwipeLeft", "Tutorial/SwipeLeft", new Vector2(-1f, 0f), 180f).Do(o => tutorial!.swipeLeftModule = o),
                Prompt("SwipeRight", "Tutorial/SwipeRight", new Vector2(1f, 0f), 0f).Do(o => tutorial!.swipeRightModule = o),
                Box("MenuTutorial").Fill().With<MenuTutorial>().Children(
                    Box("Hand").Pin(0.5f, 0.5f).Size(200f, 200f).Hidden()
                        .Do(o => o.Transform.Parent!.Owner.GetComponent<MenuTutorial>()!.tutorialHand = o.Transform)
                        .Children(
                            // Hovers above its target, pointing down at it, and bobs so it catches the eye.
                            Picture("Arrow", Palette.Sun, IconArt.Get(Icon.ArrowRight), preserveAspect: true).Fill().At(0f, 190f)
                                .Do(o => o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f))
                                .With<SwipeHint>(h =>
                                {
                                    // Agrees with the quarter turn above, which points the
                                    // right-facing icon down; the two have to be changed together.
                                    h.direction = new Vector2(0f, -1f);
                                    h.reach = 60f;
                                }).Finally(o =>
                                {
                                    var hint = o.GetComponent<SwipeHint>()!;
                                    // Here the hint sits on the arrow itself, so it moves its own
                                    // rect. In Prompt it sits on the container and is given a
                                    // child to move.
                                    hint.arrow = o.GetComponent<RectTransform>();
                                }))),
                Card("Complete").Pin(0.5f, 0.62f).Size(1000f, 320f).Hidden().Do(o => tutorial!.tutorialCompleteModule = o).Children(
                    Row("Content", spacing: 24f, padding: 30f, stretch: false).Fill().Children(
                        Picture("Star", Palette.White, IconArt.Get(Icon.Star), preserveAspect: true).Prefer(220f, 220f),
                        Words("Text", "", Sizes.Title).Grow(1f).Term("Tutorial/Complete"))))
            // The guides lie over the buttons they point at: a press must go through them to the button.
            .Finally(o =>
            {
                // Inactive objects must be included: the prompts, hand and card are hidden at this
                // point and would otherwise go on catching presses once shown.
                foreach (var graphic in o.GetComponentsInChildren<Graphic>(includeInactive: true)) graphic.RaycastTarget = false;
            })
            .BuildInto(root);
    }

    /// <summary>A big arrow that keeps sliding the way to swipe, with a short caption for grown-ups reading along.</summary>
    static UiNode Prompt(string name, string term, Vector2 direction, float degrees)
    {
        // Carries the container's hint to the arrow's callback below, which fills in its arrow
        // fields. The arrow starts 110 units back against the swipe: direction (0, 1) puts it at
        // (0, -110).
        SwipeHint? hint = null;
        return Box(name).Pin(0.5f, 0.5f).Size(900f, 700f).Hidden().With<SwipeHint>(h =>
            {
                hint = h;
                h.direction = direction;
            })
            .Children(
                Picture("Glow", new Color(0f, 0f, 0f, 0.28f), IconArt.SoftCircle).Pin(0.5f, 0.58f).Size(560f, 560f),
                Picture("Arrow", Palette.Sun, IconArt.Get(Icon.ArrowRight), preserveAspect: true)
                    .Pin(0.5f, 0.58f).Size(320f, 320f).At(-direction.X * 110f, -direction.Y * 110f)
                    .Do(o =>
                    {
                        // The icon points right at 0 degrees, so 90 turns it up, 180 left and -90
                        // down. Degrees and direction are separate arguments and nothing checks
                        // that they agree.
                        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
                        hint!.arrow = o.GetComponent<RectTransform>();
                        hint.arrowGraphic = o.GetComponent<Image>();
                    }),
                // Above the arrow, on a shade, so it reads over any scenery and never covers the car.
                Picture("Shade", new Color(0f, 0f, 0f, 0.45f), IconArt.Panel).Pin(0.5f, 1f, 0.5f, 0f).Size(1000f, 150f).At(0f, 40f)
                    .Children(Text("Caption", "", Sizes.Heading).Fill(10f).Term(term)));
    }
}
