/*
 * Checks delayed and repeating calls made by method name on a component. Calls fall due on the
 * engine's clock as frames run, and Target notes the time of each, so the tests compare times as
 * well as counts.
 */
using Strata.Platform;

namespace Strata.Tests.Platform;

public class InvokeTests
{
    sealed class Target : Component
    {
        public List<float> Times = new();
        void Ping() => Times.Add(Time.TimeSinceStart);
        public void Unrelated() { }
    }

    const float Frame = 0.01f;

    /// <summary>
    /// The zero-length frame starts the component with the clock still at 0, so delays equal the
    /// recorded times. The caller disposes the fixture.
    /// </summary>
    static (EngineFixture f, Target t) Setup()
    {
        var f = new EngineFixture();
        var t = new SceneObject("T").AddComponent<Target>();
        f.Frame(0f);
        return (f, t);
    }

    [Fact]
    public void Invoke_calls_once_after_the_delay()
    {
        var (f, t) = Setup();
        using var _ = f;
        t.Invoke("Ping", 0.1f);
        Assert.True(t.IsInvoking("Ping"));
        // Nine frames reach only 0.09 s, just short of the delay.
        f.Frames(9, Frame);
        Assert.Empty(t.Times);
        f.Frames(20, Frame);
        Assert.Single(t.Times);
        Assert.Equal(0.1f, t.Times[0], 3);
        Assert.False(t.IsInvoking("Ping"));
    }

    [Fact]
    public void Invoke_repeating_calls_after_the_delay_then_every_period_until_cancelled()
    {
        var (f, t) = Setup();
        using var _ = f;
        t.InvokeRepeating("Ping", 0.05f, 0.1f);
        f.Frames(30, Frame); // up to 0.3 s
        Assert.Equal([0.05f, 0.15f, 0.25f], t.Times.Select(x => MathF.Round(x, 3)));
        t.CancelInvoke("Ping");
        f.Frames(30, Frame);
        Assert.Equal(3, t.Times.Count);
    }

    [Fact]
    public void A_repeating_call_that_fell_behind_catches_up_once_per_period()
    {
        var (f, t) = Setup();
        using var _ = f;
        t.InvokeRepeating("Ping", 0f, 0.05f);
        f.Frame(0.2f);
        Assert.Equal(5, t.Times.Count); // at 0, 0.05, 0.1, 0.15, 0.2
    }

    [Fact]
    public void Cancelling_all_or_destroying_the_target_stops_its_calls()
    {
        var (f, t) = Setup();
        using var _ = f;
        var other = new SceneObject("O").AddComponent<Target>();
        t.InvokeRepeating("Ping", 0.02f, 0.02f);
        other.Invoke("Ping", 0.05f);
        // Without a name this drops every call of t but none of other's, which end with the
        // destruction of its object.
        t.CancelInvoke();
        SceneObject.Destroy(other.SceneObject);
        f.Frames(20, Frame);
        Assert.Empty(t.Times);
        Assert.Empty(other.Times);
    }

    [Theory]
    [InlineData("NoSuchOperation")]
    [InlineData("")]
    public void Invoking_an_unknown_operation_fails_at_once(string operation)
    {
        var (f, t) = Setup();
        using var _ = f;
        // The name is checked when the call is requested, not when it falls due. A period of 0 is
        // refused too, since catching up by periods of no length would never end.
        var e = Assert.Throws<ArgumentException>(() => t.Invoke(operation, 1f));
        Assert.Contains($"'{operation}'", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.InvokeRepeating("Ping", 0f, 0f));
    }
}
