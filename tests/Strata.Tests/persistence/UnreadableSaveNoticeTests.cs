using Strata.Persistence;
using Strata.Platform;
using Strata.Tests.Scenes;
using Strata.WorldModel;

namespace Strata.Tests.Persistence;

/// <summary>
/// A save that cannot be read is kept as it is, so the world shows gaps where its chunks are (or
/// nothing at all): the player is told so over the game, not only in the log, before taking the
/// world for lost.
/// </summary>
public class UnreadableSaveNoticeTests
{
    // The chunk the player starts in, so the game's first frames read it.
    static string StartChunk => SavePaths.ChunkFile("Prototype", new Vec2i(1200, 1200));

    /// <summary>What stands in the saves, and whether the player is told.</summary>
    public static TheoryData<string, bool> Cases => new()
    {
        { "start chunk: permission denied", true },
        { "start chunk: read fails midway", true },
        { "start chunk: folder", true },
        { "start chunk: named pipe", true },
        { "world file: folder", true },
        { "inventory: permission denied", true },
        // Damaged bytes are moved aside and the chunk made anew: nothing is kept from the player's view.
        { "start chunk: damaged", false },
        { "nothing saved yet", false },
    };

    static bool Plant(string planted)
    {
        string[] parts = planted.Split(": ");
        if (parts.Length == 1) return true;
        string path = parts[0] switch
        {
            "start chunk" => StartChunk,
            "world file" => SavePaths.WorldFile("Prototype"),
            _ => InventoryFile.Path,
        };
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (parts[1] == "damaged")
        {
            File.WriteAllBytes(path, SaveFileFormatTests.DamagedChunk("truncated"));
            return true;
        }
        // Something good is there first, for the hazards that only break its reading.
        if (parts[0] == "start chunk") SaveSystem.SaveChunk(new ChunkData(new Vec2i(1200, 1200)), "Prototype");
        else File.WriteAllText(path, "0 4 1\n");
        return SaveFileHazards.Plant(parts[1], path);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_save_that_cannot_be_read_is_said_on_screen_as_the_game_starts(string planted, bool told)
    {
        using var game = new HeadlessGame("strata-unreadable-notice");
        if (!Plant(planted)) return;

        game.Start("main", frames: 30);

        Assert.Equal(told ? SaveSystem.UnreadableNotice : null, game.Host.Notice.Text);
    }

    [Fact]
    public void The_player_is_told_once_a_run_however_many_chunks_cannot_be_read()
    {
        using var game = new HeadlessGame("strata-unreadable-notice");
        Directory.CreateDirectory(SavePaths.ChunkFolder("Prototype"));
        foreach (var origin in new[] { new Vec2i(1200, 1200), new Vec2i(1212, 1200) })
            SaveFileHazards.Plant("folder", SavePaths.ChunkFile("Prototype", origin));
        game.Start("main", frames: 30);
        Assert.Equal(SaveSystem.UnreadableNotice, game.Host.Notice.Text);

        // Long after the line has gone, the player walks on to more of the same.
        game.Step(60 * 10);
        Assert.Null(game.Host.Notice.Text);
        SaveFileHazards.Plant("folder", SavePaths.ChunkFile("Prototype", new Vec2i(0, 0)));
        Assert.True(SaveSystem.LoadChunk("Prototype", new Vec2i(0, 0))!.NotLoadable);
        game.Step();
        Assert.Null(game.Host.Notice.Text);

        // A fresh start of the game says it again.
        SaveSystem.ForgetRun();
        Assert.True(SaveSystem.LoadChunk("Prototype", new Vec2i(0, 0))!.NotLoadable);
        game.Step();
        Assert.Equal(SaveSystem.UnreadableNotice, game.Host.Notice.Text);
    }
}
