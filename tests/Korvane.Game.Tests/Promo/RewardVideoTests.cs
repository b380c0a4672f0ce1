/*
 * Follows a rewarded video from the button press through the house advert platform to the paid
 * coins, the counters and the reward panel. Fixture builds a free-coins button with a balance of
 * 100 and a reward of 25, and the tests move scene time forward so the video ends by itself or is
 * closed early. Further reports are then sent by calling CompleteMethod directly, to show that a
 * payment belongs to a request and not to a report. The last test uses the real mission scene,
 * where the button doubles the coins just won.
 */
using Korvane.Engine;
using Korvane.Engine.Ads;
using Korvane.Engine.UI;

namespace Korvane.Game.Tests.Promo;

/// <summary>A watch-a-video button pays once per video asked for, on its completion only.</summary>
public class RewardVideoTests
{
    sealed class Fixture
    {
        public readonly PlacementFixture F = new();
        public readonly reward_video_interface Button;
        public readonly GameObject Panel;
        public readonly Text Counter;
        public HouseAdvertPlatform Ads => F.Ads;
        public int Coins => F.World.Settings.GetInt("total_coins");

        public Fixture()
        {
            // Written before the objects are attached, so the counter already shows 100 after the
            // first step.
            F.World.Settings.SetInt("total_coins", 100);
            var root = new GameObject("free_coins");
            Button = root.AddComponent<reward_video_interface>();
            Button.is_any_panel_to_enable = true;
            Button.how_much_coins_to_give = 25;
            Panel = new GameObject("reward_panel");
            // Starts hidden, so an active panel later can only come from a paid reward.
            Panel.SetActive(false);
            Button.panel_to_enable_for_reward = Panel;
            Button.coins_text = PlacementFixture.Child(Panel, "coins").AddComponent<Text>();
            var counter = new GameObject("coins_counter");
            Counter = counter.AddComponent<Text>();
            counter.AddComponent<show_values>().text = Counter;
            F.World.Attach([root, Panel, counter]);
            F.Scene.Step();
        }
    }

    [Fact]
    public void A_completed_video_pays_once_and_refreshes_the_counters_however_often_it_reports()
    {
        var t = new Fixture();
        Assert.Equal("100", t.Counter.Value);
        t.Button.double_coins_pressed();
        Assert.True(t.Ads.IsRewardedVideoShowing);
        t.Button.double_coins_pressed(); // a second press while it runs asks for nothing
        Assert.Equal(1, t.Ads.RewardedVideosShown);

        // The extra tenth of a second carries the scene past the video's end, so rounding in the
        // frame times cannot leave it still running.
        t.F.Scene.Seconds(t.Ads.RewardedVideoSeconds + 0.1f);
        Assert.False(t.Ads.IsRewardedVideoShowing);
        Assert.Equal(125, t.Coins);
        Assert.Equal("125", t.Counter.Value);
        // The panel shows the reward of 25, while the counter above shows the new balance of 125.
        Assert.Equal("25", t.Button.coins_text!.Value);
        Assert.True(t.Panel.ActiveSelf);

        // A network that reports the same video again, or a report nobody asked for: nothing more.
        t.Button.CompleteMethod(true, HouseAdvertPlatform.NetworkName);
        t.Button.CompleteMethod(true, "other");
        Assert.Equal(125, t.Coins);

        // The next press is a new request and pays again.
        t.Button.double_coins_pressed();
        t.F.Scene.Seconds(t.Ads.RewardedVideoSeconds + 0.1f);
        Assert.Equal(150, t.Coins);
    }

    [Fact]
    public void A_video_closed_early_pays_nothing_and_its_late_report_is_ignored()
    {
        var t = new Fixture();
        t.Button.double_coins_pressed();
        t.F.Scene.Seconds(1f);
        t.Ads.CurrentRewardedVideo!.CloseButton!.Press();
        Assert.False(t.Ads.IsRewardedVideoShowing);
        t.Button.CompleteMethod(true, HouseAdvertPlatform.NetworkName);
        // Waits a whole video length after the early close, so a timer left running would have had
        // time to pay.
        t.F.Scene.Seconds(t.Ads.RewardedVideoSeconds);
        Assert.Equal(100, t.Coins);
        Assert.False(t.Panel.ActiveSelf);
    }

    [Fact]
    public void The_doubling_button_doubles_once_for_one_video()
    {
        var scene = new TestScene(content: true);
        FirstLaunch.Seed(scene.World.Settings);
        Assert.Null(scene.World.GetOrAddSystem<SceneManager>().LoadScene(SceneNames.mission).Error);
        scene.Step(3);
        var gui = scene.World.FindWithTag(Tags.ingamegui)!.GetComponent<InGameGUI>()!;
        // The coins won are set before the success panel is shown and the button pressed, since
        // they are the amount to be doubled.
        gui.total_coins = 40;
        var doubling = gui.level_success_panel!.Transform.Find("card/double")!.GameObject.GetComponent<reward_video_interface>()!;
        gui.level_success_panel.SetActive(true);
        // Read after the panel is shown, so that only coins added from the press onwards count
        // against it.
        int before = scene.World.Settings.GetInt("total_coins");
        doubling.double_coins_pressed();
        Assert.False(doubling.GameObject.ActiveSelf);
        var ads = (HouseAdvertPlatform)AdvertPlatform.Of(scene.World);
        scene.Seconds(ads.RewardedVideoSeconds + 0.1f);
        // A repeated report must not double again: the balance gains 40 once, and the end screen
        // shows 40 + 40 = 80.
        doubling.CompleteMethod(true, HouseAdvertPlatform.NetworkName);
        Assert.Equal(before + 40, scene.World.Settings.GetInt("total_coins"));
        Assert.Equal("80", gui.game_end_total_coins!.Value);
    }
}
