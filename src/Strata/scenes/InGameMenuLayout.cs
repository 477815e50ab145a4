/*
 * Builds the in-game menu's objects in code and hands them to a MenuInGame component, which
 * supplies the handlers behind most of the buttons. Create makes the component on an inactive
 * object, then one canvas, then the panels through Dialog and Waiting, storing the panels and the
 * circles and texts that change in the component's fields. Both helpers return their panel hidden,
 * so at the start the canvas shows just the pause button. Activating the menu object comes last,
 * once those fields are filled.
 */
using Strata.Ads;
using Strata.Chunks;
using Strata.Menus;
using Strata.Platform;

namespace Strata.Scenes;

/// <summary>
/// The game scene's menu: a pause button, the pause panel with its two confirmations, the saving
/// and loading panels with their progress circles, the reward pop-up and the failed-save notice,
/// all on a canvas over the HUD, wired to <see cref="MenuInGame"/>.
/// </summary>
public static class InGameMenuLayout
{
    public const string CanvasName = "Menu Canvas", PauseButtonName = "Pause";
    /// <summary>
    /// Higher than the controls card's canvas, which uses 40, so an open pause menu covers that
    /// card.
    /// </summary>
    const int SortOrder = 50;
    /// <summary>
    /// Buttons in a dialog are stacked 110 apart; at 84 high that leaves a gap of 26 between
    /// neighbours.
    /// </summary>
    const float ButtonWidth = 620, ButtonHeight = 84, Font = 38;
    static readonly Rgba Shade = new(0, 0, 0, 0.55f);
    static readonly Rgba Opaque = new(0.09f, 0.11f, 0.15f, 0.96f);
    static readonly Rgba Danger = new(0.90f, 0.42f, 0.38f);
    static readonly Rgba Go = new(0.45f, 0.78f, 0.35f);
    static readonly Rgba Gold = new(0.98f, 0.80f, 0.30f);

    /// <summary>
    /// The three arguments are passed on to the component as they come, null included; nothing here
    /// reads them.
    /// </summary>
    public static MenuInGame Create(Inventory.Toolbar? toolbar, World? world = null, Inventory.DragAndDropHandler? dragAndDrop = null)
    {
        // The game renders at the recorded display size ÷ 1.5, as the title does.
        new SceneObject("Resolution").AddComponent<ResolutionScript>();
        var menuObject = new SceneObject("Menu");
        // Kept inactive while the fields are filled, so that callbacks tied to activation don't
        // meet a half-wired menu.
        menuObject.SetActive(false);
        var m = menuObject.AddComponent<MenuInGame>();
        m.toolbar = toolbar;
        m.world = world;
        m.dragAndDrop = dragAndDrop;

        var root = UiFactory.CreateCanvas(CanvasName, SortOrder).Transform;
        // Spans x from -945 to -775. The help button on its own canvas begins at -766, so a wider
        // button here would run into it.
        Button(root, PauseButtonName, new Vec2(-860, 490), new Vec2(170, 72), "Menu", m.OpenMenu, 32);

        // The local t is reused for the box of each dialog in turn, so a dialog's buttons must be
        // added before the next Dialog call replaces it.
        m.menu = Dialog(root, "Pause Menu", "Paused", 670, out var t);
        Button(t, "Return", new Vec2(0, 165), "Back to the game", m.Return, Go);
        Button(t, "Title Screen", new Vec2(0, 55), "Save and go to the title", m.Menu);
        // The desktop options open over the pause menu and come back to it.
        var options = OptionsPanelLayout.Create(closed: () => m.menu.SetActive(true));
        Button(t, OptionsPanelLayout.ButtonName, new Vec2(0, -55), "Options", () =>
        {
            // Hides the pause menu while the options are up; the closed callback given to the
            // options panel shows it again.
            m.menu.SetActive(false);
            options.Open();
        });
        Button(t, "Quit Game", new Vec2(0, -165), "Quit the game", m.Quit);

        m.quitMenu = Dialog(root, "Quit Menu", "Save before quitting?", 560, out t);
        Button(t, "Quit Yes", new Vec2(0, 110), "Save and quit", m.QuitMenu_Yes, Go);
        Button(t, "Quit No", new Vec2(0, 0), "Quit without saving", m.QuitMenu_No, Danger);
        Button(t, "Quit Cancel", new Vec2(0, -110), "Cancel", m.Cancel);

        m.menuMenu = Dialog(root, "Title Menu Confirm", "Go back to the title screen?", 560, out t);
        Button(t, "Title Yes", new Vec2(0, 110), "Save and go", m.menuMenu_Yes, Go);
        Button(t, "Title No", new Vec2(0, 0), "Leave without saving", m.menuMenu_No, Danger);
        Button(t, "Title Cancel", new Vec2(0, -110), "Cancel", m.Cancel);

        // The caption here stays fixed, so its label is discarded; the loading panel's label is
        // kept in changingText.
        m.savingMenu = Waiting(root, "Saving Menu", MenuInGame.SavingCaption, out m.loadingCircle, out _);
        m.loadingMenu = Waiting(root, "Loading Menu", "Loading the world...", out m.loadingCircle2, out m.changingText);

        m.rewardGameObject = Dialog(root, "Reward", "Reward", 460, out t);
        m.rewardText = UiFactory.CreateText(t, "Reward Text", new Vec2(0, 20), new Vec2(900, 170), "You got a reward", 44, TextAnchor.MiddleCenter, Gold);
        // The reward panel is already inactive at this point, so the component gets its panel
        // before it first becomes active.
        var claim = m.rewardGameObject.AddComponent<ClaimReward>();
        claim.rewardGameObject = m.rewardGameObject;
        Button(t, "Claim", new Vec2(0, -140), "Claim", claim.ClickedButton, Go);

        m.saveFailedObject = Dialog(root, "Save Failed", "The world was not saved", 520, out t);
        m.saveFailedText = UiFactory.CreateText(t, "Save Failed Text", new Vec2(0, 30), new Vec2(900, 200), "", 32, TextAnchor.MiddleCenter);
        Button(t, "Save Failed OK", new Vec2(0, -160), "Back to the game", m.CloseSaveFailed);

        menuObject.SetActive(true);
        return m;
    }

