using System.Formats.Nrbf;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;

namespace Strata.Persistence;

/// <summary>The code library every class of the save files belongs to, as the files name it.</summary>
internal static class GameLibrary
{
    public const string Name = "Strata";

    /// <summary>The library's full display name in the files' library record.</summary>
    public const string DisplayName = Name + ", Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>True when the record is of the named class (no namespace) of the game library.</summary>
    public static bool IsClass(SerializationRecord record, string className)
    {
        TypeName type = record.TypeName;
        return type.FullName == className && type.AssemblyName?.Name == Name;
    }

    /// <summary>
    /// A type that only carries the name "VoxelState[,,]" of the game library, which the decoder
    /// asks for when it hands out the map's element records. The files name classes without our
    /// namespaces, so this name-only stand-in is made at run time; nothing ever creates one.
    /// </summary>
    public static Type VoxelStateMapName => voxelStateMapName.Value;

    static readonly Lazy<Type> voxelStateMapName = new(() =>
    {
        AssemblyBuilder library = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName(DisplayName), AssemblyBuilderAccess.Run);
        Type cell = library.DefineDynamicModule(Name)
            .DefineType("VoxelState", TypeAttributes.Public | TypeAttributes.Abstract | TypeAttributes.Sealed)
            .CreateType();
        return cell.MakeArrayType(3);
    });

    /// <summary>Options for reading our files: nothing here names a type to instantiate.</summary>
    public static readonly PayloadOptions ReadOptions = new();
}
