/*
 * Checks the draw items a canvas puts in the frame's overlay: colours, positions, sizes, texture
 * parts, clips and order. Each test builds a small tree through a UIFixture, runs one or more
 * frames, then reads the overlay, so a property changed after a run shows only once ui.Run has
 * been called again. Elements are placed with y upward from the bottom of the screen, while the
 * quads read back have y downward from the top, hence the 720 - … sums. The tests touch static
 * state such as Clock and Screen, and classes in the same xUnit collection do not run in parallel
 * with each other.
 */
using System.Numerics;

namespace Tinker.Tests.UI;

[Collection("Engine")]
public class CanvasDrawingTests
{
    /// <summary>
    /// Keeps draw order but leaves text items out, so an index counts quads only. The list is built
    /// from the current frame and has to be fetched again after each run.
    /// </summary>
    static List<QuadItem> Quads(UIFixture ui) => ui.Frame.Overlay.Where(i => !i.IsText).Select(i => i.Quad).ToList();

    /// <summary>
    /// Only the size matters to the tests: it is the divisor that turns sprite borders and
    /// rectangles into Uv fractions.
    /// </summary>
    static Texture Checker(int size = 32) => new(size, size);

    /// <summary>
    /// A graphic's final alpha is its own alpha times that of each group above it, up to and
    /// including the first group that ignores its parents.
    /// </summary>
    [Fact]
    public void Group_alpha_multiplies_down_the_tree_unless_a_group_ignores_its_parents()
    {
        var ui = new UIFixture();
        var outer = ui.Panel("Outer", 0, 0, 100, 100);
        outer.Owner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = ui.Panel("Inner", 0, 0, 50, 50, outer.Transform);
        inner.Colour = new Color(1, 1, 1, 0.8f);
        var innerGroup = inner.Owner.AddComponent<CanvasGroup>();
        innerGroup.Alpha = 0.5f;
        ui.Run();
        var quads = Quads(ui);
        // The outer panel has alpha 1 of its own, so only its group's 0.5 counts. The inner one
        // gets 0.5 × 0.5 × 0.8 = 0.2.
        Assert.Equal(0.5f, quads[0].Colour.A, 3);
        Assert.Equal(0.2f, quads[1].Colour.A, 3);

        innerGroup.IgnoreParentGroups = true;
        ui.Run();
        // The outer 0.5 drops out of the product: 0.5 × 0.8 = 0.4.
        Assert.Equal(0.4f, Quads(ui)[1].Colour.A, 3);

        // A group at zero draws nothing below it.
        outer.Owner.GetComponent<CanvasGroup>()!.Alpha = 0f;
        // The inner group has to follow its parents again, or its own 0.5 would keep the inner
        // panel visible under the zero.
        innerGroup.IgnoreParentGroups = false;
        ui.Run();
        Assert.Empty(Quads(ui));
    }

