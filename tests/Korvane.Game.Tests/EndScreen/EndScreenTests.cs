/*
 * Drives the end of a mission through the HUD and checks what it pays, unlocks, shows and charges.
 * EndRig builds a world with the end panels, Succeed or Die brings about the ending, and the
 * asserts read the rig's Gui and the world's Settings. The mission counters are static fields of
 * GameManager and Gun, so they outlive a rig, and a test has to set the ones its result depends
 * on. Where mission coins are compared with an exact sum, the rig is seeded through
 * SeedForRate(4), so that a soldier is worth 4 coins.
 */
using Korvane.Engine;
using Korvane.Engine.Ads;
using Korvane.Engine.Analytics;
using Korvane.Engine.UI;
using Korvane.Game;
using Korvane.Game.Tests.Mission;

namespace Korvane.Game.Tests.EndScreen;

public class EndScreenTests
{
    /// <summary>A seed whose first draw of the soldier rate in [3, 6) is <paramref name="r"/>.</summary>
    static int SeedForRate(int r)
    {
        // The search has no upper bound, so r must be 3, 4 or 5. The tests also need the soldier
        // rate to be the game's first draw from the rig's generator: an extra draw before it would
        // change the coins.
        for (int seed = 1; ; seed++)
            if (new SeededRandom(seed).Range(3, 6) == r) return seed;
    }

    /// <summary>The mission rig with every end panel, the coin texts and the analytics on the success panel.</summary>
    static MissionRig EndRig(int seed = 1, int level = 1, int envSlots = 0)
    {
        var rig = new MissionRig(seed);
        // The rig's player has no health to restore after a revive.
        rig.Log.Expect(Messenger.NoReceiverLine("Respwan_The_Player"));
        // Set before the starter and the first frame, so that whatever reads the level at start-up
        // finds this test's level and not one left by an earlier test.
        GameManager.level_no = level;
        AnalyticsService.Install(rig.World, new MemoryAnalytics());
        var ads = rig.World.CreateObject("ads_obj");
        ads.Tag = "ads_obj";
        // The account name becomes the prefix of the event names: with KV, a completion is looked
        // up as KV_Level_Complete.
        ads.AddComponent<Get_Data_From_Server>().account_name_is = "KV";
        rig.WithHud().WithPlayer();
        var g = rig.Gui;
        g.level_success_panel!.AddComponent<level_complete_analytics>();
        g.level_respwan_panel = MissionRig.Child(rig.Hud, "level_respwan_panel", active: false);
        g.ad_not_available_panel = MissionRig.Child(rig.Hud, "ad_not_available_panel", active: false);
        g.doubled_panel = MissionRig.Child(rig.Hud, "doubled_panel", active: false);
        g.game_end_total_coins = MissionRig.Child(g.level_success_panel, "coins").AddComponent<Text>();
        g.double_coins_text = MissionRig.Child(g.doubled_panel, "coins").AddComponent<Text>();
        // Slot 0 holds no level, so 3 slots mean that levels 1 and 2 exist. With 0 slots no
        // starter is added here and start_the_game is not called.
        if (envSlots > 0)
        {
            rig.WithStarter(Array.Empty<System.Numerics.Vector3>(), Array.Empty<int>(), Array.Empty<GameObject?>(), envSlots);
            rig.Step(1);
            rig.Starter!.start_the_game();
        }
        rig.Step(1);
        return rig;
    }

    static MemoryAnalytics Events(MissionRig rig) => (MemoryAnalytics)AnalyticsService.Of(rig.World);

    /// <summary>
    /// The counters are written first because the reward is worked out from them when the message
    /// arrives. Callers read the coins straight afterwards without running a frame, so the payout
    /// has to finish inside the SendMessage call.
    /// </summary>
    static void Succeed(MissionRig rig, int soldiers, int humvees, int helis, int heads)
    {
        GameManager.soldier_killed = soldiers;
        GameManager.humvee_destroyed = humvees;
        GameManager.heli_destroyed = helis;
        Gun.head_shot_count = heads;
        rig.Hud.SendMessage("game_is_ended", true);
    }

