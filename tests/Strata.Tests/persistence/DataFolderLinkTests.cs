/*
 * Links parts of a temporary data folder to a second folder outside it, then runs chunk saves,
 * player saves, loads, the reset and screenshots across those links. OutsideContent lists the
 * outside folder as paths with their bytes in hex, and the tests require that list to stay empty
 * or equal to one taken before the operation. Links have to be made before the game creates a
 * plain folder of the same name. The last two tests cover links that stay inside and ask
 * DataFolderLinks.LeadsOutside directly.
 */
using Strata.Persistence;
using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Tests.Persistence;

/// <summary>
/// A link in the data folder that leads outside it (a saves folder moved to another disk, a
/// player's own folder linked in by hand): the game may read through it, but never writes,
/// renames, creates or deletes anything there. Links that stay inside, and a data folder that is
/// itself a link, work as plain folders do.
/// </summary>
public class DataFolderLinkTests : IDisposable
{
    readonly TempSaveFolder folder = new();
    /// <summary>
    /// The random name keeps test runs that share the temp folder apart.
    /// </summary>
    readonly string outside = Path.Combine(Path.GetTempPath(), "strata-outside-" + Guid.NewGuid().ToString("N"));

    public DataFolderLinkTests() => Directory.CreateDirectory(outside);

    public void Dispose()
    {
        folder.Dispose();
        // A failed clean-up of the outside folder does not fail the test.
        try { Directory.Delete(outside, recursive: true); } catch (IOException) { }
    }

    static ChunkData Chunk(int x, int z) => SaveFileFormatTests.PatternChunk(new Vec2i(x, z));

    /// <summary>Links <paramref name="linkAt"/> (relative to the data folder) to the outside folder, making its parents.</summary>
    void LinkOutside(string linkAt)
    {
        string link = Path.Combine(folder.Root, linkAt);
        // Only the parents are made: a folder already standing at the link's own path would make
        // creating the link fail.
        Directory.CreateDirectory(Path.GetDirectoryName(link)!);
        Directory.CreateSymbolicLink(link, outside);
    }

