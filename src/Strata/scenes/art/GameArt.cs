using Strata.Platform;

namespace Strata.Scenes.Art;

/// <summary>The game's painted art, made once on first use and shared.</summary>
public static class GameArt
{
    static readonly Lazy<Texture2D> atlas = new(AtlasPainter.Paint);
    static readonly Lazy<Sprite[]> icons = new(() => IconPainter.Paint(BlockTable.CreateWithoutIcons(), atlas.Value));

    /// <summary>The 6 × 6 block atlas the chunk material samples.</summary>
    public static Texture2D Atlas => atlas.Value;

    /// <summary>One icon per block-table id.</summary>
    public static Sprite[] Icons => icons.Value;
}
