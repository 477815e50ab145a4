using Strata.Platform;

namespace Strata.Tests.Platform;

/// <summary>A mesh letting its lists go once a backend has uploaded them, and only when it allows it.</summary>
public class MeshDataDropTests
{
    static Mesh Triangle(bool allow)
    {
        var mesh = new Mesh { DropDataAfterUpload = allow, SubMeshCount = 2 };
        mesh.SetData([new Vec3(0, 0, 0), new Vec3(1, 0, 0), new Vec3(0, 1, 0)], new Vec2[3], [], [], [0, 1, 2], []);
        return mesh;
    }

    [Theory]
    [InlineData(true, false, true)]   // allowed: the lists go, count and version stay
    [InlineData(false, false, false)] // not allowed: a backend asking changes nothing
    [InlineData(true, true, false)]   // released meshes stay released, not marked dropped
    public void Dropping_after_upload_keeps_count_and_version_only_when_allowed(bool allow, bool released, bool dropped)
    {
        var mesh = Triangle(allow);
        if (released) mesh.Release();
        int version = mesh.Version, count = mesh.VertexCount;
        mesh.DropUploadedData();

        Assert.Equal(dropped, mesh.DataDropped);
        Assert.Equal(version, mesh.Version);
        Assert.Equal(count, mesh.VertexCount);
        Assert.Equal(dropped || released ? 0 : 3, mesh.Vertices.Length);
        Assert.Equal(dropped || released ? 0 : 3, mesh.GetTriangles(0).Length);
        Assert.Equal(2, mesh.SubMeshCount);
    }

    [Fact]
    public void New_data_after_a_drop_brings_the_lists_back_under_a_new_version()
    {
        var mesh = Triangle(true);
        mesh.DropUploadedData();
        int version = mesh.Version;
        mesh.SetData([new Vec3(0, 0, 0), new Vec3(2, 0, 0), new Vec3(0, 2, 0), new Vec3(2, 2, 0)], new Vec2[4], [], [], [0, 1, 2], [1, 3, 2]);

        Assert.False(mesh.DataDropped);
        Assert.True(mesh.Version > version);
        Assert.Equal(4, mesh.VertexCount);
        Assert.Equal(new[] { 1, 3, 2 }, mesh.GetTriangles(1));

        mesh.Clear();
        Assert.Equal(0, mesh.VertexCount);
        Assert.False(mesh.DataDropped);
    }
}
