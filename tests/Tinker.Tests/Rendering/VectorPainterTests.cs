/*
 * Paints shapes with VectorPainter and reads single pixels back to check coverage, blending, soft
 * fills and the exported texture. Pixel (x, y) has its centre at (x + 0.5, y + 0.5) and y grows
 * downwards, which the expected values build on. The shape theory takes names and sample points
 * from Shapes, turns each name into a Shape through Build, and compares the painted pixels with
 * both the points and the shape's Bounds.
 */
using System.Numerics;

namespace Tinker.Tests.Rendering;

public class VectorPainterTests
{
    static readonly Color Red = new(1, 0, 0);

    static float Alpha(VectorPainter p, int x, int y) => p.GetPixel(x, y).A;

    [Fact]
    public void A_circle_is_solid_inside_clear_outside_and_half_covered_on_its_edge()
    {
        // Centre on a pixel centre, so the pixel 10 to the right has its centre exactly on the edge.
        var p = new VectorPainter(32, 32).Fill(Shape.Circle(new(16.5f, 16.5f), 10f), Red);
        Assert.Equal(Red, p.GetPixel(16, 16));
        // Pixel 25 has its centre at 25.5, 9 from the circle's centre and so one pixel inside;
        // pixel 26 is at exactly 10, and pixel 27 at 11 is outside.
        Assert.Equal(1f, Alpha(p, 25, 16));
        Assert.Equal(0.5f, Alpha(p, 26, 16), 3);
        Assert.Equal(0f, Alpha(p, 27, 16));
        Assert.Equal(0f, Alpha(p, 0, 0));
        // The blend along a diagonal edge is gradual and stays within a pixel or so.
        var row = Enumerable.Range(20, 8).Select(x => Alpha(p, x, 10)).ToArray();
        // Row 10 is 6 above the centre, so the edge crosses it 8 to the right, at x 24.5: pixel 24
        // is the partly covered one.
        for (int i = 1; i < row.Length; i++) Assert.True(row[i] <= row[i - 1]);
        Assert.InRange(row.Count(a => a is > 0f and < 1f), 1, 2);
        // A half-covered edge pixel is the shape's colour at half alpha, not a darker red.
        Assert.Equal(Red.WithAlpha(0.5f), p.GetPixel(26, 16));
    }

    /// <summary>
    /// The points pin down each parameter. For "grown", (20, 9) is 11 from the centre: outside the
    /// radius 8 circle but inside it once grown by 4, while (20, 5) at 15 stays out.
    /// </summary>
    public static TheoryData<string, Vector2[], Vector2[]> Shapes() => new()
    {
        // name, points well inside, points well outside (design units on a 40 × 40 picture)
        { "ring", [new(30, 20), new(20, 10)], [new(20, 20), new(2, 2), new(37, 20)] },
        { "rounded box", [new(10, 10), new(30, 30)], [new(5.5f, 5.5f), new(35, 20)] },
        { "triangle", [new(20, 25)], [new(5, 5), new(35, 5), new(20, 36)] },
        { "reversed triangle", [new(20, 25)], [new(5, 5), new(35, 5)] },
        { "line", [new(10, 10), new(30, 30), new(20, 20)], [new(30, 10), new(5, 5)] },
        { "arc", [new(30, 20), new(20, 30)], [new(10, 20), new(20, 10), new(20, 20)] },
        { "cut", [new(8, 20)], [new(20, 20)] },
        { "union", [new(10, 20), new(30, 20)], [new(20, 5)] },
        { "overlap", [new(20, 20)], [new(10, 20), new(30, 20)] },
        { "grown", [new(20, 9)], [new(20, 5)] },
        { "outline", [new(20, 10)], [new(20, 20)] },
        { "turned", [new(20, 8), new(20, 32)], [new(8, 20), new(32, 20)] },
        { "moved", [new(30, 30)], [new(20, 20)] },
        { "star", [new(20, 20), new(20, 9)], [new(20, 34), new(5, 5)] },
    };

