using Korvane.Engine;
using Korvane.Engine.Ads;
using Korvane.Engine.UI;

namespace Korvane.Game;

/// <summary>
/// The game's own full-screen promo, shown when the advert platform asks for the custom
/// interstitial (heard exactly while this object is shown). It shows the newest downloaded
/// interstitial picture with its link, or the scene's fallback at entry 0 when there is none or
/// that entry is unusable; its close button sits under the countdown (<see cref="TimerImageObj"/>).
/// It sits on an object that stays shown, above the object of <see cref="inst_bg"/>.
/// Designer fields: TimerImageObj, inst_bg, inst_images and links (entry 0 the fallback, 1 to 4
/// take the catalogue's), fallback_art (shown over the picture element when the entry shown has
/// no picture: the scene's own promo, drawn from shapes).
/// </summary>
public class Custom_Interstitial : Component
{
    public GameObject? TimerImageObj;
    public Image? inst_bg;
    public UiTexture?[] inst_images = [];
    public string[] links = [];
    public GameObject? fallback_art;
    [Transient] public Get_Data_From_Server? server_obj;
    [Transient] public int random_number_for_links;
    IAdvertPlatform? subscribed;
    bool opened;

    /// <summary>The promo is on screen.</summary>
    public bool IsShowing => inst_bg != null && inst_bg.GameObject.ActiveSelf;

    protected override void Start()
    {
        random_number_for_links = Get_Data_From_Server.inst_random_no;
        // The scene starts with the promo hidden; a request answered earlier in this same first
        // frame (the level starter asks for one as the mission opens) keeps it up.
        if (!opened) close_btn();
        server_obj = PromoPlacement.find_server(World);
    }

    protected override void OnEnable()
    {
        server_obj = PromoPlacement.find_server(World);
        unsubscribe();
        subscribed = AdvertPlatform.Of(World);
        subscribed.ShowCustomInterstitial += Show_Custom_Interstitial;
        if (!PromoPlacement.ads_allowed(World)) close_btn();
    }

    protected override void OnDisable() => unsubscribe();

    protected override void OnDestroy() => unsubscribe();

    void unsubscribe()
    {
        if (subscribed == null) return;
        subscribed.ShowCustomInterstitial -= Show_Custom_Interstitial;
        subscribed = null;
    }

    public void Show_Custom_Interstitial()
    {
        if (!IsAlive) return;
        if (!PromoPlacement.network_reachable(World))
        {
            close_btn();
            return;
        }
        TimerImageObj?.SetActive(true);
        server_obj ??= PromoPlacement.find_server(World);
        int k = Get_Data_From_Server.inst_counter;
        if (k == 5) k = PromoPlacement.random(World).Range(1, 5);
        if (server_obj != null && k > 0)
        {
            var link = server_obj.get_inst_link(k);
            var picture = server_obj.get_inst_image(k);
            if (link.Length > 0 && picture != null && PromoPlacement.advertisable(World, link)
                && k < links.Length && k < inst_images.Length)
            {
                links[k] = link;
                inst_images[k] = picture;
            }
        }
        // An entry this promo cannot show (not downloaded, this game's own, no app id) falls back
        // to the scene's entry 0 rather than showing an empty picture with a dead link.
        if (PromoPlacement.entry(inst_images, k) == null || string.IsNullOrEmpty(PromoPlacement.entry(links, k))) k = 0;
        random_number_for_links = k;
        server_obj?.GameObject.SendMessage(Messages.Push_Ad_Data, "home", SendOptions.DontRequireReceiver);
        if (inst_bg == null)
        {
            PromoPlacement.log_missing("Interstitial picture of " + Name + " is not assigned");
            return;
        }
        var shown = PromoPlacement.entry(inst_images, k);
        PromoPlacement.show_picture(inst_bg, shown);
        fallback_art?.SetActive(shown == null);
        inst_bg.GameObject.SetActive(true);
        opened = true;
    }

    // A key can resume play or press START under the promo (its buttons answer keys wherever the
    // promo lies); it must not cover the mission while the player is at it.
    protected override void Update()
    {
        if (IsShowing && World.Time.TimeScale > 0f && FindWithTag(Tags.ingamegui)?.GetComponent<InGameGUI>() is { Mode: 0, is_game_ended: false }) close_btn();
    }

    public void close_btn() => inst_bg?.GameObject.SetActive(false);

    public void open_game()
    {
        PromoPlacement.open(World, PromoPlacement.entry(links, random_number_for_links));
        close_btn();
    }

    public void open_privacy()
    {
        PromoPlacement.open_privacy(World);
        close_btn();
    }
}
