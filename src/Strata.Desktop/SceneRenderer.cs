using System.Numerics;
using Raylib_cs;
using Strata.Platform;
using Camera = Strata.Platform.Camera;
using Transform = Strata.Platform.Transform;
using GameMaterial = Strata.Platform.Material;

namespace Strata.Desktop;

/// <summary>
/// The 3D pass: the sun's shadow map, then every active mesh renderer inside the camera's view
/// over a sky of the fog colour — solid sub-meshes nearest first (so hidden fragments fail the
/// depth test before they are shaded), then cut-out ones, then blended ones back to front — then
/// the post-processing effects. One draw per uploaded sub-mesh part.
/// The game's world is left-handed (x right, y up, z forward); it is mirrored in z into
/// OpenGL's right-handed space. The mirror keeps the picture, so the game's front faces stay
/// clockwise on screen, which OpenGL calls back faces: the pass culls OpenGL's front faces.
/// </summary>
public sealed class SceneRenderer : IRenderPass, IDisposable
{
    // rlgl's face names for SetCullFace.
    const int CullFront = 0, CullBack = 1;
    /// <summary>Darkest a vertex-lit face gets, so unlit caves read as dark, not black.</summary>
    public const float LightFloor = 0.15f;

    /// <summary>Flips z between the game's space and OpenGL's.</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    readonly MeshCache meshes;
    readonly TextureCache textures;
    readonly ScenePrograms programs = new();
    readonly PartDrawer drawer = new();
    readonly GuardBand guardBand = new();
    /// <summary>The eye of the view being drawn, in the game's space.</summary>
    Vec3 drawEye;
    readonly DrawList list = new();
    readonly List<(int item, float distance, RunCuller.Tests tests)> visible = new();
    readonly List<(int item, float distance, RunCuller.Tests tests)> blended = new();
    readonly RunCuller culler = new();
    readonly List<int> overlay = new();
    readonly ShadowPass shadows = new();
    readonly PostProcessPass post = new();
    bool shadowsDrawn;

    /// <summary>What the last frame drew, for the debug overlay.</summary>
    public RenderStats Stats { get; } = new();

    public SceneRenderer(MeshCache meshes, TextureCache textures)
    {
        this.meshes = meshes;
        this.textures = textures;
    }

    public void Draw(RenderFrame frame)
    {
        var camera = frame.Camera;
        var render = frame.Engine.Render;
        Stats.Clear();
        if (camera == null)
        {
            Raylib.ClearBackground(Color.Black);
            return;
        }
        list.Gather(frame.Engine, meshes);
        Vec3 eye = camera.Transform.Position;

        shadowsDrawn = false;
        if (frame.Engine.Quality.Shadows && list.Items.Count > 0)
        {
            Raylib.EndTextureMode();
            float radius = ShadowRadius(render, eye);
            var t = camera.Transform;
            // Receivers lie within the map's square, whose corners reach √2 × its radius from its centre.
            var volume = ShadowReceivers.ViewVolume(eye, t.Forward, t.Up, camera.FieldOfView, (float)frame.Width / Math.Max(1, frame.Height), radius * 1.5f);
            // Nothing shows beyond where the fog hides everything; the margin lets the map serve a few steps on.
            float fogged = render.Fog ? FogMath.HiddenBeyond(render.FogColor, render.FogDensity) : float.PositiveInfinity;
            // Wide maps only where the fog hides all the view's square leaves out (its centre lies within a step of the eye).
            bool wide = radius >= ShadowPass.MaxRadius && fogged + ShadowStep <= radius;
            shadowsDrawn = shadows.Render(ShadowCentre(eye), radius, render.SunDirection, wide, new ShadowView(volume, eye, fogged + ShadowReceivers.BackOff), list, this);
            Stats.ShadowsReused = shadowsDrawn && shadows.Reused;
            Stats.ShadowCasters = shadowsDrawn ? shadows.Casters : 0;
            Stats.ShadowTriangles = shadowsDrawn ? shadows.TrianglesDrawn : 0;
            Raylib.BeginTextureMode(frame.Target);
        }
        PassClock.Mark("shadows");

        var variant = PostProcessPass.VariantFor(render);
        RenderTexture2D? buffer = variant != PostVariant.None ? post.SceneBuffer(frame) : null;
        if (buffer is { } b)
        {
            Raylib.EndTextureMode();
            Raylib.BeginTextureMode(b);
        }
        Raylib.ClearBackground(ToColor(render.Fog ? render.FogColor : camera.BackgroundColor));
        DrawScene(frame, camera);
        PassClock.Mark("scene-issue", wait: false);
        PassClock.Mark("scene");
        frame.SceneIssued?.Invoke();
        if (buffer != null)
        {
            Raylib.EndTextureMode();
            Raylib.BeginTextureMode(frame.Target);
            post.Composite(frame, camera, variant);
            PassClock.Mark("post");
        }
    }

