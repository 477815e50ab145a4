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

    /// <summary>Loads the calls; false (with the reason in the log) when the library or a call is missing.</summary>
    public static bool Load()
    {
        if (texParameteri != null) return true;
        try
        {
            var gl = NativeLibrary.Load(LibraryName());
            bindTexture = (delegate* unmanaged<int, uint, void>)NativeLibrary.GetExport(gl, "glBindTexture");
            texParameteri = (delegate* unmanaged<int, int, int, void>)NativeLibrary.GetExport(gl, "glTexParameteri");
            // Optional: without it each range is a draw of its own.
            if (NativeLibrary.TryGetExport(gl, "glMultiDrawElements", out nint multiDraw))
                multiDrawElements = (delegate* unmanaged<int, int*, int, nint*, int, void>)multiDraw;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Strata.Platform.Log.Warn($"the GL library's texture calls are not reachable: {e.Message}");
            return false;
        }
    }

    static string LibraryName() =>
        OperatingSystem.IsWindows() ? "opengl32.dll" :
        OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";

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
}
