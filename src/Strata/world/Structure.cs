using System.Globalization;
using System.Runtime.CompilerServices;
using Strata.Platform;

namespace Strata.WorldModel;

/// <summary>The three plant templates (tree, cactus, ice tree) and the position text parser.</summary>
public static class Structure
{
    public const byte Trunk = 6;
    public const byte Leaves = 9;
    public const byte Cactus = 13;
    public const byte CactusColumn = 15;

    /// <summary>The ice tree's leaf ids (18 or 19 each), drawn at each game-scene start; the world controller owns the name.</summary>
    internal static readonly byte[] IceLeaves = new byte[21];

    /// <summary>Fills the ice-tree leaf table in index order with 18 or 19 from the game's random generator.</summary>
    internal static void FillIceLeaves()
    {
        for (int i = 0; i < IceLeaves.Length; i++)
            IceLeaves[i] = (byte)GameRandom.Shared.Range(18, 20);
    }

    /// <summary>
    /// Builds the writes of a plant kind (0 tree, 1 cactus, 2 ice tree) at a surface voxel; other
    /// kinds write nothing. With a <paramref name="recycler"/>, an applied structure of the same size is filled again.
    /// </summary>
    public static Queue<VoxelMod> GenerateMajorFlora(int index, Vec3 position, int minTrunkHeight, int maxTrunkHeight, StructureRecycler? recycler = null) => index switch
    {
        0 => MakeTree(position, minTrunkHeight, maxTrunkHeight, recycler),
        1 => MakeCactus(position, minTrunkHeight, maxTrunkHeight, recycler),
        2 => MakeIce(position, minTrunkHeight, maxTrunkHeight, recycler),
        _ => new Queue<VoxelMod>(),
    };

    /// <summary>The tree: 51 trunk and 241 leaf writes. The trunk heights do not change the template.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // plants are built from the first chunks on
    public static Queue<VoxelMod> MakeTree(Vec3 position, int minTrunkHeight, int maxTrunkHeight, StructureRecycler? recycler = null)
    {
        var writes = new Writes(recycler, TreeTemplate.Count);
        foreach (var cell in TreeTemplate.Cells)
            writes.Add(position + cell.offset, cell.leaf < 0 ? Trunk : Leaves);
        return writes.Queue;
    }

    /// <summary>The ice tree: the tree's shape with each leaf taking its fixed entry of the ice-leaf table.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // plants are built from the first chunks on
    public static Queue<VoxelMod> MakeIce(Vec3 position, int minTrunkHeight, int maxTrunkHeight, StructureRecycler? recycler = null)
    {
        var leaves = IceLeaves;
        var writes = new Writes(recycler, TreeTemplate.Count);
        foreach (var cell in TreeTemplate.Cells)
            writes.Add(position + cell.offset, cell.leaf < 0 ? Trunk : leaves[cell.leaf]);
        return writes.Queue;
    }

    /// <summary>A seven-block stem with two arms, and a column of 13 blocks five voxels off along x and z.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // plants are built from the first chunks on
    public static Queue<VoxelMod> MakeCactus(Vec3 position, int minTrunkHeight, int maxTrunkHeight, StructureRecycler? recycler = null)
    {
        var writes = new Writes(recycler, CactusShape.Length + 13);
        foreach (var (dx, dy, dz) in CactusShape)
            writes.Add(position + new Vec3(dx, dy, dz), Cactus);
        for (int dy = -8; dy <= 4; dy++)
            writes.Add(position + new Vec3(5, dy, 5), CactusColumn);
        return writes.Queue;
    }

    /// <summary>Fills a plant's queue in order: the writes of a recycled structure of that size in place, else new ones.</summary>
    struct Writes
    {
        public readonly Queue<VoxelMod> Queue;
        readonly bool reusing;
        Queue<VoxelMod>.Enumerator next;

