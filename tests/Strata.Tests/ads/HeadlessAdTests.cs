/*
 * Runs a rewarded video through the headless host, whose steps supply both playing time and input
 * filtering. A component counts the presses of Space that reach the game: none while the ad shows,
 * one after it has closed.
 */
using Strata.Platform;
using Strata.Platform.Ads;

namespace Strata.Tests.Ads;

public class HeadlessAdTests
{
    sealed class SpaceCounter : Component
    {
        public int Presses;
        protected internal override void Update() { if (Engine.Current.Input.GetKeyDown(Key.Space)) Presses++; }
    }

    [Fact]
    public void The_headless_host_plays_the_ad_with_frame_time_and_keeps_its_input_from_the_game()
    {
        var f = new AdFixture();
        using var scope = f.Share();
        var (engine, host) = (scope.Engine, scope.Host);
        var counter = new SceneObject("Counter").AddComponent<SpaceCounter>();
        f.LoadedVideo().Show();

        engine.Input.SetKey(Key.Space, true);
        host.Step();
        engine.Input.SetKey(Key.Space, false);
        Assert.Equal(0, counter.Presses);

        // Rounded up, because a part frame short of the full length would leave the reward
        // unearned.
        int frames = (int)Math.Ceiling(f.Network.Options.RewardedVideoLength.TotalSeconds / HeadlessHost.FrameDelta);
        for (int i = 0; i < frames; i++) host.Step();
        f.Clock.RunDue();
        Assert.Contains("rewarded", f.Names);

        f.Presenter.Back();
        host.Step();
        engine.Input.SetKey(Key.Space, true);
        host.Step();
        Assert.Equal(1, counter.Presses);
    }
}
