using System.Numerics;
using Raylib_cs;
using Strata.Platform;
using Camera = Strata.Platform.Camera;

namespace Strata.Desktop;

/// <summary>
/// The full-screen effects of the scene's post-processing profile: the 3D pass draws into this
/// pass's buffer (colour and a readable depth), then the buffer is drawn into the render target
/// through depth of field, colour grading and film grain. The UI drawn afterwards is untouched.
/// </summary>
public sealed class PostProcessPass : IDisposable
{
    readonly DepthTarget buffer = new();
    readonly Shader shader;
    readonly int depthLoc, texelLoc, nearLoc, farLoc, dofOnLoc, blurScaleLoc, focusLoc, maxBlurLoc;
    readonly int gradingOnLoc, mixerLoc, mixerOnLoc, hueOnLoc, hueLoc, saturationLoc, contrastLoc, grainOnLoc, grainIntensityLoc, grainSizeLoc, timeLoc;

    public PostProcessPass()
    {
        shader = Raylib.LoadShaderFromMemory(null, Shaders.PostFragment);
        depthLoc = Loc("depthTexture"); texelLoc = Loc("texelSize"); nearLoc = Loc("nearClip"); farLoc = Loc("farClip");
        dofOnLoc = Loc("dofOn"); blurScaleLoc = Loc("blurScale"); focusLoc = Loc("focusDistance"); maxBlurLoc = Loc("maxBlur");
        gradingOnLoc = Loc("gradingOn"); mixerLoc = Loc("mixer"); mixerOnLoc = Loc("mixerOn"); hueOnLoc = Loc("hueOn"); hueLoc = Loc("hueShift"); saturationLoc = Loc("saturation");
        contrastLoc = Loc("contrast"); grainOnLoc = Loc("grainOn"); grainIntensityLoc = Loc("grainIntensity");
        grainSizeLoc = Loc("grainSize"); timeLoc = Loc("time");
    }

    int Loc(string name) => Raylib.GetShaderLocation(shader, name);

    /// <summary>Largest depth-of-field blur, in pixels of a picture this many pixels high: a soft touch, not a smear.</summary>
    public static float MaxBlurPixels(int height) => MathF.Max(1f, height / 144f);

    /// <summary>Whether the scene should go through this pass this frame: some effect would change the picture.</summary>
    public static bool Wanted(RenderSettings render, int height)
    {
        if (!render.PostProcessing) return false;
        var p = render.Profile;
        return Grades(p.ColorGrading) || (p.Grain.Enabled && p.Grain.Intensity > 0f) ||
               (p.DepthOfField.Enabled && PostProcessMath.BlurScale(p.DepthOfField, height) >= 1f);
    }

    static bool Grades(ColorGradingSettings c) =>
        c.Enabled && (c.HueShift != 0f || c.Saturation != 0f || c.Contrast != 0f || !PostProcessMath.ChannelMixer(c).IsIdentity);

    /// <summary>The buffer the scene is drawn into, sized as the frame; null when it cannot be made.</summary>
    public RenderTexture2D? SceneBuffer(RenderFrame frame) =>
        buffer.EnsureSize(frame.Width, frame.Height, PixelFormat.UncompressedR8G8B8A8) ? buffer.Target : null;

    /// <summary>Draws the buffer, with the effects, into the texture mode that is current (the render target).</summary>
    public void Composite(RenderFrame frame, Camera camera)
    {
        var profile = frame.Engine.Render.Profile;
        SetUniforms(profile, camera, frame.Height);
        Raylib.BeginShaderMode(shader);
        // After the shader switch, which flushes the batch and forgets bound extra textures.
        Raylib.SetShaderValueTexture(shader, depthLoc, buffer.Target.Depth);
        var texture = buffer.Target.Texture;
        // Render textures are stored bottom row first.
        Raylib.DrawTextureRec(texture, new Rectangle(0, 0, texture.Width, -texture.Height), Vector2.Zero, Color.White);
        Raylib.EndShaderMode();
    }

    void SetUniforms(PostProcessProfile profile, Camera camera, int height)
    {
        var grading = profile.ColorGrading;
        var grain = profile.Grain;
        var dof = profile.DepthOfField;
        float scale = dof.Enabled ? PostProcessMath.BlurScale(dof, height) : 0f;
        Set(texelLoc, new Vector2(1f / buffer.Width, 1f / buffer.Height));
        Set(nearLoc, camera.NearClip);
        Set(farLoc, camera.FarClip);
        Set(dofOnLoc, dof.Enabled && scale > 0f ? 1 : 0);
        Set(blurScaleLoc, scale);
        Set(focusLoc, dof.FocusDistance);
        Set(maxBlurLoc, MaxBlurPixels(height));
        Set(gradingOnLoc, grading.Enabled ? 1 : 0);
        var mixer = PostProcessMath.ChannelMixer(grading);
        Set(mixerOnLoc, mixer.IsIdentity ? 0 : 1);
        Raylib.SetShaderValueMatrix(shader, mixerLoc, Matrix4x4.Transpose(mixer));
        Set(hueOnLoc, grading.HueShift != 0f || grading.Saturation != 0f ? 1 : 0);
        Set(hueLoc, grading.HueShift);
        Set(saturationLoc, grading.Saturation);
        Set(contrastLoc, grading.Contrast);
        Set(grainOnLoc, grain.Enabled && grain.Intensity > 0f ? 1 : 0);
        Set(grainIntensityLoc, Math.Clamp(grain.Intensity, 0f, 1f));
        Set(grainSizeLoc, grain.Size);
        Set(timeLoc, Time.TimeSinceStart);
    }

    void Set(int location, float value) => Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Float);
    void Set(int location, int value) => Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Int);
    void Set(int location, Vector2 value) => Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec2);

    public void Dispose()
    {
        buffer.Dispose();
        Raylib.UnloadShader(shader);
    }
}
