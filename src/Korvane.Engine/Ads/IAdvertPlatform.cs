namespace Korvane.Engine.Ads;

public enum BannerPosition { Top, Bottom }
public enum BannerSize { Banner, SmartBanner }

/// <summary>The player's answer to the advertising consent question; Unknown until asked.</summary>
public enum AdConsent { Unknown = -1, Denied = 0, Granted = 1 }

/// <summary>
/// Advert mediation as the game reaches it: start-up, the player's consent, whether adverts may
/// be shown now, a banner, interstitials on the default or a named network, rewarded videos, and
/// the notifications by which mediation asks the game to show its own banner or interstitial.
/// Every call returns at once; a rewarded video reports its result later, on the main loop.
/// </summary>
public interface IAdvertPlatform
{
    bool IsInitialized { get; }
    void Initialize();

    /// <summary>Record the player's consent (kept by the platform under its own settings keys).</summary>
    void SetConsent(bool granted);
    AdConsent Consent { get; }

    /// <summary>Adverts may be shown now.</summary>
    bool CanShowAds();

    void ShowBanner(BannerPosition position = BannerPosition.Bottom, BannerSize size = BannerSize.SmartBanner);
    void HideBanner();
    bool IsBannerShowing { get; }

    bool IsInterstitialAvailable(string? network = null);
    /// <summary>Show an interstitial; a null or empty network means mediation's default.</summary>
    void ShowInterstitial(string? network = null);

    bool IsRewardedVideoAvailable();
    /// <summary>
    /// Show a rewarded video. <paramref name="onClosed"/> runs once when it ends: completed true
    /// when the reward is earned, false when it was closed early; the string names the network.
    /// False (and no callback) when no video can be shown now.
    /// </summary>
    bool ShowRewardedVideo(Action<bool, string> onClosed);
    bool IsRewardedVideoShowing { get; }

    /// <summary>Mediation asks for the game's own banner.</summary>
    event Action? ShowCustomBanner;
    /// <summary>Mediation asks the game to hide its own banner.</summary>
    event Action? HideCustomBanner;
    /// <summary>Mediation asks for the game's own full-screen interstitial.</summary>
    event Action? ShowCustomInterstitial;
}

/// <summary>
/// The advert platform of a world: the one installed, else a house platform made (and, having
/// nothing to wait for, started) on first use.
/// </summary>
public static class AdvertPlatform
{
    public static IAdvertPlatform Of(World world)
    {
        var p = world.GetService<IAdvertPlatform>();
        if (p != null) return p;
        var house = new HouseAdvertPlatform(world);
        house.Initialize();
        p = house;
        world.SetService(p);
        return p;
    }

    public static void Install(World world, IAdvertPlatform platform) => world.SetService(platform);
}