    /// <summary>
    /// Waits 0.45 s because the failure panel opens with a delay after player_dead, then proves
    /// that it is up, so that callers start from an open panel.
    /// </summary>
    static void Die(MissionRig rig)
    {
        rig.Hud.SendMessage("player_dead");
        rig.Seconds(0.45f);
        Assert.True(rig.Gui.level_fail_panel!.ActiveSelf);
    }

    // 10 soldiers at 4 coins, 1 humvee, 1 helicopter, 2 head shots: (5 + 40 + 10) x 2 + 10 on a first completion.
    [Theory]
    [InlineData(3, 3, 12, 120, 4, 1)]   // first completion of the highest unlocked level
    [InlineData(4, 3, 12, 65, 4, 1)]    // replay of an earlier level
    [InlineData(9, 9, 12, 120, 10, 4)]  // level 9 as the highest unlocked: three air strikes
    [InlineData(2, 2, 3, 120, 2, 1)]    // the last level that exists (slots 1 and 2): no level 3 to unlock
    public void The_reward_rule_pays_and_unlocks(int unlocked, int level, int envSlots, int coins, int unlockedAfter, int airStrikesAfter)
    {
        // With the rate at 4, a first completion pays 55 x 2 + 10 = 120. A replay leaves out the
        // doubling and pays 55 + 10 = 65, as in the second row, where level 3 is won with 4
        // already unlocked.
        var rig = EndRig(SeedForRate(4), level, envSlots);
        var s = rig.World.Settings;
        s.SetInt("levels_unlocked", unlocked);
        s.SetInt("total_coins", 10);
        s.SetInt("air_strike_count", 1);

        Succeed(rig, soldiers: 10, humvees: 1, helis: 1, heads: 2);

        Assert.Equal(coins, rig.Gui.total_coins);
        // Settings hold the player's whole balance, while Gui.total_coins is the pay of this
        // mission: 10 and 120 make 130.
        Assert.Equal(10 + coins, s.GetInt("total_coins"));
        Assert.Equal(unlockedAfter, s.GetInt("levels_unlocked"));
        Assert.Equal(airStrikesAfter, s.GetInt("air_strike_count"));
        Assert.True(rig.Gui.level_success_panel!.ActiveSelf);
        Assert.Equal(coins.ToString(), rig.Gui.game_end_total_coins!.Value);
        var complete = Events(rig).Events.Where(e => e.Name == "KV_Level_Complete").ToList();
        // In this table 120 coins stand for a first completion, so the event must be there then
        // and absent on the 65-coin replay. A row with another sum would need this check changed.
        Assert.Equal(coins == 120 ? 1 : 0, complete.Count);
        if (complete.Count == 1) Assert.Equal(level, complete[0]["level_number"]);
    }

    /// <summary>
    /// Winning the last level leaves levels_unlocked at 2, so that number cannot tell a first win
    /// from a second. The game has to remember the first win in some other way, or the replay would
    /// pay 120 again.
    /// </summary>
    [Fact]
    public void The_last_level_pays_its_first_completion_once_and_replays_as_a_replay()
    {
        var rig = EndRig(SeedForRate(4), level: 2, envSlots: 3);
        rig.World.Settings.SetInt("levels_unlocked", 2);
        Succeed(rig, 10, 1, 1, 2);
        Assert.Equal(120, rig.Gui.total_coins);

        var replay = EndRig(SeedForRate(4), level: 2, envSlots: 3);
        // Sharing the first world's Settings makes the second run a replay by the same player. It
        // has to happen before Succeed, which reads and writes them.
        replay.World.Settings = rig.World.Settings;
        Succeed(replay, 10, 1, 1, 2);
        Assert.Equal(65, replay.Gui.total_coins);
        Assert.Equal(2, replay.World.Settings.GetInt("levels_unlocked"));
        // The test stores no air strike count, so 1 is the default argument coming back; a win
        // that granted strikes would have written another number.
        Assert.Equal(1, replay.World.Settings.GetInt("air_strike_count", 1));
    }

