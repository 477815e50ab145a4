/*
 * Exercises scrolling, grid layout and rectangular masks through engine frames, event raycasts and
 * the draw list. View builds a scroll view with a grid of cells and runs one frame, so the content
 * has its size before a test reads offsets; TopAt asks the event system what lies under a point.
 * Offset counts the units scrolled down from the top and stays between 0 and MaxOffset, the
 * content height beyond the view. Screen points have y running up, while draw commands have y
 * running down from the target's top.
 */
using Strata.Platform;

namespace Strata.Tests.UI;

public class ScrollViewTests
{
    const float Cell = 100, ViewHeight = 300;

    /// <summary>A 420 × 300 scroll view at the canvas centre whose grid holds <paramref name="cells"/> 100-unit cells, four to a row.</summary>
    static (ScrollRect View, GridLayout Grid, List<Image> Cells) View(UiRig rig, int cells)
    {
        // The 20-unit bar leaves a viewport 400 wide, exactly four 100-unit columns.
        var view = UiFactory.CreateScrollView(rig.Canvas.Transform, "View", Vec2.zero, new Vec2(420, ViewHeight), barWidth: 20);
        var grid = view.Content!.SceneObject.AddComponent<GridLayout>();
        grid.CellSize = new Vec2(Cell, Cell);
        grid.Columns = 4;
        var images = new List<Image>();
        for (int i = 0; i < cells; i++)
        {
            var image = UiFactory.CreateImage(view.Content.Transform, $"Cell {i}", Vec2.zero, new Vec2(Cell, Cell), Rgba.white);
            // The log lets a test prove that a click did not reach a cell.
            image.SceneObject.AddComponent<PointerLog>();
            images.Add(image);
        }
        // The grid places the cells and sizes the content during a frame; without one, a test
        // would read sizes and MaxOffset from before the layout.
        rig.Frame();
        return (view, grid, images);
    }

    /// <summary>
    /// Gives the name of the first hit, which the tests take as the front-most object, or null
    /// where nothing is hit.
    /// </summary>
    static string? TopAt(Vec2 p)
    {
        var hits = new List<RaycastResult>();
        EventSystem.Current.RaycastAll(p, hits);
        return hits.Count > 0 ? hits[0].SceneObject.Name : null;
    }

    [Fact]
    public void The_grid_lays_its_cells_out_in_rows_from_the_top_left_and_sizes_itself_to_them()
    {
        using var rig = new UiRig();
        var (view, grid, cells) = View(rig, 10);
        // Ten cells at four to a row need three rows, hence 300 high.
        Assert.Equal(new Vec2(400, 300), view.Content!.Size);
        // Content hangs from the viewport's top edge; the first row fills the view's top 100 units.
        var first = cells[0].Rect.ScreenRect;
        // The viewport's centre sits 10 units left of the view's, half the bar's width. Y is the
        // row's bottom edge: 690 - 100 = 590.
        Assert.Equal((960 - 10 - 200, 540 + 150 - 100), (first.X, first.Y));
        Assert.Equal(cells[4].Rect.ScreenRect.X, first.X);
        Assert.Equal(first.Y - Cell, cells[4].Rect.ScreenRect.Y);

        // Cells added later are laid out in the same frame's late step.
        for (int i = 0; i < 3; i++) UiFactory.CreateImage(view.Content.Transform, "More", Vec2.zero, new Vec2(Cell, Cell), Rgba.white);
        rig.Frame();
        // 13 cells need a fourth row, which makes the content 100 units taller than the view.
        Assert.Equal(400, view.Content.Size.y);
        Assert.Equal(100, view.MaxOffset);
        _ = grid;
    }

    [Fact]
    public void The_wheel_scrolls_within_the_overhang_and_the_bar_follows()
    {
        using var rig = new UiRig();
        var (view, _, _) = View(rig, 24);
        // 24 cells make six rows, 600 units; the view shows half of that, so the bar's Size is
        // 0.5.
        Assert.Equal(600 - ViewHeight, view.MaxOffset);
        view.ScrollSensitivity = 120;
        var bar = view.VerticalScrollbar!;
        Assert.Equal(0.5f, bar.Size, 3);

        rig.Input.MousePosition = UiRig.Screen(-100, 0);
        // A negative wheel step scrolls down: 1 × 120 units, and 120 of 300 puts the bar at 0.4.
        rig.Input.MouseWheel = -1;
        rig.Frame();
        Assert.Equal(120, view.Offset);
        Assert.Equal(0.4f, bar.Value, 3);

        rig.Input.MousePosition = UiRig.Screen(-100, 0);
        // Five more steps would reach 120 + 600 = 720, so the offset stops at 300.
        rig.Input.MouseWheel = -5;
        rig.Frame();
        Assert.Equal(300, view.Offset);
        Assert.Equal(1f, bar.Value);

        rig.Input.MousePosition = UiRig.Screen(-100, 0);
        rig.Input.MouseWheel = 9;
        rig.Frame();
        Assert.Equal(0, view.Offset);

        // The link also works the other way: setting the bar moves the content at once, with no
        // frame in between.
        bar.Value = 0.5f;
        Assert.Equal(150, view.Offset);
    }

    [Fact]
    public void A_drag_on_the_content_pulls_it_and_stops_at_the_ends()
    {
        using var rig = new UiRig();
        var (view, _, _) = View(rig, 24);
        rig.MouseDown(UiRig.Screen(-100, -100));
        rig.MouseMove(UiRig.Screen(-100, -20));
        Assert.Equal(80, view.Offset);
        // The pointer is now 500 units above the press point and outside the view; the drag still
        // counts, and the offset stops at 300.
        rig.MouseMove(UiRig.Screen(-100, 400));
        Assert.Equal(300, view.Offset);
        rig.MouseUp(UiRig.Screen(-100, 400));
    }

