namespace Strata.Platform;

/// <summary>
/// Runs the engine's frame loop without a window: no drawing, no sound, and a fixed frame
/// length so that runs repeat exactly. Tests, benchmarks and --headless use it.
/// </summary>
public sealed class HeadlessHost
{
    /// <summary>The simulated length of every frame in seconds.</summary>
    public const float FrameDelta = 1f / 60f;

    public Engine Engine { get; }
    /// <summary>Keeps the sources' time: clips end after their length and loops wrap, with nothing heard.</summary>
    public IAudioBackend Audio { get; }
    /// <summary>Frames run by this host so far.</summary>
    public int FramesRun { get; private set; }
    /// <summary>A play script that fills the input before each frame, in place of the test's own input.</summary>
    public ScriptPlayer? Script { get; init; }
    readonly FrameDriver driver;

    /// <summary>The short line the game shows over itself, as a window would draw it.</summary>
    public ScreenNotice Notice => driver.Notice;

    public HeadlessHost(Engine engine)
    {
        Engine = engine;
        Audio = new SilentAudio(engine.Audio);
        driver = new FrameDriver(engine, Audio);
    }

    /// <summary>Runs one frame; input set on <see cref="Engine.Input"/> before the call is seen by it.</summary>
    public void Step()
    {
        Engine.MakeCurrent();
        if (Script != null) FeedScript(Script);
        var screen = Engine.Screen;
        var (width, height) = screen.DrawnSize;
        driver.RunFrame(FrameDelta, width, height);
        if (driver.ScreenshotRequested) Log.Info("F2: headless, so nothing is drawn and no screenshot is saved");
        driver.EndFrame();
        FramesRun++;
    }

    void FeedScript(ScriptPlayer script)
    {
        script.Feed(Engine.Input, Engine.Screen);
        if (script.ScreenshotRequest is { } shot) Log.Info($"script: headless, so no screenshot {shot}");
        script.ScreenshotRequest = null;
    }

    /// <summary>Runs frames until <paramref name="frames"/> have run (null: no limit) or the game quits.</summary>
    public void Run(int? frames)
    {
        while ((frames == null || FramesRun < frames) && !Engine.QuitRequested && Script is not { Finished: true })
        {
            // A signal asks the game first: a save under way finishes before the run ends.
            if (Application.TakeCloseRequest() && Application.AskToQuit()) break;
            Step();
        }
    }
}
