using System.Collections;
using Korvane.Engine;
using Korvane.Engine.Ads;
using Korvane.Engine.UI;

namespace Korvane.Game;

/// <summary>
/// The promo banner: while adverts are allowed it shows one of five games every 3 s, from the
/// native catalogue where it has the entry and from the scene's lists otherwise; a tap opens the
/// shown game's store page. The advert platform's show- and hide-custom-banner notifications
/// start and stop it; they are heard exactly while this object is shown. Panels ask for it
/// through <see cref="BannerHandlerScript"/>. It sits on an object that stays shown, above
/// <see cref="banner_obj"/>, which it shows and hides.
/// Designer fields: banner_obj, icon, game_name, game_images, game_names, games_links.
/// </summary>
public class custom_banner_timer : Component
{
    public GameObject? banner_obj;
    public Image? icon;
    public Text? game_name;
    public UiTexture?[] game_images = [];
    public string[] game_names = [];
    public string[] games_links = [];
    [Transient] public int rand;
    [Transient] public Get_Data_From_Server? server_script;
    Routine? rotation;
    IAdvertPlatform? subscribed;

    protected override void Awake()
    {
        Tag = Tags.custom_banner_timer;
        start_or_hide();
    }

    protected override void OnEnable()
    {
        server_script = PromoPlacement.find_server(World);
        unsubscribe();
        subscribed = AdvertPlatform.Of(World);
        subscribed.HideCustomBanner += close_btn_banner;
        subscribed.ShowCustomBanner += on_btn_banner;
        start_or_hide();
    }

    protected override void OnDisable() => unsubscribe();

    protected override void OnDestroy() => unsubscribe();

    protected override void Start()
    {
        if (!PromoPlacement.network_reachable(World))
        {
            stop_rotation();
            banner_obj?.SetActive(false);
            return;
        }
        PromoPlacement.copy_native_catalogue(World, server_script ?? PromoPlacement.find_server(World), game_images, game_names, games_links);
    }

    void start_or_hide()
    {
        if (PromoPlacement.ads_allowed(World)) on_btn_banner();
        else
        {
            stop_rotation();
            banner_obj?.SetActive(false);
        }
    }

    void unsubscribe()
    {
        if (subscribed == null) return;
        subscribed.HideCustomBanner -= close_btn_banner;
        subscribed.ShowCustomBanner -= on_btn_banner;
        subscribed = null;
    }

    public void on_btn_banner()
    {
        if (!IsAlive) return;
        stop_rotation();
        if (!PromoPlacement.network_reachable(World))
        {
            banner_obj?.SetActive(false);
            return;
        }
        rand = PromoPlacement.random(World).Range(1, 6);
        rotation = StartRoutine(rotate());
    }

    IEnumerator rotate()
    {
        while (true)
        {
            if (banner_obj != null)
            {
                banner_obj.SetActive(true);
                rand = PromoPlacement.random(World).Range(1, 6);
                PromoPlacement.show_picture(icon, PromoPlacement.entry(game_images, rand));
                if (game_name != null) game_name.Value = PromoPlacement.entry(game_names, rand) ?? "";
            }
            else PromoPlacement.log_missing("Banner obj not assigned");
            yield return new WaitForSeconds(3f);
        }
    }

    public void close_btn_banner()
    {
        if (!IsAlive) return;
        stop_rotation();
        if (banner_obj != null) banner_obj.SetActive(false);
        else PromoPlacement.log_missing("Banner obj not assigned");
    }

    public void open_link() => PromoPlacement.open(World, PromoPlacement.entry(games_links, rand));

    void stop_rotation()
    {
        StopRoutine(rotation);
        rotation = null;
    }
}
