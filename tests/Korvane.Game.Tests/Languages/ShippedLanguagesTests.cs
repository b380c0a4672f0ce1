/*
 * Checks the shipped translations in three ways. The first gathers the visible texts, by walking
 * the content's JSON and adding the labels written by code, and looks each one up in each listed
 * language file through UiLanguage. The second compares the number placeholders of keys and
 * translations. The third shapes the Arabic words with both ArabicShaper and HarfBuzz and compares
 * glyphs letter by letter. MenuLanguageTests then switches language in the running main menu. A
 * new component field that shows text has to be added to the visible table, or its texts go
 * unchecked.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using System.Xml;
using Korvane.Engine;
using Korvane.Engine.UI;
using Hb = HarfBuzzSharp;

namespace Korvane.Game.Tests.Languages;

/// <summary>The language files the game ships, against the content and against HarfBuzz.</summary>
public class ShippedLanguagesTests
{
    static string Content => ContentLibrary.DefaultRoot;

    // Component fields whose text shows on screen; with a member, a list of records whose member shows.
    static readonly (string type, string field, string? member)[] visible =
    [
        ("Text", "Value", null), ("Button", "Label", null), ("TextCycler", "Values", null), ("guns", "weapon_title", null),
        ("level_briefing", "operation", null), ("level_briefing", "task", null), ("respwan_price_button", "label", null),
        ("show_random_texts", "texts", null), ("loading_text", "done_text", null),
        ("custom_ad_static", "game_names", null), ("custom_banner_timer", "game_names", null), ("house_adverts", "game_names", null),
        ("native_icon_ad", "game_names", null), ("radio_subtitles", "lines", "text"),
    ];

    // What the game's code writes into labels.
    static IEnumerable<string> CodeTexts() =>
    [
        "ON", "OFF", inventory.upgraded_text, "LEVEL 3", "RATE US", "MORE GAMES",
        not_enough_notice.text_for(1), not_enough_notice.text_for(7),
    ];

    /// <summary>
    /// Texts without a letter, such as "12", need no translation, and those with right-to-left
    /// characters, such as a language's own name, are left out as well.
    /// </summary>
    static bool Shown(string s) => s.Any(char.IsLetter) && !s.Any(ArabicShaper.IsRtl);

    /// <summary>
    /// Collects from one element, then goes on into its children. An object counts as a component
    /// when it has a string "type"; "Translate": false leaves out that object's own fields, but
    /// whatever is nested in it is still walked.
    /// </summary>
    static void Walk(JsonElement e, string file, List<(string text, string where)> into)
    {
        if (e.ValueKind == JsonValueKind.Array) { foreach (var x in e.EnumerateArray()) Walk(x, file, into); return; }
        if (e.ValueKind != JsonValueKind.Object) return;
        if (e.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String
            && !(e.TryGetProperty("Translate", out var tr) && tr.ValueKind == JsonValueKind.False))
        {
            foreach (var (type, field, member) in visible)
            {
                if (type != t.GetString() || !e.TryGetProperty(field, out var v)) continue;
                // A single value is wrapped in an array so that labels and lists take the same
                // path.
                var values = v.ValueKind == JsonValueKind.Array ? v.EnumerateArray().ToArray() : [v];
                foreach (var x in values)
                {
                    // A record without the member gives a default element, whose kind is
                    // Undefined, and the string check on the next line drops it.
                    var s = member == null ? x : x.ValueKind == JsonValueKind.Object && x.TryGetProperty(member, out var m) ? m : default;
                    if (s.ValueKind == JsonValueKind.String && Shown(s.GetString()!)) into.Add((s.GetString()!, $"{file} {type}.{field}"));
                }
            }
        }
        foreach (var p in e.EnumerateObject()) Walk(p.Value, file, into);
    }

    /// <summary>Every text a player can see: the content's labels, buttons, panels and names, and the code's own labels.</summary>
    static List<(string text, string where)> VisibleTexts()
    {
        var all = new List<(string, string)>();
        foreach (var path in Directory.EnumerateFiles(Content, "*.json", SearchOption.AllDirectories))
        {
            // Content may carry whole-line // comments.
            var json = Regex.Replace(File.ReadAllText(path), @"(?m)^\s*//.*$", "");
            // A file holding nothing but comments is empty by now, and JsonDocument.Parse throws
            // on empty input.
            if (json.Trim().Length == 0) continue;
            using var doc = JsonDocument.Parse(json);
            Walk(doc.RootElement, Path.GetRelativePath(Content, path), all);
        }
        foreach (var s in CodeTexts()) all.Add((s, "code"));
        return all;
    }

    /// <summary>
    /// The list comes from the template the game uses, so a language added there is checked without
    /// a change here. The language manager must remain the template's first component.
    /// </summary>
    static string[] Files()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Content, "templates", "language_manager.json")));
        return doc.RootElement.GetProperty("components")[0].GetProperty("languageFiles").EnumerateArray().Select(x => x.GetString()!).ToArray();
    }

    static (int id, Dictionary<string, string> entries) Read(string file)
    {
        var doc = new XmlDocument { XmlResolver = null };
        // With DTDs prohibited, a file that declares one makes Load throw and so fails the test.
        using (var r = XmlReader.Create(Path.Combine(Content, file), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null }))
            doc.Load(r);
        var root = doc.DocumentElement!;
        var entries = new Dictionary<string, string>();
        // Assigning by index lets the last of a repeated key win, as it does in the game's
        // manager. An entry without a key is stored under the empty string here, since
        // GetAttribute returns that for a missing attribute.
        foreach (var e in root.ChildNodes.OfType<XmlElement>()) entries[e.GetAttribute("key")] = e.InnerText;
        return (int.Parse(root.GetAttribute("ID")), entries);
    }

    [Fact]
    public void Every_language_file_lists_every_text_the_player_can_see()
    {
        var texts = VisibleTexts();
        // Two known texts, one a short label and one a longer sentence, show that the walk finds
        // content; an empty list would otherwise pass for every language.
        Assert.Contains(texts, t => t.text == "PLAY");
        Assert.Contains(texts, t => t.text.StartsWith("Clear the compound", StringComparison.Ordinal));
        var files = Files();
        Assert.True(files.Count(f => f.Length > 0) >= 6, "English and at least five more");
        Assert.Equal("languages/arabic.xml", files[Language_Changer_Manager.Arabic]);
        var missing = new List<string>();
        for (int n = 0; n < files.Length; n++)
        {
            if (files[n].Length == 0) continue;
            var (id, entries) = Read(files[n]);
            // The manager refuses a file whose ID differs from its position in the list, so a
            // reordered list has to fail here.
            Assert.Equal(n, id);
            // A new table for each file keeps one language's entries from covering a gap in the
            // next. Looking up through TryTranslate also lets a template serve: LEVEL 3 is found
            // under LEVEL {0}.
            var language = new UiLanguage();
            language.Use(entries, false);
            // A text used in several places is reported once, with the first place it was found.
            foreach (var (text, where) in texts.DistinctBy(t => t.text))
                if (!language.TryTranslate(text, out var shown) || shown.Length == 0)
                    missing.Add($"{files[n]}: no entry for \"{text}\" ({where})");
        }
        Assert.True(missing.Count == 0, "run python3 tools/languages/build_languages.py after adding the translations:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void A_translation_keeps_the_numbers_of_its_key()
    {
        var wrong = new List<string>();
        // A key LEVEL {0} needs {0} somewhere in its translation; the position is free, as word
        // order differs between languages.
        foreach (var file in Files().Where(f => f.Length > 0))
            foreach (var (key, text) in Read(file).entries)
                foreach (Match m in Regex.Matches(key, @"\{\d+\}"))
                    if (!text.Contains(m.Value, StringComparison.Ordinal)) wrong.Add($"{file}: \"{text}\" lacks {m.Value} of \"{key}\"");
        Assert.Empty(wrong);
    }

    /// <summary>
    /// Sorting makes the key independent of glyph order: glyphs 9, 5 and 5, 9 both give "5+9".
    /// </summary>
    static string Key(IEnumerable<uint> glyphs) => string.Join('+', glyphs.Order());

    /// <summary>Display-order text cut into letters, each with the marks that follow it.</summary>
    static IEnumerable<string> Clusters(string display)
    {
        // A letter followed by two marks and then another letter is cut into pieces of three and
        // one characters. A mark at the very start opens a piece of its own, so the loop moves on
        // by at least one character each time.
        for (int i = 0; i < display.Length;)
        {
            int j = i + 1;
            while (j < display.Length && ArabicShaper.IsTransparent(display[j])) j++;
            yield return display[i..j];
            i = j;
        }
    }

    [Fact]
    public void The_shaper_gives_the_glyphs_HarfBuzz_gives_for_every_Arabic_word_we_ship()
    {
        var font = Path.Combine(Content, "fonts", "DejaVuSans.ttf");
        using var blob = Hb.Blob.FromFile(font);
        using var face = new Hb.Face(blob, 0);
        using var hb = new Hb.Font(face);
        // These words are compared whatever the language file contains. The set removes repeats,
        // and its ordinal order keeps the failure report the same from run to run.
        var words = new SortedSet<string>(StringComparer.Ordinal) { "العربية", "مرحبا", "لا" };
        foreach (var text in Read("languages/arabic.xml").entries.Values)
            foreach (Match m in Regex.Matches(text, @"[\u0600-\u06FF]+")) words.Add(m.Value);
        // Guards against a file or pattern that yields hardly any words, which would let the
        // comparison pass almost unused.
        Assert.True(words.Count > 150);
        var differ = new List<string>();
        foreach (var word in words)
        {
            using var buffer = new Hb.Buffer();
            buffer.AddUtf16(word);
            // For right-to-left text HarfBuzz returns glyphs in visual order, from left to right,
            // which is the display order the shaper's output is in. The two sequences can
            // therefore be compared without reversing either.
            buffer.Direction = Hb.Direction.RightToLeft;
            buffer.Script = Hb.Script.Arabic;
            buffer.Language = new Hb.Language("ar");
            hb.Shape(buffer);
            // A vowel mark sits on its letter by its offset, so the order of the two in the glyph
            // run does not show: compare letter by letter, each with its marks as a set.
            var expected = buffer.GlyphInfos.GroupBy(g => g.Cluster).Select(c => Key(c.Select(g => g.Codepoint))).ToArray();
            // A character the font lacks becomes glyph 0, so it shows up as a difference unless
            // HarfBuzz has no glyph there either.
            var ours = Clusters(ArabicShaper.Shape(word)).Select(c => Key(c.Select(ch => hb.TryGetGlyph(ch, out uint g) ? g : 0u))).ToArray();
            if (!expected.SequenceEqual(ours)) differ.Add($"{word}: HarfBuzz [{string.Join(' ', expected)}], ours [{string.Join(' ', ours)}]");
        }
        Assert.True(differ.Count == 0, string.Join("\n", differ));
    }
}

/// <summary>The shipped main menu in a chosen language, and a choice made on its language panel.</summary>
public class MenuLanguageTests
{
    [Fact]
    public void Arabic_shows_the_menu_right_to_left_and_a_choice_on_the_language_panel_changes_it_at_once()
    {
        var m = new Menus.MenuScene(prepare: s => s.SetInt("language_selected", Language_Changer_Manager.Arabic));
        var shown = UiLanguage.Of(m.World);
        Assert.True(shown.RightToLeft);
        // Shown gives the text in reading order with a flag for its direction; GetText, checked
        // below, gives the same word already shaped and reversed for display, its first letter,
        // U+0627, coming last.
        Assert.Equal(("العب", true), shown.Shown("PLAY", false));
        Assert.Equal(("المستوى 4", true), shown.Shown("LEVEL 4", false));
        Assert.Equal("\uFE90\uFECC\uFEDF\u0627", Language_Changer_Manager.Instance!.GetText("PLAY"));
        // Each language's own name stays as written.
        var french = m.Node("languages_panel/card/lang_2").GetComponent<Button>()!;
        // If this button were translated, its name would change with the selected language, and a
        // player could no longer recognise their own.
        Assert.False(french.Translate);

        m.Tap("main_menu_panel/language");
        m.Tap("languages_panel/card/lang_2");
        Assert.False(shown.RightToLeft);
        // The lookup is made right after the tap, with no scene reload, so the choice must have
        // replaced the table and the direction already.
        Assert.Equal(("JOUER", false), shown.Shown("PLAY", false));
        m.Tap("main_menu_panel/language");
        m.Tap("languages_panel/card/lang_1");
        Assert.Equal(("PLAY", false), shown.Shown("PLAY", false));
    }
}
