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
    /// <summary>The chest window when there is no player (scenes that show the windows alone).</summary>
    public SceneObject? chestWindow;

    protected internal override void Start()
    {
        world = SceneObject.Find("World")?.GetComponent<World>() ?? World.Instance;
        closeChest?.OnClick.AddListener(Close);
    }

    public void Close()
    {
        if (world != null) world.inUI = !world.inUI;
        var window = player?.chests is { Length: > 0 } chests ? chests[0] : chestWindow;
        window?.SetActive(false);
    }
}
