using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Strata.Platform;

namespace Strata.Desktop;

/// <summary>
/// The sun's shadow map: the shadow-casting meshes drawn depth-only from the sun into a square
/// map that follows the camera. Only casters whose shadow can reach what the camera may see are
/// drawn. A map is redrawn into a second one a bounded number of triangles a frame while the
/// first keeps serving, and the two swap when the new one is whole, so streaming chunks in never
/// costs one long frame.
/// </summary>
public sealed class ShadowPass : IDisposable
{
    public const int MapSize = 1024;
    /// <summary>Half-width of the shadowed square, in blocks, when nothing smaller covers the drawn meshes.</summary>
    public const float MaxRadius = 96f;
    /// <summary>Triangles drawn into a map being redrawn, at most, in one frame (a single larger mesh is drawn alone).</summary>
    public const int TrianglesPerFrame = 12_000;
    /// <summary>Fewest frames between redraws started only because meshes changed; newly streamed chunks (far off, in the fog) cast a moment late.</summary>
    public const int MinFramesBetweenDraws = 20;

    /// <summary>One shadow map and what it was drawn for.</summary>
    sealed class Map : IDisposable
    {
        public readonly DepthTarget Target = new();
        public Matrix4x4 LightGame, LightViewProjection;
        public Frustum Light, View;
        public float Radius;
        public Vec3 Eye, Forward;
        /// <summary>Order-free sum over the drawn casters of what their shadow depends on.</summary>
        public long Signature;
        public int Casters;
        public bool Whole, Cleared;
        public int Generation = -1;
        /// <summary>The target generation whose depth is set up for compared lookups.</summary>
        public int CompareSet = -1;
        public readonly HashSet<MeshRenderer> Drawn = new(ReferenceEqualityComparer.Instance);

        public void Dispose() => Target.Dispose();
    }

    /// <summary>Cut-out casters test their texels; opaque ones write depth alone.</summary>
    readonly Shader cutShader, depthShader;
    readonly int cutoffLocation, tileSizeLocation;
    readonly PartDrawer drawer = new();
    Map front = new(), back = new();
    bool redrawing;
    int framesSinceDrawn;

    /// <summary>The sun's view-projection in OpenGL space, for the scene shader's lookups.</summary>
    public Matrix4x4 LightViewProjection => front.LightViewProjection;
    public float Radius => front.Radius;
    public Raylib_cs.Texture2D DepthTexture => front.Target.Target.Depth;
    public int Casters => front.Casters;
    /// <summary>True when the last call drew nothing into a map.</summary>
    public bool Reused => TrianglesDrawn == 0;
    /// <summary>Triangles the last call drew into a map.</summary>
    public int TrianglesDrawn { get; private set; }

    public ShadowPass()
    {
        cutShader = Raylib.LoadShaderFromMemory(Shaders.ShadowVertex, Shaders.ShadowFragment);
        cutoffLocation = Raylib.GetShaderLocation(cutShader, "alphaCutoff");
        tileSizeLocation = Raylib.GetShaderLocation(cutShader, "tileSize");
        depthShader = Raylib.LoadShaderFromMemory(Shaders.ShadowDepthVertex, Shaders.ShadowDepthFragment);
    }

    /// <summary>World units one shadow texel covers.</summary>
    public float TexelWorldSize => 2f * Radius / MapSize;

