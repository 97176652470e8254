/*
 * Checks the tree-building calls of Tinker.Ui, from a written description to the scene objects,
 * components and rectangles that come out, and the FocusRing component. A node only describes;
 * Build or BuildInto makes the objects, and a frame must then run before the layout's rectangles
 * can be read. Tests that need no frame still create a UIFixture, because its constructor resets
 * the engine. Rectangles are read by path through Of and compared with a tolerance through
 * RectNear.
 */
using System.Numerics;
using static Tinker.Ui;

namespace Tinker.Tests.UI;

[Collection("Engine")]
public class UiNodeTests
{
    /// <summary>
    /// The path is relative to the root, with slashes between levels. A missing object or
    /// RectTransform ends the test with a null reference.
    /// </summary>
    static Rect Of(SceneObject root, string path)
    {
        var (min, size) = root.Transform.Find(path)!.Owner.GetComponent<RectTransform>()!.GetRect();
        return new Rect(min, size);
    }

    [Fact]
    public void A_tree_builds_into_objects_that_the_layout_places_as_written()
    {
        var ui = new UIFixture();
        // Pinned to the top left of the 1280 × 720 canvas, the card spans y 420 to 720. The
        // title's lower edge is 720 - 20 - 60 = 640, and the row's is 640 - 10 - 100 = 530.
        var root = Column("Card", spacing: 10f, padding: 20f, stretch: false).Pin(0f, 1f).Size(400f, 300f).Children(
            Text("Title", "Hello", 30f).Prefer(height: 60f),
            Row("Buttons", spacing: 10f).Prefer(height: 100f).Children(Box("A"), Box("B")),
            Picture("Hidden", Color.White).Hidden()).Build(ui.CanvasObject.Transform);
        ui.Run();

        Assert.Equal("Hello", root.Transform.Find("Title")!.Owner.GetComponent<Label>()!.Text);
        Assert.False(root.Transform.Find("Hidden")!.Owner.ActiveSelf);
        // Inside the padding, one under the other from the card's top edge (y grows upward), and the row's two
        // boxes share its width.
        Assert.Equal(new Rect(20f, 640f, 360f, 60f), Of(root, "Title"), RectNear.Instance);
        Assert.Equal(new Rect(20f, 530f, 360f, 100f), Of(root, "Buttons"), RectNear.Instance);
        // The row is 360 wide: less the gap of 10, each box gets 175, and B starts at 20 + 175 +
        // 10 = 205.
        Assert.Equal(175f, Of(root, "Buttons/A").Width, 2);
        Assert.Equal(205f, Of(root, "Buttons/B").X, 2);
    }

    [Fact]
    public void Steps_run_in_order_before_the_children_and_finishing_steps_after_them()
    {
        _ = new UIFixture();
        var seen = new List<string>();
        // Finally is written before Children yet sees one child, so the order of the calls does
        // not decide when it runs. The null child is skipped and not counted.
        Box("Root")
            .Do(o => seen.Add("step " + o.Transform.ChildCount))
            .With<Image>(_ => seen.Add("image"))
            .Finally(o => seen.Add("finally " + o.Transform.ChildCount))
            .Children(Box("Child").Do(_ => seen.Add("child")), null)
            .Build();

        Assert.Equal(["step 0", "image", "child", "finally 1"], seen);
    }

    [Fact]
    public void Building_into_an_existing_object_keeps_it_and_configures_the_component_already_there()
    {
        _ = new UIFixture();
        var existing = new SceneObject("old");
        var image = existing.AddComponent<Image>();
        var built = Picture("New", Color.Black).BuildInto(existing);

        Assert.Same(existing, built);
        Assert.Equal("New", existing.Name);
        // A second Image would mean the node had added its own instead of using the one present.
        Assert.Single(existing.GetComponents<Image>());
        Assert.Equal(Color.Black, image.Colour);
    }

    [Fact]
    public void A_focus_ring_shows_only_while_its_control_holds_the_focus()
    {
        var ui = new UIFixture();
        var a = ui.Button("A", 0, 0);
        var b = ui.Button("B", 200, 0);
        var ring = new SceneObject("Ring", a.Transform);
        a.Owner.AddComponent<FocusRing>().Ring = ring;
        ui.Run();
        Assert.False(ring.ActiveSelf);

        ui.Events!.SetSelectedObject(a.Owner);
        // The ring is read only after a frame has run, which gives the component its chance to
        // follow the selection.
        ui.Run();
        Assert.True(ring.ActiveSelf);

        ui.Events.SetSelectedObject(b.Owner);
        ui.Run();
        Assert.False(ring.ActiveSelf);
    }

    sealed class RectNear : IEqualityComparer<Rect>
    {
        public static readonly RectNear Instance = new();
        static bool Close(float a, float b) => MathF.Abs(a - b) < 0.01f;
        public bool Equals(Rect a, Rect b) => Close(a.X, b.X) && Close(a.Y, b.Y) && Close(a.Width, b.Width) && Close(a.Height, b.Height);
        /// <summary>
        /// Rectangles that count as equal must share a hash, and a tolerance allows no finer hash
        /// than a constant.
        /// </summary>
        public int GetHashCode(Rect r) => 0;
    }
}
