/*
 * Drives the title menu of a headless game by clicking its buttons by name, then checks the
 * panels, the settings file, the ad presenter and the saved world. A test builds a TitleGame
 * first, writes a settings file if it needs one, and only then calls Start, so the menu opens on
 * those values. Widgets are changed in between, and the file is read after a click on Back, the
 * step that saves them. VoxelData.seed is static, so the test that checks it sets it beforehand
 * and puts it back.
 */
using System.Text.Json;
using Strata.Chunks;
using Strata.Menus;
using Strata.Persistence;
using Strata.Platform;
using Strata.Scenes;
using Strata.WorldModel;

namespace Strata.Tests.Menus;

public class TitleMenuTests
{
    /// <summary>
    /// These must match the scene's object names, and ShownPanels returns its matches in this
    /// order.
    /// </summary>
    static readonly string[] PanelNames = ["Main Panel", "Settings Panel", "Crafting Panel", "Reset Panel"];

    /// <summary>
    /// Searches inactive objects as well, because a hidden panel is an inactive one and still has
    /// to be found. Comparing the result with a one-element array proves both that this panel is
    /// shown and that the other three are not.
    /// </summary>
    static string[] ShownPanels() =>
        PanelNames.Where(n => SceneObject.FindIncludingInactive(n)!.ActiveSelf).ToArray();

    [Fact]
    public void First_launch_creates_the_settings_file_and_the_settings_panel_shows_the_defaults()
    {
        using var t = new TitleGame("strata-title-first");
        // Makes this a first launch even if building the game left a settings file; deleting a
        // missing file does nothing.
        File.Delete(SettingsFile.Path);

        t.Start();
        Assert.True(File.Exists(SettingsFile.Path));
        Assert.Equal(SettingsFile.ToJson(new Settings()), File.ReadAllText(SettingsFile.Path));

        t.Click("Settings");
        var menu = t.Menu;
        Assert.Equal(["Settings Panel"], ShownPanels());
        Assert.Equal("Sensivity : 7.00", menu.mouseTxtSlider.Value);
        Assert.All(new[] { menu.threadingToggle, menu.postProcessingToggle, menu.shadowsToggle, menu.vsyncToggle }, toggle => Assert.True(toggle.IsOn));
    }

    [Fact]
    public void Leaving_settings_writes_the_slider_and_toggles_and_keeps_a_hand_edited_view_distance()
    {
        using var t = new TitleGame("strata-title-leave");
        // As a player would edit it: other spacing, a view distance of their own.
        File.WriteAllText(SettingsFile.Path, "{ \"viewDistance\": 9, \"loadDistance\": 4, \"enableThreading\": false, \"mouseSensivity\": 3.5 }");

        t.Start();
        t.Click("Settings");
        var menu = t.Menu;
        Assert.Equal("Sensivity : 3.50", menu.mouseTxtSlider.Value);
        Assert.False(menu.threadingToggle.IsOn);
        menu.mouseSlider.Value = 12.345f;
        // The label rounds to two decimals while the file is checked to three, so the saved number
        // has to come from the slider: 12.35 read back from the label would fail against 12.345.
        Assert.Equal("Sensivity : 12.35", menu.mouseTxtSlider.Value);
        // Both toggles move away from what was loaded: shadows is missing from the file and so
        // starts on, threading is off in the file.
        menu.shadowsToggle.IsOn = false;
        menu.threadingToggle.IsOn = true;
        t.Click("Back");

        Assert.Equal(["Main Panel"], ShownPanels());
        var saved = SettingsFile.FromJson(File.ReadAllText(SettingsFile.Path));
        Assert.Equal(12.345f, saved.mouseSensivity, 3);
        Assert.False(saved.enableShadows);
        Assert.True(saved.enableThreading);
        // Neither in the hand-edited file nor touched in the menu, so this is the default carried
        // into the rewritten file.
        Assert.True(saved.enablePostProcessing);
        Assert.Equal(9, saved.viewDistance);
        Assert.Equal(4, saved.loadDistance);
    }

    /// <summary>
    /// Comparing the whole text catches a change in any written setting. The starting values differ
    /// from the defaults (vsync off, 11.25 instead of 7), so a fall back to defaults would show.
    /// </summary>
    [Fact]
    public void Opening_and_leaving_settings_untouched_writes_the_same_values()
    {
        using var t = new TitleGame("strata-title-same");
        var before = new Settings { viewDistance = 5, enableVsync = false, mouseSensivity = 11.25f };
        SettingsFile.Write(before);
        t.Start();
        t.Click("Settings");
        t.Click("Back");
        Assert.Equal(SettingsFile.ToJson(before), File.ReadAllText(SettingsFile.Path));
    }

