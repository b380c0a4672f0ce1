using Korvane.Engine;
using Korvane.Engine.Ads;
using Korvane.Engine.UI;

namespace Korvane.Game;

/// <summary>
/// Points the house advert platform at this scene's promo: the look of its rewarded video
/// (<see cref="video_template"/>) and what the video shows, a downloaded native game where the
/// catalogue has one and this game's own promo (<see cref="game_names"/>, <see cref="game_images"/>)
/// otherwise. It also counts each rewarded video on the downloader's advert counter.
/// Designer fields: video_template, game_images, game_names, app_id (this game's store id).
/// </summary>
public class house_adverts : Component
{
    public GameObject? video_template;
    public UiTexture?[] game_images = [];
    public string[] game_names = [];
    public string app_id = "";
    HouseAdvertPlatform? house;

    protected override void Awake()
    {
        if (app_id.Length > 0) LaunchState.Of(World).running_app_id = app_id;
        house = AdvertPlatform.Of(World) as HouseAdvertPlatform;
        if (house == null) return;
        house.VideoTemplate = video_template;
        house.CreativeSource = creative;
        house.RewardedVideoStarted += count_video;
    }

    protected override void OnDestroy()
    {
        if (house == null) return;
        house.RewardedVideoStarted -= count_video;
        if (house.CreativeSource == creative) house.CreativeSource = null;
        if (house.VideoTemplate == video_template) house.VideoTemplate = null;
        house = null;
    }

    /// <summary>A random downloaded game that may be shown, else a random entry of this game's own promo.</summary>
    public HouseCreative? creative()
    {
        if (!IsAlive) return null;
        var server = PromoPlacement.find_server(World);
        var shown = new List<int>();
        if (server != null)
            for (int k = 1; k < server.native_images.Length; k++)
                if (server.native_images[k] != null && k < server.native_links.Length && PromoPlacement.advertisable(World, server.native_links[k]))
                    shown.Add(k);
        if (shown.Count > 0)
        {
            int k = shown[PromoPlacement.random(World).Range(0, shown.Count)];
            return new HouseCreative(server!.native_images[k], PromoPlacement.label(PromoPlacement.entry(server.native_names, k)));
        }
        if (game_names.Length == 0) return null;
        int i = PromoPlacement.random(World).Range(0, game_names.Length);
        return new HouseCreative(PromoPlacement.entry(game_images, i), game_names[i] ?? "");
    }

    void count_video(string network) =>
        PromoPlacement.find_server(World)?.GameObject.SendMessage(Messages.Push_Ad_Data, "reward", SendOptions.DontRequireReceiver);
}
