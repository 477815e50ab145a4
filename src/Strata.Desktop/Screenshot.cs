using Raylib_cs;
using Strata.Platform;

namespace Strata.Desktop;

/// <summary>Writes the render target's last frame as a PNG, read back from the GPU.</summary>
public static class Screenshot
{
    public static bool Write(RenderTexture2D target, string path)
    {
        string full = Path.GetFullPath(path);
        try
        {
            string? folder = Path.GetDirectoryName(full);
            if (folder != null) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Strata: cannot write screenshot {full}: {e.Message}");
            return false;
        }
        var image = Raylib.LoadImageFromTexture(target.Texture);
        // Render textures are stored bottom row first.
        Raylib.ImageFlipVertical(ref image);
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (!ok)
        {
            Console.Error.WriteLine($"Strata: cannot write screenshot {full}");
            return false;
        }
        Log.Info($"screenshot written to {full}");
        return true;
    }

    /// <summary>The render target's pixels, rows top first, four opaque bytes a pixel; null when the GPU gave none.</summary>
    public static unsafe (int Width, int Height, byte[] Rgba)? ReadPixels(RenderTexture2D target)
    {
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            if (image.Data == null || image.Width <= 0 || image.Height <= 0) return null;
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            // Render textures are stored bottom row first.
            Raylib.ImageFlipVertical(ref image);
            var rgba = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
            // What the UI blends into the target leaves its alpha below one; a picture of the screen is opaque.
            for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
            return (image.Width, image.Height, rgba);
        }
        finally { Raylib.UnloadImage(image); }
    }
}
