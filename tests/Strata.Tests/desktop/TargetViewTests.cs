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
