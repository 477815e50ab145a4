using System.Formats.Nrbf;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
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
    /// A type that only carries the name "VoxelState[,,]", which the decoder asks for when it hands
    /// out the map's element records. The files name classes without our namespaces, so this is a
    /// name-only stand-in; nothing ever creates one.
    /// </summary>
    public static Type VoxelStateMapName { get; } = new NameOnlyMapType("VoxelState");

    /// <summary>
    /// The records of a class array in a file, checked against <paramref name="expectedArrayName"/>.
    /// The decoder hands them out as a <see cref="SerializationRecord"/> array, a type this code
    /// names itself, so nothing needs making at run time.
    /// </summary>
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "a class array's records come back as SerializationRecord arrays")]
    public static Array ClassRecords(ArrayRecord array, Type expectedArrayName) => array.GetArray(expectedArrayName, allowNulls: false);

    /// <summary>A three-dimensional array type of a class that exists only by name (no namespace), as our files name it.</summary>
    sealed class NameOnlyMapType(string className) : TypeDelegator(typeof(object[,,]))
    {
        readonly Type element = new NameOnlyType(className);

        public override Type GetElementType() => element;
        public override string Name => className + "[,,]";
        public override string FullName => Name;
        public override string? Namespace => null;
        public override string AssemblyQualifiedName => $"{FullName}, {DisplayName}";
    }

    sealed class NameOnlyType(string className) : TypeDelegator(typeof(object))
    {
        public override string Name => className;
        public override string FullName => className;
        public override string? Namespace => null;
        public override string AssemblyQualifiedName => $"{className}, {DisplayName}";
    }

    /// <summary>Options for reading our files: nothing here names a type to instantiate.</summary>
    public static readonly PayloadOptions ReadOptions = new();
}
