using Strata.Platform;

namespace Strata.Players;

// Biome ambience and amulets; the ambience work fills these.
public sealed partial class Player
{
    void verifyPlayerPos(Vec3 player_position) { }

    void VerifiyAmulet() { }
}
