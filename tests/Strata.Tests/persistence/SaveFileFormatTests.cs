/*
 * Pins down the bytes of world and chunk save files and what happens when good, unusual and
 * damaged ones are read. The layout tests compare the output of NrbfWriter with records put
 * together separately through NrbfBytes. Reading is checked through the platform's NrbfDecoder and
 * through ChunkFileFormat, where TryReadOwnLayout answers null for input it does not take and Read
 * throws SaveFileException for input that is no chunk. DamagedChunk supplies files spoiled in a
 * named way to these tests and to the fuzz class below, where SaveFileException is the only error
 * allowed.
 */
using System.Formats.Nrbf;
using Strata.Persistence;
using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Tests.Persistence;

public class SaveFileFormatTests
{
    /// <summary>
    /// Stands in the expected library records and in the hand-written files, and is compared whole
    /// with the decoded assembly name, so it must match what the production writer stores to the
    /// letter.
    /// </summary>
    const string Library = "Strata, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>
    /// ToArray copies the bytes out, so the result stays valid whatever later happens to the
    /// writer.
    /// </summary>
    static byte[] WriteWorld(WorldData world)
    {
        var w = new NrbfWriter();
        WorldFileFormat.Write(w, world);
        return w.Written.ToArray();
    }

    static byte[] WriteChunk(ChunkData chunk)
    {
        var w = new NrbfWriter();
        ChunkFileFormat.Write(w, chunk);
        return w.Written.ToArray();
    }

    /// <summary>A chunk whose every cell has a distinct (id, light) pair derived from its indices.</summary>
    internal static ChunkData PatternChunk(Vec2i origin)
    {
        // The light numbers the 10,080 cells with x fastest, the reverse of the file's order, so
        // swapped axes show up: (1, 0, 0) gets id 7 and light 1/10080, while (0, 0, 1) gets id 1
        // and light 840/10080. Ids stay within 0 to 43, which is why the tests that read this
        // chunk pass 44 as the table size.
        var chunk = new ChunkData(origin);
        for (int x = 0; x < 12; x++)
            for (int y = 0; y < 70; y++)
                for (int z = 0; z < 12; z++)
                    chunk.map[x, y, z] = new VoxelState((byte)((x * 7 + y * 3 + z) % 44)) { globalLightPercent = (x + y * 12 + z * 840) / 10080f };
        return chunk;
    }

    [Fact]
    public void World_file_is_header_library_class_string_int_and_message_end()
    {
        // Spelled out without NrbfWriter, so a mistake in the writer cannot appear on both sides
        // of the comparison. The member values follow the class record in the order in which it
        // names the members.
        byte[] expected = new NrbfBytes()
            .B(0).I(1).I(-1).I(1).I(0)                                   // header: root 1, header -1, version 1.0
            .B(12).I(2).S(Library)                                       // library 2
            .B(5).I(1).S("WorldData").I(2).S("worldName").S("seed")      // class record with member names
            .B(1, 0).B(8)                                                // String, Primitive Int32
            .I(2)                                                        // in library 2
            .B(6).I(3).S("Prototype")                                    // worldName: string object 3
            .I(1234)                                                     // seed
            .B(11)                                                       // message end
            .ToArray();

        Assert.Equal(expected, WriteWorld(new WorldData("Prototype", 1234)));
    }

    [Fact]
    public void World_file_never_holds_the_chunks_or_the_modified_list()
    {
        var world = new WorldData("Prototype", 0);
        var chunk = PatternChunk(new Vec2i(0, 0));
        world.chunks.Add(chunk.position, chunk);
        // The chunk is now in both collections, while name and seed equal those of the empty world
        // below, so the two files can differ only if a collection leaks into the output.
        world.AddToModifiedChunkList(chunk);

        Assert.Equal(WriteWorld(new WorldData("Prototype", 0)), WriteWorld(world));
    }

