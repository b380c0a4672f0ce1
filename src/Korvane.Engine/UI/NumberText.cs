using System.Globalization;

namespace Korvane.Engine.UI;

/// <summary>
/// Whole numbers as the interface shows them, the small ones made once up front: a counter that
/// changes in the middle of a fight (health, kills, rockets, seconds) makes no new string.
/// </summary>
public static class NumberText
{
    const int Kept = 1000;
    static readonly string[] kept = MakeKept();

    static string[] MakeKept()
    {
        var texts = new string[Kept];
        for (int i = 0; i < Kept; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }

    public static string Of(int n) => (uint)n < Kept ? kept[n] : n.ToString(CultureInfo.InvariantCulture);
}
