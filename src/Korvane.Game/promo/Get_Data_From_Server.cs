using System.Collections;
using System.Text;
using System.Text.Json;
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.Engine.Web;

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
/// An interstitial picture and its link share one number: the n-th picture requested goes to
/// entry n of <see cref="Inst_images"/> and its link is entry n of <see cref="inst_links"/>, so
/// a failed download leaves its own entry empty and shifts nothing.
/// </summary>
public class Get_Data_From_Server : Component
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

    /// <summary>The country saved when the lookup fails or answers nothing plausible.</summary>
    public const string fallback_country = "Pakistan";
    /// <summary>Longest name a label shows; longer server text is cut.</summary>
    public const int max_label_length = 40;
    const int max_link_length = 500;

    /// <summary>The draw of the first interstitial picture; a test may set it before the object is attached.</summary>
    [Transient] public SeededRandom? random;
    /// <summary>Interstitial pictures requested so far (each keeps the entry of its number).</summary>
    [Transient] public int inst_requested;

    protected override void Awake()
    {
        // One downloader per run: a scene loaded later brings a copy, which bows out.
        foreach (var other in World.FindObjectsOfType<Get_Data_From_Server>())
            if (other != this && other.IsAlive)
            {
                GameObject.SetActive(false);
                Destroy(GameObject);
                return;
            }
        GameObject.Tag = Tags.ads_obj;
        reassign_string();
        // Only a root survives scene loads alone; under a scene object it would keep the whole scene.
        if (Transform.Parent != null) Transform.SetParent(null, true);
        World.DontDestroyOnLoad(GameObject);

        // Counts from the scene below zero make empty catalogues, not a failed creation.
        total_inst_ads = Math.Max(total_inst_ads, 0);
        total_native_ads = Math.Max(total_native_ads, 0);
        how_many_inst_games_have_to_fetch = Math.Max(how_many_inst_games_have_to_fetch, 0);
        top_new_games_links = new string[total_inst_ads + 1];
        Inst_images = new UiTexture?[how_many_inst_games_have_to_fetch + 1];
        inst_links = new string[how_many_inst_games_have_to_fetch + 1];
        native_images = new UiTexture?[total_native_ads + 1];
        native_links = new string[total_native_ads + 1];
        native_names = new string[total_native_ads + 1];
        Array.Fill(top_new_games_links, "");
        Array.Fill(inst_links, "");
        Array.Fill(native_links, "");
        Array.Fill(native_names, "");
        inst_counter = 0;
        inst_requested = 0;
        dummy_inst_var = 0;

        WebRequests.Of(World).Limits = promo_settings.Of(World).limits();
        StartRoutine(country_lookup());
        StartRoutine(native_links_download());
        StartRoutine(top_new_games_download());

        random ??= new SeededRandom(Environment.TickCount);
        inst_random_no = random.Range(1, total_inst_ads + 1);
        inst_images_account_string += inst_random_no + ".jpg";
        StartRoutine(inst_links_download());
        start_inst_picture();

        native_random_no = 1;
        native_images_account_string += "1.jpg";
        StartRoutine(native_picture_sequence());
    }

    /// <summary>The addresses for the configured servers, screen type and product; picture folders without a number.</summary>
    public void reassign_string()
    {
        var settings = promo_settings.Of(World);
        string inst = settings.server(account_nature_is);
        string folder = screen_type_is == screen_type.potrait ? "/potrait/inst/" : "/inst/";
        inst_links_account_string = inst.Length > 0 ? inst + folder + "inst_links.html" : "";
        inst_images_account_string = inst.Length > 0 ? inst + folder : "";
        var product = settings.product(account_is);
        string native = product != null ? settings.server(product.server) : "";
        if (product == null || native.Length == 0 || product.code.Length == 0)
        {
            native_links_account_string = native_images_account_string = "";
            return;
        }
        native_links_account_string = native + "/" + product.code + "/native/native_links_" + product.code + ".html";
        native_images_account_string = native + "/" + product.code + "/native/";
        account_name_is = product.code;
    }

    /// <summary>Fetch the next interstitial picture; the level starter calls it as missions start.</summary>
    public void check_more_inst_images()
    {
        if (inst_links.Length == 0) return; // not awake: a copy that bowed out
        reassign_string();
        if (inst_requested >= how_many_inst_games_have_to_fetch) return;
        if (inst_random_no >= total_inst_ads) inst_random_no = 0;
        inst_random_no += 1;
        inst_images_account_string += inst_random_no + ".jpg";
        start_inst_picture();
    }

    /// <summary>A random entry of the top-new-games links, 1 to 8 ("" when that entry is empty).</summary>
    public string get_me_random_inst_link() =>
        top_new_games_links.Length < 2 ? "" : top_new_games_links[Random.Range(1, top_new_games_links.Length)] ?? "";

    void start_inst_picture()
    {
        if (inst_requested >= how_many_inst_games_have_to_fetch) return;
        inst_requested += 1;
        StartRoutine(inst_picture_download(inst_requested, inst_images_account_string));
    }

    IEnumerator inst_picture_download(int entry, string url)
    {
        var request = WebRequests.Of(World).GetPicture(url);
        while (!request.IsDone) yield return null;
        if (!request.Succeeded)
        {
            GameLog.Info($"promo picture {entry} '{url}' failed: {request.Error}");
            yield break;
        }
        Inst_images[entry] = request.Picture;
        // The newest picture's number: its link has the same number.
        if (entry > inst_counter) inst_counter = entry;
    }

    IEnumerator native_picture_sequence()
    {
        for (int n = 1; n <= total_native_ads; n++)
        {
            string url = native_images_account_string;
            var request = WebRequests.Of(World).GetPicture(url);
            while (!request.IsDone) yield return null;
            if (request.Succeeded)
            {
                if (native_random_no >= 1 && native_random_no < native_images.Length) native_images[native_random_no] = request.Picture;
            }
            else GameLog.Info($"promo icon {native_random_no} '{url}' failed: {request.Error}");
            if (n == total_native_ads) break;
            reassign_string();
            if (native_random_no == total_native_ads) native_random_no = 0;
            native_random_no += 1;
            native_images_account_string += native_random_no + ".jpg";
        }
    }

    IEnumerator country_lookup()
    {
        var settings = promo_settings.Of(World);
        string url = settings.geo_service.Length > 0 ? settings.geo_service.TrimEnd('/') + "/json/" : "";
        var request = WebRequests.Of(World).GetText(url);
        while (!request.IsDone) yield return null;
        string country = request.Succeeded ? country_of(request.Text) ?? fallback_country : fallback_country;
        Prefs.SetString("which_country", country);
    }

    IEnumerator native_links_download()
    {
        var request = WebRequests.Of(World).GetText(native_links_account_string);
        while (!request.IsDone) yield return null;
        if (!request.Succeeded || !is_links_page(request.Text)) yield break;
        var fields = split_fields(request.Text!);
        // Links first, then names, half and half: a page of three games is three links and three names.
        int games = Math.Min(total_native_ads, fields.Count / 2);
        for (int k = 1; k <= games; k++)
        {
            native_links[k] = clean_text(fields[k - 1], max_link_length);
            native_names[k] = clean_text(fields[games + k - 1], max_label_length);
        }
    }

    IEnumerator top_new_games_download()
    {
        var request = WebRequests.Of(World).GetText(inst_links_account_string);
        while (!request.IsDone) yield return null;
        if (!request.Succeeded || !is_links_page(request.Text)) yield break;
        var fields = split_fields(request.Text!);
        for (int k = 1; k < top_new_games_links.Length && k <= fields.Count; k++)
            top_new_games_links[k] = clean_text(fields[k - 1], max_link_length);
    }

    IEnumerator inst_links_download()
    {
        var request = WebRequests.Of(World).GetText(inst_links_account_string);
        while (!request.IsDone) yield return null;
        if (!request.Succeeded || !is_links_page(request.Text)) yield break;
        var fields = split_fields(request.Text!);
        int i = inst_random_no - 1;
        while (dummy_inst_var < how_many_inst_games_have_to_fetch && dummy_inst_var + 1 < inst_links.Length)
        {
            if (i >= total_inst_ads) i = 0;
            if (i >= fields.Count) break;
            dummy_inst_var += 1;
            inst_links[dummy_inst_var] = clean_text(fields[i], max_link_length);
            i += 1;
        }
    }

    /// <summary>A links page's fields: split on commas and line breaks, empty fields dropped.</summary>
    public static List<string> split_fields(string page)
    {
        var list = new List<string>();
        foreach (var f in page.Split([',', '\n', '\r'], StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)) list.Add(f);
        return list;
    }

    // A links page is plain text; markup is an error page that answered 200.
    static bool is_links_page(string? page) =>
        page != null && !page.TrimStart().StartsWith('<');

    /// <summary>
    /// The country of a geo answer: the "country" member, else the second member, when it reads
    /// as a country name; null for anything else (not JSON, a failure answer, a code or junk).
    /// </summary>
    public static string? country_of(string? answer)
    {
        if (string.IsNullOrWhiteSpace(answer)) return null;
        try
        {
            using var doc = JsonDocument.Parse(answer);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            if (root.TryGetProperty("status", out var status) && status.ValueKind == JsonValueKind.String
                && status.GetString() is "fail" or "error") return null;
            if (root.TryGetProperty("error", out var error) && error.ValueKind != JsonValueKind.False) return null;
            if (root.TryGetProperty("success", out var success) && success.ValueKind == JsonValueKind.False) return null;
            JsonElement? value = null;
            if (root.TryGetProperty("country", out var country)) value = country;
            else
            {
                int n = 0;
                foreach (var m in root.EnumerateObject()) if (++n == 2) { value = m.Value; break; }
            }
            if (value is not { ValueKind: JsonValueKind.String } v) return null;
            var name = v.GetString()!.Trim();
            return is_country_name(name) ? name : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>Letters, with spaces and the punctuation of country names, 3 to 60 characters, starting with a letter.</summary>
    public static bool is_country_name(string name)
    {
        if (name.Length < 3 || name.Length > 60 || !char.IsLetter(name[0])) return false;
        bool letters = false;
        foreach (var c in name)
        {
            if (char.IsLetter(c)) { letters = true; continue; }
            if (c is ' ' or '-' or '\'' or '.' or ',' or '(' or ')' or '&' or '\u2019') continue;
            return false;
        }
        return letters;
    }

    /// <summary>Server text fit for a label: control characters dropped, at most <paramref name="max"/> characters.</summary>
    public static string clean_text(string? text, int max = max_label_length)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var b = new StringBuilder(Math.Min(text.Length, max));
        foreach (var c in text)
        {
            if (char.IsControl(c) || char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.Format) continue;
            if (b.Length >= max) break;
            b.Append(c);
        }
        // Never end on half a surrogate pair.
        if (b.Length > 0 && char.IsHighSurrogate(b[^1])) b.Length--;
        return b.ToString().Trim();
    }

    /// <summary>Entry <paramref name="temp"/> of <see cref="inst_links"/> ("" outside the array).</summary>
    public string get_inst_link(int temp) => temp >= 0 && temp < inst_links.Length ? inst_links[temp] ?? "" : "";

    /// <summary>Entry <paramref name="temp"/> of <see cref="Inst_images"/>, or null when empty.</summary>
    public UiTexture? get_inst_image(int temp) => temp >= 0 && temp < Inst_images.Length ? Inst_images[temp] : null;

    /// <summary>No effect.</summary>
    public void check_more_native_images() { }
}