        public Writes(StructureRecycler? recycler, int count)
        {
            var reused = recycler?.Take(count);
            reusing = reused != null;
            Queue = reused ?? new Queue<VoxelMod>(count);
            next = Queue.GetEnumerator();
        }

        public void Add(Vec3 position, byte id)
        {
            if (!reusing)
            {
                Queue.Enqueue(new VoxelMod(position, id));
                return;
            }
            next.MoveNext();
            var write = next.Current;
            write.position = position;
            write.id = id;
        }
    }

    static readonly (int dx, int dy, int dz)[] CactusShape =
    [
        (0, 1, 0), (0, 2, 0), (0, 3, 0), (0, 4, 0),
        (1, 4, 0), (2, 4, 0), (2, 5, 0),
        (0, 5, 0), (0, 6, 0),
        (-1, 4, 0), (-2, 4, 0), (-2, 5, 0),
        (0, 7, 0),
    ];

    /// <summary>
    /// Parses "x, y, z", optionally in parentheses, with '.' as the decimal separator; parts after the
    /// third are ignored. Throws <see cref="FormatException"/> for anything that is not a position.
    /// </summary>
    public static Vec3 StringToVector3(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        string s = text;
        if (s.StartsWith('(') && s.EndsWith(')') && s.Length >= 2) s = s[1..^1];
        string[] parts = s.Split(',');
        if (parts.Length < 3)
            throw new FormatException($"\"{text}\" is not a position: expected three numbers separated by commas");
        return new Vec3(ParsePart(parts[0], text), ParsePart(parts[1], text), ParsePart(parts[2], text));
    }

