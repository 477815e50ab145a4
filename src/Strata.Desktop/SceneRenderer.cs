using System.Numerics;
using Raylib_cs;
using Strata.Platform;
using Camera = Strata.Platform.Camera;
using Transform = Strata.Platform.Transform;
using GameMaterial = Strata.Platform.Material;
using Material = Raylib_cs.Material;

namespace Strata.Desktop;

/// <summary>
/// The 3D pass: clears to the main camera's background colour and draws every active mesh
/// renderer, opaque and cut-out sub-meshes first, then transparent ones back to front.
/// The game's world is left-handed (x right, y up, z forward); it is mirrored in z into
/// OpenGL's right-handed space. The mirror keeps the picture, so the game's front faces stay
/// clockwise on screen, which OpenGL calls back faces: the pass culls OpenGL's front faces.
/// </summary>
public sealed class SceneRenderer : IRenderPass, IDisposable
{
    const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float alphaCutoff;
        uniform int vertexLight;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse;
            // Chunk vertices carry (0, 0, 0, light): only alpha is the light level.
            if (vertexLight == 1) c.rgb *= fragColor.a;
            else c *= fragColor;
            if (c.a < alphaCutoff) discard;
            finalColor = c;
        }
        """;

    // rlgl's face names for SetCullFace.
    const int CullFront = 0, CullBack = 1;

    /// <summary>Flips z between the game's space and OpenGL's.</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    readonly MeshCache meshes;
    readonly TextureCache textures;
    readonly Shader shader;
    readonly int cutoffLocation, vertexLightLocation;
    Material material;
    readonly List<(MeshRenderer renderer, float distance)> transparent = new();

    public SceneRenderer(MeshCache meshes, TextureCache textures)
    {
        this.meshes = meshes;
        this.textures = textures;
        shader = Raylib.LoadShaderFromMemory(null, FragmentShader);
        cutoffLocation = Raylib.GetShaderLocation(shader, "alphaCutoff");
        vertexLightLocation = Raylib.GetShaderLocation(shader, "vertexLight");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
    }

    public void Draw(RenderFrame frame)
    {
        var camera = frame.Camera;
        Raylib.ClearBackground(camera == null ? Color.Black : ToColor(camera.BackgroundColor));
        if (camera == null) return;
        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        Raylib.BeginMode3D(ToRaylibCamera(camera));
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullFront);
        transparent.Clear();
        Vec3 eye = camera.Transform.Position;
        foreach (var r in frame.Engine.FindObjectsOfType<MeshRenderer>())
        {
            if (r.Mesh == null || r.Mesh.VertexCount == 0) continue;
            if (HasTransparent(r)) transparent.Add((r, (r.Transform.Position - eye).sqrMagnitude));
            DrawRenderer(r, transparentPass: false);
        }
        if (transparent.Count > 0)
        {
            transparent.Sort((a, b) => b.distance.CompareTo(a.distance));
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var (r, _) in transparent) DrawRenderer(r, transparentPass: true);
            Rlgl.EnableDepthMask();
        }
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
    }

    static bool HasTransparent(MeshRenderer r)
    {
        foreach (var m in r.Materials) if (m?.Mode == RenderMode.Transparent) return true;
        return false;
    }

    void DrawRenderer(MeshRenderer r, bool transparentPass)
    {
        var model = Matrix4x4.Transpose(WorldMatrix(r.Transform) * Mirror);
        foreach (var part in meshes.Get(r.Mesh!))
        {
            if (part.SubMesh >= r.Materials.Length || r.Materials[part.SubMesh] is not { } m) continue;
            if ((m.Mode == RenderMode.Transparent) != transparentPass) continue;
            Bind(m);
            Raylib.DrawMesh(part.Mesh, material, model);
        }
    }

    unsafe void Bind(GameMaterial m)
    {
        var map = &material.Maps[(int)MaterialMapIndex.Albedo];
        map->Texture = m.MainTexture != null ? textures.Get(m.MainTexture) : WhiteTexture();
        map->Color = ToColor(m.Color);
        float cutoff = m.Mode == RenderMode.Cutout ? m.AlphaCutoff : 0f;
        int vertexLight = m.VertexLight ? 1 : 0;
        Raylib.SetShaderValue(shader, cutoffLocation, cutoff, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, vertexLightLocation, vertexLight, ShaderUniformDataType.Int);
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
        Raylib.UnloadShader(shader);
    }
}
