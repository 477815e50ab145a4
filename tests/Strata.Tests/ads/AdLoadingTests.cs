/*
 * Covers how ads are loaded: when the answer comes, what makes a load fail, on which thread events
 * arrive and which options the network refuses. Most tests use the fixture's manual clock, where
 * nothing is delivered until the test calls Advance or RunDue, so timing is exact and no test has
 * to sleep. The fixture records event names, messages and threads, and the tests compare those
 * records with the expected order. One test uses the real background scheduler and waits on a
 * signal instead.
 */
using Strata.Platform;
using Strata.Platform.Ads;

namespace Strata.Tests.Ads;

public class AdLoadingTests
{
    [Fact]
    public void A_load_answers_loaded_after_the_load_delay_and_not_before()
    {
        var f = new AdFixture();
        var video = f.Rewarded();
        var ad = f.Interstitial();

        video.Load(AdFixture.Request(), AdFixture.RewardedUnit);
        ad.Load(AdFixture.Request());
        // Stopping one millisecond short of the delay pins the boundary: nothing may arrive yet,
        // and the last millisecond must release both answers.
        f.Clock.Advance(f.LoadDelay - TimeSpan.FromMilliseconds(1));
        Assert.Empty(f.Events);
        Assert.False(video.IsLoaded);

        f.Clock.Advance(TimeSpan.FromMilliseconds(1));
        Assert.Equal(["loaded", "loaded"], f.Names);
        Assert.True(video.IsLoaded);
        Assert.True(ad.IsLoaded);
    }

    /// <summary>
    /// The Never rows pass a usable unit id, so the fill is what fails them. The Always rows rule
    /// the fill out, which leaves the unit id as the cause.
    /// </summary>
    [Theory]
    [InlineData(true, AdFillMode.Never, AdFixture.RewardedUnit, AdMessages.NoFill)]
    [InlineData(false, AdFillMode.Never, AdFixture.InterstitialUnit, AdMessages.NoFill)]
    [InlineData(true, AdFillMode.Always, "", AdMessages.EmptyAdUnitId)]
    [InlineData(true, AdFillMode.Always, "   ", AdMessages.EmptyAdUnitId)]
    [InlineData(true, AdFillMode.Always, null, AdMessages.EmptyAdUnitId)]
    [InlineData(false, AdFillMode.Always, "", AdMessages.EmptyAdUnitId)]
    public void A_load_that_finds_no_ad_fails_with_a_message(bool rewarded, AdFillMode fill, string? unit, string message)
    {
        var f = new AdFixture(new AdNetworkOptions { Fill = new AdFill(fill, 0) });
        // The video takes its unit id in Load and the interstitial when it is created, so each
        // branch wraps its own IsLoaded in a delegate for the shared check at the end.
        Func<bool> isLoaded;
        if (rewarded)
        {
            var video = f.Rewarded();
            video.Load(AdFixture.Request(), unit!);
            isLoaded = () => video.IsLoaded;
        }
        else
        {
            var ad = f.Interstitial(unit!);
            ad.Load(AdFixture.Request());
            isLoaded = () => ad.IsLoaded;
        }
        f.Clock.Advance(f.LoadDelay);

        Assert.Equal(["failed"], f.Names);
        Assert.Equal([message], f.Messages);
        Assert.False(isLoaded());
    }

    [Fact]
    public void A_seeded_fill_chance_repeats_its_outcomes_and_yields_both()
    {
        // Plays 40 loads on a new network and returns one letter per answer, so two runs can be
        // compared as plain strings.
        static string Outcomes(int seed)
        {
            var f = new AdFixture(new AdNetworkOptions { Fill = AdFill.WithChance(0.5, seed), LoadDelay = TimeSpan.FromSeconds(1) });
            var video = f.Rewarded();
            for (int i = 0; i < 40; i++)
            {
                video.Load(AdFixture.Request(), AdFixture.RewardedUnit);
                f.Clock.Advance(f.LoadDelay);
                // A filled ad is shown and closed again so that the next round starts with no ad
                // loaded. RunDue delivers the events this queued before the next load begins.
                if (video.IsLoaded) { video.Show(); f.Presenter.Back(); f.Clock.RunDue(); }
            }
            // Drops the opening and closing events and keeps the first letter of each answer:
            // loaded, failed, loaded becomes "lfl".
            return string.Concat(f.Names.Where(n => n is "loaded" or "failed").Select(n => n[0]));
        }

        string first = Outcomes(42);
        // A length of 40 for 40 loads shows that no load went unanswered or was answered twice
        // overall.
        Assert.Equal(40, first.Length);
        Assert.Contains('l', first);
        Assert.Contains('f', first);
        Assert.Equal(first, Outcomes(42));
        Assert.NotEqual(first, Outcomes(7));
    }

    [Fact]
    public void Every_event_arrives_off_the_thread_that_asked()
    {
        var f = new AdFixture();
        int caller = Environment.CurrentManagedThreadId;
        // Starts as null so that a callback that never ran fails the check below, and is not
        // mistaken for one on another thread.
        int? initThread = null;
        f.Network.Initialize(_ => initThread = Environment.CurrentManagedThreadId);
        var video = f.LoadedVideo();
        video.Show();
        // Delivers the events queued by Show before playback time moves on, which keeps the
        // expected order easy to follow.
        f.Clock.RunDue();
        f.Play(5);
        f.Presenter.Back();
        f.Clock.RunDue();

        Assert.Equal(["loaded", "opening", "started", "rewarded", "closed"], f.Names);
        Assert.All(f.Events, e => Assert.NotEqual(caller, e.thread));
        Assert.NotNull(initThread);
        Assert.NotEqual(caller, initThread);
        Assert.True(f.Network.IsInitialized);
    }

