using Raylib_cs;
using GameTexture = Strata.Platform.Texture2D;
using GpuTexture = Raylib_cs.Texture2D;

namespace Strata.Desktop;

/// <summary>
/// GPU copies of the game's textures, uploaded on first use and again when their version
/// changes; textures unused for a while are released.
/// </summary>
public sealed class TextureCache : IDisposable
{
    sealed class Entry
    {
        public GpuTexture Texture;
        public int Version;
        public int Width, Height;
        public bool PointFilter;
        public long LastUsedFrame;
    }

    /// <summary>Frames a texture may go unused before its GPU copy is released.</summary>
    const int ReleaseAfterFrames = 600;

    readonly Dictionary<GameTexture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    long frame;

    /// <summary>The GPU texture for a game texture, current with its pixels.</summary>
    public unsafe GpuTexture Get(GameTexture texture)
    {
        if (!entries.TryGetValue(texture, out var e))
        {
            e = new Entry { Version = -1 };
            entries[texture] = e;
        }
        if (e.Version != texture.Version)
        {
            fixed (byte* pixels = texture.Pixels)
            {
                if (e.Version >= 0 && e.Width == texture.Width && e.Height == texture.Height)
                    Raylib.UpdateTexture(e.Texture, pixels);
                else
                {
                    if (e.Version >= 0) Raylib.UnloadTexture(e.Texture);
                    var image = new Image
                    {
                        Data = pixels, Width = texture.Width, Height = texture.Height, Mipmaps = 1,
                        Format = PixelFormat.UncompressedR8G8B8A8,
                    };
                    e.Texture = Raylib.LoadTextureFromImage(image);
                    e.Width = texture.Width; e.Height = texture.Height;
                    e.PointFilter = !texture.PointFilter;
                }
            }
            e.Version = texture.Version;
        }
        if (e.PointFilter != texture.PointFilter)
        {
            Raylib.SetTextureFilter(e.Texture, texture.PointFilter ? TextureFilter.Point : TextureFilter.Bilinear);
            e.PointFilter = texture.PointFilter;
        }
        e.LastUsedFrame = frame;
        return e.Texture;
    }

    /// <summary>Ends a frame: releases textures not used for a while.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 60 != 0) return;
        // Removing while enumerating a dictionary is allowed and keeps the sweep free of allocations.
        foreach (var (texture, e) in entries)
        {
            if (frame - e.LastUsedFrame <= ReleaseAfterFrames) continue;
            Raylib.UnloadTexture(e.Texture);
            entries.Remove(texture);
        }
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Raylib.UnloadTexture(e.Texture);
        entries.Clear();
    }
}
