using Raylib_cs;
using Strata.Menus;
using Strata.Platform;

namespace Strata.Desktop;

/// <summary>
/// The windowed host: opens the raylib window, then each frame captures input, runs the
/// engine's frame, plays audio and draws the render passes into the render target; the frame
/// before is shown scaled to the window once the new frame's scene is issued (<see cref="TargetTurns{T}"/>).
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public const string WindowTitle = "Strata";
    const int WindowedWidth = 1280, WindowedHeight = 720;

    readonly Engine engine;
    readonly GameOptions options;
    readonly ScriptPlayer? script;
    readonly TaskCompletionSource firstFrameShown;
    bool scriptScreenshotFailed;
    readonly DesktopInput input = new();
    readonly TargetView view = new();
    readonly MeshCache meshes = new();
    readonly TextureCache textures = new();
    readonly IAudioBackend audio;
    readonly FrameDriver driver;
    // Drawn after every other pass: an ad covers the whole game (the driver gives it the input first).
    readonly AdOverlayPass adOverlay = new();
    readonly FrameTimes frameTimes = new();
    readonly FrameLog? frameLog;
    // Made right after the window opens; the first frame's delay is the scene load and warm-up.
    readonly System.Diagnostics.Stopwatch sinceWindowOpened = System.Diagnostics.Stopwatch.StartNew();
    readonly SceneRenderer sceneRenderer;
    readonly WindowBlit blit = new();
    readonly TargetTurns<RenderTexture2D> targets;
    readonly Action showLastFromScene;
    RenderFrame? drawing;
    int vsyncApplied = -1;

    /// <summary>Passes drawn into the render target in order; the first is the 3D scene.</summary>
    public List<IRenderPass> TargetPasses { get; } = new();
    /// <summary>Passes drawn over the scaled target, in window pixels.</summary>
    public List<IRenderPass> WindowPasses { get; } = new();

    DesktopHost(Engine engine, GameOptions options, ScriptPlayer? script, IAudioBackend audio, TaskCompletionSource firstFrameShown)
    {
        this.firstFrameShown = firstFrameShown;
        this.script = script;
        this.engine = engine;
        this.options = options;
        if (options.FrameLogPath != null) frameLog = new FrameLog(options.EffectiveFrames);
        this.audio = audio;
        driver = new FrameDriver(engine, audio);
        var scene = new SceneRenderer(meshes, textures);
        sceneRenderer = scene;
        TargetPasses.Add(scene);
        TargetPasses.Add(new UiRenderer(textures));
        Overlay = new DebugOverlay(scene);
        WindowPasses.Add(new NoticePass(driver.Notice));
        // The window is open by now; a script stands in for the devices, so it needs no raw clicks.
        if (script == null) input.WatchRawClicks();
        showLastFromScene = () => ShowLast(drawing!, frameDone: false);
        string? renderer = Gl.Renderer();
        targets = new(MakeTarget, Raylib.UnloadRenderTexture) { TakesTurns = ChooseFrameOrder(renderer) };
        if (FrameOrder.DrawsOnProcessor(renderer)) scene.HandOverTriangles = SceneRenderer.SoftwareHandOver;
    }

    /// <summary>The frame just drawn (screenshots read it).</summary>
    RenderTexture2D target => targets.Drawing;

    /// <summary>F3's overlay; drawn after every target pass, so it sits over the UI (and under an ad).</summary>
    public DebugOverlay Overlay { get; }

    /// <summary>
    /// Opens the window and runs the game in it; returns the process exit code. <paramref name="prepare"/>
    /// is the rest of the start-up that needs no window; it runs before the first scene is built,
    /// and is handed the moment the first frame is shown, after which the sounds are made.
    /// </summary>
    public static int Run(Engine engine, string scene, GameOptions options, ScriptPlayer? script, DisplayProbe display, Action<Task> prepare)
    {
        // Making the sounds takes every core for a while; during the window's opening that slows
        // the graphics driver's loading and the window itself, so they wait for the first frame.
        var firstFrameShown = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Opening the window holds the main thread for a good while, and a scene is plain data
        // until its first frame (nothing reads the display before its components start), so the
        // rest of the start-up and the first scene's build run meanwhile on a worker. The sound
        // device needs no window either; opening one can take a while, so it opens on another.
        var openingAudio = Task.Run(() => AudioBackend.Open(engine.Audio));
        var building = Task.Run(() =>
        {
            prepare(firstFrameShown.Task);
            // The stored choice opens the window full screen or not; --windowed keeps a window this run.
            DesktopOptions.Load(engine);
            engine.Screen.StartedWindowed = options.Windowed;
            engine.Screen.FullScreen = !options.Windowed && DesktopOptions.Current.fullScreen;
            engine.LoadSceneNow(scene);
        });
        bool opened = OpenWindow(engine.Screen, display);
        if (!opened)
        {
            try { building.Wait(); }
            catch (AggregateException e) { Log.Warn($"the scene '{scene}' could not be built either: {e.InnerException?.Message}"); }
            openingAudio.Result.Dispose();
            return Program.ExitFailure;
        }
        building.GetAwaiter().GetResult();
        using var host = new DesktopHost(engine, options, script, openingAudio.Result, firstFrameShown);
        return host.Loop();
    }

    /// <summary>Checks for a display first, so a machine without one gets one clear line instead of a crash.</summary>
    static bool OpenWindow(ScreenSettings screen, DisplayProbe probe)
    {
        // Held until raylib has its own connection, so the display cannot reset in between.
        using var held = probe;
        if (probe.Problem is { } problem)
        {
            Console.Error.WriteLine($"Strata: {problem}");
            return false;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        try
        {
            // Full screen is a borderless window over the whole monitor, made once the window is
            // open (SyncFullScreen): no video mode change, and F11 flips it the same way.
            Raylib.InitWindow(WindowedWidth, WindowedHeight, WindowTitle);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Console.Error.WriteLine($"Strata: cannot load the graphics library ({e.Message})");
            return false;
        }
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Strata: cannot open a window on the display (is an OpenGL 3.3 driver installed?)");
            return false;
        }
        // Esc belongs to the game (pause menu); the window closes from its close button.
        Raylib.SetExitKey(KeyboardKey.Null);
        int monitor = Raylib.GetCurrentMonitor();
        screen.DisplayWidth = Raylib.GetMonitorWidth(monitor);
        screen.DisplayHeight = Raylib.GetMonitorHeight(monitor);
        screen.DisplayMeasured = true;
        return true;
    }

    int Loop()
    {
        int? frames = options.EffectiveFrames;
        int frame = 0;
        int exitCode = 0;
        bool closing = false;
        while (!engine.QuitRequested)
        {
            // Closing the window or a signal asks the game first: a save under way finishes before the loop ends.
            if (!closing && (Raylib.WindowShouldClose() || Application.TakeCloseRequest()))
            {
                closing = Raylib.WindowShouldClose();
                if (Application.AskToQuit()) break;
            }
            ApplyVSync();
            SyncFullScreen();
            UpdateView();
            // A play script stands in for the devices and paces the game at fixed frames, so a run repeats.
            float delta = script != null ? HeadlessHost.FrameDelta : Raylib.GetFrameTime();
            if (script != null) script.Feed(engine.Input, engine.Screen);
            else input.Capture(engine.Input, view);
            PassClock.Begin();
            // The sound device plays in real time, whatever pace the game runs at.
            driver.RunFrame(delta, view.TargetWidth, view.TargetHeight, audioSeconds: Raylib.GetFrameTime());
            input.ApplyCursorLock(engine.Input.CursorLocked && !FrameDriver.AdShowing);
            PassClock.Mark("logic");
            DrawFrame();
            PassClock.EndFrame();
            if (driver.ScreenshotRequested) SaveScreenshot();
            driver.EndFrame();
            frameTimes.Add(Raylib.GetFrameTime());
            frameLog?.Add(Raylib.GetFrameTime(), sceneRenderer.Stats);
            frame++;
            // Also the sign, for tools driving the window, that the game now reads its input.
            if (frame == 1)
            {
                Log.Info($"first frame shown {sinceWindowOpened.ElapsedMilliseconds} ms after the window opened");
                firstFrameShown.TrySetResult();
            }
            if (script != null && !PlayScriptStep(script)) break;
            if (frames != null && frame >= frames) break;
        }
        if (script?.Failure is { } failure)
        {
            Console.Error.WriteLine($"Strata: {failure}");
            exitCode = Program.ExitFailure;
        }
        if (scriptScreenshotFailed) exitCode = Program.ExitFailure;
        if (options.ScreenshotPath != null && !Screenshot.Write(target, options.ScreenshotPath)) exitCode = Program.ExitFailure;
        Log.Info($"window closed after {frame} frames");
        if (frameTimes.Summary() is { } summary) Log.Info($"frame time {summary}");
        if (frameLog != null && !frameLog.Write(options.FrameLogPath!)) exitCode = Program.ExitFailure;
        engine.Shutdown();
        return exitCode;
    }

    /// <summary>Writes the screenshot the script asked for this frame; false once the script is over.</summary>
    bool PlayScriptStep(ScriptPlayer script)
    {
        if (script.ScreenshotRequest is { } shot)
        {
            script.ScreenshotRequest = null;
            if (!Screenshot.Write(target, shot)) { scriptScreenshotFailed = true; return false; }
        }
        return !script.Finished;
    }

    /// <summary>F2: the frame just drawn, as the player saw it without the notice, into the data folder's screenshots.</summary>
    void SaveScreenshot()
    {
        if (Screenshot.ReadPixels(target) is not { } pixels) return;
        Screenshots.Save(pixels.Width, pixels.Height, pixels.Rgba, DateTime.Now, driver.Notice);
    }

    /// <summary>Makes the window follow the full screen the game wants (F11, Alt+Enter, the options, the scene start).</summary>
    void SyncFullScreen()
    {
        bool want = engine.Screen.FullScreen;
        if (want == Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) return;
        Raylib.ToggleBorderlessWindowed();
        Log.Info(want ? "full screen" : "windowed");
    }

    void ApplyVSync()
    {
        int count = Math.Max(0, engine.Quality.VSyncCount);
        if (count == vsyncApplied) return;
        vsyncApplied = count;
        // raylib can only switch the swap interval on or off; counts above one pace as one.
        if (count > 0) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    void UpdateView()
    {
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        engine.Screen.Width = width;
        engine.Screen.Height = height;
        var screen = engine.Screen;
        view.Update(width, height, screen.RenderWidth, screen.RenderHeight, screen.DisplayWidth, screen.DisplayHeight);
        screen.TargetWidth = view.TargetWidth;
        screen.TargetHeight = view.TargetHeight;
        targets.EnsureSize(view.TargetWidth, view.TargetHeight);
    }

    /// <summary>Whether the window shows each frame one frame late (<see cref="FrameOrder"/>); said once in the log.</summary>
    static bool ChooseFrameOrder(string? renderer)
    {
        string? setting = Environment.GetEnvironmentVariable(FrameOrder.Variable);
        bool late = FrameOrder.ShowsFrameBefore(renderer, setting);
        string why = FrameOrder.Settles(setting) ? $"{FrameOrder.Variable}={setting}" : $"the GL is {renderer ?? "unknown"}";
        Log.Info(late ? $"the window shows each frame once the next one's scene is drawn ({why})" : $"the window shows each frame when it is drawn ({why})");
        return late;
    }

    static RenderTexture2D MakeTarget(int width, int height)
    {
        var made = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(made.Texture, TextureFilter.Bilinear);
        return made;
    }

    void DrawFrame()
    {
        targets.Turn();
        var frame = new RenderFrame { Engine = engine, Target = targets.Drawing, View = view, Camera = Camera.Main, SceneIssued = showLastFromScene };
        drawing = frame;
        Raylib.BeginTextureMode(frame.Target);
        foreach (var pass in TargetPasses) pass.Draw(frame);
        Overlay.Draw(frame);
        adOverlay.Draw(frame);
        Raylib.EndTextureMode();
        PassClock.Mark("ui");
        // Here when the frame has no 3D scene, or no frame before it.
        ShowLast(frame, frameDone: true);
        // The GL starts on this frame's effects and UI while the next frame's logic and scene are made.
        Gl.Flush();
        drawing = null;
        meshes.EndFrame();
        textures.EndFrame();
    }

    /// <summary>
    /// Draws the frame before into the window and swaps it in, once a frame (<see cref="TargetTurns{T}.TryShow"/>);
    /// in the middle of a frame it goes back to drawing into the frame's target afterwards.
    /// </summary>
    void ShowLast(RenderFrame frame, bool frameDone)
    {
        if (!targets.TryShow(frameDone, out var shown)) return;
        if (!frameDone) Raylib.EndTextureMode();
        Raylib.BeginDrawing();
        blit.Draw(shown, view);
        foreach (var pass in WindowPasses) pass.Draw(frame);
        PassClock.Mark("blit");
        Raylib.EndDrawing();
        PassClock.Mark("swap");
        if (!frameDone) Raylib.BeginTextureMode(frame.Target);
    }

    public void Dispose()
    {
        foreach (var pass in TargetPasses.Concat(WindowPasses)) (pass as IDisposable)?.Dispose();
        meshes.Dispose();
        textures.Dispose();
        blit.Dispose();
        audio.Dispose();
        input.Dispose();
        targets.Dispose();
        Raylib.CloseWindow();
    }
}
