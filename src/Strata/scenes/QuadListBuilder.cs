using Strata.Platform;

namespace Strata.Scenes;

/// <summary>Collects unit-square faces as vertex lists, wound clockwise as seen from outside.</summary>
public sealed class QuadListBuilder
{
    public List<Vec3> Vertices { get; } = new();
    public List<Vec2> Uv { get; } = new();
    public List<Rgba> Colors { get; } = new();
    public List<Vec3> Normals { get; } = new();

    /// <summary>Adds the face of a unit cube around <paramref name="center"/> whose outward normal is <paramref name="normal"/>.</summary>
    public void AddFace(Vec3 normal, Vec3 faceUp, float shade, List<int> triangles, Vec3 center = default) =>
        AddQuad(center + normal * 0.5f, Vec3.Cross(faceUp, -normal), faceUp, 1f, 1f, normal, new Rgba(shade, shade, shade), triangles);

    /// <summary>
    /// Adds a width × height rectangle centred on <paramref name="center"/>, spanned by the
    /// unit vectors right and up as seen from its front; texture coordinates run 0 … 1 from the
    /// bottom-left corner.
    /// </summary>
    public void AddQuad(Vec3 center, Vec3 right, Vec3 up, float width, float height, Vec3 normal, Rgba color, List<int> triangles)
    {
        Vec3 r = right * (width * 0.5f), u = up * (height * 0.5f);
        int first = Vertices.Count;
        Vertices.Add(center - r - u); Uv.Add(new Vec2(0, 0));
        Vertices.Add(center - r + u); Uv.Add(new Vec2(0, 1));
        Vertices.Add(center + r + u); Uv.Add(new Vec2(1, 1));
        Vertices.Add(center + r - u); Uv.Add(new Vec2(1, 0));
        for (int i = 0; i < 4; i++) { Colors.Add(color); Normals.Add(normal); }
        triangles.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
    }
}
