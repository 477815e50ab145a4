using Strata.WorldModel;

namespace Strata.Chunks;

/// <summary>
/// The light pass over one chunk's cells, in the map's own memory order (index (x·70 + y)·12 + z):
/// sunlight falls down each column, capped by the blocks it passes, then spreads to the six
/// neighbours inside the chunk, losing <see cref="VoxelData.lightFalloff"/> per step. Light never
/// crosses the chunk border.
/// </summary>
internal static class ChunkLight
{
    const int W = VoxelData.ChunkWidth;
    const int H = VoxelData.ChunkHeight;
    public const int Cells = W * H * W;

    /// <summary>Index step of one voxel along x, y and z.</summary>
    public const int StepX = H * W, StepY = W, StepZ = 1;

    /// <summary>
    /// Fills <paramref name="light"/> from the cell ids. The queue is scratch space that grows as
    /// needed and is kept by the caller for the next pass.
    /// </summary>
    public static void Calculate(ReadOnlySpan<byte> ids, Span<float> light, float[] transparency, ref int[] queue)
    {
        float falloff = VoxelData.lightFalloff;
        int tail = 0;

        // Sunlight columns, top down: each cell takes the lowest cap above it and its own.
        for (int x = 0; x < W; x++)
            for (int z = 0; z < W; z++)
            {
                float ray = 1f;
                int column = x * StepX + z;
                for (int y = H - 1; y >= 0; y--)
                {
                    int i = column + y * StepY;
                    float cap = transparency[ids[i]];
                    if (cap < ray) ray = cap;
                    light[i] = ray;
                }
            }

        // Seeds: only cells that can raise a neighbour now. Levels only rise, so a cell that
        // cannot raise any neighbour at the start never can, and leaving it out changes nothing.
        for (int i = 0; i < Cells; i++)
        {
            float level = light[i];
            if (level > falloff && CanRaiseANeighbour(light, i, level - falloff)) Push(ref queue, ref tail, i);
        }

        // Spreading: levels only rise, so first-in first-out order settles them exactly.
        for (int head = 0; head < tail; head++)
        {
            int v = queue[head];
            float spread = light[v] - falloff;
            int x = v / StepX, rest = v - x * StepX, y = rest / StepY, z = rest - y * StepY;
            // Face order: back, front, top, bottom, left, right.
            if (z > 0) Raise(light, v - StepZ, spread, falloff, ref queue, ref tail);
            if (z < W - 1) Raise(light, v + StepZ, spread, falloff, ref queue, ref tail);
            if (y < H - 1) Raise(light, v + StepY, spread, falloff, ref queue, ref tail);
            if (y > 0) Raise(light, v - StepY, spread, falloff, ref queue, ref tail);
            if (x > 0) Raise(light, v - StepX, spread, falloff, ref queue, ref tail);
            if (x < W - 1) Raise(light, v + StepX, spread, falloff, ref queue, ref tail);
        }
    }

    static bool CanRaiseANeighbour(Span<float> light, int v, float spread)
    {
        int x = v / StepX, rest = v - x * StepX, y = rest / StepY, z = rest - y * StepY;
        return (z > 0 && light[v - StepZ] < spread) || (z < W - 1 && light[v + StepZ] < spread) ||
               (y < H - 1 && light[v + StepY] < spread) || (y > 0 && light[v - StepY] < spread) ||
               (x > 0 && light[v - StepX] < spread) || (x < W - 1 && light[v + StepX] < spread);
    }

    static void Raise(Span<float> light, int n, float spread, float falloff, ref int[] queue, ref int tail)
    {
        if (light[n] >= spread) return;
        light[n] = spread;
        if (spread > falloff) Push(ref queue, ref tail, n);
    }

    static void Push(ref int[] queue, ref int tail, int cell)
    {
        if (tail == queue.Length) Array.Resize(ref queue, queue.Length * 2);
        queue[tail++] = cell;
    }
}
