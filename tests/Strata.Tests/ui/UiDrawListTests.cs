/*
 * Checks the commands that UiDrawList.Build makes from the canvas: their order, pixel rectangles,
 * texture regions, fill shapes and text placement. Apart from the line-wrapping test, each test
 * puts widgets on a fresh UiRig, calls Build with no frame in between and reads Commands, plus
 * Vertices for triangle shapes. Another Build on the same list replaces the earlier commands, so a
 * test can change a widget and look again. Target y runs down from the top, so canvas heights are
 * subtracted from the centre.
 */
using Strata.Platform;

namespace Strata.Tests.UI;

public class UiDrawListTests
{
    /// <summary>
    /// Sums the triangles in the command's own range of the list's shared vertices, three vertices
    /// to each, as half the cross product of two edges. The absolute value makes the winding
    /// irrelevant; overlapping triangles would count twice.
    /// </summary>
    static float TriangleArea(UiDrawList list, UiDrawCommand c)
    {
        float area = 0;
        for (int i = c.FirstVertex; i < c.FirstVertex + c.VertexCount; i += 3)
        {
            var (a, b, d) = (list.Vertices[i], list.Vertices[i + 1], list.Vertices[i + 2]);
            area += MathF.Abs((b.X - a.X) * (d.Y - a.Y) - (d.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return area;
    }

    [Fact]
    public void Commands_follow_the_hierarchy_in_target_pixels_from_the_top_left()
    {
        using var rig = new UiRig(1280, 720);
        var window = UiFactory.CreateImage(rig.Canvas.Transform, "Window", Vec2.zero, new Vec2(600, 300), Rgba.white);
        var first = UiFactory.CreateImage(window.Transform, "First", new Vec2(-150, 0), new Vec2(60, 60), Rgba.red);
        UiFactory.CreateImage(first.Transform, "FirstChild", Vec2.zero, new Vec2(30, 30), Rgba.black);
        UiFactory.CreateImage(window.Transform, "Second", new Vec2(150, 75), new Vec2(60, 60), Rgba.red);

        var list = new UiDrawList();
        list.Build(rig.Engine);
        Assert.Equal(4, list.Commands.Count);
        // A parent comes before its children, and its whole subtree before the next sibling, so
        // FirstChild precedes Second.
        Assert.Equal([Rgba.white, Rgba.red, Rgba.black, Rgba.red], list.Commands.Select(c => c.Color));

        // "Second" is right of and above the centre: on screen its top edge is higher, so a smaller y.
        var second = list.Commands[3];
        float s = 2f / 3f;
        // The left edge is 640 + 120 × 2/3 = 720 and the top edge 360 - 105 × 2/3 = 290.
        Assert.Equal(640 + (150 - 30) * s, second.X, 3);
        Assert.Equal(360 - (75 + 30) * s, second.Y, 3);
        Assert.Equal(60 * s, second.Width, 3);
    }

    [Fact]
    public void A_sprite_draws_its_texture_region_and_clear_images_draw_nothing()
    {
        using var rig = new UiRig();
        var atlas = new Texture2D("atlas", 64, 32);
        var sprite = new Sprite("icon", atlas, 16, 0, 16, 16);
        UiFactory.CreateImage(rig.Canvas.Transform, "Icon", Vec2.zero, new Vec2(80, 80), Rgba.white, sprite);
        UiFactory.CreateImage(rig.Canvas.Transform, "Clear", Vec2.zero, new Vec2(80, 80), Rgba.clear);

        var list = new UiDrawList();
        list.Build(rig.Engine);
        // Single also proves that the clear image produced no command.
        var c = Assert.Single(list.Commands);
        Assert.Same(atlas, c.Texture);
        // The source rectangle is in texture pixels: the sprite's own 16 × 16 region, not the
        // whole atlas.
        Assert.Equal((16f, 0f, 16f, 16f), (c.SrcX, c.SrcY, c.SrcWidth, c.SrcHeight));
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.6f)]
    [InlineData(0.9f)]
    public void Radial_fill_is_a_pie_covering_the_fill_fraction(float fill)
    {
        using var rig = new UiRig();
        var ring = UiFactory.CreateImage(rig.Canvas.Transform, "Circle", Vec2.zero, new Vec2(200, 200), Rgba.white);
        ring.Type = ImageType.Filled;
        ring.FillAmount = fill;
        var withSprite = UiFactory.CreateImage(rig.Canvas.Transform, "Disc", Vec2.zero, new Vec2(300, 100), Rgba.white, UiSprites.Disc);
        withSprite.Type = ImageType.Filled;
        withSprite.FillAmount = fill;

        var list = new UiDrawList();
        list.Build(rig.Engine);
        // The circle's radius is 100, half the side, and the 1 % tolerance leaves room for
        // straight edges in place of the arc. In the 300 × 100 rectangle a quarter turn covers 150
        // × 50 = 7500, exactly a quarter of the area; at 0.6 or 0.9 the share of the angle differs
        // from the share of the area, so those are not compared.
        Assert.All(list.Commands, c => Assert.Equal(UiDrawKind.Triangles, c.Kind));
        // Without a sprite: a wedge of the circle inside the rectangle.
        Assert.Equal(MathF.PI * 100 * 100 * fill, TriangleArea(list, list.Commands[0]), MathF.PI * 100 * 100 * 0.01f);
        // With a sprite the wedge cuts the rectangle; the quarter points are exact.
        if (fill is 0.25f or 0.5f) Assert.Equal(300 * 100 * fill, TriangleArea(list, list.Commands[1]), 0.5f);
        Assert.Same(UiSprites.Disc.Texture, list.Commands[1].Texture);
    }

    [Fact]
    public void Radial_fill_starts_at_the_top_and_runs_clockwise_and_its_amount_stays_in_range()
    {
        using var rig = new UiRig();
        var pie = UiFactory.CreateImage(rig.Canvas.Transform, "Pie", Vec2.zero, new Vec2(200, 200), Rgba.white, UiSprites.Disc);
        pie.Type = ImageType.Filled;
        pie.FillAmount = 0.25f;
        var list = new UiDrawList();
        list.Build(rig.Engine);
        // The quarter from 12 to 3 o'clock lies right of the centre and above it (smaller y on screen).
        var c = list.Commands[0];
        for (int i = c.FirstVertex; i < c.FirstVertex + c.VertexCount; i++)
        {
            // The quarter reaches from the centre (960, 540) to the right edge at 1060 and the top
            // edge at 440; the 0.01 admits rounding at the centre lines.
            Assert.InRange(list.Vertices[i].X, 960f - 0.01f, 1060f);
            Assert.InRange(list.Vertices[i].Y, 440f, 540f + 0.01f);
        }

        // The amount is clamped to the range 0 to 1. A full fill comes out as a plain quad instead
        // of triangles, and an empty one as no command.
        pie.FillAmount = 1.7f;
        Assert.Equal(1f, pie.FillAmount);
        list.Build(rig.Engine);
        Assert.Equal(UiDrawKind.Quad, list.Commands[0].Kind);
        pie.FillAmount = -3f;
        list.Build(rig.Engine);
        Assert.Empty(list.Commands);
    }

    [Fact]
    public void Horizontal_fill_crops_the_rectangle_and_the_sprite_source()
    {
        using var rig = new UiRig();
        var bar = UiFactory.CreateImage(rig.Canvas.Transform, "Bar", Vec2.zero, new Vec2(400, 40), Rgba.white, UiSprites.Disc);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0.25f;
        var list = new UiDrawList();
        list.Build(rig.Engine);
        var c = Assert.Single(list.Commands);
        // A quarter of 400 is 100, kept from the left edge at 960 - 200 = 760. The source is cut
        // by the same share, so the picture is cropped rather than squeezed.
        Assert.Equal((760f, 100f), (c.X, c.Width));
        Assert.Equal(16f, c.SrcWidth);
    }

    /// <summary>
    /// The box spans x 600 to 1320 and y 490 to 590, and the line measures 240 × 40. Centred, it
    /// starts at 960 - 120 = 840 and 540 - 20 = 520; at the lower right, at 1320 - 240 = 1080 and
    /// 590 - 40 = 550.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 600f, 490f)]
    [InlineData(TextAnchor.MiddleCenter, 840f, 520f)]
    [InlineData(TextAnchor.LowerRight, 1080f, 550f)]
    public void Text_is_placed_by_its_alignment(TextAnchor anchor, float x, float y)
    {
        using var rig = new UiRig();
        // 10 characters at 40 px with the headless measure (0.6 × size each) are 240 px wide.
        UiFactory.CreateText(rig.Canvas.Transform, "Label", Vec2.zero, new Vec2(720, 100), "Clicks: 10", 40, anchor);
        var list = new UiDrawList();
        list.Build(rig.Engine);
        var c = Assert.Single(list.Commands);
        Assert.Equal(UiDrawKind.Text, c.Kind);
        Assert.Equal((x, y), (c.X, c.Y));
        Assert.Equal("Clicks: 10", c.Text);
    }

    [Fact]
    public void Long_text_wraps_at_spaces_and_keeps_line_breaks()
    {
        using var rig = new UiRig();
        var label = UiFactory.CreateText(rig.Canvas.Transform, "Notice", Vec2.zero, new Vec2(240, 300), "no saved game yet\nplay first", 40);
        // At 0.6 × 40 = 24 px a character, a line holds ten. "no saved game" has 13 and breaks at
        // the last space that fits, while "play first" has exactly ten and stays whole.
        Assert.Equal(["no saved", "game yet", "play first"], label.Lines);
    }

    [Fact]
    public void A_text_shadow_is_drawn_first_at_its_offset_and_none_by_default()
    {
        using var rig = new UiRig(1280, 720);
        var label = UiFactory.CreateText(rig.Canvas.Transform, "Amount", Vec2.zero, new Vec2(200, 50), "45", 30, TextAnchor.MiddleCenter, Rgba.white);
        var list = new UiDrawList();
        list.Build(rig.Engine);
        Assert.Single(list.Commands);

        label.ShadowColor = Rgba.black;
        label.ShadowOffset = new Vec2(3, -3);
        list.Build(rig.Engine);
        Assert.Equal(2, list.Commands.Count);
        // The shadow has to come first so that the text is painted over it.
        var (shadow, text) = (list.Commands[0], list.Commands[1]);
        Assert.Equal((Rgba.black, Rgba.white), (shadow.Color, text.Color));
        // Two canvas units per three pixels at 1280 × 720; y runs down on the target.
        Assert.Equal(2f, shadow.X - text.X, 3);
        // The offset of -3 units is 2 pixels downwards, which adds to y on the target.
        Assert.Equal(2f, shadow.Y - text.Y, 3);
    }
}
