using Strata.Chunks;
using Strata.Platform;

namespace Strata.Inventory;

/// <summary>The creative palette: one empty slot widget per block type except air, under this object.</summary>
public sealed class CreativeInventory : Component
{
    /// <summary>Copied once per block type (scene).</summary>
    public SceneObject? slotPrefab;
    /// <summary>One palette slot per entry of its block table (scene).</summary>
    public World? world;

    /// <summary>Every palette widget made in this program run, in block-id order.</summary>
    public static List<UIItemSlot> slots = new();

    protected internal override void Start()
    {
        world ??= World.InScene() ?? World.Instance;
        if (world == null || slotPrefab == null) return;
        for (int id = 1; id < world.blocktypes.Length; id++)
        {
            var copy = SceneObject.Instantiate(slotPrefab, Transform);
            copy.SetActive(true);
            var widget = copy.GetComponent<UIItemSlot>()!;
            var slot = new ItemSlot(widget, new ItemStack((byte)id, 64, 0)) { isCreative = true };
            slot.EmptySlot();
            slots.Add(widget);
        }
    }
}
