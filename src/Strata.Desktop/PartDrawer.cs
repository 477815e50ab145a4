using System.Numerics;
using Raylib_cs;
using GpuMesh = Raylib_cs.Mesh;

namespace Strata.Desktop;

/// <summary>
/// Draws uploaded parts, whole or a range of their triangles, with the program and textures left
/// bound from one draw to the next. raylib's DrawMesh binds the program and every texture before
/// each draw and unbinds them after, and software GL checks its whole state again each time;
/// here a draw changes only what differs from the one before: the model matrices once per mesh
/// renderer, the program and textures when the material does. The ranges of a part left after
/// culling go to the GL in one call where it has one for that.
/// </summary>
public sealed class PartDrawer
{
    sealed class Locations
    {
        public int Mvp, Model, Normal, Color, Texture0, Texture1;
    }

    readonly Dictionary<uint, Locations> locations = new();
    Matrix4x4 view, projection;
    bool bound;
    uint program, albedo, shadowMap;
    Vector4 color;
    Locations at = new();
    Matrix4x4 model;
    bool modelSet;
    /// <summary>Ranges of one part's indices waiting to be drawn together, as counts and byte offsets.</summary>
    int[] counts = new int[16];
    nint[] offsets = new nint[16];
    int ranges;
    GpuMesh rangesOf;
    readonly bool multiDraw = Gl.Load() && Gl.CanMultiDraw;

    /// <summary>Starts a run of draws inside BeginMode3D, with its camera; <paramref name="widened"/> inside a <see cref="GuardBand"/>.</summary>
    public void Begin(bool widened = false)
    {
        view = Rlgl.GetMatrixModelview();
        projection = widened ? GuardBand.Widen(Rlgl.GetMatrixProjection()) : Rlgl.GetMatrixProjection();
        bound = false;
        modelSet = false;
    }

    /// <summary>Makes the program, its textures (slot 1 only when <paramref name="shadow"/> has one) and tint current.</summary>
    public void Use(Shader shader, Texture2D texture, Texture2D shadow, Color tint)
    {
        if (!bound || shader.Id != program)
        {
            Rlgl.EnableShader(shader.Id);
            program = shader.Id;
            at = LocationsOf(shader);
            SetInt(at.Texture0, 0);
            SetInt(at.Texture1, 1);
            albedo = shadowMap = 0;
            color = new Vector4(-1f);
            modelSet = false;
            bound = true;
        }
        if (texture.Id != albedo)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture.Id);
            albedo = texture.Id;
        }
        if (shadow.Id != 0 && shadow.Id != shadowMap)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(shadow.Id);
            Rlgl.ActiveTextureSlot(0);
            shadowMap = shadow.Id;
        }
        var c = new Vector4(tint.R, tint.G, tint.B, tint.A) / 255f;
        if (c != color && at.Color >= 0)
        {
            unsafe { Rlgl.SetUniform(at.Color, &c, (int)ShaderUniformDataType.Vec4, 1); }
            color = c;
        }
    }

    /// <summary>The model matrix (raylib's layout) of the draws that follow; set again only when it changes.</summary>
    public void SetModel(in Matrix4x4 m)
    {
        if (modelSet && m == model) return;
        model = m;
        modelSet = true;
        // raylib's own arithmetic, in DrawMesh's order, so every vertex lands on the very same pixel as before.
        if (at.Mvp >= 0) Rlgl.SetUniformMatrix(at.Mvp, Raymath.MatrixMultiply(Raymath.MatrixMultiply(m, view), projection));
        if (at.Model >= 0) Rlgl.SetUniformMatrix(at.Model, m);
        if (at.Normal >= 0) Rlgl.SetUniformMatrix(at.Normal, Raymath.MatrixTranspose(Raymath.MatrixInvert(m)));
    }

    /// <summary>A uniform of the current program.</summary>
    public static unsafe void Set(int location, Vector2 value)
    {
        if (location >= 0) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec2, 1);
    }

    /// <summary>Draws <paramref name="indexCount"/> indices of a part from <paramref name="firstIndex"/> on.</summary>
    public static unsafe void Draw(GpuMesh mesh, int firstIndex, int indexCount)
    {
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.DrawVertexArrayElements(firstIndex, indexCount, null);
    }

    /// <summary>Adds a range of a part's indices to the ones <see cref="DrawRanges"/> draws together; one that starts where the last ends lengthens it.</summary>
    public void AddRange(GpuMesh mesh, int firstIndex, int indexCount)
    {
        if (ranges > 0 && mesh.VaoId != rangesOf.VaoId) DrawRanges();
        if (ranges > 0 && offsets[ranges - 1] + counts[ranges - 1] * sizeof(ushort) == firstIndex * sizeof(ushort))
        {
            counts[ranges - 1] += indexCount;
            return;
        }
        if (ranges == counts.Length)
        {
            Array.Resize(ref counts, ranges * 2);
            Array.Resize(ref offsets, ranges * 2);
        }
        rangesOf = mesh;
        counts[ranges] = indexCount;
        offsets[ranges] = firstIndex * sizeof(ushort);
        ranges++;
    }

    /// <summary>Draws the ranges added since the last call, in one call where the GL allows; returns the calls made.</summary>
    public unsafe int DrawRanges()
    {
        int n = ranges;
        ranges = 0;
        if (n == 0) return 0;
        if (n == 1 || !multiDraw)
        {
            for (int i = 0; i < n; i++) Draw(rangesOf, (int)(offsets[i] / sizeof(ushort)), counts[i]);
            return n;
        }
        Rlgl.EnableVertexArray(rangesOf.VaoId);
        fixed (int* c = counts)
        fixed (nint* o = offsets)
            Gl.DrawRanges(c, o, n);
        return 1;
    }

    /// <summary>Leaves the GL as DrawMesh does: no program, vertex array or texture bound.</summary>
    public void End()
    {
        if (!bound) return;
        Rlgl.DisableVertexArray();
        if (shadowMap != 0)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.DisableTexture();
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        bound = false;
    }

    Locations LocationsOf(Shader shader)
    {
        if (locations.TryGetValue(shader.Id, out var l)) return l;
        int Loc(string name) => Raylib.GetShaderLocation(shader, name);
        l = new Locations
        {
            Mvp = Loc("mvp"), Model = Loc("matModel"), Normal = Loc("matNormal"), Color = Loc("colDiffuse"),
            Texture0 = Loc("texture0"), Texture1 = Loc("texture1"),
        };
        locations[shader.Id] = l;
        return l;
    }

    static unsafe void SetInt(int location, int value)
    {
        if (location >= 0) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Int, 1);
    }
}