    /// <summary>
    /// Keeps the map right for this frame: the first map is drawn whole at once; after that a
    /// map that is out of date (the camera moved to another cell or turned, meshes changed) is
    /// redrawn into the spare a share a frame. The caller ends its own texture mode before and
    /// begins it again after. False when the maps could not be made (shadows are then left off).
    /// </summary>
    public bool Render(Vec3 centre, float radius, Vec3 sunDirection, in Frustum view, Vec3 eye, Vec3 forward, DrawList list, SceneRenderer scene)
    {
        if (!Ready(front) || !Ready(back)) return false;
        TrianglesDrawn = 0;
        framesSinceDrawn++;
        var lightGame = SunShadowFrame.ViewProjection(centre, sunDirection, radius, MapSize);
        if (!front.Whole || front.Generation != front.Target.Generation)
        {
            // Nothing to show meanwhile: the first map is drawn in one go.
            Begin(front, lightGame, radius, view, eye, forward);
            Continue(front, sunDirection, list, scene, int.MaxValue);
            redrawing = false;
            framesSinceDrawn = 0;
            return true;
        }
        if (!redrawing && OutOfDate(front, lightGame, eye, forward, sunDirection, list))
        {
            Begin(back, lightGame, radius, view, eye, forward);
            redrawing = true;
        }
        if (redrawing && (back.Generation != back.Target.Generation || Continue(back, sunDirection, list, scene, TrianglesPerFrame)))
        {
            redrawing = false;
            if (back.Whole) (front, back) = (back, front);
            framesSinceDrawn = 0;
        }
        return true;
    }

    /// <summary>
    /// Makes the map's target if needed and sets its depth up for the scene's lookups: compared
    /// with the looked-up depth and the four results blended by the hardware, one lookup for four.
    /// </summary>
    static bool Ready(Map map)
    {
        if (!map.Target.EnsureSize(MapSize, MapSize, PixelFormat.UncompressedGrayscale)) return false;
        if (map.CompareSet == map.Target.Generation) return true;
        if (!Gl.Load()) return false;
        uint depth = map.Target.Target.Depth.Id;
        Rlgl.TextureParameters(depth, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(depth, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Gl.TextureParameter(depth, Gl.TextureCompareMode, Gl.CompareRefToTexture);
        Gl.TextureParameter(depth, Gl.TextureCompareFunc, Gl.LessOrEqual);
        map.CompareSet = map.Target.Generation;
        return true;
    }

    bool OutOfDate(Map map, Matrix4x4 lightGame, Vec3 eye, Vec3 forward, Vec3 sunDirection, DrawList list)
    {
        if (lightGame != map.LightGame) return true;
        // Half the margins: the spare has time to be drawn before the view leaves what the map covers.
        if ((eye - map.Eye).magnitude > ShadowReceivers.BackOff * 0.5f) return true;
        if (Vec3.Dot(forward.normalized, map.Forward) < MathF.Cos(ShadowReceivers.MarginDegrees * 0.5f * MathF.PI / 180f)) return true;
        if (framesSinceDrawn < MinFramesBetweenDraws) return false;
        long signature = 0;
        foreach (var item in list.Items)
            if (Casts(map, item, sunDirection)) signature += CasterHash(item);
        return signature != map.Signature;
    }

    static void Begin(Map map, Matrix4x4 lightGame, float radius, in Frustum view, Vec3 eye, Vec3 forward)
    {
        map.LightGame = lightGame;
        map.LightViewProjection = SceneRenderer.Mirror * lightGame;
        map.Light = Frustum.FromViewProjection(lightGame);
        map.View = view;
        map.Radius = radius;
        map.Eye = eye;
        map.Forward = forward.normalized;
        map.Signature = 0;
        map.Casters = 0;
        map.Whole = map.Cleared = false;
        map.Generation = map.Target.Generation;
        map.Drawn.Clear();
    }

    static bool Casts(Map map, in DrawList.Item item, Vec3 sunDirection) =>
        item.Renderer.CastShadows && map.Light.Intersects(item.Min, item.Max) && ShadowReceivers.CanShadow(map.View, item.Min, item.Max, sunDirection);

    /// <summary>Draws casters not yet in the map, up to about <paramref name="budget"/> triangles; true when none are left.</summary>
    bool Continue(Map map, Vec3 sunDirection, DrawList list, SceneRenderer scene, int budget)
    {
        Raylib.BeginTextureMode(map.Target.Target);
        if (!map.Cleared)
        {
            Raylib.ClearBackground(Color.White);
            map.Cleared = true;
        }
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(map.LightViewProjection));
        Rlgl.EnableDepthTest();
        Rlgl.ColorMask(false, false, false, false);
        // Both sides cast: the world's meshes are open shells.
        Rlgl.DisableBackfaceCulling();
        int spent = 0;
        bool left = false;
        drawer.Begin();
        foreach (var item in list.Items)
        {
            if (!Casts(map, item, sunDirection) || map.Drawn.Contains(item.Renderer)) continue;
            int triangles = Triangles(item);
            if (spent > 0 && spent + triangles > budget) { left = true; break; }
            DrawCaster(item, scene);
            spent += triangles;
            map.Drawn.Add(item.Renderer);
            map.Signature += CasterHash(item);
            map.Casters++;
        }
        drawer.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();
        TrianglesDrawn += spent;
        map.Whole = !left;
        return !left;
    }

    static int Triangles(in DrawList.Item item)
    {
        int n = 0;
        foreach (var part in item.Parts) n += part.Mesh.TriangleCount;
        return n;
    }

    /// <summary>A mesh's shape as the shadow map sees it, worked out again only when its version changes.</summary>
    sealed class ShapeStamp
    {
        public int Version = -1;
        public int Hash;
    }

    readonly ConditionalWeakTable<Strata.Platform.Mesh, ShapeStamp> shapes = new();

    /// <summary>
    /// A hash of what a mesh casts: positions, texture coordinates and tiles (holes in cut-out textures) and
    /// triangles, but not colours, so a chunk rebuilt only for its light keeps the map.
    /// </summary>
    int ShapeHash(Strata.Platform.Mesh mesh)
    {
        var stamp = shapes.GetOrCreateValue(mesh);
        if (stamp.Version == mesh.Version) return stamp.Hash;
        var hash = new HashCode();
        // Lists let go after the upload cannot be read: any new version then counts as a new shape.
        if (mesh.DataDropped) hash.Add(mesh.Version);
        foreach (var v in mesh.Vertices) hash.Add(v);
        foreach (var t in mesh.Uv) hash.Add(t);
        foreach (var t in mesh.Tiles) hash.Add(t);
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            hash.Add(-1 - s);
            foreach (int i in mesh.GetTriangles(s)) hash.Add(i);
        }
        stamp.Version = mesh.Version;
        stamp.Hash = hash.ToHashCode();
        return stamp.Hash;
    }

