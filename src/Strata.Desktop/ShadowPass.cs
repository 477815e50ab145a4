using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Strata.Platform;

namespace Strata.Desktop;

/// <summary>
/// The sun's shadow map: the shadow-casting meshes drawn depth-only from the sun into a square
/// map that follows the camera. Only casters whose shadow can reach what the camera may see are
/// drawn. Depth keeps the nearest of all that was drawn in any order, so a caster the view comes
/// to need (streamed in, or turned towards) is drawn into the map in place, the frame it is
/// needed. A caster it holds that went or changed where its shadow can be seen is mended in
/// place: its texels cleared and every caster reaching them drawn again, the frame it changed,
/// so a broken block's shadow goes with it. The map is drawn afresh only when its square moves,
/// or when such a mend would be too large for one frame: into a second map a bounded number of triangles a
/// frame while the first keeps serving, the two swapping when the new one is whole, so
/// streaming chunks in never costs one long frame.
/// </summary>
public sealed class ShadowPass : IDisposable
{
    /// <summary>Texels along a side of a map covering the view's square; a wide map has twice as many over twice the width.</summary>
    public const int MapSize = 1024;
    /// <summary>Half-width of the shadowed square, in blocks, when nothing smaller covers the drawn meshes.</summary>
    public const float MaxRadius = 96f;
    /// <summary>Triangles drawn into the maps, at most, in one frame (a single larger mesh is drawn alone).</summary>
    public const int TrianglesPerFrame = 12_000;
    /// <summary>Fewest frames between redraws started only because meshes went or changed.</summary>
    public const int MinFramesBetweenDraws = 20;

    /// <summary>
    /// What a map is drawn for: the view's square (its snapped centre and half-width) and the
    /// sunlight. A wide map covers twice the width with twice the texels, each texel and the depth
    /// scale as the view's own square has them, so it serves while the view's square stays inside
    /// it, many steps on, where a map of the view's square alone moves with every step.
    /// </summary>
    readonly record struct Square(Vec3 Centre, float Radius, Vec3 Sun, bool Wide)
    {
        public int Size => Wide ? 2 * MapSize : MapSize;
        public float HalfWidth => Wide ? 2f * Radius : Radius;
        public Matrix4x4 LightGame() => SunShadowFrame.ViewProjection(Centre, Sun, HalfWidth, Size, Radius);
    }

    /// <summary>One shadow map and what it was drawn for.</summary>
    sealed class Map : IDisposable
    {
        public readonly DepthTarget Target = new();
        public Square Square = new(default, MaxRadius, default, false);
        public Matrix4x4 LightGame, LightViewProjection;
        public Frustum Light;
        public readonly ShadowCasters Casters = new();
        public bool Whole, Cleared;
        public int Generation = -1;
        /// <summary>The target generation whose depth is set up for compared lookups.</summary>
        public int CompareSet = -1;

        public void Dispose() => Target.Dispose();
    }

    /// <summary>Cut-out casters test their texels; opaque ones write depth alone.</summary>
    readonly Shader cutShader, depthShader;
    readonly int cutoffLocation, tileSizeLocation;
    readonly PartDrawer drawer = new();
    Map front = new(), back = new();
    bool redrawing, wideRefused;
    int framesSinceDrawn;
    /// <summary>This frame's hash of each gathered item's shadow, worked out when first needed (frame stamp beside it) and kept for both maps.</summary>
    long[] hashes = [];
    int[] hashedIn = [];
    int frame;
    readonly List<int> pending = new();
    /// <summary>Casters drawn again where something went or changed, and the boxes it went from.</summary>
    readonly List<int> mending = new();
    readonly List<(Vec3 min, Vec3 max)> seen = new();

    /// <summary>The sun's view-projection in OpenGL space, for the scene shader's lookups.</summary>
    public Matrix4x4 LightViewProjection => front.LightViewProjection;
    public float Radius => front.Square.Radius;
    public Raylib_cs.Texture2D DepthTexture => front.Target.Target.Depth;
    public int Casters => front.Casters.Count;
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
    public float TexelWorldSize => 2f * front.Square.HalfWidth / front.Square.Size;

