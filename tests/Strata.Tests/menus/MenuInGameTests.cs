/*
 * Plays the in-game menu through its buttons to check when a save lets the player leave, what a
 * failed save does, and how reward pop-ups and the loading panel behave. InGame clears the static
 * save flags and starts the game scene; the tests then click, step frames and look at the menu,
 * the flags and the data folder. Chunk saves finish on other threads, so tests that compare files
 * or look for late effects call WaitForSaveThreads first. The last test runs the real program as a
 * child process, because an end signal acts on a process as a whole.
 */
using System.Diagnostics;
using Strata.Ads;
using Strata.Chunks;
using Strata.Menus;
using Strata.Persistence;
using Strata.Platform;
using Strata.Scenes;
using Strata.Tests.Platform;

namespace Strata.Tests.Menus;

public class MenuInGameTests
{
    /// <summary>Frames for the start chunks to be made, meshed and saved one per frame.</summary>
    const int StartFrames = 90;
    /// <summary>A chunk save finishes well within this many frames; a save never seen to end fails the test.</summary>
    const int SaveFrameLimit = 600;

    static MenuInGame Menu(TitleGame t) => t.Engine.FindObjectOfType<MenuInGame>()!;

    /// <summary>
    /// The SaveSystem flags are static and outlive a test's game, so they are reset before the
    /// scene starts and reads them. The game comes back after StartFrames frames, and the caller
    /// disposes it.
    /// </summary>
    static TitleGame InGame(string prefix, Settings? settings = null)
    {
        var t = new TitleGame(prefix, settings: settings);
        SaveSystem.saveChunks = false;
        SaveSystem.loadChunks = false;
        SaveSystem.exist = false;
        SaveSystem.countLoadedChunks = 0;
        t.Start(MainScene.Name, StartFrames);
        return t;
    }

    /// <summary>Every file under the data folder with its bytes and time of writing, except the log.</summary>
    static Dictionary<string, (string bytes, DateTime written)> Files() =>
        Directory.GetFiles(DataFolder.Path, "*", SearchOption.AllDirectories)
            .Where(f => !f.EndsWith(".log", StringComparison.Ordinal))
            .ToDictionary(f => f, f => (Convert.ToBase64String(File.ReadAllBytes(f)), File.GetLastWriteTimeUtc(f)));

    /// <summary>A folder where the world file belongs, so no save can write it; returns its path.</summary>
    static string BlockTheWorldFile()
    {
        string worldFile = SavePaths.WorldFile(SavePaths.DefaultWorldName);
        // A directory cannot be created while a file holds the same name, so the world file goes
        // first.
        File.Delete(worldFile);
        Directory.CreateDirectory(worldFile);
        return worldFile;
    }

    /// <summary>Steps frames until the scene changes or the limit is reached; returns the frames run.</summary>
    static int StepUntilScene(TitleGame t, string scene) => t.StepUntil(() => t.Engine.ActiveScene == scene, SaveFrameLimit);

    [Fact]
    public void Esc_and_the_pause_button_open_and_close_the_pause_menu()
    {
        using var t = InGame("strata-ingame-pause");
        var menu = Menu(t);
        Assert.False(menu.menu.ActiveSelf);

        t.Engine.Input.SetKey(Key.Escape, true);
        t.Step();
        t.Engine.Input.SetKey(Key.Escape, false);
        t.Step();
        Assert.True(menu.menu.ActiveSelf);

        t.Click("Return");
        Assert.False(menu.menu.ActiveSelf);
        t.Click(InGameMenuLayout.PauseButtonName);
        Assert.True(menu.menu.ActiveSelf);
    }

