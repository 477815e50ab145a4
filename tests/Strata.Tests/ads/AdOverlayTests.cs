/*
 * Follows ads from Show to close and checks what is on screen, when closing is allowed and which
 * events the game hears. The presenter's state changes as soon as Show, Back or a click is
 * handled, while events wait for the fixture's clock, so tests that call the presenter directly
 * use RunDue or Play before reading the names. Play moves playing time forward, here against a 5
 * second video and a 3 second interstitial countdown. Both kinds of ad share one presenter, which
 * holds one ad at a time.
 */
using Strata.Platform;
using Strata.Platform.Ads;

namespace Strata.Tests.Ads;

public class AdOverlayTests
{
    [Fact]
    public void Showing_an_ad_that_is_not_loaded_does_nothing()
    {
        var f = new AdFixture();
        var video = f.Rewarded();
        var ad = f.Interstitial();
        video.Show();
        ad.Show();
        video.Load(AdFixture.Request(), AdFixture.RewardedUnit);
        video.Show(); // still loading
        // Delivers whatever the refused calls might have queued, so that the empty event list
        // below means something.
        f.Clock.RunDue();

        Assert.False(f.Presenter.IsShowing);
        Assert.Null(f.Presenter.Current);
        Assert.Empty(f.Events);
    }

    [Fact]
    public void Showing_uses_the_loaded_ad_up()
    {
        var f = new AdFixture();
        var ad = f.LoadedInterstitial();
        ad.Show();
        Assert.False(ad.IsLoaded);
        Assert.Equal(AdOverlayKind.Interstitial, f.Presenter.Current?.Kind);
        f.Play(3);
        Assert.True(f.ClickClose(AdOverlayKind.Interstitial));

        // The loaded ad was spent by the first Show, so this call must add no second "opening" to
        // the list.
        ad.Show();
        f.Clock.RunDue();
        Assert.False(f.Presenter.IsShowing);
        Assert.Equal(["loaded", "opening", "closed"], f.Names);
    }

    [Fact]
    public void A_second_ad_is_not_shown_over_one_on_screen_and_stays_loaded()
    {
        var f = new AdFixture();
        var video = f.LoadedVideo();
        var ad = f.LoadedInterstitial();
        video.Show();
        ad.Show();
        Assert.Equal(AdOverlayKind.RewardedVideo, f.Presenter.Current?.Kind);
        // The refused Show must not use the ad up, so the game can show it later without loading
        // again.
        Assert.True(ad.IsLoaded);
    }

