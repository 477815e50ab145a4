/*
 * Checks which widgets lie under a screen point and in what order, top-most first. Most tests
 * build overlapping images, ask the event system for the hits through NamesAt, and compare names.
 * Two tests also build the draw list, so that what is drawn is checked along with what can be hit.
 * Order comes first from the canvas sort order, then from the order of canvases, and inside a
 * canvas from the hierarchy.
 */
using Strata.Platform;

namespace Strata.Tests.UI;

public class RaycastTests
{
    /// <summary>
    /// Keeps the order in which the event system returns the hits, so comparing the lists checks
    /// stacking as well as membership.
    /// </summary>
    static List<string> NamesAt(EventSystem system, Vec2 p)
    {
        var results = new List<RaycastResult>();
        system.RaycastAll(p, results);
        return results.Select(r => r.SceneObject.Name).ToList();
    }

    [Fact]
    public void Every_widget_under_a_point_comes_back_top_most_first()
    {
        using var rig = new UiRig();
        var window = UiFactory.CreateImage(rig.Canvas.Transform, "Window", Vec2.zero, new Vec2(600, 400), Rgba.white);
        var slot = UiFactory.CreateImage(window.Transform, "Slot", new Vec2(-100, 0), new Vec2(100, 100), Rgba.white);
        UiFactory.CreateImage(slot.Transform, "Icon", Vec2.zero, new Vec2(60, 60), Rgba.white);
        UiFactory.CreateImage(window.Transform, "Overlap", new Vec2(-60, 0), new Vec2(100, 100), Rgba.white);

        var system = EventSystem.Current;
        // A later sibling covers an earlier one with all its children; a child covers its parent.
        Assert.Equal(["Overlap", "Icon", "Slot", "Window"], NamesAt(system, UiRig.Screen(-90, 0)));
        Assert.Equal(["Icon", "Slot", "Window"], NamesAt(system, UiRig.Screen(-120, 0)));
        Assert.Equal(["Window"], NamesAt(system, UiRig.Screen(250, 150)));
        // The window ends at x = 300, and the bare canvas is not a hit itself.
        Assert.Empty(NamesAt(system, UiRig.Screen(400, 0)));
    }

    [Fact]
    public void Results_carry_the_scene_object_so_callers_can_test_its_tag()
    {
        using var rig = new UiRig();
        var slot = UiFactory.CreateImage(rig.Canvas.Transform, "Slot", Vec2.zero, new Vec2(100, 100), Rgba.white);
        slot.SceneObject.Tag = "UIItemSlot";
        var amount = UiFactory.CreateImage(slot.Transform, "Amount", Vec2.zero, new Vec2(40, 40), Rgba.white);

        var results = new List<RaycastResult>();
        // Asks one canvas's raycaster directly with a hand-made event, where only the position is
        // filled in.
        rig.Canvas.GetComponent<GraphicRaycaster>()!.Raycast(new PointerEventData(EventSystem.Current) { Position = UiRig.Screen(0, 0) }, results);
        Assert.Same(amount.SceneObject, results[0].SceneObject);
        // The untagged amount image is the first hit, so a caller looking for a slot has to search
        // the whole list by tag and not just test the first result.
        Assert.Same(slot.SceneObject, results.First(r => r.SceneObject.CompareTag("UIItemSlot")).SceneObject);
    }

    [Fact]
    public void Inactive_objects_and_their_children_are_neither_hit_nor_drawn()
    {
        using var rig = new UiRig();
        var window = UiFactory.CreateImage(rig.Canvas.Transform, "Window", Vec2.zero, new Vec2(600, 400), Rgba.white);
        var panel = UiFactory.CreateImage(window.Transform, "Panel", Vec2.zero, new Vec2(300, 300), Rgba.red);
        UiFactory.CreateImage(panel.Transform, "Slot", Vec2.zero, new Vec2(100, 100), Rgba.black);
        panel.SceneObject.SetActive(false);

        Assert.Equal(["Window"], NamesAt(EventSystem.Current, UiRig.Screen(0, 0)));
        var list = new UiDrawList();
        list.Build(rig.Engine);
        // The one command left is the window; the panel and the slot inside it add none.
        Assert.Single(list.Commands);

        window.SceneObject.SetActive(false);
        Assert.Empty(NamesAt(EventSystem.Current, UiRig.Screen(0, 0)));
        // Builds into the same list again. The result is empty only because Build drops the
        // commands of the build before.
        list.Build(rig.Engine);
        Assert.Empty(list.Commands);
    }

    [Fact]
    public void Graphics_that_ignore_pointers_let_them_through_and_disabled_ones_are_skipped()
    {
        using var rig = new UiRig();
        var back = UiFactory.CreateImage(rig.Canvas.Transform, "Back", Vec2.zero, new Vec2(200, 200), Rgba.white);
        var glass = UiFactory.CreateImage(rig.Canvas.Transform, "Glass", Vec2.zero, new Vec2(200, 200), Rgba.white);
        var hidden = UiFactory.CreateImage(rig.Canvas.Transform, "Hidden", Vec2.zero, new Vec2(200, 200), Rgba.white);
        glass.RaycastTarget = false;
        hidden.Enabled = false;
        // Hidden was created last and would be on top, followed by Glass. Back is reached only if
        // both are passed over, for different reasons.
        Assert.Equal(["Back"], NamesAt(EventSystem.Current, UiRig.Screen(0, 0)));
        Assert.True(back.RaycastTarget);
    }

    [Fact]
    public void A_canvas_inside_another_is_part_of_it_and_drawn_once()
    {
        using var rig = new UiRig();
        var inner = new SceneObject("Inner", rig.Canvas.Transform).AddComponent<Canvas>();
        UiFactory.CreateImage(inner.Transform, "Image", Vec2.zero, new Vec2(100, 100), Rgba.white);
        rig.Frame();
        var list = new UiDrawList();
        list.Build(rig.Engine);
        // If the inner canvas were also handled as a top-level one, its image would be drawn twice
        // and listed twice among the hits.
        Assert.Single(list.Commands);
        Assert.Equal(["Image"], NamesAt(EventSystem.Current, UiRig.Screen(0, 0)));
    }

    [Fact]
    public void A_canvas_with_a_higher_sort_order_is_on_top_whatever_the_creation_order()
    {
        using var rig = new UiRig();
        var overlay = UiFactory.CreateCanvas("Overlay", sortOrder: 5);
        UiFactory.CreateImage(overlay.Transform, "Popup", Vec2.zero, new Vec2(100, 100), Rgba.white);
        var late = UiFactory.CreateCanvas("Late", sortOrder: 0);
        UiFactory.CreateImage(late.Transform, "LateImage", Vec2.zero, new Vec2(100, 100), Rgba.white);
        // Added last but to the oldest canvas, so it shows that the order of canvases decides and
        // not the age of the images.
        UiFactory.CreateImage(rig.Canvas.Transform, "Base", Vec2.zero, new Vec2(100, 100), Rgba.white);

        Assert.Equal(["Popup", "LateImage", "Base"], NamesAt(EventSystem.Current, UiRig.Screen(0, 0)));

        // Switched off and on, a canvas keeps its place among canvases of the same order.
        rig.Canvas.SceneObject.SetActive(false);
        rig.Canvas.SceneObject.SetActive(true);
        // If switching a canvas on again put it at the end of the order, Base would now come
        // before LateImage.
        Assert.Equal(["Popup", "LateImage", "Base"], NamesAt(EventSystem.Current, UiRig.Screen(0, 0)));
    }
}
