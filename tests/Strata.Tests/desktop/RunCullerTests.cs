/*
 * Checks the culler against brute force: points sampled over a chunk's triangles are projected by
 * hand, and a run or piece the culler drops must hold no point that shows. The check goes one way,
 * so keeping something unseen is no failure. BeginFrame gives the culler the frustum, eye and fog
 * distance first; TestsFor then picks the tests from the whole mesh's box, and Shows and Sees take
 * that choice for each smaller box. A second test pins TestsFor's choice with hand-placed boxes.
 */
using System.Numerics;
using Strata.Desktop;
using Strata.Platform;
using Strata.Tests.Platform;

namespace Strata.Tests.Desktop;

/// <summary>Runs, and pieces of runs, left out because their box lies outside the view or in full fog never hold a triangle the frame shows.</summary>
public class RunCullerTests
{
    const float Aspect = 16f / 9f, Fov = 60f, Near = 0.1f, Far = 500f;

    /// <summary>
    /// System.Numerics transforms row vectors, so the view matrix stands left of the projection;
    /// swapped, both the frustum and Seen would be wrong.
    /// </summary>
    static Matrix4x4 ViewProjection(Vector3 eye, Vector3 forward) =>
        Matrix4x4.CreateLookAtLeftHanded(eye, eye + forward, Vector3.UnitY) *
        Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(Fov * MathF.PI / 180f, Aspect, Near, Far);

    /// <summary>Points spread over a triangle: its corners, and a grid of points inside and on its edges.</summary>
    static IEnumerable<Vector3> Samples(Vector3 a, Vector3 b, Vector3 c)
    {
        // Six steps give 7 + 6 + 5 + 4 + 3 + 2 + 1 = 28 points, the corners at (0, 0), (6, 0) and
        // (0, 6).
        const int Steps = 6;
        for (int i = 0; i <= Steps; i++)
            for (int j = 0; i + j <= Steps; j++)
                yield return a + (b - a) * (i / (float)Steps) + (c - a) * (j / (float)Steps);
    }

    /// <summary>A point the frame shows something at: strictly inside the view, nearer than the fog hides.</summary>
    static bool Seen(Vector3 p, Matrix4x4 viewProjection, Vec3 eye, float fogged)
    {
        var clip = Vector4.Transform(new Vector4(p, 1f), viewProjection);
        // Points within a thousandth of the side and far planes do not count as seen, so rounding
        // there cannot fail a correct culler.
        const float Inset = 0.999f;
        bool inView = clip.W > 0f && MathF.Abs(clip.X) < Inset * clip.W && MathF.Abs(clip.Y) < Inset * clip.W &&
                      clip.Z > 0f && clip.Z < Inset * clip.W;
        return inView && Vector3.Distance(p, eye) < fogged;
    }

