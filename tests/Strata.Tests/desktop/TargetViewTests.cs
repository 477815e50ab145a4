using System.Numerics;
using Strata.Desktop;

namespace Strata.Tests.Desktop;

public class TargetViewTests
{
    [Theory]
    // window, requested target, expected target, scale, offset
    [InlineData(1280, 720, 0, 0, 1280, 720, 1f, 0f, 0f)]
    [InlineData(1920, 1080, 1280, 720, 1280, 720, 1.5f, 0f, 0f)]
    [InlineData(1000, 1000, 800, 400, 800, 400, 1.25f, 0f, 250f)] // bars above and below
    [InlineData(1000, 500, 400, 400, 400, 400, 1.25f, 250f, 0f)]  // bars left and right
    public void The_target_is_scaled_to_fit_and_centred(int ww, int wh, int rw, int rh, int tw, int th, float scale, float ox, float oy)
    {
        var view = new TargetView();
        view.Update(ww, wh, rw, rh);
        Assert.Equal((tw, th), (view.TargetWidth, view.TargetHeight));
        Assert.Equal(scale, view.Scale, 4);
        Assert.Equal(ox, view.OffsetX, 3);
        Assert.Equal(oy, view.OffsetY, 3);
    }

    [Theory]
    // window, requested target, display it was made for, expected target
    [InlineData(1920, 1080, 1280, 720, 1920, 1080, 1280, 720)]  // full screen on the display: the requested size itself
    [InlineData(1366, 768, 910, 512, 1366, 768, 910, 512)]      // even where two thirds are not whole
    [InlineData(1280, 720, 1280, 720, 1920, 1080, 853, 480)]    // a smaller window: two thirds of its pixels
    [InlineData(1000, 900, 1280, 720, 1920, 1080, 667, 600)]    // another shape: the window's shape, no bars
    [InlineData(2560, 1440, 1280, 720, 1920, 1080, 1707, 960)]  // larger than the display
    [InlineData(960, 540, 720, 1560, 1920, 1080, 360, 202)]     // a phone's recorded size: the window's shape at the share that fits the display
    [InlineData(3, 1, 1280, 720, 1920, 1080, 2, 1)]             // never below one pixel
    public void A_resized_window_takes_the_target_with_it_at_the_same_share_of_its_pixels(
        int ww, int wh, int rw, int rh, int dw, int dh, int tw, int th)
    {
        var view = new TargetView();
        view.Update(ww, wh, rw, rh, dw, dh);
        Assert.Equal((tw, th), (view.TargetWidth, view.TargetHeight));
        // The target fills the window: at most a pixel of rounding is left over.
        Assert.InRange(view.OffsetX, 0f, view.Scale);
        Assert.InRange(view.OffsetY, 0f, view.Scale);
    }

    [Fact]
    public void Window_positions_map_to_target_pixels_with_the_origin_bottom_left()
    {
        var view = new TargetView();
        view.Update(1000, 1000, 800, 400); // scale 1.25, 250 px bars above and below
        Assert.Equal(new Vector2(0, 400), view.WindowToTarget(new Vector2(0, 250)));
        Assert.Equal(new Vector2(800, 0), view.WindowToTarget(new Vector2(1000, 750)));
        Assert.Equal(new Vector2(400, 200), view.WindowToTarget(new Vector2(500, 500)));
        // Moving the mouse down the window is a negative y movement in the target.
        Assert.Equal(new Vector2(8, -4), view.WindowDeltaToTarget(new Vector2(10, 5)));
    }
}
