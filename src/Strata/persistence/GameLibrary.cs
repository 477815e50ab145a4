using System.Formats.Nrbf;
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

    /// <summary>Options for reading our files: nothing here names a type to instantiate.</summary>
    public static readonly PayloadOptions ReadOptions = new();
}