    /// <summary>
    /// The two values lie below and above what the slider can hold. Saving the slider's position on
    /// leaving would replace them, so the result must depend on whether the slider was moved.
    /// </summary>
    [Theory]
    [InlineData(0.25f)]
    [InlineData(40f)]
    public void Leaving_settings_without_moving_the_slider_keeps_a_hand_edited_sensitivity_beyond_its_range(float handEdited)
    {
        using var t = new TitleGame("strata-title-beyond");
        var before = new Settings { mouseSensivity = handEdited };
        SettingsFile.Write(before);
        t.Start();
        t.Click("Settings");
        t.Click("Back");
        Assert.Equal(SettingsFile.ToJson(before), File.ReadAllText(SettingsFile.Path));

        // Moved, the slider's own value is what counts.
        t.Click("Settings");
        t.Menu.mouseSlider.Value = 5f;
        t.Click("Back");
        Assert.Equal(5f, SettingsFile.FromJson(File.ReadAllText(SettingsFile.Path)).mouseSensivity);
    }

    /// <summary>
    /// The expected chunk counts follow (2 × distance)²: 1 gives 2² = 4, 8 gives 16² = 256 and 16
    /// gives 32² = 1024.
    /// </summary>
    [Theory]
    [InlineData(3, 1, "View distance : 1 (about 4 chunks)")]
    [InlineData(3, 8, "View distance : 8 (about 256 chunks)")]
    [InlineData(12, 16, "View distance : 16 (about 1024 chunks)")]
    public void Moving_the_view_distance_slider_writes_the_distance_and_names_the_chunks_it_keeps(int stored, int moved, string label)
    {
        using var t = new TitleGame("strata-title-view");
        SettingsFile.Write(new Settings { viewDistance = stored, mouseSensivity = 2.5f });
        t.Start();
        t.Click("Settings");
        var menu = t.Menu;
        Assert.Equal(TitleMenu.ViewDistanceLabel(stored), menu.viewDistanceText!.Value);
        menu.viewDistanceSlider!.Value = moved;
        Assert.Equal(label, menu.viewDistanceText.Value);
        t.Click("Back");
        // The sensitivity of 2.5 is not the default, so the comparison also shows that moving one
        // slider leaves the other setting alone.
        Assert.Equal(SettingsFile.ToJson(new Settings { viewDistance = moved, mouseSensivity = 2.5f }), File.ReadAllText(SettingsFile.Path));
    }

    /// <summary>
    /// The label clamps to 1 through 16, so 0 and -4 read as 1 and 40 reads as 16, while the file
    /// must keep the number as typed.
    /// </summary>
    [Theory]
    [InlineData(0, "View distance : 1 (about 4 chunks)")]
    [InlineData(-4, "View distance : 1 (about 4 chunks)")]
    [InlineData(40, "View distance : 16 (about 1024 chunks)")]
    public void Leaving_settings_without_moving_the_view_distance_keeps_a_hand_edit_beyond_its_range(int handEdited, string shown)
    {
        using var t = new TitleGame("strata-title-view-beyond");
        var before = new Settings { viewDistance = handEdited };
        SettingsFile.Write(before);
        t.Start();
        t.Click("Settings");
        // The slider shows what the game will use; the file keeps what it holds.
        Assert.Equal(shown, t.Menu.viewDistanceText!.Value);
        // Gives the file a real change to save, so the odd view distance has to survive a rewrite
        // and not just a visit that changed nothing.
        t.Menu.mouseSlider.Value = 9f;
        t.Click("Back");
        Assert.Equal(SettingsFile.ToJson(new Settings { viewDistance = handEdited, mouseSensivity = 9f }), File.ReadAllText(SettingsFile.Path));
    }

    public static TheoryData<string, string[]> PanelMoves => new()
    {
        { "Crafting guide", ["Crafting Panel"] },
        { "Settings", ["Settings Panel"] },
        { "Reset world", ["Reset Panel"] },
    };

    [Theory]
    [MemberData(nameof(PanelMoves))]
    public void Each_panel_button_shows_its_panel_alone_and_back_returns_to_the_main_panel(string button, string[] shown)
    {
        using var t = new TitleGame("strata-title-panels");
        t.Start();
        Assert.Equal(["Main Panel"], ShownPanels());
        var sound = t.Menu.clickedSound!;
        Assert.Same(global::Strata.Scenes.Sound.GameSounds.Click, sound.Clip);
        Assert.Equal(0, sound.OneShotsPlaying);
        t.Click(button);
        Assert.Equal(shown, ShownPanels());
        Assert.Equal(1, sound.OneShotsPlaying);
        t.Click("Back");
        Assert.Equal(["Main Panel"], ShownPanels());
    }

    [Fact]
    public void Play_starts_the_game_scene_with_seed_1234()
    {
        using var t = new TitleGame("strata-title-play");
        // Starts from another value, so 1234 can only have come from the click on Play; the
        // finally block restores 0 for tests that run later.
        VoxelData.seed = 0;
        try
        {
            t.Start();
            t.Click("Play");
        t.Step();
            t.Step();
            Assert.Equal(MainScene.Name, t.Engine.ActiveScene);
            Assert.Equal(1234, VoxelData.seed);
        }
        finally { VoxelData.seed = 0; }
    }

