using Strata.Persistence;
using Strata.Platform;
using Strata.Platform.Ads;
using Strata.WorldModel;

namespace Strata.Ads;

/// <summary>
/// Keeps one interstitial and the rewarded video loaded, shows them on request and grants the
/// rewarded stack. One controller lives for the whole run. The network raises its events on its
/// own thread: handlers only set fields, and the reward is granted in the frame step.
/// </summary>
public sealed class Ad_Controller : Component
{
    static Ad_Controller? instancesall;

    /// <summary>Ad unit ids, set by the scene.</summary>
    public string Admob_Interstitialid = "";
    public string Admob_RewardedId = "";

    public InterstitialAd? interstitial;
    public RewardedVideoAd? rewardBasedVideo;

    /// <summary>A rewarded video is ready to show. Written by the network's thread.</summary>
    public volatile bool isRew_VidLoaded;

    /// <summary>A reward was granted and the player has not yet dismissed its pop-up.</summary>
    public static volatile bool rewardBool;
    /// <summary>Item id and amount of the last reward.</summary>
    public static byte id2;
    public static int amount2;
    /// <summary>The last reward found every slot used and waits in the kept-rewards file.</summary>
    public static volatile bool rewardKept;

    /// <summary>The items with a reward name (gold, iron and platinum), in id order.</summary>
    public static readonly byte[] RewardItems = ItemTable.Where(row => row.RewardName != null).ToArray();
    public const int MinRewardAmount = 5, MaxRewardAmountExclusive = 30;

    /// <summary>Seconds from a failed video load to the next ask; the wait doubles after each failure up to the longest.</summary>
    public const float FirstRetryDelay = 30f, LongestRetryDelay = 60f;

    // Raised by the rewarded event on the network's thread; the grant runs on the main thread.
    volatile bool rewardEarned;
    // Raised by the failed-load event on the network's thread; the retry is timed on the main thread.
    volatile bool rewardedLoadFailed;
    float nextRetryDelay = FirstRetryDelay;
    AdNetwork network = null!;

    /// <summary>The registered controller; a controller found in the scene is registered and kept across scene loads.</summary>
    public static Ad_Controller? instances
    {
        get
        {
            if (instancesall is { IsDestroyed: false }) return instancesall;
            instancesall = null;
            if (!Engine.IsRunning) return null;
            var found = Engine.Current.FindObjectOfType<Ad_Controller>();
            if (found == null) return null;
            Register(found);
            return found;
        }
    }

    /// <summary>Forgets the registered controller and every pending reward (a new run in the same process).</summary>
    public static void ResetStatics()
    {
        instancesall = null;
        ForgetReward();
    }

    /// <summary>The reward waiting for its pop-up is dropped: it went with a reset world.</summary>
    public static void ForgetReward()
    {
        rewardBool = false;
        rewardKept = false;
        id2 = 0;
        amount2 = 0;
    }

    static void Register(Ad_Controller controller)
    {
        instancesall = controller;
        SceneObject.DontDestroyOnLoad(controller.SceneObject);
    }

    protected internal override void Awake()
    {
        if (instancesall is not { IsDestroyed: false }) Register(this);
        else if (instancesall != this) SceneObject.Destroy(SceneObject);
    }

    protected internal override void Start()
    {
        // A duplicate is destroyed at the end of the frame; it must not load or listen meanwhile.
        if (instancesall != this) return;
        network = AdNetwork.Shared;
        network.Initialize(_ => { });
        Request_Admob_Interstitial();
        rewardBasedVideo = network.RewardedVideo;
        Admob_RequestRewardBasedVideo();
        rewardBasedVideo.Loaded += HandleRewardBasedVideoLoaded;
        rewardBasedVideo.FailedToLoad += HandleRewardBasedVideoFailedToLoad;
        rewardBasedVideo.Opening += HandleRewardBasedVideoOpened;
        rewardBasedVideo.Started += HandleRewardBasedVideoStarted;
        rewardBasedVideo.Rewarded += HandleRewardBasedVideoRewarded;
        rewardBasedVideo.Closed += HandleRewardBasedVideoClosed;
    }

    protected internal override void Update()
    {
        ScheduleRetryAfterFailure();
        if (!rewardEarned) return;
        rewardEarned = false;
        GrantReward();
    }

