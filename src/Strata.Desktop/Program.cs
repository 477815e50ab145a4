using Strata.Platform;
using Strata.Scenes;

namespace Strata.Desktop;

public static class Program
{
    /// <summary>Exit code for a bad command line.</summary>
    public const int ExitUsage = 2;
    /// <summary>Exit code when the program cannot start or finish its work (no display, unusable data folder).</summary>
    public const int ExitFailure = 1;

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

        try { DataFolder.Use(options.DataDir ?? DataFolder.DefaultPath()); }
        catch (DataFolderException e)
        {
            Console.Error.WriteLine($"Strata: {e.Message}");
            return ExitFailure;
        }
        Log.OpenFile(Path.Combine(DataFolder.Path, "strata.log"));
        try { return Run(options); }
        catch (Exception e)
        {
            // The full trace goes to the log file; the terminal gets one line.
            Log.EchoToStderr = false;
            Log.Error($"fatal: {e}");
            Console.Error.WriteLine($"Strata: {e.Message} (details in {Path.Combine(DataFolder.Path, "strata.log")})");
            return ExitFailure;
        }
        finally { Log.CloseFile(); }
    }

    static int Run(GameOptions options)
    {
        var engine = new Engine();
        GameScenes.RegisterAll(engine.Scenes);
        string scene = options.Scene ?? GameScenes.StartScene;
        if (!engine.Scenes.Contains(scene))
        {
            Console.Error.WriteLine($"Strata: unknown scene '{scene}' (scenes: {string.Join(", ", engine.Scenes.Names.Order(StringComparer.Ordinal))})");
            return ExitUsage;
        }
        Log.Info($"Strata starting, data folder {DataFolder.Path}");
        return options.Headless ? RunHeadless(engine, scene, options) : DesktopHost.Run(engine, scene, options);
    }

    static int RunHeadless(Engine engine, string scene, GameOptions options)
    {
        if (options.ScreenshotPath != null) Log.Warn("headless: nothing is drawn, so no screenshot is written");
        var host = new HeadlessHost(engine);
        engine.LoadSceneNow(scene);
        host.Run(options.EffectiveFrames);
        Log.Info($"headless run ended after {host.FramesRun} frames");
        engine.Shutdown();
        return 0;
    }
}