    [Fact]
    public void The_background_scheduler_delivers_in_real_time_on_its_own_thread()
    {
        using var scheduler = new BackgroundAdScheduler();
        var network = new AdNetwork(new AdNetworkOptions { LoadDelay = TimeSpan.FromMilliseconds(30), InitializationDelay = TimeSpan.Zero }, scheduler);
        var order = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // loadedOn begins as the caller's own thread id, so the later inequality holds only if the
        // handler ran, and ran elsewhere.
        int caller = Environment.CurrentManagedThreadId, loadedOn = caller;
        using var done = new ManualResetEventSlim();
        network.Initialize(_ => order.Enqueue("initialized"));
        var video = network.RewardedVideo;
        // Set comes last: once the waiting test wakes, the thread id and the queue entry have both
        // been written.
        video.Loaded += (_, _) => { loadedOn = Environment.CurrentManagedThreadId; order.Enqueue("loaded"); done.Set(); };
        video.Load(new AdRequest.Builder().Build(), "unit");

        // The ten seconds are a limit for slow machines, not the expected time. The load itself is
        // set to take 30 ms.
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)), "the load never answered");
        Assert.NotEqual(caller, loadedOn);
        Assert.Equal(["initialized", "loaded"], order);
        Assert.True(video.IsLoaded);
    }

    [Fact]
    public void A_second_load_while_one_is_in_flight_is_answered_once()
    {
        var f = new AdFixture();
        var video = f.Rewarded();
        video.Load(AdFixture.Request(), AdFixture.RewardedUnit);
        f.Clock.Advance(f.LoadDelay / 2);
        video.Load(AdFixture.Request(), AdFixture.RewardedUnit);
        // A second, separate answer would fall due one and a half delays after the first request.
        // Advancing to four and a half delays in total leaves it ample time to show up.
        f.Clock.Advance(f.LoadDelay * 4);
        Assert.Equal(["loaded"], f.Names);
    }

    [Fact]
    public void A_failed_reload_keeps_the_ad_already_loaded()
    {
        // The fixed seed makes the run of fills and failures the same each time, so both loops
        // below end after the same number of loads on each run.
        var f = new AdFixture(new AdNetworkOptions { Fill = AdFill.WithChance(0.5, 3) });
        var video = f.Rewarded();
        // Load until one fills, then reload until one fails.
        while (!video.IsLoaded) { video.Load(AdFixture.Request(), AdFixture.RewardedUnit); f.Clock.Advance(f.LoadDelay); }
        int failuresBefore = f.Messages.Count;
        // Reloads may succeed before one fails. The loop ends on the first new failure message,
        // and the ad must still be loaded at that moment.
        while (f.Messages.Count == failuresBefore) { video.Load(AdFixture.Request(), AdFixture.RewardedUnit); f.Clock.Advance(f.LoadDelay); }
        Assert.True(video.IsLoaded);
    }

    [Fact]
    public void A_released_interstitial_raises_nothing_for_a_load_in_flight()
    {
        var f = new AdFixture();
        var ad = f.Interstitial();
        ad.Load(AdFixture.Request());
        ad.Destroy();
        f.Clock.Advance(f.LoadDelay * 2);
        Assert.Empty(f.Events);
        Assert.False(ad.IsLoaded);
        // Release is permanent: a load asked for after Destroy stays as silent as the one that was
        // in flight.
        ad.Load(AdFixture.Request());
        f.Clock.Advance(f.LoadDelay * 2);
        Assert.Empty(f.Events);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_run()
    {
        var f = new AdFixture();
        var video = f.Rewarded();
        // The throwing handler is added before the one that sets the flag, so the flag shows that
        // delivery went on past the exception.
        video.Loaded += (_, _) => throw new InvalidOperationException("handler broke");
        bool laterRan = false;
        video.Loaded += (_, _) => laterRan = true;
        video.Load(AdFixture.Request(), AdFixture.RewardedUnit);
        f.Clock.Advance(f.LoadDelay);

        Assert.True(laterRan);
        Assert.Contains(Log.Recent(), line => line.Contains("handler broke"));
    }

    [Theory]
    [InlineData("LoadDelay")]
    [InlineData("InterstitialCloseDelay")]
    [InlineData("RewardedVideoLength")]
    [InlineData("FillChance")]
    [InlineData("Creatives")]
    public void Options_the_network_cannot_honour_are_refused(string setting)
    {
        // Each arm spoils one option and leaves the others at their defaults, so the refusal can
        // be traced to that option. The last arm serves "Creatives".
        var bad = setting switch
        {
            "LoadDelay" => new AdNetworkOptions { LoadDelay = TimeSpan.FromSeconds(-1) },
            "InterstitialCloseDelay" => new AdNetworkOptions { InterstitialCloseDelay = TimeSpan.FromSeconds(-1) },
            "RewardedVideoLength" => new AdNetworkOptions { RewardedVideoLength = TimeSpan.Zero },
            "FillChance" => new AdNetworkOptions { Fill = AdFill.WithChance(1.5, 0) },
            _ => new AdNetworkOptions { Creatives = [] },
        };
        // The options are built before this call, so it is the AdNetwork constructor that has to
        // refuse them, a fill chance of 1.5 included. ThrowsAny also accepts subclasses such as
        // ArgumentOutOfRangeException.
        Assert.ThrowsAny<ArgumentException>(() => new AdNetwork(bad, new ManualAdScheduler()));
    }
}
