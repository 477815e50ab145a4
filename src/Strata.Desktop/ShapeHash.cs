namespace Strata.Desktop;

/// <summary>
/// A 64-bit hash of what an uploaded part casts into the sun's map: the block faces its
/// triangles cover, where they lie, which way they face, and the tile and its orientation on
/// each (holes in cut-out textures), but not colours. Faces merged into other quads after a
/// rebuild for light alone cover the same faces and hash the same, so the map is kept: each
/// triangle that is half of a rectangle across an axis with whole-block corners adds every unit
/// face of that rectangle, and the sum is taken in any order. Other triangles add their corners
/// as they are. The sums of a mesh's parts add up to the same whatever the parts.
/// </summary>
public static class ShapeHash
{
    const ulong Prime = 0x9E3779B97F4A7C15, Prime2 = 0xC2B2AE3D27D4EB4F, Prime3 = 0x165667B19E3779F9;

    /// <summary>The part's sum; <paramref name="tiles"/> is empty for a mesh that is not tiled.</summary>
    public static long Of(int subMesh, ReadOnlySpan<float> positions, ReadOnlySpan<float> uv, ReadOnlySpan<float> tiles, ReadOnlySpan<ushort> indices)
    {
        ulong sum = 0;
        var corners = new Corner[3];
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            for (int k = 0; k < 3; k++) corners[k] = Corner.Of(indices[t + k], positions, uv, tiles);
            sum += Triangle(subMesh, corners);
        }
        return (long)sum;
    }

    readonly record struct Corner(float X, float Y, float Z, float U, float V, float TileX, float TileY)
    {
        public static Corner Of(int i, ReadOnlySpan<float> positions, ReadOnlySpan<float> uv, ReadOnlySpan<float> tiles) =>
            new(positions[i * 3], positions[i * 3 + 1], positions[i * 3 + 2], uv[i * 2], uv[i * 2 + 1],
                tiles.IsEmpty ? 0f : tiles[i * 2], tiles.IsEmpty ? 0f : tiles[i * 2 + 1]);

        public float Along(int axis) => axis == 0 ? X : axis == 1 ? Y : Z;
    }

    static ulong Triangle(int subMesh, Corner[] c)
    {
        for (int axis = 0; axis < 3; axis++)
            if (c[0].Along(axis) == c[1].Along(axis) && c[0].Along(axis) == c[2].Along(axis))
                return UnitFaces(subMesh, c, axis) ?? AsItIs(subMesh, c);
        return AsItIs(subMesh, c);
    }

    /// <summary>The sum over the unit faces of the rectangle the triangle is half of, or null when it is not such a half.</summary>
    static ulong? UnitFaces(int subMesh, Corner[] c, int axis)
    {
        // The plane's own axes, in the order that makes their cross product point along the axis.
        int b = (axis + 1) % 3, d = (axis + 2) % 3;
        float b0 = c[0].Along(b), d0 = c[0].Along(d);
        float e1b = c[1].Along(b) - b0, e1d = c[1].Along(d) - d0, e2b = c[2].Along(b) - b0, e2d = c[2].Along(d) - d0;
        float twiceArea = e1b * e2d - e1d * e2b;
        float bMin = MathF.Min(b0, MathF.Min(c[1].Along(b), c[2].Along(b))), bMax = MathF.Max(b0, MathF.Max(c[1].Along(b), c[2].Along(b)));
        float dMin = MathF.Min(d0, MathF.Min(c[1].Along(d), c[2].Along(d))), dMax = MathF.Max(d0, MathF.Max(c[1].Along(d), c[2].Along(d)));
        if (twiceArea == 0f || !Whole(bMin) || !Whole(bMax) || !Whole(dMin) || !Whole(dMax) || !Whole(c[0].Along(axis))) return null;
        if (MathF.Abs(twiceArea) != (bMax - bMin) * (dMax - dMin) || (bMax - bMin) * (dMax - dMin) > 1 << 16) return null;
        // How the texture runs across the plane: change of u and v per block along each of its axes.
        float ub = (((c[1].U - c[0].U) * e2d) - ((c[2].U - c[0].U) * e1d)) / twiceArea;
        float ud = ((e1b * (c[2].U - c[0].U)) - (e2b * (c[1].U - c[0].U))) / twiceArea;
        float vb = (((c[1].V - c[0].V) * e2d) - ((c[2].V - c[0].V) * e1d)) / twiceArea;
        float vd = ((e1b * (c[2].V - c[0].V)) - (e2b * (c[1].V - c[0].V))) / twiceArea;
        ulong face = Mix((ulong)(uint)subMesh, (ulong)axis << 1 | (twiceArea > 0f ? 1UL : 0UL));
        face = Mix(face, Bits(c[0].Along(axis)));
        face = Mix(face, Bits(ub) | (ulong)Bits(ud) << 32);
        face = Mix(face, Bits(vb) | (ulong)Bits(vd) << 32);
        face = Mix(face, Bits(c[0].TileX) | (ulong)Bits(c[0].TileY) << 32);
        ulong sum = 0;
        for (float i = bMin; i < bMax; i++)
            for (float j = dMin; j < dMax; j++)
            {
                // Where in its tile the unit face starts: a merged quad counts whole tiles across itself.
                float u = c[0].U + ub * (i - b0) + ud * (j - d0), v = c[0].V + vb * (i - b0) + vd * (j - d0);
                ulong cell = Mix(face, Bits(i) | (ulong)Bits(j) << 32);
                sum += Finish(Mix(cell, Bits(u - MathF.Floor(u)) | (ulong)Bits(v - MathF.Floor(v)) << 32));
            }
        return sum;
    }

    static ulong AsItIs(int subMesh, Corner[] c)
    {
        ulong h = Mix(Prime3, (ulong)(uint)subMesh);
        foreach (var k in c)
        {
            h = Mix(h, Bits(k.X) | (ulong)Bits(k.Y) << 32);
            h = Mix(h, Bits(k.Z) | (ulong)Bits(k.U) << 32);
            h = Mix(h, Bits(k.V) | (ulong)Bits(k.TileX) << 32);
            h = Mix(h, Bits(k.TileY));
        }
        return Finish(h);
    }

    static bool Whole(float v) => v == MathF.Round(v);

    /// <summary>A float's bits, with −0 as 0 so the same place reads the same.</summary>
    static uint Bits(float v) => v == 0f ? 0u : BitConverter.SingleToUInt32Bits(v);

    static ulong Mix(ulong h, ulong word) => (h ^ (word * Prime2)) * Prime + 0x27D4EB2F165667C5;

    static ulong Finish(ulong h)
    {
        h ^= h >> 33;
        h *= Prime2;
        h ^= h >> 29;
        h *= Prime;
        return h ^ (h >> 32);
    }
}
