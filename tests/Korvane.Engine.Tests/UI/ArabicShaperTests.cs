using Korvane.Engine.UI;

namespace Korvane.Engine.Tests.UI;

public class ArabicShaperTests
{
    [Theory]
    // سلام: seen initial, lam + alef as the final lam-alef ligature, meem on its own (alef does not
    // join forwards) as the plain letter, whose glyph is the isolated form; right to left.
    [InlineData("سلام", "\u0645\uFEFC\uFEB3")]
    // مرحبا: meem initial, reh final (it joins only backwards), hah initial, beh medial, alef final.
    [InlineData("مرحبا", "\uFE8E\uFE92\uFEA3\uFEAE\uFEE3")]
    // فلاح: a lam-alef inside a word, final after feh, then hah on its own.
    [InlineData("فلاح", "\u062D\uFEFC\uFED3")]
    // كتب: kaf initial, teh medial, beh final.
    [InlineData("كتب", "\uFE90\uFE98\uFEDB")]
    // لا: one lam-alef ligature.
    [InlineData("لا", "\uFEFB")]
    // سلا: the ligature takes its final form after a joining letter.
    [InlineData("سلا", "\uFEFC\uFEB3")]
    // A non-joining letter (dal) breaks the word: د then ب, each on its own.
    [InlineData("دب", "\u0628\u062F")]
    // Latin is untouched.
    [InlineData("LEVEL 3", "LEVEL 3")]
    [InlineData("", "")]
    public void Shapes_words(string logical, string display) => Assert.Equal(display, ArabicShaper.Shape(logical));

    [Fact]
    public void Mixed_text_keeps_digits_and_latin_left_to_right()
    {
        // "المستوى 12 of GUN" in logical order; numbers and Latin read forwards, the Arabic word backwards.
        var shaped = ArabicShaper.Shape("المستوى 12 GUN");
        Assert.EndsWith(ArabicShaper.Reorder(ArabicShaper.Join("المستوى")), shaped);
        Assert.StartsWith("12 GUN ", shaped);
    }

    [Fact]
    public void Marks_stay_after_their_letter_and_lines_are_ordered_separately()
    {
        // بَ (beh with fatha) then ب: two joined letters, the mark follows its own letter.
        var shaped = ArabicShaper.Shape("بَب\nلا");
        var lines = shaped.Split('\n');
        Assert.Equal("\uFE90\uFE91\u064E", lines[0]);
        Assert.Equal("\uFEFB", lines[1]);
    }

    [Fact]
    public void Brackets_in_arabic_text_are_mirrored()
    {
        // Logical "ب (1)" reads, left to right on screen, "(1) ب".
        Assert.Equal("(1) \u0628", ArabicShaper.Shape("ب (1)"));
    }
}
