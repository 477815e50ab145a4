using System.Globalization;
using Strata.Chunks;
using Strata.Inventory;
using Strata.Platform;
using Strata.Players;
using Strata.WorldModel;

namespace Strata.Scenes;

/// <summary>
/// The game's checks for play scripts: what a slot holds, a tool's wear, a voxel of the world and
/// where the player is. Registered with the scenes.
/// </summary>
public static class PlayChecks
{
    public static void Register()
    {
        ScriptChecks.Register("slot", Slot, "slot N empty | slot N holds any | slot N holds ID [AMOUNT]");
        ScriptChecks.Register("wear", Wear, $"wear N is USES (N below {Inventory.Toolbar.RecordedSlotCount})");
        ScriptChecks.Register("inventory", InventoryHolds, "inventory holds ID[|ID...]");
        ScriptChecks.Register("voxel", Voxel, $"voxel X Y Z is ID (inside the world) | voxel within R of player is ID (R at most {MaxRange})");
        ScriptChecks.Register("player", PlayerState, "player grounded | player above Y | player below Y | player within R of X Z");
        ScriptChecks.Register("world", WorldState, "world settled");
    }

    /// <summary>The widest cube "voxel within R of player" searches: (2R + 1)³ voxels.</summary>
    const int MaxRange = 8;

    /// <summary>The toolbar's slot widgets: the hot-bar and inventory, then the other windows' slots up to the discard slot.</summary>
    const int SlotLimit = Inventory.Toolbar.DiscardSlot + 1;

    /// <summary>"slot N empty", "slot N holds any", "slot N holds ID", "slot N holds ID AMOUNT".</summary>
    static Func<ScriptCheckResult>? Slot(string[] a)
    {
        if (a.Length < 2 || !Whole(a[0], out int index) || index >= SlotLimit) return null;
        Func<ItemStack?, bool>? test = a switch
        {
            [_, "empty"] => s => s == null,
            [_, "holds", "any"] => s => s != null,
            [_, "holds", var i] when Byte(i, out int id) => s => s != null && s.id == id,
            [_, "holds", var i, var n] when Byte(i, out int id) && Byte(n, out int amount) => s => s != null && s.id == id && s.amount == amount,
            _ => null,
        };
        if (test == null) return null;
        return () =>
        {
            if (Toolbar() is not { } toolbar) return ScriptCheckResult.Fail("there is no toolbar in this scene");
            var slot = toolbar.SlotAt(index);
            if (slot == null) return ScriptCheckResult.Fail($"there is no slot {index}");
            var held = slot.HasItem ? slot.stack : null;
            string found = held is { } s ? $"slot {index} holds {s.amount} of item {s.id}" : $"slot {index} is empty";
            return ScriptCheckResult.Is(test(held), found);
        };
    }

    /// <summary>"inventory holds ID[|ID…]": one of slots 0 … 44 holds one of the ids.</summary>
    static Func<ScriptCheckResult>? InventoryHolds(string[] a)
    {
        if (a is not ["holds", var list]) return null;
        var ids = new HashSet<int>();
        foreach (string word in list.Split('|'))
            if (Byte(word, out int id)) ids.Add(id); else return null;
        return () =>
        {
            if (Toolbar() is not { } toolbar) return ScriptCheckResult.Fail("there is no toolbar in this scene");
            var held = new List<string>();
            for (int i = 0; i < Inventory.Toolbar.InventorySlotCount; i++)
                if (toolbar.SlotAt(i)?.stack is { } s)
                {
                    if (ids.Contains(s.id)) return ScriptCheckResult.Pass();
                    held.Add($"{s.amount} of {s.id} in {i}");
                }
            return ScriptCheckResult.Fail(held.Count == 0 ? "the inventory is empty" : "the inventory holds " + string.Join(", ", held));
        };
    }

    /// <summary>"wear N is USES": the tool record of slot N has that many uses left.</summary>
    static Func<ScriptCheckResult>? Wear(string[] a)
    {
        if (a.Length != 3 || a[1] != "is" || !Whole(a[0], out int index) || index >= Inventory.Toolbar.RecordedSlotCount ||
            !int.TryParse(a[2], CultureInfo.InvariantCulture, out int uses))
            return null;
        return () =>
        {
            int left = Inventory.Toolbar.itemsID_array[index].durability;
            return ScriptCheckResult.Is(left == uses, $"the tool record of slot {index} has {left} uses left");
        };
    }

