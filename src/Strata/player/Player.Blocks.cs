namespace Strata.Players;

// Block targeting, breaking and placing; the block work fills these.
public sealed partial class Player
{
    void VerifyTool() { }

    void BlockStage() { }

    void placeCursorBlocks() { }
}
