/*
 * Checks integer arithmetic that stops at int.MinValue or int.MaxValue where plain int arithmetic
 * would wrap, both directly and through a saved count.
 */
using Korvane.Game;

namespace Korvane.Game.Tests.SavedState;

public class SaturatingTests
{
    [Theory]
    [InlineData(2_147_483_600, 110, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    [InlineData(10, -25, -15)]
    public void Add_stops_at_the_ends(int a, int b, int sum) => Assert.Equal(sum, Saturating.Add(a, b));

    /// <summary>
    /// 100 − int.MinValue is 2,147,483,748, which is 101 past the top. Negating int.MinValue
    /// overflows by itself, so Sub cannot simply add −b.
    /// </summary>
    [Theory]
    [InlineData(100, int.MinValue, int.MaxValue)]
    [InlineData(500, 200, 300)]
    public void Sub_stops_at_the_ends(int a, int b, int difference) => Assert.Equal(difference, Saturating.Sub(a, b));

    [Theory]
    [InlineData(1_500_000_000, 2, int.MaxValue)]
    [InlineData(-1_500_000_000, 2, int.MinValue)]
    [InlineData(65, 2, 130)]
    public void Mul_stops_at_the_ends(int a, int b, int product) => Assert.Equal(product, Saturating.Mul(a, b));

    [Fact]
    public void A_saved_count_added_to_stops_at_the_top()
    {
        var world = new Korvane.Engine.World(seed: 1);
        world.Settings.SetInt("air_strike_count", int.MaxValue - 2);
        // The sum is one past the top; the returned and the stored value must both stop there.
        Assert.Equal(int.MaxValue, Prefs.AddInt("air_strike_count", 3));
        Assert.Equal(int.MaxValue, world.Settings.GetInt("air_strike_count"));
    }
}
