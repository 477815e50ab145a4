using Strata.Chunks;
using Strata.Platform;
using Strata.Players;

namespace Strata.Inventory;

/// <summary>The chest window's close button.</summary>
public sealed class CloseChest : Component
{
    public Player? player;
    public Button? closeChest;
    public World? world;
    /// <summary>Closing leaves the window mode (scene); the world's when none was handed in.</summary>
    public WindowMode? windowMode;
    /// <summary>The chest window when there is no player (scenes that show the windows alone).</summary>
    public SceneObject? chestWindow;

    protected internal override void Start()
    {
        world ??= World.InScene() ?? World.Instance;
        windowMode ??= world?.windowMode;
        closeChest?.OnClick.AddListener(Close);
    }

    public void Close()
    {
        if (windowMode != null) windowMode.inUI = !windowMode.inUI;
        var window = player?.chests is { Length: > 0 } chests ? chests[0] : chestWindow;
        window?.SetActive(false);
    }
}