    [Fact]
    public void Confirming_the_title_return_waits_for_the_chunk_save_then_loads_the_title_with_the_flags_cleared()
    {
        using var t = InGame("strata-ingame-title");
        var menu = Menu(t);
        // Kept from before the switch, so that its chunk data can still be examined once the title
        // is the active scene.
        var world = World.Instance!;
        t.Click(InGameMenuLayout.PauseButtonName);
        t.Click("Title Screen");
        Assert.True(menu.menuMenu.ActiveSelf);
        t.Click("Title Yes");
        // The save may already end within the frames the click runs, so either the flag is still
        // up or the title has loaded.
        Assert.True(MenuInGame.menuYesPressed || t.Engine.ActiveScene == MainMenuScene.Name);

        // The step count reaches the limit only when the scene never came, so a smaller number
        // proves the switch.
        Assert.True(StepUntilScene(t, MainMenuScene.Name) < SaveFrameLimit, "the title never loaded");
        // The switch happens only once the chunk save has ended: every chunk is on disk already.
        Assert.Empty(world.worldData.modifiedChunks);
        Assert.True(Directory.GetFiles(SavePaths.ChunkFolder(SavePaths.DefaultWorldName)).Length >= 36);
        Assert.True(File.Exists(SavePaths.WorldFile(SavePaths.DefaultWorldName)));
        Assert.False(SaveSystem.saveChunks);
        Assert.False(MenuInGame.menuYesPressed);
        Assert.Equal(0, SaveSystem.countLoadedChunks);
    }

    [Fact]
    public void A_failed_save_keeps_the_player_in_the_game_with_the_flag_cleared_and_a_retry_returns_to_the_title()
    {
        using var t = InGame("strata-ingame-fail");
        var menu = Menu(t);
        string worldFile = BlockTheWorldFile();

        t.Click(InGameMenuLayout.PauseButtonName);
        t.Click("Title Screen");
        t.Click("Title Yes");
        t.StepUntil(() => menu.saveFailedObject!.ActiveSelf, SaveFrameLimit);
        // Lets the save threads end and then runs a few frames, so that a late result which
        // wrongly changed the scene would show in the checks below.
        SaveSystem.WaitForSaveThreads();
        t.Step(3);

        Assert.Equal(MainScene.Name, t.Engine.ActiveScene);
        Assert.True(menu.saveFailedObject!.ActiveSelf);
        Assert.StartsWith("Could not save the world", menu.saveFailedText!.Value);
        // With this flag down, a later chunk save is no longer taken as the one the title return
        // waits for.
        Assert.False(MenuInGame.menuYesPressed);
        Assert.False(SaveSystem.saveChunks);
        Assert.False(menu.savingMenu.ActiveSelf);
        Assert.False(menu.loadingMenu.ActiveSelf);

        // Later chunk saves (after each rebuild) must not take the player to the title.
        World.Instance!.GetChunkFromVector3(new Vec3(1201, 30, 1201))!.EditVoxel(new Vec3(1201, 30, 1201), 0);
        t.Step(5);
        SaveSystem.WaitForSaveThreads();
        t.Step(2);
        Assert.Equal(MainScene.Name, t.Engine.ActiveScene);

        // Removes the obstacle so the retry can write. File.Exists is false for a directory, so
        // the last check proves that a real file took its place.
        Directory.Delete(worldFile);
        t.Click("Save Failed OK");
        t.Click(InGameMenuLayout.PauseButtonName);
        t.Click("Title Screen");
        t.Click("Title Yes");
        Assert.True(StepUntilScene(t, MainMenuScene.Name) < SaveFrameLimit, "the retry did not return to the title");
        Assert.True(File.Exists(worldFile));
    }

    /// <summary>The window closed, or the program told to end, while the world file cannot be written.</summary>
    [Fact]
    public void A_failed_save_on_closing_keeps_the_game_once_and_a_second_close_ends_it_without_writing()
    {
        using var t = InGame("strata-ingame-close-fail");
        var menu = Menu(t);
        string worldFile = BlockTheWorldFile();

        // The first request is refused, because the game has to stay alive until its save has
        // ended. Here that save fails, so the quit is dropped and the message gains the hint about
        // quitting without saving.
        Assert.False(Application.AskToQuit());
        t.StepUntil(() => menu.saveFailedObject!.ActiveSelf, SaveFrameLimit);
        SaveSystem.WaitForSaveThreads();
        t.Step(3);
        Assert.False(t.Engine.QuitRequested);
        Assert.EndsWith(MenuInGame.QuitWithoutSavingHint, menu.saveFailedText!.Value);

        // Files holds the bytes as Base64 text, because strings compare by content where arrays
        // would compare by reference. With the write times beside them, even a rewrite with the
        // same bytes would be noticed.
        var before = Files();
        // The second request is granted at once, with no new save attempt.
        Assert.True(Application.AskToQuit());
        t.Step(3);
        SaveSystem.WaitForSaveThreads();
        Assert.Equal(before, Files());
        // Files lists no directories, so the blocking folder needs a check of its own.
        Assert.True(Directory.Exists(worldFile));
    }

