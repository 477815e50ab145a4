using Raylib_cs;
using Strata.Platform;

namespace Strata.Desktop;

/// <summary>What a render pass needs to know about the frame being drawn.</summary>
public sealed class RenderFrame
{
    public required Engine Engine { get; init; }
    /// <summary>The render target the scene is drawn into; its texture is y-flipped as raylib's are.</summary>
    public required RenderTexture2D Target { get; init; }
    public required TargetView View { get; init; }
    /// <summary>The camera the scene is seen from, or null when the scene has none.</summary>
    public Camera? Camera { get; init; }
    /// <summary>
    /// Called by the 3D pass once its scene is issued, before anything reads it: the host shows
    /// the frame before then, while the GL rasterises the scene.
    /// </summary>
    public Action? SceneIssued { get; init; }
    public int Width => View.TargetWidth;
    public int Height => View.TargetHeight;
}
