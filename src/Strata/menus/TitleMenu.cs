using Strata.Ads;
using Strata.Persistence;
using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Menus;

/// <summary>
/// The title scene's menu: one of four panels at a time (main, settings, crafting, reset), the
/// settings editor, the reset of the saved world, the rewarded-video offer and the game start.
/// The scene sets every field but <see cref="settings"/> before the object becomes active.
/// </summary>
public sealed class TitleMenu : Component
{
    public SceneObject mainMenuObject = null!;
    public SceneObject settingsObject = null!;
    public SceneObject craftingObject = null!;
    public SceneObject resetObject = null!;
    public SceneObject RewVidButton = null!;
    /// <summary>Shown when the rewarded video is refused because no game has been saved.</summary>
    public SceneObject cantEnter = null!;
    public Slider mouseSlider = null!;
    public Text mouseTxtSlider = null!;
    /// <summary>View distance in chunks, 1 … 16, and its label; optional scene widgets.</summary>
    public Slider? viewDistanceSlider;
    public Text? viewDistanceText;
    public Toggle threadingToggle = null!;
    public Toggle postProcessingToggle = null!;
    public Toggle shadowsToggle = null!;
    public Toggle vsyncToggle = null!;
    public AudioSource? clickedSound;
    /// <summary>Says what the last reset did; optional scene text.</summary>
    public Text? resetStatus;
    /// <summary>Tells the player a watched video's reward is waiting in the inventory; optional scene text.</summary>
    public Text? rewardNotice;
    public Settings settings = new();
    // Where the slider stood when the panel opened; a value outside its range shows clamped.
    float sliderShown;
    float viewDistanceShown;

    /// <summary>Every game is generated from this seed.</summary>
    public const int GameSeed = 1234;
    public const string GameScene = "main";
    public const float CheckVidDelay = 0.01f, CheckVidPeriod = 3f;

    protected internal override void Awake()
    {
        cantEnter.SetActive(false);
        settings = SettingsFile.ReadOrCreate();
        InvokeRepeating(nameof(CheckVID), CheckVidDelay, CheckVidPeriod);
    }

    protected internal override void Update()
    {
        if (rewardNotice == null) return;
        rewardNotice.Value = !Ad_Controller.rewardBool ? ""
            : Ad_Controller.rewardKept ? "Reward kept: every slot is full. Free one and it arrives at the next start."
            : "Reward added to your inventory. Play to see it!";
    }

    /// <summary>The rewarded-video button shows exactly while the controller has a video ready.</summary>
    public void CheckVID()
    {
        var ads = Ad_Controller.instances;
        RewVidButton.SetActive(ads != null && ads.isRew_VidLoaded);
    }

    public void StartGame()
    {
        VoxelData.seed = GameSeed;
        Engine.Current.LoadScene(GameScene);
    }

    public void ShowVidAd()
    {
        // The reward is written into the saved inventory, so there must be one.
        if (!InventoryFile.Exists())
        {
            cantEnter.SetActive(true);
            return;
        }
        Ad_Controller.instances?.Show_Admob_RewardedVideo();
    }

    public void ConfirmExitCraftingMenu() => cantEnter.SetActive(false);

    public void EnterCrafting() => ShowPanel(craftingObject);
    public void LeaveCrafting() => ShowPanel(mainMenuObject);

    public void EnterSettings()
    {
        ShowPanel(settingsObject);
        mouseSlider.Value = settings.mouseSensivity;
        sliderShown = mouseSlider.Value;
        UpdateMouseSlider();
        if (viewDistanceSlider != null)
        {
            viewDistanceSlider.Value = settings.viewDistance;
            viewDistanceShown = viewDistanceSlider.Value;
            UpdateViewDistance();
        }
        threadingToggle.IsOn = settings.enableThreading;
        postProcessingToggle.IsOn = settings.enablePostProcessing;
        shadowsToggle.IsOn = settings.enableShadows;
        vsyncToggle.IsOn = settings.enableVsync;
    }

    /// <summary>
    /// Keeps the sliders' values and the toggles; every other field is written back as it was read,
    /// and so is a slider's field while that slider was not moved (a hand edit beyond its range stays).
    /// </summary>
    public void LeaveSettings()
    {
        ShowPanel(mainMenuObject);
        if (mouseSlider.Value != sliderShown) settings.mouseSensivity = mouseSlider.Value;
        if (viewDistanceSlider != null && viewDistanceSlider.Value != viewDistanceShown)
            settings.viewDistance = (int)MathF.Round(viewDistanceSlider.Value);
        settings.enableThreading = threadingToggle.IsOn;
        settings.enablePostProcessing = postProcessingToggle.IsOn;
        settings.enableShadows = shadowsToggle.IsOn;
        settings.enableVsync = vsyncToggle.IsOn;
        try
        {
            SettingsFile.Write(settings);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"could not write the settings file {SettingsFile.Path}: {e.Message}");
        }
    }

    public void UpdateMouseSlider() =>
        mouseTxtSlider.Value = "Sensivity : " + mouseSlider.Value.ToString("F2", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The view distance label: the distance and the square of chunks it keeps around the player.</summary>
    public void UpdateViewDistance()
    {
        if (viewDistanceSlider == null || viewDistanceText == null) return;
        int d = (int)MathF.Round(viewDistanceSlider.Value);
        viewDistanceText.Value = ViewDistanceLabel(d);
    }

    /// <summary>"View distance : 3 (about 36 chunks)": a distance d keeps a square of 2d × 2d chunks.</summary>
    public static string ViewDistanceLabel(int d) =>
        FormattableString.Invariant($"View distance : {d} (about {2 * d * (2 * d)} chunks)");

    public void Enter_Reset()
    {
        ShowPanel(resetObject);
        if (resetStatus != null) resetStatus.Value = "";
    }

    public void Leave_Reset() => ShowPanel(mainMenuObject);

    /// <summary>Deletes the saved world; the next start generates it afresh from the same seed.</summary>
    public void Confirm_Reset()
    {
        SaveSystem.exist = false;
        Click();
        bool hadWorld = Directory.Exists(SavePaths.WorldFolder(SavePaths.DefaultWorldName));
        bool deleted = SaveSystem.ResetWorld();
        // The stack a watched video put in the saved inventory (or kept beside it) is gone with it.
        if (deleted) Ad_Controller.ForgetReward();
        if (resetStatus != null)
            resetStatus.Value = !hadWorld ? "There is no saved world to delete."
                : deleted ? "The saved world was deleted." : "The saved world could not be deleted (see the log).";
    }

    public void QuitGame() => Application.Quit();

    void ShowPanel(SceneObject panel)
    {
        Click();
        mainMenuObject.SetActive(panel == mainMenuObject);
        settingsObject.SetActive(panel == settingsObject);
        craftingObject.SetActive(panel == craftingObject);
        resetObject.SetActive(panel == resetObject);
    }

    void Click()
    {
        if (clickedSound?.Clip is { } clip) clickedSound.PlayOneShot(clip);
    }
}
