using Strata.Scenes.Art;
using Strata.WorldModel;

namespace Strata.Scenes;

/// <summary>
/// The game scene's block table, one entry per row of the item table (<see cref="ItemTable"/>):
/// the names, looks and atlas tiles come from there, the icons from the art.
/// </summary>
public static class BlockTable
{
    public static int Count => ItemTable.Count;

    /// <summary>A fresh table with an icon for every entry.</summary>
    public static BlockType[] Create()
    {
        var table = CreateWithoutIcons();
        var icons = GameArt.Icons;
        for (int i = 0; i < table.Length; i++) table[i].icon = icons[i];
        return table;
    }

    /// <summary>The table's data alone (names, flags, tiles); each entry's id is its index.</summary>
    public static BlockType[] CreateWithoutIcons()
    {
        var table = new BlockType[ItemTable.Count];
        for (int i = 0; i < table.Length; i++) table[i] = Entry(ItemTable.Of(i), i);
        return table;
    }

    /// <summary>Ids whose inventory icon is drawn as an item rather than a block.</summary>
    public static bool IsItem(int id) => ItemTable.IsItem(id);

    static BlockType Entry(ItemInfo row, int id)
    {
        var t = row.Tiles;
        return new BlockType
        {
            id = id,
            blockName = row.Name,
            isSolid = row.Look != BlockLook.Empty,
            renderNeighborFaces = row.Look != BlockLook.Solid,
            transparency = row.Transparency,
            topFaceTexture = t.Top, bottomFaceTexture = t.Bottom, backFaceTexture = t.Front,
            frontFaceTexture = t.Side, leftFaceTexture = t.Side, rightFaceTexture = t.Side,
        };
    }
}
