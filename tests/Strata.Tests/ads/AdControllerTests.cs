using Strata.Ads;
using Strata.Menus;
using Strata.Persistence;
using Strata.Platform;
using Strata.Platform.Ads;
using Strata.Scenes;
using Strata.Tests.Menus;

namespace Strata.Tests.Ads;

public class AdControllerTests
{
    /// <summary>An inventory file holding one stack in each of the given slots.</summary>
    static string Inventory(params int[] slots) => string.Concat(slots.Select(s => $"{s} 5 10\n"));

    static void SaveInventory(string text)
    {
        Directory.CreateDirectory(SavePaths.WorldFolder(SavePaths.DefaultWorldName));
        File.WriteAllText(InventoryFile.Path, text);
    }

    [Fact]
    public void The_controller_survives_scene_loads_and_a_second_one_destroys_itself()
    {
        using var t = new TitleGame("strata-ads-single");
        t.Start();
        var first = t.Ads!;
        t.Game.Start(MainScene.Name);
        t.Game.Start(MainMenuScene.Name, 2);

        Assert.Same(first, Ad_Controller.instances);
        Assert.False(first.IsDestroyed);
        Assert.Single(t.Engine.FindObjectsOfType<Ad_Controller>());
        // The duplicate never listened: one loaded event sets the flag once and logs once.
        Log.ClearRecent();
        t.FinishLoads();
        Assert.Single(Log.Recent(), l => l.Contains("HandleRewardBasedVideoLoaded event received"));
    }

    [Fact]
    public void Start_initialises_requests_both_ads_and_every_handler_logs_its_line()
    {
        using var t = new TitleGame("strata-ads-start");
        Log.ClearRecent();
        t.Start();
        Assert.Contains(Log.Recent(), l => l.Contains("Request_Admob_Interstitial------------ ---- "));
        t.FinishLoads();
        Assert.True(t.Network.IsInitialized);
        var ads = t.Ads!;
        Assert.True(ads.isRew_VidLoaded);
        Assert.True(ads.interstitial!.IsLoaded);
        Assert.Equal(MainMenuScene.InterstitialUnitId, ads.interstitial.AdUnitId);

        SaveInventory("");
        Log.ClearRecent();
        ads.Show_Admob_RewardedVideo();
        t.WatchVideo();
        string[] log = Log.Recent();
        foreach (string line in new[] { "HandleRewardBasedVideoOpened event received", "HandleRewardBasedVideoStarted event received", "HandleRewardBasedVideoClosed event received" })
            Assert.Contains(log, l => l.Contains(line));
    }

    [Fact]
    public void A_failed_load_logs_the_message_and_the_button_stays_hidden()
    {
        using var t = new TitleGame("strata-ads-fail", AdFill.Never);
        Log.ClearRecent();
        t.Start();
        t.FinishLoads();
        Assert.Contains(Log.Recent(), l => l.Contains("HandleRewardBasedVideoFailedToLoad event received with message: "));
        Assert.False(t.Ads!.isRew_VidLoaded);
        t.Menu.CheckVID();
        Assert.False(t.Menu.RewVidButton.ActiveSelf);
    }

    /// <summary>Runs whole seconds of game frames with the network's clock keeping pace; returns the seconds at which a video load failed.</summary>
    static List<int> FailuresOver(TitleGame t, int seconds)
    {
        int failed = 0;
        t.Network.RewardedVideo.FailedToLoad += (_, _) => Interlocked.Increment(ref failed);
        var at = new List<int>();
        for (int second = 1; second <= seconds; second++)
        {
            t.Step((int)Math.Round(1 / HeadlessHost.FrameDelta));
            t.AdClock.Advance(TimeSpan.FromSeconds(1));
            for (; at.Count < Volatile.Read(ref failed);) at.Add(second);
        }
        return at;
    }

    [Fact]
    public void A_failed_video_load_is_asked_again_after_30_s_then_each_minute()
    {
        using var t = new TitleGame("strata-ads-retry", AdFill.Never);
        t.Start();
        var at = FailuresOver(t, 200);
        // The first answer comes a load's time after the start; every retry waits on the game's clock.
        Assert.Equal(4, at.Count);
        int[] gaps = at.Zip(at.Skip(1), (a, b) => b - a).ToArray();
        Assert.All(gaps.Zip(new[] { 30, 60, 60 }), g => Assert.InRange(g.First, g.Second, g.Second + 2));
        Assert.False(t.Ads!.isRew_VidLoaded);
    }

    [Fact]
    public void After_a_failed_load_the_retry_that_finds_a_video_brings_the_offer_back()
    {
        // A seeded fill whose draws miss for the rewarded video's first load only (the interstitial draws first).
        int seed = Enumerable.Range(0, 1000).First(s =>
        {
            var draws = new Random(s);
            return draws.NextDouble() < 0.5 && draws.NextDouble() >= 0.5 && draws.NextDouble() < 0.5;
        });
        using var t = new TitleGame("strata-ads-retry-fill", AdFill.WithChance(0.5, seed));
        t.Start();
        Assert.Single(FailuresOver(t, 5));
        Assert.False(t.Ads!.isRew_VidLoaded);
        Assert.False(t.Menu.RewVidButton.ActiveSelf);
        Assert.Empty(FailuresOver(t, 30));
        Assert.True(t.Ads.isRew_VidLoaded);
        t.Step((int)(TitleMenu.CheckVidPeriod / HeadlessHost.FrameDelta) + 2);
        Assert.True(t.Menu.RewVidButton.ActiveSelf);
    }

