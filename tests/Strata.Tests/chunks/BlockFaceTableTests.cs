/*
 * Checks that a BlockFaceTable filled a second time, after the block table changed, ends up equal
 * to a new one filled only once. Each case names one change; Changed returns either the same array
 * after an edit or an array of another length. The test then compares the flags, transparencies,
 * face coordinates and bit sets of the two tables.
 */
using Strata.Chunks;
using Strata.Scenes;
using Strata.WorldModel;

namespace Strata.Tests.Chunks;

/// <summary>The rebuild's flattened block table follows every change of the scene's table, however it was filled before.</summary>
public class BlockFaceTableTests
{
    public static TheoryData<string> Changes() => new() { "solid", "shows faces", "transparency", "negative zero", "top tile", "right tile", "shorter table", "longer table" };

    static BlockType[] Changed(BlockType[] table, string change)
    {
        var b = table[3];
        switch (change)
        {
            case "solid": b.isSolid = !b.isSolid; break;
            case "shows faces": b.renderNeighborFaces = !b.renderNeighborFaces; break;
            case "transparency": b.transparency = 0.37f; break;
            // Compares equal to zero but is stored as it is: the light levels, and so the chunk files, keep its sign.
            case "negative zero": table[2].transparency = -0f; break;
            case "top tile": b.topFaceTexture = 17; break;
            case "right tile": b.rightFaceTexture = 40; break;
            // Entries from index 10 on must not survive from the first fill.
            case "shorter table": return table[..10];
            case "longer table": return [.. table, new BlockType { isSolid = true, transparency = 0.5f, backFaceTexture = 5 }];
        }
        return table;
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_refill_after_a_change_matches_a_table_filled_fresh(string change)
    {
        var table = BlockTable.CreateWithoutIcons();
        // Starting from positive zero makes the "negative zero" case a change of the sign bit
        // alone, which a comparison with == would miss.
        table[2].transparency = 0f;
        var reused = new BlockFaceTable();
        reused.Fill(table);
        var changed = Changed(table, change);
        reused.Fill(changed);
        var fresh = new BlockFaceTable();
        fresh.Fill(changed);

        Assert.Equal(fresh.isSolid, reused.isSolid);
        Assert.Equal(fresh.renderNeighborFaces, reused.renderNeighborFaces);
        // Compared as bits because 0 and -0 are equal as floats.
        Assert.Equal(fresh.transparency.Select(BitConverter.SingleToInt32Bits), reused.transparency.Select(BitConverter.SingleToInt32Bits));
        Assert.Equal(fresh.faceUvs, reused.faceUvs);
        Assert.Equal(fresh.solidBits, reused.solidBits);
        Assert.Equal(fresh.openBits, reused.openBits);
    }
}
