using System.Numerics;

namespace Strata.Desktop;

/// <summary>
/// Where the render target sits in the window: scaled to fit with its aspect kept, centred,
/// and the mapping of window pixels to target pixels (origin bottom-left, y up) that input uses.
/// </summary>
public sealed class TargetView
{
    public int WindowWidth { get; private set; }
    public int WindowHeight { get; private set; }
    public int TargetWidth { get; private set; }
    public int TargetHeight { get; private set; }
    /// <summary>Target drawn at this window rectangle (x, y from the window's top-left).</summary>
    public float OffsetX { get; private set; }
    public float OffsetY { get; private set; }
    public float Scale { get; private set; } = 1f;

    /// <param name="requestedWidth">Render width the game asked for; 0 uses the window's.</param>
    public void Update(int windowWidth, int windowHeight, int requestedWidth, int requestedHeight)
    {
        WindowWidth = Math.Max(1, windowWidth);
        WindowHeight = Math.Max(1, windowHeight);
        bool useWindow = requestedWidth <= 0 || requestedHeight <= 0;
        TargetWidth = useWindow ? WindowWidth : requestedWidth;
        TargetHeight = useWindow ? WindowHeight : requestedHeight;
        Scale = MathF.Min((float)WindowWidth / TargetWidth, (float)WindowHeight / TargetHeight);
        OffsetX = (WindowWidth - TargetWidth * Scale) * 0.5f;
        OffsetY = (WindowHeight - TargetHeight * Scale) * 0.5f;
    }

    /// <summary>A window position (top-left origin, y down) in target pixels with the origin bottom-left and y up.</summary>
    public Vector2 WindowToTarget(Vector2 window) =>
        new((window.X - OffsetX) / Scale, TargetHeight - (window.Y - OffsetY) / Scale);

    /// <summary>A window-pixel movement as a target-pixel movement, y up.</summary>
    public Vector2 WindowDeltaToTarget(Vector2 delta) => new(delta.X / Scale, -delta.Y / Scale);
}
