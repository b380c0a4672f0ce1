/*
 * Turns the argument array into one Options object, or into null and an error text. Parse walks
 * the arguments once from left to right; its local functions Value and Int share the loop index,
 * so an option that takes a value also steps over it. The first mistake ends the walk. The scene
 * is settled only after the last argument, because ResolveScene depends on fields that any later
 * option may still set. Program.cs then prints the error or the usage text, checks the level
 * against the content and hands the object to GameHost.Run.
 */
using System.Globalization;

namespace Korvane;

/// <summary>The command line of the game window.</summary>
sealed class Options
{
    /// <summary>
    /// Null when the option is absent; a given value is never blank, since Parse refuses one.
    /// </summary>
    public string? DataDir;
    /// <summary>The scene to open; see <see cref="ResolveScene"/> for the one opened when none is named.</summary>
    public string? Scene;
    /// <summary>
    /// 0 means no level was asked for: Parse stores only 1 or more, and both ResolveScene and
    /// MissionLevels.Refusal read 0 as none.
    /// </summary>
    public int Level;
    /// <summary>The weapon to take into a mission opened directly (0: the one selected in the armoury).</summary>
    public int Weapon;
    /// <summary>
    /// -1 marks an absent --frames; a count from the command line is at least 1, so the two cannot
    /// be confused.
    /// </summary>
    public int Frames = -1;
    /// <summary>
    /// Null when absent; otherwise it ends in .png and its folder existed when the command line was
    /// parsed.
    /// </summary>
    public string? Screenshot;
    public bool Uncapped;
    public int Seed;
    /// <summary>
    /// Tells an explicit --seed 0 from no seed at all, as Seed is 0 in both cases.
    /// </summary>
    public bool SeedGiven;
    public string? BenchRender;
    /// <summary>A moment of the mission set up for a screenshot: blast, killcam or scope.</summary>
    public string? Stage;
    public int Width = 1280, Height = 800;
    public bool Help;
    public string? Bot;
    /// <summary>With a bot: after the mission's end it goes back to the main menu as a player would.</summary>
    public bool BotHome;
    /// <summary>
    /// 0 when absent, as the parser accepts only 1 or more.
    /// </summary>
    public int Reloads;
    public bool UiCheck;
    /// <summary>The 3D pass's size as a fraction of the window's (null: the environment's, else the default).</summary>
    public float? RenderScale;

    /// <summary>
    /// Written by hand, not built from the switch in Parse, so a new option or value has to be
    /// added in both places. It is a raw string: the indentation of the closing quotes is cut from
    /// each line, and a text line indented less than that does not compile.
    /// </summary>
    public const string Usage = """
        usage: Korvane [options]                 open the game in a window
               Korvane [--data-dir DIR] sim [sim options]
                                                 play a mission headless, print one JSON line

        options:
          --help                 show this text and exit
          --data-dir DIR         keep settings, log and screenshots in DIR
                                 (also KORVANE_DATA_DIR)
          --scene NAME           scene to open (default: preload, the front door, which
                                 loads main_menu; assult_scene is the mission, demo
                                 shows the look)
          --level N              open the mission at level N directly
          --weapon N             with a mission: play it with weapon N (1 to 8)
          --frames N             render N frames, then exit 0
          --screenshot FILE.png  save the last frame as a PNG (with --frames)
          --uncapped             no vsync: run as fast as the machine allows
          --bot idle|provoke|play|human
                                 a bot plays through the same mouse, keys and touches
                                 as a player: idle touches nothing, provoke lands one hit,
                                 play aims to win, human plays with a person's limits
          --bot-home             with --bot: after the mission's end the bot closes the
                                 promo and presses NEXT (HOME after a failure)
          --seed S               seed of the world's random numbers (default: the clock)
          --size WxH             window size (default 1280x800; kept within the screen)
          --render-scale S       draw the 3D scene at S times the window's size (0.5 to 1,
                                 default 1; also KORVANE_RENDER_SCALE), scaled up to the
                                 window; the interface stays at the window's size
          --stage blast|killcam|scope|fight|heli|convoy|tower|jet|vehicles
                                 set up a mission moment for a screenshot: a barrel blast
                                 among soldiers, the kill cam on the last one, the sniper's
                                 scope breathing, the blast then a held kill cam, a helicopter
                                 firing at the post, a humvee convoy, a tower falling, the
                                 jet's pass, or every vehicle at once
          --bench-render busy|empty|mission|fight|vehicles|play
                                 frame benchmark (with --frames): a busy scene, an empty
                                 window, the level 1 mission behind its start panel, the
                                 mission with a blast and a kill cam, level 7's vehicles,
                                 or the mission at --level N in play (START pressed, hands
                                 off); prints the median frame time as one JSON line
          --ui-check             on the last frame (with --frames) paint the interface
                                 both through its cached texture and straight onto the
                                 screen, compare the two pictures, print one JSON line
          --reloads N            play the mission and reload it N times in a row; prints
                                 resident memory before and after as one JSON line

        sim options:
          --level N              level to play (default 1)
          --seed S               seed of the run (default 1)
          --bot idle|provoke|play|human
                                 who plays (default idle)
          --autoplay             the same as --bot play
          --weapon N             play with weapon N (default: the selected one, else 1)
          --seconds T            stop after T simulated seconds (default 600)
          --tutorial done        play as a player who has finished level 1's tutorial
                                 (the default plays as a fresh installation does)
          --data-dir DIR         play against the progress saved in DIR and save what the
                                 mission earns (also KORVANE_DATA_DIR; before or after sim);
                                 without one nothing is written

        controls: drag with the left mouse to look (Tab captures the mouse instead),
        hold the left mouse on FIRE or Space to fire, Z or the right mouse for the
        scope, the wheel or the dial to zoom, R reload, C duck at a route stop,
        1/2/3 consumables, Esc pause
        keys: F11 fullscreen, F3 frame statistics, F12 screenshot to the data directory
        without a screen: xvfb-run -a Korvane ..., or the headless sim command
        """;

