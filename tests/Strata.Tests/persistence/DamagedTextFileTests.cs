/*
 * Exercises InventoryFile, DurabilityFile and KeptRewards on damaged files in a temporary world
 * folder. A typical test plants bytes, reads them so that the damage is noticed, writes through
 * the same class, and then checks that the planted bytes sit under a .bad name and the new text
 * under the normal one. Written turns a failed write into false, and AssertBytes compares a file
 * with the bytes that were planted. Further tables separate real damage from odd but accepted
 * text.
 */
using System.Text;
using Strata.Ads;
using Strata.Persistence;
using Strata.Platform;

namespace Strata.Tests.Persistence;

/// <summary>
/// The damaged-file rule of the text saves below the game: a damaged file is left in place until
/// something writes its name, which moves it aside as "&lt;name&gt;.bad" first, with its bytes.
/// </summary>
public class DamagedTextFileTests : IDisposable
{
    readonly TempSaveFolder folder = new();

    /// <summary>
    /// The tests plant files directly with File.WriteAllText and the like, which do not create
    /// missing folders.
    /// </summary>
    public DamagedTextFileTests() => Directory.CreateDirectory(folder.WorldFolder);

    public void Dispose() => folder.Dispose();

    /// <summary>A write as a save makes it: false when it failed.</summary>
    static bool Written(Action write)
    {
        // Only file system failures count as a failed write; any other exception passes through
        // and fails the test.
        try
        {
            write();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    static void AssertBytes(byte[] expected, string path, string why) =>
        Assert.True(expected.AsSpan().SequenceEqual(File.ReadAllBytes(path)), $"{why}: {path} does not hold the original bytes");

    [Theory]
    [InlineData("inventory")]
    [InlineData("durability")]
    public void A_sparse_file_of_six_gigabytes_is_moved_aside_whole_by_the_save_not_replaced(string file)
    {
        string path = file == "inventory" ? InventoryFile.Path : DurabilityFile.Path;
        // 6 × 2^30 = 6,442,450,944 bytes, more than one .NET byte array can hold, so the file
        // cannot be moved aside by loading it whole. SetLength gives the size without writing any
        // content.
        const long size = 6L << 30;
        using (var stream = new FileStream(path, FileMode.Create)) stream.SetLength(size);

        Assert.Empty(file == "inventory" ? InventoryFile.Read() : DurabilityFile.Read());
        // Reading alone leaves the damaged file where it is; the move comes with the write.
        Assert.Equal(size, new FileInfo(path).Length);
        Assert.True(file == "inventory" ? Written(() => InventoryFile.Write("0 5 45\n")) : Written(() => DurabilityFile.Write(Enumerable.Repeat(ToolRecord.Default, 47))));

        Assert.Equal(size, new FileInfo(path + ".bad").Length);
        // The longer of the two new files is the durability one: 47 default lines of 24
        // characters, 1,128 bytes.
        Assert.True(new FileInfo(path).Length < 2000);
        // The read and the write together report the damage once, not once each.
        Assert.Single(Log.Recent(), l => l.Contains(path) && l.Contains("damaged"));
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_moved_aside_is_not_written_over()
    {
        byte[] original = "0 5 45\n1 x 2\n"u8.ToArray();
        File.WriteAllBytes(InventoryFile.Path, original);
        // Reading stops at "1 x 2", so one record loads; this read is also what finds the damage
        // before the write.
        Assert.Single(InventoryFile.Read());
        // Only the move to a .bad name fails; other renames go through, so a write that skipped
        // the move would succeed and be caught below.
        AtomicFile.Rename = (from, to) =>
        {
            if (to.EndsWith(".bad", StringComparison.Ordinal)) throw new IOException("read-only folder");
            FileEntry.Rename(from, to);
        };

        Assert.False(Written(() => InventoryFile.Write("0 5 45\n")));

        AssertBytes(original, InventoryFile.Path, "after a failed move");
        Assert.True(AtomicFile.IsKept(InventoryFile.Path));
        // The failed write must not leave its temporary file behind either.
        Assert.Empty(Directory.GetFiles(folder.WorldFolder, "*.tmp"));
    }

    [Fact]
    public void A_taken_bad_name_gives_the_next_free_one_and_says_so()
    {
        File.WriteAllText(InventoryFile.Path + ".bad", "an older copy");
        byte[] original = "0 5 45\n1 x 2\n"u8.ToArray();
        File.WriteAllBytes(InventoryFile.Path, original);
        InventoryFile.Read();

        Assert.True(Written(() => InventoryFile.Write("0 5 45\n")));

        Assert.Equal("an older copy", File.ReadAllText(InventoryFile.Path + ".bad"));
        // With .bad taken, the copy goes to .bad.1 and the older copy keeps its content.
        AssertBytes(original, InventoryFile.Path + ".bad.1", "the second copy");
        Assert.Contains(Log.Recent(), l => l.Contains(InventoryFile.Path + ".bad.1"));
    }

    [Fact]
    public void A_file_written_after_its_copy_was_made_is_not_moved_again()
    {
        File.WriteAllText(InventoryFile.Path, "0 5 45\nbroken\n");
        InventoryFile.Read();
        // This write moves the damaged file aside. The next one finds a file the game wrote itself
        // and simply replaces it, so .bad still holds the first bytes.
        InventoryFile.Write("0 5 45\n");
        InventoryFile.Write("0 5 46\n");

        Assert.Equal("0 5 45\nbroken\n", File.ReadAllText(InventoryFile.Path + ".bad"));
        Assert.False(File.Exists(InventoryFile.Path + ".bad.1"));
        Assert.Equal("0 5 46\n", File.ReadAllText(InventoryFile.Path));
    }

    /// <summary>
    /// Each row ends with the inventory expected after a reward of 5 of item 26. In the first two,
    /// slot 0 loads and the reward takes slot 1. The third repeats a 7-byte line MaxBytes / 7 + 1
    /// times, which exceeds any bound (a bound of 100 would give 15 lines, 105 bytes); nothing
    /// loads, so the reward takes slot 0.
    /// </summary>
    public static TheoryData<string, byte[], string> DamagedForAReward => new()
    {
        { "not UTF-8", [.. "0 5 45\n1 6 "u8, 0xFF, 0xFE, .. " 2\n"u8], "0 5 45\n1 26 5\n" },
        { "a bad group", "0 5 45\n1 x 2\n2 6 1\n"u8.ToArray(), "0 5 45\n1 26 5\n" },
        { "past the bound", Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("0 5 45\n", InventoryFile.MaxBytes / 7 + 1))), "0 26 5\n" },
    };

    [Theory]
    [MemberData(nameof(DamagedForAReward))]
    public void A_reward_into_a_damaged_inventory_keeps_the_file_as_bad_and_writes_what_loaded_with_the_reward(string why, byte[] bytes, string after)
    {
        File.WriteAllBytes(InventoryFile.Path, bytes);

        // No read comes first here: the append has to find the damage by itself before it writes.
        Assert.Equal(RewardAppend.Appended, InventoryFile.AppendRewardIfFree(26, 5, out _));

        AssertBytes(bytes, InventoryFile.Path + ".bad", why);
        Assert.Equal(after, File.ReadAllText(InventoryFile.Path));
    }

    /// <summary>
    /// The last value is null for accepted text, otherwise a piece of the expected damage message.
    /// Groups count from 1, so the blank line after the first entry is group 2. Unlike a chest
    /// file, an inventory may lack the final line end or name a slot twice.
    /// </summary>
    public static TheoryData<string, string, string?> InventoryTexts => new()
    {
        { "a good file", "0 5 45\n3 33 1\n", null },
        { "no final LF", "0 5 45", null },
        { "CR LF line ends", "0 5 45\r\n1 6 2\r\n", null },
        { "two saves in one scene", "0 5 45\n0 5 45\n", null },
        { "an empty file", "", null },
        { "a blank line", "0 5 45\n\n1 6 2\n", "group 2" },
        { "two spaces", "0  5 45\n", "group 1" },
        { "amount 256", "0 5 256\n", "outside 0 … 255" },
        { "slot 45", "45 5 1\n", "slot 45" },
    };

    [Theory]
    [MemberData(nameof(InventoryTexts))]
    public void Only_what_the_game_never_writes_makes_an_inventory_damaged(string why, string text, string? damage)
    {
        InventoryFile.Parse(text, out string? found);
        if (damage == null) Assert.True(found == null, $"{why}: {found}");
        else Assert.True(found?.Contains(damage) == true, $"{why}: {found}");
    }

    [Fact]
    public void Kept_rewards_behind_a_bad_line_stay_in_the_copy_when_the_ones_before_are_delivered()
    {
        File.WriteAllText(InventoryFile.Path, "");
        byte[] original = "26 5\n28 x\n30 2\n"u8.ToArray();
        File.WriteAllBytes(KeptRewards.Path, original);

        // Reading ends at "28 x", so "30 2" is not delivered although it is well formed; it
        // survives only in the .bad copy.
        Assert.Equal([(26, 5)], KeptRewards.Deliver());

        Assert.False(File.Exists(KeptRewards.Path));
        AssertBytes(original, KeptRewards.Path + ".bad", "the kept rewards");
        Assert.Equal("0 26 5\n", File.ReadAllText(InventoryFile.Path));
    }

    [Fact]
    public void A_reward_kept_beside_a_damaged_file_is_added_to_what_loaded()
    {
        byte[] original = "26 5\n28 x\n"u8.ToArray();
        File.WriteAllBytes(KeptRewards.Path, original);

        Assert.True(KeptRewards.Keep(30, 2));

        // The new file holds the entry before the bad line plus the new reward; the bad line
        // itself is only in the copy.
        Assert.Equal("26 5\n30 2\n", File.ReadAllText(KeptRewards.Path));
        AssertBytes(original, KeptRewards.Path + ".bad", "the kept rewards");
    }
}
