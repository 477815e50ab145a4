namespace Strata.Desktop;

/// <summary>
/// Two render targets taking turns: a frame's passes draw into one while the window shows the
/// frame before from the other. The window is drawn once the new frame's scene is issued, so a
/// software GL rasterises that scene meanwhile, and it rasterised the frame before's effects
/// and UI while the new scene was being issued; the window shows each frame one frame later.
/// The first frame, with none before it, is shown once it is done. Without turns
/// (<see cref="TakesTurns"/> false) there is one target, and each frame is shown once it is done.
/// Generic over the target, so the turns can be followed without a GL.
/// </summary>
public sealed class TargetTurns<T>(Func<int, int, T> make, Action<T> free) : IDisposable
{
    /// <summary>Whether the window shows the frame before (see <see cref="FrameOrder"/>); set before the first size.</summary>
    public bool TakesTurns { get; init; } = true;

    T drawing = default!, last = default!;
    int width, height;
    bool made, drawingHolds, lastHolds, shown;

    /// <summary>The target the frame under way draws into; once it is drawn, the frame just drawn.</summary>
    public T Drawing => drawing;

    /// <summary>Makes both targets this size when it changed (or none were made); the frame before is lost then.</summary>
    public void EnsureSize(int width, int height)
    {
        if (made && this.width == width && this.height == height) return;
        Dispose();
        drawing = make(width, height);
        if (TakesTurns) last = make(width, height);
        (this.width, this.height) = (width, height);
        made = true;
    }

    /// <summary>A frame starts: the one drawn before becomes the window's, and the other target is drawn into.</summary>
    public void Turn()
    {
        if (drawingHolds && TakesTurns)
        {
            (drawing, last) = (last, drawing);
            lastHolds = true;
        }
        drawingHolds = made;
        shown = false;
    }

    /// <summary>
    /// What the window shows, once a frame: the frame before, as soon as it is asked for; when
    /// there is none (the first frame, or the targets were made anew), the frame drawn, once it is
    /// done, so the window never shows an empty target. False when the window was drawn already
    /// this frame or has nothing to show yet.
    /// </summary>
    public bool TryShow(bool frameDone, out T target)
    {
        target = lastHolds ? last : drawing;
        if (shown || !(lastHolds || frameDone && drawingHolds)) return false;
        shown = true;
        return true;
    }

    public void Dispose()
    {
        if (!made) return;
        free(drawing);
        if (TakesTurns) free(last);
        made = drawingHolds = lastHolds = false;
    }
}
