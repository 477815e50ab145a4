using System.Globalization;

namespace Strata.Platform;

/// <summary>Command-line options of the game program.</summary>
public sealed class GameOptions
{
    public bool Windowed { get; private set; }
    public bool Headless { get; private set; }
    public string? DataDir { get; private set; }
    public string? Scene { get; private set; }
    /// <summary>Run this many frames, then exit 0; null runs until quit.</summary>
    public int? Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public string? DumpArtDir { get; private set; }
    public string? DumpSoundsDir { get; private set; }
    public bool ShowHelp { get; private set; }
    /// <summary>A play script that drives the input instead of the devices (see <see cref="InputScript"/>).</summary>
    public string? ScriptPath { get; private set; }
    /// <summary>The seed the game's random generator starts from; null draws one from the system's entropy.</summary>
    public int? Seed { get; private set; }
    /// <summary>A file that gets one line per drawn frame (time, draws, triangles, triangles drawn into the shadow map) when the window closes.</summary>
    public string? FrameLogPath { get; private set; }

    public const string Usage =
        "usage: Strata.Desktop [options]\n" +
        "  --windowed          play in a window instead of full screen\n" +
        "  --data-dir DIR      keep saves, settings and the log in DIR\n" +
        "  --scene NAME        start in scene NAME instead of \"MainMenu\"\n" +
        "  --frames N          run N frames, then exit\n" +
        "  --screenshot FILE   write a PNG of the last frame (after 120 frames without --frames)\n" +
        "  --headless          run without a window (fixed 1/60 s frames)\n" +
        "  --dump-art DIR      write the block atlas and item icons as PNGs to DIR, then exit\n" +
        "  --dump-sounds DIR   write every sound as a WAV file to DIR, then exit\n" +
        "  --script FILE       play the steps of FILE instead of reading the keyboard and mouse\n" +
        "  --seed N            start the game's random draws from N (the log names each run's seed)\n" +
        "  --frame-log FILE    write each frame's time, draws and triangles to FILE when the window closes\n" +
        "  --help              show this text";

    /// <summary>Parses arguments; throws <see cref="GameOptionsException"/> with a one-line reason on bad input.</summary>
    public static GameOptions Parse(IReadOnlyList<string> args)
    {
        var o = new GameOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new GameOptionsException($"{a} needs a value");
                // An empty word ("") names no file or folder; say so instead of failing later on it.
                if (string.IsNullOrWhiteSpace(args[i + 1]))
                    throw new GameOptionsException($"{a} needs a value, not an empty one");
                return args[++i];
            }
            switch (a)
            {
                case "--windowed": o.Windowed = true; break;
                case "--headless": o.Headless = true; break;
                case "--data-dir": o.DataDir = Value(); break;
                case "--scene": o.Scene = Value(); break;
                case "--screenshot": o.ScreenshotPath = Value(); break;
                case "--dump-art": o.DumpArtDir = Value(); break;
                case "--dump-sounds": o.DumpSoundsDir = Value(); break;
                case "--script": o.ScriptPath = Value(); break;
                case "--frame-log": o.FrameLogPath = Value(); break;
                case "--help" or "-h": o.ShowHelp = true; break;
                case "--frames":
                    string v = Value();
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                        throw new GameOptionsException($"--frames needs a positive whole number, not '{v}'");
                    o.Frames = n;
                    break;
                case "--seed":
                    string s = Value();
                    if (!int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                        throw new GameOptionsException($"--seed needs a whole number, not '{s}'");
                    o.Seed = seed;
                    break;
                default: throw new GameOptionsException($"unknown option '{a}'");
            }
        }
        return o;
    }

    /// <summary>Frames to run: --frames, else 120 when only a screenshot is asked for, else unlimited.</summary>
    public int? EffectiveFrames => Frames ?? (ScreenshotPath != null ? 120 : null);
}

public sealed class GameOptionsException(string message) : Exception(message);