    /// <summary>
    /// A new row in Shapes needs its own arm here, because a name without one falls through to the
    /// star.
    /// </summary>
    static Shape Build(string name) => name switch
    {
        "ring" => Shape.Ring(new(20, 20), 10, 4),
        "rounded box" => Shape.Box(new(5, 5), new(35, 35), 6),
        "triangle" => Shape.Polygon(new(5, 10), new(35, 10), new(20, 35)),
        "reversed triangle" => Shape.Polygon(new(20, 35), new(35, 10), new(5, 10)),
        "line" => Shape.Line(new(10, 10), new(30, 30), 4),
        // From the right, clockwise on the picture through the bottom, to the left.
        "arc" => Shape.Arc(new(20, 20), 10, 0, 100, 4),
        "cut" => Shape.Circle(new(20, 20), 15) - Shape.Circle(new(20, 20), 8),
        "union" => Shape.Circle(new(10, 20), 5) | Shape.Circle(new(30, 20), 5),
        "overlap" => Shape.Circle(new(15, 20), 8) & Shape.Circle(new(25, 20), 8),
        "grown" => Shape.Circle(new(20, 20), 8).Grow(4),
        "outline" => Shape.Circle(new(20, 20), 10).Outline(3),
        "turned" => Shape.Box(new(5, 17), new(35, 23)).Rotate(90, new(20, 20)),
        "moved" => Shape.Circle(new(20, 20), 4).Move(new(10, 10)),
        _ => Shape.Star(new(20, 20), 5, 16, 7),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_cover_what_they_describe_and_their_bounds_hold_them(string name, Vector2[] inside, Vector2[] outside)
    {
        var shape = Build(name);
        // Painted at twice the design size: 80 pixels for 40 units.
        var p = new VectorPainter(80, 80, 40f).Fill(shape, Red);
        // Doubling turns units into pixels: (5.5, 5.5) becomes pixel 11, whose centre is 5.75
        // units. That lies within the box from 5 to 35 but beyond its rounded corner, so it must
        // be clear.
        foreach (var point in inside) Assert.True(Alpha(p, (int)(point.X * 2), (int)(point.Y * 2)) > 0.99f, $"{name}: {point} should be inside");
        foreach (var point in outside) Assert.True(Alpha(p, (int)(point.X * 2), (int)(point.Y * 2)) < 0.01f, $"{name}: {point} should be outside");
        var (min, max) = shape.Bounds;
        for (int y = 0; y < 80; y++)
        for (int x = 0; x < 80; x++)
        {
            if (Alpha(p, x, y) <= 0f) continue;
            // Pixel centres are turned back into units before the comparison. The slack of one
            // unit is two pixels here and leaves room for the soft edge.
            Assert.InRange((x + 0.5f) / 2f, min.X - 1f, max.X + 1f);
            Assert.InRange((y + 0.5f) / 2f, min.Y - 1f, max.Y + 1f);
        }
    }

    [Fact]
    public void Later_shapes_lie_over_earlier_ones_and_gradients_run_top_to_bottom()
    {
        var p = new VectorPainter(20, 20)
            .Fill(Shape.Box(new(0, 0), new(20, 20)), new Color(0, 0, 1))
            .Fill(Shape.Box(new(0, 0), new(10, 20)), new Color(1, 0, 0, 0.5f))
            .Fill(Shape.Box(new(10, 0), new(20, 20)), Color.White, Color.Black);
        // Half-transparent red over opaque blue gives 0.5 × 1 for red and 0.5 × 1 for blue, with
        // alpha staying at 1.
        Assert.Equal(new Color(0.5f, 0f, 0.5f), p.GetPixel(2, 10));
        Assert.True(p.GetPixel(15, 0).R > 0.95f);
        Assert.True(p.GetPixel(15, 19).R < 0.05f);
        // Row 10 has its centre at 10.5 of 20, so a linear ramp gives 0.475, which matches 0.5 at
        // one decimal.
        Assert.Equal(0.5f, p.GetPixel(15, 10).R, 1);
    }

    [Fact]
    public void A_soft_fill_fades_from_full_at_its_softness_inside_to_nothing_at_the_edge()
    {
        var p = new VectorPainter(64, 64).FillSoft(Shape.Circle(new(32, 32), 30), Color.White, 30);
        Assert.True(Alpha(p, 32, 32) > 0.98f);
        // This pixel is 15.5 from the centre and so 14.5 inside the edge, about half of the
        // softness of 30. The wide range leaves the shape of the falloff open.
        Assert.InRange(Alpha(p, 47, 32), 0.3f, 0.7f);
        Assert.True(Alpha(p, 61, 32) < 0.05f);
        Assert.Equal(0f, Alpha(p, 63, 32));
    }

    [Fact]
    public void The_texture_holds_the_picture_top_row_first_in_straight_alpha()
    {
        // Green on the top row and red on the bottom one make a vertical flip show up.
        var p = new VectorPainter(8, 4).Fill(Shape.Box(new(0, 0), new(8, 1)), new Color(0, 1, 0))
            .Fill(Shape.Box(new(0, 3), new(8, 4)), new Color(1, 0, 0, 0.5f));
        var texture = p.ToTexture("strip");
        Assert.Equal("strip", texture.Name);
        Assert.Equal((8, 4), (texture.Width, texture.Height));
        Assert.Equal(Color.FromBytes(0, 255, 0), texture.GetPixel(3, 0));
        Assert.Equal(0f, texture.GetPixel(3, 1).A);
        // Half alpha is stored as 128 while red stays 255; premultiplied colour would have lowered
        // the red too.
        Assert.Equal(Color.FromBytes(255, 0, 0, 128), texture.GetPixel(3, 3));
        Assert.True(texture.Mipmaps);
    }

    [Fact]
    public void Clear_pixels_near_a_shape_take_its_colour_so_filtering_does_not_darken_the_edge()
    {
        var texture = new VectorPainter(16, 16).Fill(Shape.Box(new(0, 0), new(4, 16)), Color.White).ToTexture();
        // The box ends at x 4, so these pixels have no coverage and only their hidden colour is
        // white. Bilinear filtering and mipmaps mix that colour into the edge.
        Assert.Equal(Color.White.WithAlpha(0f), texture.GetPixel(5, 8));
        Assert.Equal(Color.White.WithAlpha(0f), texture.GetPixel(7, 8));
        // Far away, nothing painted reaches.
        Assert.Equal(Color.Clear, texture.GetPixel(15, 8));
    }

    [Fact]
    public void Bad_sizes_and_shapes_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new VectorPainter(0, 4));
        // Two corners enclose no area, and the single polyline point below makes no segment.
        Assert.Throws<ArgumentException>(() => Shape.Polygon(new(0, 0), new(1, 1)));
        Assert.Throws<ArgumentException>(() => Shape.Polyline(2, new Vector2(0, 0)));
    }
}