    /// <summary>
    /// The shadow map follows the camera in steps of this many blocks (and its radius in steps of
    /// twice that), so a map drawn once serves every frame until the camera leaves its cell or a
    /// mesh changes.
    /// </summary>
    const float ShadowStep = 8f;

    static Vec3 ShadowCentre(Vec3 eye) => new(Snap(eye.x), Snap(eye.y), Snap(eye.z));

    static float Snap(float v) => (MathF.Floor(v / ShadowStep) + 0.5f) * ShadowStep;

    /// <summary>Shadows cover the drawn meshes, but no further than the fog lets anyone see.</summary>
    float ShadowRadius(RenderSettings render, Vec3 eye)
    {
        float radius = list.Reach(eye);
        if (render.Fog && render.FogDensity > 0f) radius = MathF.Min(radius, 2.2f / render.FogDensity);
        // The snapped centre lies up to √3 × half a step from the eye.
        radius = MathF.Ceiling((radius + ShadowStep) / (2 * ShadowStep)) * (2 * ShadowStep);
        return Math.Clamp(radius, 2 * ShadowStep, ShadowPass.MaxRadius);
    }

    void DrawScene(RenderFrame frame, Camera camera)
    {
        float aspect = (float)frame.Width / Math.Max(1, frame.Height);
        var frustum = Frustum.FromViewProjection(ViewMatrices.ViewProjection(camera, aspect));
        BeginFrameUniforms(frame.Engine.Render, camera);

        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        Raylib.BeginMode3D(ToRaylibCamera(camera));
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullFront);
        guardBand.Begin();
        visible.Clear();
        blended.Clear();
        overlay.Clear();
        Vec3 eye = camera.Transform.Position;
        drawEye = eye;
        var render = frame.Engine.Render;
        float fogged = render.Fog ? FogMath.HiddenBeyond(render.FogColor, render.FogDensity) : float.PositiveInfinity;
        culler.BeginFrame(frustum, eye, fogged);
        var items = list.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!frustum.Intersects(item.Min, item.Max)) { Stats.Culled++; continue; }
            if (item.Renderer.Overlay) { overlay.Add(i); continue; }
            // Wholly in the fog it would come out the sky's own colour, which the clear already is.
            bool fogHides = AllVertexLit(item.Renderer);
            if (fogHides && FogMath.NearestDistance(item.Min, item.Max, eye) > fogged) { Stats.Fogged++; continue; }
            Stats.Renderers++;
            float distance = DistanceSquared(item, eye);
            var tests = culler.TestsFor(item.Min, item.Max, fogHides);
            visible.Add((i, distance, tests));
            if (HasBlended(item.Renderer)) blended.Add((i, distance, tests));
        }
        visible.Sort(static (a, b) => a.distance.CompareTo(b.distance));
        drawer.Begin(guardBand.Widened);
        handedOver = Stats.Triangles;
        foreach (var (i, _, tests) in visible)
        {
            DrawItem(items[i], PartKind.Solid, tests);
            HandOverSome();
        }
        HandOver();
        foreach (var (i, _, tests) in visible)
        {
            DrawItem(items[i], PartKind.CutOut, tests);
            HandOverSome();
        }
        drawer.End();
        if (blended.Count > 0)
        {
            blended.Sort(static (a, b) => b.distance.CompareTo(a.distance));
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            drawer.Begin(guardBand.Widened);
            foreach (var (i, _, tests) in blended) DrawItem(items[i], PartKind.Blended, tests);
            drawer.End();
            Rlgl.EnableDepthMask();
        }
        if (overlay.Count > 0)
        {
            // Over everything and leaving the depth alone, so depth of field sees the world behind.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthTest();
            Rlgl.DisableDepthMask();
            drawer.Begin(guardBand.Widened);
            foreach (int i in overlay)
            {
                Stats.Renderers++;
                DrawItem(items[i], PartKind.Solid, RunCuller.Tests.None);
                DrawItem(items[i], PartKind.CutOut, RunCuller.Tests.None);
            }
            drawer.End();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.EnableDepthTest();
        }
        guardBand.End();
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
    }

    /// <summary>
    /// Triangles issued between hand-overs to the GL, or 0 for none (the GL takes them when it
    /// wants). A GL that draws on the processor rasterises only what it was handed, and only
    /// while nothing waits for it: handing the solid and cut-out draws over a few thousand
    /// triangles at a time lets its threads draw them while the rest is issued.
    /// </summary>
    public int HandOverTriangles { get; set; }

    /// <summary>Triangles a frame's scene is handed over in on a GL that draws on the processor: fewer pay more in hand-overs than they gain.</summary>
    public const int SoftwareHandOver = 4000;

    /// <summary>The frame's triangle count at the last hand-over.</summary>
    int handedOver;

    void HandOverSome()
    {
        if (HandOverTriangles > 0 && Stats.Triangles - handedOver >= HandOverTriangles) HandOver();
    }

    void HandOver()
    {
        if (HandOverTriangles <= 0) return;
        Gl.Flush();
        handedOver = Stats.Triangles;
    }

    /// <summary>The square of the distance from the eye to the middle of an item's box: the order draws go in.</summary>
    static float DistanceSquared(in DrawList.Item item, Vec3 eye) => ((item.Min + item.Max) * 0.5f - eye).sqrMagnitude;

    /// <summary>Features every draw of this frame shares: shadows when the map was drawn, fog when it shows.</summary>
    SceneVariant frameVariant;

    void BeginFrameUniforms(RenderSettings render, Camera camera)
    {
        var fog = render.FogColor;
        bool fogOn = render.Fog && render.FogDensity > 0f;
        frameVariant = (shadowsDrawn ? SceneVariant.Shadows : 0) | (fogOn ? SceneVariant.Fog : 0);
        programs.BeginFrame(new ScenePrograms.FrameUniforms
        {
            FogColor = new Vector3(fog.r, fog.g, fog.b),
            FogDensity = MathF.Max(0f, render.FogDensity),
            ToSun = -ToGl(SunShadowFrame.SafeDirection(render.SunDirection)),
            Eye = ToGl(camera.Transform.Position),
            LightFloor = LightFloor,
            LightViewProjection = shadowsDrawn ? shadows.LightViewProjection : Matrix4x4.Identity,
            NormalOffset = shadowsDrawn ? shadows.TexelWorldSize * 1.5f : 0f,
        });
    }

    /// <summary>Vertex-lit materials write a whole alpha, as the clear does, so fog alone decides their colour far off.</summary>
    static bool AllVertexLit(MeshRenderer r)
    {
        foreach (var m in r.Materials) if (m != null && !m.VertexLight) return false;
        return true;
    }

    static bool HasBlended(MeshRenderer r)
    {
        foreach (var m in r.Materials) if (m != null && IsBlended(m)) return true;
        return false;
    }

    /// <summary>
    /// Blended over what is behind. Vertex-lit materials never are: their vertex alpha is a light
    /// level, so they draw depth-written with their texture's holes cut out whatever their mode.
    /// </summary>
    public static bool IsBlended(GameMaterial m) => m.Mode == RenderMode.Transparent && !m.VertexLight;

    /// <summary>
    /// The alpha below which a material's pixels are dropped: only cut-out materials drop any. A
    /// vertex-lit material in any other mode is solid (its alpha is a light level, not coverage).
    /// </summary>
    public static float CutoffOf(GameMaterial m) => m.Mode == RenderMode.Cutout ? m.AlphaCutoff : 0f;

    /// <summary>Which of the three groups, drawn one after the other, a material's sub-meshes go in.</summary>
    enum PartKind { Solid, CutOut, Blended }

    static PartKind KindOf(GameMaterial m) => IsBlended(m) ? PartKind.Blended : CutoffOf(m) > 0f ? PartKind.CutOut : PartKind.Solid;

    /// <summary>The material a renderer draws a sub-mesh with, or null when it has none.</summary>
    public GameMaterial? MaterialFor(MeshRenderer r, int subMesh) =>
        subMesh < r.Materials.Length ? r.Materials[subMesh] : null;

    public Raylib_cs.Texture2D TextureFor(GameMaterial m) => m.MainTexture != null ? textures.Get(m.MainTexture) : WhiteTexture();

    /// <summary>What decides, for one mesh renderer, which of its runs are drawn.</summary>
    readonly record struct RunScope(bool Facing, Vec3 Eye, Matrix4x4 World, RunCuller.Tests Tests);

    void DrawItem(in DrawList.Item item, PartKind kind, RunCuller.Tests tests)
    {
        bool facing = item.KeepsFacing;
        var scope = new RunScope(facing, facing ? (Vec3)System.Numerics.Vector3.Transform(drawEye, item.ToLocal) : default, item.World, tests);
        foreach (var part in item.Parts)
        {
            if (MaterialFor(item.Renderer, part.SubMesh) is not { } m) continue;
            if (KindOf(m) != kind) continue;
            var program = Bind(m);
            drawer.SetModel(item.Model);
            PartDrawer.Set(program.TileSize, part.TileSize);
            DrawRuns(part, scope);
        }
    }

    /// <summary>
    /// Draws the runs of a part that can show anything, neighbouring ones joined into one range;
    /// runs seen only from behind are left out, as culling would draw none of their triangles, and
    /// so are runs wholly outside the view or in full fog, and the pieces of a run the view's or
    /// the fog's edge crosses that lie wholly beyond it.
    /// </summary>
    void DrawRuns(in MeshCache.Part part, in RunScope scope)
    {
        var runs = part.Runs;
        for (int r = 0; r < runs.Length; r++)
        {
            var run = runs[r];
            if (scope.Facing && !run.CanFace(scope.Eye))
            {
                Stats.TrianglesFacingAway += run.IndexCount / 3;
                continue;
            }
            switch (culler.Sees(part.RunBoxes[r], scope.World, scope.Tests))
            {
                case RunCuller.Sight.All: AddRange(part, run.FirstIndex, run.IndexCount); break;
                case RunCuller.Sight.Some: AddPieces(part, r, scope); break;
                default: Stats.TrianglesOutOfSight += run.IndexCount / 3; break;
            }
        }
        Stats.DrawCalls += drawer.DrawRanges();
    }

    void AddPieces(in MeshCache.Part part, int run, in RunScope scope)
    {
        for (int p = part.FirstPiece[run]; p < part.FirstPiece[run + 1]; p++)
        {
            var piece = part.Pieces[p];
            if (culler.Shows(piece.Box, scope.World, scope.Tests)) AddRange(part, piece.FirstIndex, piece.IndexCount);
            else Stats.TrianglesOutOfSight += piece.IndexCount / 3;
        }
    }

    void AddRange(in MeshCache.Part part, int first, int count)
    {
        drawer.AddRange(part.Mesh, first, count);
        Stats.Triangles += count / 3;
    }

    ScenePrograms.Program Bind(GameMaterial m)
    {
        float cutoff = CutoffOf(m);
        var variant = frameVariant | (m.VertexLight ? SceneVariant.VertexLight : 0) | (cutoff > 0f ? SceneVariant.Cutout : 0);
        var program = programs.Get(variant);
        // Slot 1 ("texture1" in the shader) carries the shadow map.
        drawer.Use(program.Shader, TextureFor(m), shadowsDrawn ? shadows.DepthTexture : default, ToColor(m.Color));
        ScenePrograms.Set(program.Shader, program.Cutoff, cutoff);
        return program;
    }

    static Raylib_cs.Texture2D WhiteTexture() => new()
    {
        Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
    };

    /// <summary>Scale, then rotation, then translation, in System.Numerics' row-vector order.</summary>
    public static Matrix4x4 WorldMatrix(Transform t) =>
        Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);

    /// <summary>The game's camera as a raylib camera in mirrored space.</summary>
    public static Camera3D ToRaylibCamera(Camera camera)
    {
        var t = camera.Transform;
        Vector3 eye = ToGl(t.Position);
        return new Camera3D
        {
            Position = eye,
            Target = eye + ToGl(t.Forward),
            Up = ToGl(t.Up),
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
    }

    public static Vector3 ToGl(Vec3 v) => new(v.x, v.y, -v.z);

    public static Color ToColor(Rgba c) =>
        new((byte)Math.Clamp((int)MathF.Round(c.r * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.g * 255f), 0, 255),
            (byte)Math.Clamp((int)MathF.Round(c.b * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.a * 255f), 0, 255));

    public void Dispose()
    {
        shadows.Dispose();
        post.Dispose();
        programs.Dispose();
    }
}
