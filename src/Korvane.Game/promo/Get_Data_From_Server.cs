using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Game;

/// <summary>Which full-screen picture set the interstitial catalogue uses.</summary>
public enum screen_type { landscape = 0, potrait = 1 }

/// <summary>Which promo server family serves the interstitial catalogue.</summary>
public enum account_type { local_account = 0, global_account = 1 }

/// <summary>The maker's products; each one's code and native addresses are in content/promo.json.</summary>
public enum account { korvane = 0 }

/// <summary>
/// The promo catalogue downloader, one per run, on the object tagged "ads_obj" that survives
/// scene loads. It fetches the native and interstitial catalogues and the player's country in
/// the background; nothing in the game waits on it, and every entry stays empty when the
/// servers cannot be reached. Catalogue arrays are numbered from 1; entry 0 is never filled.
/// </summary>
public partial class Get_Data_From_Server : Component
{
    public screen_type screen_type_is = screen_type.landscape;
    [Transient] public string[] top_new_games_links = [];
    public account_type account_nature_is = account_type.local_account;

    /// <summary>Number of the interstitial picture last requested, 1 to 8.</summary>
    public static int inst_random_no { get => LaunchState.Current.inst_random_no; set => LaunchState.Current.inst_random_no = value; }
    /// <summary>Interstitial pictures downloaded so far.</summary>
    public static int inst_counter { get => LaunchState.Current.inst_counter; set => LaunchState.Current.inst_counter = value; }

    [Transient] public int dummy_inst_var;
    public int how_many_inst_games_have_to_fetch = 4;
    public int total_inst_ads = 8;
    [Transient] public string inst_images_account_string = "";
    [Transient] public UiTexture?[] Inst_images = [];
    [Transient] public string[] inst_links = [];
    [Transient] public string inst_links_account_string = "";

    public account account_is = account.korvane;
    public int total_native_ads = 5;

    /// <summary>Not used.</summary>
    public static int native_counter { get => LaunchState.Current.native_counter; set => LaunchState.Current.native_counter = value; }
    /// <summary>Number of the native picture being fetched, 1 to 5.</summary>
    public static int native_random_no { get => LaunchState.Current.native_random_no; set => LaunchState.Current.native_random_no = value; }

    [Transient] public string[] native_links = [];
    [Transient] public string[] native_names = [];
    [Transient] public string native_links_account_string = "";
    /// <summary>Not used.</summary>
    public int how_many_native_games_have_to_fetch = 5;
    [Transient] public string native_images_account_string = "";
    [Transient] public UiTexture?[] native_images = [];
    /// <summary>The product's short code, the prefix of every analytics event name; from the product table.</summary>
    public string account_name_is = "";

    /// <summary>Entry <paramref name="temp"/> of <see cref="inst_links"/> ("" outside the array).</summary>
    public string get_inst_link(int temp) => temp >= 0 && temp < inst_links.Length ? inst_links[temp] ?? "" : "";

    /// <summary>Entry <paramref name="temp"/> of <see cref="Inst_images"/>, or null when empty.</summary>
    public UiTexture? get_inst_image(int temp) => temp >= 0 && temp < Inst_images.Length ? Inst_images[temp] : null;

    /// <summary>No effect.</summary>
    public void check_more_native_images() { }
}
