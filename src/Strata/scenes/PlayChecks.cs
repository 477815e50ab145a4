using System.Globalization;
using Strata.Chunks;
using Strata.Inventory;
using Strata.Platform;
using Strata.Players;

namespace Strata.Scenes;

/// <summary>
/// The game's checks for play scripts: what a slot holds, a tool's wear, a voxel of the world and
/// where the player is. Registered with the scenes.
/// </summary>
public static class PlayChecks
{
    public static void Register()
    {
        ScriptChecks.Register("slot", Slot);
        ScriptChecks.Register("wear", Wear);
        ScriptChecks.Register("inventory", InventoryHolds);
        ScriptChecks.Register("voxel", Voxel);
        ScriptChecks.Register("player", PlayerState);
    }

    /// <summary>"slot N empty", "slot N holds any", "slot N holds ID", "slot N holds ID AMOUNT".</summary>
    static ScriptCheckResult Slot(string[] a)
    {
        if (a.Length < 2 || !Whole(a[0], out int index)) return ScriptCheckResult.Fail("use: slot N empty | slot N holds any | slot N holds ID [AMOUNT]");
        if (Toolbar() is not { } toolbar) return ScriptCheckResult.Fail("there is no toolbar in this scene");
        var slot = toolbar.SlotAt(index);
        if (slot == null) return ScriptCheckResult.Fail($"there is no slot {index}");
        string found = slot.stack is { } s ? $"slot {index} holds {s.amount} of item {s.id}" : $"slot {index} is empty";
        if (a[1] == "empty" && a.Length == 2) return ScriptCheckResult.Is(!slot.HasItem, found);
        if (a is [_, "holds", "any"]) return ScriptCheckResult.Is(slot.HasItem, found);
        if (a[1] != "holds" || a.Length is < 3 or > 4 || !Whole(a[2], out int id)) return ScriptCheckResult.Fail("use: slot N empty | slot N holds any | slot N holds ID [AMOUNT]");
        int amount = 0;
        if (a.Length == 4 && !Whole(a[3], out amount)) return ScriptCheckResult.Fail($"'{a[3]}' is not an amount");
        bool passed = slot.stack is { } held && held.id == id && (a.Length == 3 || held.amount == amount);
        return ScriptCheckResult.Is(passed, found);
    }

    /// <summary>"inventory holds ID[|ID…]": one of slots 0 … 44 holds one of the ids.</summary>
    static ScriptCheckResult InventoryHolds(string[] a)
    {
        if (a is not ["holds", var list]) return ScriptCheckResult.Fail("use: inventory holds ID[|ID...]");
        var ids = new HashSet<int>();
        foreach (string word in list.Split('|'))
            if (Whole(word, out int id)) ids.Add(id); else return ScriptCheckResult.Fail($"'{word}' is not an item id");
        if (Toolbar() is not { } toolbar) return ScriptCheckResult.Fail("there is no toolbar in this scene");
        var held = new List<string>();
        for (int i = 0; i < Inventory.Toolbar.InventorySlotCount; i++)
            if (toolbar.SlotAt(i)?.stack is { } s)
            {
                if (ids.Contains(s.id)) return ScriptCheckResult.Pass();
                held.Add($"{s.amount} of {s.id} in {i}");
            }
        return ScriptCheckResult.Fail(held.Count == 0 ? "the inventory is empty" : "the inventory holds " + string.Join(", ", held));
    }

    /// <summary>"wear N is USES": the tool record of slot N has that many uses left.</summary>
    static ScriptCheckResult Wear(string[] a)
    {
        if (a.Length != 3 || a[1] != "is" || !Whole(a[0], out int index) || !int.TryParse(a[2], CultureInfo.InvariantCulture, out int uses))
            return ScriptCheckResult.Fail("use: wear N is USES");
        if (index >= Inventory.Toolbar.itemsID_array.Length) return ScriptCheckResult.Fail($"there is no tool record {index}");
        int left = Inventory.Toolbar.itemsID_array[index].durability;
        return ScriptCheckResult.Is(left == uses, $"the tool record of slot {index} has {left} uses left");
    }

    /// <summary>"voxel X Y Z is ID", read from the running world; "voxel within R of player is ID": some voxel that near the feet.</summary>
    static ScriptCheckResult Voxel(string[] a)
    {
        if (a is ["within", var r, "of", "player", "is", var want]) return VoxelNearPlayer(r, want);
        if (a.Length != 5 || a[3] != "is" || !Whole(a[0], out int x) || !Whole(a[1], out int y) || !Whole(a[2], out int z) || !Whole(a[4], out int id))
            return ScriptCheckResult.Fail("use: voxel X Y Z is ID | voxel within R of player is ID");
        if (World.Instance is not { } world) return ScriptCheckResult.Fail("there is no world in this scene");
        var cell = world.GetVoxelState(new Vec3(x + 0.5f, y + 0.5f, z + 0.5f));
        string found = cell == null ? $"voxel {x} {y} {z} is not loaded" : $"voxel {x} {y} {z} is {cell.id}";
        return ScriptCheckResult.Is(cell != null && cell.id == id, found);
    }

    static ScriptCheckResult VoxelNearPlayer(string r, string want)
    {
        if (!Whole(r, out int range) || range > 8 || !Whole(want, out int id)) return ScriptCheckResult.Fail("use: voxel within R of player is ID (R at most 8)");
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
    static ScriptCheckResult PlayerState(string[] a)
    {
        if (SceneObject.Find(PlayerRig.PlayerName)?.GetComponent<Player>() is not { } player) return ScriptCheckResult.Fail("there is no player in this scene");
        var p = player.Transform.Position;
        string found = FormattableString.Invariant($"the player stands at ({p.x:0.0}, {p.y:0.0}, {p.z:0.0}){(player.isGrounded ? " on the ground" : " in the air")}");
        switch (a)
        {
            case ["grounded"]: return ScriptCheckResult.Is(player.isGrounded, found);
            case ["above", var y] when Real(y, out float h): return ScriptCheckResult.Is(p.y > h, found);
            case ["below", var y] when Real(y, out float h): return ScriptCheckResult.Is(p.y < h, found);
            case ["within", var r, "of", var x, var z] when Real(r, out float range) && Real(x, out float px) && Real(z, out float pz):
                float dx = p.x - px, dz = p.z - pz;
                return ScriptCheckResult.Is(dx * dx + dz * dz <= range * range, found);
            default: return ScriptCheckResult.Fail("use: player grounded | player above Y | player below Y | player within R of X Z");
        }
    }

    static Toolbar? Toolbar() => Engine.Current.FindObjectOfType<Toolbar>(includeInactive: true);

    static bool Whole(string s, out int n) => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out n);
    static bool Real(string s, out float v) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v);
}