    [Fact]
    public void Save_and_quit_ends_the_program_only_once_the_chunk_save_has_ended()
    {
        using var t = InGame("strata-ingame-quit");
        var world = World.Instance!;
        // Changes one voxel, so there is an edit for the save to write before the quit.
        World.Instance!.GetChunkFromVector3(new Vec3(1201, 30, 1201))!.EditVoxel(new Vec3(1201, 31, 1201), 0);
        t.Click(InGameMenuLayout.PauseButtonName);
        t.Click("Quit Game");
        t.Click("Quit Yes");
        t.StepUntil(() => t.Engine.QuitRequested, SaveFrameLimit);
        Assert.True(t.Engine.QuitRequested, "the game never quit");
        // Asked to quit only after the chunk save: its run has ended and nothing is left unwritten.
        Assert.True(Menu(t).playerSave?.Result is { Saved: true });
        Assert.Empty(world.worldData.modifiedChunks);
        Assert.False(MenuInGame.menuYesPressed);
        Assert.True(File.Exists(InventoryFile.Path));
    }

    /// <summary>
    /// No declines the save, not the leaving: "Quit No" still ends the program and "Title No" still
    /// goes to the title, both without writing.
    /// </summary>
    [Theory]
    [InlineData("Quit Game", "Quit No")]
    [InlineData("Title Screen", "Title No")]
    public void Declining_either_confirmation_leaves_every_file_untouched(string open, string decline)
    {
        using var t = InGame("strata-ingame-decline");
        // The start itself saves chunks on other threads; the snapshot is taken only after they
        // end, or their writes would look like changes made by the menu.
        SaveSystem.WaitForSaveThreads();
        var before = Files();

        t.Click(InGameMenuLayout.PauseButtonName);
        t.Click(open);
        t.Click(decline);
        SaveSystem.WaitForSaveThreads();

        Assert.False(MenuInGame.menuYesPressed);
        // StepUntil is not needed here: with no save to wait for, the exit has happened by the
        // time the click returns.
        Assert.True(decline == "Quit No" ? t.Engine.QuitRequested : t.Engine.ActiveScene == MainMenuScene.Name);
        var after = Files();
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        // Compared file by file, so that a failure names the path that differs.
        foreach (var (path, file) in before) Assert.True(file == after[path], path + " changed");
    }

    /// <summary>
    /// Item id, amount and expected text. Id 27 has no named text, so its amount of 5 does not
    /// appear in the message.
    /// </summary>
    public static TheoryData<byte, int, string> Rewards => new()
    {
        { 26, 7, "You got 7 gold" },
        { 28, 7, "You got 7 iron" },
        { 30, 29, "You got 29 platinum" },
        { 27, 5, "You got a reward" },
    };

    [Theory]
    [MemberData(nameof(Rewards))]
    public void A_pending_reward_shows_its_pop_up_once_the_saved_world_has_loaded(byte id, int amount, string text)
    {
        using var t = InGame("strata-ingame-reward");
        var menu = Menu(t);
        // The pending reward lives in static fields, which is how it carries over a scene change.
        // With exist and loadChunks set by hand the menu takes the saved world as loaded, and one
        // frame is enough to show the pop-up.
        Ad_Controller.id2 = id;
        Ad_Controller.amount2 = amount;
        Ad_Controller.rewardBool = true;
        SaveSystem.exist = true;
        SaveSystem.loadChunks = true;
        t.Step();
        Assert.True(menu.rewardGameObject.ActiveSelf);
        Assert.Equal(text, menu.rewardText.Value);

        t.Click("Claim");
        Assert.False(Ad_Controller.rewardBool);
        Assert.False(menu.rewardGameObject.ActiveSelf);
    }

