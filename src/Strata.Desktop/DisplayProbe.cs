using System.Runtime.InteropServices;

namespace Strata.Desktop;

/// <summary>
/// Checks that a window can be opened before raylib tries: raylib's window setup crashes the
/// process when its X11 connection fails, so the failure must be found first.
/// </summary>
public static partial class DisplayProbe
{
    /// <summary>Null when a display is reachable, else the one-line reason.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display found (is DISPLAY set?); use --headless to run without a window"
                : "no X display found (DISPLAY is not set; the game needs X11 or XWayland)";
        try
        {
            nint connection = XOpenDisplay(null);
            if (connection == 0) return $"cannot open display {display} (is DISPLAY right and the X server running?)";
            XCloseDisplay(connection);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"cannot open display {display}: the X11 library libX11.so.6 is not installed";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
