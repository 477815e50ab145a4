using System.Numerics;

namespace Strata.Desktop;

/// <summary>
/// The render target's size and where it sits in the window. The game asks for a render size
/// (two thirds of the recorded display); that is the target while the window fills the display,
/// and the target follows the window's size and shape when it is resized, at the same fraction
/// of its pixels. Also the mapping of window pixels to target pixels (origin bottom-left, y up) that input uses.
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
    /// <param name="displayWidth">The display the requested size was made for; 0 (or a window of exactly its size) keeps the requested size.</param>
    public void Update(int windowWidth, int windowHeight, int requestedWidth, int requestedHeight, int displayWidth = 0, int displayHeight = 0)
    {
        WindowWidth = Math.Max(1, windowWidth);
        WindowHeight = Math.Max(1, windowHeight);
        (TargetWidth, TargetHeight) = TargetSize(requestedWidth, requestedHeight, displayWidth, displayHeight);
        Scale = MathF.Min((float)WindowWidth / TargetWidth, (float)WindowHeight / TargetHeight);
        OffsetX = (WindowWidth - TargetWidth * Scale) * 0.5f;
        OffsetY = (WindowHeight - TargetHeight * Scale) * 0.5f;
    }

    (int, int) TargetSize(int requestedWidth, int requestedHeight, int displayWidth, int displayHeight)
    {
        if (requestedWidth <= 0 || requestedHeight <= 0) return (WindowWidth, WindowHeight);
        bool fillsDisplay = WindowWidth == displayWidth && WindowHeight == displayHeight;
        if (displayWidth <= 0 || displayHeight <= 0 || fillsDisplay) return (requestedWidth, requestedHeight);
        // The requested size's share of the display, kept for the window, with the window's shape.
        float fraction = MathF.Min((float)requestedWidth / displayWidth, (float)requestedHeight / displayHeight);
        return (Math.Max(1, (int)MathF.Round(WindowWidth * fraction)), Math.Max(1, (int)MathF.Round(WindowHeight * fraction)));
    }

    /// <summary>A window position (top-left origin, y down) in target pixels with the origin bottom-left and y up.</summary>
    public Vector2 WindowToTarget(Vector2 window) =>
        new((window.X - OffsetX) / Scale, TargetHeight - (window.Y - OffsetY) / Scale);

    /// <summary>A window-pixel movement as a target-pixel movement, y up.</summary>
    public Vector2 WindowDeltaToTarget(Vector2 delta) => new(delta.X / Scale, -delta.Y / Scale);
}
