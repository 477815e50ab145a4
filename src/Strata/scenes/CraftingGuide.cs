using Strata.Inventory;
using Strata.Platform;
using Strata.Scenes.Art;
using Strata.WorldModel;

namespace Strata.Scenes;

/// <summary>
/// The title screen's crafting page: every crafting-table recipe, converter offer and furnace
/// pair, drawn with the item icons and the amounts a player must bring.
/// </summary>
public static class CraftingGuide
{
    /// <summary>One line of the page: what goes in, in slot order, and what comes out.</summary>
    public readonly record struct Entry((int id, int amount)[] inputs, int product, int productAmount);

    /// <summary>Crafting table: slot A, slot B (order matters), one product each time.</summary>
    public static Entry[] Recipes() =>
        CraftingRecipes.All.Select(r => new Entry([(r.IdA, r.AmountA), (r.IdB, r.AmountB)], r.Product, 1)).ToArray();

    /// <summary>The inventory's two-slot converter: what one portion costs and gives, for every item it takes.</summary>
    public static Entry[] Conversions() =>
        Ids().Select(id => (id, offer: ConverterRules.Offer(new ItemStack((byte)id, Toolbar.MaxStack, 0))))
            .Where(c => c.offer != null && ConverterRules.Portion(c.offer.id) != null)
            .Select(c =>
            {
                var (amount, cost) = ConverterRules.Portion(c.offer!.id)!.Value;
                return new Entry([(c.id, cost)], c.offer.id, amount);
            })
            .ToArray();

    /// <summary>Furnace fuels (the lower slot); the product amount is the ingots one ore gives.</summary>
    public static Entry[] Fuels() =>
        Ids().Where(id => ItemTable.Of(id).FuelYield != null).Select(id => new Entry([(id, 1)], 0, ItemTable.Of(id).FuelYield!.Value)).ToArray();

    /// <summary>Furnace ores (the upper slot) and what they smelt into, with any fuel.</summary>
    public static Entry[] Ores() =>
        Ids().Where(id => ItemTable.Of(id).SmeltsInto != null).Select(id => new Entry([(id, 1)], ItemTable.Of(id).SmeltsInto!.Value, 1)).ToArray();

    static IEnumerable<int> Ids() => Enumerable.Range(0, ItemTable.Count);

    const float Icon = 48, Row = 60, Font = 26, IdFont = 20;
    static readonly Rgba Heading = new(0.98f, 0.86f, 0.45f);
    static readonly Rgba Soft = new(0.80f, 0.83f, 0.89f);

    /// <summary>Lays the page out inside a panel of the given size (header and back button sit above and below).</summary>
    public static void Fill(Transform panel, Vec2 size)
    {
        var names = BlockTable.CreateWithoutIcons();
        var icons = GameArt.Icons;
        float top = size.y / 2 - 150;
        float left = -size.x / 2 + 50;

        Column(panel, "Crafting table  (slot A + slot B)", new Vec2(left, top), Recipes(), names, icons);
        float converterX = left + 960;
        var conversions = Conversions();
        Column(panel, "Converter  (one portion)", new Vec2(converterX, top), conversions, names, icons);
        float furnaceY = top - Row * (conversions.Length + 1.6f);
        var ores = Ores();
        Column(panel, "Furnace  (ore in the upper slot, fuel in the lower)", new Vec2(converterX, furnaceY), ores, names, icons);
        FuelRow(panel, new Vec2(converterX, furnaceY - Row * (ores.Length + 1)), icons);
    }

    /// <summary>Every fuel with the ingots one ore gives with it, on one line.</summary>
    static void FuelRow(Transform panel, Vec2 at, Sprite[] icons)
    {
        Label(panel, "Fuel", new Vec2(at.x, at.y), 260, "Ingots per ore:", Font, Soft);
        float x = at.x + 230;
        foreach (var fuel in Fuels())
        {
            IconWithId(panel, new Vec2(x + Icon / 2, at.y), fuel.inputs[0].id, icons);
            Label(panel, "Per Ore", new Vec2(x + Icon + 6, at.y), 60, fuel.productAmount.ToString(System.Globalization.CultureInfo.InvariantCulture), Font, UiStyle.Label);
            x += Icon + 80;
        }
    }

    static void Column(Transform panel, string title, Vec2 at, Entry[] entries, WorldModel.BlockType[] names, Sprite[] icons)
    {
        Label(panel, "Heading", new Vec2(at.x, at.y), 800, title, 30, Heading);
        for (int i = 0; i < entries.Length; i++) EntryRow(panel, new Vec2(at.x, at.y - Row * (i + 1)), entries[i], names, icons);
    }

    static void EntryRow(Transform panel, Vec2 at, Entry e, WorldModel.BlockType[] names, Sprite[] icons)
    {
        float x = at.x;
        for (int k = 0; k < e.inputs.Length; k++)
        {
            if (k > 0) { Label(panel, "Plus", new Vec2(x, at.y), 30, "+", Font, Soft); x += 30; }
            x = Stack(panel, x, at.y, e.inputs[k].id, e.inputs[k].amount, icons);
            if (e.inputs.Length == 1) { Label(panel, "Name", new Vec2(x, at.y), 260, names[e.inputs[k].id].blockName, Font, Soft); x += 260; }
        }
        Label(panel, "Arrow", new Vec2(x, at.y), 50, "->", Font, Soft);
        x += 50;
        x = Stack(panel, x, at.y, e.product, e.productAmount, icons);
        Label(panel, "Name", new Vec2(x, at.y), 320, names[e.product].blockName, Font, UiStyle.Label);
    }

    /// <summary>An amount and an icon with the item's id under it; returns the x after them.</summary>
    static float Stack(Transform panel, float x, float y, int id, int amount, Sprite[] icons)
    {
        Label(panel, "Amount", new Vec2(x, y), 46, amount.ToString(System.Globalization.CultureInfo.InvariantCulture), Font, UiStyle.Label, TextAnchor.MiddleRight);
        x += 52;
        IconWithId(panel, new Vec2(x + Icon / 2, y), id, icons);
        return x + Icon + 8;
    }

    /// <summary>The icon a little raised, and "id N" small beneath it: ids are what "/give" takes.</summary>
    static void IconWithId(Transform panel, Vec2 centre, int id, Sprite[] icons)
    {
        var icon = UiFactory.CreateImage(panel, "Icon " + id, new Vec2(centre.x, centre.y + IdFont / 2 + 2), new Vec2(Icon - IdFont + 4, Icon - IdFont + 4), Rgba.white, icons[id]);
        icon.RaycastTarget = false;
        var label = UiFactory.CreateText(panel, "Id", new Vec2(centre.x, centre.y - Icon / 2 + 4), new Vec2(Icon + 24, IdFont), "id " + id.ToString(System.Globalization.CultureInfo.InvariantCulture), IdFont, TextAnchor.MiddleCenter, UiStyle.Label);
        label.Wrap = false;
    }

    /// <summary>A one-line label whose left edge is at <paramref name="at"/>.x.</summary>
    static void Label(Transform panel, string name, Vec2 at, float width, string text, float fontSize, Rgba color, TextAnchor anchor = TextAnchor.MiddleLeft)
    {
        var label = UiFactory.CreateText(panel, name, new Vec2(at.x + width / 2, at.y), new Vec2(width, Row), text, fontSize, anchor, color);
        label.Wrap = false;
    }
}
