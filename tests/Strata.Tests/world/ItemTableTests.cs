/*
 * Checks that the item table and the crafting recipes agree with each other. The tests walk all
 * row ids, or all recipes, and follow each reference to another row, so a new row or recipe is
 * covered without touching the tests. The last test fixes what ItemTable.Of returns for ids
 * outside the table.
 */
using Strata.WorldModel;

namespace Strata.Tests.WorldModel;

public class ItemTableTests
{
    static IEnumerable<int> Ids => Enumerable.Range(0, ItemTable.Count);

    /// <summary>
    /// Id 0 is a row but doesn't count as something to give or take, so a reference to 0 fails like
    /// one past the end.
    /// </summary>
    static bool InTable(int id) => id > 0 && id < ItemTable.Count;

    [Fact]
    public void Every_id_a_row_or_recipe_gives_or_takes_is_a_row_of_the_table()
    {
        foreach (int id in Ids)
        {
            var row = ItemTable.Of(id);
            if (row.SmeltsInto is { } ingot) Assert.True(InTable(ingot), $"{row.Name} smelts into {ingot}");
            if (row.Drop is { } drop) Assert.True(InTable(drop.Id) && drop.Roll is >= 0 and < 5 && drop.MaxAmount > 1, $"{row.Name} drops {drop}");
            if (row.ConvertsTo is { } c) Assert.True(InTable(c.Product) && c.Cost > 0 && c.Amount > 0, $"{row.Name} converts into {c}");
        }
        foreach (var r in CraftingRecipes.All)
            Assert.True(InTable(r.IdA) && InTable(r.IdB) && InTable(r.Product) && r.AmountA > 0 && r.AmountB > 0, $"recipe {r}");
    }

    [Fact]
    public void Each_converter_product_comes_from_one_input_so_a_portion_is_charged_to_it()
    {
        // ConversionInto looks up a conversion by its product and gives one input. Two inputs with
        // the same product would make that answer ambiguous, so the products must be distinct.
        var products = Ids.Select(ItemTable.Of).Where(r => r.ConvertsTo != null).Select(r => r.ConvertsTo!.Value.Product).ToList();
        Assert.Equal(products.Count, products.Distinct().Count());
        foreach (byte product in products) Assert.Equal(product, ItemTable.Of(ItemTable.ConversionInto(product)!.Value.Input).ConvertsTo!.Value.Product);
    }

    [Fact]
    public void Tools_are_items_and_the_blocks_that_open_windows_can_be_placed()
    {
        foreach (int id in Ids)
        {
            var row = ItemTable.Of(id);
            // Tiers run from 0 to 2 and the break time arrays below hold three entries, so a tier
            // is a valid index into them.
            if (row.Tool is { } tool) Assert.True(row.IsItem && tool.Tier is >= 0 and <= 2 && tool.GiveDurability > 0, row.Name);
            if (row.Opens != ItemWindow.None) Assert.False(row.IsItem, row.Name);
            if (row.ToolBreakTimes is { } times) Assert.True(times.Axe.Length == 3 && times.Pickaxe.Length == 3, row.Name);
        }
        // A crafted tool needs a tool record; a product that is not a tool must not ask for one.
        foreach (var r in CraftingRecipes.All) Assert.Equal(ItemTable.IsTool(r.Product), r.Durability > 0);
    }

    [Fact]
    public void An_id_outside_the_table_does_nothing()
    {
        // One id below the table, the first one past its end, and the largest a byte can hold. Of
        // must return an inert row for them and not throw.
        foreach (int id in new[] { -1, ItemTable.Count, 255 })
        {
            var row = ItemTable.Of(id);
            Assert.False(row.IsItem);
            Assert.Null(row.Tool);
            Assert.Null(row.FuelYield);
            Assert.Null(row.SmeltsInto);
            Assert.Null(row.ConvertsTo);
            Assert.Null(row.Drop);
            Assert.Null(row.RewardName);
            Assert.Equal(ItemWindow.None, row.Opens);
        }
    }
}
