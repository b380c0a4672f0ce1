/*
 * Runs the game's `sim` command as a separate process and checks what it saves between runs. Sim
 * starts the executable with a controlled environment and returns the one JSON line it prints,
 * while SavedInt reads the settings file left on disk; the tests compare the two. Everything lives
 * under one temporary folder for each test, deleted in Dispose.
 */
using System.Text.Json;
using Korvane.Smoke.Tests.Window;

namespace Korvane.Smoke.Tests.Sim;

/// <summary>`sim` through the executable, with and without a data directory.</summary>
public sealed class SimDataDirTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("korvane-sim-").FullName;

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failed one.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    // No display, and no data directory of the machine's own to fall back on.
    Dictionary<string, string?> Env(string? dataDirVariable = null) => new()
    {
        ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null, ["KORVANE_DATA_DIR"] = dataDirVariable,
        ["HOME"] = Path.Combine(dir, "home"), ["XDG_DATA_HOME"] = Path.Combine(dir, "xdg"),
    };

    JsonElement Sim(string[] args, Dictionary<string, string?> env)
    {
        var r = GameProcess.Run(GameProcess.Dotnet, [GameProcess.GameDll, .. args], env, timeoutSeconds: 120);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}; stderr: {r.Stderr}");
        // Standard output must hold exactly one non-empty line, so stray logging there fails the
        // run.
        var line = Assert.Single(r.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        using var json = JsonDocument.Parse(line);
        Assert.Equal("success", json.RootElement.GetProperty("result").GetString());
        // The clone outlives the document, which is disposed on return.
        return json.RootElement.Clone();
    }

    static int Int(JsonElement e, string key) => e.GetProperty(key).GetInt32();

    static int SavedInt(string data, string key)
    {
        // Values are stored by type, as values, then the key, then "int"; a missing key throws and
        // fails the test.
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json")));
        return doc.RootElement.GetProperty("values").GetProperty(key).GetProperty("int").GetInt32();
    }

    [Fact]
    public void The_second_run_starts_from_the_coins_and_unlocks_the_first_saved_with_the_option_before_or_after_sim()
    {
        var data = Path.Combine(dir, "data");
        var first = Sim(["sim", "--level", "1", "--seed", "1", "--autoplay", "--data-dir", data], Env());
        Assert.Equal(2, SavedInt(data, "levels_unlocked"));
        Assert.Equal(Int(first, "total_coins"), SavedInt(data, "total_coins"));

        var second = Sim(["--data-dir", data, "sim", "--level", "1", "--seed", "1", "--autoplay"], Env());
        // The second total is the first run's total plus the new coins, which shows that the saved
        // purse was loaded and not restarted at zero.
        Assert.Equal(Int(first, "total_coins") + Int(second, "coins"), Int(second, "total_coins"));
        Assert.Equal(Int(second, "total_coins"), SavedInt(data, "total_coins"));
        Assert.Equal(2, Int(second, "levels_unlocked"));
        // A replay of a completed level is not paid double.
        Assert.True(Int(second, "coins") < Int(first, "coins"));
        Assert.True(File.Exists(Path.Combine(data, "korvane.log")));
    }

    [Fact]
    public void The_environment_variable_names_the_data_directory_and_without_one_nothing_is_written()
    {
        var data = Path.Combine(dir, "from_env");
        var saved = Sim(["sim", "--level", "1", "--seed", "1", "--autoplay"], Env(data));
        Assert.Equal(Int(saved, "total_coins"), SavedInt(data, "total_coins"));

        var fresh = Sim(["sim", "--level", "1", "--seed", "1", "--autoplay"], Env());
        // With the same level and seed, equal totals mean that this run started from nothing and
        // did not pick up the coins saved just before.
        Assert.Equal(Int(saved, "total_coins"), Int(fresh, "total_coins"));
        // Env points both variables at folders that were never created, so their existence would
        // betray a write.
        Assert.False(Directory.Exists(Path.Combine(dir, "home")));
        Assert.False(Directory.Exists(Path.Combine(dir, "xdg")));
    }
}
