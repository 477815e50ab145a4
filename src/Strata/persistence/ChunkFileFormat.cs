using System.Buffers.Binary;
using System.Formats.Nrbf;
using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Persistence;

/// <summary>
/// The chunk file: one MS-NRBF "ChunkData" object with x and y (Int32) and map, a reference to a
/// rank-3 rectangular array [12, 70, 12] of "VoxelState" references in row-major order (last index
/// fastest). Each cell is one VoxelState class record, id (Byte) then globalLightPercent (Single);
/// the first carries the member names and types and the rest share them. In memory the cells are
/// values in one block; the file keeps a record per cell all the same.
/// </summary>
internal static class ChunkFileFormat
{
    const int Width = VoxelData.ChunkWidth;
    const int Height = VoxelData.ChunkHeight;
    const int CellCount = Width * Height * Width;

    const int RootId = 1;
    const int LibraryId = 2;
    const int MapId = 3;
    const int FirstCellId = 4;

    const int ReferenceSize = 5;      // record type + id
    const int SharedCellSize = 14;    // record type + id + metadata id + byte + float

    static readonly NrbfMember[] chunkMembers =
    [
        NrbfMember.OfPrimitive("x", NrbfWriter.PrimitiveInt32),
        NrbfMember.OfPrimitive("y", NrbfWriter.PrimitiveInt32),
        NrbfMember.OfClass("map", "VoxelState[,,]", LibraryId),
    ];

    static readonly NrbfMember[] cellMembers =
    [
        NrbfMember.OfPrimitive("id", NrbfWriter.PrimitiveByte),
        NrbfMember.OfPrimitive("globalLightPercent", NrbfWriter.PrimitiveSingle),
    ];

    static readonly int[] lengths = [Width, Height, Width];

    public static void Write(NrbfWriter w, ChunkData chunk)
    {
        Vec2i origin = chunk.position;
        VoxelState[,,] map = chunk.map;
        if (map.GetLength(0) != Width || map.GetLength(1) != Height || map.GetLength(2) != Width)
            throw new ArgumentException($"chunk {origin} has a map of the wrong size");
        Write(w, origin, ChunkData.Cells(map));
    }

    /// <summary>The file of the chunk at this origin with these cells, in the map's memory order.</summary>
    public static void Write(NrbfWriter w, Vec2i origin, ReadOnlySpan<VoxelState> cells)
    {
        if (cells.Length != CellCount) throw new ArgumentException($"chunk {origin} has {cells.Length} cells, not {CellCount}");

        w.Reserve(512 + CellCount * (ReferenceSize + SharedCellSize));
        WritePrefix(w, origin);

        // Element i refers to object FirstCellId + i.
        Span<byte> refs = w.Take(CellCount * ReferenceSize);
        for (int i = 0, at = 0; i < CellCount; i++, at += ReferenceSize)
        {
            refs[at] = NrbfWriter.MemberReference;
            BinaryPrimitives.WriteInt32LittleEndian(refs[(at + 1)..], FirstCellId + i);
        }

        // The referenced cells, in the same order, which is the map's memory order.
        int metadataId = 0;
        for (int i = 0; i < CellCount; i++)
        {
            VoxelState cell = cells[i];
            int id = FirstCellId + i;
            if (metadataId == 0)
            {
                metadataId = id;
                WriteCellMetadata(w, id);
                w.WriteByte(cell.id);
                w.WriteSingle(cell.globalLightPercent);
                continue;
            }
            Span<byte> s = w.Take(SharedCellSize);
            s[0] = NrbfWriter.ClassWithId;
            BinaryPrimitives.WriteInt32LittleEndian(s[1..], id);
            BinaryPrimitives.WriteInt32LittleEndian(s[5..], metadataId);
            s[9] = cell.id;
            BinaryPrimitives.WriteSingleLittleEndian(s[10..], cell.globalLightPercent);
        }
        w.WriteMessageEnd();
    }

    /// <summary>Everything before the map's elements: header, library, the chunk record and the array record.</summary>
    static void WritePrefix(NrbfWriter w, Vec2i origin)
    {
        w.WriteHeader(RootId, -1);
        w.WriteLibrary(LibraryId, GameLibrary.DisplayName);
        w.WriteClassWithMembersAndTypes(RootId, "ChunkData", chunkMembers, LibraryId);
        w.WriteInt32(origin.x);
        w.WriteInt32(origin.y);
        w.WriteMemberReference(MapId);
        w.WriteRectangularClassArray(MapId, lengths, "VoxelState", LibraryId);
    }

    static void WriteCellMetadata(NrbfWriter w, int objectId) =>
        w.WriteClassWithMembersAndTypes(objectId, "VoxelState", cellMembers, LibraryId);

    /// <summary>
    /// Reads a chunk stored for <paramref name="origin"/> from the file's bytes. Files in exactly
    /// the layout this game writes are read directly; any other payload goes through the
    /// standard MS-NRBF decoder. Throws <see cref="SaveFileException"/> as <see cref="ReadWithDecoder"/>.
    /// </summary>
    public static ChunkData Read(byte[] file, int length, Vec2i origin, int blockCount) =>
        TryReadOwnLayout(file.AsSpan(0, length), origin, blockCount) ??
        ReadWithDecoder(new MemoryStream(file, 0, length, writable: false), origin, blockCount);

    // The layout's fixed parts, built once; the prefix differs per origin only in x and y.
    static readonly byte[] cellMetadata = Bytes(w => WriteCellMetadata(w, FirstCellId));
    static readonly int prefixLength = Bytes(w => WritePrefix(w, default)).Length;

