using System.Text;

namespace Korvane.Engine.UI;

/// <summary>
/// The language the interface shows. Texts and button labels are written in English and
/// translated as they are drawn: an exact entry first, then the text's template, in which each
/// run of digits stands as {0}, {1}, ... ("LEVEL 3" is found as "LEVEL {0}" and shown with 3
/// put back). Without a table, or without an entry, the English text shows as it stands.
/// A right-to-left language shapes what it translates, puts a text's horizontal alignment on
/// the other side and mirrors the canvases that ask for it (<see cref="Canvas.MirrorRightToLeft"/>).
/// </summary>
public sealed class UiLanguage
{
    IReadOnlyDictionary<string, string>? table;

    public static UiLanguage Of(World world) => world.GetOrAddService(static () => new UiLanguage());

    public bool RightToLeft { get; private set; }

    /// <summary>Grows on every change of table, so what was drawn from the old one is drawn again.</summary>
    public int Version { get; private set; }

    public bool HasTable => table != null;

    /// <summary>Shows <paramref name="entries"/> (English → translation) from now on.</summary>
    public void Use(IReadOnlyDictionary<string, string> entries, bool rightToLeft)
    {
        table = entries;
        RightToLeft = rightToLeft;
        Version++;
    }

    /// <summary>Back to the English texts.</summary>
    public void Clear()
    {
        if (table == null && !RightToLeft) return;
        table = null;
        RightToLeft = false;
        Version++;
    }

    /// <summary>The translation of <paramref name="english"/> in logical order, or false (and the text itself) when there is none.</summary>
    public bool TryTranslate(string? english, out string shown)
    {
        shown = english ?? "";
        if (table == null || shown.Length == 0) return false;
        if (table.TryGetValue(shown, out var t)) { shown = t; return true; }
        if (!HasDigit(shown)) return false;
        var numbers = new List<string>();
        var key = Template(shown, numbers);
        if (!table.TryGetValue(key, out var tt)) return false;
        shown = Fill(tt, numbers);
        return true;
    }

    static bool HasDigit(string s)
    {
        foreach (var c in s) if (c is >= '0' and <= '9') return true;
        return false;
    }

    /// <summary>The text with each run of digits replaced by {0}, {1}, ... in order; the runs go to <paramref name="numbers"/>.</summary>
    public static string Template(string text, List<string>? numbers = null)
    {
        var sb = new StringBuilder(text.Length);
        int n = 0;
        for (int i = 0; i < text.Length;)
        {
            if (text[i] is < '0' or > '9') { sb.Append(text[i++]); continue; }
            int j = i;
            while (j < text.Length && text[j] is >= '0' and <= '9') j++;
            numbers?.Add(text[i..j]);
            sb.Append('{').Append(n++).Append('}');
            i = j;
        }
        return sb.ToString();
    }

    // Placeholders are put back by hand: a translation with a stray brace must not throw.
    static string Fill(string template, List<string> numbers)
    {
        var sb = new StringBuilder(template.Length + 8);
        for (int i = 0; i < template.Length; i++)
        {
            if (template[i] == '{')
            {
                int j = i + 1, k = 0;
                while (j < template.Length && template[j] is >= '0' and <= '9') { k = k * 10 + (template[j] - '0'); j++; }
                if (j > i + 1 && j < template.Length && template[j] == '}' && k < numbers.Count)
                {
                    sb.Append(numbers[k]);
                    i = j;
                    continue;
                }
            }
            sb.Append(template[i]);
        }
        return sb.ToString();
    }

    /// <summary>
    /// What a text shows in this language: its translation (or itself) and whether it is laid out
    /// right to left (the element asks for it, or a right-to-left language translated it).
    /// </summary>
    public (string Text, bool RightToLeft) Shown(string? english, bool elementRightToLeft, bool translate = true)
    {
        if (!translate) return (english ?? "", elementRightToLeft);
        bool translated = TryTranslate(english, out var shown);
        return (shown, elementRightToLeft || (translated && RightToLeft && ArabicShaper.ContainsRtl(shown)));
    }

    /// <summary>The horizontal alignment on the other side, for right-to-left screens.</summary>
    public static TextAlignment Mirror(TextAlignment a) => ((int)a % 3) switch
    {
        0 => a + 2,
        2 => a - 2,
        _ => a,
    };
}
