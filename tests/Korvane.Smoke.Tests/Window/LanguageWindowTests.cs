/*
 * Starts the game on its main menu once per language, takes a screenshot of each, and compares how
 * much near-white title ink lies in the left and right halves. Menu produces the picture and
 * TitleInk counts the pixels, so the layout is judged from what was drawn.
 */
namespace Korvane.Smoke.Tests.Window;

/// <summary>The main menu drawn in the real window in English and in Arabic.</summary>
public sealed class LanguageWindowTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("korvane-lang-smoke-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    PngImage Menu(int language)
    {
        // Each language has its own data folder, and the settings must be written before the
        // launch for the game to start in that language.
        var data = Path.Combine(dir, "data" + language);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"version\": 1, \"values\": {\"language_selected\": {\"int\": " + language + "}}}");
        var shot = Path.Combine(dir, $"menu{language}.png");
        var r = GameProcess.Run(GameProcess.Xvfb, ["-a", "-s", "-screen 0 1280x800x24", GameProcess.Dotnet, GameProcess.GameDll,
            "--scene", "main_menu", "--frames", "20", "--screenshot", shot, "--data-dir", data, "--seed", "1"]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}; stderr: {r.Stderr}");
        Assert.DoesNotContain("ERROR", r.Stderr);
        return PngImage.Read(shot);
    }

    // Near-white pixels of the big title's band (rows 140 to 220 from the top) in one half of the screen.
    static int TitleInk(PngImage png, bool rightHalf)
    {
        int n = 0;
        for (int y = 140; y < 220; y++)
            for (int x = rightHalf ? png.Width / 2 : 0; x < (rightHalf ? png.Width : png.Width / 2); x++)
            {
                // Rgb holds three bytes a pixel, row by row.
                int i = 3 * (y * png.Width + x);
                if (png.Rgb[i] > 235 && png.Rgb[i + 1] > 235 && png.Rgb[i + 2] > 235) n++;
            }
        return n;
    }

    [Fact]
    public void The_Arabic_menu_is_laid_out_as_in_a_mirror()
    {
        var english = Menu(1);
        var arabic = Menu(5);
        // The factor of five leaves room for stray bright pixels in the other half: 1000 on the
        // left passes with up to 199 on the right.
        Assert.True(TitleInk(english, rightHalf: false) > 5 * TitleInk(english, rightHalf: true), "the English title is not on the left");
        Assert.True(TitleInk(arabic, rightHalf: true) > 5 * TitleInk(arabic, rightHalf: false), "the Arabic title is not on the right");
    }
}
