namespace Strata.Desktop;

/// <summary>
/// Whether the window shows each frame once the next frame's scene is issued (one frame late)
/// or at its own end. A GL that draws on the processor makes the game wait for its drawing each
/// time a pass reads the one before, so showing the frame before lets that drawing run while the
/// next scene is issued. A graphics card's driver never makes the game wait there and runs a
/// frame or two behind on its own: the extra frame would only delay the picture.
/// </summary>
public static class FrameOrder
{
    /// <summary>Environment variable that settles it: "late" or "direct"; anything else leaves it to the GL.</summary>
    public const string Variable = "STRATA_FRAME_ORDER";

    // What software GLs call themselves (GL_RENDERER), lower case.
    static readonly string[] SoftwareRenderers = ["llvmpipe", "softpipe", "software rasterizer", "gdi generic", "apple software renderer", "swiftshader"];

    const string Late = "late", Direct = "direct";

    /// <summary>True for the one-frame-late window: as <paramref name="setting"/> says, or when <paramref name="renderer"/> draws on the processor.</summary>
    public static bool ShowsFrameBefore(string? renderer, string? setting) => Settles(setting) ? setting == Late : DrawsOnProcessor(renderer);

    /// <summary>Whether <paramref name="setting"/> settles the order, whatever the GL.</summary>
    public static bool Settles(string? setting) => setting is Late or Direct;

    public static bool DrawsOnProcessor(string? renderer)
    {
        if (string.IsNullOrEmpty(renderer)) return false;
        string name = renderer.ToLowerInvariant();
        return SoftwareRenderers.Any(name.Contains);
    }
}
