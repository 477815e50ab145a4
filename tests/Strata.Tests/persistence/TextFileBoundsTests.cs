using System.Text;
using Strata.Persistence;
using Strata.Platform;

namespace Strata.Tests.Persistence;

/// <summary>The text files are read only up to a size far beyond what the game writes; nothing a file holds escapes a reader.</summary>
public class TextFileBoundsTests : IDisposable
{
    readonly TempSaveFolder folder = new();

    public TextFileBoundsTests() => Directory.CreateDirectory(folder.WorldFolder);

    public void Dispose() => folder.Dispose();

    /// <summary>Good content repeated until it passes the reader's bound: the size alone makes it damaged.</summary>
    static string JustOverBound(string file) => file switch
    {
        "inventory" => Repeat("0 5 45\n", InventoryFile.MaxBytes),
        "durability" => Repeat("4|7|(-80.5, 12.0, 0.0)|149|0.05\n", DurabilityFile.MaxBytes),
        _ => "{\"viewDistance\":9" + Repeat(",\"firstTime\":true", SettingsFile.MaxBytes) + "}",
    };

    static string Repeat(string piece, int bound)
    {
        var sb = new StringBuilder();
        while (sb.Length <= bound) sb.Append(piece);
        return sb.ToString();
    }

    static string PathOf(string file) => file switch
    {
        "inventory" => InventoryFile.Path,
        "durability" => DurabilityFile.Path,
        _ => SettingsFile.Path,
    };

    /// <summary>What the reader made of the file, in a form that shows whether anything was taken from it.</summary>
    static int Loaded(string file) => file switch
    {
        "inventory" => InventoryFile.Read().Count,
        "durability" => DurabilityFile.Read().Count,
        _ => SettingsFile.Read().viewDistance == 9 ? 1 : 0,
    };

    [Theory]
    [InlineData("inventory")]
    [InlineData("durability")]
    [InlineData("settings")]
    public void A_file_past_its_bound_is_damaged_logged_and_left_as_it_is(string file)
    {
        string text = JustOverBound(file);
        File.WriteAllText(PathOf(file), text);

        Assert.Equal(0, Loaded(file));

        Assert.Equal(text, File.ReadAllText(PathOf(file)));
        Assert.Single(Log.Recent(), line => line.Contains(PathOf(file)) && line.Contains("damaged"));
        // Damaged, not unreadable: the next save may replace it.
        Assert.False(AtomicFile.IsKept(PathOf(file)));
    }

    [Theory]
    [InlineData("inventory")]
    [InlineData("durability")]
    [InlineData("settings")]
    public void A_file_of_more_than_a_gigabyte_is_not_read_into_memory(string file)
    {
        using (var stream = new FileStream(PathOf(file), FileMode.Create))
            stream.SetLength(1_100_000_000L);
        long before = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(0, Loaded(file));

        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 10_000_000);
    }

    [Theory]
    [InlineData("{\"viewDistance\":" + "[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[" + "}")]
    [InlineData("{\"viewDistance\":1e999}")]
    [InlineData("{\"mouseSensivity\":1e999}")]
    [InlineData("{\"\u0000\":1}")]
    [InlineData("\uFEFF{\"viewDistance\":9")]
    public void Settings_that_do_not_map_onto_the_record_give_the_defaults_without_an_exception(string json)
    {
        File.WriteAllText(SettingsFile.Path, json);
        Exception? failure = Record.Exception(() => SettingsFile.Read());
        Assert.Null(failure);
    }

    [Fact]
    public void A_reward_is_not_added_to_an_inventory_file_whose_read_failed()
    {
        File.WriteAllText(InventoryFile.Path, "0 5 45\n");
        SaveFileHazards.Plant("read fails midway", InventoryFile.Path);

        Assert.Equal(-1, InventoryFile.AppendReward(26, 5));

        Assert.Equal("0 5 45\n", File.ReadAllText(InventoryFile.Path));
    }
}
