/*
 * Measures UI work on one canvas of slots that all three cases share. Run sets the screen size,
 * builds the canvas and steps one frame before timing draw list builds, raycasts and then whole
 * frames with mouse input. PlatformBenchmarks.Report calls each delegate repeatedly, so what a
 * delegate captures carries over from run to run.
 */
using Strata.Platform;
using Strata.Scenes;

namespace Strata.Bench.Platform;

/// <summary>The UI's per-frame work on an inventory-sized canvas: laying out and flattening it for drawing, raycasts, pointer frames.</summary>
internal static class UiBenchmarks
{
    const int Slots = 70;

    public static void Run()
    {
        Log.EchoToStderr = false;
        GameStatics.Reset();
        var engine = new Engine();
        engine.Screen.Width = 1280;
        engine.Screen.Height = 720;
        var canvas = BuildInventory();
        var host = new HeadlessHost(engine);
        host.Step();

        var list = new UiDrawList();
        PlatformBenchmarks.Report($"UiDrawList.Build, {Slots} slots (3 graphics each)", () => { for (int i = 0; i < 1000; i++) list.Build(engine); }, 1000, "build");

        var system = EventSystem.Current;
        var hits = new List<RaycastResult>();
        PlatformBenchmarks.Report("EventSystem.RaycastAll over the slots", () =>
        {
            // x sweeps 300 to 999 and y 200 to 499; the pairs repeat after 2,100 raycasts.
            for (int i = 0; i < 10_000; i++) system.RaycastAll(new Vec2(300 + i % 700, 200 + i % 300), hits);
        }, 10_000, "raycast");

        // The mouse sweeps over the slots and clicks every tenth frame, as in an open inventory.
        int frame = 0;
        PlatformBenchmarks.Report("headless frame with the mouse over the slots", () =>
        {
            // frame keeps counting across runs, but the path repeats every 100 frames and the
            // clicks every 10, so each run of 600 gets the same input.
            for (int i = 0; i < 600; i++, frame++)
            {
                engine.Input.MousePosition = new Vec2(300 + frame * 7 % 700, 200 + frame * 3 % 300);
                // Held for two frames of every ten and released for the other eight.
                engine.Input.SetMouseButton(0, frame % 10 < 2);
                host.Step();
            }
        }, 600, "frame");
        GC.KeepAlive(canvas);
        engine.Shutdown();
    }

    static Canvas BuildInventory()
    {
        var canvas = UiFactory.CreateCanvas("Inventory");
        var window = UiFactory.CreateImage(canvas.Transform, "Window", Vec2.zero, new Vec2(1200, 800), UiStyle.Panel).Transform;
        var icon = UiSprites.Disc;
        for (int i = 0; i < Slots; i++)
        {
            // Ten columns by seven rows: slot 23 is in column 3 and row 2, so x = -540 + 360 =
            // -180 and y = 330 - 220 = 110.
            var pos = new Vec2(-540 + i % 10 * 120, 330 - i / 10 * 110);
            var slot = UiFactory.CreateImage(window, $"Slot {i}", pos, new Vec2(100, 100), UiStyle.Track);
            slot.SceneObject.Tag = "UIItemSlot";
            slot.SceneObject.AddComponent<Button>();
            UiFactory.CreateImage(slot.Transform, "Icon", Vec2.zero, new Vec2(70, 70), Rgba.white, icon);
            UiFactory.CreateText(slot.Transform, "Amount", new Vec2(20, -30), new Vec2(60, 30), (i + 1).ToString(), 24, TextAnchor.LowerRight);
        }
        return canvas;
    }
}
