using Strata.Ads;
using Strata.Chunks;
using Strata.Persistence;
using Strata.Platform;
using Strata.Players;
using Strata.WorldModel;

namespace Strata.Menus;

/// <summary>
/// The game scene's pause menu: restores the saved inventory at start, saves the inventory, the
/// tools and the world when the player confirms, waits for the chunk save before going back to
/// the title (or quitting), and shows the saving and loading panels and the reward pop-up.
/// A save that fails keeps the player in the game and says so.
/// </summary>
public partial class MenuInGame : Component
{
    /// <summary>Set while the player's confirmed save is under way; a chunk-saving run that ends with it set raises <c>SaveSystem.saveChunks</c>. Kept with the save system, which reads it from other threads.</summary>
    public static bool menuYesPressed
    {
        get => SaveSystem.menuYesPressed;
        set => SaveSystem.menuYesPressed = value;
    }

    public const string TitleScene = "MainMenu";
    public const string SavingCaption = "Saving the world...";
    public const string SaveFinishedLog = "the player's save has finished";

    public SceneObject menu = null!;
    public SceneObject quitMenu = null!;
    public SceneObject menuMenu = null!;
    public World? world;
    public SceneObject savingMenu = null!;
    public SceneObject loadingMenu = null!;
    public Image loadingCircle = null!;
    public Image loadingCircle2 = null!;
    public Text changingText = null!;
    public SceneObject rewardGameObject = null!;
    public Text rewardText = null!;
    /// <summary>Shown when a save could not write everything; the player stays in the game.</summary>
    public SceneObject? saveFailedObject;
    public Text? saveFailedText;

    string items = "";
    readonly char[] sep = [' ', '\n'];
    List<ItemsValues> itemsValues = new();
    float fillAmount, fillAmount2;

    /// <summary>The save under way, or the last one of this scene; asked each frame for its result.</summary>
    public PlayerSave? playerSave;
    // The quit confirmation waits for the chunk save too, instead of cutting it off.
    bool quitAfterSave;
    // A save on the way out failed: being told to end again ends the game without another try,
    // so a file the save may not write over never keeps the window from closing.
    bool quitSaveFailed;
    // A save clears loadChunks; a failed save puts it back so the loading panel does not stay up.
    bool loadChunksBeforeSave;

    /// <summary>One line of the inventory file.</summary>
    public sealed class ItemsValues(int index, int id, int amount)
    {
        public int index = index;
        public int id = id;
        public int amount = amount;
    }

    protected internal override void Awake()
    {
        DeliverKeptRewards();
        if (!InventoryFile.Exists())
        {
            // A first run has no world folder yet; then nothing is written and nothing loaded.
            InventoryFile.CreateIfMissing(items);
            return;
        }
        itemsValues = InventoryFile.Read().Select(l => new ItemsValues(l.index, l.id, l.amount)).ToList();
    }

    protected internal override void Start()
    {
        Ad_Controller.instances?.Show_Admob_Interstitial();
        savingMenu.SetActive(false);
        loadingMenu.SetActive(false);
        rewardGameObject.SetActive(false);
        saveFailedObject?.SetActive(false);
        world ??= World.InScene();
        menu.SetActive(false);
        quitMenu.SetActive(false);
        menuMenu.SetActive(false);
        ApplySavedInventory();
        ControlRouting.OpenPauseMenu = OpenMenu;
        Application.wantsToQuit += SaveBeforeClosing;
    }

    protected internal override void OnDestroy()
    {
        if (ControlRouting.OpenPauseMenu == OpenMenu) ControlRouting.OpenPauseMenu = null;
        Application.wantsToQuit -= SaveBeforeClosing;
    }

    // ---- buttons

    public void OpenMenu()
    {
        // Nothing to pause into while a save runs.
        if (menuYesPressed) return;
        menu.SetActive(!menu.ActiveSelf);
        if (menu.ActiveSelf) Input.State.CursorLocked = false;
    }

    public void Return() => OpenMenu();

    public void Quit()
    {
        menu.SetActive(false);
        quitMenu.SetActive(true);
    }

    public void QuitMenu_Yes()
    {
        Ad_Controller.instances?.Show_Admob_Interstitial();
        quitMenu.SetActive(false);
        quitAfterSave = true;
        Save();
    }

    public void QuitMenu_No() => Application.Quit();

    public void Menu()
    {
        menu.SetActive(false);
        menuMenu.SetActive(true);
    }

    public void menuMenu_Yes()
    {
        menuMenu.SetActive(false);
        quitAfterSave = false;
        Save();
    }

    public void menuMenu_No() => Engine.Current.LoadScene(TitleScene);

    /// <summary>Closes a confirmation and goes back to the pause menu.</summary>
    public void Cancel()
    {
        quitMenu.SetActive(false);
        menuMenu.SetActive(false);
        menu.SetActive(true);
    }

    /// <summary>Dismisses the notice of a failed save.</summary>
    public void CloseSaveFailed() => saveFailedObject?.SetActive(false);

    // ---- the save

    /// <summary>Writes the inventory and durability files and the world file, and starts the chunk save.</summary>
    void Save()
    {
        if (menuYesPressed) return;
        menuYesPressed = true;
        savingMenu.SetActive(true);
        saveFailedObject?.SetActive(false);
        loadChunksBeforeSave = SaveSystem.loadChunks;
        SaveSystem.loadChunks = false;
        if (world == null)
        {
            // No world controller means no chunk save will ever end this one.
            Log.Error("the in-game menu found no \"World\" object; nothing is saved");
            SaveFailed("Could not save the world: the world is not running.");
            return;
        }
        playerSave = world.SaveWorldMenu(SaveContent());
    }

