using System.Formats.Nrbf;
using Strata.WorldModel;

namespace Strata.Persistence;

/// <summary>
/// The world file: one MS-NRBF "WorldData" object with the members worldName (String) and seed
/// (Int32). The chunk dictionary and modified list are never written.
/// </summary>
internal static class WorldFileFormat
{
    const int RootId = 1;
    const int LibraryId = 2;
    const int NameStringId = 3;

    static readonly NrbfMember[] members =
    [
        NrbfMember.OfString("worldName"),
        NrbfMember.OfPrimitive("seed", NrbfWriter.PrimitiveInt32),
    ];

    public static void Write(NrbfWriter w, WorldData world)
    {
        w.WriteHeader(RootId, -1);
        w.WriteLibrary(LibraryId, GameLibrary.DisplayName);
        w.WriteClassWithMembersAndTypes(RootId, "WorldData", members, LibraryId);
        w.WriteObjectString(NameStringId, world.worldName);
        w.WriteInt32(world.seed);
        w.WriteMessageEnd();
    }

    /// <summary>Reads the stored name and seed; throws <see cref="SaveFileException"/> for anything else.</summary>
    public static (string worldName, int seed) Read(Stream stream)
    {
        SerializationRecord root = SaveFileReading.Decode(stream);
        if (root is not ClassRecord record || !GameLibrary.IsClass(record, "WorldData"))
            throw new SaveFileException($"the root object is a {root.TypeName.AssemblyQualifiedName}, not a WorldData");
        return SaveFileReading.Members(() =>
            (record.GetString("worldName") ?? throw new SaveFileException("the world name is null"), record.GetInt32("seed")));
    }
}
