/*
 * Checks how MeshPartitioner cuts sub-meshes into parts, a part's triangles into runs of one
 * facing and plane, and runs into small boxed pieces. The meshes are either chunks of random
 * blocks or triangles built by hand, whose runs can be worked out on paper. Parts does the
 * splitting, and the tests then follow each part's indices back to the mesh and compute facings
 * and boxes afresh to compare. The rule behind it all is that a run may be skipped for an eye only
 * if none of its triangles shows that eye its front.
 */
using Strata.Platform;
using Strata.Tests.Chunks;

namespace Strata.Tests.Platform;

/// <summary>A part's triangles cut into runs by the way they face, and which runs an eye can see the front of.</summary>
public class FacingRunTests
{
    /// <summary>A drawn chunk of random blocks, built and handed to the engine as a frame would.</summary>
    internal static Mesh ScatteredChunk(int seed)
    {
        // The order matters: the blocks are scattered before UpdateChunk builds from them, and
        // CreateMesh comes last, as it makes the mesh returned here. The queue entry is thrown
        // away because the chunk is already at hand.
        var f = new ChunkFixture();
        var chunk = f.Isolated();
        ChunkFixture.Scatter(chunk.chunkData, seed);
        chunk.UpdateChunk();
        f.World.chunksToDraw.TryDequeue(out _);
        chunk.CreateMesh();
        return chunk.meshRenderer!.Mesh!;
    }

    internal static List<MeshPart> Parts(Mesh mesh, int maxVertices = 65535)
    {
        // One partitioner serves all sub-meshes in turn and adds to the same list, so the parts
        // come in sub-mesh order.
        var parts = new List<MeshPart>();
        var partitioner = new MeshPartitioner();
        for (int s = 0; s < mesh.SubMeshCount; s++) partitioner.Split(mesh, s, maxVertices, parts);
        return parts;
    }

    static IEnumerable<(Vec3 p0, Vec3 p1, Vec3 p2, Vec3 normal)> Triangles(Mesh mesh, MeshPart part, FacingRun run)
    {
        for (int i = run.FirstIndex; i < run.FirstIndex + run.IndexCount; i += 3)
        {
            // An index goes through two steps: LocalIndices gives a vertex of the part, and
            // SourceVertices gives that vertex's place in the mesh. The normal is taken from the
            // first corner only.
            int a = part.SourceVertices[part.LocalIndices[i]], b = part.SourceVertices[part.LocalIndices[i + 1]], c = part.SourceVertices[part.LocalIndices[i + 2]];
            yield return (mesh.Vertices[a], mesh.Vertices[b], mesh.Vertices[c], mesh.Normals[a]);
        }
    }

    /// <summary>True when the eye sees the triangle's front: what back-face culling keeps.</summary>
    static bool ShowsFront(Vec3 eye, Vec3 p0, Vec3 p1, Vec3 p2) => Vec3.Dot(eye - p0, Vec3.Cross(p1 - p0, p2 - p0)) > 0f;