    [Fact]
    public void Chunk_file_starts_with_the_chunk_record_and_the_rank_3_array_record()
    {
        // The two coordinates differ, so a writer that swapped x and y would fail here.
        byte[] file = WriteChunk(PatternChunk(new Vec2i(1200, 1188)));
        byte[] prefix = new NrbfBytes()
            .B(0).I(1).I(-1).I(1).I(0)
            .B(12).I(2).S(Library)
            .B(5).I(1).S("ChunkData").I(3).S("x").S("y").S("map")
            .B(0, 0, 4).B(8).B(8).S("VoxelState[,,]").I(2)               // Int32, Int32, Class "VoxelState[,,]" of library 2
            .I(2)
            .I(1200).I(1188)                                             // x, y
            .B(9).I(3)                                                   // map: reference to object 3
            .B(7).I(3).B(2).I(3).I(12).I(70).I(12)                       // array 3: rectangular, rank 3, lengths
            .B(4).S("VoxelState").I(2)                                   // of class VoxelState in library 2
            .ToArray();

        // Compares only the 190 bytes before the first array element; the elements and cell
        // records have their own test below.
        Assert.Equal(prefix, file[..prefix.Length]);
    }

    [Fact]
    public void Chunk_file_elements_refer_to_one_record_per_cell_in_row_major_order_sharing_metadata()
    {
        ChunkData chunk = PatternChunk(new Vec2i(12, 24));
        byte[] file = WriteChunk(chunk);
        int arrayEnd = FindArrayElementsStart(file);

        // 10,080 references, object ids 4 … 10083 in order.
        for (int i = 0; i < 10080; i++)
        {
            // An element takes five bytes: the reference tag 9 and a four-byte object id. Ids
            // start at 4 because 1 is the chunk, 2 the library and 3 the array.
            Assert.Equal(9, file[arrayEnd + 5 * i]);
            Assert.Equal(4 + i, BitConverter.ToInt32(file, arrayEnd + 5 * i + 1));
        }

        int cells = arrayEnd + 5 * 10080;
        VoxelState first = chunk.map[0, 0, 0];
        // Only the first cell record spells out the class name, member names and types. The others
        // point back to it by its object id 4, so it has to come before them.
        byte[] firstRecord = new NrbfBytes()
            .B(5).I(4).S("VoxelState").I(2).S("id").S("globalLightPercent")
            .B(0, 0).B(2).B(11).I(2)                                     // Primitive Byte, Primitive Single
            .B(first.id).F(first.globalLightPercent)
            .ToArray();
        Assert.Equal(firstRecord, file[cells..(cells + firstRecord.Length)]);

        // Every further cell: ClassWithId (object id, metadata 4), id, light; x slowest, z fastest.
        int at = cells + firstRecord.Length;
        // The step of 14 is the length of a short record: 1 byte of tag, 4 of object id, 4 of
        // metadata id, 1 of block id and 4 of light.
        for (int i = 1; i < 10080; i++, at += 14)
        {
            // Undoes i = (x * 70 + y) * 12 + z. For i = 853: x = 853 / 840 = 1, y = 71 % 70 = 1
            // and z = 853 % 12 = 1.
            int x = i / (70 * 12), y = i / 12 % 70, z = i % 12;
            byte[] expected = new NrbfBytes().B(1).I(4 + i).I(4).B(chunk.map[x, y, z].id).F(chunk.map[x, y, z].globalLightPercent).ToArray();
            // A span comparison with its own message makes a failure name the cell.
            Assert.True(expected.AsSpan().SequenceEqual(file.AsSpan(at, 14)), $"cell {i} ({x}, {y}, {z})");
        }
        // The loop leaves its offset just behind the last record, where one end byte must stand
        // and nothing after it.
        Assert.Equal(11, file[at]);
        Assert.Equal(at + 1, file.Length);
    }

    /// <summary>
    /// Finds the end of the array record by its last fields: type tag 4, class name and library id.
    /// The cell record that also names VoxelState cannot match, because there the byte before the
    /// name is the high byte of object id 4, which is zero.
    /// </summary>
    static int FindArrayElementsStart(byte[] file)
    {
        byte[] marker = new NrbfBytes().B(4).S("VoxelState").I(2).ToArray();
        int i = file.AsSpan().IndexOf(marker);
        Assert.True(i > 0);
        return i + marker.Length;
    }