    /// <summary>
    /// Window sides the command line accepts. The window is further kept within the screen once it
    /// is open; the maximum stops an absurd size before it reaches the window system.
    /// </summary>
    public const int MinSide = 64, MaxSide = 16384;

    /// <summary>A screenshot goes into a folder that exists: a typo in the path must not create folders.</summary>
    static string? ScreenshotDirectoryProblem(string file)
    {
        // Made absolute first, so a bare shot.png yields the current directory and out/shot.png
        // the folder out beneath it. A path with no parent gives null, turned into an empty string
        // that skips the existence test below.
        string dir;
        try { dir = Path.GetDirectoryName(Path.GetFullPath(file)) ?? ""; }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"--screenshot: '{file}' is not a usable path";
        }
        if (dir.Length > 0 && !Directory.Exists(dir)) return $"--screenshot: the folder {dir} does not exist";
        return null;
    }

    /// <summary>Parse; on a bad command line returns null and says why in <paramref name="error"/>.</summary>
    public static Options? Parse(string[] args, out string? error)
    {
        var o = new Options();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            var a = args[i];
            // Takes the next argument and moves the loop's own index onto it, so the loop does not
            // read it again as an option. With "--level 3", i goes from 0 to 1 here and the loop's
            // step takes it to 2. What follows is taken even when it starts with a dash, which
            // lets "--seed -5" work. Null means the command line ended.
            string? Value()
            {
                if (i + 1 >= args.Length) return null;
                return args[++i];
            }
            // Reads the next argument as a whole number of at least min. A missing value, text, a
            // number too large for an int (3000000000) and one below min all return false with v
            // at 0. Callers pass a field of o directly, which is harmless on failure because Parse
            // then drops the whole object.
            bool Int(out int v, int min)
            {
                var s = Value();
                if (s != null && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v) && v >= min) return true;
                v = 0;
                return false;
            }
            switch (a)
            {
                // Only sets a flag: the rest of the line is still parsed, so a mistake after
                // --help is reported instead of the help.
                case "--help" or "-h": o.Help = true; break;
                case "--data-dir":
                    o.DataDir = Value();
                    if (string.IsNullOrWhiteSpace(o.DataDir)) { error = "--data-dir needs a directory"; return null; }
                    break;
                case "--scene":
                    var scene = Value();
                    // The name becomes a file name under content/scenes, so separators and ".."
                    // are refused to keep it a plain name. Whether such a scene exists is not
                    // checked here.
                    if (string.IsNullOrWhiteSpace(scene) || scene.Contains('/') || scene.Contains('\\') || scene.Contains(".."))
                    { error = "--scene needs a scene name (a file name under content/scenes, without .json)"; return null; }
                    o.Scene = scene;
                    break;
                case "--level":
                    // Only the lower bound is known here; Program.cs compares the level with the
                    // mission's highest one afterwards.
                    if (!Int(out o.Level, 1)) { error = "--level needs a level number of 1 or more"; return null; }
                    break;
                case "--frames":
                    if (!Int(out o.Frames, 1)) { error = "--frames needs a positive number of frames"; return null; }
                    break;
                case "--screenshot":
                    o.Screenshot = Value();
                    if (string.IsNullOrWhiteSpace(o.Screenshot) || !o.Screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    { error = "--screenshot needs a file name ending in .png"; return null; }
                    // Comes after the suffix test, so the path looked up here is neither null nor
                    // blank. Checking now reports a mistyped folder before any frame is drawn.
                    if (ScreenshotDirectoryProblem(o.Screenshot) is { } dirProblem) { error = dirProblem; return null; }
                    break;
                case "--weapon":
                    if (!Int(out o.Weapon, 1)) { error = "--weapon needs a weapon number of 1 or more"; return null; }
                    break;
                case "--uncapped": o.Uncapped = true; break;
                case "--bot":
                    o.Bot = Value();
                    // A missing value is null, which matches none of the names, so it gets the
                    // same message as a wrong one.
                    if (o.Bot is not ("idle" or "provoke" or "play" or "human")) { error = "--bot needs idle, provoke, play or human"; return null; }
                    break;
                case "--bot-home": o.BotHome = true; break;
                case "--seed":
                    // With int.MinValue as the minimum, any int passes, negative ones and 0
                    // included.
                    if (!Int(out o.Seed, int.MinValue)) { error = "--seed needs an integer"; return null; }
                    o.SeedGiven = true;
                    break;
                case "--size":
                    // Needs exactly two parts around a lower-case x: "1280" gives one part,
                    // "1x2x3" three, and both are refused, as is a missing value.
                    // NumberStyles.None allows digits only, so signs and spaces fail too. Both
                    // sides must then lie from MinSide to MaxSide, ends included.
                    var size = Value()?.Split('x');
                    if (size is not { Length: 2 }
                        || !int.TryParse(size[0], NumberStyles.None, CultureInfo.InvariantCulture, out o.Width)
                        || !int.TryParse(size[1], NumberStyles.None, CultureInfo.InvariantCulture, out o.Height)
                        || o.Width < MinSide || o.Height < MinSide || o.Width > MaxSide || o.Height > MaxSide)
                    { error = $"--size needs WIDTHxHEIGHT between {MinSide} and {MaxSide} pixels a side, e.g. 1280x720"; return null; }
                    break;
                case "--render-scale":
                    o.RenderScale = Korvane.Rendering.SceneTarget.ParseScale(Value(), out var scaleProblem);
                    // A null scale also stands for an absent option, so a failed parse must stop
                    // here or it would pass for one that was never given.
                    if (o.RenderScale == null) { error = "--render-scale: " + scaleProblem; return null; }
                    break;
                case "--ui-check":
                    o.UiCheck = true;
                    break;
                case "--reloads":
                    if (!Int(out o.Reloads, 1)) { error = "--reloads needs a positive number of reloads"; return null; }
                    break;
                case "--stage":
                    o.Stage = Value();
                    // The accepted names come from Korvane.Stage.Kinds rather than a pattern here;
                    // null is tested before the lookup.
                    if (o.Stage == null || !Korvane.Stage.Kinds.Contains(o.Stage)) { error = "--stage needs blast, killcam, scope, fight, heli, convoy, tower, jet or vehicles"; return null; }
                    break;
                case "--bench-render":
                    o.BenchRender = Value();
                    if (o.BenchRender is not ("busy" or "empty" or "mission" or "fight" or "vehicles" or "play")) { error = "--bench-render needs busy, empty, mission, fight, vehicles or play"; return null; }
                    break;
                // A stray word without dashes ends up here too, since no option takes more than
                // one value.
                default:
                    error = $"unknown option '{a}' (see --help)";
                    return null;
            }
        }
        // Runs after the loop so that the order of options does not matter. A named scene wins:
        // "--scene demo --level 3" keeps demo, while "--level 3" alone opens the mission.
        o.Scene ??= o.ResolveScene();
        return o;
    }

    /// <summary>
    /// With no scene named the game opens at its front door, the preload scene, which goes on to the main menu. A level, a weapon, a
    /// bot or a staged moment are about a mission, so they open the mission directly.
    /// </summary>
    string ResolveScene() =>
        Level > 0 || Weapon > 0 || Bot != null || Stage != null ? Korvane.Game.SceneNames.mission : Korvane.Game.SceneNames.preload;
}
