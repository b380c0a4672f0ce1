namespace Korvane.Smoke.Tests.Window;

/// <summary>
/// A person's walk through the real window, driven by xdotool on a virtual screen: main menu,
/// play, level 1, the armoury (stepping to a locked weapon and back, equip), next, START, a
/// burst of fire, pause (with the full-screen promo over it, closed after its countdown), home. A screenshot (F12) is taken at every screen. With
/// KORVANE_WALK_SHOTS set to a folder the screenshots are kept there to look at.
/// </summary>
public sealed class MenuWalkTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("korvane-walk-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    // Button centres on the 1280x800 screen, from the top-left (the layouts' reference units).
    const string Walk = """
        click() { xdotool mousemove $1 $2; sleep 0.3; xdotool mousedown 1; sleep 0.08; xdotool mouseup 1; sleep ${3:-0.8}; }
        shot() { xdotool keydown F12; sleep 0.2; xdotool keyup F12; sleep 0.5; }   # held over several frames, even slow ones
        waitfor() { for i in $(seq 1 200); do grep -q "$1" "$err" && return 0; sleep 0.1; done; return 1; }
        shot                      # main panel
        click 270 420; shot       # play: level selection
        click 252 254 1.2; shot   # level 1: the armoury
        click 1155 615; shot      # the next weapon: locked, with its price
        click 800 615; click 195 642; shot   # back to weapon 1, equip
        click 1110 725            # next
        waitfor 'korvane: scene assult_scene'; sleep 2; shot   # the mission's start panel
        click 640 485 1.5; shot   # start
        xdotool keydown space; sleep 1.2; xdotool keyup space; sleep 0.3; shot   # fire
        xdotool keydown Escape; sleep 0.08; xdotool keyup Escape; sleep 0.8; shot   # pause: the full-screen promo and its countdown
        sleep 5; click 1224 56; shot   # the promo's close, once the countdown is done: the pause menu
        click 640 560             # home
        waitfor 'loading main_menu'; sleep 2; shot
        """;

    [Fact]
    public void A_player_walks_from_the_main_menu_into_level_1_and_home_again()
    {
        if (GameProcess.FindOnPath("xdotool") == null) throw new InvalidOperationException("xdotool is missing: install the Debian package xdotool");
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        // A returning player: the language chosen, the advertising question answered.
        File.WriteAllText(Path.Combine(data, "settings.json"),
            """{"version": 1, "values": {"language_selected": {"int": 1}, "total_coins": {"int": 10}, "house_ads_consent": {"int": 1}}}""");
        var err = Path.Combine(dir, "game.err");
        var script = $$"""
            err='{{err}}'
            dotnet '{{GameProcess.GameDll}}' --data-dir '{{data}}' --seed 1 2>"$err" &
            game=$!
            for i in $(seq 1 600); do grep -q 'korvane: scene main_menu' "$err" 2>/dev/null && break; sleep 0.1; done
            sleep 1.5
            {{Walk}}
            kill $game
            wait $game
            exit 0
            """;
        var r = GameProcess.Run(GameProcess.Xvfb, ["-a", "-s", "-screen 0 1280x800x24", "bash", "-c", script], timeoutSeconds: 240);
        var log = File.Exists(err) ? File.ReadAllText(err) : "";
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}; {r.Stderr}\n{log}");

        Assert.Contains("korvane: scene main_menu", log);
        int mission = log.IndexOf("loading assult_scene", StringComparison.Ordinal);
        int start = log.IndexOf("tut_manager: play begins on level 1", StringComparison.Ordinal); // START's handler
        int home = log.IndexOf("loading main_menu", StringComparison.Ordinal);
        Assert.True(mission >= 0 && start > mission && home > start, "the walk did not go menu → mission → START → home:\n" + log);
        Assert.DoesNotContain("ERROR", log);

        var shots = Directory.GetFiles(Path.Combine(data, "screenshots"), "*.png").Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(11, shots.Length);
        var keep = Environment.GetEnvironmentVariable("KORVANE_WALK_SHOTS");
        string[] names = ["01_main", "02_levels", "03_armoury", "04_locked_weapon", "05_equipped", "06_start_panel", "07_playing", "08_firing", "09_pause_promo", "10_paused", "11_home"];
        for (int i = 0; i < shots.Length; i++)
        {
            var png = PngImage.Read(shots[i]);
            Assert.True(png.LumaDeviation() > 12, $"screenshot {i + 1} looks blank");
            if (!string.IsNullOrEmpty(keep)) File.Copy(shots[i], Path.Combine(keep, names[i] + ".png"), true);
        }
        // Each screen differs from the one before it.
        for (int i = 1; i < names.Length; i++)
            Assert.False(PngImage.Read(shots[i]).Rgb.AsSpan().SequenceEqual(PngImage.Read(shots[i - 1]).Rgb), $"screens {i} and {i + 1} look the same");
    }
}
