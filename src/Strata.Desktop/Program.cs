using System.Runtime.InteropServices;
using Strata.Persistence;
using Strata.Platform;
using Strata.Scenes;

namespace Strata.Desktop;

public static class Program
{
    /// <summary>Exit code for a bad command line.</summary>
    public const int ExitUsage = 2;
    /// <summary>Exit code when the program cannot start or finish its work (no display, unusable data folder).</summary>
    public const int ExitFailure = 1;
    /// <summary>Exit code when another game is running on the same data folder.</summary>
    public const int ExitDataFolderInUse = 3;

    public static int Main(string[] args)
    {
        GameOptions options;
        try { options = GameOptions.Parse(args); }
        catch (GameOptionsException e)
        {
            Console.Error.WriteLine($"Strata: {e.Message}");
            Console.Error.WriteLine(GameOptions.Usage);
            return ExitUsage;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(GameOptions.Usage);
            return 0;
        }
        if (options.DumpArtDir != null) return Strata.Scenes.Art.ArtDump.Run(options.DumpArtDir);
        if (options.DumpSoundsDir != null) return Strata.Scenes.Sound.SoundDump.Run(options.DumpSoundsDir);
        // Reached first, so that the GL driver loads on a worker while the rest starts up.
        using var display = options.Headless ? null : DisplayProbe.Connect();

        try { DataFolder.Use(options.DataDir ?? DataFolder.DefaultPath()); }
        catch (DataFolderException e)
        {
            Console.Error.WriteLine($"Strata: {e.Message}");
            return ExitFailure;
        }
        // Taken before the log is opened: a second game must not even replace the first one's log.
        DataFolderLock folderLock;
        try { folderLock = DataFolderLock.Acquire(DataFolder.Path); }
        catch (Exception e) when (e is DataFolderInUseException or DataFolderException)
        {
            Console.Error.WriteLine($"Strata: {e.Message}");
            return e is DataFolderInUseException ? ExitDataFolderInUse : ExitFailure;
        }
        using var heldLock = folderLock;
        Log.OpenFile(Path.Combine(DataFolder.Path, "strata.log"));
        // Ctrl+C and a request to end run the game's own quit: a save under way is finished first.
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnEndSignal);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnEndSignal);
        try
        {
            var engine = new Engine();
            return RunToEnd(engine, () => Run(engine, options, display));
        }
        finally { Log.CloseFile(); }
    }

    /// <summary>
    /// Runs the game and ends it as every run ends, a failed one too, before the caller lets the
    /// data folder go: the scene's objects destroyed (the world's chunk-update thread stops after
    /// its pass, what it took to save written), then the chunk files still being written finished.
    /// A failure is logged in full and said in one line; it gives <see cref="ExitFailure"/>.
    /// </summary>
    public static int RunToEnd(Engine engine, Func<int> run)
    {
        int code;
        try { code = run(); }
        catch (Exception e)
        {
            // The full trace goes to the log file; the terminal gets one line.
            Log.EchoToStderr = false;
            Log.Error($"fatal: {e}");
            Console.Error.WriteLine($"Strata: {e.Message} (details in {Path.Combine(DataFolder.Path, "strata.log")})");
            code = ExitFailure;
            EndFailedRun(engine);
        }
        // Chunk files still being written must be finished before the process ends.
        SaveSystem.WaitForSaveThreads();
        return code;
    }

    /// <summary>Destroys what the failed run left, as a run's end does; a fault in that is only logged.</summary>
    static void EndFailedRun(Engine engine)
    {
        try { engine.Shutdown(); }
        catch (Exception e) { Log.Error($"ending the failed run: {e}"); }
    }

    static void OnEndSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        Application.RequestClose();
    }

    static int Run(Engine engine, GameOptions options, DisplayProbe? display)
    {
        GameScenes.RegisterAll(engine.Scenes);
        string scene = options.Scene ?? GameScenes.StartScene;
        if (!engine.Scenes.Contains(scene))
        {
            Console.Error.WriteLine($"Strata: unknown scene '{scene}' (scenes: {string.Join(", ", engine.Scenes.Names.Order(StringComparer.Ordinal))})");
            return ExitUsage;
        }
        GameScenes.PrepareFirst(scene);
        ScriptPlayer? script = null;
        if (options.ScriptPath != null)
        {
            try { script = new ScriptPlayer(InputScript.Load(options.ScriptPath)); }
            catch (ScriptException e)
            {
                Console.Error.WriteLine($"Strata: {e.Message}");
                return ExitUsage;
            }
            FrameDriver.PaceAdsByFrames();
        }
        Log.Info($"Strata starting, data folder {DataFolder.Path}");
        int seed = GameRandom.StartProgram(options.Seed);
        Log.Info($"random draws start from seed {seed} (--seed {seed} repeats them)");
        if (options.Headless) return RunHeadless(engine, scene, options, script);
        return DesktopHost.Run(engine, scene, options, script, display!, Prepare);
    }

    /// <summary>
    /// What a run does before its first scene, none of it needing the window: finishing what an
    /// ended game left in the saves and handing the sounds to workers, which make them once
    /// <paramref name="soundsAfter"/> is done (at once when it is null).
    /// </summary>
    static void Prepare(Task? soundsAfter)
    {
        // The title reads or writes the settings file soon; the JSON for it is made meanwhile.
        _ = Task.Run(SettingsFile.PrepareJson);
        SaveSystem.RemoveStaleTemps();
        // The sounds take a moment to make, on every core; the scene is built and played without waiting for them.
        Strata.Scenes.Sound.GameSounds.Prepare(soundsAfter);
    }

    static int RunHeadless(Engine engine, string scene, GameOptions options, ScriptPlayer? script)
    {
        if (options.ScreenshotPath != null) Log.Warn("headless: nothing is drawn, so no screenshot is written");
        Prepare(soundsAfter: null);
        var host = new HeadlessHost(engine) { Script = script };
        engine.LoadSceneNow(scene);
        host.Run(options.EffectiveFrames);
        Log.Info($"headless run ended after {host.FramesRun} frames");
        engine.Shutdown();
        if (script?.Failure is not { } failure) return 0;
        Console.Error.WriteLine($"Strata: {failure}");
        return ExitFailure;
    }
}
