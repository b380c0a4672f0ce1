using System.Numerics;
using Korvane.Engine.UI;

namespace Korvane.Engine.Ads;

/// <summary>
/// The advert platform of a machine with no advert network: everything is local. Banners and
/// interstitials are the game's own promo placements, asked for through the custom-banner and
/// custom-interstitial notifications; a rewarded video is a panel over the whole screen with a
/// countdown in real time (it runs while the game is paused) that earns its reward when it
/// reaches zero and reports failure when its close button is pressed first.
/// Consent is kept in the settings store under the platform's own key.
/// What a video shows (a picture and a name) comes from <see cref="CreativeSource"/>, which the
/// game points at its promo catalogue; its panel is built from <see cref="VideoTemplate"/> when the
/// game gives one (children named "picture", "name", "ring", "seconds" and "close" are used).
/// </summary>
public sealed class HouseAdvertPlatform : IAdvertPlatform
{
    public const string NetworkName = "house";
    /// <summary>The platform's own settings key: 1 granted, 0 denied, absent when never asked.</summary>
    public const string ConsentKey = "house_ads_consent";

    readonly World world;
    RewardedVideoPanel? video;

    /// <summary>Seconds of real time a rewarded video runs.</summary>
    public float RewardedVideoSeconds { get; set; } = 5f;

    /// <summary>What the next video shows; null, or a source that answers null, shows the panel's own content.</summary>
    public Func<HouseCreative?>? CreativeSource { get; set; }

    /// <summary>The look of the video panel (a template); null builds the plain one.</summary>
    public GameObject? VideoTemplate { get; set; }

    /// <summary>Raised when a rewarded video starts, with the network's name (the game counts adverts by kind).</summary>
    public event Action<string>? RewardedVideoStarted;

    public HouseAdvertPlatform(World world) { this.world = world; }

    public bool IsInitialized { get; private set; }
    public BannerPosition BannerPosition { get; private set; } = BannerPosition.Bottom;
    public BannerSize BannerSize { get; private set; } = BannerSize.SmartBanner;
    public bool IsBannerShowing { get; private set; }
    /// <summary>Interstitials asked for so far, and the network of the last one ("" for the default).</summary>
    public int InterstitialsShown { get; private set; }
    public string LastInterstitialNetwork { get; private set; } = "";
    public int RewardedVideosShown { get; private set; }

    public event Action? ShowCustomBanner;
    public event Action? HideCustomBanner;
    public event Action? ShowCustomInterstitial;

    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        world.Log.Info("adverts: house platform ready");
    }

    public void SetConsent(bool granted) => world.Settings.SetInt(ConsentKey, granted ? 1 : 0);

    public AdConsent Consent => world.Settings.HasKey(ConsentKey)
        ? (world.Settings.GetInt(ConsentKey) == 1 ? AdConsent.Granted : AdConsent.Denied)
        : AdConsent.Unknown;

    // House adverts are the game's own and track nobody, so consent does not gate them.
    // A platform that was never started shows nothing.
    public bool CanShowAds() => IsInitialized;

    public void ShowBanner(BannerPosition position = BannerPosition.Bottom, BannerSize size = BannerSize.SmartBanner)
    {
        if (!CanShowAds()) return;
        BannerPosition = position;
        BannerSize = size;
        IsBannerShowing = true;
        ShowCustomBanner?.Invoke();
    }

    public void HideBanner()
    {
        IsBannerShowing = false;
        HideCustomBanner?.Invoke();
    }

    public bool IsInterstitialAvailable(string? network = null) => CanShowAds();

    /// <summary>
    /// Seconds of real time after one full-screen promo before the next request raises another:
    /// mediation's frequency cap, so pausing twice in a minute does not cover the pause menu twice.
    /// </summary>
    public float InterstitialGapSeconds { get; set; } = 60f;
    double lastCustomInterstitial = double.NegativeInfinity;

    public void ShowInterstitial(string? network = null)
    {
        if (!CanShowAds()) return;
        InterstitialsShown++;
        LastInterstitialNetwork = network ?? "";
        // A request with no promo in the scene to answer it does not use up the gap.
        if (ShowCustomInterstitial == null) return;
        double now = world.Time.RealtimeAsDouble;
        if (now - lastCustomInterstitial < InterstitialGapSeconds) return;
        lastCustomInterstitial = now;
        ShowCustomInterstitial.Invoke();
    }

    public bool IsRewardedVideoAvailable() => CanShowAds() && video == null;

    public bool IsRewardedVideoShowing => video != null;

    /// <summary>The panel of the video now showing, if any (bots and tests press its close button).</summary>
    public RewardedVideoPanel? CurrentRewardedVideo => video;

    public bool ShowRewardedVideo(Action<bool, string> onClosed)
    {
        ArgumentNullException.ThrowIfNull(onClosed);
        if (!IsRewardedVideoAvailable()) return false;
        RewardedVideosShown++;
        var creative = CreativeSource?.Invoke();
        video = RewardedVideoPanel.Build(world, this, RewardedVideoSeconds, creative, onClosed);
        RewardedVideoStarted?.Invoke(NetworkName);
        return true;
    }

    internal void VideoEnded(RewardedVideoPanel panel)
    {
        if (video == panel) video = null;
    }
}

