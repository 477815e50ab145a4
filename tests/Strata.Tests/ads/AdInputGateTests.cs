/*
 * Checks that the gate between captured input and the game withholds input while an ad is on
 * screen and passes it on otherwise. Each test builds a frame with Capture, hands it to Filter,
 * then reads the same InputState as the game would. Filter returns true when it withheld the
 * frame, and it also drives the presenter, so a click or Esc can close the ad during the call. The
 * gate carries state between frames, so the order of captures matters.
 */
using Strata.Platform;
using Strata.Platform.Ads;

namespace Strata.Tests.Ads;

public class AdInputGateTests
{
    /// <summary>One backend frame: fresh edges, then the given keys and primary button as held.</summary>
    static void Capture(InputState input, bool mouse, Vec2 at, params Key[] keys)
    {
        input.BeginFrame();
        // Writing the whole key set releases whatever an earlier capture held and this one does
        // not name, so a test ends a key press by leaving the key out.
        foreach (Key k in Enum.GetValues<Key>()) input.SetKey(k, keys.Contains(k));
        input.MousePosition = at;
        input.SetMouseButton(0, mouse);
    }

    [Fact]
    public void Input_reaches_the_game_when_no_ad_is_showing()
    {
        var f = new AdFixture();
        var gate = new AdInputGate(f.Presenter);
        var input = new InputState();
        Capture(input, true, new Vec2(10, 10), Key.W);
        Assert.False(gate.Filter(input, AdFixture.ScreenWidth, AdFixture.ScreenHeight));
        Assert.True(input.GetKeyDown(Key.W));
        Assert.True(input.GetMouseButtonDown(0));
    }

    [Fact]
    public void An_ad_on_screen_swallows_keys_pointer_and_touches()
    {
        var f = new AdFixture();
        var gate = new AdInputGate(f.Presenter);
        var input = new InputState();
        f.LoadedVideo().Show();

        Capture(input, true, new Vec2(10, 10), Key.W, Key.Space);
        input.Touches.Add(new Touch { fingerId = 3, phase = TouchPhase.Began, position = new Vec2(50, 50) });
        input.AddTypedCharacter('w');
        Assert.True(gate.Filter(input, AdFixture.ScreenWidth, AdFixture.ScreenHeight));

        Assert.False(input.GetKey(Key.W));
        Assert.False(input.GetKeyDown(Key.Space));
        Assert.False(input.GetMouseButton(0));
        Assert.False(input.GetMouseButtonDown(0));
        Assert.Equal(0, input.TouchCount);
        Assert.Empty(input.TypedCharacters);
        Assert.True(f.Presenter.IsShowing); // the click missed the close button
    }

    [Fact]
    public void The_click_that_closes_an_ad_never_reaches_the_game()
    {
        var f = new AdFixture();
        var gate = new AdInputGate(f.Presenter);
        var input = new InputState();
        f.LoadedVideo().Show();
        var close = f.CloseButtonCentre(AdOverlayKind.RewardedVideo);

        Capture(input, true, close);
        // The ad is gone by the time Filter returns, yet the result is still true: the closing
        // click belongs to the ad and its frame stays withheld.
        Assert.True(gate.Filter(input, AdFixture.ScreenWidth, AdFixture.ScreenHeight));
        Assert.False(f.Presenter.IsShowing);

        // Still held after the ad closed: withheld, not a fresh press for the game.
        Capture(input, true, close);
        Assert.True(gate.Filter(input, AdFixture.ScreenWidth, AdFixture.ScreenHeight));
        Assert.False(input.GetMouseButtonDown(0));

        // The release ends the withholding. The press after it is a new one, which the game must
        // see.
        Capture(input, false, close);
        Assert.False(gate.Filter(input, AdFixture.ScreenWidth, AdFixture.ScreenHeight));
        Capture(input, true, close);
        Assert.False(gate.Filter(input, AdFixture.ScreenWidth, AdFixture.ScreenHeight));
        Assert.True(input.GetMouseButtonDown(0));
    }

    [Fact]
    public void Esc_closes_an_ad_through_the_gate_only_when_its_close_button_would()
    {
        var f = new AdFixture();
        var gate = new AdInputGate(f.Presenter);
        var input = new InputState();
        f.LoadedInterstitial().Show();

        Capture(input, false, Vec2.zero, Key.Escape);
        gate.Filter(input, AdFixture.ScreenWidth, AdFixture.ScreenHeight);
        Assert.True(f.Presenter.IsShowing); // countdown not over

        f.Play(3);
        // A frame without Escape separates the refused press from the next, so the second capture
        // counts as a new key press and not as one long hold.
        Capture(input, false, Vec2.zero);
        gate.Filter(input, AdFixture.ScreenWidth, AdFixture.ScreenHeight);
        Capture(input, false, Vec2.zero, Key.Escape);
        Assert.True(gate.Filter(input, AdFixture.ScreenWidth, AdFixture.ScreenHeight));
        Assert.False(f.Presenter.IsShowing);
        Assert.False(input.GetKeyDown(Key.Escape)); // the pause menu must not open too
    }
}