    /// <summary>A dimmed screen with a centred box and its header; <paramref name="box"/> holds the content.</summary>
    static SceneObject Dialog(Transform root, string name, string header, float height, out Transform box)
    {
        var shade = UiFactory.CreateImage(root, name, Vec2.zero, new Vec2(4000, 4000), Shade);
        var panel = UiFactory.CreateImage(shade.Transform, name + " Box", Vec2.zero, new Vec2(1000, height), Opaque);
        // Positions count from the box's centre with y upwards, so the header follows the height:
        // 670 puts it at 335 - 56 = 279, with its lower edge at 244, clear of the top button's
        // edge at 207.
        UiFactory.CreateText(panel.Transform, "Header", new Vec2(0, height / 2 - 56), new Vec2(920, 70), header, 48);
        box = panel.Transform;
        shade.SceneObject.SetActive(false);
        return shade.SceneObject;
    }

    /// <summary>A full-screen wait with a caption and a circle that fills once a second.</summary>
    static SceneObject Waiting(Transform root, string name, string caption, out Image circle, out Text label)
    {
        var shade = UiFactory.CreateImage(root, name, Vec2.zero, new Vec2(4000, 4000), new Rgba(0.05f, 0.06f, 0.09f, 0.8f));
        label = UiFactory.CreateText(shade.Transform, "Caption", new Vec2(0, 140), new Vec2(1200, 80), caption, 56);
        // Same place and size as the circle made next, so the faint disc shows where the circle is
        // still unfilled; change both together.
        UiFactory.CreateImage(shade.Transform, "Circle Track", new Vec2(0, -40), new Vec2(180, 180), new Rgba(1, 1, 1, 0.15f), UiSprites.Disc).RaycastTarget = false;
        circle = UiFactory.CreateImage(shade.Transform, "Circle", new Vec2(0, -40), new Vec2(180, 180), new Rgba(0.30f, 0.62f, 0.96f), UiSprites.Disc);
        circle.Type = ImageType.Filled;
        circle.FillMethod = FillMethod.Radial360;
        circle.FillAmount = 0;
        circle.RaycastTarget = false;
        shade.SceneObject.SetActive(false);
        return shade.SceneObject;
    }

    static void Button(Transform parent, string name, Vec2 position, string caption, Action onClick, Rgba? color = null) =>
        Button(parent, name, position, new Vec2(ButtonWidth, ButtonHeight), caption, onClick, Font, color);

    static void Button(Transform parent, string name, Vec2 position, Vec2 size, string caption, Action onClick, float font, Rgba? color = null) =>
        UiFactory.CreateButton(parent, name, position, size, caption, onClick, font, color);
}