    [Fact]
    public void Chunk_file_reads_back_through_the_standard_decoder_into_the_same_ids_and_lights()
    {
        ChunkData chunk = PatternChunk(new Vec2i(2388, 12));
        using var stream = new MemoryStream(WriteChunk(chunk));

        var root = (ClassRecord)NrbfDecoder.Decode(stream);
        Assert.Equal("ChunkData", root.TypeName.FullName);
        Assert.Equal("Strata", root.TypeName.AssemblyName!.Name);
        Assert.Equal(Library, root.TypeName.AssemblyName.FullName);
        Assert.Equal(["x", "y", "map"], root.MemberNames);
        Assert.Equal(2388, root.GetInt32("x"));
        Assert.Equal(12, root.GetInt32("y"));
        ArrayRecord map = root.GetArrayRecord("map")!;
        Assert.Equal([12, 70, 12], map.Lengths.ToArray());
        // The decoder hands out the cells as records in the array's own shape and creates no
        // VoxelState, so the members are compared by name.
        var cells = (SerializationRecord[,,])map.GetArray(GameLibrary.VoxelStateMapName);
        for (int x = 0; x < 12; x++)
            for (int y = 0; y < 70; y++)
                for (int z = 0; z < 12; z++)
                {
                    var cell = (ClassRecord)cells[x, y, z];
                    Assert.Equal("VoxelState", cell.TypeName.FullName);
                    Assert.Equal(chunk.map[x, y, z].id, cell.GetByte("id"));
                    Assert.Equal(chunk.map[x, y, z].globalLightPercent, cell.GetSingle("globalLightPercent"));
                }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Chunk_round_trip_through_either_game_reader_gives_new_cells_with_the_same_values(bool ownLayout)
    {
        ChunkData chunk = PatternChunk(new Vec2i(36, 48));
        byte[] file = WriteChunk(chunk);
        // Calls each reader directly, since going through Read would not show which of the two
        // produced the chunk.
        ChunkData? read = ownLayout
            ? ChunkFileFormat.TryReadOwnLayout(file, new Vec2i(36, 48), 44)
            : ChunkFileFormat.ReadWithDecoder(new MemoryStream(file), new Vec2i(36, 48), 44);

        Assert.NotNull(read);
        Assert.Equal(chunk.position, read.position);
        for (int x = 0; x < 12; x++)
            for (int y = 0; y < 70; y++)
                for (int z = 0; z < 12; z++)
                {
                    Assert.Equal(chunk.map[x, y, z].id, read.map[x, y, z].id);
                    Assert.Equal(chunk.map[x, y, z].globalLightPercent, read.map[x, y, z].globalLightPercent);
                }
    }

    [Fact]
    public void World_round_trip_gives_the_stored_name_and_seed()
    {
        (string name, int seed) = WorldFileFormat.Read(new MemoryStream(WriteWorld(new WorldData("Prototype", -77))));
        // A negative seed also shows that the sign survives storage.
        Assert.Equal(("Prototype", -77), (name, seed));
    }

    public static TheoryData<string> DamagedChunks => new()
    {
        "truncated", "empty", "text", "world record", "other origin", "short map", "rank 2 map", "null cell", "id outside table", "wrong member type",
    };

    [Theory]
    [MemberData(nameof(DamagedChunks))]
    public void Damaged_chunk_payloads_are_rejected_with_a_save_file_error(string kind)
    {
        byte[] bytes = DamagedChunk(kind);
        // A refusal looks different at each level: the own-layout reader returns null, which
        // leaves the decision to the decoder, and only Read turns the damage into an exception.
        Assert.Null(ChunkFileFormat.TryReadOwnLayout(bytes, new Vec2i(0, 0), 10));
        Assert.Throws<SaveFileException>(() => ChunkFileFormat.Read(bytes, bytes.Length, new Vec2i(0, 0), 10));
    }

    [Fact]
    public void The_own_layout_reader_takes_a_good_file_and_leaves_any_changed_byte_of_its_records_to_the_decoder()
    {
        byte[] good = DamagedChunk("none");
        Assert.NotNull(ChunkFileFormat.TryReadOwnLayout(good, new Vec2i(0, 0), 10));
        // Works back from the end of the file. With a first cell record of 55 bytes the result
        // lies 50 bytes, or ten whole references, behind the start of the elements, so adding 5 *
        // 777 + 2 reaches the second id byte of element 787.
        int cells = good.Length - 1 - 10079 * 14 - 5 - 10080 * 5;
        // A byte of the header, of an element reference, of a shared-metadata record's ids, and the end.
        foreach (int at in new[] { 3, cells + 5 * 777 + 2, good.Length - 14 + 3, good.Length - 14 + 6, good.Length - 1 })
        {
            // Each round starts from a fresh copy, so exactly one byte is wrong. The last cell
            // record begins at Length - 15; Length - 11 therefore falls in its object id and
            // Length - 8 in its metadata id.
            byte[] changed = (byte[])good.Clone();
            // Flipping a bit changes the byte whatever its value, which writing a constant would
            // not guarantee.
            changed[at] ^= 0x40;
            Assert.Null(ChunkFileFormat.TryReadOwnLayout(changed, new Vec2i(0, 0), 10));
        }
    }

    [Fact]
    public void Both_readers_agree_on_a_file_written_by_the_standard_layout_of_references()
    {
        byte[] good = DamagedChunk("none");
        ChunkData fast = ChunkFileFormat.TryReadOwnLayout(good, new Vec2i(0, 0), 10)!;
        ChunkData slow = ChunkFileFormat.ReadWithDecoder(new MemoryStream(good), new Vec2i(0, 0), 10);
        for (int x = 0; x < 12; x++)
            for (int y = 0; y < 70; y++)
                for (int z = 0; z < 12; z++)
                    Assert.Equal((fast.map[x, y, z].id, fast.map[x, y, z].globalLightPercent), (slow.map[x, y, z].id, slow.map[x, y, z].globalLightPercent));
    }

    [Fact]
    public void A_chunk_laid_out_another_valid_way_is_read_by_the_standard_decoder()
    {
        // Cells written in place inside the array instead of by reference: valid MS-NRBF, not our layout.
        byte[] file = HandWrittenChunk([12, 70, 12], inline: true, x: 12, y: 24, cell: i => ((byte)(i % 7), i / 10080f));

        ChunkData read = ChunkFileFormat.Read(file, file.Length, new Vec2i(12, 24), 44);
        // Element 13 is cell (0, 1, 1), as 0 * 840 + 1 * 12 + 1 = 13, and its id is 6.
        Assert.Equal(13 % 7, read.map[0, 1, 1].id);     // element 13
        Assert.Equal(13 / 10080f, read.map[0, 1, 1].globalLightPercent);
    }

    /// <summary>A chunk file at origin (0, 0) spoiled in the named way (the block table has 10 entries).</summary>
    internal static byte[] DamagedChunk(string kind)
    {
        // Ids y % 10 run from 0 to 9 and so use the 10-entry table up to its last valid id. The
        // undamaged file must pass, or the rejection of the spoiled ones would prove nothing.
        ChunkData good = new ChunkData(new Vec2i(0, 0));
        for (int x = 0; x < 12; x++)
            for (int y = 0; y < 70; y++)
                for (int z = 0; z < 12; z++)
                    good.map[x, y, z] = new VoxelState((byte)(y % 10));
        byte[] file = WriteChunk(good);
        switch (kind)
        {
            case "none": return file;
            case "truncated": return file[..(file.Length / 2)];
            case "empty": return [];
            case "text": return "0 5 45\n"u8.ToArray();
            case "world record": return WriteWorld(new WorldData("Prototype", 0));
            // Reuses the good cells, so the stored origin is the only thing a reader can object
            // to.
            case "other origin": return WriteChunk(new ChunkData(new Vec2i(12, 0)) { map = good.map });
            case "short map":
            case "rank 2 map":
                // 12 * 840 is 10,080, the same number of cells as a good map, so a reader that
                // checked only the count would accept the rank 2 array.
                return HandWrittenChunk(kind == "short map" ? [12, 70, 11] : [12, 840]);
            // Index (3 * 70 + 40) * 12 + 5 = 3005 is cell (3, 40, 5). The other cells keep the ids
            // of the good chunk, which leaves the null as the only damage.
            case "null cell":
                // Cells in memory are values, so the empty cell is written by hand.
                return HandWrittenChunk([12, 70, 12], cell: i => ((byte)(i / 12 % 70 % 10), 0f), nullCell: (3 * 70 + 40) * 12 + 5);
            case "id outside table":
                // Ten is the first id past a table of 10 entries, in the very last cell, so a
                // check that stops early would miss it.
                good.map[11, 69, 11].id = 10;
                return WriteChunk(good);
            case "wrong member type":
                return WrongMemberTypeChunk();
        }
        throw new ArgumentException(kind);
    }

    /// <summary>
    /// A chunk record whose map has the given lengths, its cells referenced after the array or
    /// written in place; cell i holds <paramref name="cell"/>(i), air by default, and cell
    /// <paramref name="nullCell"/> (never the first) is a null reference.
    /// </summary>
    static byte[] HandWrittenChunk(int[] lengths, bool inline = false, int x = 0, int y = 0, Func<int, (byte id, float light)>? cell = null, int nullCell = -1)
    {
        var w = new NrbfWriter();
        w.WriteHeader(1, -1);
        w.WriteLibrary(2, Library);
        w.WriteClassWithMembersAndTypes(1, "ChunkData",
            [NrbfMember.OfPrimitive("x", NrbfWriter.PrimitiveInt32), NrbfMember.OfPrimitive("y", NrbfWriter.PrimitiveInt32),
             NrbfMember.OfClass("map", "VoxelState[,,]", 2)], 2);
        w.WriteInt32(x);
        w.WriteInt32(y);
        // Points forward to object 3, the array record that must follow straight after the member
        // values.
        w.WriteMemberReference(3);
        w.WriteRectangularClassArray(3, lengths, "VoxelState", 2);
        int count = lengths.Aggregate(1, (a, b) => a * b);
        // The reference pass is the only place where a null cell is written, so nullCell works
        // only with inline false. For in-place cells this pass is skipped and the records below
        // become the array elements themselves.
        if (!inline)
            for (int i = 0; i < count; i++)
                if (i == nullCell) w.WriteByte(NrbfWriter.ObjectNull);
                else w.WriteMemberReference(4 + i);
        for (int i = 0; i < count; i++)
        {
            // A null cell has no record, so its object id 4 + i stays unused and the later ids
            // keep their positions.
            if (i == nullCell) continue;
            // Cell 0 carries the class metadata as object 4, on which the later records depend;
            // this is why the null cell may not be the first.
            if (i == 0)
                w.WriteClassWithMembersAndTypes(4, "VoxelState",
                    [NrbfMember.OfPrimitive("id", NrbfWriter.PrimitiveByte), NrbfMember.OfPrimitive("globalLightPercent", NrbfWriter.PrimitiveSingle)], 2);
            else
                w.WriteClassWithId(4 + i, 4);
            (byte id, float light) = cell?.Invoke(i) ?? (0, 0f);
            w.WriteByte(id);
            w.WriteSingle(light);
        }
        w.WriteMessageEnd();
        return w.Written.ToArray();
    }

    /// <summary>A ChunkData whose x is a string.</summary>
    static byte[] WrongMemberTypeChunk()
    {
        // The records are well formed, so decoding alone does not expose the problem; the reader
        // has to check the member types. The record has no map member either.
        var w = new NrbfWriter();
        w.WriteHeader(1, -1);
        w.WriteLibrary(2, Library);
        w.WriteClassWithMembersAndTypes(1, "ChunkData", [NrbfMember.OfString("x"), NrbfMember.OfPrimitive("y", NrbfWriter.PrimitiveInt32)], 2);
        w.WriteObjectString(3, "0");
        w.WriteInt32(0);
        w.WriteMessageEnd();
        return w.Written.ToArray();
    }

    [Fact]
    public void A_class_of_the_same_name_from_another_library_is_not_a_chunk()
    {
        // Origin, ids and shape are all acceptable to the Read call below, so the rejection rests
        // on the library name alone.
        byte[] file = WriteChunk(PatternChunk(new Vec2i(0, 0)));
        byte[] other = ReplaceLibrary(file, "Other, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null");
        Assert.Throws<SaveFileException>(() => ChunkFileFormat.Read(other, other.Length, new Vec2i(0, 0), 44));
    }

    static byte[] ReplaceLibrary(byte[] file, string library)
    {
        // Swaps the whole record, not just the text, because the length prefix changes with the
        // name. Later records refer to the library by id 2 and hold no file offsets, so they stay
        // valid when the bytes behind it move.
        byte[] oldRecord = new NrbfBytes().B(12).I(2).S(Library).ToArray();
        byte[] newRecord = new NrbfBytes().B(12).I(2).S(library).ToArray();
        int at = file.AsSpan().IndexOf(oldRecord);
        return [.. file[..at], .. newRecord, .. file[(at + oldRecord.Length)..]];
    }

    [Fact]
    public void Writer_reuses_its_buffer_and_writes_long_strings_with_a_multi_byte_length()
    {
        var w = new NrbfWriter(16);
        string name = new('n', 200);
        w.WriteString(name);
        // The length is stored in groups of seven bits, lowest first, with the top bit meaning
        // that more follow: 200 = 1 * 128 + 72 gives 0x80 + 72 = 0xC8, then 0x01. Two length bytes
        // and 200 letters make 202.
        Assert.Equal(new byte[] { 0xC8, 0x01 }, w.Written[..2].ToArray());
        Assert.Equal(202, w.Length);

        ChunkData chunk = PatternChunk(new Vec2i(0, 0));
        w.Reset();
        ChunkFileFormat.Write(w, chunk);
        // Copied before the reset, since the next write goes through the same writer. Equal
        // results show that no position or id is carried over.
        byte[] first = w.Written.ToArray();
        w.Reset();
        ChunkFileFormat.Write(w, chunk);
        Assert.Equal(first, w.Written.ToArray());
    }
}

/// <summary>
/// Feeds cut and randomly changed files to the readers. A cut must be reported as
/// SaveFileException; a changed byte may also go unnoticed, for instance in a light value, so there
/// a normal result counts as well.
/// </summary>
public class DamagedSaveFileFuzzTests
{
    /// <summary>Reads the bytes as a chunk; anything but a chunk or a save-file error escapes and fails the test.</summary>
    static void ReadChunk(byte[] bytes)
    {
        try { ChunkFileFormat.Read(bytes, bytes.Length, new Vec2i(0, 0), 44); }
        catch (SaveFileException) { }
    }

