using Korvane.Engine;

namespace Korvane.Game.Tests.Loading;

/// <summary>The release-date gate that allows the date-gated interstitials.</summary>
public class ReleaseDateTests
{
    static (bool released, ISettingsStore store) Check(DateTime utc, string? country, bool ignoreCountry = false, ISettingsStore? store = null)
    {
        store ??= new MemorySettingsStore();
        if (country != null) store.SetString("which_country", country);
        var scene = new TestScene(settings: store);
        scene.World.Time.SetClock(() => utc);
        preloadingscene.ignore_country = ignoreCountry;
        scene.World.CreateObject("date_checker").AddComponent<read_date>();
        return (read_date.dev_release, store);
    }

    static DateTime Utc(int y, int m, int d) => new(y, m, d, 12, 0, 0, DateTimeKind.Utc);

    [Theory]
    [InlineData(2016, 5, 27, "Germany", false, false)]
    [InlineData(2016, 5, 28, "Germany", false, true)]
    [InlineData(2016, 6, 1, "Germany", false, true)]
    [InlineData(2017, 1, 1, "Germany", false, true)]
    [InlineData(2016, 4, 30, "Germany", false, false)]
    // The excluded country, and a country not looked up yet: nothing set or saved.
    [InlineData(2026, 12, 25, "Pakistan", false, false)]
    [InlineData(2026, 12, 25, "", false, false)]
    [InlineData(2026, 12, 25, null, false, false)]
    // With the country rule switched off the country does not matter.
    [InlineData(2026, 12, 25, "Pakistan", true, true)]
    [InlineData(2026, 12, 25, "", true, true)]
    public void The_gate_opens_on_the_release_date_outside_the_excluded_country(int y, int m, int d, string? country, bool ignore, bool open)
    {
        var (released, store) = Check(Utc(y, m, d), country, ignore);
        Assert.Equal(open, released);
        Assert.Equal(open ? 1 : 0, store.GetInt("dev_rel"));
        Assert.True(store.HasKey("dev_rel"));
    }

    [Fact]
    public void Once_open_it_stays_open_with_the_clock_set_back_and_a_first_launch_does_not_open_it_for_good()
    {
        // A first launch: the country is still unknown, so a later lookup still decides.
        var (first, store) = Check(Utc(2026, 12, 25), null);
        Assert.False(first);
        Assert.Equal(0, store.GetInt("dev_rel"));
        Assert.False(Check(Utc(2026, 12, 26), "Pakistan", store: store).released);
        Assert.True(Check(Utc(2026, 12, 27), "Germany", store: store).released);
        Assert.True(Check(Utc(2010, 1, 1), "Pakistan", store: store).released);
    }
}
