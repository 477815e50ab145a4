using System.Numerics;

namespace Strata.Platform;

/// <summary>
/// One drawable piece of a sub-mesh: the source vertices it uses, its triangles over them, and
/// those triangles cut into runs by the way they face, with each run's box, and each run cut
/// again into small pieces with boxes of their own.
/// </summary>
public sealed class MeshPart(int subMesh, int[] sourceVertices, int[] localIndices, FacingRun[] runs, RunBox[] runBoxes,
    RunPiece[] pieces, int[] firstPiece)
{
    public int SubMesh { get; } = subMesh;
    /// <summary>Index into the mesh's vertex lists of each of the part's vertices.</summary>
    public int[] SourceVertices { get; } = sourceVertices;
    /// <summary>Triangles as indices into <see cref="SourceVertices"/>.</summary>
    public int[] LocalIndices { get; } = localIndices;
    /// <summary>The triangles of <see cref="LocalIndices"/>, in order, as runs that face one way (see <see cref="FacingRun"/>).</summary>
    public FacingRun[] Runs { get; } = runs;
    /// <summary>The box around each run's corners in the mesh's own space, one a run of <see cref="Runs"/>.</summary>
    public RunBox[] RunBoxes { get; } = runBoxes;
    /// <summary>Every run's triangles in pieces, in index order; run r has those from <see cref="FirstPiece"/>[r] up to [r + 1].</summary>
    public RunPiece[] Pieces { get; } = pieces;
    /// <summary>Where each run's pieces start in <see cref="Pieces"/>, and after the last run, their count.</summary>
    public int[] FirstPiece { get; } = firstPiece;
}

/// <summary>
/// Triangles that follow one another within a run and lie close together, with the box around
/// them: where the view's edge or the fog's crosses a run, its pieces wholly beyond it can be left out.
/// </summary>
public readonly record struct RunPiece(int FirstIndex, int IndexCount, RunBox Box);

/// <summary>The box around a run's triangles, in the mesh's own space.</summary>
public readonly record struct RunBox(Vec3 Min, Vec3 Max)
{
    public static RunBox Around(Vec3 p0, Vec3 p1, Vec3 p2) =>
        new(Vector3.Min(Vector3.Min(p0, p1), p2), Vector3.Max(Vector3.Max(p0, p1), p2));

    public RunBox Union(RunBox other) => new(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));
}

/// <summary>
/// Cuts a sub-mesh into parts that each use at most a given number of vertices, keeping
/// triangles whole and in order; backends with 16-bit indices draw meshes of any size this way.
/// Each part's triangles are also told apart into runs that face one way from one plane, so a
/// backend can leave out the runs the eye sees only from behind. The order is kept (what is
/// blended depends on it), so only meshes that hold their triangles grouped by facing and plane,
/// as chunks do, get few runs. A part with more than <see cref="MaxRuns"/> gets one run per
/// stretch of one facing, whatever the planes, and one with more than that again one run of any facing.
/// Runs are cut again into pieces of neighbouring triangles that lie close together, in their order too.
/// </summary>
public sealed class MeshPartitioner
{
    public const int MaxRuns = 256;
    /// <summary>Most triangles of a piece, and how far across its box may reach along any axis.</summary>
    public const int MaxPieceTriangles = 32;
    public const float PieceSpan = 4f;

    int[] localIndex = [];
    int[] stamp = [];
    int currentStamp;
    readonly List<int> used = new();
    readonly List<int> indices = new();
    readonly List<FacingRun> runs = new();
    readonly List<RunBox> boxes = new();
    readonly List<RunPiece> pieces = new();
    readonly List<int> firstPiece = new();

    /// <summary>Adds the parts of one sub-mesh to <paramref name="into"/>; an empty sub-mesh adds none.</summary>
    public void Split(Mesh mesh, int subMesh, int maxVertices, List<MeshPart> into)
    {
        if (maxVertices < 3) throw new ArgumentOutOfRangeException(nameof(maxVertices), "a part needs room for one triangle");
        var triangles = mesh.GetTriangles(subMesh);
        if (triangles.Length == 0) return;
        if (stamp.Length < mesh.VertexCount)
        {
            stamp = new int[mesh.VertexCount];
            localIndex = new int[mesh.VertexCount];
            currentStamp = 0;
        }
        StartPart();
        var vertices = mesh.Vertices;
        for (int t = 0; t < triangles.Length; t += 3)
        {
            if (used.Count + NewVertices(triangles, t) > maxVertices)
            {
                into.Add(Finish(subMesh));
                StartPart();
            }
            Vec3 p0 = vertices[triangles[t]], p1 = vertices[triangles[t + 1]], p2 = vertices[triangles[t + 2]];
            AddToRun(Facing(p0, p1, p2), RunBox.Around(p0, p1, p2));
            for (int k = 0; k < 3; k++) indices.Add(Local(triangles[t + k]));
        }
        into.Add(Finish(subMesh));
    }