    [Fact]
    public void Every_cut_of_a_chunk_file_header_and_of_a_world_file_is_a_save_file_error()
    {
        byte[] chunk = SaveFileFormatTests.DamagedChunk("none");
        // Passes the full array with a shorter length, so Read must respect the count and not the
        // array size. The 190 bytes before the elements and the first 42 references all lie within
        // these 400.
        for (int n = 0; n < 400; n++)
            Assert.Throws<SaveFileException>(() => ChunkFileFormat.Read(chunk, n, new Vec2i(0, 0), 44));

        var w = new NrbfWriter();
        WorldFileFormat.Write(w, new WorldData("Prototype", 0));
        byte[] world = w.Written.ToArray();
        // Starts with an empty stream and stops one byte short of the whole file, which would be
        // valid.
        for (int n = 0; n < world.Length; n++)
            Assert.Throws<SaveFileException>(() => WorldFileFormat.Read(new MemoryStream(world, 0, n)));
    }

    [Fact]
    public void Random_byte_changes_in_the_records_give_a_chunk_or_a_save_file_error()
    {
        byte[] good = SaveFileFormatTests.DamagedChunk("none");
        // The fixed seed makes each run try the same changes, so a failure can be repeated.
        var random = new Random(1234);
        for (int round = 0; round < 150; round++)
        {
            byte[] bytes = (byte[])good.Clone();
            // Gives one to three changes. Two may hit the same position, and a new value may equal
            // the old one, so a round can leave the file intact.
            int changes = 1 + random.Next(3);
            for (int c = 0; c < changes; c++)
            {
                // Mostly the record headers and metadata, where a change alters the structure.
                int at = random.Next(4) == 0 ? random.Next(bytes.Length) : random.Next(400);
                bytes[at] = (byte)random.Next(256);
            }
            ReadChunk(bytes);
        }
    }

    [Fact]
    public void Random_byte_changes_in_a_world_file_give_a_record_or_a_save_file_error()
    {
        var w = new NrbfWriter();
        WorldFileFormat.Write(w, new WorldData("Prototype", 0));
        byte[] good = w.Written.ToArray();
        var random = new Random(99);
        for (int round = 0; round < 500; round++)
        {
            byte[] bytes = (byte[])good.Clone();
            // A hit in the seed or in a letter of the name still leaves a readable record, which
            // is why no exception is required.
            bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            try { WorldFileFormat.Read(new MemoryStream(bytes)); }
            catch (SaveFileException) { }
        }
    }
}