    [Fact]
    public void A_kept_reward_says_so_in_its_pop_up()
    {
        Assert.Equal("You got 12 iron\nEvery slot is full: it is kept for the next start with a free slot.", MenuInGame.RewardText(28, 12, kept: true, "x"));
        // Id 31 has no named text, so the fallback passed as the last argument comes back
        // unaltered, without the line about full slots even though kept is true.
        Assert.Equal("x", MenuInGame.RewardText(31, 12, kept: true, "x"));
    }

    [Fact]
    public void A_loaded_world_with_fewer_than_60_chunk_files_ends_its_loading_panel()
    {
        // A short view distance saves far fewer than 60 chunk files.
        using var t = InGame("strata-ingame-loading", new Settings { viewDistance = 1 });
        // The chunk files of the first run must be on disk before the scene is left, as the second
        // start loads them.
        SaveSystem.WaitForSaveThreads();
        // Goes to the title directly, without the menu and its save. The counter and the load flag
        // are then put back by hand, so the second start counts from zero.
        t.Engine.LoadSceneNow(MainMenuScene.Name);
        t.Step();
        SaveSystem.countLoadedChunks = 0;
        SaveSystem.loadChunks = false;
        // A single frame, to catch the loading panel while it is still open.
        t.Start(MainScene.Name, 1);
        var menu = Menu(t);
        Assert.True(SaveSystem.exist);
        Assert.True(menu.loadingMenu.ActiveSelf);
        t.Step(StartFrames);
        // The count stays below the number that normally signals the end of loading, so the panel
        // must have closed by another way than reaching it.
        Assert.InRange(SaveSystem.countLoadedChunks, 1, SaveSystem.LoadedChunksForSignal - 1);
        Assert.False(SaveSystem.loadChunks);
        Assert.False(menu.loadingMenu.ActiveSelf);
    }

    [Fact]
    public void The_end_signal_during_play_saves_the_world_before_the_process_ends()
    {
        using var temp = new TempFolder("strata-sigterm");
        string data = temp.File("data");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { DesktopProgram.AssemblyPath, "--headless", "--scene", "main", "--data-dir", data }) start.ArgumentList.Add(a);
        using var game = Process.Start(start)!;
        // The empty handlers keep both pipes drained; a child whose output nobody reads can block
        // once a pipe is full.
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();

        string chunks = Path.Combine(data, "saves", "Prototype", "chunks"), worldFile = Path.Combine(data, "saves", "Prototype", "world.world");
        // Polls for up to 60 seconds until a first chunk file appears, the sign that the world is
        // running and there is something to save.
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60) && !(Directory.Exists(chunks) && Directory.GetFiles(chunks).Length > 0))
            Thread.Sleep(20);
        // Written at the world's start; only the save writes it again.
        File.Delete(worldFile);
        Process.Start("kill", ["-TERM", game.Id.ToString()])!.WaitForExit();

        Assert.True(game.WaitForExit(60_000), "the game did not end after the signal");
        // Exit code 0 shows that the program ended by its own path and was not cut off by the
        // signal.
        Assert.Equal(0, game.ExitCode);
        string log = File.ReadAllText(Path.Combine(data, "strata.log"));
        int asked = log.IndexOf("the game ends once its save has finished", StringComparison.Ordinal);
        int saved = log.IndexOf(MenuInGame.SaveFinishedLog, StringComparison.Ordinal);
        int ended = log.IndexOf("headless run ended", StringComparison.Ordinal);
        // IndexOf gives -1 for a missing text, so the first test and the two comparisons together
        // demand that all three lines exist, in the order asked, saved, ended. The whole log is
        // the failure message.
        Assert.True(asked >= 0 && saved > asked && ended > saved, log);
        Assert.True(File.Exists(worldFile));
    }
}