    static byte[] Bytes(Action<NrbfWriter> write)
    {
        var w = new NrbfWriter(256);
        write(w);
        return w.Written.ToArray();
    }

    /// <summary>
    /// The chunk when <paramref name="file"/> is byte for byte the layout <see cref="Write"/> makes
    /// (same records, ids, names and order, every cell present and inside the block table);
    /// otherwise null. This only recognises our own files quickly; it judges nothing else.
    /// </summary>
    internal static ChunkData? TryReadOwnLayout(ReadOnlySpan<byte> file, Vec2i origin, int blockCount)
    {
        int cells = prefixLength + CellCount * ReferenceSize;
        int expectedLength = cells + cellMetadata.Length + 5 + (CellCount - 1) * SharedCellSize + 1;
        if (file.Length != expectedLength) return null;

        Span<byte> prefix = stackalloc byte[prefixLength];
        WritePrefixInto(prefix, origin);
        if (!file[..prefixLength].SequenceEqual(prefix)) return null;

        for (int i = 0, at = prefixLength; i < CellCount; i++, at += ReferenceSize)
            if (file[at] != NrbfWriter.MemberReference || BinaryPrimitives.ReadInt32LittleEndian(file[(at + 1)..]) != FirstCellId + i)
                return null;
        if (!file.Slice(cells, cellMetadata.Length).SequenceEqual(cellMetadata)) return null;
        if (file[^1] != NrbfWriter.MessageEnd) return null;

        var chunk = new ChunkData(origin);
        VoxelState[,,] map = chunk.map;
        int n = 0, valueAt = cells + cellMetadata.Length;
        for (int x = 0; x < Width; x++)
            for (int y = 0; y < Height; y++)
                for (int z = 0; z < Width; z++, n++)
                {
                    if (n > 0)
                    {
                        ReadOnlySpan<byte> head = file.Slice(valueAt, 9);
                        if (head[0] != NrbfWriter.ClassWithId || BinaryPrimitives.ReadInt32LittleEndian(head[1..]) != FirstCellId + n ||
                            BinaryPrimitives.ReadInt32LittleEndian(head[5..]) != FirstCellId)
                            return null;
                        valueAt += 9;
                    }
                    byte id = file[valueAt];
                    if (id >= blockCount) return null;
                    map[x, y, z] = new VoxelState(id) { globalLightPercent = BinaryPrimitives.ReadSingleLittleEndian(file[(valueAt + 1)..]) };
                    valueAt += 5;
                }
        return chunk;
    }

    [ThreadStatic] static NrbfWriter? prefixWriter;

    static void WritePrefixInto(Span<byte> destination, Vec2i origin)
    {
        NrbfWriter w = prefixWriter ??= new NrbfWriter(256);
        w.Reset();
        WritePrefix(w, origin);
        w.Written.CopyTo(destination);
    }

    /// <summary>
    /// Reads a chunk stored for <paramref name="origin"/> with the standard decoder. Throws <see cref="SaveFileException"/> when
    /// the file is not such a chunk: another root class, another origin, a map of other lengths, an
    /// empty cell, or a cell id not below <paramref name="blockCount"/>.
    /// </summary>
    internal static ChunkData ReadWithDecoder(Stream stream, Vec2i origin, int blockCount)
    {
        SerializationRecord root = SaveFileReading.Decode(stream);
        if (root is not ClassRecord record || !GameLibrary.IsClass(record, "ChunkData"))
            throw new SaveFileException($"the root object is a {root.TypeName.AssemblyQualifiedName}, not a ChunkData");

        (int x, int y, ArrayRecord? mapRecord) = SaveFileReading.Members(() =>
            (record.GetInt32("x"), record.GetInt32("y"), record.GetArrayRecord("map")));
        if (x != origin.x || y != origin.y)
            throw new SaveFileException($"the file holds chunk ({x}, {y}), not {origin}");
        if (mapRecord is null)
            throw new SaveFileException("the map is null");
        if (mapRecord.Rank != 3 || !mapRecord.Lengths.SequenceEqual(lengths))
            throw new SaveFileException($"the map has lengths [{string.Join(", ", mapRecord.Lengths.ToArray())}], not [{Width}, {Height}, {Width}]");

        Array cells = SaveFileReading.Members(() => GameLibrary.ClassRecords(mapRecord, GameLibrary.VoxelStateMapName));
        var chunk = new ChunkData(origin);
        VoxelState[,,] map = chunk.map;
        var elements = (SerializationRecord[,,])cells;
        for (int lx = 0; lx < Width; lx++)
            for (int ly = 0; ly < Height; ly++)
                for (int lz = 0; lz < Width; lz++)
                    map[lx, ly, lz] = ReadCell(elements[lx, ly, lz], blockCount);
        return chunk;
    }

    static VoxelState ReadCell(SerializationRecord element, int blockCount)
    {
        if (element is not ClassRecord cell || !GameLibrary.IsClass(cell, "VoxelState"))
            throw new SaveFileException($"a cell is a {element.TypeName.AssemblyQualifiedName}, not a VoxelState");
        (byte id, float light) = SaveFileReading.Members(() => (cell.GetByte("id"), cell.GetSingle("globalLightPercent")));
        if (id >= blockCount)
            throw new SaveFileException($"a cell holds block id {id}, outside the block table of {blockCount}");
        return new VoxelState(id) { globalLightPercent = light };
    }
}
