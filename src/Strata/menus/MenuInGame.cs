using Strata.Persistence;
using Strata.Platform;

namespace Strata.Menus;

/// <summary>The in-game menu. Its save flag lives with the save system, which reads it from other threads.</summary>
public partial class MenuInGame : Component
{
    /// <summary>Set while the player's confirmed save is under way; a chunk-saving run that ends with it set raises <c>SaveSystem.saveChunks</c>.</summary>
    public static bool menuYesPressed
    {
        get => SaveSystem.menuYesPressed;
        set => SaveSystem.menuYesPressed = value;
    }
}
