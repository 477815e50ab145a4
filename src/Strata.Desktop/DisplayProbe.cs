using System.Runtime.InteropServices;

namespace Strata.Desktop;

/// <summary>
/// Checks that a window can be opened before raylib tries: raylib's window setup crashes the
/// process when its X11 connection fails, so the failure must be found first. The probe's
/// connection stays open until the window is: an X server left without clients resets itself
/// (Xvfb does by default), and a connection opened during that reset fails, so closing the
/// probe's connection first would bring about the very crash it checks for.
/// Made in the program's first moments, the probe also loads the GL driver over its connection on
/// a worker, so the window, opened meanwhile, finds the driver's libraries loaded or loading.
/// </summary>
public sealed partial class DisplayProbe : IDisposable
{
    nint connection;
    readonly Thread? loadingDriver;

    /// <summary>Null when a display is reachable, else the one-line reason.</summary>
    public string? Problem { get; }

    DisplayProbe(string? problem, nint connection)
    {
        Problem = problem;
        this.connection = connection;
        if (connection == 0) return;
        // A thread of its own starts at once, where the first pool task would wait for the pool to start.
        loadingDriver = new Thread(() => LoadGraphicsDriver(connection)) { IsBackground = true, Name = "GL driver loader" };
        loadingDriver.Start();
    }

    /// <summary>Connects to the display; dispose it once the window is open.</summary>
    public static DisplayProbe Connect()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return new DisplayProbe(null, 0);
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return new DisplayProbe(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display found (is DISPLAY set?); use --headless to run without a window"
                : "no X display found (DISPLAY is not set; the game needs X11 or XWayland)", 0);
        try
        {
            // Two threads use the display from here on (the window's and the driver's loader), so
            // the X library is made safe for threads first, as it must be before any other call to it.
            XInitThreads();
            nint connection = XOpenDisplay(null);
            return connection == 0
                ? new DisplayProbe($"cannot open display {display} (is DISPLAY right and the X server running?)", 0)
                : new DisplayProbe(null, connection);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new DisplayProbe($"cannot open display {display}: the X11 library libX11.so.6 is not installed", 0);
        }
    }

    /// <summary>
    /// Asking the GL library about the display loads its driver, on software GL a tenth of a
    /// second of libraries. Anything missing here is left for the window to meet and report.
    /// </summary>
    static unsafe void LoadGraphicsDriver(nint connection)
    {
        if (!NativeLibrary.TryLoad("libGLX.so.0", out nint gl) && !NativeLibrary.TryLoad("libGL.so.1", out gl)) return;
        if (!NativeLibrary.TryGetExport(gl, "glXQueryExtensionsString", out nint query)) return;
        try { ((delegate* unmanaged<nint, int, nint>)query)(connection, XDefaultScreen(connection)); }
        catch (EntryPointNotFoundException) { }
    }

    public void Dispose()
    {
        if (connection == 0) return;
        // The driver's loader may still be using the connection.
        loadingDriver?.Join();
        XCloseDisplay(connection);
        connection = 0;
    }

    [LibraryImport("libX11.so.6")]
    private static partial int XInitThreads();

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
