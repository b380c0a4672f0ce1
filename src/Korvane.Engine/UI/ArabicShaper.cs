using System.Text;

namespace Korvane.Engine.UI;

/// <summary>
/// Arabic text for a renderer that draws one glyph per code point, left to right: letters take
/// their contextual forms (isolated, final, initial, medial) from the Arabic Presentation
/// Forms blocks by joining type, lam followed by alef becomes one ligature, and each line is
/// put in right-to-left display order with runs of Latin letters and digits kept left to right.
/// Text without Arabic letters comes back unchanged.
/// </summary>
public static class ArabicShaper
{
    // Forms: isolated, final, initial, medial (0 = none). Two forms = joins only on its right side.
    static readonly Dictionary<char, char[]> forms = new()
    {
        ['\u0621'] = ['\uFE80', '\0', '\0', '\0'],
        ['\u0622'] = ['\uFE81', '\uFE82'],
        ['\u0623'] = ['\uFE83', '\uFE84'],
        ['\u0624'] = ['\uFE85', '\uFE86'],
        ['\u0625'] = ['\uFE87', '\uFE88'],
        ['\u0626'] = ['\uFE89', '\uFE8A', '\uFE8B', '\uFE8C'],
        ['\u0627'] = ['\uFE8D', '\uFE8E'],
        ['\u0628'] = ['\uFE8F', '\uFE90', '\uFE91', '\uFE92'],
        ['\u0629'] = ['\uFE93', '\uFE94'],
        ['\u062A'] = ['\uFE95', '\uFE96', '\uFE97', '\uFE98'],
        ['\u062B'] = ['\uFE99', '\uFE9A', '\uFE9B', '\uFE9C'],
        ['\u062C'] = ['\uFE9D', '\uFE9E', '\uFE9F', '\uFEA0'],
        ['\u062D'] = ['\uFEA1', '\uFEA2', '\uFEA3', '\uFEA4'],
        ['\u062E'] = ['\uFEA5', '\uFEA6', '\uFEA7', '\uFEA8'],
        ['\u062F'] = ['\uFEA9', '\uFEAA'],
        ['\u0630'] = ['\uFEAB', '\uFEAC'],
        ['\u0631'] = ['\uFEAD', '\uFEAE'],
        ['\u0632'] = ['\uFEAF', '\uFEB0'],
        ['\u0633'] = ['\uFEB1', '\uFEB2', '\uFEB3', '\uFEB4'],
        ['\u0634'] = ['\uFEB5', '\uFEB6', '\uFEB7', '\uFEB8'],
        ['\u0635'] = ['\uFEB9', '\uFEBA', '\uFEBB', '\uFEBC'],
        ['\u0636'] = ['\uFEBD', '\uFEBE', '\uFEBF', '\uFEC0'],
        ['\u0637'] = ['\uFEC1', '\uFEC2', '\uFEC3', '\uFEC4'],
        ['\u0638'] = ['\uFEC5', '\uFEC6', '\uFEC7', '\uFEC8'],
        ['\u0639'] = ['\uFEC9', '\uFECA', '\uFECB', '\uFECC'],
        ['\u063A'] = ['\uFECD', '\uFECE', '\uFECF', '\uFED0'],
        ['\u0641'] = ['\uFED1', '\uFED2', '\uFED3', '\uFED4'],
        ['\u0642'] = ['\uFED5', '\uFED6', '\uFED7', '\uFED8'],
        ['\u0643'] = ['\uFED9', '\uFEDA', '\uFEDB', '\uFEDC'],
        ['\u0644'] = ['\uFEDD', '\uFEDE', '\uFEDF', '\uFEE0'],
        ['\u0645'] = ['\uFEE1', '\uFEE2', '\uFEE3', '\uFEE4'],
        ['\u0646'] = ['\uFEE5', '\uFEE6', '\uFEE7', '\uFEE8'],
        ['\u0647'] = ['\uFEE9', '\uFEEA', '\uFEEB', '\uFEEC'],
        ['\u0648'] = ['\uFEED', '\uFEEE'],
        ['\u0649'] = ['\uFEEF', '\uFEF0', '\uFBE8', '\uFBE9'],
        ['\u064A'] = ['\uFEF1', '\uFEF2', '\uFEF3', '\uFEF4'],
        // Persian and Urdu letters (Presentation Forms-A).
        ['\u067E'] = ['\uFB56', '\uFB57', '\uFB58', '\uFB59'],
        ['\u0686'] = ['\uFB7A', '\uFB7B', '\uFB7C', '\uFB7D'],
        ['\u0698'] = ['\uFB8A', '\uFB8B'],
        ['\u06A9'] = ['\uFB8E', '\uFB8F', '\uFB90', '\uFB91'],
        ['\u06AF'] = ['\uFB92', '\uFB93', '\uFB94', '\uFB95'],
        ['\u06CC'] = ['\uFBFC', '\uFBFD', '\uFBFE', '\uFBFF'],
    };

    const char Lam = '\u0644', Tatweel = '\u0640';

    // Lam + alef variant → (isolated, final) ligature.
    static (char iso, char fin)? LamAlef(char alef) => alef switch
    {
        '\u0622' => ('\uFEF5', '\uFEF6'),
        '\u0623' => ('\uFEF7', '\uFEF8'),
        '\u0625' => ('\uFEF9', '\uFEFA'),
        '\u0627' => ('\uFEFB', '\uFEFC'),
        _ => null,
    };

