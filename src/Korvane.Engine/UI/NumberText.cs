using System.Globalization;

namespace Korvane.Engine.UI;

/// <summary>
/// The text of a small whole number (0 to 999) made once and kept, for labels a fight updates
/// many times (health, kills, ammunition); other numbers are formatted each time.
/// </summary>
public static class NumberText
{
    const int Kept = 1000;
    // All made at first use, so no label update during play makes one.
    static readonly string[] kept = Make();

    static string[] Make()
    {
        var a = new string[Kept];
        for (int i = 0; i < Kept; i++) a[i] = i.ToString(CultureInfo.InvariantCulture);
        return a;
    }

    public static string Of(int n) => (uint)n < Kept ? kept[n] : n.ToString(CultureInfo.InvariantCulture);
}
