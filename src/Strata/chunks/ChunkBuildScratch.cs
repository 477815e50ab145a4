using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Chunks;

/// <summary>
/// Working memory of chunk rebuilds, one set per thread and reused chunk after chunk. The light
/// pass works on the cell ids in the map's own order. The mesher works on rows of twelve cells
/// along z held as bit masks: which cells are solid, and, in a block one row wider on every side,
/// which cells show the faces of blocks beside them. That block's left and right rows hold the
/// facing cells of the neighbouring chunks across x, and its top and bottom layers stand for
/// outside the world, where nothing shows; the facing cells of the chunks across z, one per row,
/// are kept as bits of their own and joined to a row when its faces are worked out.
/// </summary>
internal sealed class ChunkBuildScratch
{
    const int W = VoxelData.ChunkWidth;
    const int H = VoxelData.ChunkHeight;

    /// <summary>Rows of the padded block: x from −1 to 12, y from −1 to 70.</summary>
    public const int PH = H + 2, PRows = (W + 2) * PH;

    [ThreadStatic] static ChunkBuildScratch? perThread;

    public static ChunkBuildScratch ForThisThread => perThread ??= new ChunkBuildScratch();

    public readonly byte[] ids = new byte[ChunkLight.Cells];
    /// <summary>The levels faces take from cells of this chunk: the light pass's, or the map's without one.</summary>
    public readonly float[] light = new float[ChunkLight.Cells];
    /// <summary>The light pass's own working copy of the levels.</summary>
    public readonly float[] lightAcross = new float[ChunkLight.Cells];
    public readonly BlockFaceTable blocks = new();

    /// <summary>Solid cells of each row, index x·70 + y: bit z.</summary>
    readonly ushort[] solidRows = new ushort[W * H];
    /// <summary>The showing faces of each row of a whole build that shows any, index x·70 + y.</summary>
    readonly RowFaces[] rowFaces = new RowFaces[W * H];
    /// <summary>Per layer y, the rows x of a whole build that show faces: bit x.</summary>
    readonly ushort[] rowsShowing = new ushort[H];
    /// <summary>Sixteen rows' face masks, face after face, as the vector step works them out.</summary>
    readonly ushort[] sixteenRows = new ushort[6 * 16];
    /// <summary>Cells that show the faces beside them, each row of the padded block at <see cref="PaddedRow"/>: bit z + 1 for z from 0 to 11.</summary>
    readonly ushort[] openRows = new ushort[PRows];
    /// <summary>The same for the back and front neighbours' facing cells (z = −1 and z = 12), one bit per row x·70 + y (see <see cref="CellBits"/>).</summary>
    readonly uint[] backOpen = new uint[RingWords], frontOpen = new uint[RingWords];
    const int RingWords = W * H / 32 + 2;
    /// <summary>The neighbours' maps behind each side, for the light of faces toward them; null beyond the world.</summary>
    readonly VoxelState[,,]?[] sideMaps = new VoxelState[,,]?[4];
    // Bit streams of one flag per cell (see CellBits), room for the chunk's cells.
    readonly uint[] bitsA = new uint[ChunkLight.Cells / 32 + 2], bitsB = new uint[ChunkLight.Cells / 32 + 2];
    readonly byte[] sideIds = new byte[W * H];
    /// <summary>The faces of the last chunk build on this thread by direction and layer, with their looks, for the merge; loading cells again empties it.</summary>
    public readonly FaceLayers Layers = new();

    /// <summary>
    /// What each face of the last chunk build on this thread is (see <see cref="FaceKey"/>), in
    /// emission order (row after row, a cell's faces in face order), worked out from its layers;
    /// loading cells again empties it.
    /// </summary>
    public int[] FaceKeys
    {
        get
        {
            var keys = new int[Layers.Faces.Length];
            for (int i = 0; i < keys.Length; i++) keys[i] = Layers.Faces[i].key;
            Array.Sort(keys, (a, b) => new FaceKey(a).EmissionOrder.CompareTo(new FaceKey(b).EmissionOrder));
            return keys;
        }
    }

