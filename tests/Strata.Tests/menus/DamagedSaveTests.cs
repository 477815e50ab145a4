/*
 * Plays the game with damaged inventory, durability, reward and settings files and checks what
 * loads, what is kept and what is logged. A typical test writes raw bytes into the default world's
 * folder, starts the main scene for 90 frames, compares the slots or records, then saves and looks
 * for the ".bad" copy. Files have to be written before Start, since that is when they are read.
 * Slot contents are turned into short strings so that expected and actual states compare in one
 * step and print readably.
 */
using System.Text;
using Strata.Ads;
using Strata.Inventory;
using Strata.Menus;
using Strata.Persistence;
using Strata.Platform;
using Strata.Scenes;
using static Strata.Tests.Menus.MenuInventoryTests;

namespace Strata.Tests.Menus;

/// <summary>
/// Damaged text saves in a played game: what loads reaches its slots, and the save that follows
/// moves the file aside as "&lt;name&gt;.bad" with its bytes as they were instead of writing over it.
/// </summary>
public class DamagedSaveTests
{
    static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// The UTF-8 byte-order mark, which readers must skip without calling the file damaged.
    /// </summary>
    static readonly byte[] Bom = [0xEF, 0xBB, 0xBF];

    /// <summary>Slot → (id, amount) of every filled slot 0 … 44.</summary>
    static Dictionary<int, (int id, int amount)> Filled(Toolbar bar)
    {
        var filled = new Dictionary<int, (int, int)>();
        for (int i = 0; i < InventoryFile.SlotCount; i++)
            if (Held(bar, i) is { } held) filled[i] = held;
        return filled;
    }

    /// <summary>
    /// Writes slots as "slot:id x amount" without spaces, for example "0:5x45,2:7x3". It keeps the
    /// order it is given, so expected slots have to be listed in ascending order to match the
    /// sorted overload below.
    /// </summary>
    static string Slots(params (int slot, int id, int amount)[] filled) =>
        string.Join(",", filled.Select(f => $"{f.slot}:{f.id}x{f.amount}"));

    static string Slots(Dictionary<int, (int id, int amount)> filled) =>
        string.Join(",", filled.OrderBy(f => f.Key).Select(f => $"{f.Key}:{f.Value.id}x{f.Value.amount}"));

    /// <summary>
    /// Each row gives the file, the slots expected and whether it counts as damaged. Text that is
    /// not a number ends the reading, so "abc" also loses the good group after it, while a slot out
    /// of range is skipped and reading goes on. Ids and amounts keep their low byte: -5 becomes
    /// 251, 9999 becomes 9999 - 39 × 256 = 15, and -1 becomes 255. A repeated slot is normal, and
    /// its later line wins.
    /// </summary>
    public static TheoryData<string, byte[], string, bool> Inventories => new()
    {
        { "a group that is not numbers", Bytes("0 5 45\n2 abc 4\n3 33 1\n"), Slots((0, 5, 45)), true },
        { "an amount past 32 bits", Bytes("0 5 45\n1 6 2147483648\n2 7 3\n"), Slots((0, 5, 45)), true },
        { "slot 45", Bytes("0 5 45\n45 6 1\n2 7 3\n"), Slots((0, 5, 45), (2, 7, 3)), true },
        { "slot -1", Bytes("-1 6 1\n2 7 3\n"), Slots((2, 7, 3)), true },
        { "tabs", Bytes("0\t5\t45\n1 6 2\n"), "", true },
        { "a flipped byte", [.. Bytes("0 5 45\n1 "), 0xB6, .. Bytes(" 2\n")], Slots((0, 5, 45)), true },
        { "ids past a byte", Bytes("0 -5 3\n1 9999 2\n"), Slots((0, 251, 3), (1, 15, 2)), true },
        { "amounts past a byte", Bytes("0 5 -1\n1 6 2147483647\n"), Slots((0, 5, 255), (1, 6, 255)), true },
        { "half a group at the end", Bytes("0 5 45\n1"), Slots((0, 5, 45)), true },
        { "a byte-order mark", [.. Bom, .. Bytes("0 5 45\n3 33 1\n")], Slots((0, 5, 45), (3, 33, 1)), false },
        { "a reward line repeating a slot", Bytes("2 5 10\n4 6 1\n2 7 3\n"), Slots((2, 7, 3), (4, 6, 1)), false },
    };

