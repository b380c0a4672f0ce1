using System.Text;

namespace Korvane.Engine.Device;

/// <summary>
/// Which addresses the browser may be sent to: https (http only when allowed) on one of the
/// listed hosts, with no user part. An empty host list allows no host at all, except in
/// <see cref="AnyWebPage"/>, which any host passes (worlds the game has not configured).
/// </summary>
public sealed class AddressRules
{
    public bool AllowHttp { get; init; }
    /// <summary>Host names, matched whole and without regard to case.</summary>
    public IReadOnlyCollection<string> Hosts { get; init; } = [];
    /// <summary>The store page address that an app id completes (for example ".../details?id=").</summary>
    public string StorePrefix { get; init; } = "";
    bool anyHost;

    /// <summary>Any https or http page, for worlds without the game's configuration.</summary>
    public static AddressRules AnyWebPage { get; } = new() { AllowHttp = true, anyHost = true };

    public bool Allows(string? url, out string address, out string why)
    {
        address = "";
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var u))
        {
            why = "is not an absolute address";
            return false;
        }
        if (u.Scheme != Uri.UriSchemeHttps && !(AllowHttp && u.Scheme == Uri.UriSchemeHttp))
        {
            why = AllowHttp ? "is not an http or https address" : "is not an https address";
            return false;
        }
        if (string.IsNullOrEmpty(u.Host) || u.UserInfo.Length > 0)
        {
            why = "has no plain host";
            return false;
        }
        if (!anyHost && !HostListed(u.Host))
        {
            why = $"is on '{u.Host}', which is not a configured store or promo host";
            return false;
        }
        address = u.AbsoluteUri;
        why = "";
        return true;
    }

    bool HostListed(string host)
    {
        foreach (var h in Hosts) if (string.Equals(h, host, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>A store app id such as "com.maker.game": letters, digits and underscores in dotted parts.</summary>
    public static bool IsAppId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > 200 || !char.IsAsciiLetter(id[0])) return false;
        bool dot = false, afterDot = false;
        foreach (var c in id)
        {
            if (c == '.')
            {
                if (afterDot) return false;
                dot = afterDot = true;
                continue;
            }
            if (!char.IsAsciiLetterOrDigit(c) && c != '_') return false;
            afterDot = false;
        }
        return dot && !afterDot;
    }

    /// <summary>The "id" query parameter of a store link when it is a checked app id; null otherwise.</summary>
    public static string? AppIdOf(string? link)
    {
        if (string.IsNullOrWhiteSpace(link)) return null;
        int q = link.IndexOf('?');
        if (q < 0) return null;
        int end = link.IndexOf('#', q);
        var query = end < 0 ? link[(q + 1)..] : link[(q + 1)..end];
        foreach (var pair in query.Split('&'))
        {
            int eq = pair.IndexOf('=');
            if (eq < 0 || pair[..eq] != "id") continue;
            var id = Uri.UnescapeDataString(pair[(eq + 1)..]);
            return IsAppId(id) ? id : null;
        }
        return null;
    }

    /// <summary>Text fit for one log line: control characters dropped, at most 200 characters.</summary>
    public static string Printable(string? text, int max = 200)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var b = new StringBuilder(Math.Min(text.Length, max + 1));
        foreach (var c in text)
        {
            if (char.IsControl(c)) continue;
            if (b.Length == max) { b.Append('…'); break; }
            b.Append(c);
        }
        return b.ToString();
    }
}