    [Fact]
    public void Cells_outside_the_mask_are_neither_drawn_nor_hit_and_a_cut_cell_is_drawn_only_inside()
    {
        using var rig = new UiRig();
        var (view, _, cells) = View(rig, 24);
        view.Offset = 50;
        rig.Frame();

        // Row 0 is half scrolled out at the top, row 3 half in at the bottom, row 4 wholly out.
        var rowOut = cells[16].Rect.ScreenRect.Center;
        // Cell 16 opens row 4. Scrolled by 50, the content's top is at 690 + 50 = 740, so this row
        // spans 240 to 340, below the view's bottom edge at 390.
        Assert.Null(TopAt(rowOut));
        // Cell 0's centre lies on the view's top edge, 690, so 20 units lower is visible and 20
        // higher is masked.
        Assert.Equal("Cell 0", TopAt(cells[0].Rect.ScreenRect.Center - new Vec2(0, 20)));
        Assert.Null(TopAt(cells[0].Rect.ScreenRect.Center + new Vec2(0, 20)));

        var list = new UiDrawList();
        list.Build(rig.Engine);
        var quads = list.Commands.Where(c => c.Kind == UiDrawKind.Quad && c.Color == Rgba.white).ToList();
        // Rows 0 to 3 are at least partly visible, with four cells each.
        Assert.Equal(16, quads.Count);
        float viewTop = 540 - ViewHeight / 2, viewBottom = 540 + ViewHeight / 2;
        Assert.All(quads, q => Assert.True(q.Y >= viewTop - 0.01f && q.Y + q.Height <= viewBottom + 0.01f, $"a quad at y {q.Y} … {q.Y + q.Height} leaves the view"));
        Assert.Equal(4, quads.Count(q => MathF.Abs(q.Height - 50) < 0.01f && MathF.Abs(q.Y - viewTop) < 0.01f));

        rig.Click(rowOut);
        Assert.Empty(cells[16].GetComponent<PointerLog>()!.Events);
    }

    [Fact]
    public void A_cut_sprite_keeps_the_matching_part_of_its_texture_and_cut_text_carries_the_clip()
    {
        using var rig = new UiRig();
        var mask = UiFactory.CreateImage(rig.Canvas.Transform, "Mask", Vec2.zero, new Vec2(200, 100), Rgba.clear);
        mask.SceneObject.AddComponent<RectMask>();
        var atlas = new Texture2D("atlas", 64, 64);
        // 100 units tall with its centre on the mask's top edge: its upper half is cut off.
        UiFactory.CreateImage(mask.Transform, "Icon", new Vec2(0, 0), new Vec2(100, 100), Rgba.white, new Sprite("s", atlas, 0, 0, 64, 64)).Transform.LocalPosition = new Vec3(0, 50, 0);
        UiFactory.CreateText(mask.Transform, "Inside", new Vec2(0, 0), new Vec2(180, 40), "in", 20);
        UiFactory.CreateText(mask.Transform, "Edge", new Vec2(0, -50), new Vec2(180, 40), "edge", 20);
        UiFactory.CreateText(mask.Transform, "Out", new Vec2(0, -200), new Vec2(180, 40), "out", 20);

        var list = new UiDrawList();
        list.Build(rig.Engine);
        var icon = list.Commands.Single(c => c.Texture == atlas);
        // The icon spans y 440 to 540 on the target and the mask begins at 490, so 50 units
        // remain, and with them the lower 32 of 64 texture rows.
        Assert.Equal((50f, 32f, 32f), (icon.Height, icon.SrcY, icon.SrcHeight));
        var texts = list.Commands.Where(c => c.Kind == UiDrawKind.Text).ToDictionary(c => c.Text!);
        // Text wholly outside the mask yields no command. Text that crosses the edge is kept whole
        // and carries the mask's rectangle as its clip.
        Assert.Equal(["in", "edge"], texts.Keys);
        Assert.False(texts["in"].Clipped);
        Assert.True(texts["edge"].Clipped);
        Assert.Equal((860f, 490f, 200f, 100f), (texts["edge"].ClipX, texts["edge"].ClipY, texts["edge"].ClipWidth, texts["edge"].ClipHeight));
    }

    [Fact]
    public void A_mask_inside_a_mask_clips_to_their_overlap()
    {
        using var rig = new UiRig();
        var outer = UiFactory.CreateImage(rig.Canvas.Transform, "Outer", Vec2.zero, new Vec2(200, 200), Rgba.clear);
        outer.SceneObject.AddComponent<RectMask>();
        var inner = UiFactory.CreateImage(outer.Transform, "Inner", new Vec2(100, 0), new Vec2(200, 200), Rgba.clear);
        inner.SceneObject.AddComponent<RectMask>();
        UiFactory.CreateImage(inner.Transform, "Fill", Vec2.zero, new Vec2(400, 400), Rgba.red);

        var list = new UiDrawList();
        list.Build(rig.Engine);
        var fill = list.Commands.Single(c => c.Color == Rgba.red);
        // Outer covers x 860 to 1060 and Inner 960 to 1160, so 100 units of the 400-unit fill are
        // left.
        Assert.Equal((960f, 440f, 100f, 200f), (fill.X, fill.Y, fill.Width, fill.Height));
        Assert.Equal("Fill", TopAt(UiRig.Screen(50, 0)));
        // x 1110 is inside the inner mask but outside the outer one: hits obey the overlap too.
        Assert.Null(TopAt(UiRig.Screen(150, 0)));
    }
}
