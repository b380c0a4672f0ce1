/*
 * Runs FontFile.Problem on the bundled fonts, where null means usable, and on damaged or foreign
 * bytes, where a reason must come back.
 */
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Game.Tests.Content;

/// <summary>The bundled font passes the check that keeps broken fonts away from the native rasteriser.</summary>
public class FontFileTests
{
    /// <summary>
    /// Reads the file anew on each access, so the test below takes it once into a local.
    /// </summary>
    static byte[] Shipped => File.ReadAllBytes(Path.Combine(ContentLibrary.DefaultRoot, "fonts", "DejaVuSans.ttf"));

    [Fact]
    public void The_shipped_fonts_are_usable()
    {
        Assert.Null(FontFile.Problem(Path.Combine(ContentLibrary.DefaultRoot, "fonts", "DejaVuSans.ttf")));
        Assert.Null(FontFile.Problem(Path.Combine(ContentLibrary.DefaultRoot, "fonts", "DejaVuSans-Bold.ttf")));
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("header only")]
    [InlineData("half")]
    [InlineData("png")]
    public void A_cut_or_foreign_file_is_refused_with_a_reason(string kind)
    {
        var font = Shipped;
        // The cut versions keep a genuine beginning, so the check has to notice what is missing
        // further on. "png" falls to the last arm, whose 16 bytes do not come from the font.
        byte[] bytes = kind switch
        {
            "empty" => [],
            "header only" => font[..40],
            "half" => font[..(font.Length / 2)],
            _ => [137, 80, 78, 71, 13, 10, 26, 10, 0, 0, 0, 13, 73, 72, 68, 82],
        };
        Assert.NotNull(FontFile.Problem(bytes));
    }
}
