/*
 * Checks the small scene of a camera and a cube, the registration of the start scene, and the
 * painted title banner. The scene test loads the scene first, then steps a headless host, and
 * reads the live objects by name. The banner test needs no engine and samples single pixels.
 */
using Strata.Platform;
using Strata.Scenes;
using Strata.Tests.Platform;

namespace Strata.Tests.Scenes;

public class PlaceholderSceneTests
{
    [Theory]
    [InlineData("Test")]
    public void The_scene_has_a_main_camera_and_a_spinning_cube_with_two_textured_sub_meshes(string scene)
    {
        using var f = new EngineFixture();
        GameScenes.RegisterAll(f.Engine.Scenes);
        f.Engine.LoadSceneNow(scene);
        var host = new HeadlessHost(f.Engine);
        host.Step();

        var camera = SceneObject.Find("Main Camera")?.GetComponent<Camera>();
        Assert.NotNull(camera);
        Assert.Same(camera, Camera.Main);

        var cube = SceneObject.Find("Cube")!;
        var renderer = cube.GetComponent<MeshRenderer>()!;
        Assert.Equal(2, renderer.Mesh!.SubMeshCount);
        Assert.Equal(24, renderer.Mesh.VertexCount);
        Assert.Equal(2, renderer.Materials.Length);
        for (int s = 0; s < 2; s++)
        {
            Assert.NotEmpty(renderer.Mesh.GetTriangles(s).ToArray());
            var texture = renderer.Materials[s].MainTexture!;
            // Four bytes make one pixel; the fourth is dropped, so pixels differing only in it
            // count as one colour.
            Assert.True(texture.Pixels.Chunk(4).Select(p => (p[0], p[1], p[2])).Distinct().Count() > 10, "the texture is painted, not flat");
        }

        // The camera looks at the cube, and the cube turns.
        Vec3 toCube = (cube.Transform.Position - camera.Transform.Position).normalized;
        // For unit vectors a dot product above 0.9 means the cube lies within about 26 degrees of
        // the view direction.
        Assert.True(Vec3.Dot(toCube, camera.Transform.Forward) > 0.9f);
        var before = cube.Transform.Rotation;
        host.Run(30);
        Assert.NotEqual(before, cube.Transform.Rotation);
    }

    [Fact]
    public void The_start_scene_is_registered()
    {
        using var f = new EngineFixture();
        GameScenes.RegisterAll(f.Engine.Scenes);
        Assert.True(f.Engine.Scenes.Contains(GameScenes.StartScene));
        Assert.Equal("MainMenu", GameScenes.StartScene);
    }

    [Fact]
    public void Banner_text_is_painted_with_one_glyph_cell_per_character()
    {
        var t = TitleBanner.Paint("AB");
        // The extra 4 is a 2 pixel margin on both sides, so glyph cell (0, 0) lands on pixel (2,
        // 2) and cell (1, 0) on (3, 2).
        Assert.Equal(PixelFont.MeasureWidth("AB") + 4, t.Width);
        Assert.Equal(PixelFont.GlyphHeight + 4, t.Height);
        // 'A' has an inked top row from x 1 to 3; its corners stay clear.
        Assert.Equal(0, t.GetPixel(2, 2).a);
        Assert.Equal(1f, t.GetPixel(3, 2).a);
        Assert.True(PixelFont.Has('a'));
        Assert.False(PixelFont.Has('~'));
    }
}
