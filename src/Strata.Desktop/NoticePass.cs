using Raylib_cs;
using Strata.Platform;

namespace Strata.Desktop;

/// <summary>
/// The frame driver's short notice ("Screenshot saved: …"), drawn over the scaled frame in window
/// pixels: it is never part of the render target, so a screenshot does not hold it.
/// </summary>
public sealed class NoticePass : IRenderPass
{
    readonly ScreenNotice notice;

    public NoticePass(ScreenNotice notice) => this.notice = notice;

    public void Draw(RenderFrame frame)
    {
        if (notice.Text is not { } text) return;
        int fontSize = Math.Max(18, frame.View.WindowHeight / 32);
        int width = Raylib.MeasureText(text, fontSize), pad = fontSize / 2;
        int x = (frame.View.WindowWidth - width) / 2, y = fontSize * 2;
        Raylib.DrawRectangle(x - pad, y - pad, width + 2 * pad, fontSize + 2 * pad, new Color(0, 0, 0, 170));
        Raylib.DrawText(text, x, y, fontSize, Color.White);
    }
}
