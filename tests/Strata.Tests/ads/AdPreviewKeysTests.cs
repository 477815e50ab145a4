using Strata.Platform;
using Strata.Platform.Ads;
using Strata.Scenes;

namespace Strata.Tests.Ads;

public class AdPreviewKeysTests
{
    static void Press(HeadlessHost host, Key key)
    {
        host.Engine.Input.SetKey(key, true);
        host.Step();
        host.Engine.Input.SetKey(key, false);
    }

    [Fact]
    public void F9_and_F10_in_the_test_scene_show_the_ads_once_they_have_loaded()
    {
        var f = new AdFixture();
        using var scope = f.Share();
        var (engine, host) = (scope.Engine, scope.Host);
        GameScenes.RegisterAll(engine.Scenes);
        engine.LoadSceneNow("Test");
        host.Step(); // start: both loads requested

        Press(host, Key.F10); // not loaded yet: remembered
        Assert.False(f.Presenter.IsShowing);
        f.Clock.Advance(f.LoadDelay);
        host.Step();
        Assert.Equal(AdOverlayKind.RewardedVideo, f.Presenter.Current?.Kind);

        f.Presenter.Back();
        f.Clock.RunDue();
        Press(host, Key.F9);
        Assert.Equal(AdOverlayKind.Interstitial, f.Presenter.Current?.Kind);
        f.Clock.Advance(f.LoadDelay);
        Assert.True(f.Network.RewardedVideo.IsLoaded); // the next video was asked for at once and loaded once that one closed

        // Once the scene is gone the shared video keeps none of the preview's handlers.
        engine.Shutdown();
        f.Presenter.Advance(3);
        f.Presenter.Back();
        int before = Log.Recent().Count(l => l.Contains("preview video closed"));
        f.Network.RewardedVideo.Show();
        f.Presenter.Back();
        f.Clock.RunDue();
        Assert.Equal(before, Log.Recent().Count(l => l.Contains("preview video closed")));
    }
}
