using Strata.Platform;

namespace Strata.Scenes.Art;

/// <summary>The --dump-art option: writes the atlas and every icon as PNG files for a look at them.</summary>
public static class ArtDump
{
    /// <summary>Writes atlas.png, icons.png and icon-NN-name.png into the folder; returns the exit code.</summary>
    public static int Run(string folder) => FolderDump.Run(folder, "the art", () =>
    {
        PngWriter.Write(Path.Combine(folder, "atlas.png"), GameArt.Atlas);
        var icons = GameArt.Icons;
        PngWriter.Write(Path.Combine(folder, "icons.png"), icons[0].Texture);
        for (int id = 0; id < icons.Length; id++)
            WriteSprite(Path.Combine(folder, $"icon-{id:00}-{FileName(icons[id].Name)}.png"), icons[id]);
        return $"wrote the atlas and {icons.Length} icons to {Path.GetFullPath(folder)}";
    });

    static void WriteSprite(string path, Sprite sprite)
    {
        var pixels = new byte[sprite.Width * sprite.Height * 4];
        var source = sprite.Texture.Pixels;
        int stride = sprite.Texture.Width * 4;
        for (int y = 0; y < sprite.Height; y++)
            Array.Copy(source, (sprite.Y + y) * stride + sprite.X * 4, pixels, y * sprite.Width * 4, sprite.Width * 4);
        using var file = File.Create(path);
        PngWriter.Write(file, sprite.Width, sprite.Height, pixels);
    }

    static string FileName(string name) => name.ToLowerInvariant().Replace(' ', '-');
}