    [Fact]
    public void Showing_an_unloaded_interstitial_shows_nothing_and_requests_nothing()
    {
        using var t = new TitleGame("strata-ads-interstitial");
        t.Start();
        var ads = t.Ads!;
        var before = ads.interstitial;
        ads.Show_Admob_Interstitial();
        Assert.Same(before, ads.interstitial);
        Assert.False(t.Presenter.IsShowing);

        t.FinishLoads();
        ads.Show_Admob_Interstitial();
        Assert.True(t.Presenter.IsShowing);
        Assert.NotSame(before, ads.interstitial);
    }

    [Fact]
    public void Showing_the_video_when_none_is_loaded_clears_the_flag_and_asks_for_another()
    {
        using var t = new TitleGame("strata-ads-video-none");
        t.Start();
        var ads = t.Ads!;
        ads.isRew_VidLoaded = true;
        ads.Show_Admob_RewardedVideo();
        Assert.False(ads.isRew_VidLoaded);
        Assert.False(t.Presenter.IsShowing);
        t.FinishLoads();
        Assert.True(ads.isRew_VidLoaded);
    }

    public static TheoryData<string, int> RewardSlots => new()
    {
        { Inventory(0, 1, 3), 2 },
        { "", 0 },
        { Inventory(1, 2), 0 },
        { "0 5 10\n0 7 3\n1 5 1\n", 2 },
    };

    [Theory]
    [MemberData(nameof(RewardSlots))]
    public void A_watched_video_appends_the_reward_in_the_first_unused_slot(string inventory, int slot)
    {
        using var t = new TitleGame("strata-ads-reward");
        SaveInventory(inventory);
        t.Start();
        t.FinishLoads();
        t.Step((int)(TitleMenu.CheckVidPeriod / HeadlessHost.FrameDelta) + 2);
        t.Click("Reward Video");
        t.WatchVideo();

        Assert.True(Ad_Controller.rewardBool);
        Assert.False(Ad_Controller.rewardKept);
        Assert.StartsWith("Reward added to your inventory", t.Menu.rewardNotice!.Value);
        Assert.Contains(Ad_Controller.id2, Ad_Controller.RewardItems);
        Assert.InRange(Ad_Controller.amount2, 5, 29);
        Assert.Equal(inventory + $"{slot} {Ad_Controller.id2} {Ad_Controller.amount2}\n", File.ReadAllText(InventoryFile.Path));
        Assert.Empty(File.Exists(KeptRewards.Path) ? File.ReadAllText(KeptRewards.Path) : "");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reset_world_drops_a_reward_still_waiting_for_its_pop_up(bool everySlotUsed)
    {
        using var t = new TitleGame("strata-ads-reset");
        SaveInventory(everySlotUsed ? Inventory(Enumerable.Range(0, InventoryFile.SlotCount).ToArray()) : Inventory(0));
        t.Start();
        t.FinishLoads();
        t.Ads!.Show_Admob_RewardedVideo();
        t.WatchVideo();
        Assert.True(Ad_Controller.rewardBool);

        t.Click("Reset world");
        t.Click("Delete");
        Assert.False(Ad_Controller.rewardBool);
        Assert.False(Ad_Controller.rewardKept);
        Assert.Equal((0, 0), (Ad_Controller.id2, Ad_Controller.amount2));
        Assert.False(File.Exists(KeptRewards.Path));
        t.Click("Back");
        Assert.Equal("", t.Menu.rewardNotice!.Value);

        t.Click("Play");
        t.Step(30);
        Assert.False(SceneObject.FindIncludingInactive("Reward")!.ActiveSelf);
    }

    [Fact]
    public void With_every_slot_used_the_reward_is_kept_and_arrives_at_the_first_start_with_a_free_slot()
    {
        using var t = new TitleGame("strata-ads-full");
        string full = Inventory(Enumerable.Range(0, InventoryFile.SlotCount).ToArray());
        SaveInventory(full);
        t.Start();
        t.FinishLoads();
        t.Ads!.Show_Admob_RewardedVideo();
        t.WatchVideo();

        Assert.True(Ad_Controller.rewardBool);
        Assert.True(Ad_Controller.rewardKept);
        Assert.StartsWith("Reward kept: every slot is full", t.Menu.rewardNotice!.Value);
        Assert.Equal(full, File.ReadAllText(InventoryFile.Path));
        Assert.Equal($"{Ad_Controller.id2} {Ad_Controller.amount2}\n", File.ReadAllText(KeptRewards.Path));

        // Still full: nothing moves.
        Assert.Empty(KeptRewards.Deliver());
        Assert.Equal(full, File.ReadAllText(InventoryFile.Path));

        // Slot 17 emptied by a later save: the kept reward goes there.
        string freed = Inventory(Enumerable.Range(0, InventoryFile.SlotCount).Where(s => s != 17).ToArray());
        File.WriteAllText(InventoryFile.Path, freed);
        Assert.Equal([(Ad_Controller.id2, Ad_Controller.amount2)], KeptRewards.Deliver());
        Assert.Equal(freed + $"17 {Ad_Controller.id2} {Ad_Controller.amount2}\n", File.ReadAllText(InventoryFile.Path));
        Assert.False(File.Exists(KeptRewards.Path));
    }

    [Fact]
    public void Rewards_are_drawn_from_gold_iron_and_platinum_with_amounts_5_to_29()
    {
        using var t = new TitleGame("strata-ads-draws");
        SaveInventory("");
        t.Start();
        var ads = t.Ads!;
        var items = new HashSet<byte>();
        var amounts = new HashSet<int>();
        for (int i = 0; i < 300; i++)
        {
            File.WriteAllText(InventoryFile.Path, "");
            ads.GrantReward();
            items.Add(Ad_Controller.id2);
            amounts.Add(Ad_Controller.amount2);
        }
        Assert.Equal(new byte[] { 26, 28, 30 }, items.Order());
        Assert.Equal(Enumerable.Range(5, 25), amounts.Order());
    }
}
