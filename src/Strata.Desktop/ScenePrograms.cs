using System.Numerics;
using Raylib_cs;

namespace Strata.Desktop;

/// <summary>
/// The scene shader's variants (<see cref="SceneVariant"/>), each compiled the first time a draw
/// needs it, with its uniform locations. Uniforms shared by the frame's draws are set once per
/// frame on each program the frame uses.
/// </summary>
public sealed class ScenePrograms : IDisposable
{
    public sealed class Program
    {
        public required Shader Shader;
        public int Cutoff, TileSize, FogColor, FogDensity, ToSun, LightFloor, LightMatrix, NormalOffset, Eye;
        /// <summary>The frame whose shared uniforms the program holds.</summary>
        public long Frame = -1;
    }

    /// <summary>What every draw of a frame shares.</summary>
    public struct FrameUniforms
    {
        public Vector3 FogColor, ToSun, Eye;
        public float FogDensity, LightFloor, NormalOffset;
        public Matrix4x4 LightViewProjection;
    }

    readonly Dictionary<SceneVariant, Program> programs = new();
    long frame;
    FrameUniforms shared;

    /// <summary>Starts a frame: programs get these uniforms when they are first used in it.</summary>
    public void BeginFrame(in FrameUniforms uniforms)
    {
        frame++;
        shared = uniforms;
    }

    /// <summary>The program for a variant, with this frame's shared uniforms set.</summary>
    public Program Get(SceneVariant variant)
    {
        if (!programs.TryGetValue(variant, out var p))
        {
            p = Load(variant);
            programs[variant] = p;
        }
        if (p.Frame != frame)
        {
            SetShared(p);
            p.Frame = frame;
        }
        return p;
    }

    static Program Load(SceneVariant variant)
    {
        var (vertex, fragment) = Shaders.Scene(variant);
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        int Loc(string name) => Raylib.GetShaderLocation(shader, name);
        return new Program
        {
            Shader = shader,
            Cutoff = Loc("alphaCutoff"), TileSize = Loc("tileSize"), FogColor = Loc("fogColor"), FogDensity = Loc("fogDensity"), ToSun = Loc("toSun"),
            LightFloor = Loc("lightFloor"), LightMatrix = Loc("lightViewProjection"),
            NormalOffset = Loc("normalOffset"), Eye = Loc("eyePosition"),
        };
    }

    void SetShared(Program p)
    {
        // Uniforms a variant compiled out have location −1 and are ignored.
        var s = p.Shader;
        Raylib.SetShaderValue(s, p.FogColor, shared.FogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.ToSun, shared.ToSun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.Eye, shared.Eye, ShaderUniformDataType.Vec3);
        Set(s, p.FogDensity, shared.FogDensity);
        Set(s, p.LightFloor, shared.LightFloor);
        Set(s, p.NormalOffset, shared.NormalOffset);
        if (p.LightMatrix >= 0) Raylib.SetShaderValueMatrix(s, p.LightMatrix, Matrix4x4.Transpose(shared.LightViewProjection));
    }

    public static void Set(Shader s, int location, float value)
    {
        if (location >= 0) Raylib.SetShaderValue(s, location, value, ShaderUniformDataType.Float);
    }

    public void Dispose()
    {
        foreach (var p in programs.Values) Raylib.UnloadShader(p.Shader);
        programs.Clear();
    }
}
