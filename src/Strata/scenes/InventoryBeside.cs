using Strata.Platform;

namespace Strata.Scenes;

/// <summary>
/// Brings the inventory's grid beside a chest, furnace or crafting table while that window is
/// open, so stacks move between the two directly, and takes it home when it closes. The
/// inventory window itself stays closed, so the rules that ask whether it is open still see a
/// container alone.
/// </summary>
public sealed class InventoryBeside : Component
{
    /// <summary>The inventory's rows of slots (scene).</summary>
    public Transform? grid;
    /// <summary>Where the grid lives in the inventory window, and its place there (scene).</summary>
    public Transform? home;
    public Vec3 homePosition;
    /// <summary>The panel beside this window that takes the grid (scene).</summary>
    public Transform? beside;
    public Vec3 besidePosition;

    protected internal override void OnEnable()
    {
        if (grid == null || beside == null) return;
        grid.SetParent(beside, worldPositionStays: false);
        grid.LocalPosition = besidePosition;
    }

    protected internal override void OnDisable()
    {
        if (grid == null || home == null || grid.Parent != beside) return;
        grid.SetParent(home, worldPositionStays: false);
        grid.LocalPosition = homePosition;
    }
}
