using System.Numerics;
using Strata.Platform;

namespace Strata.Tests.Platform;

/// <summary>The backend-free math the renderer draws with: culling, the sun's shadow frame, post-processing numbers, atlas insets.</summary>
public class RenderMathTests
{
    /// <summary>A camera at the origin looking along +z (the game's forward), 60° high, 16:9.</summary>
    static Frustum ForwardView(EngineFixture f, float yawDegrees = 0f)
    {
        var o = new SceneObject("Main Camera");
        o.Transform.EulerAngles = new Vec3(0, yawDegrees, 0);
        var camera = o.AddComponent<Camera>();
        camera.NearClip = 0.1f;
        camera.FarClip = 100f;
        return Frustum.FromViewProjection(ViewMatrices.ViewProjection(camera, 16f / 9f));
    }

    [Theory]
    [InlineData(0, 0, 10, true)]     // straight ahead
    [InlineData(0, 0, -10, false)]   // behind
    [InlineData(40, 0, 10, false)]   // far off to the right of a 16:9 view
    [InlineData(-40, 0, 10, false)]  // and to the left
    [InlineData(0, 30, 10, false)]   // above
    [InlineData(0, 0, 150, false)]   // beyond the far plane
    [InlineData(0, 0, 0, true)]      // around the eye
    [InlineData(10, 0, 10, true)]    // straddling the right edge
    public void Frustum_keeps_boxes_in_view_and_drops_the_rest(float x, float y, float z, bool visible)
    {
        using var f = new EngineFixture();
        var frustum = ForwardView(f);
        var centre = new Vec3(x, y, z);
        Assert.Equal(visible, frustum.Intersects(centre - Vec3.one, centre + Vec3.one));
    }

    [Fact]
    public void Turning_the_camera_turns_the_view_with_it()
    {
        using var f = new EngineFixture();
        // Yaw 90° looks along +x in the game's left-handed space.
        var frustum = ForwardView(f, 90f);
        Assert.True(frustum.Intersects(new Vec3(9, -1, -1), new Vec3(11, 1, 1)));
        Assert.False(frustum.Intersects(new Vec3(-1, -1, 9), new Vec3(1, 1, 11)));
    }

    [Fact]
    public void A_moved_box_is_tested_where_it_stands()
    {
        var world = Matrix4x4.CreateTranslation(1200, 0, 1212);
        var (min, max) = Frustum.TransformBox(Vec3.zero, new Vec3(12, 70, 12), world);
        Assert.Equal(new Vec3(1200, 0, 1212), min);
        Assert.Equal(new Vec3(1212, 70, 1224), max);
        // A quarter turn about y swaps the box's x and z extents.
        var (rmin, rmax) = Frustum.TransformBox(Vec3.zero, new Vec3(12, 70, 2), Matrix4x4.CreateRotationY(MathF.PI / 2));
        Assert.Equal(2f, rmax.x - rmin.x, 3);
        Assert.Equal(12f, rmax.z - rmin.z, 3);
    }