    [Fact]
    public void A_failure_pays_nothing_and_unlocks_nothing()
    {
        var rig = EndRig();
        rig.World.Settings.SetInt("levels_unlocked", 1);
        rig.World.Settings.SetInt("total_coins", 10);
        GameManager.soldier_killed = 5;
        Die(rig);
        Assert.Equal(10, rig.World.Settings.GetInt("total_coins"));
        Assert.Equal(1, rig.World.Settings.GetInt("levels_unlocked"));
        Assert.False(rig.Gui.level_success_panel!.ActiveSelf);
    }

    [Theory]
    [InlineData(500, 300, true)]
    [InlineData(150, 150, false)]
    public void Reviving_with_coins_spends_the_price_or_pauses_on_the_notice(int balance, int after, bool revived)
    {
        // At a price of 200, a balance of 500 drops to 300 and play resumes in mode 0. With 150
        // nothing is spent, time stops, and the notice is open while the failure panel stays up.
        var rig = EndRig();
        rig.World.Settings.SetInt("total_coins", balance);
        Die(rig);
        var button = MissionRig.Child(rig.Gui.level_fail_panel!, "revive");
        button.AddComponent<Button>();
        button.AddComponent<respwan_price_button>(); // its price is 200
        Assert.Equal("REVIVE  200", button.GetComponent<Button>()!.Label);
        rig.Seconds(1f); // the end screen has settled (play mode ended)

        button.GetComponent<Button>()!.Press();
        rig.Seconds(0.5f);

        Assert.Equal(after, rig.World.Settings.GetInt("total_coins"));
        Assert.Equal(revived, !rig.Gui.is_game_ended);
        Assert.Equal(revived ? 0 : 2, rig.Gui.Mode);
        Assert.Equal(revived ? 1f : 0f, rig.World.Time.TimeScale);
        Assert.Equal(!revived, rig.Gui.not_enough_panel!.ActiveSelf);
        Assert.Equal(!revived, rig.Gui.level_fail_panel!.ActiveSelf);
    }

    [Fact]
    public void A_revive_from_the_paused_notice_resumes_play_by_itself()
    {
        var rig = EndRig();
        rig.World.Settings.SetInt("total_coins", 150);
        Die(rig);
        rig.Gui.respwan_button_pressed(200);
        Assert.Equal(0f, rig.World.Time.TimeScale);

        rig.Gui.reward_video_add_revive();
        rig.Seconds(0.5f);
        Assert.Equal(1f, rig.World.Time.TimeScale);
        Assert.False(rig.Gui.is_game_ended);
        Assert.Equal(0, rig.Gui.Mode);
        Assert.False(game_data.is_game_end);
        Assert.False(rig.Gui.not_enough_panel!.ActiveSelf);
    }

    [Fact]
    public void A_revive_within_the_second_keeps_play_mode_from_turning_ended()
    {
        var rig = EndRig();
        rig.World.Settings.SetInt("total_coins", 500);
        rig.Hud.SendMessage("player_dead");
        rig.Seconds(0.45f);
        // The revive comes 0.45 s after the death, before the change to the ended mode. The checks
        // at 0.95 s and 2.45 s lie on either side of that change, so one left pending by the death
        // would show in the second.
        rig.Gui.respwan_button_pressed(200);
        rig.Seconds(0.5f);
        Assert.Equal(0, rig.Gui.Mode);
        rig.Seconds(1.5f);
        Assert.Equal(0, rig.Gui.Mode);
    }