    /// <summary>
    /// A failed video load would otherwise leave the offer hidden for the rest of the run: nothing
    /// asks again until a show, and no show can happen without the offer.
    /// </summary>
    void ScheduleRetryAfterFailure()
    {
        if (isRew_VidLoaded) nextRetryDelay = FirstRetryDelay;
        if (!rewardedLoadFailed) return;
        rewardedLoadFailed = false;
        if (isRew_VidLoaded || IsInvoking(nameof(RetryRewardedVideoLoad))) return;
        Invoke(nameof(RetryRewardedVideoLoad), nextRetryDelay);
        nextRetryDelay = Math.Min(nextRetryDelay * 2, LongestRetryDelay);
    }

    public void RetryRewardedVideoLoad()
    {
        Log.Info("rewarded video: asking the network again after a failed load");
        Admob_RequestRewardBasedVideo();
    }

    protected internal override void OnDestroy()
    {
        if (instancesall == this) instancesall = null;
        interstitial?.Destroy();
        // The rewarded video belongs to the network and outlives us: leave no handler on it.
        if (rewardBasedVideo == null) return;
        rewardBasedVideo.Loaded -= HandleRewardBasedVideoLoaded;
        rewardBasedVideo.FailedToLoad -= HandleRewardBasedVideoFailedToLoad;
        rewardBasedVideo.Opening -= HandleRewardBasedVideoOpened;
        rewardBasedVideo.Started -= HandleRewardBasedVideoStarted;
        rewardBasedVideo.Rewarded -= HandleRewardBasedVideoRewarded;
        rewardBasedVideo.Closed -= HandleRewardBasedVideoClosed;
    }

    public void Request_Admob_Interstitial()
    {
        interstitial?.Destroy();
        Log.Info("Request_Admob_Interstitial------------ ---- ");
        interstitial = new InterstitialAd(network, Admob_Interstitialid);
        interstitial.Load(new AdRequest.Builder().Build());
    }

    public void Admob_RequestRewardBasedVideo() =>
        rewardBasedVideo?.Load(new AdRequest.Builder().Build(), Admob_RewardedId);

    public void Show_Admob_Interstitial()
    {
        if (interstitial is not { IsLoaded: true }) return;
        interstitial.Show();
        Request_Admob_Interstitial();
    }

    public void Show_Admob_RewardedVideo()
    {
        if (rewardBasedVideo is { IsLoaded: true }) rewardBasedVideo.Show();
        else isRew_VidLoaded = false;
        Admob_RequestRewardBasedVideo();
    }

    public void HandleRewardBasedVideoLoaded(object? sender, EventArgs e)
    {
        isRew_VidLoaded = true;
        Log.Info("HandleRewardBasedVideoLoaded event received");
    }

    public void HandleRewardBasedVideoFailedToLoad(object? sender, AdFailedToLoadEventArgs e)
    {
        rewardedLoadFailed = true;
        Log.Info("HandleRewardBasedVideoFailedToLoad event received with message: " + e.Message);
    }

    public void HandleRewardBasedVideoOpened(object? sender, EventArgs e) => Log.Info("HandleRewardBasedVideoOpened event received");

    public void HandleRewardBasedVideoStarted(object? sender, EventArgs e) => Log.Info("HandleRewardBasedVideoStarted event received");

    public void HandleRewardBasedVideoClosed(object? sender, EventArgs e) => Log.Info("HandleRewardBasedVideoClosed event received");

    /// <summary>The network's own reward type and amount are ignored: the game grants its own stack.</summary>
    public void HandleRewardBasedVideoRewarded(object? sender, AdRewardEventArgs e)
    {
        isRew_VidLoaded = false;
        rewardEarned = true;
    }

    /// <summary>
    /// Appends a random stack of gold, iron or platinum to the saved inventory in its first unused
    /// slot. With every slot used it is kept for the next game start that has one free, instead of
    /// a second line for slot 0 that would replace the stack there.
    /// </summary>
    public void GrantReward()
    {
        isRew_VidLoaded = false;
        // The file's text on one log line: its bytes cannot forge others.
        Log.Info(LogText.Escape(InventoryFile.ReadAllText() ?? ""));
        byte id = RewardItems[GameRandom.Shared.Range(0, RewardItems.Length)];
        int amount = GameRandom.Shared.Range(MinRewardAmount, MaxRewardAmountExclusive);
        var outcome = InventoryFile.AppendRewardIfFree(id, amount, out _);
        if (outcome == RewardAppend.Failed)
        {
            // Not granted: the file could not be read or written, and the log says why.
            Log.Warn($"the reward ({amount} of item {id}) could not be added to the saved inventory");
            return;
        }
        bool kept = outcome == RewardAppend.NoFreeSlot;
        if (kept && !KeptRewards.Keep(id, amount)) return;
        id2 = id;
        amount2 = amount;
        rewardKept = kept;
        rewardBool = true;
    }
}
