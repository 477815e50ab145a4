namespace Strata.Platform;

/// <summary>One drawable piece of a sub-mesh: the source vertices it uses and its triangles over them.</summary>
public sealed class MeshPart(int subMesh, int[] sourceVertices, int[] localIndices)
{
    public int SubMesh { get; } = subMesh;
    /// <summary>Index into the mesh's vertex lists of each of the part's vertices.</summary>
    public int[] SourceVertices { get; } = sourceVertices;
    /// <summary>Triangles as indices into <see cref="SourceVertices"/>.</summary>
    public int[] LocalIndices { get; } = localIndices;
}

/// <summary>
/// Cuts a sub-mesh into parts that each use at most a given number of vertices, keeping
/// triangles whole and in order; backends with 16-bit indices draw meshes of any size this way.
/// </summary>
public sealed class MeshPartitioner
{
    int[] localIndex = [];
    int[] stamp = [];
    int currentStamp;
    readonly List<int> used = new();
    readonly List<int> indices = new();

    /// <summary>Adds the parts of one sub-mesh to <paramref name="into"/>; an empty sub-mesh adds none.</summary>
    public void Split(Mesh mesh, int subMesh, int maxVertices, List<MeshPart> into)
    {
        if (maxVertices < 3) throw new ArgumentOutOfRangeException(nameof(maxVertices), "a part needs room for one triangle");
        int[] triangles = mesh.GetTriangles(subMesh);
        if (triangles.Length == 0) return;
        if (stamp.Length < mesh.VertexCount)
        {
            stamp = new int[mesh.VertexCount];
            localIndex = new int[mesh.VertexCount];
            currentStamp = 0;
        }
        StartPart();
        for (int t = 0; t < triangles.Length; t += 3)
        {
            if (used.Count + NewVertices(triangles, t) > maxVertices)
            {
                into.Add(Finish(subMesh));
                StartPart();
            }
            for (int k = 0; k < 3; k++) indices.Add(Local(triangles[t + k]));
        }
        into.Add(Finish(subMesh));
    }

    int NewVertices(int[] triangles, int t)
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

    MeshPart Finish(int subMesh) => new(subMesh, used.ToArray(), indices.ToArray());
}
