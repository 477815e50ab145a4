using Strata.Chunks;
using Strata.Platform;

namespace Strata.Scenes;

/// <summary>
/// The item windows in the "Test" scene: F5 the inventory, F6 the chest, F7 the furnace, F8 the
/// crafting table; the same key closes it again. A world controller that never starts stands
/// in for the game's, so the slots show the block table's icons.
/// </summary>
public sealed class WindowPreviewKeys : Component
{
    public InventoryWindows.Rig? rig;
    public World? world;

    /// <summary>Builds the stand-in world, the windows and the keys.</summary>
    public static WindowPreviewKeys Create()
    {
        var worldObject = new SceneObject(World.ObjectName);
        var world = worldObject.AddComponent<World>();
        world.Enabled = false;
        world.blocktypes = BlockTable.Create();
        var keys = new SceneObject("Window Preview").AddComponent<WindowPreviewKeys>();
        keys.world = world;
        keys.rig = InventoryWindows.Create(null, world);
        return keys;
    }

    protected internal override void Update()
    {
        if (rig == null || world == null || EventSystem.For(Engine.Current).IsEditingText) return;
        var input = Engine.Current.Input;
        Toggle(input, Key.F5, rig.Inventory);
        Toggle(input, Key.F6, rig.Chest);
        Toggle(input, Key.F7, rig.Furnace);
        Toggle(input, Key.F8, rig.CraftingTable);
    }

    void Toggle(InputState input, Key key, SceneObject window)
    {
        if (!input.GetKeyDown(key)) return;
        bool open = !window.ActiveSelf;
        foreach (var w in new[] { rig!.Inventory, rig.Chest, rig.Furnace, rig.CraftingTable }) w.SetActive(false);
        window.SetActive(open);
        world!.inUI = open;
    }
}
