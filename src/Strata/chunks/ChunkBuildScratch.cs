using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Strata.WorldModel;

namespace Strata.Chunks;

/// <summary>
/// Working memory of chunk rebuilds, one set per thread and reused chunk after chunk. The light
/// pass works on the cell ids in the map's own order; the mesher works on a padded copy, one cell
/// wider on every side, whose ring holds the facing cells of the four neighbouring chunks and
/// whose top and bottom layers stand for outside the world. Every cell of the chunk then finds
/// its six neighbours at fixed offsets.
/// </summary>
internal sealed class ChunkBuildScratch
{
    const int W = VoxelData.ChunkWidth;
    const int H = VoxelData.ChunkHeight;

    /// <summary>Padded sizes: x and z from −1 to 12, y from −1 to 70.</summary>
    public const int PW = W + 2, PH = H + 2;
    public const int PCells = PW * PH * PW;
    /// <summary>Index step of one cell along x, y and z in the padded layout.</summary>
    public const int PStepX = PH * PW, PStepY = PW, PStepZ = 1;

    [ThreadStatic] static ChunkBuildScratch? perThread;

    public static ChunkBuildScratch ForThisThread => perThread ??= new ChunkBuildScratch();

    public readonly byte[] ids = new byte[ChunkLight.Cells];
    public readonly float[] light = new float[ChunkLight.Cells];
    /// <summary>The light pass's own working copy of the levels.</summary>
    public readonly float[] lightAcross = new float[ChunkLight.Cells];
    public readonly BlockFaceTable blocks = new();

    /// <summary>Padded: 1 where the cell shows the faces of blocks beside it (air, leaves); 0 outside the world.</summary>
    public readonly byte[] open = new byte[PCells];
    /// <summary>Padded: the light a face toward this cell takes.</summary>
    public readonly float[] faceLight = new float[PCells];
    /// <summary>Padded: 1 for solid cells of the chunk itself.</summary>
    readonly byte[] solid = new byte[PCells];
    /// <summary>Padded: 1 for solid cells with at least one neighbour that shows a face.</summary>
    public readonly byte[] exposed = new byte[PCells];

    /// <summary>The padded index of a cell of the chunk (or of the ring, one step outside).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Padded(int x, int y, int z) => ((x + 1) * PH + (y + 1)) * PW + (z + 1);

    /// <summary>The map's cells in memory order, index (x·70 + y)·12 + z.</summary>
    public static Span<VoxelState> Cells(VoxelState[,,] map) => ChunkData.Cells(map);

    /// <summary>Copies the block flags and the map's ids.</summary>
    public void Load(BlockType[] blocktypes, VoxelState[,,] map)
    {
        blocks.Fill(blocktypes);
        var cells = Cells(map);
        var shows = blocks.renderNeighborFaces;
        var isSolid = blocks.isSolid;
        int i = 0;
        for (int x = 0; x < W; x++)
            for (int y = 0; y < H; y++)
            {
                int p = Padded(x, y, 0);
                for (int z = 0; z < W; z++, i++, p++)
                {
                    byte id = cells[i].id;
                    ids[i] = id;
                    open[p] = shows[id] ? (byte)1 : (byte)0;
                    solid[p] = isSolid[id] ? (byte)1 : (byte)0;
                }
            }
    }

    /// <summary>
    /// Runs the light pass on the loaded ids and writes the levels back into the map; true when any
    /// level changed. The second form also gives a bit for each side (back, front, left, right, as
    /// <see cref="SideBit"/>) on which a cell's level changed.
    /// </summary>
    public bool LightAndStore(VoxelState[,,] map) => LightAndStore(map, out _);

    /// <inheritdoc cref="LightAndStore(VoxelState[,,])"/>
    public bool LightAndStore(VoxelState[,,] map, out int changedSides)
    {
        ChunkLight.Calculate(ids, light, blocks.transparency, lightAcross);
        var cells = Cells(map);
        bool changed = false;
        changedSides = 0;
        // Eight cells at a time, and only where a level differs: most rebuilds change few or none.
        for (int i = 0; i < cells.Length; i += 8)
        {
            if (LevelsSitHigh && i + 8 <= cells.Length && SameLevels(cells, i)) continue;
            for (int j = i; j < i + 8 && j < cells.Length; j++)
            {
                // Only the level is written: the main thread may change the id of a cell meanwhile.
                ref float level = ref cells[j].globalLightPercent;
                if (level == light[j]) continue;
                level = light[j];
                changed = true;
                changedSides |= SidesOf(j);
            }
        }
        return changed;
    }

    /// <summary>A cell is its id's byte, padding and then the level: the level is the high half of each 8 bytes.</summary>
    static readonly bool LevelsSitHigh = BitConverter.IsLittleEndian && Unsafe.SizeOf<VoxelState>() == 8 && LevelOffset() == 4;

    static int LevelOffset()
    {
        var cell = new VoxelState();
        return (int)Unsafe.ByteOffset(ref Unsafe.As<VoxelState, byte>(ref cell), ref Unsafe.As<float, byte>(ref cell.globalLightPercent));
    }