    [Theory]
    [MemberData(nameof(Inventories))]
    public void A_damaged_inventory_loads_what_it_can_and_is_moved_aside_at_the_save(string why, byte[] file, string slots, bool damaged)
    {
        using var t = new TitleGame("strata-damaged-inventory");
        Directory.CreateDirectory(SavePaths.WorldFolder(SavePaths.DefaultWorldName));
        File.WriteAllBytes(InventoryFile.Path, file);
        t.Start(MainScene.Name, 90);

        Assert.True(slots == Slots(Filled(Bar(t))), $"{why}: the slots hold {Slots(Filled(Bar(t)))}");
        // Loading alone must leave the file as it was. Moving it aside belongs to the save, which
        // is triggered next.
        Assert.True(file.AsSpan().SequenceEqual(File.ReadAllBytes(InventoryFile.Path)), why + ": the file changed before the save");

        SaveAndReturn(t);

        string bad = InventoryFile.Path + ".bad";
        Assert.Equal(damaged, File.Exists(bad));
        if (damaged) Assert.True(file.AsSpan().SequenceEqual(File.ReadAllBytes(bad)), why + ": the .bad copy is not the original");
        // What was loaded is what the save wrote.
        Assert.Equal(slots, Slots(InventoryFile.Parse(File.ReadAllText(InventoryFile.Path)).Select(l => (l.index, (int)l.StackId, l.StackAmount)).ToArray()));
        // A damaged file is reported once over load and save together, and a good one not at all.
        Assert.Equal(damaged ? 1 : 0, Log.Recent().Count(l => l.Contains(InventoryFile.Path) && l.Contains("damaged")));
    }

    /// <summary>
    /// Builds one record line as serial, slot, position, durability and shade. The default position
    /// has y = 2, which the test below uses as a mark of a record that came from the file.
    /// </summary>
    static string Line(int i, int durability = 5, string grayscale = "1", string position = "(1.0, 2.0, 3.0)") => $"{i}|{i}|{position}|{durability}|{grayscale}\n";

    static string Lines(int count, Func<int, string>? line = null) => string.Concat(Enumerable.Range(0, count).Select(line ?? (i => Line(i))));

    /// <summary>
    /// The number is how many leading records load. A line that cannot be parsed stops the reading,
    /// so the broken eleventh leaves 10. Values that parse but make no sense, such as NaN, -5 or
    /// 3001 uses, still load in all 47 records and only mark the file as damaged. 3000 and -1 are
    /// accepted, and a 48th line is surplus.
    /// </summary>
    public static TheoryData<string, byte[], int, bool> Durabilities => new()
    {
        { "empty", [], 0, true },
        { "zero-filled", new byte[600], 0, true },
        { "a broken eleventh line", Bytes(Lines(10) + "10|10|(1.0, two, 3.0)|5|1\n" + Lines(47)[..200]), 10, true },
        { "a shade of NaN", Bytes(Lines(47, i => Line(i, grayscale: i == 3 ? "NaN" : "1"))), 47, true },
        { "an infinite position", Bytes(Lines(47, i => Line(i, position: i == 3 ? "(Infinity, 2.0, 3.0)" : "(1.0, 2.0, 3.0)"))), 47, true },
        { "-5 uses", Bytes(Lines(47, i => Line(i, durability: i == 3 ? -5 : 5))), 47, true },
        { "more uses than any tool is given", Bytes(Lines(47, i => Line(i, durability: i == 3 ? 3001 : 3000))), 47, true },
        { "more than 47 lines", Bytes(Lines(48)), 47, true },
        { "a byte-order mark", [.. Bom, .. Bytes(Lines(47))], 47, false },
        { "worn-out tools at -1", Bytes(Lines(47, i => Line(i, durability: -1))), 47, false },
    };

    [Theory]
    [MemberData(nameof(Durabilities))]
    public void A_damaged_durability_file_loads_the_records_before_its_first_bad_line_and_is_moved_aside_at_the_save(string why, byte[] file, int loaded, bool damaged)
    {
        using var t = new TitleGame("strata-damaged-durability");
        Directory.CreateDirectory(SavePaths.WorldFolder(SavePaths.DefaultWorldName));
        File.WriteAllBytes(DurabilityFile.Path, file);
        t.Start(MainScene.Name, 90);

        // The records read keep their serials; the rest stay as the toolbar made them.
        Assert.Equal(loaded, Toolbar.itemsID_array.TakeWhile(r => r.vector3_position.y == 2).Count());
        // The odd value is taken over as it stands; being flagged as damaged does not correct it
        // in memory.
        if (why == "-5 uses") Assert.Equal(-5, Toolbar.itemsID_array[3].durability);

        SaveAndReturn(t);

        string bad = DurabilityFile.Path + ".bad";
        Assert.Equal(damaged, File.Exists(bad));
        if (damaged) Assert.True(file.AsSpan().SequenceEqual(File.ReadAllBytes(bad)), why + ": the .bad copy is not the original");
        // The save writes the full set of records even when few or none were loaded, so the new
        // file reads back complete.
        Assert.Equal(DurabilityFile.RecordCount, DurabilityFile.Read().Count);
        Assert.Equal(damaged ? 1 : 0, Log.Recent().Count(l => l.Contains(DurabilityFile.Path) && l.Contains("damaged")));
    }

