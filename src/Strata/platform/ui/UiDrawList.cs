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
}

/// <summary>
/// The UI of every active canvas flattened into draw commands, back to front: canvases by sort
/// order, each in hierarchy order (a parent before its children, later siblings on top). The
/// backend only replays it.
/// </summary>
public sealed class UiDrawList
{
    readonly List<Graphic> graphics = new();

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
            foreach (var g in graphics) g.Emit(this);
        }
        graphics.Clear();
    }

    /// <summary>Target-space y (down) of the top edge of a screen rectangle (y up).</summary>
    float Top(ScreenRect r) => TargetHeight - r.YMax;

    internal void AddRect(ScreenRect r, Rgba color)
    {
        if (color.a <= 0f || r.Width <= 0f || r.Height <= 0f) return;
        Commands.Add(new UiDrawCommand { Kind = UiDrawKind.Quad, X = r.X, Y = Top(r), Width = r.Width, Height = r.Height, Color = color });
    }

    /// <summary>A textured rectangle; the source is in texture pixels, origin top-left.</summary>
    internal void AddSprite(ScreenRect r, Rgba color, Texture2D texture, float srcX, float srcY, float srcW, float srcH)
    {
        if (color.a <= 0f || r.Width <= 0f || r.Height <= 0f) return;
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
        int first = Vertices.Count;
        foreach (var v in screenVertices) Vertices.Add(v with { Y = TargetHeight - v.Y });
        Commands.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Triangles, Color = color, Texture = texture, FirstVertex = first, VertexCount = screenVertices.Count,
        });
    }

    /// <summary>A line of text whose top-left corner is at a screen point (y up).</summary>
    internal void AddText(string text, float left, float top, float fontSize, Rgba color)
    {
        if (color.a <= 0f || text.Length == 0 || fontSize <= 0f) return;
        Commands.Add(new UiDrawCommand { Kind = UiDrawKind.Text, X = left, Y = TargetHeight - top, FontSize = fontSize, Color = color, Text = text });
    }
}
