namespace Strata.WorldModel;

/// <summary>One crafting recipe: at least these amounts in A and B make one product; a tool product gets its durability.</summary>
public readonly record struct Recipe(byte IdA, int AmountA, byte IdB, int AmountB, byte Product, int Durability);

/// <summary>The crafting table's recipes, one line each.</summary>
public static class CraftingRecipes
{
    /// <summary>In lookup order; A and B are not interchangeable.</summary>
    public static readonly Recipe[] All =
    [
        new(6, 30, 31, 45, 21, 0),
        new(15, 30, 14, 45, 21, 0),
        new(26, 45, 28, 45, 41, 0),
        new(26, 45, 30, 45, 43, 0),
        new(26, 45, 26, 45, 42, 0),
        new(38, 20, 26, 20, 32, 200),
        new(38, 20, 28, 15, 33, 150),
        new(38, 20, 30, 30, 34, 300),
        new(39, 20, 26, 40, 35, 250),
        new(39, 20, 28, 35, 36, 200),
        new(39, 20, 30, 45, 37, 300),
    ];
}