/// <summary>What a house advert shows: a picture (absent when none was downloaded) and a name.</summary>
public readonly record struct HouseCreative(UiTexture? Picture, string Name);

/// <summary>
/// The house rewarded video: a shaded full-screen panel with a ring and the seconds left, and a
/// close button. The countdown runs in real time; reaching zero earns the reward, the close
/// button ends it without. Its object is made by the platform and destroyed when it ends; a scene
/// change that destroys it first drops the result, since its caller went with the scene.
/// </summary>
public sealed class RewardedVideoPanel : Component
{
    HouseAdvertPlatform? platform;
    Action<bool, string>? onClosed;
    double endsAt;
    float seconds;
    Text? counter;
    Image? ring;
    bool ended;

    /// <summary>Seconds of real time left.</summary>
    public float Remaining => ended ? 0f : (float)Math.Max(0, endsAt - World.Time.RealtimeAsDouble);
    public Button? CloseButton { get; private set; }

    internal static RewardedVideoPanel Build(World world, HouseAdvertPlatform platform, float seconds, HouseCreative? creative, Action<bool, string> onClosed)
    {
        if (platform.VideoTemplate != null) return FromTemplate(world, platform, seconds, creative, onClosed);
        var root = new GameObject("house_rewarded_video");
        root.AddComponent<Canvas>().SortOrder = 1000;
        var panel = root.AddComponent<RewardedVideoPanel>();
        panel.platform = platform;
        panel.onClosed = onClosed;
        panel.seconds = Math.Max(0f, seconds);
        panel.endsAt = world.Time.RealtimeAsDouble + panel.seconds;

        var shade = Child(root, "shade");
        shade.AddComponent<RectTransform>().Fill();
        shade.AddComponent<Panel>().Color = Color.FromHex("#05070ae8");

        var box = Child(root, "box");
        box.AddComponent<RectTransform>().At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 420));
        box.AddComponent<Panel>().Color = UiPalette.PanelRaised;

        Label(box, "title", "SPONSORED VIDEO", new Vector2(0, 160), 40, bold: true);
        Label(box, "note", "Watch to the end to earn the reward", new Vector2(0, 105), 24).Color = UiPalette.TextMuted;

        var ringObj = Child(box, "ring");
        ringObj.AddComponent<RectTransform>().At(new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(150, 150));
        panel.ring = ringObj.AddComponent<Image>();
        panel.ring.Shape = ImageShape.Ring;
        panel.ring.FillMethod = FillMethod.Radial360;
        panel.ring.FillOrigin = 2;
        panel.ring.Color = UiPalette.Reward;
        panel.ring.RaycastTarget = false;
        panel.counter = Label(box, "seconds", panel.seconds.ToString("0"), new Vector2(0, -10), 56, bold: true);

        var close = Child(box, "close");
        close.AddComponent<RectTransform>().At(new Vector2(0.5f, 0.5f), new Vector2(0, -160), new Vector2(260, 64));
        panel.CloseButton = close.AddComponent<Button>();
        panel.CloseButton.Label = "CLOSE";
        panel.CloseButton.Style = ButtonStyle.Secondary;
        panel.CloseButton.OnClick.AddListener(panel.Close);

        if (creative is { } c)
        {
            var pic = Child(box, "picture");
            pic.AddComponent<RectTransform>().At(new Vector2(0.5f, 0.5f), new Vector2(-200, -10), new Vector2(150, 150));
            var img = pic.AddComponent<Image>();
            img.Sprite = c.Picture;
            img.PreserveAspect = true;
            img.RaycastTarget = false;
            img.Enabled = c.Picture != null;
            Label(box, "name", c.Name, new Vector2(0, 60), 26).Color = UiPalette.Accent;
        }

        world.Attach(root);
        panel.Refresh();
        return panel;
    }

    static RewardedVideoPanel FromTemplate(World world, HouseAdvertPlatform platform, float seconds, HouseCreative? creative, Action<bool, string> onClosed)
    {
        var root = Cloner.Clone(platform.VideoTemplate!);
        root.Name = "house_rewarded_video";
        var panel = root.AddComponent<RewardedVideoPanel>();
        panel.platform = platform;
        panel.onClosed = onClosed;
        panel.seconds = Math.Max(0f, seconds);
        panel.endsAt = world.Time.RealtimeAsDouble + panel.seconds;
        panel.counter = Named<Text>(root, "seconds");
        panel.ring = Named<Image>(root, "ring");
        panel.CloseButton = Named<Button>(root, "close");
        panel.CloseButton?.OnClick.AddListener(panel.Close);
        // The picture and name of the creative replace the template's own only when there is one.
        if (creative is { } c)
        {
            if (c.Picture != null && Named<Image>(root, "picture") is { } pic) { pic.Sprite = c.Picture; pic.Color = Color.White; }
            if (!string.IsNullOrEmpty(c.Name) && Named<Text>(root, "name") is { } name) name.Value = c.Name;
        }
        world.Attach(root);
        if (panel.CloseButton == null) world.Log.Error("adverts: the video template has no \"close\" button; the video ends on its own");
        panel.Refresh();
        return panel;
    }

    static T? Named<T>(GameObject root, string name) where T : class
    {
        if (root.Name == name && root.GetComponent<T>() is { } own) return own;
        for (int i = 0; i < root.Transform.ChildCount; i++)
            if (Named<T>(root.Transform.GetChild(i).GameObject, name) is { } found) return found;
        return null;
    }

    static GameObject Child(GameObject parent, string name)
    {
        var o = new GameObject(name);
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    static Text Label(GameObject parent, string name, string value, Vector2 at, float size, bool bold = false)
    {
        var o = Child(parent, name);
        o.AddComponent<RectTransform>().At(new Vector2(0.5f, 0.5f), at, new Vector2(600, size * 1.6f));
        var t = o.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Bold = bold;
        t.Shadow = false;
        return t;
    }

    protected internal override void Update()
    {
        if (ended) return;
        if (Remaining <= 0f) End(true);
        else Refresh();
    }

    void Refresh()
    {
        float left = Remaining;
        if (counter != null) counter.Value = MathF.Ceiling(left).ToString("0");
        if (ring != null) ring.FillAmount = seconds > 0 ? left / seconds : 0f;
    }

    /// <summary>Close the video before its end: no reward.</summary>
    public void Close() => End(false);

    void End(bool completed)
    {
        if (ended) return;
        ended = true;
        platform?.VideoEnded(this);
        var report = onClosed;
        onClosed = null;
        Destroy(GameObject);
        report?.Invoke(completed, HouseAdvertPlatform.NetworkName);
    }

    protected internal override void OnDestroy()
    {
        if (ended) return;
        ended = true;
        onClosed = null;
        platform?.VideoEnded(this);
    }
}