    /// <summary>Harakat and other marks: they sit on a letter and do not break joining.</summary>
    public static bool IsTransparent(char c) =>
        (c >= '\u064B' && c <= '\u065F') || c == '\u0670' || (c >= '\u06D6' && c <= '\u06DC')
        || (c >= '\u06DF' && c <= '\u06E4') || c == '\u06E7' || c == '\u06E8' || (c >= '\u06EA' && c <= '\u06ED');

    static bool JoinsLeft(char c) => c == Tatweel || (forms.TryGetValue(c, out var f) && f.Length == 4 && f[2] != '\0');
    static bool JoinsRight(char c) => c == Tatweel || (forms.TryGetValue(c, out var f) && f[1] != '\0');

    /// <summary>Letters that read right to left: Arabic, Hebrew and the presentation forms.</summary>
    public static bool IsRtl(char c) =>
        (c >= '\u0590' && c <= '\u08FF') || (c >= '\uFB1D' && c <= '\uFDFF') || (c >= '\uFE70' && c <= '\uFEFF');

    static bool IsLtrStrong(char c) => char.IsLetterOrDigit(c) && !IsRtl(c);

    public static bool ContainsRtl(string s)
    {
        foreach (var c in s) if (IsRtl(c)) return true;
        return false;
    }

    public static bool ContainsArabic(string s)
    {
        foreach (var c in s) if (c >= '\u0600' && c <= '\u06FF') return true;
        return false;
    }

    /// <summary>Contextual forms and ligatures, still in logical order.</summary>
    public static string Join(string s)
    {
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (!forms.TryGetValue(c, out var f)) { sb.Append(c); continue; }
            int p = Neighbour(s, i, -1), n = Neighbour(s, i, +1);
            bool prev = p >= 0 && JoinsLeft(s[p]) && JoinsRight(c);
            if (c == Lam && n >= 0 && LamAlef(s[n]) is { } lig)
            {
                sb.Append(prev ? lig.fin : lig.iso);
                // Marks between lam and alef stay with the ligature.
                for (int k = i + 1; k < n; k++) sb.Append(s[k]);
                i = n;
                continue;
            }
            bool next = n >= 0 && JoinsLeft(c) && JoinsRight(s[n]);
            char form = (prev, next) switch
            {
                (true, true) => f[3],
                (true, false) => f[1],
                (false, true) => f[2],
                _ => '\0',
            };
            // A letter joined on neither side is the letter itself: its nominal glyph is the
            // isolated form, the glyph a shaping engine draws for it as well.
            sb.Append(form != '\0' ? form : c);
        }
        return sb.ToString();
    }

    static int Neighbour(string s, int i, int step)
    {
        for (int k = i + step; k >= 0 && k < s.Length; k += step)
            if (!IsTransparent(s[k])) return k;
        return -1;
    }

    /// <summary>Joined forms in right-to-left display order, line by line.</summary>
    public static string Shape(string? s)
    {
        if (string.IsNullOrEmpty(s)) return s ?? "";
        bool any = false;
        foreach (var c in s) if (IsRtl(c)) { any = true; break; }
        if (!any) return s;
        var joined = Join(s);
        var lines = joined.Split('\n');
        for (int i = 0; i < lines.Length; i++) lines[i] = Reorder(lines[i]);
        return string.Join('\n', lines);
    }

    /// <summary>
    /// Display order of one right-to-left line: the line is reversed as a whole, then every
    /// left-to-right run (Latin, digits and the neutrals between them) is turned back, and
    /// brackets that end up in right-to-left text are mirrored. Marks stay after their letter.
    /// </summary>
    public static string Reorder(string line)
    {
        if (line.Length == 0) return line;
        // Clusters: a base character with the marks that follow it.
        var clusters = new List<(int start, int len)>();
        for (int i = 0; i < line.Length;)
        {
            int j = i + 1;
            while (j < line.Length && (IsTransparent(line[j]) || char.IsLowSurrogate(line[j]))) j++;
            clusters.Add((i, j - i));
            i = j;
        }
        int n = clusters.Count;
        var ltr = new bool[n];
        for (int k = 0; k < n; k++) ltr[k] = IsLtrStrong(line[clusters[k].start]);
        // Neutrals between two left-to-right characters join their run.
        for (int k = 0; k < n; k++)
        {
            if (ltr[k] || IsRtl(line[clusters[k].start])) continue;
            int a = k - 1; while (a >= 0 && !ltr[a] && !IsRtl(line[clusters[a].start])) a--;
            int b = k + 1; while (b < n && !ltr[b] && !IsRtl(line[clusters[b].start])) b++;
            if (a >= 0 && b < n && ltr[a] && ltr[b]) ltr[k] = true;
        }
        var order = new int[n];
        for (int k = 0; k < n; k++) order[k] = n - 1 - k;
        // Turn left-to-right runs back (in the reversed sequence they read backwards).
        for (int k = 0; k < n;)
        {
            if (!ltr[order[k]]) { k++; continue; }
            int e = k;
            while (e + 1 < n && ltr[order[e + 1]]) e++;
            Array.Reverse(order, k, e - k + 1);
            k = e + 1;
        }
        var sb = new StringBuilder(line.Length);
        foreach (var k in order)
        {
            var (start, len) = clusters[k];
            char c = line[start];
            if (!ltr[k]) c = Mirror(c);
            sb.Append(c);
            sb.Append(line, start + 1, len - 1);
        }
        return sb.ToString();
    }

    static char Mirror(char c) => c switch
    {
        '(' => ')', ')' => '(', '[' => ']', ']' => '[', '{' => '}', '}' => '{', '<' => '>', '>' => '<',
        '«' => '»', '»' => '«',
        _ => c,
    };
}
