using System.Runtime.CompilerServices;
using System.Text.Json;
using Korvane.Engine;
using Korvane.Engine.Device;
using Korvane.Engine.Web;

namespace Korvane.Game;

/// <summary>One product of the maker: its short code and which promo server holds its native catalogue.</summary>
public sealed record promo_product(string code, account_type server);

/// <summary>
/// The promo configuration of a run: content/promo.json, then the environment
/// (KORVANE_PROMO_URL for both promo servers, KORVANE_GEO_URL, KORVANE_PROMO_ALLOW_HTTP=1).
/// It also decides where the browser may go: https (http only when allowed) on the promo
/// servers, the store and the listed hosts.
/// </summary>
public sealed class promo_settings
{
    public const string FileName = "promo.json";

    public string local_server = "";
    public string global_server = "";
    public string geo_service = "";
    public bool allow_http;
    public double timeout_seconds = 10;
    public string store_prefix = links.android_store_prefix;
    public List<string> open_hosts = [];
    public Dictionary<string, promo_product> products = new(StringComparer.Ordinal);

    /// <summary>The settings of <paramref name="world"/>: read from its content folder and the environment once.</summary>
    public static promo_settings Of(World world) => world.GetOrAddService(() =>
    {
        var path = Path.Combine(world.GetService<ContentLibrary>()?.Root ?? ContentLibrary.DefaultRoot, FileName);
        string? text = null;
        try { if (File.Exists(path)) text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { world.Log.Error($"promo settings '{path}' not read: {e.Message}"); }
        var s = Parse(text, Environment.GetEnvironmentVariable, out var error);
        if (error != null) world.Log.Error($"promo settings '{path}': {error}; promo downloads are off");
        return s;
    });

    /// <summary>Settings from the file's text (null: none) and the environment; a broken file gives none and says why.</summary>
    public static promo_settings Parse(string? json, Func<string, string?> env, out string? error)
    {
        var s = new promo_settings();
        error = null;
        if (json != null)
        {
            try
            {
                using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                var root = doc.RootElement;
                s.local_server = Str(root, "local_server");
                s.global_server = Str(root, "global_server");
                s.geo_service = Str(root, "geo_service");
                s.store_prefix = Str(root, "store_prefix", s.store_prefix);
                if (root.TryGetProperty("allow_http", out var h)) s.allow_http = h.GetBoolean();
                if (root.TryGetProperty("timeout_seconds", out var t)) s.timeout_seconds = Math.Clamp(t.GetDouble(), 0.05, 60);
                if (root.TryGetProperty("open_hosts", out var hosts))
                    foreach (var e in hosts.EnumerateArray()) if (e.GetString() is { Length: > 0 } host) s.open_hosts.Add(host);
                if (root.TryGetProperty("products", out var products))
                    foreach (var p in products.EnumerateObject())
                        s.products[p.Name] = new promo_product(Str(p.Value, "code"),
                            Str(p.Value, "server") == "global" ? account_type.global_account : account_type.local_account);
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
            {
                error = e.Message;
                s = new promo_settings();
            }
        }
        if (env("KORVANE_PROMO_URL") is { Length: > 0 } promo) s.local_server = s.global_server = promo.Trim();
        if (env("KORVANE_GEO_URL") is { Length: > 0 } geo) s.geo_service = geo.Trim();
        if (env("KORVANE_PROMO_ALLOW_HTTP") == "1") s.allow_http = true;
        return s;
    }

    static string Str(JsonElement e, string name, string fallback = "") =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()!.Trim() : fallback;

    /// <summary>The product entry of <paramref name="which"/>, or null when the table lacks it.</summary>
    public promo_product? product(account which) => products.GetValueOrDefault(which.ToString());

    /// <summary>The promo server of a family, without a trailing slash ("" when not configured).</summary>
    public string server(account_type family) => (family == account_type.global_account ? global_server : local_server).TrimEnd('/');

    public WebLimits limits() => new() { AllowHttp = allow_http, Timeout = TimeSpan.FromSeconds(timeout_seconds) };

    public AddressRules address_rules()
    {
        var hosts = new List<string>(open_hosts);
        foreach (var a in new[] { local_server, global_server, store_prefix })
            if (Uri.TryCreate(a, UriKind.Absolute, out var u) && u.Host.Length > 0) hosts.Add(u.Host);
        return new AddressRules { AllowHttp = allow_http, Hosts = hosts, StorePrefix = store_prefix };
    }

#pragma warning disable CA2255 // the game's address rules are known before any world opens a page
    [ModuleInitializer]
    internal static void Install() => DeviceServices.DefaultRules = static w => Of(w).address_rules();
#pragma warning restore CA2255
}
