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

    protected internal override void Start()
    {
        world = SceneObject.Find("World")?.GetComponent<World>() ?? World.Instance;
        closeChest?.OnClick.AddListener(Close);
    }

    public void Close()
    {
        if (world != null) world.inUI = !world.inUI;
        if (player?.chests is { Length: > 0 } chests) chests[0]?.SetActive(false);
    }
}