    /// <summary>"voxel X Y Z is ID", read from the running world; "voxel within R of player is ID": some voxel that near the feet.</summary>
    static Func<ScriptCheckResult>? Voxel(string[] a)
    {
        if (a is ["within", var r, "of", "player", "is", var want])
            return Whole(r, out int range) && range <= MaxRange && Byte(want, out int wanted) ? () => VoxelNearPlayer(range, wanted) : null;
        if (a.Length != 5 || a[3] != "is" || !Whole(a[0], out int x) || !Whole(a[1], out int y) || !Whole(a[2], out int z) || !Byte(a[4], out int id))
            return null;
        if (x >= VoxelData.WorldSizeInVoxels || y >= VoxelData.ChunkHeight || z >= VoxelData.WorldSizeInVoxels) return null;
        return () =>
        {
            if (World.Instance is not { } world) return ScriptCheckResult.Fail("there is no world in this scene");
            byte? cell = world.GetVoxelState(new Vec3(x + 0.5f, y + 0.5f, z + 0.5f))?.id;
            string found = cell == null ? $"voxel {x} {y} {z} is not loaded" : $"voxel {x} {y} {z} is {cell}";
            return ScriptCheckResult.Is(cell == id, found);
        };
    }

    static ScriptCheckResult VoxelNearPlayer(int range, int id)
    {
        if (World.Instance is not { } world || SceneObject.Find(PlayerRig.PlayerName) is not { } player) return ScriptCheckResult.Fail("there is no world and player in this scene");
        var feet = player.Transform.Position;
        for (int dx = -range; dx <= range; dx++)
            for (int dy = -range; dy <= range; dy++)
                for (int dz = -range; dz <= range; dz++)
                    if (world.GetVoxelState(new Vec3(feet.x + dx, feet.y + dy, feet.z + dz)) is { } cell && cell.id == id)
                        return ScriptCheckResult.Pass();
        return ScriptCheckResult.Fail(FormattableString.Invariant($"no voxel {id} within {range} of the player at ({feet.x:0.0}, {feet.y:0.0}, {feet.z:0.0})"));
    }

    /// <summary>"player grounded", "player above Y", "player below Y", "player within R of X Z".</summary>
    static Func<ScriptCheckResult>? PlayerState(string[] a)
    {
        Func<Player, Vec3, bool>? test = a switch
        {
            ["grounded"] => (player, _) => player.isGrounded,
            ["above", var y] when Real(y, out float h) => (_, p) => p.y > h,
            ["below", var y] when Real(y, out float h) => (_, p) => p.y < h,
            ["within", var r, "of", var x, var z] when Real(r, out float range) && Real(x, out float px) && Real(z, out float pz) =>
                (_, p) => (p.x - px) * (p.x - px) + (p.z - pz) * (p.z - pz) <= range * range,
            _ => null,
        };
        if (test == null) return null;
        return () =>
        {
            if (SceneObject.Find(PlayerRig.PlayerName)?.GetComponent<Player>() is not { } player) return ScriptCheckResult.Fail("there is no player in this scene");
            var p = player.Transform.Position;
            string found = FormattableString.Invariant($"the player stands at ({p.x:0.0}, {p.y:0.0}, {p.z:0.0}){(player.isGrounded ? " on the ground" : " in the air")}");
            return ScriptCheckResult.Is(test(player, p), found);
        };
    }

    /// <summary>"world settled": nothing is waiting to be made, built, refreshed, drawn or written into a chunk.</summary>
    static Func<ScriptCheckResult>? WorldState(string[] a)
    {
        if (a is not ["settled"]) return null;
        return () =>
        {
            if (World.Instance is not { } world) return ScriptCheckResult.Fail("there is no world in this scene");
            return ScriptCheckResult.Is(WorldSettled(world), "chunks are still being made or built");
        };
    }

    /// <summary>True once the chunks around the player are all made, built, refreshed and handed to the drawing.</summary>
    public static bool WorldSettled(World world)
    {
        lock (world.ChunkUpdateThreadLock)
        {
            bool queuesEmpty = world.chunksToCreate.Count == 0 && world.chunksToUpdate.Count == 0 && world.chunksToRefresh.Count == 0 &&
                               world.chunksToDraw.IsEmpty && world.PendingStructureCount == 0;
            // Before the world's start nothing is queued yet, and nothing is built either.
            return queuesEmpty && world.activeChunks.Count > 0 && world.activeChunks.TrueForAll(c => world.chunks[c.x, c.z] is { IsBuilt: true });
        }
    }

    static Toolbar? Toolbar() => Engine.Current.FindObjectOfType<Toolbar>(includeInactive: true);

    static bool Whole(string s, out int n) => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out n);
    static bool Byte(string s, out int n) => Whole(s, out n) && n <= 255;
    static bool Real(string s, out float v) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);
}