    /// <summary>
    /// Keeps the map right for this frame, whose shadows can be seen in <paramref name="view"/>: the
    /// first map is drawn whole at once; after that what the view needs and the map lacks is
    /// drawn into it, and a map out of date (its square moved, or a caster it holds went or
    /// changed where it can be seen) is redrawn into the spare a share a frame. The caller ends
    /// its own texture mode before and begins it again after. False when the maps could not be
    /// made (shadows are then left off). <paramref name="wide"/> asks for wide maps, which the
    /// caller may only do where nothing outside the view's square shows.
    /// </summary>
    public bool Render(Vec3 centre, float radius, Vec3 sunDirection, bool wide, in ShadowView view, DrawList list, SceneRenderer scene)
    {
        if (!Ready(front) || !Ready(back)) return false;
        TrianglesDrawn = 0;
        framesSinceDrawn++;
        StartHashes(list);
        var square = new Square(centre, radius, sunDirection, wide && !wideRefused);
        if (!front.Whole || front.Generation != front.Target.Generation)
        {
            // Nothing to show meanwhile: the first map is drawn in one go.
            if (!Start(front, ref square)) return false;
            Bring(front, sunDirection, view, list, scene, int.MaxValue, out _);
            front.Whole = true;
            redrawing = false;
            framesSinceDrawn = 0;
            return true;
        }
        // The picture needs these this frame; a redraw under way gets what the budget leaves.
        int budget = TrianglesPerFrame - Bring(front, sunDirection, view, list, scene, TrianglesPerFrame, out _);
        if (!redrawing && OutOfDate(front, square, view))
        {
            if (!Start(back, ref square)) return false;
            redrawing = true;
        }
        if (!redrawing) return true;
        if (back.Generation != back.Target.Generation) redrawing = false;
        else if (budget > 0)
        {
            Bring(back, sunDirection, view, list, scene, budget, out bool whole);
            if (!whole) return true;
            back.Whole = true;
            (front, back) = (back, front);
            redrawing = false;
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
        int size = map.Square.Size;
        if (!map.Target.EnsureSize(size, size, PixelFormat.UncompressedGrayscale)) return false;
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

    bool OutOfDate(Map map, Square now, in ShadowView view) =>
        Moved(map, now) || (framesSinceDrawn >= MinFramesBetweenDraws && map.Casters.StaleCanShadow(view, now.Sun));

    /// <summary>
    /// A wide map is redrawn once the view's square has gone half the way to its edge, so the
    /// new one is whole before the old one stops covering; a narrow one whenever the square moves.
    /// </summary>
    static bool Moved(Map map, Square now)
    {
        var was = map.Square;
        if (was.Wide != now.Wide || was.Radius != now.Radius || was.Sun != now.Sun) return true;
        return now.Wide ? SunShadowFrame.Across(was.Centre, now.Centre, now.Sun) > now.Radius * 0.5f : now.LightGame() != map.LightGame;
    }

    /// <summary>Starts a map for the square, or for the narrow one when the GL cannot make a map that large (and never asks again).</summary>
    bool Start(Map map, ref Square square)
    {
        if (Begin(map, square)) return true;
        if (!square.Wide) return false;
        Log.Warn($"a {square.Size}-texel shadow map could not be made; shadows keep to the view's square");
        wideRefused = true;
        square = square with { Wide = false };
        return Begin(map, square);
    }

    /// <summary>Starts a map afresh for a square, its target made to the square's size; false when it cannot be.</summary>
    static bool Begin(Map map, Square square)
    {
        map.Square = square;
        if (!Ready(map)) return false;
        map.LightGame = square.LightGame();
        map.LightViewProjection = SceneRenderer.Mirror * map.LightGame;
        map.Light = Frustum.FromViewProjection(map.LightGame);
        map.Casters.Clear();
        map.Whole = map.Cleared = false;
        map.Generation = map.Target.Generation;
        return true;
    }

    static bool Casts(Map map, in DrawList.Item item, Vec3 sunDirection, in ShadowView view) =>
        item.Renderer.CastShadows && map.Light.Intersects(item.Min, item.Max) && view.CanShadow(item.Min, item.Max, sunDirection);

    void StartHashes(DrawList list)
    {
        frame++;
        if (hashes.Length >= list.Items.Count) return;
        hashes = new long[list.Items.Count * 2];
        hashedIn = new int[hashes.Length];
    }

    /// <summary>Item i's hash this frame; only casters a map holds or needs are hashed (far views gather many more).</summary>
    long HashOf(DrawList list, int i)
    {
        if (hashedIn[i] == frame) return hashes[i];
        hashedIn[i] = frame;
        return hashes[i] = CasterHash(list.Items[i]);
    }

    /// <summary>
    /// Draws into the map the casters the view needs and it does not hold as they are now, up to
    /// about <paramref name="budget"/> triangles; <paramref name="whole"/> is true when none are
    /// left. Notes on the way which casters it holds went or changed. Returns the triangles drawn.
    /// </summary>
    int Bring(Map map, Vec3 sunDirection, in ShadowView view, DrawList list, SceneRenderer scene, int budget, out bool whole)
    {
        var items = list.Items;
        pending.Clear();
        map.Casters.BeginCheck();
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!item.Renderer.CastShadows) continue;
            if (map.Casters.Has(item.Renderer) && map.Casters.Holds(item.Renderer, HashOf(list, i), item.Min, item.Max)) continue;
            if (Casts(map, item, sunDirection, view)) pending.Add(i);
        }
        map.Casters.EndCheck();
        whole = true;
        bool mend = Mendable(map, sunDirection, view, list, budget, out var rect, out int mendCost);
        int spent = mend ? mendCost : 0;
        if (pending.Count == 0 && map.Cleared && !mend) return 0;
        BeginDrawing(map);
        if (mend)
        {
            ClearTexels(rect);
            foreach (int i in mending)
            {
                DrawCaster(items[i], scene);
                map.Casters.Add(items[i].Renderer, HashOf(list, i), items[i].Min, items[i].Max);
            }
            map.Casters.MendFreshSeen(view, sunDirection);
        }
        foreach (int i in pending)
        {
            var item = items[i];
            if (map.Casters.Has(item.Renderer)) continue;
            int triangles = Triangles(item);
            if (spent > 0 && spent + triangles > budget) { whole = false; break; }
            DrawCaster(item, scene);
            spent += triangles;
            map.Casters.Add(item.Renderer, HashOf(list, i), item.Min, item.Max);
        }
        EndDrawing();
        TrianglesDrawn += spent;
        return spent;
    }