    /// <summary>
    /// The group sits on the parent panel, so the button is disabled by what lies above it; its own
    /// Interactable is never touched.
    /// </summary>
    [Fact]
    public void A_group_that_is_not_interactable_disables_its_selectables()
    {
        var ui = new UIFixture();
        var panel = ui.Panel("Panel", 0, 0, 600, 600);
        var group = panel.Owner.AddComponent<CanvasGroup>();
        var button = ui.Button("Button", 100, 100, parent: panel.Transform);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        group.Interactable = false;
        ui.Run();
        Assert.Equal(SelectionState.Disabled, button.State);
        // The button's lower-left corner is at (100, 100), so this point lies on it and the
        // missing click is due to the group alone.
        ui.Click(new Vector2(150, 120));
        Assert.Equal(0, clicks);

        // A nested group that ignores its parents frees it again (the mouse still rests on it).
        var inner = button.Owner.AddComponent<CanvasGroup>();
        inner.IgnoreParentGroups = true;
        ui.Run();
        Assert.Equal(SelectionState.Highlighted, button.State);
        ui.Click(new Vector2(150, 120));
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Stopping the scaled clock proves that the fades run on real time: with Clock.Scale at 0, a
    /// fade on scaled time would never reach its end colour.
    /// </summary>
    [Fact]
    public void Selectable_states_tint_the_target_graphic_in_real_time()
    {
        var ui = new UIFixture();
        var button = ui.Button("Button", 100, 100);
        var colours = button.Colours;
        colours.HighlightedColour = new Color(1, 0, 0);
        colours.PressedColour = new Color(0, 1, 0);
        colours.FadeDuration = 0.1f;
        button.Colours = colours;
        Clock.Scale = 0f;
        // A drag that starts and ends at one point is a press and release in place, which both
        // selects the button and leaves the pointer over it.
        ui.Script.Drag(new Vector2(150, 120), new Vector2(150, 120), Clock.FrameCount + 1, 1);
        ui.Run(3);
        // Ten frames at 60 a second are about 0.17 s, longer than the 0.1 s fade, so the colour
        // has settled before it is compared exactly.
        ui.Run(10);
        // Pointer resting over it after the click: selected wins over highlighted.
        Assert.Equal(SelectionState.Selected, button.State);
        // With the selection gone, the resting pointer decides the state, and the highlight colour
        // can be checked.
        ui.Events!.SetSelectedObject(null);
        ui.Run(10);
        Assert.Equal(SelectionState.Highlighted, button.State);
        Assert.Equal(new Color(1, 0, 0), Quads(ui)[0].Colour);

        button.Interactable = false;
        ui.Run(10);
        Assert.Equal(ColourBlock.Default.DisabledColour, Quads(ui)[0].Colour);
    }

    /// <summary>
    /// The button is added while its object has no graphic, so it has to find the image later than
    /// at its own creation. The default disabled colour on the quad shows that it did.
    /// </summary>
    [Fact]
    public void A_graphic_added_after_its_selectable_still_shows_the_state()
    {
        var ui = new UIFixture();
        var rect = ui.Box("Button", 100, 100, 100, 40);
        var button = rect.Owner.AddComponent<Button>();
        rect.Owner.AddComponent<Image>();
        button.Interactable = false;
        ui.Run(10);
        Assert.Equal(ColourBlock.Default.DisabledColour, Quads(ui)[0].Colour);
    }

    /// <summary>
    /// The pieces come row by row from the lower left, so index 4 of nine is the centre. Borders
    /// keep their size, and only the pieces between them stretch.
    /// </summary>
    [Fact]
    public void Sliced_images_draw_nine_pieces_with_corners_at_their_own_size()
    {
        var ui = new UIFixture();
        var image = ui.Panel("Frame", 100, 100, 200, 100);
        image.Sprite = new Sprite(Checker(), null, new Vector4(8, 8, 8, 8));
        image.Type = ImageType.Sliced;
        ui.Run();
        var quads = Quads(ui);
        Assert.Equal(9, quads.Count);
        // Lower-left corner first: 8 × 8 pixels at the bottom-left (top-left screen y = 720 - 100 - 8).
        Assert.Equal(new Vector2(100, 612), quads[0].Position);
        Assert.Equal(new Vector2(8, 8), quads[0].Size);
        // The centre is what the 8-unit borders leave: 200 - 16 = 184 by 100 - 16 = 84.
        Assert.Equal(new Vector2(184, 84), quads[4].Size);
        // Uv holds x, y, width and height as fractions of the texture: the centre starts at 8 / 32
        // = 0.25 and spans 16 / 32 = 0.5.
        Assert.Equal(0.25f, quads[4].Uv.X, 4);
        Assert.Equal(0.5f, quads[4].Uv.Z, 4);

        image.FillCentre = false;
        // The multiplier divides the border size: 8 / 0.5 = 16 units. Without the centre, eight
        // pieces remain.
        image.PixelsPerUnitMultiplier = 0.5f;
        ui.Run();
        quads = Quads(ui);
        Assert.Equal(8, quads.Count);
        Assert.Equal(new Vector2(16, 16), quads[0].Size);

        // Too small for its borders: they shrink to fit.
        image.RectTransform!.SizeDelta = new Vector2(20, 20);
        ui.Run();
        Assert.Equal(new Vector2(10, 10), Quads(ui)[0].Size);
    }

    /// <summary>
    /// Linear fills cut both the quad and its Uv, so the picture is cropped and not squeezed. A
    /// radial fill keeps the whole quad and passes amount and origin along with it.
    /// </summary>
    [Fact]
    public void Filled_images_draw_their_share_and_sprites_draw_their_part_of_the_texture()
    {
        var ui = new UIFixture();
        var image = ui.Panel("Bar", 100, 100, 200, 50);
        // The sprite's rectangle counts y from the bottom of the texture: 32 to 64 of 64 is the
        // upper half, which becomes 0 in the top-down Uv.
        image.Sprite = new Sprite(Checker(64), new Rect(0, 32, 32, 32));
        ui.Run();
        var quad = Quads(ui)[0];
        // The upper-left quarter of the texture, read from the top-left.
        Assert.Equal(new Vector4(0, 0, 0.5f, 0.5f), quad.Uv);

        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillOrigin = 1;
        image.FillAmount = 0.25f;
        ui.Run();
        quad = Quads(ui)[0];
        // Origin 1 fills from the right: a quarter of 200 is 50, so the quad starts at 100 + 150 =
        // 250. Its top is at 720 - 100 - 50 = 570.
        Assert.Equal(new Vector2(250, 570), quad.Position);
        Assert.Equal(new Vector2(50, 50), quad.Size);
        // The sprite covers 0 to 0.5 of the texture's width. Its right-hand quarter starts at
        // 0.375 and is 0.125 wide.
        Assert.Equal(0.375f, quad.Uv.X, 4);
        Assert.Equal(0.125f, quad.Uv.Z, 4);

        image.FillMethod = FillMethod.Vertical;
        image.FillOrigin = 0;
        ui.Run();
        quad = Quads(ui)[0];
        // Origin 0 of a vertical fill is the bottom: a quarter of 50 is 12.5, resting on the lower
        // edge.
        Assert.Equal(new Vector2(200, 12.5f), quad.Size);
        Assert.Equal(720 - 100 - 12.5f, quad.Position.Y, 3);

        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = 2;
        ui.Run();
        quad = Quads(ui)[0];
        Assert.Equal(0.25f, quad.RadialFill);
        Assert.Equal(2, quad.RadialOrigin);
        Assert.Equal(new Vector2(200, 50), quad.Size);

        image.FillAmount = 0f;
        ui.Run();
        // An amount of zero leaves out the item altogether; no empty quad is sent.
        Assert.Empty(Quads(ui));
    }

    /// <summary>
    /// Both textures are set at once, to show that the render texture wins and that the plain one
    /// is kept and comes back when the other is cleared.
    /// </summary>
    [Fact]
    public void A_raw_image_shows_a_cameras_render_texture_in_place_of_its_texture()
    {
        var ui = new UIFixture();
        var box = ui.Box("Viewer", 100, 100, 200, 100);
        var raw = box.Owner.AddComponent<RawImage>();
        var target = new RenderTexture(256, 128);
        raw.Texture = Checker();
        raw.RenderTexture = target;
        // UvRect counts y from the bottom, so the part from 0.5 to 1 is the upper half and turns
        // into 0 in the quad's Uv.
        raw.UvRect = new Rect(0, 0.5f, 0.5f, 0.5f);
        ui.Run();
        var quad = Quads(ui)[0];
        Assert.Same(target, quad.RenderTexture);
        Assert.Null(quad.Texture);
        // The part is read from the top-left, as a texture's: the upper-left quarter.
        Assert.Equal(new Vector4(0, 0, 0.5f, 0.5f), quad.Uv);
        Assert.Equal(new Vector2(200, 100), quad.Size);
        // The preferred width follows the part shown: half of the target's 256 pixels.
        Assert.Equal(128f, raw.PreferredWidth);

        // Cleared, the texture shows again.
        raw.RenderTexture = null;
        ui.Run();
        quad = Quads(ui)[0];
        Assert.Null(quad.RenderTexture);
        Assert.NotNull(quad.Texture);
    }

    [Fact]
    public void Preserve_aspect_fits_the_picture_inside_the_rectangle()
    {
        var ui = new UIFixture();
        var image = ui.Panel("Icon", 100, 100, 200, 100);
        image.Texture = new Texture(40, 20);
        image.PreserveAspect = true;
        image.RectTransform!.SizeDelta = new Vector2(200, 200);
        ui.Run();
        var quad = Quads(ui)[0];
        // The 40 × 20 picture is 2 : 1, so in a 200 × 200 box the width limits it and the height
        // becomes 100.
        Assert.Equal(new Vector2(200, 100), quad.Size);
        // Pivot at the lower-left keeps it at the bottom.
        Assert.Equal(720 - 100 - 100, quad.Position.Y, 3);
    }

    [Fact]
    public void A_raw_image_can_keep_its_pictures_proportions_too()
    {
        var ui = new UIFixture();
        var raw = ui.Box("Sticker", 100, 100, 200, 100).Owner.AddComponent<RawImage>();
        raw.Texture = new Texture(50, 10);
        ui.Run();
        // Without the flag the picture is stretched to the whole box, whatever its proportions.
        Assert.Equal(new Vector2(200, 100), Quads(ui)[0].Size);

        raw.PreserveAspect = true;
        ui.Run();
        // 50 × 10 is 5 : 1, so a width of 200 gives a height of 40.
        Assert.Equal(new Vector2(200, 40), Quads(ui)[0].Size);
        // A square photo in the same box keeps square.
        raw.RenderTexture = new RenderTexture(64, 64);
        ui.Run();
        // The render texture's proportions now count in place of the texture's: 1 : 1 is limited
        // by the box's height of 100.
        Assert.Equal(new Vector2(100, 100), Quads(ui)[0].Size);
    }

    /// <summary>
    /// The mask's own panel is drawn unclipped; the clip applies to what lies below it in the tree.
    /// </summary>
    [Fact]
    public void Masks_clip_what_is_below_and_drop_what_lies_wholly_outside()
    {
        var ui = new UIFixture();
        var view = ui.Panel("View", 100, 100, 200, 200);
        view.Owner.AddComponent<RectMask>();
        ui.Panel("Inside", 0, 0, 100, 100, view.Transform);
        // The mask is 200 high and this child starts at 400 above its lower edge, so nothing of it
        // can show.
        ui.Panel("Outside", 0, 400, 100, 100, view.Transform);
        ui.Run();
        var items = ui.Frame.Overlay;
        Assert.Equal(2, items.Count);
        Assert.False(items[0].Clipped);
        Assert.True(items[1].Clipped);
        // The clip is the view's rectangle in screen terms, with its top at 720 - 100 - 200 = 420.
        Assert.Equal(new Vector4(100, 420, 200, 200), items[1].Clip);
    }

    /// <summary>
    /// Doubling the screen to 2560 × 1440 gives the canvas a scale of 2, so font size 20 arrives as
    /// 40 and the 300 × 50 box as 600 × 100.
    /// </summary>
    [Fact]
    public void Labels_send_their_shown_text_runs_and_alignment_scaled_with_the_canvas()
    {
        var ui = new UIFixture();
        Screen.SetSize(2560, 1440);
        var label = ui.Box("Text", 10, 10, 300, 50).Owner.AddComponent<Label>();
        label.Text = "<color=#FF0000>Red</color> <b>and</b> plain";
        label.FontSize = 20;
        label.VerticalAlign = TextVerticalAlign.Middle;
        ui.Run();
        var text = ui.Frame.Overlay.Single(i => i.IsText).Text;
        Assert.Equal("Red and plain", text.Text);
        Assert.Equal(40f, text.FontSize, 3);
        Assert.Equal(new Vector2(600, 100), text.Size);
        Assert.Equal(TextVerticalAlign.Middle, text.VerticalAlign);
        Assert.NotNull(text.Runs);
        // The coloured and the bold stretch have a run each; the plain words between and after
        // them have none.
        Assert.Equal(2, text.Runs!.Length);
        Assert.True(text.Runs[1].Bold);

        label.RichText = false;
        ui.Run();
        // With rich text off, the tags are ordinary characters and are sent as written.
        Assert.Equal(label.Text, ui.Frame.Overlay.Single(i => i.IsText).Text.Text);
    }

    /// <summary>
    /// The second canvas is created last but left at its default sort order, and still draws before
    /// the fixture's canvas with order 5. Within a canvas, siblings draw in the order they were
    /// added.
    /// </summary>
    [Fact]
    public void Drawing_follows_hierarchy_and_sort_order_and_turned_elements_carry_their_turn()
    {
        var ui = new UIFixture();
        ui.Canvas.SortOrder = 5;
        ui.Panel("First", 0, 0, 10, 10).Colour = Color.Red;
        var second = ui.Panel("Second", 0, 0, 10, 10);
        second.Colour = Color.Green;
        second.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        var under = new SceneObject("Under");
        under.AddComponent<Canvas>().ReferenceResolution = new Vector2(1280, 720);
        ui.Panel("Back", 0, 0, 10, 10, under.Transform).Colour = Color.Blue;
        ui.Run();
        var quads = Quads(ui);
        Assert.Equal([Color.Blue, Color.Red, Color.Green], quads.Select(q => q.Colour));
        // A turn of +30 is counter-clockwise with y up; with the screen's y pointing down it is
        // sent as -30.
        Assert.Equal(-30f, quads[2].Rotation, 2);
        Assert.Equal(0f, quads[1].Rotation, 3);
    }

    /// <summary>
    /// Transparency hides only the graphic itself, so the child of the clear panel is the single
    /// quad left. Deactivating the parent object takes the child away too.
    /// </summary>
    [Fact]
    public void Disabled_graphics_and_inactive_objects_are_not_drawn_and_transparent_ones_are_skipped()
    {
        var ui = new UIFixture();
        ui.Panel("Off", 0, 0, 10, 10).Enabled = false;
        var parent = ui.Panel("Parent", 0, 0, 10, 10);
        parent.Colour = Color.Clear;
        ui.Panel("Child", 0, 0, 10, 10, parent.Transform);
        ui.Run();
        Assert.Single(Quads(ui));
        parent.Owner.SetActive(false);
        ui.Run();
        Assert.Empty(Quads(ui));
    }
}
