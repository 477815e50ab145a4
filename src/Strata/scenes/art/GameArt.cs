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

    /// <summary>The chunk materials: solid blocks, and the see-through ones (leaves, ice) with their holes cut out.</summary>
    public static (Material solid, Material seeThrough) CreateBlockMaterials() =>
    (
        new Material("Blocks") { MainTexture = Atlas, VertexLight = true },
        new Material("See-through Blocks") { MainTexture = Atlas, VertexLight = true, Mode = RenderMode.Cutout, AlphaCutoff = 0.5f }
    );
}