    [Fact]
    public void Quit_asks_the_program_to_end()
    {
        using var t = new TitleGame("strata-title-quit");
        t.Start();
        Assert.False(t.Engine.QuitRequested);
        t.Click("Quit");
        Assert.True(t.Engine.QuitRequested);
    }

    [Fact]
    public void The_reward_button_shows_only_once_a_video_has_loaded()
    {
        using var t = new TitleGame("strata-title-checkvid");
        t.Start();
        var button = t.Menu.RewVidButton;
        // Frames alone do not advance the ad clock, so the load is still pending here and the
        // button must stay hidden.
        t.Step(2);
        Assert.False(button.ActiveSelf);
        t.FinishLoads();
        Assert.True(t.Ads!.isRew_VidLoaded);
        // CheckVID runs every 3 seconds, so the button follows within that.
        t.Step((int)(TitleMenu.CheckVidPeriod / HeadlessHost.FrameDelta) + 2);
        Assert.True(button.ActiveSelf);
    }

    [Fact]
    public void The_reward_button_before_any_save_shows_the_notice_and_no_video()
    {
        using var t = new TitleGame("strata-title-refuse");
        t.Start();
        t.FinishLoads();
        // The cast drops a fraction of a frame and the two extra frames make up for it. The button
        // has to be active before Click can find it, and a loaded video means that the refusal
        // comes from the missing save.
        t.Step((int)(TitleMenu.CheckVidPeriod / HeadlessHost.FrameDelta) + 2);

        t.Click("Reward Video");
        Assert.True(t.Menu.cantEnter.ActiveSelf);
        Assert.False(t.Presenter.IsShowing);
        Assert.False(InventoryFile.Exists());

        t.Click("OK");
        Assert.False(t.Menu.cantEnter.ActiveSelf);
    }

    [Fact]
    public void Reset_deletes_the_saved_world_and_the_next_start_generates_the_same_world_again()
    {
        using var t = new TitleGame("strata-title-reset");
        t.Start();
        t.Click("Play");
        t.Step(StartChunkFrames);
        // This column lies in the chunk the player starts in, so the frames above are enough to
        // have it loaded.
        var spot = new Vec3(1203, 0, 1204);
        // SurfaceHeight gives the height just above the top solid block, so one less is that
        // block: a top block at 40 gives 41, then 40.
        spot.y = SurfaceHeight(spot) - 1;
        byte generated = World.Instance!.worldData.GetVoxel(spot)!.Value.id;

        // Dig out a block and save it as the game does after a rebuild.
        World.Instance.GetChunkFromVector3(spot)!.EditVoxel(spot, 0);
        t.Step(3);
        // Chunk files are written on background threads; without this wait the folder could still
        // be empty when it is listed.
        SaveSystem.WaitForSaveThreads();
        string folder = SavePaths.WorldFolder(SavePaths.DefaultWorldName);
        Assert.NotEmpty(Directory.GetFiles(SavePaths.ChunkFolder(SavePaths.DefaultWorldName)));

        t.Engine.LoadSceneNow(MainMenuScene.Name);
        t.Step();
        t.Click("Reset world");
        t.Click("Delete");
        Assert.False(Directory.Exists(folder));
        Assert.False(SaveSystem.exist);
        Assert.Equal("The saved world was deleted.", t.Menu.resetStatus!.Value);

        t.Click("Back");
        t.Click("Play");
        t.Step(StartChunkFrames);
        // The dug-out block was saved as id 0, so a chunk file that outlived the reset would give
        // 0 here instead of the generated id.
        Assert.Equal(generated, World.Instance.worldData.GetVoxel(spot)!.Value.id);
    }

    [Fact]
    public void Reset_without_a_saved_world_changes_nothing_and_says_so()
    {
        using var t = new TitleGame("strata-title-reset-none");
        t.Start();
        // Taken after Start, which may itself create files such as the settings. Both listings are
        // sorted because the file system promises no order.
        var before = Directory.GetFileSystemEntries(DataFolder.Path).Order().ToArray();
        t.Click("Reset world");
        t.Click("Delete");
        Assert.Equal(before, Directory.GetFileSystemEntries(DataFolder.Path).Order().ToArray());
        Assert.Equal("There is no saved world to delete.", t.Menu.resetStatus!.Value);
        Assert.Equal(["Reset Panel"], ShownPanels());
    }

    /// <summary>Enough frames for the chunks round the spawn to be initialised one per frame.</summary>
    const int StartChunkFrames = 60;

    /// <summary>
    /// Scans down from the top of the world and returns the height above the first solid block.
    /// Voxels that are null are passed over, and a column with nothing solid above height 0 gives
    /// 1.
    /// </summary>
    static float SurfaceHeight(Vec3 column)
    {
        for (int y = VoxelData.ChunkHeight - 1; y > 0; y--)
            if (World.Instance!.worldData.GetVoxel(new Vec3(column.x, y, column.z)) is { } v && World.Instance.blocktypes[v.id].isSolid) return y + 1;
        return 1;
    }
}
