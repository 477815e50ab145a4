/*
 * Assembles the title screen in one pass and leaves its behaviour to TitleMenu. Build sets the
 * camera and render flags, creates one canvas, then calls a builder for each panel. A builder adds
 * its widgets under the canvas root, stores those the menu needs in the menu's fields, binds
 * buttons to menu methods and returns the object the menu holds as that panel. TitleMenu and the
 * ad controller sit on inactive objects until their fields are set. Creation order on the canvas
 * is also drawing order, so the ground comes first and the notice last.
 */
using Strata.Ads;
using Strata.Menus;
using Strata.Platform;
using Strata.Scenes.Sound;
using Strata.Scenes.Art;
using T = Strata.WorldModel.AtlasTile;

namespace Strata.Scenes;

/// <summary>
/// "MainMenu", the title scene: the game's name over a strip of layered ground, the main panel's
/// buttons, and the settings, crafting and reset panels and the notice, driven by
/// <see cref="TitleMenu"/>. It also holds the ad controller and the resolution script.
/// </summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";

    /// <summary>The world seed the game is started with.</summary>
    public const int GameSeed = TitleMenu.GameSeed;

    /// <summary>The ad unit ids of the simulated network; configuration, not secrets.</summary>
    public const string InterstitialUnitId = "strata-interstitial";
    public const string RewardedUnitId = "strata-rewarded";

    public static readonly Rgba Sky = new(0.49f, 0.71f, 0.93f);
    static readonly Rgba PlayGreen = new(0.45f, 0.78f, 0.35f);
    static readonly Rgba RewardGold = new(0.98f, 0.80f, 0.30f);
    static readonly Rgba DangerRed = new(0.90f, 0.42f, 0.38f);
    static readonly Rgba Faint = new(0.75f, 0.79f, 0.86f);
    /// <summary>
    /// An alpha of 0.97 lets almost nothing of the ground and title show through behind a panel's
    /// text.
    /// </summary>
    static readonly Rgba Opaque = new(0.09f, 0.11f, 0.15f, 0.97f);

    /// <summary>
    /// ButtonGap is the step from one button's centre to the next, not the space between them: 104
    /// less the height of 84 leaves 20 units clear.
    /// </summary>
    const float ButtonWidth = 560, ButtonHeight = 84, ButtonGap = 104;
    const float TitleFont = 40, HeaderFont = 56;

    public static void Build()
    {
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.BackgroundColor = Sky;
        // Render settings outlive a scene. MainScene.Build turns both of these on again, so a flag
        // switched off here needs its counterpart there.
        Engine.Current.Render.PostProcessing = false;
        Engine.Current.Render.Fog = false;

        new SceneObject("Resolution").AddComponent<ResolutionScript>();
        CreateAdController();

        var canvas = UiFactory.CreateCanvas("Title Canvas");
        var root = canvas.Transform;
        // Made before the title and the panels, because later children of the canvas are drawn
        // over earlier ones.
        Ground(root);
        var titleTexture = TitleArt.PaintName("STRATA");
        // Both axes use the same factor, 7 canvas units per texture pixel, so the painted name
        // keeps its proportions at whatever size the texture has.
        UiFactory.CreateImage(root, "Title", new Vec2(0, 350), new Vec2(titleTexture.Width * 7, titleTexture.Height * 7), Rgba.white, Sprite.Whole(titleTexture)).RaycastTarget = false;

        var menuObject = new SceneObject("Title Menu");
        // The object stays inactive while its fields are filled, so the menu does not start
        // running with panels, sliders or sound still null.
        menuObject.SetActive(false);
        var menu = menuObject.AddComponent<TitleMenu>();
        menu.clickedSound = menuObject.AddComponent<AudioSource>();
        menu.clickedSound.Clip = Sound.GameSounds.Click;

        // The builders need the finished menu component, since they bind its methods to buttons as
        // delegates and write widgets into its fields.
        menu.mainMenuObject = MainPanel(root, menu);
        menu.settingsObject = SettingsPanel(root, menu);
        menu.craftingObject = CraftingPanel(root, menu);
        menu.resetObject = ResetPanel(root, menu);
        menu.cantEnter = Notice(root, menu);
        // These three are hidden only once fully built; the main panel stays on as the opening
        // view.
        menu.settingsObject.SetActive(false);
        menu.craftingObject.SetActive(false);
        menu.resetObject.SetActive(false);
        // Must follow the last field assignment above; a new field for the menu belongs before
        // this line.
        menuObject.SetActive(true);
        SceneMusic.Create();
    }

    static void CreateAdController()
    {
        // Same pattern as the title menu: inactive until both unit ids are set, so the controller
        // does not start without them.
        var o = new SceneObject("Ad Controller");
        o.SetActive(false);
        var ads = o.AddComponent<Ad_Controller>();
        ads.Admob_Interstitialid = InterstitialUnitId;
        ads.Admob_RewardedId = RewardedUnitId;
        o.SetActive(true);
    }

    static SceneObject MainPanel(Transform root, TitleMenu menu)
    {
        var panel = UiFactory.CreateRect(root, "Main Panel", new Vec2(0, -60), new Vec2(1920, 700));
        var t = panel.Transform;
        // Captions and actions are matched by index, so an entry added, removed or moved in one
        // array needs the same change in the other. Each caption also serves as its button's
        // object name.
        string[] captions = ["Play", "Crafting guide", "Settings", "Reset world", "Quit"];
        Action[] actions = [menu.StartGame, menu.EnterCrafting, menu.EnterSettings, menu.Enter_Reset, menu.QuitGame];
        // Buttons run downwards from y 180 in steps of 104: Play at 180, then 76, -28, -132 and
        // Quit at -236. Only index 0 gets a colour; null leaves the choice to UiFactory.
        for (int i = 0; i < captions.Length; i++)
            Button(t, captions[i], new Vec2(0, 180 - i * ButtonGap), new Vec2(ButtonWidth, ButtonHeight), captions[i], actions[i],
                color: i == 0 ? PlayGreen : null);
        var reward = Button(t, "Reward Video", new Vec2(650, 180), new Vec2(500, 140), "Watch a video:\nfree gold, iron or platinum", menu.ShowVidAd, 34, RewardGold);
        menu.RewVidButton = reward.SceneObject;
        // A child of the panel rather than of the reward button, so its text can show while the
        // button is hidden.
        menu.rewardNotice = UiFactory.CreateText(t, "Reward Notice", new Vec2(650, 30), new Vec2(560, 140), "", 36, TextAnchor.MiddleCenter, UiStyle.ButtonText);
        reward.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    static SceneObject SettingsPanel(Transform root, TitleMenu menu)
    {
        var panel = Panel(root, "Settings Panel", new Vec2(0, -135), new Vec2(1040, 700), "Settings", Opaque);
        var t = panel.Transform;
        // The caption is typed by hand and must agree with the slider's starting value of 7 below.
        menu.mouseTxtSlider = UiFactory.CreateText(t, "Sensivity Label", new Vec2(0, 215), new Vec2(800, 50), "Sensivity : 7.00", 36);
        menu.mouseSlider = UiFactory.CreateSlider(t, "Sensivity", new Vec2(0, 160), new Vec2(720, 24), 1f, 20f, 7f);
        // The listener drops the new value and calls a method without arguments, so
        // menu.mouseSlider has to be assigned first, as it is here.
        menu.mouseSlider.OnValueChanged.AddListener(_ => menu.UpdateMouseSlider());
        menu.viewDistanceText = UiFactory.CreateText(t, "View Distance Label", new Vec2(0, 106), new Vec2(1000, 50), TitleMenu.ViewDistanceLabel(3), 36);
        // The limits come from the settings class, while the starting value 3 is written twice,
        // here and in the label above; change both together.
        menu.viewDistanceSlider = UiFactory.CreateSlider(t, "View Distance", new Vec2(0, 55), new Vec2(720, 24),
            Persistence.Settings.MinViewDistance, Persistence.Settings.MaxViewDistance, 3, wholeNumbers: true);
        menu.viewDistanceSlider.OnValueChanged.AddListener(_ => menu.UpdateViewDistance());
        menu.threadingToggle = Toggle(t, "Threading", -5, "Threading (build the world on a second core)");
        menu.postProcessingToggle = Toggle(t, "Post Processing", -62, "Post-processing (colour, grain, depth of field)");
        menu.shadowsToggle = Toggle(t, "Shadows", -119, "Shadows");
        menu.vsyncToggle = Toggle(t, "Vsync", -176, "Vertical sync");
        UiFactory.CreateText(t, "Hint", new Vec2(0, -228), new Vec2(900, 40), "Changes take effect the next time a game starts.", 26, TextAnchor.MiddleCenter, Faint);
        Button(t, "Back", new Vec2(-255, -292), new Vec2(480, ButtonHeight), "Back", menu.LeaveSettings);
        // The desktop options open over the settings and come back to them.
        var options = OptionsPanelLayout.Create(closed: () => panel.SceneObject.SetActive(true));
        // Settings is hidden before the options open, and the closed callback above shows it
        // again. Both switch the panel directly, without going through TitleMenu.
        Button(t, OptionsPanelLayout.ButtonName, new Vec2(255, -292), new Vec2(480, ButtonHeight), "Options", () =>
        {
            panel.SceneObject.SetActive(false);
            options.Open();
        });
        return panel.SceneObject;
    }

    static SceneObject CraftingPanel(Transform root, TitleMenu menu)
    {
        var panel = Panel(root, "Crafting Panel", new Vec2(0, -60), new Vec2(1840, 900), "Crafting guide", Opaque);
        // The guide is laid out for the size passed here, so it must equal the panel's size in the
        // line above.
        CraftingGuide.Fill(panel.Transform, new Vec2(1840, 900));
        Button(panel.Transform, "Back", new Vec2(480, -380), new Vec2(ButtonWidth, 76), "Back", menu.LeaveCrafting);
        return panel.SceneObject;
    }

    static SceneObject ResetPanel(Transform root, TitleMenu menu)
    {
        var panel = Panel(root, "Reset Panel", new Vec2(0, -125), new Vec2(1040, 620), "Reset world", Opaque);
        var t = panel.Transform;
        UiFactory.CreateText(t, "Warning", new Vec2(0, 110), new Vec2(900, 200),
            "This deletes the saved world with your inventory and tools. The next game starts a new world from the same seed.",
            34, TextAnchor.MiddleCenter);
        menu.resetStatus = UiFactory.CreateText(t, "Reset Status", new Vec2(0, -30), new Vec2(900, 50), "", 36, TextAnchor.MiddleCenter, RewardGold);
        Button(t, "Delete", new Vec2(0, -120), new Vec2(ButtonWidth, ButtonHeight), "Delete the saved world", menu.Confirm_Reset, color: DangerRed);
        Button(t, "Back", new Vec2(0, -230), new Vec2(ButtonWidth, ButtonHeight), "Back", menu.Leave_Reset);
        return panel.SceneObject;
    }

    /// <summary>Drawn over every panel, so it is made last.</summary>
    static SceneObject Notice(Transform root, TitleMenu menu)
    {
        // At 4000 by 4000 the shade reaches well past the canvas edges. It stays a raycast target,
        // unlike the ground and title, so clicks beside the box do not reach the panels beneath.
        var shade = UiFactory.CreateImage(root, "Notice", Vec2.zero, new Vec2(4000, 4000), new Rgba(0, 0, 0, 0.45f));
        var box = Panel(shade.Transform, "Notice Box", Vec2.zero, new Vec2(1000, 460), "No saved game yet", Opaque);
        UiFactory.CreateText(box.Transform, "Message", new Vec2(0, 30), new Vec2(880, 180),
            "The reward goes into your saved inventory. Play, save from the pause menu, then come back for it.",
            38, TextAnchor.MiddleCenter);
        Button(box.Transform, "OK", new Vec2(0, -140), new Vec2(320, ButtonHeight), "OK", menu.ConfirmExitCraftingMenu);
        return shade.SceneObject;
    }

    /// <summary>Layers of ground along the bottom edge: grass, dirt, stone with ore, bedrock.</summary>
    static void Ground(Transform root)
    {
        const float tile = 96;
        int[] rows = [T.GrassSide, T.Dirt, T.Stone, T.Bedrock];
        // 2400 / 96 gives 25, plus one makes 26 columns, spanning x from -1200 to 1296. The extra
        // column covers the remainder if the tile size stops dividing 2400 evenly.
        int columns = (int)(2400 / tile) + 1;
        for (int r = 0; r < rows.Length; r++)
            for (int c = 0; c < columns; c++)
            {
                int id = rows[r];
                // A fixed pattern instead of random ore, so the strip looks the same each time. In
                // the stone row r is 2, and the test holds for c = 2, 7, 12, 17 and 22; c % 3 then
                // gives coal, gold, iron, coal, gold.
                if (rows[r] == T.Stone && (c * 7 + r) % 5 == 1) id = (c % 3) switch { 0 => T.IronOre, 1 => T.GoldOre, _ => T.CoalOre };
                // Positions are tile centres, hence the half tile. Row 0 is the top layer: grass
                // lies at y -540 + 48 + 3 * 96 = -204, and bedrock at -492 with its lower edge on
                // -540.
                var image = UiFactory.CreateImage(root, "Ground", new Vec2(-1200 + tile / 2 + c * tile, -540 + tile / 2 + (rows.Length - 1 - r) * tile),
                    new Vec2(tile, tile), Rgba.white, TitleArt.Tile(id));
                image.RaycastTarget = false;
            }
    }

    /// <summary>
    /// The header's centre is 60 units below the panel's top edge: a 700-high panel puts it at y
    /// 290. Content is placed relative to the panel's centre and has to stay below that.
    /// </summary>
    static RectTransform Panel(Transform parent, string name, Vec2 position, Vec2 size, string header, Rgba? color = null)
    {
        var image = UiFactory.CreateImage(parent, name, position, size, color ?? UiStyle.Panel);
        UiFactory.CreateText(image.Transform, "Header", new Vec2(0, size.y / 2 - 60), new Vec2(size.x - 80, 80), header, HeaderFont);
        return image.Rect;
    }

    static Button Button(Transform parent, string name, Vec2 position, Vec2 size, string caption, Action onClick,
        float fontSize = TitleFont, Rgba? color = null) =>
        UiFactory.CreateButton(parent, name, position, size, caption, onClick, fontSize, color);

    /// <summary>
    /// Callers pass only the height; the settings rows step by 57, which leaves 5 units between
    /// toggles 52 high.
    /// </summary>
    static Toggle Toggle(Transform parent, string name, float y, string caption) =>
        UiFactory.CreateToggle(parent, name, new Vec2(0, y), new Vec2(760, 52), caption, true);
}
