using Strata.Chunks;
using Strata.Menus;
using Strata.Persistence;
using Strata.Platform;
using Strata.Players;
using Strata.Scenes;
using Strata.WorldModel;

namespace Strata.Tests.Scenes;

public class GameStaticsTests
{
    /// <summary>Each program-wide value a game run leaves behind: how a run dirties it, and whether it reads as fresh.</summary>
    public static TheoryData<string> LeftoverStatics => new(Leftovers.Keys);

    static readonly Dictionary<string, (Action dirty, Func<bool> fresh)> Leftovers = new()
    {
        ["saveChunks"] = (() => SaveSystem.saveChunks = true, () => !SaveSystem.saveChunks),
        ["loadChunks"] = (() => SaveSystem.loadChunks = true, () => !SaveSystem.loadChunks),
        ["countLoadedChunks"] = (() => SaveSystem.countLoadedChunks = 59, () => SaveSystem.countLoadedChunks == 0),
        ["exist"] = (() => SaveSystem.exist = true, () => !SaveSystem.exist),
        ["menuYesPressed"] = (() => MenuInGame.menuYesPressed = true, () => !MenuInGame.menuYesPressed),
        ["rename hook"] = (() => AtomicFile.Rename = (_, _) => { }, () => AtomicFile.Rename == FileEntry.Rename),
        ["file open hook"] = (() => SaveFileReader.Open = _ => Stream.Null, () => SaveFileReader.Open == SaveFileReader.OpenFile),
        ["getBlockID"] = (() => Chunk.getBlockID = 9, () => Chunk.getBlockID == 0),
        ["iceLeaves"] = (World.FillIceLeaves, () => World.iceLeaves.All(id => id == 0)),
        ["fly mode"] = (() => FlyScriptUI.clicked = true, () => !FlyScriptUI.clicked),
        ["fly-up held"] = (() => FlyScriptUI.hold = true, () => !FlyScriptUI.hold),
        ["fly-down held"] = (() => FlyScriptUI.hold2 = true, () => !FlyScriptUI.hold2),
        ["inventory request"] = (() => FlyScriptUI.inventoryOpen = true, () => !FlyScriptUI.inventoryOpen),
        ["jump tap"] = (() => FixedTouchField.spacePressed = true, () => !FixedTouchField.spacePressed),
        ["break held"] = (() => DestroyBlocksUI.blockUpOrDown[0] = true, () => !DestroyBlocksUI.blockUpOrDown[0]),
        ["use request"] = (() => DestroyBlocksUI.blockUpOrDown[1] = true, () => !DestroyBlocksUI.blockUpOrDown[1]),
        ["break time"] = (() => DestroyBlocksUI.clickedTime = 2.5f, () => DestroyBlocksUI.clickedTime == 0),
        ["pause hook"] = (() => ControlRouting.OpenPauseMenu = () => { }, () => ControlRouting.OpenPauseMenu == null),
        ["random draws"] = (() => GameRandom.Shared.NextUInt(), () => GameRandom.Shared.NextUInt() == new GameRandom(GameRandom.ProgramSeed).NextUInt()),
        ["recent log"] = (() => Log.Info("left over"), () => !Log.Recent().Any(l => l.EndsWith("left over"))),
    };

    [Theory]
    [MemberData(nameof(LeftoverStatics))]
    public void Reset_puts_a_value_left_by_an_earlier_run_back_to_a_fresh_start(string name)
    {
        var (dirty, fresh) = Leftovers[name];
        dirty();
        Assert.False(fresh(), $"{name} did not change");
        GameStatics.Reset();
        Assert.True(fresh(), $"{name} survived the reset");
    }

    [Fact]
    public void Reset_sets_the_world_seed_and_the_data_folder_given()
    {
        using var folder = new TempFolder("strata-statics");
        GameStatics.Reset(folder.Path, seed: 4321);
        Assert.Equal(4321, VoxelData.seed);
        Assert.Equal(folder.Path, DataFolder.Path);
        GameStatics.Reset();
        Assert.Equal(0, VoxelData.seed);
        Assert.Equal(folder.Path, DataFolder.Path);
    }
}
