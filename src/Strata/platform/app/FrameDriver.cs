using Strata.Platform.Ads;

namespace Strata.Platform;

/// <summary>
/// One frame of the game in the order every host runs it, windowed or not: the ad on screen
/// plays on and takes the input it covers, F3 flips the debug overlay, F2 asks for a screenshot,
/// F11 and Alt+Enter flip full screen, the engine runs its
/// frame, the audio follows the sources; after drawing, the frame's input edges are cleared.
/// The host only fills the input before <see cref="RunFrame"/> and draws in between.
/// </summary>
public sealed class FrameDriver
{
    readonly Engine engine;
    readonly IAudioBackend audio;
    AdInputGate? adGate;
    AdPresenter? adGatePresenter;

    public FrameDriver(Engine engine, IAudioBackend audio)
    {
        this.engine = engine;
        this.audio = audio;
    }

    /// <summary>The ad overlay of the program's ad network (tests may swap the network between frames).</summary>
    public static AdPresenter AdPresenter => AdNetwork.Shared.Presenter;

    /// <summary>
    /// Puts the program's ad network on the frames' clock: its loads and events wait for frames,
    /// not real time, so a play script runs the same headless, in a window and on a busy machine.
    /// </summary>
    public static void PaceAdsByFrames() =>
        AdNetwork.UseShared(new AdNetwork(AdNetworkOptions.Default, new ManualAdScheduler { FollowsFrames = true }));

    /// <summary>An ad covers the screen; the cursor must stay free to reach its close button.</summary>
    public static bool AdShowing => AdPresenter.IsShowing;

    /// <summary>
    /// Runs everything of one frame of <paramref name="deltaSeconds"/> but the drawing; the
    /// input is already filled. Width and height are the drawn screen's, where the ad's buttons are;
    /// the audio moves on by <paramref name="audioSeconds"/> when given (a device keeps real time).
    /// </summary>
    public void RunFrame(float deltaSeconds, int width, int height, float? audioSeconds = null)
    {
        engine.MakeCurrent();
        var network = AdNetwork.Shared;
        var presenter = network.Presenter;
        if (presenter != adGatePresenter) (adGate, adGatePresenter) = (new AdInputGate(presenter), presenter);
        presenter.Advance(deltaSeconds);
        // After the overlay: a video that ends in this frame is rewarded in this frame.
        if (network.Scheduler is ManualAdScheduler { FollowsFrames: true } clock) clock.Advance(TimeSpan.FromSeconds(deltaSeconds));
        adGate!.Filter(engine.Input, width, height);
        if (engine.Input.GetKeyDown(Key.F3)) engine.DebugLines.Visible = !engine.DebugLines.Visible;
        ReadWindowKeys(engine.Input);
        Notice.Advance(deltaSeconds);
        if (Application.TakeNotice() is { } asked) ShowAsked(asked);
        // A player's routing claims the pad again during the frame; in a scene without one the pad works the pointer.
        engine.Input.PadSteersPlayer = false;
        engine.Frame(deltaSeconds);
        audio.Update(engine, audioSeconds ?? deltaSeconds);
    }

    /// <summary>The short line over the game (a screenshot saved); the host draws it outside the frame, so no screenshot holds it.</summary>
    public ScreenNotice Notice { get; } = new();

    // Said in the log too: a headless run has no screen, and a player's log shows what they were told.
    void ShowAsked(ScreenNotice.Request asked)
    {
        Notice.Show(asked.Text, asked.Seconds);
        Log.Info($"on screen: {asked.Text}");
    }

    /// <summary>F2 was pressed this frame: the host saves the drawn frame (<see cref="Screenshots.Save"/>).</summary>
    public bool ScreenshotRequested { get; private set; }

    /// <summary>F2 asks for a screenshot; F11 and Alt+Enter flip full screen, in any scene and over any window.</summary>
    void ReadWindowKeys(InputState input)
    {
        ScreenshotRequested = input.GetKeyDown(Key.F2);
        bool alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        if (input.GetKeyDown(Key.F11) || (alt && input.GetKeyDown(Key.Enter))) engine.Screen.ToggleFullScreen();
    }

    /// <summary>Ends the frame after drawing: this frame's presses and releases are over.</summary>
    public void EndFrame() => engine.Input.BeginFrame();
}
