using System.Numerics;
using Raylib_cs;
using Strata.Platform;

namespace Strata.Desktop;

/// <summary>
/// Draws the game's canvases over the 3D scene: replays the library's UI draw list as
/// textured or plain rectangles, pie triangles and text in raylib's built-in font.
/// </summary>
public sealed class UiRenderer : IRenderPass
{
    readonly TextureCache textures;
    readonly UiDrawList list = new();
    readonly Font font;

    public UiRenderer(TextureCache textures)
    {
        this.textures = textures;
        font = Raylib.GetFontDefault();
        TextMetrics.Measurer = new RaylibTextMeasurer(font);
    }

    public void Draw(RenderFrame frame)
    {
        list.Build(frame.Engine);
        if (list.Commands.Count == 0) return;
        foreach (var c in list.Commands)
        {
            // Quads arrive cut to their mask; text and pies are cut by the scissor.
            if (c.Clipped) Raylib.BeginScissorMode((int)MathF.Floor(c.ClipX), (int)MathF.Floor(c.ClipY), (int)MathF.Ceiling(c.ClipWidth), (int)MathF.Ceiling(c.ClipHeight));
            switch (c.Kind)
            {
                case UiDrawKind.Quad: DrawQuad(c); break;
                case UiDrawKind.Triangles: DrawTriangles(c); break;
                case UiDrawKind.Text: DrawText(c); break;
            }
            if (c.Clipped) Raylib.EndScissorMode();
        }
    }

    void DrawQuad(in UiDrawCommand c)
    {
        var dest = new Rectangle(c.X, c.Y, c.Width, c.Height);
        if (c.Texture == null) Raylib.DrawRectangleRec(dest, ToColor(c.Color));
        else Raylib.DrawTexturePro(textures.Get(c.Texture), new Rectangle(c.SrcX, c.SrcY, c.SrcWidth, c.SrcHeight), dest, Vector2.Zero, 0f, ToColor(c.Color));
    }

    void DrawTriangles(in UiDrawCommand c)
    {
        uint textureId;
        Rectangle shapes = default;
        if (c.Texture != null) textureId = textures.Get(c.Texture).Id;
        else
        {
            // Plain triangles sample the shapes texture's white texel.
            textureId = Raylib.GetShapesTexture().Id;
            var t = Raylib.GetShapesTexture();
            var r = Raylib.GetShapesTextureRectangle();
            shapes = new Rectangle((r.X + r.Width * 0.5f) / t.Width, (r.Y + r.Height * 0.5f) / t.Height, 0, 0);
        }
        var color = ToColor(c.Color);
        // The fan winds clockwise on screen; draw it whichever way it faces.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // A new draw mode starts on the default texture, so the texture is set after Begin.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(textureId);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = c.FirstVertex; i < c.FirstVertex + c.VertexCount; i++)
        {
            var v = list.Vertices[i];
            if (c.Texture != null) Rlgl.TexCoord2f(v.U, v.V);
            else Rlgl.TexCoord2f(shapes.X, shapes.Y);
            Rlgl.Vertex2f(v.X, v.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    void DrawText(in UiDrawCommand c)
    {
        float size = RaylibTextMeasurer.DrawSize(c.FontSize);
        // Centre the snapped glyphs in the line box the layout measured.
        float y = c.Y + (c.FontSize - size) * 0.5f;
        Raylib.DrawTextEx(font, c.Text!, new Vector2(MathF.Round(c.X), MathF.Round(y)), size, RaylibTextMeasurer.Spacing(size), ToColor(c.Color));
    }

    static Color ToColor(Rgba c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>Text widths as raylib draws the default font, at the same snapped sizes.</summary>
public sealed class RaylibTextMeasurer(Font font) : ITextMeasurer
{
    const int BaseSize = 10;

    /// <summary>The built-in font is a 10 px bitmap; whole multiples of it stay crisp.</summary>
    public static float DrawSize(float requested) =>
        requested < BaseSize ? MathF.Max(1f, MathF.Round(requested)) : MathF.Max(BaseSize, MathF.Round(requested / BaseSize) * BaseSize);

    public static float Spacing(float size) => size / BaseSize;

    public float Width(string text, int start, int length, float fontSize)
    {
        if (length <= 0) return 0f;
        float size = DrawSize(fontSize);
        string part = start == 0 && length == text.Length ? text : text.Substring(start, length);
        return Raylib.MeasureTextEx(font, part, size, Spacing(size)).X;
    }
}