    /// <summary>Whether the eight cells from <paramref name="start"/> hold the new levels already (compared as numbers, as a single cell is).</summary>
    bool SameLevels(Span<VoxelState> cells, int start)
    {
        ref ulong cell = ref Unsafe.As<VoxelState, ulong>(ref cells[start]);
        var levels = Vector256.Narrow(
            Vector256.LoadUnsafe(ref cell) >>> 32,
            Vector256.LoadUnsafe(ref cell, 4) >>> 32).AsSingle();
        var wanted = Vector256.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(light), (nuint)start);
        return Vector256.EqualsAll(levels, wanted);
    }

    /// <summary>The sides (as <see cref="SideBit"/>) a cell at this map index lies on.</summary>
    static int SidesOf(int i)
    {
        int x = i / ChunkLight.StepX, z = i % W, sides = 0;
        if (z == 0) sides |= SideBit(0);
        if (z == W - 1) sides |= SideBit(1);
        if (x == 0) sides |= SideBit(2);
        if (x == W - 1) sides |= SideBit(3);
        return sides;
    }

    /// <summary>The bit of a side in a mask of sides: 0 back (z = 0), 1 front, 2 left (x = 0), 3 right.</summary>
    public static int SideBit(int side) => 1 << side;

    /// <summary>Takes the chunk's own light levels as the faces' light (after the light pass).</summary>
    public void UseOwnLight()
    {
        int i = 0;
        for (int x = 0; x < W; x++)
            for (int y = 0; y < H; y++)
            {
                Array.Copy(light, i, faceLight, Padded(x, y, 0), W);
                i += W;
            }
    }

    /// <summary>Takes the light the map holds now as the faces' light (no light pass).</summary>
    public void UseStoredLight(VoxelState[,,] map)
    {
        var cells = Cells(map);
        for (int i = 0; i < cells.Length; i++) light[i] = cells[i].globalLightPercent;
        UseOwnLight();
    }

    /// <summary>
    /// The first solid cell on a side (0 back, 1 front, 2 left, 3 right) in the mesh builder's visiting order (y, then x, then z) as
    /// (y · 12 + x) · 12 + z; −1 when none lies on it.
    /// </summary>
    public int FirstSolidOnSide(int side)
    {
        // Along a side only one of x and z varies, so rising "along" is rising visiting order.
        for (int y = 0; y < H; y++)
            for (int along = 0; along < W; along++)
            {
                int x = SideX(side, along, inside: true), z = SideZ(side, along, inside: true);
                if (solid[Padded(x, y, z)] != 0) return (y * W + x) * W + z;
            }
        return -1;
    }

    /// <summary>
    /// Fills one side of the ring from the neighbour's map (its cells facing this chunk); a
    /// missing neighbour (beyond the world's edge) shows nothing.
    /// </summary>
    public void LoadSide(int side, VoxelState[,,]? map)
    {
        var shows = blocks.renderNeighborFaces;
        ReadOnlySpan<VoxelState> cells = map == null ? default : Cells(map);
        // The neighbour's own facing cells: across a z side x stays, across an x side z stays.
        int nx = side switch { 2 => W - 1, 3 => 0, _ => 0 }, nz = side switch { 0 => W - 1, 1 => 0, _ => 0 };
        int alongStep = side < 2 ? ChunkLight.StepX : ChunkLight.StepZ;
        for (int along = 0; along < W; along++)
        {
            int from = nx * ChunkLight.StepX + nz + along * alongStep;
            for (int y = 0; y < H; y++, from += ChunkLight.StepY)
            {
                int p = Padded(SideX(side, along, inside: false), y, SideZ(side, along, inside: false));
                if (map == null) { open[p] = 0; continue; }
                ref readonly var cell = ref cells[from];
                open[p] = shows[cell.id] ? (byte)1 : (byte)0;
                faceLight[p] = cell.globalLightPercent;
            }
        }
    }

    /// <summary>Marks the solid cells that have a neighbour showing a face, over the whole padded block at once.</summary>
    public void FindExposed()
    {
        var o = open.AsSpan();
        var s = solid.AsSpan();
        var e = exposed.AsSpan();
        int start = PStepX, end = PCells - PStepX;
        int i = start;
        if (Vector.IsHardwareAccelerated)
        {
            int n = Vector<byte>.Count;
            for (; i + n <= end; i += n)
            {
                var any = new Vector<byte>(o[(i - PStepZ)..]) | new Vector<byte>(o[(i + PStepZ)..]) |
                          new Vector<byte>(o[(i - PStepY)..]) | new Vector<byte>(o[(i + PStepY)..]) |
                          new Vector<byte>(o[(i - PStepX)..]) | new Vector<byte>(o[(i + PStepX)..]);
                (any & new Vector<byte>(s[i..])).CopyTo(e[i..]);
            }
        }
        for (; i < end; i++)
            e[i] = (byte)(s[i] & (o[i - PStepZ] | o[i + PStepZ] | o[i - PStepY] | o[i + PStepY] | o[i - PStepX] | o[i + PStepX]));
    }

    // A side's cells inside the chunk (inside: true) or in the ring just beyond it.
    static int SideX(int side, int along, bool inside) => side switch { 2 => inside ? 0 : -1, 3 => inside ? W - 1 : W, _ => along };
    static int SideZ(int side, int along, bool inside) => side switch { 0 => inside ? 0 : -1, 1 => inside ? W - 1 : W, _ => along };
}