    /// <summary>
    /// Gives the unit vector a run faces. A run of any facing would fall into the z case, so
    /// callers must rule those out first.
    /// </summary>
    static Vec3 Direction(FacingRun run) => run.Axis switch
    {
        0 => new Vec3(run.Sign, 0, 0),
        1 => new Vec3(0, run.Sign, 0),
        _ => new Vec3(0, 0, run.Sign),
    };

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void A_chunk_has_a_run_a_layer_of_faces_in_one_stretch_a_direction_and_they_face_where_their_normals_point(int seed)
    {
        var mesh = ScatteredChunk(seed);
        var parts = Parts(mesh);
        Assert.Equal(2, parts.Count);
        foreach (var part in parts)
        {
            var directions = part.Runs.Select(r => (r.Axis, r.Sign)).ToList();
            // Counts the places where the direction changes, the first run included. Six
            // directions in one stretch each give 6, while +x, +x, −x, +x would give 3 for two
            // directions because +x comes back.
            Assert.Equal(6, directions.Where((d, i) => i == 0 || d != directions[i - 1]).Count());
            Assert.DoesNotContain(part.Runs, r => r.Axis == FacingRun.AnyAxis);
            // The runs' lengths must add up to the whole part, or some triangles would never be
            // drawn.
            Assert.Equal(part.LocalIndices.Length, part.Runs.Sum(r => r.IndexCount));
            foreach (var run in part.Runs)
                Assert.All(Triangles(mesh, part, run), t =>
                {
                    Assert.Equal(Direction(run), t.normal);
                    // One corner is enough for the plane, since the normal checked above lies
                    // along the run's axis.
                    Assert.Equal(run.Plane, run.Axis == 0 ? t.p0.x : run.Axis == 1 ? t.p0.y : t.p0.z);
                });
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void Only_runs_whose_every_triangle_the_eye_sees_from_behind_are_left_out(int seed)
    {
        var mesh = ScatteredChunk(seed);
        var parts = Parts(mesh);
        // Eyes inside the chunk, beside it, far off, and level with whole layers of faces.
        float[] xs = [-20f, 0f, 0.5f, 3f, 6.25f, 12f, 30f], ys = [-5f, 0f, 20f, 35f, 69.5f, 90f];
        foreach (float x in xs)
            foreach (float y in ys)
                foreach (float z in xs)
                {
                    // This makes 7 × 6 × 7 = 294 eyes. An eye level with a face gets a dot product
                    // of 0, which ShowsFront counts as not seen, so CanFace must say no there as
                    // well.
                    var eye = new Vec3(x, y, z);
                    foreach (var part in parts)
                        foreach (var run in part.Runs)
                        {
                            bool anyFront = Triangles(mesh, part, run).Any(t => ShowsFront(eye, t.p0, t.p1, t.p2));
                            // Never leaves out a triangle culling would draw, and never draws a run culling would drop whole.
                            Assert.True(anyFront == run.CanFace(eye), $"eye {eye}, run {run}");
                        }
                }
    }

    static Mesh Triangles(params Vec3[] corners)
    {
        // Every three corners make one triangle and no vertex is shared, so a triangle always
        // costs three vertices of a part's limit.
        var mesh = new Mesh();
        mesh.SetData(corners, new Vec2[corners.Length], [], [], Enumerable.Range(0, corners.Length).ToArray());
        return mesh;
    }

    /// <summary>A triangle in the plane x = <paramref name="x"/> showing its front to +x (or −x).</summary>
    static Vec3[] FacingX(float x, bool towardsPlus = true) =>
        towardsPlus ? [new(x, 0, 0), new(x, 1, 0), new(x, 0, 1)] : [new(x, 0, 0), new(x, 0, 1), new(x, 1, 0)];

    /// <summary>
    /// The corners are ordered so that the cross product of the first two edges points to −y.
    /// </summary>
    static Vec3[] FacingDownAt(float y) => [new(0, y, 0), new(1, y, 0), new(0, y, 1)];

    [Fact]
    public void Runs_follow_the_index_order_one_facing_and_plane_each()
    {
        // The tilted triangle's normal is (1, −1, 1), along no axis. The flat one has its corners
        // on one line and so has no normal at all. Both can only go into a run of any facing.
        Vec3[] tilted = [new(0, 0, 0), new(1, 1, 0), new(0, 1, 1)];
        Vec3[] flat = [new(2, 2, 2), new(3, 3, 3), new(4, 4, 4)];
        var mesh = Triangles([.. FacingX(1), .. FacingX(1), .. FacingX(3), .. FacingDownAt(2), .. FacingDownAt(2),
                              .. tilted, .. flat, .. FacingX(1), .. FacingX(4, towardsPlus: false)]);
        // The arguments are axis, sign, plane, first index and index count. The tilted and flat
        // triangles share the run at 15, and the later triangle at x = 1 gets a run of its own at
        // 21, because only neighbours are joined.
        Assert.Equal(
            [new FacingRun(0, 1, 1f, 0, 6), new FacingRun(0, 1, 3f, 6, 3), new FacingRun(1, -1, 2f, 9, 6), FacingRun.Any(15, 6),
             new FacingRun(0, 1, 1f, 21, 3), new FacingRun(0, -1, 4f, 24, 3)],
            Parts(mesh).Single().Runs);
    }

    [Fact]
    public void Too_many_runs_are_joined_by_facing_keeping_the_rearmost_plane_and_then_into_one_of_any_facing()
    {
        var corners = new List<Vec3>();
        // The planes go round from 10 to 16, so no two neighbours share one and each triangle
        // would need its own run. The ten triangles after them push the count past MaxRuns.
        for (int i = 0; i < MeshPartitioner.MaxRuns; i++) corners.AddRange(FacingX(i % 7 + 10));
        for (int i = 0; i < 5; i++) corners.AddRange(FacingDownAt(i));
        for (int i = 0; i < 5; i++) corners.AddRange(FacingX(i + 3, towardsPlus: false));
        int x = 3 * MeshPartitioner.MaxRuns;
        // The rearmost plane is the lowest for a plus facing and the highest for a minus one: 10
        // out of 10 to 16, 4 out of 0 to 4, and 7 out of 3 to 7. A nearer plane would hide
        // triangles that the eye can still see.
        Assert.Equal([new FacingRun(0, 1, 10f, 0, x), new FacingRun(1, -1, 4f, x, 15), new FacingRun(0, -1, 7f, x + 15, 15)],
            Parts(Triangles([.. corners])).Single().Runs);

        corners.Clear();
        // Facings alternate here, so joining by facing merges no neighbours and still leaves
        // MaxRuns + 1 runs. Only the run of any facing remains.
        for (int i = 0; i <= MeshPartitioner.MaxRuns; i++) corners.AddRange(i % 2 == 0 ? FacingX(i) : FacingDownAt(i));
        var part = Parts(Triangles([.. corners])).Single();
        Assert.Equal([FacingRun.Any(0, corners.Count)], part.Runs);
        // This eye is behind all the +x faces, yet the run must be drawn, since no single plane
        // speaks for its mixed triangles.
        Assert.True(part.Runs[0].CanFace(new Vec3(-100, -100, -100)));
    }

    [Fact]
    public void A_sub_mesh_cut_into_parts_gives_each_part_runs_over_its_own_indices()
    {
        var corners = new List<Vec3>();
        for (int i = 0; i < 10; i++) corners.AddRange(FacingX(5));
        for (int i = 0; i < 10; i++) corners.AddRange(FacingDownAt(1));
        var parts = Parts(Triangles([.. corners]), maxVertices: 12);
        // Twelve vertices hold four triangles, so twenty triangles make five parts. The third
        // holds triangles 8 to 11, two of each facing, and its runs count from 0 again.
        Assert.Equal(5, parts.Count);
        Assert.Equal([new FacingRun(0, 1, 5f, 0, 12)], parts[1].Runs);
        Assert.Equal([new FacingRun(0, 1, 5f, 0, 6), new FacingRun(1, -1, 1f, 6, 6)], parts[2].Runs);
        Assert.All(parts, p => Assert.Equal(p.LocalIndices.Length, p.Runs.Sum(r => r.IndexCount)));
    }

    /// <summary>Runs of a chunk, of a part joined by facing, and of a part joined into one run of any facing.</summary>
    public static TheoryData<string> RunSets => new() { "chunk", "joined by facing", "joined into one" };

    static (Mesh mesh, MeshPart part) PartOf(string set)
    {
        if (set == "chunk")
        {
            var chunk = ScatteredChunk(5);
            return (chunk, Parts(chunk)[0]);
        }
        var corners = new List<Vec3>();
        // Both sets start with one triangle more than MaxRuns allows runs. With +x faces
        // throughout they join by facing; with every second one facing down they do not, and end
        // as a single run.
        for (int i = 0; i <= MeshPartitioner.MaxRuns; i++)
            corners.AddRange(set == "joined into one" && i % 2 == 1 ? FacingDownAt(i * 0.5f) : FacingX(i % 7 + 10));
        for (int i = 0; i < 5; i++) corners.AddRange(FacingDownAt(-i));
        var mesh = Triangles([.. corners]);
        return (mesh, Parts(mesh).Single());
    }

    [Theory]
    [MemberData(nameof(RunSets))]
    public void Each_run_has_the_box_around_its_triangles_corners(string set)
    {
        var (mesh, part) = PartOf(set);
        Assert.Equal(part.Runs.Length, part.RunBoxes.Length);
        // Makes sure each set is what its name says: only "joined into one" may end with a single
        // run.
        Assert.Equal(set == "joined into one", part.Runs.Length == 1);
        for (int r = 0; r < part.Runs.Length; r++)
        {
            var run = part.Runs[r];
            Assert.Equal(BoxAround(mesh, part, run.FirstIndex, run.IndexCount), part.RunBoxes[r]);
        }
    }

    static RunBox BoxAround(Mesh mesh, MeshPart part, int firstIndex, int indexCount)
    {
        // Works the box out from the mesh's own corners, apart from the partitioner. The range
        // must not be empty, or Min and Max throw.
        var points = Enumerable.Range(firstIndex, indexCount).Select(i => mesh.Vertices[part.SourceVertices[part.LocalIndices[i]]]).ToList();
        return new RunBox(new Vec3(points.Min(p => p.x), points.Min(p => p.y), points.Min(p => p.z)),
                          new Vec3(points.Max(p => p.x), points.Max(p => p.y), points.Max(p => p.z)));
    }

    [Theory]
    [MemberData(nameof(RunSets))]
    public void A_runs_pieces_follow_one_another_over_its_triangles_each_small_and_with_the_box_around_its_own(string set)
    {
        var (mesh, part) = PartOf(set);
        // FirstPiece has one entry more than there are runs, so the pieces of run r go from entry
        // r up to, but not including, entry r + 1. Runs of 2 and 3 pieces would give 0, 2, 5.
        Assert.Equal(part.Runs.Length + 1, part.FirstPiece.Length);
        Assert.Equal(part.Pieces.Length, part.FirstPiece[^1]);
        for (int r = 0; r < part.Runs.Length; r++)
        {
            var run = part.Runs[r];
            int next = run.FirstIndex;
            Assert.True(part.FirstPiece[r] < part.FirstPiece[r + 1], $"run {run} has no pieces");
            for (int p = part.FirstPiece[r]; p < part.FirstPiece[r + 1]; p++)
            {
                var piece = part.Pieces[p];
                // Each piece must start where the one before it ended, and the last must end with
                // the run, which rules out both gaps and overlaps.
                Assert.Equal(next, piece.FirstIndex);
                Assert.InRange(piece.IndexCount, 3, 3 * MeshPartitioner.MaxPieceTriangles);
                Assert.Equal(BoxAround(mesh, part, piece.FirstIndex, piece.IndexCount), piece.Box);
                var span = piece.Box.Max - piece.Box.Min;
                // Only a lone triangle may reach further.
                if (piece.IndexCount > 3) Assert.True(span.x <= MeshPartitioner.PieceSpan && span.y <= MeshPartitioner.PieceSpan && span.z <= MeshPartitioner.PieceSpan);
                next += piece.IndexCount;
            }
            Assert.Equal(run.FirstIndex + run.IndexCount, next);
        }
        // A chunk's layers are wider than a piece may reach.
        if (set == "chunk") Assert.True(part.Pieces.Length > part.Runs.Length);
    }

    [Theory]
    [InlineData(0, 1, 2f, 2.5f, true)]
    [InlineData(0, 1, 2f, 2f, false)] // level with the plane: edge-on, nothing to draw
    [InlineData(0, 1, 2f, 1f, false)]
    [InlineData(1, -1, 2f, 1f, true)]
    [InlineData(1, -1, 2f, 3f, false)]
    [InlineData(2, 1, -4f, 0f, true)]
    [InlineData(-1, 0, 0f, -50f, true)]
    public void The_eye_must_stand_in_front_of_the_rearmost_plane(int axis, int sign, float plane, float along, bool seen)
    {
        var run = new FacingRun(axis, sign, plane, 0, 3);
        // The eye stands at 9 on the other two axes, and only the distance along the run's own
        // axis decides. Facing −y at plane 2, it is seen from y = 1 but not from y = 3. Axis −1
        // lands in the last case and is seen from anywhere.
        var eye = axis switch { 0 => new Vec3(along, 9, 9), 1 => new Vec3(9, along, 9), _ => new Vec3(9, 9, along) };
        Assert.Equal(seen, run.CanFace(eye));
    }
}