    [Fact]
    public void A_video_watched_to_the_end_opens_starts_rewards_then_closes()
    {
        var f = new AdFixture();
        var video = f.LoadedVideo();
        video.Show();
        f.Clock.RunDue();
        Assert.Equal(["loaded", "opening", "started"], f.Names);

        for (int i = 0; i < 49; i++) f.Play(0.1); // 4.9 s of 5
        Assert.DoesNotContain("rewarded", f.Names);
        Assert.False(f.Presenter.Current!.Value.Rewarded);
        // With 0.1 s remaining the view says 1, so the seconds are rounded up and the display does
        // not reach 0 before the reward is earned.
        Assert.Equal(1, f.Presenter.Current!.Value.SecondsLeft);

        // The fiftieth step of 0.1 s reaches the full 5 s and earns the reward.
        f.Play(0.1);
        f.Play(1); // the reward is earned once
        Assert.Equal(["loaded", "opening", "started", "rewarded"], f.Names);
        Assert.Equal("gems", f.Reward!.Type);
        Assert.Equal(7, f.Reward.Amount);
        Assert.True(f.Presenter.IsShowing); // waits for the player to close it

        Assert.True(f.ClickClose(AdOverlayKind.RewardedVideo));
        Assert.Equal(["loaded", "opening", "started", "rewarded", "closed"], f.Names);
        Assert.False(f.Presenter.IsShowing);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_video_closed_early_earns_nothing(bool withEsc)
    {
        var f = new AdFixture();
        f.LoadedVideo().Show();
        f.Play(2);
        // Back is called on the presenter directly, so its queued events have to be delivered by
        // hand.
        if (withEsc) { Assert.True(f.Presenter.Back()); f.Clock.RunDue(); }
        else Assert.True(f.ClickClose(AdOverlayKind.RewardedVideo));
        // Together with the 2 s already played this goes well past the video's 5 s, so a closed
        // video that kept counting would show up as a reward.
        f.Play(10);

        Assert.Equal(["loaded", "opening", "started", "closed"], f.Names);
        Assert.Null(f.Reward);
    }

    [Fact]
    public void The_interstitial_closes_only_once_its_countdown_has_run_out()
    {
        var f = new AdFixture();
        f.LoadedInterstitial().Show();
        f.Play(2.9);
        var view = f.Presenter.Current!.Value;
        Assert.False(view.CanClose);
        Assert.Equal(1, view.SecondsLeft);
        Assert.False(f.ClickClose(AdOverlayKind.Interstitial));
        // Back returns false when it closed nothing, so Esc obeys the same countdown as the close
        // button.
        Assert.False(f.Presenter.Back());

        f.Play(0.1);
        Assert.True(f.Presenter.Current!.Value.CanClose);
        var card = AdOverlayLayout.Card(AdFixture.ScreenWidth, AdFixture.ScreenHeight);
        // A point 5 units inside the card's corner lies on the ad but off its close button. Even
        // after the countdown such a click must leave the ad open.
        Assert.False(f.Presenter.Click(new Vec2(card.X + 5, card.Y + 5), AdFixture.ScreenWidth, AdFixture.ScreenHeight));
        Assert.True(f.Presenter.IsShowing);

        Assert.True(f.ClickClose(AdOverlayKind.Interstitial));
        Assert.False(f.Presenter.IsShowing);
        Assert.Equal(["loaded", "opening", "closed"], f.Names);
    }

    [Fact]
    public void A_released_interstitial_stays_on_screen_until_closed_but_raises_nothing()
    {
        var f = new AdFixture();
        var ad = f.LoadedInterstitial();
        ad.Show();
        ad.Destroy(); // as the game does at once, to load the next one
        f.Play(3);
        Assert.True(f.Presenter.IsShowing);
        Assert.True(f.Presenter.Back());
        f.Clock.RunDue();
        // Not even "opening" appears: Show had queued it, but Destroy came before the clock
        // delivered it.
        Assert.Equal(["loaded"], f.Names);
    }

    [Fact]
    public void A_video_load_asked_for_while_the_video_plays_starts_when_it_closes()
    {
        var f = new AdFixture();
        var video = f.LoadedVideo();
        video.Show();
        video.Load(AdFixture.Request(), AdFixture.RewardedUnit); // as the game asks at once
        f.Play(5);
        Assert.False(video.IsLoaded);
        Assert.True(f.ClickClose(AdOverlayKind.RewardedVideo));
        // The waiting load begins at the close, so it needs a whole load delay from here.
        f.Play(f.LoadDelay.TotalSeconds);

        Assert.True(video.IsLoaded);
        // The game's "a video is ready" flag is set by loaded and cleared by rewarded: loaded must come last.
        Assert.Equal(["loaded", "opening", "started", "rewarded", "closed", "loaded"], f.Names);
    }

    [Fact]
    public void Loads_serve_the_creatives_in_turn()
    {
        var f = new AdFixture();
        var shown = new List<string>();
        // One round more than there are creatives shows the turn coming back to the first.
        for (int i = 0; i < AdCreative.HouseAds.Count + 1; i++)
        {
            f.LoadedInterstitial().Show();
            shown.Add(f.Presenter.Current!.Value.Creative.Headline);
            f.Play(3);
            f.Presenter.Back();
        }
        Assert.Equal(AdCreative.HouseAds.Select(c => c.Headline).Append(AdCreative.HouseAds[0].Headline), shown);
    }
}