    /// <summary>What one caster's shadow depends on: which mesh, its shape, where it stands and what it is drawn with.</summary>
    long CasterHash(in DrawList.Item item)
    {
        var hash = new HashCode();
        hash.Add(RuntimeHelpers.GetHashCode(item.Renderer));
        hash.Add(RuntimeHelpers.GetHashCode(item.Renderer.Mesh));
        hash.Add(ShapeHash(item.Renderer.Mesh!));
        hash.Add(item.Model);
        foreach (var m in item.Renderer.Materials) hash.Add(m == null ? 0 : RuntimeHelpers.GetHashCode(m));
        return hash.ToHashCode();
    }

    /// <summary>Draws one caster's parts that are not blended, each with the program its material needs.</summary>
    void DrawCaster(in DrawList.Item item, SceneRenderer scene)
    {
        foreach (var part in item.Parts)
        {
            if (scene.MaterialFor(item.Renderer, part.SubMesh) is not { } m || SceneRenderer.IsBlended(m)) continue;
            float cutoff = SceneRenderer.CutoffOf(m);
            var program = cutoff > 0f ? cutShader : depthShader;
            drawer.Use(program, scene.TextureFor(m), default, SceneRenderer.ToColor(m.Color));
            if (cutoff > 0f)
            {
                ScenePrograms.Set(program, cutoffLocation, cutoff);
                PartDrawer.Set(tileSizeLocation, part.TileSize);
            }
            drawer.SetModel(item.Model);
            PartDrawer.Draw(part.Mesh, 0, part.Mesh.TriangleCount * 3);
        }
    }

    public void Dispose()
    {
        front.Dispose();
        back.Dispose();
        Raylib.UnloadShader(cutShader);
        Raylib.UnloadShader(depthShader);
    }
}
