using Strata.Ads;
using Strata.Menus;
using Strata.Persistence;
using Strata.Platform;
using Strata.Platform.Ads;
using Strata.Tests.Scenes;

namespace Strata.Tests.Menus;

/// <summary>
/// The game headless over a temp data folder, with the program's ad network on a manual clock so
/// loads and videos finish exactly when a test says; the real network comes back on dispose.
/// </summary>
sealed class TitleGame : IDisposable
{
    public readonly ManualAdScheduler AdClock = new();
    public readonly AdNetwork Network;
    public readonly HeadlessGame Game;

    public TitleGame(string prefix, AdFill? fill = null, Settings? settings = null)
    {
        Network = new AdNetwork(new AdNetworkOptions
        {
            InitializationDelay = TimeSpan.Zero,
            LoadDelay = TimeSpan.FromSeconds(1),
            RewardedVideoLength = TimeSpan.FromSeconds(5),
            Fill = fill ?? AdFill.Always,
        }, AdClock);
        AdNetwork.UseShared(Network);
        Ad_Controller.ResetStatics();
        Game = new HeadlessGame(prefix, settings);
    }

    public Engine Engine => Game.Engine;
    public TitleMenu Menu => Engine.FindObjectOfType<TitleMenu>()!;
    public Ad_Controller? Ads => Ad_Controller.instances;
    public AdPresenter Presenter => Network.Presenter;

    public void Start(string scene = "MainMenu", int frames = 1) => Game.Start(scene, frames);
    public void Step(int frames = 1) => Game.Step(frames);

    /// <summary>Steps frames, giving the save threads time between them, until <paramref name="done"/> holds or <paramref name="limit"/> frames have run; returns the frames run.</summary>
    public int StepUntil(Func<bool> done, int limit)
    {
        int frames = 0;
        for (; frames < limit && !done(); frames++)
        {
            Step();
            Thread.Sleep(1);
        }
        return frames;
    }

    /// <summary>Lets every ad load finish and a frame see it.</summary>
    public void FinishLoads()
    {
        AdClock.Advance(Network.Options.LoadDelay);
        Step();
    }

    /// <summary>Plays the video on screen to its end and closes it, as a player watching it would.</summary>
    public void WatchVideo()
    {
        Assert.True(Presenter.IsShowing, "no video on screen");
        int frames = (int)Math.Ceiling(Network.Options.RewardedVideoLength.TotalSeconds / HeadlessHost.FrameDelta) + 2;
        for (int i = 0; i < frames; i++)
        {
            Step();
            AdClock.RunDue();
        }
        Presenter.Back();
        AdClock.RunDue();
        Step();
    }

    /// <summary>Presses a button by its scene-object name through the UI event system, as a mouse click would.</summary>
    public void Click(string buttonName)
    {
        var button = SceneObject.Find(buttonName)?.GetComponent<Button>();
        Assert.True(button != null, $"no active button '{buttonName}'");
        var input = Engine.Input;
        input.MousePosition = button!.GetComponent<RectTransform>()!.ScreenRect.Center;
        Step();
        input.SetMouseButton(0, true);
        Step();
        input.SetMouseButton(0, false);
        Step();
    }

    public void Dispose()
    {
        Game.Dispose();
        Ad_Controller.ResetStatics();
        AdNetwork.UseShared(new AdNetwork(AdNetworkOptions.Default, new BackgroundAdScheduler()));
    }
}