    [Theory]
    [InlineData(-0.4f, -1f, -0.3f)]
    [InlineData(0f, -1f, 0f)]       // straight down: needs another up vector
    [InlineData(0.7f, -0.2f, 0.1f)] // low evening sun
    [InlineData(0f, 0f, 0f)]        // unusable: falls back to straight down
    public void Shadow_frame_holds_everything_within_its_radius(float dx, float dy, float dz)
    {
        var centre = new Vec3(1200.3f, 64f, 1199.7f);
        const float radius = 40f;
        var m = SunShadowFrame.ViewProjection(centre, new Vec3(dx, dy, dz), radius, 1024);
        // Every point of the ball of that radius around the centre, whatever the sun.
        var random = new GameRandom(5);
        for (int i = 0; i < 200; i++)
        {
            var offset = new Vec3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f)).normalized * (radius * 0.999f);
            var p = Vector4.Transform(new Vector4(centre + offset, 1f), m);
            Assert.InRange(p.X / p.W, -1f, 1f);
            Assert.InRange(p.Y / p.W, -1f, 1f);
            Assert.InRange(p.Z / p.W, 0f, 1f);
        }
    }

    [Fact]
    public void Shadow_frame_moves_in_whole_texels()
    {
        const int size = 1024;
        const float radius = 48f;
        var sun = new Vec3(-0.4f, -1f, -0.3f);
        var point = new Vector4(1210f, 40f, 1190f, 1f);
        var first = Vector4.Transform(point, SunShadowFrame.ViewProjection(new Vec3(1200f, 64f, 1200f), sun, radius, size));
        float texel = 2f / size;
        for (float step = 0.013f; step < 3f; step += 0.37f)
        {
            var moved = Vector4.Transform(point, SunShadowFrame.ViewProjection(new Vec3(1200f + step, 64f, 1200f - step * 0.5f), sun, radius, size));
            float sx = (moved.X - first.X) / texel, sy = (moved.Y - first.Y) / texel;
            Assert.Equal(MathF.Round(sx), sx, 2);
            Assert.Equal(MathF.Round(sy), sy, 2);
        }
    }

    /// <summary>
    /// A square twice as wide with twice the texels, its depth reaching as the narrow one's,
    /// puts every point on the same texel grid, at the same depth: a wide map shades as the
    /// narrow one it stands for.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]     // the same centre
    [InlineData(37.3f, 0f)]  // the view's square moved on, the wide map left where it was
    [InlineData(-20f, 51f)]
    public void A_wide_shadow_frame_keeps_the_texels_and_the_depth_of_the_narrow_one(float dx, float dz)
    {
        const int size = 1024;
        const float radius = 96f;
        var sun = new Vec3(-0.4f, -1f, -0.3f);
        var wideCentre = new Vec3(1204f, 60f, 1196f);
        var narrowCentre = wideCentre + new Vec3(dx, 0f, dz);
        var narrow = SunShadowFrame.ViewProjection(narrowCentre, sun, radius, size);
        var wide = SunShadowFrame.ViewProjection(wideCentre, sun, 2f * radius, 2 * size, radius);
        var random = new GameRandom(9);
        float? depthShift = null;
        for (int i = 0; i < 100; i++)
        {
            var p = new Vector4(narrowCentre + new Vec3(random.Range(-60f, 60f), random.Range(-40f, 10f), random.Range(-60f, 60f)), 1f);
            var a = Vector4.Transform(p, narrow);
            var b = Vector4.Transform(p, wide);
            // Texel coordinates differ by a whole number of texels.
            float tx = (b.X * 0.5f + 0.5f) * 2 * size - (a.X * 0.5f + 0.5f) * size;
            float ty = (b.Y * 0.5f + 0.5f) * 2 * size - (a.Y * 0.5f + 0.5f) * size;
            Assert.Equal(MathF.Round(tx), tx, 1);
            Assert.Equal(MathF.Round(ty), ty, 1);
            // Depth keeps its scale: only the centres' own difference shifts it, the same for every point.
            depthShift ??= b.Z - a.Z;
            Assert.Equal(depthShift.Value, b.Z - a.Z, 4);
        }
        if (dx == 0f && dz == 0f) Assert.Equal(0f, depthShift!.Value, 5);
    }

    [Theory]
    [InlineData(-0.4f, -1f, -0.3f, 10f, 0f, 0f, true)]
    [InlineData(0f, -1f, 0f, 3f, 50f, -4f, true)]    // straight down: height does not count
    [InlineData(0f, -1f, 0f, 0f, 50f, 0f, false)]
    public void Points_along_the_sunlight_lie_together_across_its_view(float sx, float sy, float sz, float dx, float dy, float dz, bool apart)
    {
        var sun = new Vec3(sx, sy, sz);
        var from = new Vec3(1200f, 60f, 1200f);
        Assert.Equal(0f, SunShadowFrame.Across(from, from + sun * 37f, sun), 3);
        float across = SunShadowFrame.Across(from, from + new Vec3(dx, dy, dz), sun);
        Assert.Equal(apart, across > 1f);
        Assert.True(across <= new Vec3(dx, dy, dz).magnitude + 1e-3f);
    }

    /// <summary>
    /// The eye at (0, 40, 0) looking along +z, 60° high, 16:9, shadows followed 100 blocks out,
    /// the sun falling steeply towards −x: which one-block casters the shadow map needs.
    /// </summary>
    [Theory]
    [InlineData(0, 30, 20, true)]      // in plain view
    [InlineData(0, 30, -40, false)]    // far behind the eye
    [InlineData(0, 38, -6, true)]      // just behind the eye: kept, the camera may step back
    [InlineData(80, 30, -10, false)]   // off to the right, beside the eye
    [InlineData(46, 0, 40, true)]      // on the ground beyond the right edge, but within the margin
    [InlineData(0, 30, 300, false)]    // beyond where shadows are followed
    [InlineData(60, 69, -10, true)]    // out of view, high up: its shadow falls towards −x into the view
    [InlineData(-60, 69, -10, false)]  // out of view on the other side: its shadow falls away
    public void Shadow_casters_count_when_their_shadow_can_reach_the_view(float x, float y, float z, bool casts)
    {
        var sun = new Vec3(-1f, -0.8f, 0f);
        var view = ShadowReceivers.ViewVolume(new Vec3(0, 40, 0), new Vec3(0, 0, 1), Vec3.up, 60f, 16f / 9f, 100f);
        var at = new Vec3(x, y, z);
        Assert.Equal(casts, ShadowReceivers.CanShadow(view, at, at + Vec3.one, sun));
    }

    [Theory]
    [InlineData(0f, -1f, 0f, -1f, 0f)]      // straight down: the column below
    [InlineData(-1f, -1f, 0f, -51f, 0f)]    // 45° towards −x: 50 blocks over on the way down from y = 50
    [InlineData(0f, 0f, 1f, -1f, 512f)]     // a sun on the horizon: as far as shadows are followed
    public void A_shadow_box_reaches_from_the_caster_down_to_the_ground_along_the_sunlight(float dx, float dy, float dz, float minX, float maxZ)
    {
        var (min, max) = ShadowReceivers.ShadowBox(new Vec3(-1, 49, -1), new Vec3(0, 50, 0), new Vec3(dx, dy, dz));
        Assert.Equal(minX, min.x, 2);
        Assert.Equal(maxZ, MathF.Max(max.z, 0f), 2);
        Assert.Equal(0f, max.x, 2);
        Assert.True(min.y <= 0f || dy == 0f);
    }

    static Vector3 Mix(ColorGradingSettings c, Vector3 colour) => Vector3.Transform(colour, PostProcessMath.ChannelMixer(c));

    [Fact]
    public void Channel_mixer_defaults_pass_colours_unchanged()
    {
        var c = new Vector3(0.2f, 0.5f, 0.9f);
        Assert.Equal(c, Mix(new ColorGradingSettings(), c));
    }

    [Fact]
    public void Channel_mixer_weights_are_percent_of_each_input_in_each_output()
    {
        // The cave look: red loses twice the blue, green doubles.
        var cave = new ColorGradingSettings { MixerRedOutBlueIn = -200, MixerGreenOutGreenIn = 200 };
        var mixed = Mix(cave, new Vector3(0.2f, 0.3f, 0.4f));
        Assert.Equal(-0.6f, mixed.X, 5);
        Assert.Equal(0.6f, mixed.Y, 5);
        Assert.Equal(0.4f, mixed.Z, 5);
        // Every weight lands in its own cell: blue out of green in only.
        var swap = new ColorGradingSettings { MixerRedOutRedIn = 0, MixerGreenOutGreenIn = 0, MixerBlueOutBlueIn = 0, MixerBlueOutGreenIn = 50 };
        Assert.Equal(new Vector3(0, 0, 0.5f), Mix(swap, new Vector3(0.3f, 1f, 0.7f)));
    }

    [Fact]
    public void Depth_of_field_blur_follows_the_thin_lens()
    {
        var dof = new DepthOfFieldSettings { FocusDistance = 10f, Aperture = 5.6f, FocalLength = 50f };
        float scale = PostProcessMath.BlurScale(dof, 720);
        // f² / (N (s − f)) / (2 × film height) × pixels: 0.05² / (5.6 × 9.95) / 0.048 × 720.
        Assert.Equal(0.6730f, scale, 3);
        Assert.Equal(0f, PostProcessMath.BlurPixels(scale, 10f, 10f));
        Assert.Equal(scale / 2f, PostProcessMath.BlurPixels(scale, 10f, 20f), 5);
        Assert.Equal(scale, PostProcessMath.BlurPixels(scale, 10f, 5f), 5);
        // A wider aperture (smaller f-number) and a nearer focus blur the far distance more.
        Assert.True(PostProcessMath.BlurScale(new DepthOfFieldSettings { FocusDistance = 3.07f, Aperture = 2.8f }, 720) > scale * 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.02f)]   // inside the focal length
    [InlineData(-5f)]
    public void Depth_of_field_without_a_sharp_plane_stays_finite(float focus)
    {
        float scale = PostProcessMath.BlurScale(new DepthOfFieldSettings { FocusDistance = focus }, 720);
        Assert.True(float.IsFinite(scale) && scale > 0f, $"scale {scale}");
    }

    [Fact]
    public void Atlas_faces_are_pulled_inside_their_tile()
    {
        // One face on tile (1, 1) of a 6 × 6 atlas, corners in the chunk mesher's order, triangles (0, 1, 2) and (2, 1, 3).
        float n = 1f / 6f, u = n, v = 4f / 6f;
        float[] uv = [u, v, u, v + n, u + n, v, u + n, v + n];
        float[] before = (float[])uv.Clone();
        UvInset.Apply(uv, [0, 1, 2, 2, 1, 3], 1e-4f, new float[12]);
        for (int i = 0; i < 4; i++)
        {
            Assert.InRange(uv[i * 2], u + 0.5e-4f, u + n - 0.5e-4f);
            Assert.InRange(uv[i * 2 + 1], v + 0.5e-4f, v + n - 0.5e-4f);
            Assert.InRange(MathF.Abs(uv[i * 2] - before[i * 2]), 0f, 1.01e-4f);
            Assert.InRange(MathF.Abs(uv[i * 2 + 1] - before[i * 2 + 1]), 0f, 1.01e-4f);
        }
    }

    [Fact]
    public void Unused_and_degenerate_vertices_keep_their_coordinates()
    {
        float[] uv = [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.9f, 0.1f];
        UvInset.Apply(uv, [0, 1, 2], 1e-4f, new float[12]);
        Assert.Equal([0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.9f, 0.1f], uv);
    }

    /// <summary>
    /// The texels a box can cover in a map: every point inside it lands on a texel of the rect
    /// away from its border, and a box off the map covers none.
    /// </summary>
    [Theory]
    [InlineData(1205f, 40f, 1195f, 1f, true)]   // one block near the centre
    [InlineData(1180f, 0f, 1180f, 16f, true)]   // a chunk's column, its shadow drawn out long
    [InlineData(1290f, 30f, 1200f, 4f, true)]   // at the map's edge: clamped to it
    [InlineData(2000f, 30f, 2000f, 4f, false)]  // far off the map
    public void A_boxs_texel_rect_holds_every_texel_its_points_land_on(float x, float y, float z, float side, bool onMap)
    {
        const int size = 1024;
        var sun = new Vec3(-0.4f, -1f, -0.3f);
        var m = SunShadowFrame.ViewProjection(new Vec3(1200f, 60f, 1200f), sun, 96f, size);
        var min = new Vec3(x, y, z);
        var max = min + new Vec3(side, side * (y == 0f ? 4f : 1f), side);
        var (x0, y0, x1, y1) = SunShadowFrame.TexelRect(m, size, min, max);
        Assert.Equal(onMap, x0 < x1 && y0 < y1);
        Assert.InRange(x0, 0, size);
        Assert.InRange(x1, 0, size);
        var random = new GameRandom(3);
        for (int i = 0; i < 300; i++)
        {
            var p = Vector4.Transform(new Vector4(min + Vec3.Scale(max - min, new Vec3(random.Range(0f, 1f), random.Range(0f, 1f), random.Range(0f, 1f))), 1f), m);
            float tx = (p.X + 1f) * 0.5f * size, ty = (p.Y + 1f) * 0.5f * size;
            if (tx < 0 || ty < 0 || tx >= size || ty >= size) continue;
            Assert.True(onMap);
            // A texel clear of the rect's border, unless the map's edge cut the rect.
            Assert.InRange((int)tx, x0 == 0 ? 0 : x0 + 1, x1 == size ? size - 1 : x1 - 2);
            Assert.InRange((int)ty, y0 == 0 ? 0 : y0 + 1, y1 == size ? size - 1 : y1 - 2);
        }
    }
}
