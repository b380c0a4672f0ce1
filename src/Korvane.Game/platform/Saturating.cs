namespace Korvane.Game;

/// <summary>
/// Sums of coins and counts that stop at the ends of the int range instead of wrapping: a
/// balance near the top that earns a reward stays at the top, never turns negative.
/// </summary>
public static class Saturating
{
    public static int Add(int a, int b) => Clamp((long)a + b);
    public static int Sub(int a, int b) => Clamp((long)a - b);
    public static int Mul(int a, int b) => Clamp((long)a * b);

    static int Clamp(long v) => v > int.MaxValue ? int.MaxValue : v < int.MinValue ? int.MinValue : (int)v;
}