    /// <summary>Every entry under the outside folder with its bytes, to show nothing there changed.</summary>
    string[] OutsideContent() =>
        [.. Directory.EnumerateFileSystemEntries(outside, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(p => p[outside.Length..] + (File.Exists(p) ? " " + Convert.ToHexString(File.ReadAllBytes(p)) : "/"))];

    /// <summary>
    /// One link at each level of the chunk path; the levels above it are plain folders.
    /// </summary>
    public static TheoryData<string> FolderLinks => new() { "saves", "saves/Prototype", "saves/Prototype/chunks" };

    [Theory]
    [MemberData(nameof(FolderLinks))]
    public void Chunk_and_player_saves_write_nothing_through_a_folder_link_leading_outside_and_keep_the_chunks(string linkAt)
    {
        LinkOutside(linkAt);
        var world = new WorldData("Prototype", 0);
        ChunkData chunk = Chunk(0, 0);
        world.chunks.Add(chunk.position, chunk);
        world.AddToModifiedChunkList(chunk);

        SaveSystem.SaveChunks(world);
        // The chunk must still be listed here, so that the player's save below has it to write as
        // well.
        Assert.Contains(chunk, world.modifiedChunks);
        SaveResult result = PlayerSave.Start(world, new SaveContent("0 5 45\n", null)).Wait();

        // With the link at the chunks level the world folder itself is plain, yet the save must
        // still report failure because its chunk stays unwritten.
        Assert.False(result.Saved);
        Assert.Empty(OutsideContent());
        Assert.Contains(chunk, world.modifiedChunks);
    }

    [Fact]
    public void The_world_file_of_a_new_world_is_not_written_through_a_saves_link_leading_outside()
    {
        LinkOutside("saves");
        WorldData world = SaveSystem.LoadWorld("Prototype", 0);
        // Without this wait, a late write through the link could land after the check below.
        SaveSystem.WaitForSaveThreads();

        // The world is still returned for play although its file could not be stored.
        Assert.Equal("Prototype", world.worldName);
        Assert.Empty(OutsideContent());
    }

    [Theory]
    [InlineData("saves")]
    [InlineData("saves/Prototype")]
    public void The_reset_deletes_nothing_a_link_leads_to_and_leaves_the_link(string linkAt)
    {
        // What the link leads to holds a world of its own.
        string worldThere = linkAt == "saves" ? outside + "/Prototype/" : outside + "/";
        // With the link at "saves" the world lies one level down, in outside/Prototype; with the
        // link at "saves/Prototype" the outside folder is itself the world folder.
        Directory.CreateDirectory(worldThere + "chunks");
        File.WriteAllText(worldThere + "inventory.txt", "0 5 45\n");
        File.WriteAllBytes(worldThere + "chunks/0-0.txt", [1, 2, 3]);
        LinkOutside(linkAt);
        // Taken after the world there is filled, so the comparison covers its folders, names and
        // bytes.
        string[] before = OutsideContent();

        Assert.False(SaveSystem.ResetWorld());

        Assert.Equal(before, OutsideContent());
        // LinkTarget is null for a plain folder or a missing entry, so this shows that the link
        // itself is still there.
        Assert.NotNull(new DirectoryInfo(Path.Combine(folder.Root, linkAt)).LinkTarget);
    }

    [Fact]
    public void Leftovers_and_damaged_files_in_a_linked_outside_chunk_folder_are_read_around_but_not_touched()
    {
        // Four bytes are no chunk file. In a plain folder a damaged file may be moved aside, but
        // here it must keep its name.
        File.WriteAllBytes(outside + "/0-0.txt", [0, 1, 2, 3]);
        File.WriteAllBytes(outside + "/12-0.txt.0123456789abcdef.tmp", [9]);
        LinkOutside("saves/Prototype/chunks");
        Directory.CreateDirectory(folder.WorldFolder);
        // The journal lies in the plain world folder but names a leftover behind the link, which
        // gives the load a reason to go after it.
        File.WriteAllText(folder.WorldFolder + SaveJournal.FileName, "chunks/12-0.txt.0123456789abcdef.tmp\n");
        string[] before = OutsideContent();

        SaveSystem.LoadWorld("Prototype", 0);
        SaveSystem.WaitForSaveThreads();
        ChunkData? damaged = SaveSystem.LoadChunk("Prototype", new Vec2i(0, 0));

        Assert.Equal(before, OutsideContent());
        // Either answer will do, no chunk or one marked as not loadable; what the test pins is
        // that the outside files stay as they were.
        Assert.True(damaged == null || damaged.NotLoadable);
    }

    [Fact]
    public void A_screenshot_is_not_written_into_a_screenshot_folder_linking_outside()
    {
        LinkOutside(Screenshots.FolderName);
        // Null instead of a path tells the caller that no picture was stored.
        Assert.Null(Screenshots.Save(1, 1, [1, 2, 3, 255], new DateTime(2026, 12, 26, 1, 45, 3)));
        Assert.Empty(OutsideContent());
    }

    [Fact]
    public void Links_that_stay_inside_and_a_data_folder_that_is_itself_a_link_save_as_plain_folders_do()
    {
        // saves → a folder elsewhere in the data folder.
        Directory.CreateDirectory(folder.Root + "/elsewhere");
        Directory.CreateSymbolicLink(folder.Root + "/saves", folder.Root + "/elsewhere");
        SaveSystem.SaveChunk(Chunk(0, 0), "Prototype");
        Assert.True(File.Exists(folder.Root + "/elsewhere/Prototype/chunks/0-0.txt"));

        // The data folder named through a link to the real one.
        string linkedRoot = outside + "/data";
        Directory.CreateSymbolicLink(linkedRoot, folder.Root);
        // The path now crosses two links: outside/data leads to the real data folder, and its
        // "saves" leads on to "elsewhere". Both end inside the data folder, so saving is allowed.
        DataFolder.Use(linkedRoot);
        SaveSystem.SaveChunk(Chunk(12, 0), "Prototype");
        Assert.True(File.Exists(folder.Root + "/elsewhere/Prototype/chunks/12-0.txt"));
        Assert.True(SaveSystem.ResetWorld());
        // The reset follows an inside link and removes the world at its real place.
        Assert.False(Directory.Exists(folder.Root + "/elsewhere/Prototype"));
    }

    [Theory]
    [InlineData("saves", "outside", true)]
    [InlineData("saves", "inside", false)]
    [InlineData("saves", "relative inside", false)]
    [InlineData("saves", "relative outside", true)]
    [InlineData("saves", "to a link leading outside", true)]
    [InlineData("saves", "dangling outside", true)]
    [InlineData("saves", "loop", true)]
    public void Where_a_link_leads(string linkAt, string target, bool leadsOutside)
    {
        string link = Path.Combine(folder.Root, linkAt);
        // Serves as an inside target and as the place for the intermediate links below.
        Directory.CreateDirectory(folder.Root + "/inner");
        switch (target)
        {
            case "outside": Directory.CreateSymbolicLink(link, outside); break;
            case "inside": Directory.CreateSymbolicLink(link, folder.Root + "/inner"); break;
            case "relative inside": Directory.CreateSymbolicLink(link, "inner"); break;
            // A relative target counts from the folder that holds the link, so ".." steps out of
            // the data folder.
            case "relative outside": Directory.CreateSymbolicLink(link, "../" + Path.GetFileName(outside)); break;
            case "to a link leading outside":
                // The first hop lands inside and only the second leaves, so looking at the first
                // target alone would give the wrong answer.
                Directory.CreateSymbolicLink(folder.Root + "/inner/hop", outside);
                Directory.CreateSymbolicLink(link, folder.Root + "/inner/hop");
                break;
            // Nothing exists at the target, so the answer has to come from where the path points.
            case "dangling outside": Directory.CreateSymbolicLink(link, outside + "/gone"); break;
            case "loop":
                // The two links name each other and never reach a real folder; such a path counts
                // as leading outside.
                Directory.CreateSymbolicLink(folder.Root + "/inner/a", folder.Root + "/inner/b");
                Directory.CreateSymbolicLink(folder.Root + "/inner/b", folder.Root + "/inner/a");
                Directory.CreateSymbolicLink(link, folder.Root + "/inner/a");
                break;
        }

        // Nothing was created at Prototype/chunks below the link, so the answer must come from a
        // link further up the path.
        Assert.Equal(leadsOutside, DataFolderLinks.LeadsOutside(link + "/Prototype/chunks/"));
        // Paths that do not lie in the data folder by name are not judged.
        Assert.False(DataFolderLinks.LeadsOutside(outside + "/anything"));
    }
}
