using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Strata.Platform;
using GameMaterial = Strata.Platform.Material;
using Material = Raylib_cs.Material;

namespace Strata.Desktop;

/// <summary>
/// The sun's shadow map: the shadow-casting meshes drawn depth-only from the sun into a square
/// map that follows the camera.
/// </summary>
public sealed class ShadowPass : IDisposable
{
    public const int MapSize = 1024;
    /// <summary>Half-width of the shadowed square, in blocks, when nothing smaller covers the drawn meshes.</summary>
    public const float MaxRadius = 96f;

    readonly DepthTarget map = new();
    readonly Shader shader;
    readonly int cutoffLocation;
    Material material;

    /// <summary>The sun's view-projection in OpenGL space, for the scene shader's lookups.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }
    public float Radius { get; private set; }
    public Raylib_cs.Texture2D DepthTexture => map.Target.Depth;
    public int Casters { get; private set; }
    /// <summary>True when the last call kept the map from before instead of drawing it.</summary>
    public bool Reused { get; private set; }
    int drawnSignature, drawnGeneration = -1, framesSinceDrawn;
    /// <summary>Fewest frames between two drawings of the map; drawing it is the pass's whole cost.</summary>
    public const int MinFramesBetweenDraws = 20;

    public ShadowPass()
    {
        shader = Raylib.LoadShaderFromMemory(Shaders.ShadowVertex, Shaders.ShadowFragment);
        cutoffLocation = Raylib.GetShaderLocation(shader, "alphaCutoff");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
    }

    /// <summary>
    /// World units along the sunlight per unit of stored depth: the map's depth range is twice
    /// the radius plus margin, and window depth runs over half the projected range.
    /// </summary>
    public static float DepthUnitWorldSize(float radius) => 4f * (radius + SunShadowFrame.DepthMargin);

    /// <summary>World units one shadow texel covers.</summary>
    public float TexelWorldSize => 2f * Radius / MapSize;

    /// <summary>
    /// Draws the casters into the map, unless the map already holds exactly this picture (same
    /// frame, same meshes in the same places); the caller ends its own texture mode before and
    /// begins it again after. False when the map could not be made (shadows are then left off).
    /// </summary>
    public bool Render(Vec3 centre, float radius, Vec3 sunDirection, DrawList list, SceneRenderer scene)
    {
        if (!map.EnsureSize(MapSize, MapSize, PixelFormat.UncompressedGrayscale)) return false;
        framesSinceDrawn++;
        var lightGame = SunShadowFrame.ViewProjection(centre, sunDirection, radius, MapSize);
        var frustum = Frustum.FromViewProjection(lightGame);
        int signature = Signature(lightGame, frustum, list);
        bool fresh = map.Generation == drawnGeneration;
        // A kept map stays right with the matrix it was drawn with; while chunks stream in it is
        // redrawn only every few frames, and the newest meshes (far off, in the fog) cast a moment late.
        Reused = fresh && (signature == drawnSignature || framesSinceDrawn < MinFramesBetweenDraws);
        if (Reused) return true;
        drawnSignature = signature;
        drawnGeneration = map.Generation;
        framesSinceDrawn = 0;
        Radius = radius;
        LightViewProjection = SceneRenderer.Mirror * lightGame;

        Raylib.BeginTextureMode(map.Target);
        Raylib.ClearBackground(Color.White);
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(LightViewProjection));
        Rlgl.EnableDepthTest();
        Rlgl.ColorMask(false, false, false, false);
        // Both sides cast: the world's meshes are open shells.
        Rlgl.DisableBackfaceCulling();
        int casters = 0;
        foreach (var item in list.Items)
        {
            if (!item.Renderer.CastShadows || !frustum.Intersects(item.Min, item.Max)) continue;
            casters++;
            foreach (var part in item.Parts)
            {
                if (scene.MaterialFor(item.Renderer, part.SubMesh) is not { } m || SceneRenderer.IsBlended(m)) continue;
                Bind(m, scene);
                Raylib.DrawMesh(part.Mesh, material, item.Model);
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();
        Casters = casters;
        return true;
    }

    /// <summary>A hash of everything the map's picture depends on.</summary>
    static int Signature(Matrix4x4 light, Frustum frustum, DrawList list)
    {
        var hash = new HashCode();
        hash.Add(light);
        foreach (var item in list.Items)
        {
            if (!item.Renderer.CastShadows || !frustum.Intersects(item.Min, item.Max)) continue;
            hash.Add(RuntimeHelpers.GetHashCode(item.Renderer.Mesh));
            hash.Add(item.Renderer.Mesh!.Version);
            hash.Add(item.Model);
            foreach (var m in item.Renderer.Materials) hash.Add(m == null ? 0 : RuntimeHelpers.GetHashCode(m));
        }
        return hash.ToHashCode();
    }

    unsafe void Bind(GameMaterial m, SceneRenderer scene)
    {
        var map = &material.Maps[(int)MaterialMapIndex.Albedo];
        map->Texture = scene.TextureFor(m);
        map->Color = SceneRenderer.ToColor(m.Color);
        float cutoff = SceneRenderer.CutoffOf(m);
        Raylib.SetShaderValue(shader, cutoffLocation, cutoff, ShaderUniformDataType.Float);
    }

    public void Dispose()
    {
        map.Dispose();
        Raylib.UnloadShader(shader);
    }
}
