/*
 * Tests how the data directory is picked and created: Choose works on values passed in, with the
 * environment as a delegate, so these cases need no real variables, while Resolve makes the
 * directory on disk.
 */
using Korvane.Engine;

namespace Korvane.Engine.Tests.Persistence;

public class DataDirectoryTests
{
    /// <summary>
    /// The order is command line, environment variable, XDG_DATA_HOME, then home. Empty or blank
    /// values count as not given, and a relative XDG path is skipped.
    /// </summary>
    [Theory]
    [InlineData("/from/cli", "/from/env", "/xdg", "/from/cli")]
    [InlineData(null, "/from/env", "/xdg", "/from/env")]
    [InlineData("", "  ", "/xdg", "/xdg/korvane")]
    [InlineData(null, null, "relative/xdg", "/home/p/.local/share/korvane")]
    [InlineData(null, null, null, "/home/p/.local/share/korvane")]
    public void The_first_given_place_wins(string? cli, string? env, string? xdg, string expected)
    {
        string? Env(string name) => name switch
        {
            DataDirectory.EnvironmentVariable => env,
            "XDG_DATA_HOME" => xdg,
            _ => null,
        };
        Assert.Equal(expected, DataDirectory.Choose(cli, Env, "/home/p"));
    }

    [Fact]
    public void No_home_and_nothing_given_is_a_clear_error()
    {
        var e = Assert.Throws<InvalidOperationException>(() => DataDirectory.Choose(null, _ => null, ""));
        Assert.Contains("--data-dir", e.Message);
    }

    [Fact]
    public void Resolve_creates_the_directory()
    {
        using var dir = new ScratchDir();
        var target = Path.Combine(dir.Path, "a", "b");
        Assert.Equal(target, DataDirectory.Resolve(target));
        Assert.True(Directory.Exists(target));
    }
}
