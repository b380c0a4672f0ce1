/*
 * Covers the two jobs of UiLanguage: finding a translated text, and mirroring layout for a
 * right-to-left language. Lookup tests use a bare UiLanguage made by With. Layout tests switch the
 * language of a fixture's world and compare screen rectangles before and after on the 1280 by 800
 * screen.
 */
using System.Numerics;
using Korvane.Engine.UI;

namespace Korvane.Engine.Tests.UI;

public class UiLanguageTests
{
    static UiLanguage With(params (string key, string text)[] entries)
    {
        var l = new UiLanguage();
        l.Use(entries.ToDictionary(e => e.key, e => e.text), rightToLeft: false);
        return l;
    }

    [Theory]
    [InlineData("PLAY", true, "JOUER")]
    [InlineData("LEVEL 12", true, "NIVEAU 12")]
    // The translation may put the numbers in another order.
    [InlineData("3 ROCKETS  ·  750", true, "750 pour 3 ROQUETTES")]
    // A brace the translator left stray shows as it is.
    [InlineData("COINS 5", true, "{PIÈCES} 5 {9}")]
    [InlineData("play", false, "play")]
    [InlineData("", false, "")]
    public void A_text_is_found_as_it_stands_or_by_its_numbers_template(string english, bool found, string shown)
    {
        // "3 ROCKETS  ·  750" matches the template with {0} = 3 and {1} = 750, and the translation
        // places them the other way round. A text with no entry returns false and comes back
        // unchanged, as "play" does because the lookup is case-sensitive.
        var l = With(("PLAY", "JOUER"), ("LEVEL {0}", "NIVEAU {0}"), ("{0} ROCKETS  ·  {1}", "{1} pour {0} ROQUETTES"), ("COINS {0}", "{PIÈCES} {0} {9}"));
        Assert.Equal(found, l.TryTranslate(english, out var s));
        Assert.Equal(shown, s);
    }

    [Fact]
    public void A_right_to_left_language_mirrors_a_canvas_that_asks_for_it_and_touches_follow()
    {
        var f = new UiFixture();
        f.Canvas.GetComponent<Canvas>()!.MirrorRightToLeft = true;
        var left = f.Element("left", new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(200, 80));
        // A pivot on the left edge makes the offset of 20 the element's left X, which keeps the
        // expected numbers simple.
        left.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 0.5f);
        var button = left.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Assert.Equal(20f, left.GetComponent<RectTransform>()!.GetScreenRect(1280, 800).X, 2);

        UiLanguage.Of(f.World).Use(new Dictionary<string, string> { ["PLAY"] = "العب" }, rightToLeft: true);
        var r = left.GetComponent<RectTransform>()!.GetScreenRect(1280, 800);
        // The left margin of 20 becomes a right margin: 1280 - 20 - 200 = 1060.
        Assert.Equal(1280f - 20f - 200f, r.X, 2);
        f.Step();
        // The mirrored centre is at X 1160, while the unmirrored one was at 120, so the click
        // counts only if hit testing uses the mirrored place.
        f.Tap(r.Center);
        Assert.Equal(1, clicks);
        Assert.Equal(TextAlignment.MiddleRight, UiLanguage.Mirror(TextAlignment.MiddleLeft));
        Assert.Equal(TextAlignment.UpperCenter, UiLanguage.Mirror(TextAlignment.UpperCenter));

        // Clearing the language must bring the old layout back without rebuilding the element.
        UiLanguage.Of(f.World).Clear();
        Assert.Equal(20f, left.GetComponent<RectTransform>()!.GetScreenRect(1280, 800).X, 2);
    }

    [Fact]
    public void A_card_marked_to_mirror_keeps_its_place_and_mirrors_what_it_holds()
    {
        var f = new UiFixture();
        var card = f.Element("card", new Vector2(0, 0.5f), new Vector2(100, 0), new Vector2(400, 300));
        card.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 0.5f);
        card.AddComponent<RightToLeftMirror>();
        var caption = f.Element("caption", new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(100, 40), card);
        caption.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 0.5f);
        var rt = caption.GetComponent<RectTransform>()!;
        // The caption sits 10 inside the card, whose left edge is at 100.
        Assert.Equal(110f, rt.GetScreenRect(1280, 800).X, 2);

        // No translations are needed: the rightToLeft flag alone drives the mirroring.
        UiLanguage.Of(f.World).Use(new Dictionary<string, string>(), rightToLeft: true);
        Assert.Equal(100f, card.GetComponent<RectTransform>()!.GetScreenRect(1280, 800).X, 2);
        // The caption is mirrored within the card, not the screen: the card's right edge at 500,
        // less the 10 margin and the width of 100, gives 390.
        Assert.Equal(100f + 400f - 10f - 100f, rt.GetScreenRect(1280, 800).X, 2);
    }
}