    [Fact]
    public void Success_can_be_decided_after_a_revive_from_a_death_just_after_success()
    {
        var rig = EndRig(SeedForRate(4));
        rig.World.Settings.SetInt("total_coins", 500);
        rig.World.Settings.SetInt("levels_unlocked", 1);
        GameManager.waves_completed = true;
        rig.Step(6);
        Assert.True(rig.Manager.is_game_end);
        rig.Hud.SendMessage("player_dead"); // inside the 0.4 s before the HUD hears of the success
        rig.Seconds(0.45f);
        Assert.True(rig.Gui.level_fail_panel!.ActiveSelf);
        Assert.False(rig.Gui.level_success_panel!.ActiveSelf);

        rig.Gui.respwan_button_pressed(200);
        // The waves are already done and the test sends nothing more, so success has to be decided
        // again after the revive. The 1.5 s cover that, the delay before the HUD is told, and the
        // change to mode 2.
        rig.Seconds(1.5f);

        Assert.True(rig.Gui.is_game_ended);
        Assert.True(rig.Gui.game_status);
        Assert.True(rig.Gui.level_success_panel!.ActiveSelf);
        Assert.Equal(2, rig.World.Settings.GetInt("levels_unlocked"));
        Assert.Equal(2, rig.Gui.Mode);
    }

    [Fact]
    public void A_revive_advert_watched_to_the_end_revives_and_one_closed_early_opens_the_failure_panel()
    {
        var rig = EndRig();
        Die(rig);
        var ads = (HouseAdvertPlatform)AdvertPlatform.Of(rig.World);

        rig.Gui.open_respwan_panel();
        rig.Gui.watch_an_ad();
        Assert.False(rig.Gui.level_respwan_panel!.ActiveSelf);
        rig.Seconds(1f);
        ads.CurrentRewardedVideo!.CloseButton!.Press();
        Assert.True(rig.Gui.level_fail_panel!.ActiveSelf);
        Assert.False(rig.Gui.level_respwan_panel.ActiveSelf);
        Assert.True(rig.Gui.is_game_ended);

        // The same failure is offered a second time, so an early close must leave the offer
        // usable. The extra 0.1 s takes the advert past its end, and the next 0.5 s let the revive
        // finish.
        rig.Gui.open_respwan_panel();
        rig.Gui.watch_an_ad();
        rig.Seconds(ads.RewardedVideoSeconds + 0.1f);
        rig.Seconds(0.5f);
        Assert.False(rig.Gui.is_game_ended);
        Assert.Equal(0, rig.Gui.Mode);
        Assert.False(rig.Gui.level_fail_panel.ActiveSelf);
        Assert.False(ads.IsRewardedVideoShowing);
    }