    static float ParsePart(string part, string text)
    {
        if (float.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out float v)) return v;
        throw new FormatException($"\"{text}\" is not a position: \"{part.Trim()}\" is not a number");
    }

    /// <summary>The shared tree and ice-tree shape: rows by dy rising and dz falling, columns dx −4 … +7.</summary>
    internal static class TreeTemplate
    {
        /// <summary>One write of the template; leaf is the ice-leaf entry, or −1 for trunk.</summary>
        internal readonly record struct Cell(Vec3 offset, int leaf);

        const int FirstDx = -4;

        // T trunk, a number n a leaf (ice-leaf entry n), '.' no write.
        static readonly string[] Rows =
        [
        " 0 +1 | .  .  .  T  4  T  .  .  .  .  .  .",
        " 0 +0 | .  .  T  T  T  T  .  .  .  .  .  .",
        " 0 -1 | .  .  .  T  T  T  .  .  .  .  .  .",
        " 1 +1 | .  .  .  .  T  .  .  .  .  .  .  .",
        " 1 +0 | .  .  .  T  T  T  .  .  .  .  .  .",
        " 2 +0 | .  .  .  T  T  T  .  .  .  .  .  .",
        " 3 +0 | .  .  .  T  T  .  .  .  .  .  .  .",
        " 4 +0 | .  .  .  .  T  T  .  .  .  .  .  .",
        " 5 +0 | .  .  .  .  .  T  .  .  .  .  .  .",
        " 6 +0 | .  .  .  .  .  T  .  .  .  .  .  .",
        " 7 +2 | .  .  7  .  .  .  .  .  .  .  .  .",
        " 7 +0 | .  .  .  .  .  T  .  .  .  .  .  .",
        " 8 +3 | .  .  .  .  .  .  .  1  .  .  .  .",
        " 8 +2 | .  .  6  .  .  .  .  .  .  .  .  .",
        " 8 +1 | .  .  .  .  .  .  .  .  . 19  .  .",
        " 8 +0 | .  .  .  .  .  T  .  .  .  .  .  .",
        " 8 -2 | .  7  .  .  .  .  .  .  .  .  .  .",
        " 8 -3 | .  .  2  .  .  .  .  .  .  .  .  .",
        " 8 -4 | .  .  8  .  .  .  .  .  .  .  .  .",
        " 9 +3 | .  .  .  1  . 10  .  0  .  .  .  .",
        " 9 +2 | .  .  5  3  .  .  .  4  3  .  .  .",
        " 9 +1 | .  . 16  .  .  .  .  .  9 18  .  .",
        " 9 +0 | . 20  .  .  .  T  .  .  . 17  .  .",
        " 9 -1 | .  . 11  .  .  T  .  .  .  .  .  .",
        " 9 -2 | .  6  .  .  .  .  .  .  0  . 10  .",
        " 9 -3 | .  9  1  .  .  .  .  .  .  .  .  .",
        " 9 -4 | .  .  7  4  .  .  .  .  .  .  .  .",
        " 9 -5 | .  .  .  8  .  .  . 19  .  .  .  .",
        " 9 -6 | .  .  .  .  1  .  8  .  .  .  .  .",
        "10 +5 | .  .  .  .  .  4  .  .  .  .  .  .",
        "10 +4 | .  .  .  .  .  . 13  .  .  .  .  .",
        "10 +3 | .  .  .  0  .  9  .  9  .  .  .  .",
        "10 +2 | .  .  4  2  .  .  2  3  2  .  .  .",
        "10 +1 | .  . 15  .  .  .  .  .  8 16  .  .",
        "10 +0 | . 19  .  .  .  .  .  .  . 13 16  .",
        "10 -1 | 2  . 10  .  .  T  .  .  .  6  . 13",
        "10 -2 | .  5  .  .  .  .  .  . 20  .  9  .",
        "10 -3 | .  0  0  .  .  .  .  5  2  .  .  .",
        "10 -4 | .  .  6  3  .  . 13  .  .  .  .  .",
        "10 -5 | .  .  .  7  . 11  . 18  .  .  .  .",
        "10 -6 | .  .  .  .  0  .  7  .  .  .  .  .",
        "10 -7 | .  .  .  .  .  4  .  .  .  .  .  .",
        "11 +5 | .  .  .  .  .  3  .  .  .  .  .  .",
        "11 +4 | .  .  . 12  6  . 12  .  .  .  .  .",
        "11 +3 | .  .  . 11  .  8  7  8  .  .  .  .",
        "11 +2 | .  .  . 20  .  .  1  0  1  .  .  .",
        "11 +1 | .  . 14  .  .  .  .  .  7 15  .  .",
        "11 +0 | . 18  .  .  .  .  .  .  . 12 15  .",
        "11 -1 | 1  .  9  .  .  T  .  .  .  5  . 12",
        "11 -2 | .  4  9  .  .  .  .  . 19  .  8  .",
        "11 -3 | .  .  8  .  .  .  .  4  1  .  .  .",
        "11 -4 | .  .  5  2  .  . 11 12  5  .  .  .",
        "11 -5 | .  .  .  6  4 10  . 17  .  .  .  .",
        "11 -6 | .  .  .  . 20  .  6  .  .  .  .  .",
        "11 -7 | .  .  .  .  .  3  .  .  .  .  .  .",
        "12 +5 | .  .  .  .  .  2  .  .  .  .  .  .",
        "12 +4 | .  .  .  .  5  . 11  .  .  .  .  .",
        "12 +3 | .  .  . 10  .  7  6  .  .  .  .  .",
        "12 +2 | .  .  . 19  .  .  9  9  .  .  .  .",
        "12 +1 | .  . 13  .  .  .  .  .  5 14  .  .",
        "12 +0 | . 17 12  .  .  .  .  6  . 11 14  .",
        "12 -1 | 0  .  8  .  .  T  .  .  .  4  . 11",
        "12 -2 | .  3  6  .  .  .  .  . 18  .  7  .",
        "12 -3 | .  .  7  .  .  .  .  3  0  .  .  .",
        "12 -4 | .  .  .  1  .  . 10  9  4  .  .  .",
        "12 -5 | .  .  .  5  3  9  . 16  .  .  .  .",
        "12 -6 | .  .  .  . 19  .  5  .  .  .  .  .",
        "12 -7 | .  .  .  .  .  2  .  .  .  .  .  .",
        "13 +5 | .  .  .  .  . 20  .  .  .  .  .  .",
        "13 +4 | .  .  .  .  1  T 19  .  .  .  .  .",
        "13 +3 | .  .  .  9  8 17  5  .  .  .  .  .",
        "13 +2 | .  .  . 18 17  .  7  8  .  .  .  .",
        "13 +1 | .  . 11  .  .  .  .  .  4  .  .  .",
        "13 +0 | . 14 10  .  . 20  .  2  3 10  0  .",
        "13 -1 |12  T 15  .  .  T  .  .  .  3  T  1",
        "13 -2 | . 13  5  .  .  .  .  . 17 16  2  .",
        "13 -3 | .  .  .  4  .  .  .  2 20  .  .  .",
        "13 -4 | .  .  .  0  9  .  7  8  3  .  .  .",
        "13 -5 | .  .  .  .  2 17 14 15  .  .  .  .",
        "13 -6 | .  .  .  . 16  T 14  .  .  .  .  .",
        "13 -7 | .  .  .  .  . 18  .  .  .  .  .  .",
        "14 +4 | .  .  .  .  . 18  .  .  .  .  .  .",
        "14 +3 | .  .  .  .  5  T  6  .  .  .  .  .",
        "14 +2 | .  .  .  .  T  T  5  .  .  .  .  .",
        "14 +1 | .  .  .  .  7  T  4  .  .  .  .  .",
        "14 +0 | .  .  9  8  6  T  3  0  2  1  .  .",
        "14 -1 | . 16  T  T  T  8  T  T  T  T  T  .",
        "14 -2 | .  .  6  7  8  T 12 13 14 15  .  .",
        "14 -3 | .  .  .  3  9  T  9  1  .  .  .  .",
        "14 -4 | .  .  .  .  0  T 10  6  .  .  .  .",
        "14 -5 | .  .  .  .  1  T 11  .  .  .  .  .",
        "14 -6 | .  .  .  .  . 15  .  .  .  .  .  .",
        "15 +3 | .  .  .  .  . 18  .  .  .  .  .  .",
        "15 +2 | .  .  .  .  . 17  .  .  .  .  .  .",
        "15 +1 | .  .  .  .  . 16  .  .  .  .  .  .",
        "15 +0 | .  .  .  .  . 15  .  .  .  .  .  .",
        "15 -1 | .  . 12 13 14  6 19 20  0  1  .  .",
        "15 -2 | .  .  .  .  .  2  .  .  .  .  .  .",
        "15 -3 | .  .  .  .  .  3  .  .  .  .  .  .",
        "15 -4 | .  .  .  .  .  4  .  .  .  .  .  .",
        "15 -5 | .  .  .  .  .  5  .  .  .  .  .  .",
        "16 -1 | .  .  .  .  .  7  .  .  .  .  .  .",        ];

        internal static readonly Cell[] Cells = Parse();

        internal static int Count => Cells.Length;

        static Cell[] Parse()
        {
            var cells = new List<Cell>(292);
            foreach (string row in Rows)
            {
                string[] halves = row.Split('|');
                string[] key = halves[0].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                int dy = int.Parse(key[0], CultureInfo.InvariantCulture);
                int dz = int.Parse(key[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
                string[] columns = halves[1].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                for (int i = 0; i < columns.Length; i++)
                {
                    string c = columns[i];
                    if (c == ".") continue;
                    int leaf = c == "T" ? -1 : int.Parse(c, CultureInfo.InvariantCulture);
                    cells.Add(new Cell(new Vec3(FirstDx + i, dy, dz), leaf));
                }
            }
            return cells.ToArray();
        }
    }
}
