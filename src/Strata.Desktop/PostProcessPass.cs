using System.Numerics;
using Raylib_cs;
using Strata.Platform;
using Camera = Strata.Platform.Camera;

namespace Strata.Desktop;

/// <summary>
/// The full-screen effects of the scene's post-processing profile: the 3D pass draws into this
/// pass's buffer (colour and a readable depth), then the buffer is drawn into the render target
/// through depth of field, colour grading and film grain. The UI drawn afterwards is untouched.
/// Each combination of effects gets its own shader, compiled the first time it is needed.
/// </summary>
public sealed class PostProcessPass : IDisposable
{
    sealed class Program
    {
        public required Shader Shader;
        public int Depth, Texel, Near, Far, BlurScale, Focus, MaxBlur, Mixer, Hue, Saturation, Contrast, GrainIntensity, GrainSize, Time;
    }

    readonly DepthTarget buffer = new();
    readonly Dictionary<PostVariant, Program> programs = new();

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

    /// <summary>Draws the buffer, with the effects, into the texture mode that is current (the render target).</summary>
    public void Composite(RenderFrame frame, Camera camera, PostVariant variant)
    {
        var program = ProgramFor(variant);
        SetUniforms(program, frame.Engine.Render.Profile, camera, frame.Height);
        Raylib.BeginShaderMode(program.Shader);
        // After the shader switch, which flushes the batch and forgets bound extra textures.
        if (variant.HasFlag(PostVariant.DepthOfField)) Raylib.SetShaderValueTexture(program.Shader, program.Depth, buffer.Target.Depth);
        var texture = buffer.Target.Texture;
        // Every pixel comes out opaque, so blending would only cost.
        Rlgl.DisableColorBlend();
        // Render textures are stored bottom row first.
        Raylib.DrawTextureRec(texture, new Rectangle(0, 0, texture.Width, -texture.Height), Vector2.Zero, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndShaderMode();
    }

    Program ProgramFor(PostVariant variant)
    {
        if (programs.TryGetValue(variant, out var p)) return p;
        var shader = Raylib.LoadShaderFromMemory(null, Shaders.PostFragment(variant));
        int Loc(string name) => Raylib.GetShaderLocation(shader, name);
        p = new Program
        {
            Shader = shader,
            Depth = Loc("depthTexture"), Texel = Loc("texelSize"), Near = Loc("nearClip"), Far = Loc("farClip"),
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
        foreach (var p in programs.Values) Raylib.UnloadShader(p.Shader);
        programs.Clear();
    }
}
