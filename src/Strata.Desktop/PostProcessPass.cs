using System.Numerics;
using Raylib_cs;
using Strata.Platform;
using Camera = Strata.Platform.Camera;

namespace Strata.Desktop;

/// <summary>
/// The full-screen effects of the scene's post-processing profile: the 3D pass draws into this
/// pass's buffer (colour and a readable depth), the UI into the render target over transparent
/// black, and the one full-screen draw to the window applies depth of field, colour grading and
/// film grain to the buffer and lays the UI over it, so the UI is untouched by the effects.
/// Each combination of effects gets its own shader, compiled the first time it is needed.
/// </summary>
public sealed class PostProcessPass : IDisposable
{
    sealed class Program
    {
        public required Shader Shader;
        public int Depth, Layer, Texel, PictureSize, Near, Far, BlurScale, Focus, MaxBlur, Mixer, Hue, Saturation, Contrast, GrainIntensity, GrainSize, Time;
    }

    readonly DepthTarget buffer = new();
    readonly Dictionary<PostVariant, Program> programs = new();
    // What this frame's composite needs, kept from the 3D pass until the draw to the window.
    PostVariant pending;
    Camera? pendingCamera;
    PostProcessProfile? pendingProfile;
    int pendingHeight;
    RenderTexture2D picture;
    bool hasPicture;

    /// <summary>True from the 3D pass that drew into the buffer until the frame's composite is drawn.</summary>
    public bool Pending => pending != PostVariant.None;

    /// <summary>Largest depth-of-field blur, in pixels of a picture this many pixels high: a soft touch, not a smear.</summary>
    public static float MaxBlurPixels(int height) => MathF.Max(1f, height / 144f);

    /// <summary>The effects that would change the picture this frame; none when post-processing is off.</summary>
    public static PostVariant VariantFor(RenderSettings render)
    {
        if (!render.PostProcessing) return PostVariant.None;
        var p = render.Profile;
        var v = PostVariant.None;
        var c = p.ColorGrading;
        if (c.Enabled)
        {
            if (!PostProcessMath.ChannelMixer(c).IsIdentity) v |= PostVariant.Mixer;
            if (c.Contrast != 0f) v |= PostVariant.Contrast;
            if (c.HueShift != 0f || c.Saturation != 0f) v |= PostVariant.HueSaturation;
        }
        if (p.Grain.Enabled && p.Grain.Intensity > 0f) v |= PostVariant.Grain;
        if (p.DepthOfField.Enabled) v |= PostVariant.DepthOfField;
        return v;
    }

    /// <summary>The buffer the scene is drawn into, sized as the frame; null when it cannot be made.</summary>
    public RenderTexture2D? SceneBuffer(RenderFrame frame) =>
        buffer.EnsureSize(frame.Width, frame.Height, PixelFormat.UncompressedR8G8B8A8) ? buffer.Target : null;

    /// <summary>
    /// Marks the buffer as this frame's scene picture, to be composited with <see cref="DrawComposite"/>;
    /// the caller then clears the render target to transparent black and draws the UI into it
    /// with <see cref="BeginLayerBlend"/>.
    /// </summary>
    public void Prepare(RenderFrame frame, Camera camera, PostVariant variant)
    {
        pending = variant;
        pendingCamera = camera;
        pendingProfile = frame.Engine.Render.Profile;
        pendingHeight = frame.Height;
    }

