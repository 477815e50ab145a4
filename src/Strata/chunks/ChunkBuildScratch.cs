using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Strata.WorldModel;

namespace Strata.Chunks;

/// <summary>
/// Working memory of chunk rebuilds, one set per thread and reused chunk after chunk: the cell
/// ids and light levels in flat arrays, the light queue and the flattened block table.
/// </summary>
internal sealed class ChunkBuildScratch
{
    [ThreadStatic] static ChunkBuildScratch? perThread;

    public static ChunkBuildScratch ForThisThread => perThread ??= new ChunkBuildScratch();

    public readonly byte[] ids = new byte[ChunkLight.Cells];
    public readonly float[] light = new float[ChunkLight.Cells];
    /// <summary>1 where the cell's block shows the faces of blocks beside it (air, leaves), else 0.</summary>
    public readonly byte[] open = new byte[ChunkLight.Cells];
    public int[] lightQueue = new int[16 * 1024];
    public readonly BlockFaceTable blocks = new();

    // The neighbours' cells facing this chunk, per side (back, front, left, right), indexed along × 70 + y.
    const int Plane = VoxelData.ChunkWidth * VoxelData.ChunkHeight;
    readonly byte[][] sideOpen = [new byte[Plane], new byte[Plane], new byte[Plane], new byte[Plane]];
    readonly float[][] sideLight = [new float[Plane], new float[Plane], new float[Plane], new float[Plane]];
    readonly bool[] sideLoaded = new bool[4];

    public void ForgetSides() => Array.Clear(sideLoaded);

    public bool SideLoaded(int side) => sideLoaded[side];

    public bool SideOpen(int side, int along, int y) => sideOpen[side][along * VoxelData.ChunkHeight + y] != 0;

    public float SideLight(int side, int along, int y) => sideLight[side][along * VoxelData.ChunkHeight + y];

    /// <summary>
    /// Copies one side's facing cells from the neighbour's map: the column at (x, z) when the
    /// side runs along z, or at (along, z)/(x, along). A missing neighbour (beyond the world) shows nothing.
    /// </summary>
    public void LoadSide(int side, VoxelState[,,]? map, int x, int z, bool alongX)
    {
        sideLoaded[side] = true;
        var open = sideOpen[side];
        var light = sideLight[side];
        if (map == null)
        {
            Array.Clear(open);
            return;
        }
        var shows = blocks.renderNeighborFaces;
        for (int along = 0; along < VoxelData.ChunkWidth; along++)
            for (int y = 0; y < VoxelData.ChunkHeight; y++)
            {
                var cell = alongX ? map[along, y, z] : map[x, y, along];
                int p = along * VoxelData.ChunkHeight + y;
                open[p] = shows[cell.id] ? (byte)1 : (byte)0;
                light[p] = cell.globalLightPercent;
            }
    }

    /// <summary>The map's cells in memory order, index (x·70 + y)·12 + z.</summary>
    public static Span<VoxelState> Cells(VoxelState[,,] map)
    {
        if (map.GetLength(0) != VoxelData.ChunkWidth || map.GetLength(1) != VoxelData.ChunkHeight || map.GetLength(2) != VoxelData.ChunkWidth)
            throw new ArgumentException("a chunk map is 12 × 70 × 12 cells", nameof(map));
        return MemoryMarshal.CreateSpan(ref Unsafe.As<byte, VoxelState>(ref MemoryMarshal.GetArrayDataReference(map)), map.Length);
    }

    /// <summary>Copies the block flags and the map's ids; an empty cell reads as air.</summary>
    public void Load(BlockType[] blocktypes, VoxelState[,,] map)
    {
        blocks.Fill(blocktypes);
        var cells = Cells(map);
        var shows = blocks.renderNeighborFaces;
        for (int i = 0; i < cells.Length; i++)
        {
            byte id = cells[i]?.id ?? 0;
            ids[i] = id;
            open[i] = shows[id] ? (byte)1 : (byte)0;
        }
    }

    /// <summary>Runs the light pass on the loaded ids and writes the levels back into the map.</summary>
    public void LightAndStore(VoxelState[,,] map)
    {
        ChunkLight.Calculate(ids, light, blocks.transparency, ref lightQueue);
        var cells = Cells(map);
        for (int i = 0; i < cells.Length; i++)
        {
            var cell = cells[i];
            if (cell != null) cell.globalLightPercent = light[i];
        }
    }
}
