using Raylib_cs;

namespace Strata.Desktop;

/// <summary>
/// An off-screen framebuffer whose depth is a texture that later passes can sample (raylib's
/// own render textures keep depth in a renderbuffer), with a colour texture beside it.
/// </summary>
public sealed class DepthTarget : IDisposable
{
    public RenderTexture2D Target { get; private set; }
    public int Width => Target.Texture.Width;
    public int Height => Target.Texture.Height;
    public bool Loaded { get; private set; }
    /// <summary>Counts the times the target was made, so users know when its contents are gone.</summary>
    public int Generation { get; private set; }

    /// <summary>Makes the target this size, dropping the old one when it differs; true when it is usable.</summary>
    public unsafe bool EnsureSize(int width, int height, PixelFormat colorFormat)
    {
        if (Loaded && Width == width && Height == height) return true;
        Dispose();
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return false;
        Rlgl.EnableFramebuffer(fbo);
        uint color = Rlgl.LoadTexture(null, width, height, colorFormat, 1);
        uint depth = Rlgl.LoadTextureDepth(width, height, false);
        Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        Target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = color, Width = width, Height = height, Mipmaps = 1, Format = colorFormat },
            Depth = new Texture2D { Id = depth, Width = width, Height = height, Mipmaps = 1, Format = (PixelFormat)19 },
        };
        Loaded = true;
        Generation++;
        if (!complete)
        {
            Dispose();
            return false;
        }
        // Shadow lookups and depth-of-field read exact texels; colour is scaled bilinearly.
        Rlgl.TextureParameters(depth, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        Rlgl.TextureParameters(depth, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        Rlgl.TextureParameters(depth, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(depth, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(color, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(color, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(color, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(color, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        return true;
    }

    public void Dispose()
    {
        if (!Loaded) return;
        Rlgl.UnloadTexture(Target.Texture.Id);
        Rlgl.UnloadTexture(Target.Depth.Id);
        Rlgl.UnloadFramebuffer(Target.Id);
        Loaded = false;
    }
}
