/*
 * Checks that Prefs.CreateIfAbsent stores a value and returns true for a missing key, but returns
 * false and keeps the old value for one that exists.
 */
using Korvane.Engine;
using Korvane.Game;

namespace Korvane.Game.Tests.SavedState;

public class PrefsTests
{
    [Fact]
    public void Create_if_absent_never_overwrites()
    {
        var world = new TestScene(seed: 1).World;
        world.Settings.SetInt("tut", 4);

        Assert.False(Prefs.CreateIfAbsent("tut", 0));
        Assert.True(Prefs.CreateIfAbsent("sen_value", 0.5f));
        // The key holds 0.5 from the previous call, so 1 is refused.
        Assert.False(Prefs.CreateIfAbsent("sen_value", 1f));
        Assert.True(Prefs.CreateIfAbsent("which_country", ""));

        Assert.Equal(4, Prefs.GetInt("tut"));
        Assert.Equal(0.5f, Prefs.GetFloat("sen_value"));
        Assert.True(Prefs.HasKey("which_country"));
    }
}
