using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// The saved values a fresh installation starts with, created if absent in the order the
/// preload scene creates them. Headless runs and tests start from here, once their world is
/// made: the sound levels set on a fresh installation also go to the running world's launch
/// state (a store seeded with no world running only gets its keys). A store that cannot save
/// keeps them in memory, so the first launch plays on.
/// </summary>
public static class FirstLaunch
{
    public const int DefaultCoins = 10;

    /// <param name="canShowDirectRateUs">The preload scene's choice for "yes_no_rate_us": 1 when set, -1 otherwise.</param>
    public static void Seed(ISettingsStore s, int defaultCoins = DefaultCoins, bool canShowDirectRateUs = false)
    {
        var launch = World.Current is { } world ? LaunchState.Of(world) : null;
        // One save for the lot, not one per key.
        using var batch = s.Batch();
        for (int level = 1; level <= 5; level++) Create(s, "level_no_" + level + "_fail_count", 1);
        foreach (var counter in new[] { "Admob_ad_count", "Home_ad_count", "Reward_ad_count" }) Create(s, counter, 1);
        Create(s, "level_start_count", 1);
        Create(s, "consent", -1);
        if (!s.HasKey("which_country")) s.SetString("which_country", "");
        if (!s.HasKey("fake_loading_time_factor")) s.SetFloat("fake_loading_time_factor", 6f);
        Create(s, "total_coins", defaultCoins);
        if (!s.HasKey("level_end_total_fps")) s.SetFloat("level_end_total_fps", 30f);
        if (!s.HasKey("sen_value")) s.SetFloat("sen_value", 0.5f);
        Create(s, "air_strike_count", 1);
        Create(s, "medic_pack_count", 2);
        Create(s, "yes_no_rate_us", canShowDirectRateUs ? 1 : -1);
        if (!s.HasKey("sound_value")) { s.SetFloat("sound_value", 0.5f); if (launch != null) launch.sound_volume = 0.5f; }
        if (!s.HasKey("music_value")) { s.SetFloat("music_value", 0.5f); if (launch != null) launch.music_volume = 0.5f; }
        Create(s, "grenade_count", 2);
        Create(s, "tut", 0);
        Create(s, "rate_us_pressed", 0);
        // The main menu creates it as well; headless runs that skip the menu need it too.
        Create(s, "levels_unlocked", 1);
    }

    static void Create(ISettingsStore s, string key, int value)
    {
        if (!s.HasKey(key)) s.SetInt(key, value);
    }
}
