/*
 * Turns a string into a textured quad standing in the scene. Create has Paint draw the text at one
 * texel per font pixel, then sizes the quad from the texture, so longer text gives a wider banner
 * with letters of the same size. Cutout mode leaves out the transparent texels around the letters.
 */
using Strata.Platform;

namespace Strata.Scenes;

/// <summary>A line of pixel-font text painted on a quad that faces the camera of the placeholder scenes.</summary>
public static class TitleBanner
{
    /// <summary>
    /// Clear texels on each side of the text; the shadow needs at least one of them to the right
    /// and below.
    /// </summary>
    const int Border = 2;

    /// <param name="pixelSize">World size of one font pixel.</param>
    public static SceneObject Create(string text, Vec3 position, float pixelSize)
    {
        var texture = Paint(text);
        var o = new SceneObject("Title");
        o.Transform.Position = position;
        var builder = new QuadListBuilder();
        var triangles = new List<int>();
        builder.AddQuad(Vec3.zero, Vec3.right, Vec3.up, texture.Width * pixelSize, texture.Height * pixelSize, Vec3.back, Rgba.white, triangles);
        var mesh = new Mesh { Name = "Title" };
        mesh.SetData(builder.Vertices.ToArray(), builder.Uv.ToArray(), builder.Colors.ToArray(), builder.Normals.ToArray(), triangles.ToArray());
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.CastShadows = false;
        renderer.Materials = [new Material("Title") { MainTexture = texture, Mode = RenderMode.Cutout }];
        return o;
    }

    /// <summary>Light text with a dark one-pixel shadow on a transparent background.</summary>
    public static Texture2D Paint(string text)
    {
        int width = PixelFont.MeasureWidth(text) + 2 * Border, height = PixelFont.GlyphHeight + 2 * Border;
        var t = new Texture2D("Title:" + text, width, height);
        for (int i = 0; i < text.Length; i++)
            for (int gy = 0; gy < PixelFont.GlyphHeight; gy++)
                for (int gx = 0; gx < PixelFont.GlyphWidth; gx++)
                {
                    if (!PixelFont.Inked(text[i], gx, gy)) continue;
                    int x = Border + i * PixelFont.Advance + gx, y = Border + gy;
                    // The shadow goes only where alpha, the fourth byte of a pixel, is still zero,
                    // while the letter colour is written regardless, so ink covers a shadow laid
                    // earlier by its upper-left neighbour.
                    if (t.Pixels[((y + 1) * width + x + 1) * 4 + 3] == 0) t.SetPixel(x + 1, y + 1, 40, 30, 20);
                    t.SetPixel(x, y, 255, 244, 214);
                }
        t.Apply();
        return t;
    }
}
