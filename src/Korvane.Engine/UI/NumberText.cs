using System.Globalization;

namespace Korvane.Engine.UI;

/// <summary>
/// The text of a small whole number (0 to 999), made the first time it is shown and kept, for
/// labels a fight updates many times (health, kills, ammunition); other numbers are formatted
/// each time.
/// </summary>
public static class NumberText
{
    const int Kept = 1000;
    static readonly string?[] kept = new string?[Kept];

    public static string Of(int n)
    {
        if ((uint)n >= Kept) return n.ToString(CultureInfo.InvariantCulture);
        return kept[n] ??= n.ToString(CultureInfo.InvariantCulture);
    }
}
