using Strata.Platform;

namespace Strata.Scenes;

/// <summary>
/// The held tools and the block markers as meshes made of small boxes, coloured per vertex
/// (faces shaded by which way they look, so the boxes read without lighting). Tool models are
/// built in metres around the grip, the handle along +y.
/// </summary>
public static class ToolModels
{
    public enum Kind { Axe, Pickaxe }

    public static readonly Rgba Gold = new(0.93f, 0.74f, 0.2f);
    public static readonly Rgba Iron = new(0.72f, 0.73f, 0.76f);
    public static readonly Rgba Platinum = new(0.68f, 0.88f, 0.93f);
    static readonly Rgba Wood = new(0.46f, 0.3f, 0.16f);

    const float HandleLength = 0.42f, HandleThickness = 0.035f;

    /// <summary>A tool: a wooden handle with a pick head or an axe blade of the metal's colour at its top.</summary>
    public static Mesh Build(Kind kind, Rgba metal)
    {
        var boxes = new BoxMesh();
        // The handle ends inside the head.
        boxes.Add(new Vec3(0, HandleLength * 0.5f, 0), new Vec3(HandleThickness, HandleLength, HandleThickness), Wood);
        float top = HandleLength - 0.01f;
        if (kind == Kind.Pickaxe)
        {
            // A bar across the top whose two ends bend down into points.
            boxes.Add(new Vec3(0, top, 0), new Vec3(0.2f, 0.05f, 0.05f), metal);
            foreach (float side in new[] { -1f, 1f })
            {
                boxes.Add(new Vec3(side * 0.13f, top - 0.015f, 0), new Vec3(0.07f, 0.045f, 0.045f), metal);
                boxes.Add(new Vec3(side * 0.175f, top - 0.045f, 0), new Vec3(0.04f, 0.05f, 0.035f), metal.Shade(0.9f));
            }
        }
        else
        {
            // A broad blade on one side, a short poll on the other.
            boxes.Add(new Vec3(0.075f, top - 0.04f, 0), new Vec3(0.11f, 0.15f, 0.025f), metal);
            boxes.Add(new Vec3(0.14f, top - 0.04f, 0), new Vec3(0.025f, 0.19f, 0.02f), metal.Shade(1.12f));
            boxes.Add(new Vec3(-0.035f, top - 0.02f, 0), new Vec3(0.045f, 0.06f, 0.045f), metal.Shade(0.85f));
        }
        return boxes.ToMesh(kind == Kind.Axe ? "Axe" : "Pickaxe");
    }

    /// <summary>The twelve edges of a unit cell from (0, 0, 0) to (1, 1, 1), a little outside it so faces never hide them.</summary>
    public static Mesh Outline(float thickness, Rgba color)
    {
        const float grow = 0.004f;
        var boxes = new BoxMesh();
        float lo = -grow, hi = 1f + grow, mid = 0.5f, len = 1f + 2 * grow + thickness;
        foreach (float a in new[] { lo, hi })
            foreach (float b in new[] { lo, hi })
            {
                boxes.Add(new Vec3(mid, a, b), new Vec3(len, thickness, thickness), color, shaded: false);
                boxes.Add(new Vec3(a, mid, b), new Vec3(thickness, len, thickness), color, shaded: false);
                boxes.Add(new Vec3(a, b, mid), new Vec3(thickness, thickness, len), color, shaded: false);
            }
        return boxes.ToMesh("Outline");
    }

    /// <summary>A unit cell from (0, 0, 0) to (1, 1, 1) in one colour.</summary>
    public static Mesh Cell(Rgba color)
    {
        var boxes = new BoxMesh();
        boxes.Add(new Vec3(0.5f, 0.5f, 0.5f), Vec3.one, color, shaded: false);
        return boxes.ToMesh("Cell");
    }

    static Rgba Shade(this Rgba c, float f) => new(Math.Min(1f, c.r * f), Math.Min(1f, c.g * f), Math.Min(1f, c.b * f), c.a);

    /// <summary>Axis-aligned boxes gathered into one single-sub-mesh mesh.</summary>
    sealed class BoxMesh
    {
        readonly QuadListBuilder quads = new();
        readonly List<int> triangles = new();

        // Tops lit, bottoms dark, sides in between, as under a high sun.
        static float FaceShade(Vec3 n) => n.y > 0 ? 1f : n.y < 0 ? 0.55f : n.x != 0 ? 0.72f : 0.85f;

        public void Add(Vec3 centre, Vec3 size, Rgba color, bool shaded = true)
        {
            foreach (var (normal, up) in Faces)
            {
                float along = Vec3.Dot(Abs(normal), size) * 0.5f;
                Vec3 right = Vec3.Cross(up, -normal);
                float width = Vec3.Dot(Abs(right), size), height = Vec3.Dot(Abs(up), size);
                var c = shaded ? color.Shade(FaceShade(normal)) : color;
                quads.AddQuad(centre + normal * along, right, up, width, height, normal, c, triangles);
            }
        }

        public Mesh ToMesh(string name)
        {
            var mesh = new Mesh { Name = name };
            mesh.SetData(quads.Vertices.ToArray(), quads.Uv.ToArray(), quads.Colors.ToArray(), quads.Normals.ToArray(), triangles.ToArray());
            return mesh;
        }

        static Vec3 Abs(Vec3 v) => new(MathF.Abs(v.x), MathF.Abs(v.y), MathF.Abs(v.z));

        static readonly (Vec3 normal, Vec3 up)[] Faces =
        [
            (Vec3.back, Vec3.up), (Vec3.forward, Vec3.up), (Vec3.up, Vec3.forward),
            (Vec3.down, Vec3.forward), (Vec3.left, Vec3.up), (Vec3.right, Vec3.up),
        ];
    }
}