    [Fact]
    public void A_folder_where_the_durability_file_belongs_is_one_log_line_and_stays()
    {
        using var t = new TitleGame("strata-durability-folder");
        // A directory at the file's path makes reading fail although the path exists. This
        // separates an unreadable file from a missing one, for which defaults would be written.
        Directory.CreateDirectory(DurabilityFile.Path);
        t.Start(MainScene.Name, 90);

        Assert.Single(Log.Recent(), l => l.Contains(DurabilityFile.Path));
        Assert.Contains(Log.Recent(), l => l.Contains(DurabilityFile.Path + " cannot be read"));
        // Read and kept, not taken for a missing file to write the defaults over.
        Assert.True(AtomicFile.IsKept(DurabilityFile.Path));
        Assert.True(Directory.Exists(DurabilityFile.Path));
    }

    /// <summary>
    /// Reward lines hold an id and an amount but no slot, so they fill the empty inventory from
    /// slot 0 in file order. Numbers keep their low byte, giving 15 and 255 for the second row, and
    /// the first line that does not read ends the delivery, so the 28 after it is not handed out.
    /// </summary>
    public static TheoryData<string, byte[], string, bool> KeptRewardFiles => new()
    {
        { "a byte-order mark", [.. Bom, .. Bytes("26 5\n28 3\n")], Slots((0, 26, 5), (1, 28, 3)), false },
        { "numbers past a byte", Bytes("9999 2147483647\n"), Slots((0, 15, 255)), true },
        { "bytes that are not UTF-8", [.. Bytes("26 5\n"), 0xFF, 0xFE, .. Bytes("\n28 3\n")], Slots((0, 26, 5)), true },
        { "a line that is not two numbers", Bytes("26 5\nabc\n28 3\n"), Slots((0, 26, 5)), true },
    };

    [Theory]
    [MemberData(nameof(KeptRewardFiles))]
    public void Kept_rewards_are_delivered_as_far_as_they_read_and_a_damaged_file_is_moved_aside_not_removed(string why, byte[] file, string slots, bool damaged)
    {
        using var t = new TitleGame("strata-damaged-rewards");
        Directory.CreateDirectory(SavePaths.WorldFolder(SavePaths.DefaultWorldName));
        // An inventory file that exists but is empty gives the rewards bare slots to land in,
        // which makes the expected slot numbers exact.
        File.WriteAllText(InventoryFile.Path, "");
        File.WriteAllBytes(KeptRewards.Path, file);
        t.Start(MainScene.Name, 90);

        Assert.True(slots == Slots(Filled(Bar(t))), $"{why}: the slots hold {Slots(Filled(Bar(t)))}");
        // The file must be gone whether it was good or damaged, or the same rewards would be
        // delivered again at the next start. No save is requested here: delivery during the first
        // 90 frames already settles it.
        Assert.False(File.Exists(KeptRewards.Path), why + ": the kept rewards are still there");
        string bad = KeptRewards.Path + ".bad";
        Assert.Equal(damaged, File.Exists(bad));
        if (damaged) Assert.True(file.AsSpan().SequenceEqual(File.ReadAllBytes(bad)), why + ": the .bad copy is not the original");
        Assert.Equal(damaged ? 1 : 0, Log.Recent().Count(l => l.Contains(KeptRewards.Path) && l.Contains("damaged")));
    }

    /// <summary>
    /// 1e400 is too large even for a double, while -1e308 fits a double but not a float, whose
    /// limit is about 3.4e38. Both would become infinite as a float.
    /// </summary>
    [Theory]
    [InlineData("1e400")]
    [InlineData("-1e308")]
    public void A_sensitivity_past_a_float_looks_at_the_default_speed_and_is_logged_once_a_run(string number)
    {
        using var t = new TitleGame("strata-infinite-look");
        // The replacement relies on the default of 7 being written exactly this way. If it matched
        // nothing, the log check at the end would fail.
        string json = SettingsFile.ToJson(new Settings()).Replace("\"mouseSensivity\":7", "\"mouseSensivity\":" + number);
        File.WriteAllText(SettingsFile.Path, json);
        t.Start();
        t.Click("Play");
        t.Step(120);
        Assert.Equal(MainScene.Name, t.Engine.ActiveScene);

        // Turn the view as a mouse would, for a few frames.
        for (int i = 0; i < 10; i++)
        {
            // The delta is set again before each step so that every one of the ten frames has
            // movement to multiply by the sensitivity.
            t.Engine.Input.MouseDelta = new Vec2(30, 10);
            t.Step();
        }

        var body = SceneObject.Find(Strata.Scenes.PlayerRig.PlayerName)!.Transform;
        Vec3 p = body.Position, r = body.EulerAngles;
        // Adding the six values is enough, because one NaN or infinity makes the whole sum
        // non-finite.
        Assert.True(float.IsFinite(p.x + p.y + p.z + r.x + r.y + r.z), $"the body stands at {p} turned {r}");
        // The title and the game scene both ran, yet one log line is allowed. The settings file
        // must also keep its text, so the fallback speed is not written back.
        Assert.Single(Log.Recent(), l => l.Contains("mouseSensivity"));
        Assert.Equal(json, File.ReadAllText(SettingsFile.Path));
    }
}