    /// <summary>
    /// Blending for drawing over transparent black that keeps coverage in alpha: colour ends up
    /// premultiplied, so laying the layer over a picture later gives what drawing straight onto it would.
    /// </summary>
    public static void BeginLayerBlend()
    {
        const int SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, One = 1, Add = 0x8006;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, Add, Add);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    public static void EndLayerBlend()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    /// <summary>
    /// The frame's one full-screen draw: the buffer through the effects with <paramref name="layer"/>
    /// (the render target holding the UI) laid over it, into the rectangle <paramref name="dest"/>
    /// of whatever is being drawn to (the window, or a picture of the frame's own size).
    /// </summary>
    public void DrawComposite(Raylib_cs.Texture2D layer, Rectangle dest)
    {
        if (!Pending || pendingCamera == null || pendingProfile == null) return;
        var program = ProgramFor(pending | PostVariant.Layer);
        SetUniforms(program, pendingProfile, pendingCamera, pendingHeight);
        Raylib.BeginShaderMode(program.Shader);
        // After the shader switch, which flushes the batch and forgets bound extra textures.
        if (pending.HasFlag(PostVariant.DepthOfField)) Raylib.SetShaderValueTexture(program.Shader, program.Depth, buffer.Target.Depth);
        Raylib.SetShaderValueTexture(program.Shader, program.Layer, layer);
        var texture = buffer.Target.Texture;
        // Render textures are stored bottom row first.
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), dest, Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
    }

    /// <summary>The frame's composite is done; the next frame prepares its own.</summary>
    public void EndFrame() => pending = PostVariant.None;

    /// <summary>
    /// The whole frame at the render size (effects and UI), for a screenshot: the composite drawn
    /// once more into a texture of the frame's own size, where it samples every pixel exactly.
    /// </summary>
    public RenderTexture2D Picture(RenderTexture2D layer)
    {
        int w = layer.Texture.Width, h = layer.Texture.Height;
        if (hasPicture && (picture.Texture.Width != w || picture.Texture.Height != h))
        {
            Raylib.UnloadRenderTexture(picture);
            hasPicture = false;
        }
        if (!hasPicture)
        {
            picture = Raylib.LoadRenderTexture(w, h);
            hasPicture = true;
        }
        Raylib.BeginTextureMode(picture);
        Raylib.ClearBackground(Color.Black);
        DrawComposite(layer.Texture, new Rectangle(0, 0, w, h));
        Raylib.EndTextureMode();
        return picture;
    }

    Program ProgramFor(PostVariant variant)
    {
        if (programs.TryGetValue(variant, out var p)) return p;
        var shader = Raylib.LoadShaderFromMemory(null, Shaders.PostFragment(variant));
        int Loc(string name) => Raylib.GetShaderLocation(shader, name);
        p = new Program
        {
            Shader = shader,
            Depth = Loc("depthTexture"), Layer = Loc("layerTexture"), Texel = Loc("texelSize"), PictureSize = Loc("pictureSize"), Near = Loc("nearClip"), Far = Loc("farClip"),
            BlurScale = Loc("blurScale"), Focus = Loc("focusDistance"), MaxBlur = Loc("maxBlur"), Mixer = Loc("mixer"),
            Hue = Loc("hueShift"), Saturation = Loc("saturation"), Contrast = Loc("contrast"),
            GrainIntensity = Loc("grainIntensity"), GrainSize = Loc("grainSize"), Time = Loc("time"),
        };
        programs[variant] = p;
        return p;
    }

    void SetUniforms(Program p, PostProcessProfile profile, Camera camera, int height)
    {
        var grading = profile.ColorGrading;
        var grain = profile.Grain;
        var dof = profile.DepthOfField;
        var s = p.Shader;
        // Uniforms a variant compiled out have location −1 and are ignored.
        Set(s, p.Texel, new Vector2(1f / buffer.Width, 1f / buffer.Height));
        Set(s, p.PictureSize, new Vector2(buffer.Width, buffer.Height));
        Set(s, p.Near, camera.NearClip);
        Set(s, p.Far, camera.FarClip);
        Set(s, p.BlurScale, PostProcessMath.BlurScale(dof, height));
        Set(s, p.Focus, dof.FocusDistance);
        Set(s, p.MaxBlur, MaxBlurPixels(height));
        Raylib.SetShaderValueMatrix(s, p.Mixer, Matrix4x4.Transpose(PostProcessMath.ChannelMixer(grading)));
        Set(s, p.Hue, grading.HueShift);
        Set(s, p.Saturation, grading.Saturation);
        Set(s, p.Contrast, grading.Contrast);
        Set(s, p.GrainIntensity, Math.Clamp(grain.Intensity, 0f, 1f));
        Set(s, p.GrainSize, grain.Size);
        Set(s, p.Time, Time.TimeSinceStart);
    }

    static void Set(Shader s, int location, float value) => Raylib.SetShaderValue(s, location, value, ShaderUniformDataType.Float);
    static void Set(Shader s, int location, Vector2 value) => Raylib.SetShaderValue(s, location, value, ShaderUniformDataType.Vec2);

    public void Dispose()
    {
        buffer.Dispose();
        if (hasPicture) Raylib.UnloadRenderTexture(picture);
        hasPicture = false;
        foreach (var p in programs.Values) Raylib.UnloadShader(p.Shader);
        programs.Clear();
    }
}