    /// <summary>
    /// Whether what went or changed this frame where its shadow can be seen can be mended in place
    /// within the budget: its texels cleared and every caster reaching them drawn again (those the
    /// map holds and those it is to take), which leaves those texels as a full redraw would. The
    /// casters to draw are left in <see cref="mending"/>; <paramref name="triangles"/> is their cost.
    /// </summary>
    bool Mendable(Map map, Vec3 sunDirection, in ShadowView view, DrawList list, int budget, out (int x0, int y0, int x1, int y1) rect, out int triangles)
    {
        rect = default;
        triangles = 0;
        mending.Clear();
        seen.Clear();
        map.Casters.FreshSeen(view, sunDirection, seen);
        if (seen.Count == 0) return false;
        int size = map.Square.Size;
        rect = (size, size, 0, 0);
        foreach (var (min, max) in seen)
        {
            var r = SunShadowFrame.TexelRect(map.LightGame, size, min, max);
            if (r.x0 == r.x1) continue;
            rect = (Math.Min(rect.x0, r.x0), Math.Min(rect.y0, r.y0), Math.Max(rect.x1, r.x1), Math.Max(rect.y1, r.y1));
        }
        if (rect.x0 >= rect.x1)
        {
            // Gone from outside the map: it left nothing in it.
            map.Casters.MendFreshSeen(view, sunDirection);
            return false;
        }
        var items = list.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!item.Renderer.CastShadows || !(map.Casters.Has(item.Renderer) || pending.BinarySearch(i) >= 0)) continue;
            var r = SunShadowFrame.TexelRect(map.LightGame, size, item.Min, item.Max);
            if (r.x0 >= rect.x1 || rect.x0 >= r.x1 || r.y0 >= rect.y1 || rect.y0 >= r.y1) continue;
            mending.Add(i);
            triangles += Triangles(item);
            if (triangles > budget) return false;
        }
        return true;
    }

    /// <summary>Clears a block of the map's texels back to nothing drawn.</summary>
    static void ClearTexels((int x0, int y0, int x1, int y1) rect)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(rect.x0, rect.y0, rect.x1 - rect.x0, rect.y1 - rect.y0);
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableScissorTest();
    }

    /// <summary>Depth only from the sun into the map, both sides of every triangle: the world's meshes are open shells.</summary>
    void BeginDrawing(Map map)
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
        Rlgl.DisableBackfaceCulling();
        drawer.Begin();
    }

    void EndDrawing()
    {
        drawer.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();
    }

    static int Triangles(in DrawList.Item item)
    {
        int n = 0;
        foreach (var part in item.Parts) n += part.Mesh.TriangleCount;
        return n;
    }

    /// <summary>What one caster's shadow depends on: which mesh, its parts' shapes, where it stands and what it is drawn with.</summary>
    static long CasterHash(in DrawList.Item item)
    {
        var hash = new HashCode();
        hash.Add(RuntimeHelpers.GetHashCode(item.Renderer));
        hash.Add(RuntimeHelpers.GetHashCode(item.Renderer.Mesh));
        // Parts' shapes add up to the mesh's whatever the parts.
        long shape = 0;
        foreach (var part in item.Parts) shape += part.Shape;
        hash.Add(shape);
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
