using System.Runtime.InteropServices;

namespace Strata.Desktop;

/// <summary>
/// The few OpenGL calls raylib does not pass on, taken from the system's GL library that raylib
/// draws through (they have been in every GL since 1.1, so every such library exports them).
/// </summary>
public static unsafe class Gl
{
    public const int Texture2D = 0x0DE1, TextureCompareMode = 0x884C, TextureCompareFunc = 0x884D,
        CompareRefToTexture = 0x884E, LessOrEqual = 0x0203;
    const int Triangles = 0x0004, UnsignedShort = 0x1403;

    static delegate* unmanaged<int, uint, void> bindTexture;
    static delegate* unmanaged<int, int, int, void> texParameteri;
    static delegate* unmanaged<int, int*, int, nint*, int, void> multiDrawElements;
    static delegate* unmanaged<void> flush;
    static delegate* unmanaged<int, byte*> getString;
    static delegate* unmanaged<int, int*, void> getIntegerv;
    static delegate* unmanaged<uint, float, float, float, float, void> viewportIndexedf;
    /// <summary>Set once loading failed, so the log says why once, not on every call.</summary>
    static bool unreachable;

    /// <summary>Loads the calls; false (with the reason in the log, once) when the library or a call is missing.</summary>
    public static bool Load()
    {
        if (texParameteri != null) return true;
        if (unreachable) return false;
        try
        {
            var gl = NativeLibrary.Load(LibraryName());
            bindTexture = (delegate* unmanaged<int, uint, void>)NativeLibrary.GetExport(gl, "glBindTexture");
            texParameteri = (delegate* unmanaged<int, int, int, void>)NativeLibrary.GetExport(gl, "glTexParameteri");
            flush = (delegate* unmanaged<void>)NativeLibrary.GetExport(gl, "glFlush");
            getString = (delegate* unmanaged<int, byte*>)NativeLibrary.GetExport(gl, "glGetString");
            getIntegerv = (delegate* unmanaged<int, int*, void>)NativeLibrary.GetExport(gl, "glGetIntegerv");
            // Optional: without it each range is a draw of its own.
            if (LaterExport(gl, "glMultiDrawElements") is { } multiDraw)
                multiDrawElements = (delegate* unmanaged<int, int*, int, nint*, int, void>)multiDraw;
            // Optional too, and only if the context's GL has it (4.1 on): without it the scene draws in the target's own viewport.
            if (HasViewportArray() && LaterExport(gl, "glViewportIndexedf") is { } viewport)
                viewportIndexedf = (delegate* unmanaged<uint, float, float, float, float, void>)viewport;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unreachable = true;
            Strata.Platform.Log.Warn($"the GL library's calls are not reachable: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// A call newer than GL 1.1: exported by Linux's and macOS's GL libraries; Windows' exports only the
    /// oldest calls and hands out the rest for the current context through wglGetProcAddress.
    /// </summary>
    static nint? LaterExport(nint gl, string call)
    {
        if (NativeLibrary.TryGetExport(gl, call, out nint direct)) return direct;
        if (!OperatingSystem.IsWindows() || !NativeLibrary.TryGetExport(gl, "wglGetProcAddress", out nint lookup)) return null;
        var getProc = (delegate* unmanaged<byte*, nint>)lookup;
        nint found;
        fixed (byte* name = System.Text.Encoding.ASCII.GetBytes(call + "\0")) found = getProc(name);
        return IsUsableProc(found) ? found : null;
    }

    /// <summary>wglGetProcAddress answers a missing call with 0, and some drivers with 1, 2, 3 or −1.</summary>
    public static bool IsUsableProc(nint address) => address is not (0 or 1 or 2 or 3 or -1);

    static string LibraryName() =>
        OperatingSystem.IsWindows() ? "opengl32.dll" :
        OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";

    /// <summary>Whether the current context's GL is 4.1 or later, where viewports may have fractional corners.</summary>
    static bool HasViewportArray()
    {
        const int MajorVersion = 0x821B, MinorVersion = 0x821C;
        int major = 0, minor = 0;
        getIntegerv(MajorVersion, &major);
        getIntegerv(MinorVersion, &minor);
        return major > 4 || (major == 4 && minor >= 1);
    }

    /// <summary>Whether <see cref="Viewport"/> can be called (after <see cref="Load"/>).</summary>
    public static bool CanPlaceViewport => viewportIndexedf != null;

    /// <summary>Sets the viewport with corners anywhere, inside the target or not, to a fraction of a pixel.</summary>
    public static void Viewport(float x, float y, float width, float height) => viewportIndexedf(0, x, y, width, height);

    /// <summary>The viewport as it stands: x, y, width, height.</summary>
    public static (int X, int Y, int Width, int Height) CurrentViewport()
    {
        const int ViewportQuery = 0x0BA2;
        int* v = stackalloc int[4];
        getIntegerv(ViewportQuery, v);
        return (v[0], v[1], v[2], v[3]);
    }

    /// <summary>Whether <see cref="DrawRanges"/> can be called (after <see cref="Load"/>).</summary>
    public static bool CanMultiDraw => multiDrawElements != null;

    /// <summary>
    /// Draws several ranges of the bound vertex array's 16-bit triangle indices in one call:
    /// <paramref name="counts"/> indices from each byte offset of <paramref name="offsets"/>.
    /// </summary>
    public static void DrawRanges(int* counts, nint* offsets, int ranges) =>
        multiDrawElements(Triangles, counts, UnsignedShort, offsets, ranges);

    /// <summary>Sets an integer parameter of a 2D texture (after <see cref="Load"/>); the texture unit's binding is left at none.</summary>
    public static void TextureParameter(uint texture, int name, int value)
    {
        bindTexture(Texture2D, texture);
        texParameteri(Texture2D, name, value);
        bindTexture(Texture2D, 0);
    }

    /// <summary>Hands what was issued to the GL to draw now, without waiting for it; nothing when the calls are not reachable.</summary>
    public static void Flush()
    {
        if (Load()) flush();
    }

    /// <summary>The name the current GL gives its renderer, or null when it cannot be asked.</summary>
    public static string? Renderer()
    {
        const int RendererName = 0x1F01;
        if (!Load()) return null;
        return Marshal.PtrToStringUTF8((nint)getString(RendererName));
    }
}
