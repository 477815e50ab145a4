namespace Strata.Platform;

public enum UiDrawKind
{
    /// <summary>A rectangle, textured from a source rectangle of <see cref="UiDrawCommand.Texture"/> or plain colour.</summary>
    Quad,
    /// <summary>A triangle list in <see cref="UiDrawList.Vertices"/> (pies), textured or plain.</summary>
    Triangles,
    /// <summary>One line of text with its top-left corner at X, Y.</summary>
    Text,
}

/// <summary>A vertex of a triangle command: pixels from the target's top-left, y down; u, v over the whole texture.</summary>
public record struct UiVertex(float X, float Y, float U, float V);

/// <summary>One thing to draw. Positions are render-target pixels from the top-left corner, y down.</summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public float X, Y, Width, Height;
    public Rgba Color;
    public Texture2D? Texture;
    /// <summary>Source rectangle in texture pixels, origin top-left (quads with a texture).</summary>
    public float SrcX, SrcY, SrcWidth, SrcHeight;
    public int FirstVertex, VertexCount;
    public string? Text;
    /// <summary>Text height in pixels.</summary>
    public float FontSize;
    /// <summary>Text and triangles that a mask cuts: draw only inside the clip rectangle (pixels from the top-left, y down). Quads come already cut.</summary>
    public bool Clipped;
    public float ClipX, ClipY, ClipWidth, ClipHeight;
}

/// <summary>
/// The UI of every active canvas flattened into draw commands, back to front: canvases by sort
/// order, each in hierarchy order (a parent before its children, later siblings on top). The
/// backend only replays it.
/// </summary>
public sealed class UiDrawList
{
    readonly List<Graphic> graphics = new();
    /// <summary>The mask rectangle of the graphic being emitted (screen, y up), or null.</summary>
    ScreenRect? clip;

    public List<UiDrawCommand> Commands { get; } = new();
    public List<UiVertex> Vertices { get; } = new();
    public int TargetWidth { get; private set; }
    public int TargetHeight { get; private set; }

    /// <summary>Lays out the running engine's canvases for the render size and collects their commands.</summary>
    public void Build(Engine engine)
    {
        var (w, h) = Canvas.RenderSize(engine);
        var system = EventSystem.For(engine);
        system.LayoutCanvases(w, h);
        Build(system.CanvasesInDrawOrder(), w, h);
    }

    public void Build(IReadOnlyList<Canvas> canvases, int targetWidth, int targetHeight)
    {
        Commands.Clear();
        Vertices.Clear();
        TargetWidth = targetWidth;
        TargetHeight = targetHeight;
        foreach (var canvas in canvases)
        {
            UiTree.CollectGraphics(canvas, graphics);
            foreach (var g in graphics)
            {
                clip = g.LaidOutClip;
                g.Emit(this);
            }
        }
        clip = null;
        graphics.Clear();
    }

    /// <summary>Target-space y (down) of the top edge of a screen rectangle (y up).</summary>
    float Top(ScreenRect r) => TargetHeight - r.YMax;

    internal void AddRect(ScreenRect r, Rgba color)
    {
        if (color.a <= 0f || r.Width <= 0f || r.Height <= 0f) return;
        if (clip is { } c && (r = r.Intersect(c)).IsEmpty) return;
        Commands.Add(new UiDrawCommand { Kind = UiDrawKind.Quad, X = r.X, Y = Top(r), Width = r.Width, Height = r.Height, Color = color });
    }

    /// <summary>A textured rectangle; the source is in texture pixels, origin top-left.</summary>
    internal void AddSprite(ScreenRect r, Rgba color, Texture2D texture, float srcX, float srcY, float srcW, float srcH)
    {
        if (color.a <= 0f || r.Width <= 0f || r.Height <= 0f) return;
        if (clip is { } c)
        {
            var cut = r.Intersect(c);
            if (cut.IsEmpty) return;
            // Cut the source by the same fractions; texture rows run top-down while y runs up.
            float fx = srcW / r.Width, fy = srcH / r.Height;
            srcX += (cut.X - r.X) * fx;
            srcY += (r.YMax - cut.YMax) * fy;
            srcW = cut.Width * fx;
            srcH = cut.Height * fy;
            r = cut;
        }
        Commands.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Quad, X = r.X, Y = Top(r), Width = r.Width, Height = r.Height, Color = color,
            Texture = texture, SrcX = srcX, SrcY = srcY, SrcWidth = srcW, SrcHeight = srcH,
        });
    }

    /// <summary>Triangles given as screen points (y up) with u, v over the texture (or unused without one).</summary>
    internal void AddTriangles(List<UiVertex> screenVertices, Rgba color, Texture2D? texture)
    {
        if (color.a <= 0f || screenVertices.Count < 3) return;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var v in screenVertices)
        {
            minX = MathF.Min(minX, v.X); maxX = MathF.Max(maxX, v.X);
            minY = MathF.Min(minY, v.Y); maxY = MathF.Max(maxY, v.Y);
        }
        if (!ClipFor(new ScreenRect(minX, minY, maxX - minX, maxY - minY), out var cmd)) return;
        int first = Vertices.Count;
        foreach (var v in screenVertices) Vertices.Add(v with { Y = TargetHeight - v.Y });
        cmd.Kind = UiDrawKind.Triangles;
        cmd.Color = color;
        cmd.Texture = texture;
        cmd.FirstVertex = first;
        cmd.VertexCount = screenVertices.Count;
        Commands.Add(cmd);
    }

    /// <summary>A line of text whose top-left corner is at a screen point (y up).</summary>
    internal void AddText(string text, float left, float top, float fontSize, Rgba color)
    {
        if (color.a <= 0f || text.Length == 0 || fontSize <= 0f) return;
        UiDrawCommand cmd = default;
        // Measuring costs a font lookup; only text under a mask needs its width.
        if (clip != null && !ClipFor(new ScreenRect(left, top - fontSize, TextMetrics.Width(text, fontSize), fontSize), out cmd)) return;
        cmd.Kind = UiDrawKind.Text;
        cmd.X = left;
        cmd.Y = TargetHeight - top;
        cmd.FontSize = fontSize;
        cmd.Color = color;
        cmd.Text = text;
        Commands.Add(cmd);
    }

    /// <summary>
    /// A command for something with these bounds under the current mask: false when the mask
    /// hides all of it; clipped only when the mask cuts it.
    /// </summary>
    bool ClipFor(ScreenRect bounds, out UiDrawCommand cmd)
    {
        cmd = default;
        if (clip is not { } c) return true;
        var cut = bounds.Intersect(c);
        if (cut.IsEmpty && !(bounds.Width <= 0f && c.Contains(new Vec2(bounds.X, bounds.Y)))) return false;
        if (cut == bounds) return true;
        cmd.Clipped = true;
        cmd.ClipX = c.X;
        cmd.ClipY = Top(c);
        cmd.ClipWidth = c.Width;
        cmd.ClipHeight = c.Height;
        return true;
    }
}
