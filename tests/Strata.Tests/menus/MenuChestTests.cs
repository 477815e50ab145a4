/*
 * Plays the game scene in a TitleGame, saves by way of the title return and compares the chest
 * file with the stacks the handler holds. Chest contents go in through FillChest or as a file
 * written before the start. They are read back with ChestLines after enough frames for the scene
 * to settle.
 */
using Strata.Inventory;
using Strata.Menus;
using Strata.Persistence;
using Strata.Scenes;

namespace Strata.Tests.Menus;

/// <summary>The chest store is saved with the inventory and is there again at the next start of the game scene.</summary>
public class MenuChestTests
{
    const int StartFrames = 90;

    static DragAndDropHandler Handler(TitleGame t) => t.Engine.FindObjectOfType<DragAndDropHandler>()!;

    /// <summary>
    /// Creates the world folder first, because this runs before a scene start has made one.
    /// </summary>
    static void WriteChestFile(byte[] bytes)
    {
        Directory.CreateDirectory(SavePaths.WorldFolder(SavePaths.DefaultWorldName));
        File.WriteAllBytes(ChestFile.Path, bytes);
    }

    [Fact]
    public void Stacks_and_a_worn_tool_in_the_chest_are_saved_with_the_inventory_and_read_at_the_next_start()
    {
        using var t = new TitleGame("strata-chest-save");
        t.Start(MainScene.Name, StartFrames);
        Handler(t).FillChest([new ChestLine(0, 28, 6), new ChestLine(5, 35, 1, new ToolWear(1999, 0.75f))]);
        MenuInventoryTests.SaveAndReturn(t);
        Assert.Equal("0 28 6\n5 35 1|1999|0.75\n", File.ReadAllText(ChestFile.Path));

        t.Start(MainScene.Name, StartFrames);
        Assert.Equal([new ChestLine(0, 28, 6), new ChestLine(5, 35, 1, new ToolWear(1999, 0.75f))], Handler(t).ChestLines());

        // The reset of the saved world takes the chest with it.
        MenuInventoryTests.SaveAndReturn(t);
        Assert.True(SaveSystem.ResetWorld());
        Assert.False(File.Exists(ChestFile.Path));
        t.Start(MainScene.Name, StartFrames);
        Assert.Empty(Handler(t).ChestLines());
    }

    [Fact]
    public void A_damaged_chest_file_gives_its_lines_before_the_bad_one_and_is_moved_aside_whole_at_the_save()
    {
        using var t = new TitleGame("strata-chest-damaged");
        // The third line fails on its x. The fourth is well formed but comes after it, so it is
        // not read either.
        byte[] original = "0 28 6\n1 5 2\n2 x 9\n3 26 4\n"u8.ToArray();
        WriteChestFile(original);
        t.Start(MainScene.Name, StartFrames);
        Assert.Equal([new ChestLine(0, 28, 6), new ChestLine(1, 5, 2)], Handler(t).ChestLines());

        MenuInventoryTests.SaveAndReturn(t);

        // The whole file, unread lines included, survives as .bad, while the new file holds just
        // the two lines that were read.
        Assert.Equal(original, File.ReadAllBytes(ChestFile.Path + ".bad"));
        Assert.Equal("0 28 6\n1 5 2\n", File.ReadAllText(ChestFile.Path));
    }
}
