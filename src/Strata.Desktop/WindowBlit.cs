using System.Numerics;
using Raylib_cs;

namespace Strata.Desktop;

/// <summary>
/// Shows the render target in the window, scaled. The target is copied as it stood over black
/// (colour times its alpha, as blending it onto a black window gave) without blending, and the
/// window is cleared only where the target leaves a border: software drivers pay for every pixel
/// of a clear and of a blend.
/// </summary>
public sealed class WindowBlit : IDisposable
{
    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            finalColor = vec4(t.rgb * t.a, 1.0);
        }
        """;

    readonly Shader shader = Raylib.LoadShaderFromMemory(null, Fragment);

    /// <summary>Draws <paramref name="target"/> into the window as <paramref name="view"/> places it.</summary>
    public void Draw(RenderTexture2D target, TargetView view)
    {
        if (!CoversWindow(view)) Raylib.ClearBackground(Color.Black);
        // Render textures are stored bottom row first.
        var source = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
        Raylib.BeginShaderMode(shader);
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(target.Texture, source, Destination(view), Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndShaderMode();
    }

    static Rectangle Destination(TargetView view) =>
        new(view.OffsetX, view.OffsetY, view.TargetWidth * view.Scale, view.TargetHeight * view.Scale);

    /// <summary>True when the scaled target takes in the centre of every window pixel, so no pixel keeps an older frame's colour.</summary>
    public static bool CoversWindow(TargetView view)
    {
        var d = Destination(view);
        return d.X < 0.5f && d.Y < 0.5f && d.X + d.Width > view.WindowWidth - 0.5f && d.Y + d.Height > view.WindowHeight - 0.5f;
    }

    public void Dispose() => Raylib.UnloadShader(shader);
}
