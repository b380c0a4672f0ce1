using System.Text;
using Korvane.Engine;
using Korvane.Engine.Ads;
using Korvane.Engine.Device;
using Korvane.Engine.UI;

namespace Korvane.Game;

/// <summary>
/// What the promo placements share: the downloader, the network and store checks, the copy of
/// the native catalogue into a placement's own lists, and the opening of links through the
/// device's address rules (never a raw process start).
/// </summary>
public static class PromoPlacement
{
    /// <summary>Longest game name a placement shows; catalogue names come from a server.</summary>
    public const int MaxNameLength = 40;

    public static Get_Data_From_Server? find_server(World world) =>
        world.FindWithTag(Tags.ads_obj)?.GetComponent<Get_Data_From_Server>();

    /// <summary>
    /// The placements' own draws, apart from the world's: what a banner happens to rotate to
    /// must not change the soldiers' draws, or a mission would not replay from its seed.
    /// </summary>
    public static SeededRandom random(World world) => world.GetOrAddService(static () => new PromoDraws()).Random;

    sealed class PromoDraws
    {
        public readonly SeededRandom Random = new(0x50524f);
    }

    public static bool network_reachable(World world) => NetworkReachability.Of(world).IsReachable;

    public static bool ads_allowed(World world) => AdvertPlatform.Of(world).CanShowAds();

    /// <summary>Development builds log missing scene references as errors; release builds stay quiet.</summary>
    public static bool development_build =>
#if DEBUG
        true;
#else
        false;
#endif

    /// <summary>The app id of this game in the store: the "id" of its own store page, "" when it has none.</summary>
    public static string running_app_id(World world)
    {
        var launch = LaunchState.Of(world);
        return launch.running_app_id.Length > 0 ? launch.running_app_id : AddressRules.AppIdOf(launch.rate_us_link) ?? "";
    }

    /// <summary>The checked app id of a store link (its "id" query parameter); null when it has none.</summary>
    public static string? app_id(string? link) => AddressRules.AppIdOf(link);

    /// <summary>
    /// A catalogue link a placement may show: it names an app id, and not this game's. A link
    /// without one is skipped, so the placement keeps its fallback for that entry.
    /// </summary>
    public static bool advertisable(World world, string? link) =>
        app_id(link) is { } id && id != running_app_id(world);

    /// <summary>
    /// Copy the downloaded native catalogue over a placement's fallback lists: entry k where
    /// picture k arrived and link k may be shown. Entries past either list's end are left alone.
    /// </summary>
    public static void copy_native_catalogue(World world, Get_Data_From_Server? server, UiTexture?[] images, string[] names, string[] links)
    {
        if (server == null) return;
        for (int k = 1; k < server.native_images.Length; k++)
        {
            var picture = server.native_images[k];
            if (picture == null) continue;
            string link = k < server.native_links.Length ? server.native_links[k] ?? "" : "";
            if (!advertisable(world, link)) continue;
            if (k < images.Length) images[k] = picture;
            if (k < links.Length) links[k] = link;
            if (k < names.Length && k < server.native_names.Length) names[k] = label(server.native_names[k]);
        }
    }

    /// <summary>Server text fit for a label: control characters dropped, at most <see cref="MaxNameLength"/> characters.</summary>
    public static string label(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var b = new StringBuilder(Math.Min(text.Length, MaxNameLength));
        foreach (var c in text.Trim())
        {
            if (char.IsControl(c)) continue;
            if (b.Length == MaxNameLength) break;
            b.Append(c);
        }
        return b.ToString();
    }

    public static T? entry<T>(T[]? list, int k) where T : class? => list != null && k >= 0 && k < list.Length ? list[k] : null;

    /// <summary>Show <paramref name="picture"/> on a picture element; with none the element steps aside, so the art behind it shows.</summary>
    public static void show_picture(Image? element, UiTexture? picture)
    {
        if (element == null) return;
        element.Sprite = picture;
        element.Enabled = picture != null;
    }

    /// <summary>Open a page through the device's address rules; the game does not wait for it.</summary>
    public static bool open(World world, string? url) => DeviceServices.Of(world).OpenUrl(url);

    /// <summary>Open the first store's page for <paramref name="appId"/>.</summary>
    public static bool open_store_page(World world, string? appId) => DeviceServices.Of(world).OpenStorePage(appId);

    /// <summary>The house adverts' privacy page: this game's own, since no outside network serves them.</summary>
    public static bool open_privacy(World world) => open(world, links.privacy_link);

    public static void log_missing(string text)
    {
        if (development_build) GameLog.Error(text);
    }
}