    /// <summary>On closing the window or a request to end the process: save as the quit button does, and end once the chunks are written.</summary>
    bool SaveBeforeClosing()
    {
        if (world == null || !world.IsActiveAndEnabled) return true;
        if (quitSaveFailed && !menuYesPressed)
        {
            Log.Warn("ending without saving after the save on the way out failed; the files saved before stay as they were");
            return true;
        }
        if (!menuYesPressed)
        {
            menu.SetActive(false);
            quitMenu.SetActive(false);
            menuMenu.SetActive(false);
            quitAfterSave = true;
            Save();
        }
        else quitAfterSave = true;
        return !menuYesPressed;
    }

    protected internal override void Update()
    {
        if (menuYesPressed && playerSave?.Result is { } result)
        {
            if (!result.Saved) SaveFailed(result.Message);
            else
            {
                Log.Info($"{SaveFinishedLog}: {result.ChunksWritten} chunk files written");
                FinishSave();
            }
        }
        else if (savingMenu.ActiveSelf) AdvanceSavingCircle();

        if (SaveSystem.exist)
        {
            if (LoadingDone())
            {
                rewardGameObject.SetActive(false);
                if (Ad_Controller.rewardBool)
                {
                    rewardText.Value = RewardText(Ad_Controller.id2, Ad_Controller.amount2, Ad_Controller.rewardKept, rewardText.Value);
                    rewardGameObject.SetActive(true);
                }
                loadingMenu.SetActive(false);
            }
            else
            {
                savingMenu.SetActive(false);
                loadingMenu.SetActive(true);
                AdvanceLoadingCircle();
            }
        }

        if (menuYesPressed) changingText.Value = SavingCaption;
    }

    /// <summary>
    /// The 60th chunk file has been read, or every chunk of the start square is in: a saved world
    /// of fewer than 60 chunk files would otherwise keep the loading panel up for good.
    /// </summary>
    bool LoadingDone() => SaveSystem.loadChunks || (!menuYesPressed && world is { IsActiveAndEnabled: true } && world.chunksToCreate.Count == 0);

    void FinishSave()
    {
        loadingMenu.SetActive(false);
        if (quitAfterSave) Application.Quit();
        else Engine.Current.LoadScene(TitleScene);
        savingMenu.SetActive(false);
        SaveSystem.countLoadedChunks = 0;
        SaveSystem.saveChunks = false;
        menuYesPressed = false;
        changingText.Value = SavingCaption;
    }

    public const string QuitWithoutSavingHint = "Close the game again to quit without saving.";

    /// <summary>The player stays in the game with the flags cleared, so a later chunk save cannot load the title.</summary>
    void SaveFailed(string message)
    {
        Log.Warn($"save failed; staying in the game: {message}");
        if (quitAfterSave)
        {
            quitSaveFailed = true;
            message += " " + QuitWithoutSavingHint;
        }
        SaveSystem.saveChunks = false;
        menuYesPressed = false;
        quitAfterSave = false;
        SaveSystem.loadChunks = loadChunksBeforeSave;
        savingMenu.SetActive(false);
        loadingMenu.SetActive(false);
        fillAmount = fillAmount2 = 0;
        if (saveFailedText != null) saveFailedText.Value = message;
        saveFailedObject?.SetActive(true);
    }

    /// <summary>"You got 7 iron"; ids other than gold, iron and platinum keep the pop-up's text.</summary>
    public static string RewardText(int id, int amount, bool kept, string previous)
    {
        if (ItemTable.Of(id).RewardName is not { } name) return previous;
        string text = "You got " + amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + name;
        return kept ? text + "\nEvery slot is full: it is kept for the next start with a free slot." : text;
    }

    void AdvanceSavingCircle() => Advance(loadingCircle, ref fillAmount, SaveSystem.saveChunks);

    void AdvanceLoadingCircle() => Advance(loadingCircle2, ref fillAmount2, SaveSystem.loadChunks);

    /// <summary>Fills the circle once a second and starts again; resets when its wait has ended.</summary>
    static void Advance(Image circle, ref float fill, bool done)
    {
        if (done)
        {
            fill = 0;
            return;
        }
        fill += Time.DeltaTime;
        circle.FillAmount = fill;
        if (circle.FillAmount >= 1) fill = 0;
    }

    // ---- the inventory (the toolbar's slots)

    /// <summary>Kept rewards that now find a free slot go into the inventory file before it is read; the pop-up announces the last.</summary>
    static void DeliverKeptRewards()
    {
        if (!InventoryFile.Exists()) return;
        var delivered = KeptRewards.Deliver();
        if (delivered.Count == 0)
        {
            if (Ad_Controller.rewardKept && !KeptRewards.Any()) Ad_Controller.rewardKept = false;
            return;
        }
        var (id, amount) = delivered[^1];
        Ad_Controller.id2 = (byte)id;
        Ad_Controller.amount2 = amount;
        Ad_Controller.rewardKept = KeptRewards.Any();
        Ad_Controller.rewardBool = true;
    }

    /// <summary>Fills the toolbar's slots from the lines read at creation, in file order (later lines win).</summary>
    partial void ApplySavedInventory();
}
