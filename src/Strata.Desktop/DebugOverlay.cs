using Raylib_cs;
using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Desktop;

/// <summary>
/// F3's debug overlay, drawn over everything else in the render target: frame time, the lines
/// the game's systems supply (the world: position, chunk, biome, queues), else where the camera
/// is, and what the 3D pass drew. The text is rebuilt a few times a second, not every
/// frame, so showing it costs next to nothing.
/// </summary>
public sealed class DebugOverlay : IRenderPass
{
    const float RefreshSeconds = 0.25f;
    const int FontSize = 14, LineHeight = 16, Margin = 6;

    readonly SceneRenderer scene;
    readonly List<string> lines = new();
    float sinceRefresh = RefreshSeconds;
    float frameTimeSum, frameTimeMax;
    int frameCount;

    public DebugOverlay(SceneRenderer scene) => this.scene = scene;

    public void Draw(RenderFrame frame)
    {
        float dt = Raylib.GetFrameTime();
        frameTimeSum += dt;
        frameTimeMax = MathF.Max(frameTimeMax, dt);
        frameCount++;
        sinceRefresh += dt;
        if (!frame.Engine.DebugLines.Visible) return;
        if (sinceRefresh >= RefreshSeconds || lines.Count == 0) Refresh(frame);

        int width = 0;
        foreach (string line in lines) width = Math.Max(width, Raylib.MeasureText(line, FontSize));
        // Below the scene's top buttons, so the text never covers them.
        int top = Margin + (int)MathF.Ceiling(frame.Engine.DebugLines.ReservedTop);
        Raylib.DrawRectangle(Margin, top, width + 2 * Margin, lines.Count * LineHeight + Margin, new Color(0, 0, 0, 150));
        for (int i = 0; i < lines.Count; i++)
            Raylib.DrawText(lines[i], 2 * Margin, top + Margin - 2 + i * LineHeight, FontSize, Color.White);
    }

    void Refresh(RenderFrame frame)
    {
        float average = frameCount > 0 ? frameTimeSum / frameCount : 0f;
        lines.Clear();
        lines.Add(FormattableString.Invariant($"frame {average * 1000f:0.0} ms (max {frameTimeMax * 1000f:0.0}), {(average > 0 ? 1f / average : 0f):0} fps"));
        var debugLines = frame.Engine.DebugLines;
        if (debugLines.HasSources) debugLines.Collect(lines);
        else if (frame.Camera is { } camera)
        {
            Vec3 p = camera.Transform.Position;
            int cx = (int)MathF.Floor(p.x / VoxelData.ChunkWidth), cz = (int)MathF.Floor(p.z / VoxelData.ChunkWidth);
            lines.Add(FormattableString.Invariant($"position {p.x:0.0} {p.y:0.0} {p.z:0.0}  chunk {cx}, {cz}"));
        }
        var stats = scene.Stats;
        lines.Add($"meshes drawn {stats.Renderers} (culled {stats.Culled}), draws {stats.DrawCalls}, triangles {stats.Triangles}");
        var quality = frame.Engine.Quality;
        var render = frame.Engine.Render;
        lines.Add($"shadows {(quality.Shadows ? $"on ({stats.ShadowCasters} casters{(stats.ShadowsReused ? ", kept" : "")})" : "off")}, post-processing {(render.PostProcessing ? "on" : "off")}, vsync {quality.VSyncCount}");
        frameTimeSum = frameTimeMax = 0f;
        frameCount = 0;
        sinceRefresh = 0f;
    }
}