    /// <summary>Records the next face a whole build emits, in its layer, with its light and the atlas corner of its tile; <see cref="FindFaces"/> counted it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void RecordFace(int layer, FaceKey key, float light, Vec2 tile) => Layers.Put(layer, new FaceLook(key.Packed, light, tile));

    /// <summary>The padded row of the chunk's (or the ring's) cells at x, y.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int PaddedRow(int x, int y) => (x + 1) * PH + y + 1;

    /// <summary>The map's cells in memory order, index (x·70 + y)·12 + z.</summary>
    public static Span<VoxelState> Cells(VoxelState[,,] map) => ChunkData.Cells(map);

    /// <summary>Copies the block flags and the map's ids, and makes the rows of solid and see-through cells. The ring starts closed.</summary>
    public void Load(BlockType[] blocktypes, VoxelState[,,] map)
    {
        blocks.Fill(blocktypes);
        CellBits.Ids(Cells(map), ids);
        CellBits.Lookup(ids, blocks.solidBits, blocks.openBits, bitsA, bitsB);
        CellBits.Rows(bitsA, 0, solidRows);
        for (int x = 0; x < W; x++) CellBits.Rows(bitsB, x * H, openRows.AsSpan(PaddedRow(x, 0), H), shift: 1);
        openRows.AsSpan(0, PH).Clear();
        openRows.AsSpan(PaddedRow(W, -1), PH).Clear();
        Array.Clear(backOpen);
        Array.Clear(frontOpen);
        Array.Clear(sideMaps);
        Layers.Clear();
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
        // Only where a level differs, eight cells at a time: most rebuilds change few or none.
        for (int i = 0; i < cells.Length; i += 8)
        {
            if (LevelsSitHigh && Vector256.IsHardwareAccelerated && (i = PastSameLevels(cells, i)) >= cells.Length) break;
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

    /// <summary>
    /// The first cell from <paramref name="start"/> on, in steps of eight, whose block of eight does
    /// not hold the new levels already (compared as numbers, as a single cell is); the end when all do.
    /// </summary>
    int PastSameLevels(Span<VoxelState> cells, int start)
    {
        ref ulong cell = ref Unsafe.As<VoxelState, ulong>(ref MemoryMarshal.GetReference(cells));
        ref float wanted = ref MemoryMarshal.GetArrayDataReference(light);
        int i = start;
        if (Vector512.IsHardwareAccelerated)
            for (; i + 16 <= cells.Length; i += 16)
            {
                var levels = Vector512.Narrow(Vector512.LoadUnsafe(ref cell, (nuint)i) >>> 32, Vector512.LoadUnsafe(ref cell, (nuint)i + 8) >>> 32).AsSingle();
                if (!Vector512.EqualsAll(levels, Vector512.LoadUnsafe(ref wanted, (nuint)i))) break;
            }
        for (; i + 8 <= cells.Length; i += 8)
        {
            var levels = Vector256.Narrow(Vector256.LoadUnsafe(ref cell, (nuint)i) >>> 32, Vector256.LoadUnsafe(ref cell, (nuint)i + 4) >>> 32).AsSingle();
            if (!Vector256.EqualsAll(levels, Vector256.LoadUnsafe(ref wanted, (nuint)i))) return i;
        }
        return i;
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

    /// <summary>Takes the light the map holds now as the faces' light (no light pass).</summary>
    public void UseStoredLight(VoxelState[,,] map)
    {
        var cells = Cells(map);
        for (int i = 0; i < cells.Length; i++) light[i] = cells[i].globalLightPercent;
    }

    /// <summary>
    /// The first solid cell on a side (0 back, 1 front, 2 left, 3 right) in the mesh builder's visiting order (y, then x, then z) as
    /// (y · 12 + x) · 12 + z; −1 when none lies on it.
    /// </summary>
    public int FirstSolidOnSide(int side)
    {
        for (int y = 0; y < H; y++)
        {
            if (side >= 2)
            {
                int x = side == 2 ? 0 : W - 1, cells = solidRows[x * H + y];
                if (cells != 0) return (y * W + x) * W + BitOperations.TrailingZeroCount(cells);
                continue;
            }
            int z = side == 0 ? 0 : W - 1;
            for (int x = 0; x < W; x++)
                if ((solidRows[x * H + y] >> z & 1) != 0) return (y * W + x) * W + z;
        }
        return -1;
    }

    /// <summary>
    /// Fills one side of the ring from the neighbour's map (its cells facing this chunk); a
    /// missing neighbour (beyond the world's edge) shows nothing.
    /// </summary>
    public void LoadSide(int side, VoxelState[,,]? map)
    {
        sideMaps[side] = map;
        if (side >= 2) LoadSideAcrossX(side, map);
        else LoadSideAcrossZ(side, map);
    }

    // Left and right: the neighbour's facing slice of 70 rows lies whole in its memory.
    void LoadSideAcrossX(int side, VoxelState[,,]? map)
    {
        int ring = side == 2 ? -1 : W;
        if (map == null)
        {
            openRows.AsSpan(PaddedRow(ring, 0), H).Clear();
            return;
        }
        int facing = side == 2 ? W - 1 : 0;
        CellBits.Ids(Cells(map).Slice(facing * ChunkLight.StepX, ChunkLight.StepX), sideIds);
        CellBits.Lookup(sideIds, blocks.openBits, bitsA);
        CellBits.Rows(bitsA, 0, openRows.AsSpan(PaddedRow(ring, 0), H), shift: 1);
    }

    // Back and front: one facing cell in each of the neighbour's rows, gathered into a row of their own.
    void LoadSideAcrossZ(int side, VoxelState[,,]? map)
    {
        var open = side == 0 ? backOpen : frontOpen;
        if (map == null)
        {
            Array.Clear(open);
            return;
        }
        var cells = Cells(map);
        if (cells.Length < ChunkLight.Cells) throw new ArgumentException("a neighbour's map holds a whole chunk", nameof(map));
        ref VoxelState facing = ref Unsafe.Add(ref MemoryMarshal.GetReference(cells), side == 0 ? W - 1 : 0);
        ref byte to = ref MemoryMarshal.GetArrayDataReference(sideIds);
        // Every row, with no branch: each facing cell lies in a cache line of its own, and the reads go out together.
        for (int row = 0; row < W * H; row++) Unsafe.Add(ref to, row) = Unsafe.Add(ref facing, row * ChunkLight.StepY).id;
        CellBits.Lookup(sideIds, blocks.openBits, open);
    }

    /// <summary>
    /// The faces that show of the given cells of row x, y (bit z for z = 0 … 11): one mask per face,
    /// toward the neighbours that show the faces of blocks beside them.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public RowFaces FacesOfRow(int x, int y, int cells)
    {
        int p = PaddedRow(x, y), r = x * H + y;
        ref ushort padded = ref openRows[p];
        // Bit z + 1 of a padded row is cell z; the back and front neighbours' cells make bits 0 and 13.
        int row = padded | (int)(backOpen[r >> 5] >> (r & 31) & 1) | (int)(frontOpen[r >> 5] >> (r & 31) & 1) << (W + 1);
        return new RowFaces(
            cells & row,
            cells & row >> 2,
            cells & Unsafe.Add(ref padded, 1) >> 1,
            cells & Unsafe.Add(ref padded, -1) >> 1,
            cells & openRows[p - PH] >> 1,
            cells & openRows[p + PH] >> 1);
    }

    /// <summary>
    /// Works out the showing faces of every row of solid cells for a whole build (see
    /// <see cref="FoundFaces"/>) once the ring is loaded; returns how many there are.
    /// </summary>
    public int FindFaces()
    {
        int count = 0;
        Layers.Clear();
        Array.Clear(rowsShowing);
        for (int x = 0; x < W; x++)
        {
            if (!Vector256.IsHardwareAccelerated)
            {
                for (int y = 0; y < H; y++)
                {
                    int solid = solidRows[x * H + y];
                    if (solid != 0) count += TakeRow(x, y, FacesOfRow(x, y, solid));
                }
                continue;
            }
            // Sixteen rows at a time; the last block overlaps the one before, whose rows it leaves alone.
            for (int y = 0; y < H; y += 16)
            {
                int from = Math.Min(y, H - 16);
                for (uint showing = SixteenRows(x, from) & ~0u << (y - from); showing != 0; showing &= showing - 1)
                {
                    int lane = BitOperations.TrailingZeroCount(showing);
                    var f = sixteenRows;
                    count += TakeRow(x, from + lane, new RowFaces(f[lane], f[16 + lane], f[32 + lane], f[48 + lane], f[64 + lane], f[80 + lane]));
                }
            }
        }
        Layers.Open();
        return count;
    }

    /// <summary>
    /// The face masks of rows x, y … y + 15 as <see cref="FacesOfRow"/> of their solid cells gives
    /// them, into <see cref="sixteenRows"/>; returns a bit for each row that shows a face.
    /// </summary>
    uint SixteenRows(int x, int y)
    {
        int p = PaddedRow(x, y), r = x * H + y;
        ref ushort open = ref MemoryMarshal.GetArrayDataReference(openRows);
        var solid = Vector256.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(solidRows), (nuint)r);
        var padded = Vector256.LoadUnsafe(ref open, (nuint)p);
        // The back and front neighbours' cells of the sixteen rows, as bits 0 and 13 of each lane.
        var row = padded | (RingBits(backOpen, r) & Vector256<ushort>.One) | (RingBits(frontOpen, r) & Vector256.Create((ushort)(1 << (W + 1))));
        var back = solid & row;
        var front = solid & row >>> 2;
        var top = solid & Vector256.LoadUnsafe(ref open, (nuint)(p + 1)) >>> 1;
        var bottom = solid & Vector256.LoadUnsafe(ref open, (nuint)(p - 1)) >>> 1;
        var left = solid & Vector256.LoadUnsafe(ref open, (nuint)(p - PH)) >>> 1;
        var right = solid & Vector256.LoadUnsafe(ref open, (nuint)(p + PH)) >>> 1;
        ref ushort to = ref MemoryMarshal.GetArrayDataReference(sixteenRows);
        back.StoreUnsafe(ref to); front.StoreUnsafe(ref to, 16); top.StoreUnsafe(ref to, 32);
        bottom.StoreUnsafe(ref to, 48); left.StoreUnsafe(ref to, 64); right.StoreUnsafe(ref to, 80);
        var any = back | front | top | bottom | left | right;
        return ~Vector256.Equals(any, Vector256<ushort>.Zero).ExtractMostSignificantBits() & 0xFFFF;
    }

    /// <summary>Lanes of all ones where the ring's bit of rows r … r + 15 is set.</summary>
    static Vector256<ushort> RingBits(uint[] ring, int r)
    {
        int word = r >> 5;
        uint bits = (uint)(((ulong)ring[word + 1] << 32 | ring[word]) >> (r & 31));
        var laneBits = Vector256.Create((ushort)1, 2, 4, 8, 16, 32, 64, 128, 256, 512, 1024, 2048, 4096, 8192, 16384, 32768);
        return Vector256.Equals(Vector256.Create((ushort)bits) & laneBits, laneBits);
    }

    /// <summary>Keeps the faces of a row that shows some for the build, and counts them into their layers; returns how many.</summary>
    int TakeRow(int x, int y, in RowFaces faces)
    {
        if (faces.Any == 0) return 0;
        rowFaces[x * H + y] = faces;
        rowsShowing[y] |= (ushort)(1 << x);
        CountLayers(x, y, faces);
        return faces.Count;
    }

    /// <summary>The rows x of layer y whose faces <see cref="FindFaces"/> found: bit x.</summary>
    public int RowsShowing(int y) => rowsShowing[y];

    /// <summary>Counts a row's faces into their layers: tops and bottoms lie in layer y, the sides across x in layer x, those across z in layer z.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void CountLayers(int x, int y, in RowFaces faces)
    {
        Layers.CountAlongZ(0, faces.back);
        Layers.CountAlongZ(1, faces.front);
        Layers.Count(2 * H + y, BitOperations.PopCount((uint)faces.top));
        Layers.Count(3 * H + y, BitOperations.PopCount((uint)faces.bottom));
        Layers.Count(4 * H + x, BitOperations.PopCount((uint)faces.left));
        Layers.Count(5 * H + x, BitOperations.PopCount((uint)faces.right));
    }

    /// <summary>The showing faces of row x, y as <see cref="FindFaces"/> found them.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public RowFaces FoundFaces(int x, int y) => rowFaces[x * H + y];


    /// <summary>The level a face of cell x, y, z takes: that of the cell it looks into, in the neighbouring chunk's map across a side.</summary>
    public float FaceLight(int x, int y, int z, int face) => LightAround(x, y, z).Of(face);

    /// <summary>The levels around cell x, y, z that its faces take, looked up face by face.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public CellLight LightAround(int x, int y, int z) => new(this, x, y, z, AcrossX(x) | AcrossZ(z));

    // The faces whose neighbour lies across a side, as face bits: back at z = 0, front at z = 11, left at x = 0, right at x = 11.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int AcrossZ(int z) => z == 0 ? 1 : z == W - 1 ? 2 : 0;

    /// <inheritdoc cref="AcrossZ"/>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int AcrossX(int x) => x == 0 ? 16 : x == W - 1 ? 32 : 0;

    /// <summary>Index steps from a cell to the one each face looks into, in face order.</summary>
    static ReadOnlySpan<int> FaceSteps => [-1, 1, ChunkLight.StepY, -ChunkLight.StepY, -ChunkLight.StepX, ChunkLight.StepX];

    /// <summary>The light around one cell (see <see cref="LightAround"/>).</summary>
    internal readonly ref struct CellLight(ChunkBuildScratch scratch, int x, int y, int z, int across)
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Of(int face)
        {
            if ((across >> face & 1) != 0) return scratch.AcrossSide(x, y, z, face);
            int i = x * ChunkLight.StepX + y * ChunkLight.StepY + z + FaceSteps[face];
            return scratch.light[i];
        }
    }

    /// <summary>The level a face on the chunk's side takes from the neighbour's map.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    float AcrossSide(int x, int y, int z, int face) => face switch
    {
        0 => SideLight(0, x, y, W - 1),
        1 => SideLight(1, x, y, 0),
        4 => SideLight(2, W - 1, y, z),
        _ => SideLight(3, 0, y, z),
    };

    // A face only looks across a side whose neighbour was loaded and shows it.
    float SideLight(int side, int x, int y, int z) => sideMaps[side]![x, y, z].globalLightPercent;

}

/// <summary>The faces that show along one row of a chunk, one bit per cell (z), one mask per face in face order.</summary>
internal readonly record struct RowFaces(int back, int front, int top, int bottom, int left, int right)
{
    /// <summary>Every cell with at least one face showing.</summary>
    public int Any => back | front | top | bottom | left | right;

    /// <summary>How many faces show.</summary>
    public int Count =>
        BitOperations.PopCount((uint)back) + BitOperations.PopCount((uint)front) + BitOperations.PopCount((uint)top) +
        BitOperations.PopCount((uint)bottom) + BitOperations.PopCount((uint)left) + BitOperations.PopCount((uint)right);

    /// <summary>The faces of cell z as bits in face order (bit 0 back … bit 5 right).</summary>
    public int OfCell(int z) =>
        (back >> z & 1) | (front >> z & 1) << 1 | (top >> z & 1) << 2 |
        (bottom >> z & 1) << 3 | (left >> z & 1) << 4 | (right >> z & 1) << 5;
}
