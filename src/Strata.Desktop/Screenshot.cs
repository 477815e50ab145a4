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
}