    int NewVertices(ReadOnlySpan<int> triangles, int t)
    {
        int count = 0;
        for (int k = 0; k < 3; k++)
        {
            int v = triangles[t + k];
            bool repeat = stamp[v] == currentStamp || (k > 0 && triangles[t] == v) || (k == 2 && triangles[t + 1] == v);
            if (!repeat) count++;
        }
        return count;
    }

    void StartPart()
    {
        currentStamp++;
        used.Clear();
        indices.Clear();
        runs.Clear();
        boxes.Clear();
        pieces.Clear();
        firstPiece.Clear();
    }

    /// <summary>The way one triangle faces, as a run of it alone; any facing unless it lies square in a plane across an axis.</summary>
    static FacingRun Facing(Vec3 p0, Vec3 p1, Vec3 p2)
    {
        var n = Vec3.Cross(p1 - p0, p2 - p0);
        if (n.y == 0 && n.z == 0 && n.x != 0 && p0.x == p1.x && p0.x == p2.x) return new FacingRun(0, Math.Sign(n.x), p0.x, 0, 3);
        if (n.x == 0 && n.z == 0 && n.y != 0 && p0.y == p1.y && p0.y == p2.y) return new FacingRun(1, Math.Sign(n.y), p0.y, 0, 3);
        if (n.x == 0 && n.y == 0 && n.z != 0 && p0.z == p1.z && p0.z == p2.z) return new FacingRun(2, Math.Sign(n.z), p0.z, 0, 3);
        return FacingRun.Any(0, 3);
    }

    /// <summary>Adds the next triangle to the run before it when they face the same way from the same plane.</summary>
    void AddToRun(FacingRun triangle, RunBox box)
    {
        if (runs.Count > 0 && runs[^1] is var last && last.Axis == triangle.Axis && last.Sign == triangle.Sign && last.Plane == triangle.Plane)
        {
            runs[^1] = last with { IndexCount = last.IndexCount + 3 };
            boxes[^1] = boxes[^1].Union(box);
            AddToPiece(box);
        }
        else
        {
            runs.Add(triangle with { FirstIndex = indices.Count });
            boxes.Add(box);
            firstPiece.Add(pieces.Count);
            pieces.Add(new RunPiece(indices.Count, 3, box));
        }
    }

    /// <summary>Adds the next triangle of a run to the run's last piece, or starts a piece when that one is full or would reach too far.</summary>
    void AddToPiece(RunBox box)
    {
        var piece = pieces[^1];
        var grown = piece.Box.Union(box);
        var span = grown.Max - grown.Min;
        if (piece.IndexCount < 3 * MaxPieceTriangles && span.x <= PieceSpan && span.y <= PieceSpan && span.z <= PieceSpan)
            pieces[^1] = piece with { IndexCount = piece.IndexCount + 3, Box = grown };
        else pieces.Add(new RunPiece(indices.Count, 3, box));
    }

    /// <summary>The part's runs, joined by facing alone when there are too many, or one of any facing when even those are.</summary>
    (FacingRun[] runs, RunBox[] boxes, int[] firstPiece) FinishedRuns()
    {
        if (runs.Count <= MaxRuns) return (runs.ToArray(), boxes.ToArray(), [.. firstPiece, pieces.Count]);
        var joined = new List<FacingRun>();
        var joinedBoxes = new List<RunBox>();
        // A joined run's pieces are those of the runs it joins, which follow one another.
        var joinedFirstPiece = new List<int>();
        for (int i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            if (joined.Count > 0 && joined[^1] is var last && last.Axis == run.Axis && last.Sign == run.Sign)
            {
                // The joined run shows its front wherever any of its planes does: keep the rearmost.
                float plane = last.Sign > 0 ? MathF.Min(last.Plane, run.Plane) : MathF.Max(last.Plane, run.Plane);
                joined[^1] = last with { Plane = plane, IndexCount = last.IndexCount + run.IndexCount };
                joinedBoxes[^1] = joinedBoxes[^1].Union(boxes[i]);
            }
            else
            {
                joined.Add(run);
                joinedBoxes.Add(boxes[i]);
                joinedFirstPiece.Add(firstPiece[i]);
            }
        }
        if (joined.Count <= MaxRuns) return (joined.ToArray(), joinedBoxes.ToArray(), [.. joinedFirstPiece, pieces.Count]);
        var all = boxes[0];
        foreach (var box in boxes) all = all.Union(box);
        return ([FacingRun.Any(0, indices.Count)], [all], [0, pieces.Count]);
    }

    int Local(int vertex)
    {
        if (stamp[vertex] != currentStamp)
        {
            stamp[vertex] = currentStamp;
            localIndex[vertex] = used.Count;
            used.Add(vertex);
        }
        return localIndex[vertex];
    }

    MeshPart Finish(int subMesh)
    {
        var (finished, finishedBoxes, finishedFirstPiece) = FinishedRuns();
        return new(subMesh, used.ToArray(), indices.ToArray(), finished, finishedBoxes, pieces.ToArray(), finishedFirstPiece);
    }
}
