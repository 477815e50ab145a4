/*
 * Checks how canvas-unit layout becomes screen pixels: the scale chosen for a window shape, the
 * summing of nested offsets, parent scale, pivot and hit bounds. Each test builds its own UiRig,
 * whose constructor resets static state and whose disposal shuts the engine down. Screen positions
 * here have y running up, so the Y of a ScreenRect is its bottom edge.
 */
using Strata.Platform;

namespace Strata.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// The reference layout is 1920 × 1080, so 1280 × 720 gives 2/3 and puts the slot at 640 -
    /// 135.9 × 2/3 = 549.4 across.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 720, 2f / 3f)]
    [InlineData(3840, 2160, 2f)]
    public void Canvas_scales_the_reference_layout_to_the_render_target(int width, int height, float scale)
    {
        using var rig = new UiRig(width, height);
        Assert.Equal(scale, rig.Canvas.ScaleFactor, 4);
        var child = UiFactory.CreateRect(rig.Canvas.Transform, "Slot", new Vec2(-135.9f, 37.5f), new Vec2(100, 50));

        // Left of and above the centre, scaled with the canvas.
        var p = child.ScreenPosition;
        Assert.Equal(width / 2f - 135.9f * scale, p.x, 3);
        Assert.Equal(height / 2f + 37.5f * scale, p.y, 3);
        Assert.Equal(100 * scale, child.ScreenSize.x, 3);
    }

    /// <summary>
    /// Expand takes the smaller of the two ratios: 1024 / 1920 = 0.5333 against 768 / 1080 =
    /// 0.7111. Matching blends them geometrically from width (0) to height (1): ratios 2 and 1 at
    /// 0.5 give √2, not the plain mean 1.5.
    /// </summary>
    [Theory]
    [InlineData(CanvasScaleMode.Expand, 0.5f, 2560, 1080, 1f)]
    [InlineData(CanvasScaleMode.Expand, 0.5f, 1024, 768, 0.5333f)]
    [InlineData(CanvasScaleMode.MatchWidthOrHeight, 1f, 1024, 768, 0.7111f)]
    [InlineData(CanvasScaleMode.MatchWidthOrHeight, 0f, 2560, 1080, 1.3333f)]
    [InlineData(CanvasScaleMode.MatchWidthOrHeight, 0.5f, 3840, 1080, 1.4142f)]
    public void Other_window_shapes_scale_by_the_canvas_mode(CanvasScaleMode mode, float match, int width, int height, float scale)
    {
        using var rig = new UiRig(width, height);
        rig.Canvas.ScaleMode = mode;
        rig.Canvas.MatchWidthOrHeight = match;
        rig.Frame();
        Assert.Equal(scale, rig.Canvas.ScaleFactor, 3);
        // The canvas rectangle is the whole target in canvas units.
        Assert.Equal(width / scale, rig.Canvas.GetComponent<RectTransform>()!.Size.x, 0);
    }

    [Fact]
    public void Render_size_request_wins_over_the_window_size()
    {
        using var rig = new UiRig(1920, 1080);
        rig.Engine.Screen.SetResolution(1280, 720, fullScreen: false);
        rig.Frame();
        Assert.Equal(2f / 3f, rig.Canvas.ScaleFactor, 4);
        Assert.Equal(new Vec2(640, 360), rig.Canvas.GetComponent<RectTransform>()!.ScreenPosition);
    }

    [Fact]
    public void Nested_local_positions_add_up_relative_to_each_parents_centre_with_y_up()
    {
        using var rig = new UiRig();
        var window = UiFactory.CreateRect(rig.Canvas.Transform, "Window", new Vec2(100, -50), new Vec2(800, 600));
        var slot = UiFactory.CreateRect(window.Transform, "Slot", new Vec2(-135.9f, 37.5f), new Vec2(80, 80));

        Assert.Equal(new Vec3(-135.9f, 37.5f, 0), slot.Transform.LocalPosition);
        // 100 - 135.9 = -35.9 and -50 + 37.5 = -12.5; the rectangle's corner then lies half the
        // size, 40, further left and down.
        var canvasPos = slot.CanvasPosition!.Value;
        Assert.Equal(-35.9f, canvasPos.x, 3);
        Assert.Equal(-12.5f, canvasPos.y, 3);
        var r = slot.ScreenRect;
        Assert.Equal(960 - 35.9f - 40, r.X, 3);
        Assert.Equal(540 - 12.5f - 40, r.Y, 3);
    }

    [Fact]
    public void A_parent_scale_scales_its_children_and_the_pivot_places_the_rectangle()
    {
        using var rig = new UiRig();
        var group = UiFactory.CreateRect(rig.Canvas.Transform, "Group", Vec2.zero, new Vec2(10, 10));
        group.Transform.LocalScale = new Vec3(2, 2, 1);
        var bar = UiFactory.CreateRect(group.Transform, "Bar", new Vec2(10, 0), new Vec2(50, 20));
        bar.Pivot = new Vec2(0, 0);

        // Pivot (0, 0) puts the lower left corner at the bar's position, 960 + 10 × 2 = 980, and
        // the parent's scale doubles 50 × 20.
        Assert.Equal(new ScreenRect(980, 540, 100, 40), bar.ScreenRect);
        Assert.True(bar.Contains(new Vec2(980, 540)));
        // The right edge is exclusive: x 1080 = 980 + 100 is outside, although y 560 is within.
        Assert.False(bar.Contains(new Vec2(1080, 560)));
    }

    [Fact]
    public void World_position_of_a_widget_is_its_screen_point_so_it_can_follow_the_mouse()
    {
        using var rig = new UiRig(1280, 720);
        var window = UiFactory.CreateRect(rig.Canvas.Transform, "Window", new Vec2(200, 100), new Vec2(800, 600));
        var cursor = UiFactory.CreateRect(window.Transform, "Cursor", Vec2.zero, new Vec2(60, 60));
        // Position takes screen pixels, so neither the window's offset nor the 2/3 canvas scale
        // shifts the result.
        cursor.Transform.Position = new Vec3(300, 200, 0);
        Assert.Equal(new Vec2(300, 200), cursor.ScreenPosition);
        Assert.True(cursor.Contains(new Vec2(300, 200)));
    }
}
