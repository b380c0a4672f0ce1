/*
 * Checks how the house ad platform fills a rewarded video panel from a template and how it spaces
 * out full-screen promos. The first test builds a small UI tree, hands it over as VideoTemplate
 * and follows the panel from showing to early closing, then shows a second one without a creative.
 * The second test moves the world's clock around the promo gap and counts how often the event is
 * raised.
 */
using Korvane.Engine;
using Korvane.Engine.Ads;
using Korvane.Engine.UI;

namespace Korvane.Engine.Tests.Ads;

public class HouseVideoTests
{
    static GameObject Ui(GameObject parent, string name)
    {
        var o = new GameObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.AddComponent<RectTransform>().Fill();
        return o;
    }

    /// <summary>
    /// The child names matter: the tests find the parts again by paths such as card/name, and the
    /// close button is reached through CurrentRewardedVideo.
    /// </summary>
    static GameObject Template()
    {
        var root = new GameObject("house_video");
        root.AddComponent<Canvas>().SortOrder = 1000;
        var card = Ui(root, "card");
        // Starts transparent and without a sprite, so the later check for white proves that the
        // platform sets the colour along with the picture.
        Ui(card, "picture").AddComponent<Image>().Color = Color.Clear;
        Ui(card, "name").AddComponent<Text>().Value = "OWN GAME";
        Ui(card, "ring").AddComponent<Image>();
        Ui(card, "seconds").AddComponent<Text>();
        Ui(card, "close").AddComponent<Button>().Label = "CLOSE";
        return root;
    }

    [Fact]
    public void The_video_panel_comes_from_the_template_with_the_creative_of_the_moment()
    {
        var world = new World();
        var ads = (HouseAdvertPlatform)AdvertPlatform.Of(world);
        var picture = UiTexture.FromPixels("icon", 1, 1, [9, 9, 9, 255]);
        ads.VideoTemplate = Template();
        ads.CreativeSource = () => new HouseCreative(picture, "Downloaded Game");
        var started = new List<string>();
        ads.RewardedVideoStarted += started.Add;
        bool? result = null;

        Assert.True(ads.ShowRewardedVideo((ok, _) => result = ok));
        var panel = world.Find("house_rewarded_video")!;
        Assert.Equal("Downloaded Game", panel.Transform.Find("card/name")!.GameObject.GetComponent<Text>()!.Value);
        var shown = panel.Transform.Find("card/picture")!.GameObject.GetComponent<Image>()!;
        Assert.Same(picture, shown.Sprite);
        Assert.Equal(Color.White, shown.Color);
        Assert.Equal([HouseAdvertPlatform.NetworkName], started);
        world.Run(60);
        // After 60 frames, one second, the countdown reads 4, which fits a video of about five
        // seconds.
        Assert.Equal("4", panel.Transform.Find("card/seconds")!.GameObject.GetComponent<Text>()!.Value);

        ads.CurrentRewardedVideo!.CloseButton!.Press();
        Assert.False(result);

        // Without a creative the template keeps its own picture and name.
        ads.CreativeSource = () => null;
        // This can start only because closing the first video freed the platform. Both panels
        // share one name, so a frame runs before the lookup to give the closed one time to go.
        ads.ShowRewardedVideo((_, _) => { });
        world.Run(1);
        var second = world.Find("house_rewarded_video")!;
        // The same template served the first video, so finding its own name here also proves that
        // the creative was written to a copy.
        Assert.Equal("OWN GAME", second.Transform.Find("card/name")!.GameObject.GetComponent<Text>()!.Value);
        Assert.Null(second.Transform.Find("card/picture")!.GameObject.GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void Full_screen_promos_are_raised_at_most_once_a_gap_and_only_with_a_listener()
    {
        var world = new World();
        var ads = (HouseAdvertPlatform)AdvertPlatform.Of(world);
        ads.ShowInterstitial(); // nobody listens: the gap is not used up
        int raised = 0;
        ads.ShowCustomInterstitial += () => raised++;
        ads.ShowInterstitial();
        Assert.Equal(1, raised);
        // 30 seconds after the first promo the gap still holds. With the 31 paused seconds below
        // it comes to 61, and the next request is raised.
        world.Run(60 * 30);
        ads.ShowInterstitial();
        Assert.Equal(1, raised);
        world.Time.TimeScale = 0f; // the gap is real time: a pause does not stretch it
        world.Run(60 * 31);
        ads.ShowInterstitial();
        Assert.Equal(2, raised);
        // The counter takes in all four requests, including the one nobody heard and the one held
        // back by the gap.
        Assert.Equal(4, ads.InterstitialsShown);
    }
}
