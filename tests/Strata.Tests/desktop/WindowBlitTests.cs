using Strata.Desktop;

namespace Strata.Tests.Desktop;

public class WindowBlitTests
{
    [Theory]
    // window, requested target, display it was made for, whether the scaled target reaches every window pixel
    [InlineData(1280, 720, 1280, 720, 1920, 1080, true)]   // 853 × 480 scaled by 1.5 falls a quarter pixel short on each side: still every pixel centre
    [InlineData(1920, 1080, 1280, 720, 1920, 1080, true)]  // exactly 1.5
    [InlineData(1000, 1000, 800, 400, 0, 0, false)]         // bars above and below
    [InlineData(1000, 500, 400, 400, 0, 0, false)]          // bars left and right
    [InlineData(1281, 720, 1280, 720, 0, 0, false)]         // one column over: half a pixel on each side stays bare
    public void The_window_is_cleared_only_where_the_target_leaves_a_border(int ww, int wh, int rw, int rh, int dw, int dh, bool covers)
    {
        var view = new TargetView();
        view.Update(ww, wh, rw, rh, dw, dh);
        Assert.Equal(covers, WindowBlit.CoversWindow(view));
    }
}
