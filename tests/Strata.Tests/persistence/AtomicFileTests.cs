/*
 * Checks that saving replaces only the intended file, that links are neither followed nor
 * overwritten, and that leftovers of a crashed run are cleared. Tests work in a temporary save
 * folder, next to one outside file whose text must never change. The theories name a save file;
 * PathOf turns the name into its path and Write saves it through the game's own code.
 * FileEntry.KindAt then tells what stands at the path itself, where an ordinary read would follow
 * a link.
 */
using System.Text.RegularExpressions;
using Strata.Persistence;
using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Tests.Persistence;

/// <summary>Whole-file replacement goes only where it is meant to, through temporary files nobody can guess or plant.</summary>
public class AtomicFileTests : IDisposable
{
    readonly TempSaveFolder folder = new();
    // Stands for a file of the player's outside the data folder.
    readonly string outside = Path.Combine(Path.GetTempPath(), "strata-outside-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs before each test case, since xUnit builds a new instance for each. The chunk folder
    /// must exist before links and stale files can be planted in it.
    /// </summary>
    public AtomicFileTests()
    {
        Directory.CreateDirectory(folder.ChunkFolder);
        File.WriteAllText(outside, "the player's own file");
    }

    public void Dispose()
    {
        File.Delete(outside);
        folder.Dispose();
    }

    /// <summary>
    /// A name added here needs an arm in both PathOf and Write; without one it falls through to the
    /// settings file in each and tests that again.
    /// </summary>
    public static TheoryData<string> SaveFiles => new() { "chunk", "world", "inventory", "durability", "settings" };

    string PathOf(string file) => file switch
    {
        "chunk" => folder.ChunkFolder + "0-0.txt",
        "world" => folder.WorldFolder + "world.world",
        "inventory" => InventoryFile.Path,
        "durability" => DurabilityFile.Path,
        _ => SettingsFile.Path,
    };

    static void Write(string file)
    {
        switch (file)
        {
            // Position (0, 0) in world "Prototype" must land on the 0-0.txt that PathOf returns,
            // or the checks would look at a file nobody wrote.
            case "chunk": SaveSystem.SaveChunk(SaveFileFormatTests.PatternChunk(new Vec2i(0, 0)), "Prototype"); break;
            case "world":
                SaveSystem.SaveWorld(new WorldData("Prototype", 3));
                // The world is saved on a background thread, so the caller may look at the file or
                // the log only after this wait.
                SaveSystem.WaitForSaveThreads();
                break;
            case "inventory": InventoryFile.Write("0 5 45\n"); break;
            case "durability": DurabilityFile.WriteDefault(); break;
            default: SettingsFile.Write(new Settings()); break;
        }
    }

    [Theory]
    [MemberData(nameof(SaveFiles))]
    public void A_link_planted_at_the_old_temporary_name_is_never_written_through(string file)
    {
        string path = PathOf(file);
        // Opening this fixed name for writing would follow the link and overwrite the outside
        // file.
        File.CreateSymbolicLink(path + ".tmp", outside);

        Write(file);

        Assert.Equal("the player's own file", File.ReadAllText(outside));
        // Also rules out that the planted link itself was renamed into place, which would leave a
        // link here.
        Assert.Equal(FileEntryKind.Regular, FileEntry.KindAt(path));
    }

    [Theory]
    [MemberData(nameof(SaveFiles))]
    public void A_link_at_a_save_path_is_left_alone_and_the_write_fails(string file)
    {
        string path = PathOf(file);
        File.CreateSymbolicLink(path, outside);

        // Keeps the exception, or null when nothing was thrown, so that the two ways of failing
        // can be told apart below.
        Exception? failure = Record.Exception(() => Write(file));

        // The world file is written by the player's save, which reports instead of throwing.
        if (file == "world") Assert.Contains(Log.Recent(), line => line.Contains(path) && line.Contains("a link"));
        else Assert.IsAssignableFrom<IOException>(failure);
        Assert.Equal(FileEntryKind.Link, FileEntry.KindAt(path));
        Assert.Equal("the player's own file", File.ReadAllText(outside));
    }

    [Fact]
    public void Each_write_goes_through_a_new_temporary_file_with_an_unguessable_name_beside_the_file()
    {
        string path = PathOf("inventory");
        var temps = new List<string>();
        // Notes each temporary name and then does the real rename, so the writes still complete
        // and the final content can be checked.
        AtomicFile.Rename = (from, to) =>
        {
            temps.Add(from);
            FileEntry.Rename(from, to);
        };

        for (int i = 0; i < 3; i++) InventoryFile.Write($"0 5 {i}\n");

        Assert.Equal(3, temps.Distinct().Count());
        // The name is the full target path, a dot, 16 lowercase hex digits and .tmp. Lying in the
        // same folder keeps the rename within one file system.
        Assert.All(temps, t => Assert.Matches("^" + Regex.Escape(path) + @"\.[0-9a-f]{16}\.tmp$", t));
        Assert.Equal("0 5 2\n", File.ReadAllText(path));
        // Only the finished file may remain; a temporary file left behind would be listed here
        // too.
        Assert.Equal(["inventory.txt"], Directory.GetFiles(folder.WorldFolder).Select(Path.GetFileName));
    }

    [Fact]
    public void Temporary_files_left_by_a_crashed_run_are_removed_at_start_and_nothing_else()
    {
        // Covers both name forms, with and without the 16 hex digits, in the chunk, world and root
        // folders.
        string[] stale =
        [
            folder.ChunkFolder + "0-0.txt.tmp",
            folder.ChunkFolder + "1200-1188.txt.0123456789abcdef.tmp",
            folder.WorldFolder + "world.world.tmp",
            folder.WorldFolder + "inventory.txt.fedcba9876543210.tmp",
            folder.Root + "/settings.json.tmp",
            folder.Root + "/options.json.0123456789abcdef.tmp",
            folder.Root + "/bindings.json.0123456789abcdef.tmp",
            folder.Root + "/resolution.txt.0123456789abcdef.tmp",
            folder.WorldFolder + "chest.txt.0123456789abcdef.tmp",
            folder.WorldFolder + "kept-rewards.txt.0123456789abcdef.tmp",
        ];
        // The .tmp ending alone must not condemn a file: notes and mine do not belong to a save
        // file, and 0-0.txt is a chunk itself.
        string[] kept =
        [
            folder.Root + "/notes.tmp",
            folder.WorldFolder + "mine.tmp",
            folder.ChunkFolder + "0-0.txt",
        ];
        foreach (string f in stale.Concat(kept)) File.WriteAllText(f, "x");
        Directory.CreateDirectory(folder.ChunkFolder + "a folder.tmp");

        // Loading the world is what triggers the clean-up, so the stale files have to be in place
        // before it.
        SaveSystem.LoadWorld("Prototype", 0);
        SaveSystem.WaitForSaveThreads();

        Assert.All(stale, f => Assert.False(File.Exists(f), f));
        Assert.All(kept, f => Assert.True(File.Exists(f), f));
        Assert.True(Directory.Exists(folder.ChunkFolder + "a folder.tmp"));
    }

    [Fact]
    public void A_stale_temporary_link_is_removed_without_touching_what_it_points_to()
    {
        File.CreateSymbolicLink(folder.ChunkFolder + "0-0.txt.tmp", outside);

        SaveSystem.LoadWorld("Prototype", 0);
        SaveSystem.WaitForSaveThreads();

        // Asks about the link itself; its target still exists, so only the link may be gone.
        Assert.Equal(FileEntryKind.Missing, FileEntry.KindAt(folder.ChunkFolder + "0-0.txt.tmp"));
        Assert.Equal("the player's own file", File.ReadAllText(outside));
    }

    public static TheoryData<string, FileEntryKind> Entries => new()
    {
        { "nothing", FileEntryKind.Missing },
        { "file", FileEntryKind.Regular },
        { "folder", FileEntryKind.Directory },
        { "link to a file", FileEntryKind.Link },
        { "link to nothing", FileEntryKind.Link },
        { "named pipe", FileEntryKind.NamedPipe },
        { "device", FileEntryKind.Device },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void The_kind_of_entry_at_a_path_is_told_without_following_a_link(string entry, FileEntryKind kind)
    {
        string path = folder.Root + "/entry";
        // The entry "nothing" has no case, so the path stays empty and must be told as Missing.
        switch (entry)
        {
            case "file": File.WriteAllText(path, ""); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "link to a file": File.CreateSymbolicLink(path, outside); break;
            // The target does not exist, so a check that followed the link would report Missing
            // instead of Link.
            case "link to nothing": File.CreateSymbolicLink(path, outside + ".missing"); break;
            // Where the pipe cannot be made, the case ends here without checking anything; the
            // device below is handled alike.
            case "named pipe": if (!SaveFileHazards.MakeFifo(path)) return; break;
            case "device": if (!SaveFileHazards.MakeNullDevice(path)) return; break;
        }
        Assert.Equal(kind, FileEntry.KindAt(path));
    }
}
