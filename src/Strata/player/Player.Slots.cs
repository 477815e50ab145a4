using Strata.Platform;

namespace Strata.Players;

// The toolbar's slots as the block work sees them; until the toolbar is wired in the hand is
// empty and nothing is kept.
public sealed partial class Player
{
    int SelectedItemId() => -1;
    SceneObject? CraftingTableWindow => craftingTable;
    void TakeOneFromSelected() { }
    void WearSelectedTool() { }
    void ReturnFurnaceContents() { }
    bool PutInFirstEmptySlot(byte id, int amount) => false;
    void PutBrokenBlockAway() { }
    void VerifiyAmulet() { }
}