    [Fact]
    public void The_revive_countdown_runs_out_onto_the_failure_panel()
    {
        var rig = EndRig();
        Die(rig);
        rig.Gui.open_respwan_panel();
        Assert.False(rig.Gui.level_fail_panel!.ActiveSelf);
        // The countdown lasts about 20 s: the panel must still be up at 19.5 s and gone at 20.5 s.
        rig.Seconds(19.5f);
        Assert.True(rig.Gui.level_respwan_panel!.ActiveSelf);
        rig.Seconds(1f);
        Assert.False(rig.Gui.level_respwan_panel.ActiveSelf);
        Assert.True(rig.Gui.level_fail_panel.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_doubling_advert_pays_the_mission_coins_again_only_when_watched_to_the_end(bool watched)
    {
        var rig = EndRig(SeedForRate(4), level: 1);
        // With 5 levels unlocked, winning level 1 is a replay, so the sum to be doubled is 65 and
        // not 120.
        rig.World.Settings.SetInt("levels_unlocked", 5);
        rig.World.Settings.SetInt("total_coins", 0);
        Succeed(rig, 10, 1, 1, 2); // 65
        var button = MissionRig.Child(rig.Gui.level_success_panel!, "double");
        var offer = button.AddComponent<reward_video_interface>();
        offer.is_double_coins = true;

        offer.double_coins_pressed();
        var ads = (HouseAdvertPlatform)AdvertPlatform.Of(rig.World);
        rig.World.Time.TimeScale = 0f; // the countdown runs in real time
        if (watched) rig.Seconds(ads.RewardedVideoSeconds + 0.1f);
        else ads.CurrentRewardedVideo!.Close();
        rig.Step(1);

        Assert.Equal(watched ? 130 : 65, rig.World.Settings.GetInt("total_coins"));
        Assert.Equal(watched ? 130 : 65, rig.Gui.total_coins);
        Assert.Equal(watched, rig.Gui.doubled_panel!.ActiveSelf);
        if (watched) Assert.Equal("130", rig.Gui.double_coins_text!.Value);
        Assert.False(button.ActiveSelf);
    }

    [Fact]
    public void Sharing_copies_the_text_and_pays_the_bonus()
    {
        var rig = EndRig();
        rig.World.Settings.SetInt("total_coins", 40);
        rig.Gui.share_added_coins = MissionRig.Child(rig.Hud, "share_added", active: false);
        // These mission coins must stay out of the bonus: the balance goes from 40 to 140, not to
        // 160.
        rig.Gui.total_coins = 20;
        rig.Gui.share_game();
        var device = Korvane.Engine.Device.DeviceServices.Of(rig.World);
        Assert.StartsWith("Try this game as a challenge", ((Korvane.Engine.Device.HeadlessDeviceBackend)device.Backend).Clipboard);
        Assert.Equal(Korvane.Engine.Device.DeviceServices.SharedNotice, device.LastNotice);
        Assert.Equal(140, rig.World.Settings.GetInt("total_coins"));
        Assert.Equal(1, rig.World.Settings.GetInt("share_us_propmt"));
        Assert.True(rig.Gui.share_added_coins.ActiveSelf);
    }

    /// <summary>
    /// This is 47 below int.MaxValue, and the smallest addition in the cases below is 100, so a
    /// plain int sum would wrap to a negative balance.
    /// </summary>
    const int NearTop = 2_147_483_600;

    [Theory]
    [InlineData("a won level")]
    [InlineData("the doubling advert")]
    [InlineData("the share bonus")]
    [InlineData("a revive priced below nothing")]
    public void Coins_near_the_top_stop_at_the_top(string path)
    {
        var rig = EndRig(SeedForRate(4), level: 9, envSlots: 12);
        var s = rig.World.Settings;
        s.SetInt("levels_unlocked", 9);
        s.SetInt("total_coins", NearTop);
        s.SetInt("air_strike_count", int.MaxValue - 1);

        switch (path)
        {
            case "a won level": Succeed(rig, 10, 1, 1, 2); break;
            case "the doubling advert": rig.Gui.total_coins = 500; rig.Gui.reward_video_add_coins(); break;
            case "the share bonus": rig.Gui.share_game(); break;
            // Taking away a price of -100 adds 100, so spending needs the same upper limit as
            // earning.
            default: rig.Gui.respwan_button_pressed(-100); break;
        }

        Assert.Equal(int.MaxValue, s.GetInt("total_coins"));
        // The level 9 win also brings three air strikes.
        Assert.Equal(path == "a won level" ? int.MaxValue : int.MaxValue - 1, s.GetInt("air_strike_count"));
    }

    [Fact]
    public void A_reward_from_counts_near_the_top_stops_at_the_top()
    {
        var rig = EndRig(SeedForRate(4), level: 1);
        rig.World.Settings.SetInt("levels_unlocked", 1);
        rig.World.Settings.SetInt("total_coins", 0);
        // Half of int.MaxValue is 1,073,741,823, and 4 coins for each make 4,294,967,292, which as
        // a plain int would wrap to -4. The reward itself must therefore stop at the top, before
        // it reaches the balance.
        Succeed(rig, soldiers: int.MaxValue / 2, humvees: 0, helis: 0, heads: int.MaxValue);
        Assert.Equal(int.MaxValue, rig.Gui.total_coins);
        Assert.Equal(int.MaxValue, rig.World.Settings.GetInt("total_coins"));
    }
}