    public static TheoryData<string, float, float, float, float, float, float, float> Views => new()
    {
        // name, eye, looking along, the fog's distance (0: no fog)
        { "inside, along x", 106f, 40f, 6f, 1f, 0f, 0.1f, 0f },
        { "beside, the view's edge through the chunk", 90f, 35f, -10f, 0.6f, -0.1f, 1f, 0f },
        { "high in it, looking down and askew", 108f, 60f, 3f, 0.3f, -1f, 0.2f, 0f },
        { "far off, the fog's edge through the chunk", 75f, 45f, 6f, 1f, -0.05f, 0f, 35f },
        { "near, fog close by", 100f, 50f, -3f, 0.5f, -0.3f, 1f, 9f },
        { "looking away", 90f, 35f, 6f, -1f, 0f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void A_run_or_a_piece_of_one_is_left_out_only_when_none_of_its_triangles_shows(string name, float ex, float ey, float ez, float fx, float fy, float fz, float fog)
    {
        var mesh = FacingRunTests.ScatteredChunk(seed: 3);
        var parts = FacingRunTests.Parts(mesh);
        // The chunk's origin moves to x = 96, so from the eye at x = 75 a fog distance of 35 ends
        // at x = 110.
        var world = Matrix4x4.CreateTranslation(96f, 0f, 0f);
        Vec3 eye = new(ex, ey, ez);
        var viewProjection = ViewProjection(eye, new Vec3(fx, fy, fz));
        float fogged = fog > 0f ? fog : float.PositiveInfinity;
        var culler = new RunCuller();
        culler.BeginFrame(Frustum.FromViewProjection(viewProjection), eye, fogged);
        var (min, max) = Frustum.TransformBox(mesh.Bounds.min, mesh.Bounds.max, world);
        var tests = culler.TestsFor(min, max, fogHides: true);

        bool SeenAny(MeshPart part, int first, int count)
        {
            for (int i = first; i < first + count; i += 3)
            {
                // LocalIndices numbers the part's own vertices and SourceVertices leads from those
                // to the mesh's, so positions come from the mesh itself.
                Vector3 Corner(int k) => Vector3.Transform(mesh.Vertices[part.SourceVertices[part.LocalIndices[i + k]]], world);
                if (Samples(Corner(0), Corner(1), Corner(2)).Any(p => Seen(p, viewProjection, eye, fogged))) return true;
            }
            return false;
        }

        // Only runs count as shown, but runs and pieces both count as left out, so a dropped piece
        // alone satisfies the check on left.
        int shown = 0, left = 0;
        foreach (var part in parts)
            for (int r = 0; r < part.Runs.Length; r++)
            {
                var run = part.Runs[r];
                bool shows = culler.Shows(part.RunBoxes[r], world, tests);
                // The sampling runs only for a run that was left out, as a shown one passes at
                // once.
                Assert.True(shows || !SeenAny(part, run.FirstIndex, run.IndexCount), $"{name}: run {run} was left out though the frame shows it");
                if (shows) shown++; else left++;
                if (culler.Sees(part.RunBoxes[r], world, tests) != RunCuller.Sight.Some) continue;
                // A run the view's or the fog's edge crosses: its pieces are looked at one by one.
                for (int p = part.FirstPiece[r]; p < part.FirstPiece[r + 1]; p++)
                {
                    // Run r owns the pieces from FirstPiece[r] up to FirstPiece[r + 1], so
                    // FirstPiece needs one entry more than there are runs.
                    var piece = part.Pieces[p];
                    bool pieceShows = culler.Shows(piece.Box, world, tests);
                    Assert.True(pieceShows || !SeenAny(part, piece.FirstIndex, piece.IndexCount), $"{name}: a piece of run {run} was left out though the frame shows it");
                    if (!pieceShows) left++;
                }
            }
        // Each view leaves some runs out, and all but the one looking away draws some.
        Assert.True(left > 0, $"{name}: nothing left out");
        Assert.Equal(name == "looking away", shown == 0);
    }

    [Fact]
    public void A_mesh_wholly_inside_the_view_and_nearer_than_the_fog_needs_no_test_a_run()
    {
        Vec3 eye = new(0f, 0f, 0f);
        var culler = new RunCuller();
        culler.BeginFrame(Frustum.FromViewProjection(ViewProjection(eye, new Vec3(0, 0, 1))), eye, hiddenBeyond: 50f);
        // At z = 10 the view reaches about 5.8 up and 10.3 sideways, and the farthest corner is
        // about 12.1 from the eye, well under 50.
        Assert.Equal(RunCuller.Tests.None, culler.TestsFor(new Vec3(-1, -1, 10), new Vec3(1, 1, 12), fogHides: true));
        // x = -30 lies outside the view's side, yet the farthest corner is only about 32.3 away,
        // so fog needs no test.
        Assert.Equal(RunCuller.Tests.View, culler.TestsFor(new Vec3(-30, -1, 10), new Vec3(1, 1, 12), fogHides: true));
        Assert.Equal(RunCuller.Tests.Fog, culler.TestsFor(new Vec3(-1, -1, 10), new Vec3(1, 1, 60), fogHides: true));
        Assert.Equal(RunCuller.Tests.None, culler.TestsFor(new Vec3(-1, -1, 10), new Vec3(1, 1, 60), fogHides: false));
    }
}
