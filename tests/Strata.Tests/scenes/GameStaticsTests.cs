/*
 * Checks that GameStatics.Reset clears what one game run leaves in static fields, so that the next
 * game in the same process starts fresh. Leftovers says for each value how to dirty it and how to
 * tell that it is fresh, and a theory takes each row through dirty, Reset and fresh. Lasting lists
 * the statics that a reset leaves alone, with the reason. A reflection scan of the game's assembly
 * is then compared with both tables, so a new static that could carry state fails the test until
 * it is entered in one of them.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Strata.Ads;
using Strata.Chunks;
using Strata.Inventory;
using Strata.Menus;
using Strata.Persistence;
using Strata.Platform;
using Strata.Players;
using Strata.Scenes;
using Strata.WorldModel;

namespace Strata.Tests.Scenes;

public class GameStaticsTests
{
    /// <summary>Each program-wide value a game run leaves behind: the static field that holds it, how a run dirties it, and whether it reads as fresh.</summary>
    public static TheoryData<string> LeftoverStatics => new(Leftovers.Keys);

    /// <summary>
    /// The key names the test case. The field text is used only by the scan further down and must
    /// match what StaticFields yields, Type.field with the full type name, so renaming a field
    /// means editing its row. Two rows may share a field when they dirty different elements of it,
    /// as the break and use flags do. The fresh check has to read false right after the dirty
    /// action and true after a reset. Where a row needs a scene object, Unmade supplies one whose
    /// constructor never ran, so it may be stored and compared but not used.
    /// </summary>
    static readonly Dictionary<string, (string field, Action dirty, Func<bool> fresh)> Leftovers = new()
    {
        ["saveChunks"] = ("Strata.Persistence.SaveSystem.saveChunks", () => SaveSystem.saveChunks = true, () => !SaveSystem.saveChunks),
        ["loadChunks"] = ("Strata.Persistence.SaveSystem.loadChunks", () => SaveSystem.loadChunks = true, () => !SaveSystem.loadChunks),
        ["countLoadedChunks"] = ("Strata.Persistence.SaveSystem.countLoadedChunks", () => SaveSystem.countLoadedChunks = 59, () => SaveSystem.countLoadedChunks == 0),
        ["exist"] = ("Strata.Persistence.SaveSystem.exist", () => SaveSystem.exist = true, () => !SaveSystem.exist),
        ["menuYesPressed"] = ("Strata.Persistence.SaveSystem.menuYesPressed", () => MenuInGame.menuYesPressed = true, () => !MenuInGame.menuYesPressed),
        ["rename hook"] = ("Strata.Persistence.AtomicFile.Rename", () => AtomicFile.Rename = (_, _) => { }, () => AtomicFile.Rename == FileEntry.Rename),
        ["worker hook"] = ("Strata.Persistence.SaveSystem.RunOnWorker", () => SaveSystem.RunOnWorker = _ => Task.CompletedTask, () => SaveSystem.RunOnWorker == Task.Run),
        // Written (here it cannot be: /dev/null is no folder) and let go of by the reset.
        ["new world's file"] = ("Strata.Persistence.SaveSystem.pendingWorldFile",
            () => SetPrivate(typeof(SaveSystem), "pendingWorldFile", new PendingWorldFile(new WorldData("Prototype", 0), "/dev/null/strata/", "/dev/null/strata/world.world")),
            () => GetPrivate<PendingWorldFile?>(typeof(SaveSystem), "pendingWorldFile") == null),
        ["file open hook"] = ("Strata.Persistence.SaveFileReader.Open", () => SaveFileReader.Open = _ => Stream.Null, () => SaveFileReader.Open == SaveFileReader.OpenFile),
        ["getBlockID"] = ("Strata.Chunks.Chunk.getBlockID", () => Chunk.getBlockID = 9, () => Chunk.getBlockID == 0),
        ["iceLeaves"] = ("Strata.WorldModel.Structure.IceLeaves", World.FillIceLeaves, () => World.iceLeaves.All(id => id == 0)),
        ["fly mode"] = ("Strata.Players.FlyScriptUI.clicked", () => FlyScriptUI.clicked = true, () => !FlyScriptUI.clicked),
        ["fly-up held"] = ("Strata.Players.FlyScriptUI.hold", () => FlyScriptUI.hold = true, () => !FlyScriptUI.hold),
        ["fly-down held"] = ("Strata.Players.FlyScriptUI.hold2", () => FlyScriptUI.hold2 = true, () => !FlyScriptUI.hold2),
        ["inventory request"] = ("Strata.Players.FlyScriptUI.inventoryOpen", () => FlyScriptUI.inventoryOpen = true, () => !FlyScriptUI.inventoryOpen),
        ["jump tap"] = ("Strata.Players.FixedTouchField.spacePressed", () => FixedTouchField.spacePressed = true, () => !FixedTouchField.spacePressed),
        ["break held"] = ("Strata.Players.DestroyBlocksUI.blockUpOrDown", () => DestroyBlocksUI.blockUpOrDown[0] = true, () => !DestroyBlocksUI.blockUpOrDown[0]),
        ["use request"] = ("Strata.Players.DestroyBlocksUI.blockUpOrDown", () => DestroyBlocksUI.blockUpOrDown[1] = true, () => !DestroyBlocksUI.blockUpOrDown[1]),
        ["break time"] = ("Strata.Players.DestroyBlocksUI.clickedTime", () => DestroyBlocksUI.clickedTime = 2.5f, () => DestroyBlocksUI.clickedTime == 0),
        ["pause hook"] = ("Strata.Players.ControlRouting.OpenPauseMenu", () => ControlRouting.OpenPauseMenu = () => { }, () => ControlRouting.OpenPauseMenu == null),
        ["random draws"] = ("Strata.Platform.GameRandom.Shared", () => GameRandom.Shared.NextUInt(), () => GameRandom.Shared.NextUInt() == new GameRandom(GameRandom.ProgramSeed).NextUInt()),
        ["recent log"] = ("Strata.Platform.Log.recent", () => Log.Info("left over"), () => !Log.Recent().Any(l => l.EndsWith("left over"))),
        ["failing disk"] = ("Strata.Persistence.SaveSystem.savingFails", () => SetPrivate(typeof(SaveSystem), "savingFails", true), () => !GetPrivate<bool>(typeof(SaveSystem), "savingFails")),
        ["block count"] = ("Strata.Persistence.SaveSystem.blockCount", () => SaveSystem.UseBlockCount(40), () => GetPrivate<int>(typeof(SaveSystem), "blockCount") == 0),
        ["cleaned folders"] = ("Strata.Persistence.SaveSystem.cleanedFolders", () => SaveSystem.RemoveStaleTemps(), () => GetPrivate<HashSet<string>>(typeof(SaveSystem), "cleanedFolders").Count == 0),
        ["damaged file"] = ("Strata.Persistence.AtomicFile.damaged", () => AtomicFile.MarkDamaged("/nowhere/damaged", "test"), () => !AtomicFile.IsDamaged("/nowhere/damaged")),
        ["said once"] = ("Strata.Platform.Log.said", () => Log.InfoOnce("said once"), SaidAgain),
        ["kept file"] = ("Strata.Persistence.AtomicFile.kept", () => AtomicFile.Keep("/nowhere/kept", "test"), () => !AtomicFile.IsKept("/nowhere/kept")),
        ["drag handler"] = ("Strata.Inventory.DragAndDropHandler.Instance", () => typeof(DragAndDropHandler).GetProperty("Instance")!.SetValue(null, Unmade<DragAndDropHandler>()), () => DragAndDropHandler.Instance == null),
        ["drag ok"] = ("Strata.Inventory.DragAndDropHandler.ok", () => DragAndDropHandler.ok = true, () => !DragAndDropHandler.ok),
        ["world controller"] = ("Strata.Chunks.World._instance", () => SetPrivate(typeof(World), "_instance", Unmade<World>()), () => World.Instance == null),
        ["creative slots"] = ("Strata.Inventory.CreativeInventory.slots", () => CreativeInventory.slots.Add(Unmade<UIItemSlot>()), () => CreativeInventory.slots.Count == 0),
        ["tool records"] = ("Strata.Inventory.Toolbar.itemsID_array", () => Toolbar.itemsID_array[3] = new Toolbar.ItemsID(9, 3, new Vec3(1, 2, 0), 149, 0.5f), () => Toolbar.ToolRecords().All(r => r == ToolRecord.Default)),
        ["tool serial"] = ("Strata.Inventory.Toolbar.item_id", () => Toolbar.item_id = 7, () => Toolbar.item_id == 0),
        ["furnace record index"] = ("Strata.Players.Player.current_id", () => Player.current_id = 2, () => Player.current_id == 0),
        ["world seed"] = ("Strata.WorldModel.VoxelData.seed", () => VoxelData.seed = 1234, () => VoxelData.seed == 0),
        ["light falloff"] = ("Strata.WorldModel.VoxelData.lightFalloff", () => VoxelData.lightFalloff = 0.5f, () => VoxelData.lightFalloff == 0.08f),
        ["default chunk store"] = ("Strata.WorldModel.WorldData.DefaultChunkStore", () => WorldData.DefaultChunkStore = SavedChunkStore.Instance, () => WorldData.DefaultChunkStore == NoStoredChunks.Instance),
        ["quit handler"] = ("Strata.Platform.Application.wantsToQuit", () => Application.wantsToQuit += () => false, () => Application.AskToQuit()),
        ["close request"] = ("Strata.Platform.Application.closeRequested", Application.RequestClose, () => !Application.TakeCloseRequest()),
        ["notice not yet shown"] = ("Strata.Platform.Application.pendingNotice", () => Application.ShowNotice("left over"), () => Application.TakeNotice() == null),
        ["told of unreadable saves"] = ("Strata.Persistence.SaveSystem.unreadableNoticed", () => SetPrivate(typeof(SaveSystem), "unreadableNoticed", 1), () => GetPrivate<int>(typeof(SaveSystem), "unreadableNoticed") == 0),
        ["ad controller"] = ("Strata.Ads.Ad_Controller.instancesall", () => SetPrivate(typeof(Ad_Controller), "instancesall", Unmade<Ad_Controller>()), () => Ad_Controller.instances == null),
        ["pending reward"] = ("Strata.Ads.Ad_Controller.rewardBool", () => Ad_Controller.rewardBool = true, () => !Ad_Controller.rewardBool),
        ["reward id"] = ("Strata.Ads.Ad_Controller.id2", () => Ad_Controller.id2 = 28, () => Ad_Controller.id2 == 0),
        ["reward amount"] = ("Strata.Ads.Ad_Controller.amount2", () => Ad_Controller.amount2 = 7, () => Ad_Controller.amount2 == 0),
        ["reward kept"] = ("Strata.Ads.Ad_Controller.rewardKept", () => Ad_Controller.rewardKept = true, () => !Ad_Controller.rewardKept),
        ["inverted look"] = ("Strata.Players.Player.invertLook", () => Player.invertLook = true, () => !Player.invertLook),
        ["bindings read"] = ("Strata.Persistence.KeyBindings.current", () => KeyBindings.Current.Bind(ControlAction.Jump, Key.J), () => KeyBindings.Current.KeyOf(ControlAction.Jump) == Key.Space),
        ["Esc taken"] = ("Strata.Persistence.KeyBindings.escapeTakenInFrame", KeyBindings.TakeEscape, () => !KeyBindings.EscapeTaken),
        ["waiting for a key"] = ("Strata.Persistence.KeyBindings.Capturing", () => KeyBindings.Capturing = true, () => !KeyBindings.Capturing),
        ["options read"] = ("Strata.Menus.DesktopOptions.current", () => DesktopOptions.Current.guiScale = 0.5f, () => DesktopOptions.Current.guiScale == 1f),
    };

    /// <summary>Whether a line said once is said again (it is after a fresh start).</summary>
    static bool SaidAgain()
    {
        // Lines are matched by their ending, so whatever the log puts in front of the text does
        // not matter. The lines are counted, not just looked for, because the dirty action may
        // already have left one: then the count stays at 1 and the answer is false. After a reset,
        // which also empties the recent log, it goes from 0 to 1 and the answer is true.
        int before = Log.Recent().Count(l => l.EndsWith("said once"));
        Log.InfoOnce("said once");
        return Log.Recent().Count(l => l.EndsWith("said once")) > before;
    }

    /// <summary>
    /// Finds only non-public static fields. For a public or misspelt name GetField returns null,
    /// and since the ! operator checks nothing at run time, the call ends in a
    /// NullReferenceException. A value of the wrong type is refused by SetValue. The null passed
    /// first is the instance, which a static field does not have.
    /// </summary>
    static void SetPrivate(Type type, string field, object? value) =>
        type.GetField(field, BindingFlags.Static | BindingFlags.NonPublic)!.SetValue(null, value);

    /// <summary>
    /// The same lookup as SetPrivate, with the same failure on a wrong name. The value comes back
    /// boxed, so for a value type T has to be the field's own type: an int field cannot be read as
    /// a long. For a reference type a null passes through the cast, which the pending world file's
    /// row relies on.
    /// </summary>
    static T GetPrivate<T>(Type type, string field) =>
        (T)type.GetField(field, BindingFlags.Static | BindingFlags.NonPublic)!.GetValue(null)!;

    /// <summary>An object of the type that no scene made, to stand for one a game left behind.</summary>
    static T Unmade<T>() => (T)RuntimeHelpers.GetUninitializedObject(typeof(T));

    /// <summary>
    /// Test cases carry only the row's name, which keeps them readable in the results, and the
    /// delegates are looked up inside the test.
    /// </summary>
    [Theory]
    [MemberData(nameof(LeftoverStatics))]
    public void Reset_puts_a_value_left_by_an_earlier_run_back_to_a_fresh_start(string name)
    {
        var (_, dirty, fresh) = Leftovers[name];
        dirty();
        // Proves that the dirty action really changes what the fresh check reads. Without this, a
        // row whose action did nothing would pass whether or not the reset touched its field.
        Assert.False(fresh(), $"{name} did not change");
        // Called without arguments, so the seed goes back to 0 and the data folder stays as it is.
        GameStatics.Reset();
        Assert.True(fresh(), $"{name} survived the reset");
    }

    /// <summary>
    /// Program-wide values a reset leaves alone, by why: each is the same for every game of the
    /// process, or is cleared where it is used.
    /// </summary>
    static readonly (string why, string[] fields)[] Lasting =
    [
        ("tables and caches that are the same for every game", [
            "Strata.Persistence.ChunkFileFormat.chunkMembers", "Strata.Persistence.ChunkFileFormat.cellMembers",
            "Strata.Persistence.WorldFileFormat.members", "Strata.Persistence.GameLibrary.ReadOptions", "Strata.Persistence.GameLibrary.VoxelStateMapName",
            "Strata.Persistence.SaveFileReader.strictUtf8", "Strata.Persistence.SettingsJson.Default", "Strata.Persistence.SettingsJson.s_defaultOptions",
            "Strata.Platform.Ads.AdCreative.HouseAds", "Strata.Platform.Ads.AdFill.Always", "Strata.Platform.Ads.AdFill.Never",
            "Strata.Platform.Ads.AdNetworkOptions.Default", "Strata.Platform.Engine.referenceFields", "Strata.Platform.Engine.shallowCopy",
            "Strata.Platform.EventSystem.ByDrawOrder", "Strata.Platform.InvokeScheduler.methods",
            "Strata.Scenes.PixelFont.glyphs", "Strata.Persistence.SavedChunkStore.Instance", "Strata.WorldModel.NoStoredChunks.Instance",
            "Strata.Platform.UiSprites.disc", "Strata.Platform.UiSprites.check",
            "Strata.WorldModel.ItemTable.rows", "Strata.WorldModel.ChunkData.droppedMap", "Strata.WorldModel.ItemTable.Tough", "Strata.WorldModel.ItemTable.Trunk", "Strata.WorldModel.ItemTable.Unknown",
        ]),
        ("script checks the game registers at start; registering again replaces them", ["Strata.Platform.ScriptChecks.checks"]),
        ("locks", ["Strata.Persistence.AtomicFile.pathLocks"]),
        ("scratch buffers, per thread or under a lock, overwritten by each use", [
            "Strata.Chunks.ChunkBuildScratch.perThread", "Strata.Chunks.FaceMerger.perThread", "Strata.WorldModel.ChunkPopulator.idle",
            "Strata.Persistence.ChunkFileFormat.prefixWriter", "Strata.Persistence.SaveSystem.chunkWriter",
            "Strata.Platform.RadialFill.buffer", "Strata.Platform.RadialFill.breaks",
        ]),
        ("save threads and workers, which end on their own; quitting waits for them", ["Strata.Persistence.SaveSystem.saveThreads", "Strata.Persistence.SaveSystem.saveTasks"]),
        ("the engine's own, set and cleared as engines and cameras come and go", [
            "Strata.Platform.Engine.current", "Strata.Platform.Camera.cameraList", "Strata.Platform.Time.idle",
        ]),
        ("the process's: its data folder (a reset takes a new one when given) and where it really is, log, file calls, ad network, text measure, sounds being made, the seed its random draws start from", [
            "Strata.Platform.DataFolder.path", "Strata.Platform.DataFolderLinks.rootSeen", "Strata.Platform.Log.file", "Strata.Platform.Log.EchoToStderr",
            "Strata.Platform.FileEntry.native", "Strata.Platform.Ads.AdNetwork.shared", "Strata.Platform.TextMetrics.Measurer",
            "Strata.Scenes.Sound.GameSounds.preparing", "Strata.Platform.GameRandom.ProgramSeed",
        ]),
    ];

    /// <summary>
    /// The static fields of the game's types, named Type.field (an auto-property by its own name).
    /// Unless <paramref name="all"/>, fields that cannot carry anything from one game to the next
    /// are left out: read-only values, bare locks, and read-only tables of values and lazy caches,
    /// which the code only reads (a read-only array the game does fill, the ice-tree leaves, has its reset row).
    /// </summary>
    static IEnumerable<string> StaticFields(bool all = false)
    {
        // GetTypes also returns internal, private and nested types, so a static cannot escape the
        // scan by being hidden.
        foreach (Type type in typeof(GameStatics).Assembly.GetTypes())
        {
            // Closures and cached lambdas live in helper types that hold no game state. Not all of
            // them need carry the attribute, so a name beginning with '<', which no type written
            // in C# can have, is skipped too.
            if (type.IsDefined(typeof(CompilerGeneratedAttribute)) || type.Name.StartsWith('<')) continue;
            // Public and private fields are both wanted, each under the type that declares it, so
            // that a field has one name to be listed by.
            foreach (FieldInfo f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Constants appear as static fields too, but nothing can assign to them.
                if (f.IsLiteral) continue;
                // Being read-only protects the reference, not the contents: a read-only list or
                // dictionary can still fill up during a game, so it stays in the scan unless
                // IsFixed accepts its type. With all set, nothing is dropped here, which the check
                // for stale names needs.
                if (!all && f.IsInitOnly && IsFixed(f.FieldType)) continue;
                // The field behind an auto-property is named like <Instance>k__BackingField. The
                // slice runs from index 1 up to the '>' at index 9 and gives Instance, the name
                // the tables use.
                string name = f.Name.StartsWith('<') ? f.Name[1..f.Name.IndexOf('>')] : f.Name;
                yield return $"{type.FullName}.{name}";
            }
        }
    }

    /// <summary>
    /// Judges by type alone, and is asked only about read-only fields. Arrays are reduced to their
    /// innermost element first, so int[][] is judged as int and passes, while an array of some
    /// mutable class does not.
    /// </summary>
    static bool IsFixed(Type t)
    {
        while (t.IsArray) t = t.GetElementType()!;
        // A field typed as plain object is taken for a lock. IsGenericType has to come before
        // GetGenericTypeDefinition, which throws for a type that is not generic. Lists,
        // dictionaries, delegates and the game's own classes all give false and so need an entry
        // in one of the tables.
        return t.IsValueType || t == typeof(string) || t == typeof(object) || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Lazy<>));
    }

    [Fact]
    public void Every_static_field_is_reset_or_listed_as_lasting_with_why()
    {
        // A set, because several rows can name the same field.
        HashSet<string> reset = Leftovers.Values.Select(v => v.field).ToHashSet();
        HashSet<string> lasting = Lasting.SelectMany(l => l.fields).ToHashSet();
        // Leaves out the fixed read-only fields, so nobody has to list every constant table.
        List<string> all = StaticFields().ToList();
        // A field in both tables would be claimed as cleared and as left alone, so one of the two
        // entries must be wrong.
        Assert.True(reset.Overlaps(lasting) == false, "both reset and lasting: " + string.Join(", ", reset.Intersect(lasting)));
        // Sorted, so that the failure message reads the same from run to run whatever order
        // reflection returns the types in.
        string[] unaccounted = all.Where(f => !reset.Contains(f) && !lasting.Contains(f)).Order().ToArray();
        Assert.True(unaccounted.Length == 0, "neither reset nor listed as lasting: " + string.Join(", ", unaccounted));
        // The reverse check finds entries whose field was renamed or removed. It needs the full
        // scan, because a table may name a field that the shorter one drops: the ice-tree leaves
        // are a read-only array of values and would be reported as gone. Except also removes
        // duplicates, so a missing field is named once.
        string[] gone = reset.Concat(lasting).Except(StaticFields(all: true)).Order().ToArray();
        Assert.True(gone.Length == 0, "listed but no such static: " + string.Join(", ", gone));
    }

    [Fact]
    public void Reset_sets_the_world_seed_and_the_data_folder_given()
    {
        using var folder = new TempFolder("strata-statics");
        // The seed is neither 0 nor the 1234 used in the table above, so finding it afterwards
        // shows that this call set it.
        GameStatics.Reset(folder.Path, seed: 4321);
        Assert.Equal(4321, VoxelData.seed);
        Assert.Equal(folder.Path, DataFolder.Path);
        // A reset without arguments treats the two differently: the seed belongs to a game and
        // returns to 0, while the data folder belongs to the process and keeps the last path
        // given.
        GameStatics.Reset();
        Assert.Equal(0, VoxelData.seed);
        Assert.Equal(folder.Path, DataFolder.Path);
    }
}
