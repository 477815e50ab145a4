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

    static delegate* unmanaged<int, uint, void> bindTexture;
    static delegate* unmanaged<int, int, int, void> texParameteri;

    /// <summary>Loads the calls; false (with the reason in the log) when the library or a call is missing.</summary>
    public static bool Load()
    {
        if (texParameteri != null) return true;
        try
        {
            var gl = NativeLibrary.Load(LibraryName());
            bindTexture = (delegate* unmanaged<int, uint, void>)NativeLibrary.GetExport(gl, "glBindTexture");
            texParameteri = (delegate* unmanaged<int, int, int, void>)NativeLibrary.GetExport(gl, "glTexParameteri");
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

    /// <summary>Sets an integer parameter of a 2D texture (after <see cref="Load"/>); the texture unit's binding is left at none.</summary>
    public static void TextureParameter(uint texture, int name, int value)
    {
        bindTexture(Texture2D, texture);
        texParameteri(Texture2D, name, value);
        bindTexture(Texture2D, 0);
    }
}
