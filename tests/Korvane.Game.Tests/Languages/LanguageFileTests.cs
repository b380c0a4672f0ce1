/*
 * Exercises Language_Changer_Manager and the label component that uses it, with XML written to a
 * temporary folder. File writes a language file, then Manager or Expecting builds a world on that
 * folder, stores the selected number and starts a manager with the given list. The position in the
 * list is the language number, and the empty name at 0 stands for English, which needs no file.
 * Failures are seen as logged errors with every text left as its key.
 */
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Game.Tests.Languages;

/// <summary>The language manager reading small language files from a content folder of the test's own.</summary>
public sealed class LanguageFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees another's files.
    /// </summary>
    readonly string root = Directory.CreateTempSubdirectory("korvane-lang-").FullName;

    public void Dispose()
    {
        // A folder that cannot be deleted, for instance because a file is still open, must not
        // fail a test that has passed.
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    /// <summary>
    /// Inside this class the name File means this method, so the framework's class has to be
    /// written out as System.IO.File.
    /// </summary>
    void File(string name, string xml)
    {
        Directory.CreateDirectory(Path.Combine(root, "languages"));
        System.IO.File.WriteAllText(Path.Combine(root, "languages", name), xml);
    }

    (TestScene scene, Language_Changer_Manager manager) Manager(int selected, params string[] files) => Expecting(null, selected, files);

    (TestScene scene, Language_Changer_Manager manager) Expecting(string? expectedError, int selected, params string[] files)
    {
        var scene = new TestScene();
        // The expected error is announced first because it is logged while the manager starts,
        // further down.
        if (expectedError != null) scene.Log.Expect(expectedError);
        new ContentLibrary(root).Install(scene.World);
        scene.World.Settings.SetInt("language_selected", selected);
        var o = scene.World.CreateObject("language_manager");
        // The object stays inactive while the component is added and given its list, so the
        // manager does not start with languageFiles unset. The content library and the selected
        // number are also in place before it is activated.
        o.SetActive(false);
        var m = o.AddComponent<Language_Changer_Manager>();
        m.languageFiles = files;
        o.SetActive(true);
        scene.Step();
        return (scene, m);
    }

    const string French = """
        <?xml version="1.0" encoding="utf-8"?>
        <Language ID="1" LANG="Français">
          <text key="PLAY">JOUER</text>
          <text>sans clé</text>
          <text key="BACK">ARRIÈRE</text>
          <text key="BACK">RETOUR</text>
          <other key="LEVEL {0}">NIVEAU {0}</other>
        </Language>
        """;

    [Fact]
    public void A_file_is_read_by_key_the_last_of_a_repeated_key_wins_and_an_entry_without_a_key_is_skipped()
    {
        File("fr.xml", French);
        var (scene, m) = Manager(1, "", "languages/fr.xml");
        Assert.Equal("Français", m.lang_dictionary[1]);
        Assert.Equal("JOUER", m.GetText("PLAY"));
        Assert.Equal("RETOUR", m.GetText("BACK"));
        // PLAY, BACK and LEVEL {0}: the repeated BACK counts once, the keyless entry not at all,
        // and an element called other is read like text.
        Assert.Equal(3, m.key_text_dictionary.Count);
        Assert.DoesNotContain("sans clé", m.key_text_dictionary.Values);
        // Case matters, and what is not listed stays English.
        Assert.Equal("play", m.GetText("play"));
        Assert.Equal("STORE", m.GetText("STORE"));
        // The interface shows the same table, numbers put back into their template.
        Assert.True(UiLanguage.Of(scene.World).TryTranslate("LEVEL 12", out var shown));
        Assert.Equal("NIVEAU 12", shown);
    }

    /// <summary>
    /// In turn: the root is never closed, the root has another name, and the file says ID 4 while
    /// standing at position 1.
    /// </summary>
    [Theory]
    [InlineData("broken.xml", "<Language ID=\"1\" LANG=\"X\"><text key=\"PLAY\">JOUER</text>", "not a readable language file")]
    [InlineData("wrong_root.xml", "<Words ID=\"1\" LANG=\"X\"><text key=\"PLAY\">JOUER</text></Words>", "root element is not <Language>")]
    [InlineData("wrong_id.xml", "<Language ID=\"4\" LANG=\"X\"><text key=\"PLAY\">JOUER</text></Language>", "is not its number 1")]
    // A document type is refused outright: no entity of it (local or from outside) is expanded.
    [InlineData("dtd.xml", "<?xml version=\"1.0\"?><!DOCTYPE Language [<!ENTITY e SYSTEM \"file:///etc/hostname\">]><Language ID=\"1\" LANG=\"X\"><text key=\"PLAY\">&e;</text></Language>", "not a readable language file")]
    public void A_file_that_cannot_be_used_leaves_every_text_in_English_with_one_line(string name, string xml, string said)
    {
        File(name, xml);
        var (scene, m) = Expecting(said, 1, "", "languages/" + name);
        Assert.Equal("PLAY", m.GetText("PLAY"));
        Assert.Empty(m.key_text_dictionary);
        Assert.False(UiLanguage.Of(scene.World).HasTable);
        // One bad file gives one error, not another for each text asked for.
        Assert.Single(scene.Log.Errors);
    }

    /// <summary>
    /// The list has positions 0 and 1, so 2 is the first number past its end.
    /// </summary>
    [Theory]
    [InlineData(1, "language file not found")]   // listed, but not there
    [InlineData(2, "language 2 is not in the list")]
    [InlineData(-1, "language -1 is not in the list")]
    public void A_missing_file_or_a_number_outside_the_list_loads_nothing(int selected, string said)
    {
        var (scene, m) = Expecting(said, selected, "", "languages/absent.xml");
        Assert.Equal("PLAY", m.GetText("PLAY"));
        Assert.Empty(m.lang_dictionary);
        Assert.Single(scene.Log.Errors);
    }

    [Fact]
    public void A_language_change_reloads_and_the_first_manager_stays_when_a_second_is_made()
    {
        File("fr.xml", French);
        var (scene, m) = Manager(0, "", "languages/fr.xml");
        Assert.Equal("PLAY", m.GetText("PLAY"));
        // Storing the number is only half of a change; language_has_been_changed makes the manager
        // load the table for it.
        scene.World.Settings.SetInt("language_selected", 1);
        m.language_has_been_changed();
        Assert.Equal("JOUER", m.GetText("PLAY"));

        var second = scene.World.CreateObject("language_manager (2)");
        second.AddComponent<Language_Changer_Manager>();
        // The frame gives the second manager time to start and remove its own object.
        scene.Step();
        Assert.False(second.IsAlive);
        Assert.Same(m, Language_Changer_Manager.Instance);
        Assert.Equal("JOUER", Language_Changer_Manager.Instance!.GetText("PLAY"));
    }

    [Fact]
    public void A_translatable_text_keeps_its_first_text_as_the_key_and_changes_language_when_shown_again()
    {
        File("fr.xml", French);
        var (scene, m) = Manager(1, "", "languages/fr.xml");
        var o = scene.World.CreateObject("label");
        o.SetActive(false);
        var text = o.AddComponent<Text>();
        // Set before activation, because the label takes the text it holds at that point as its
        // key.
        text.Value = "BACK";
        o.AddComponent<Langauge_Changer_UI_Text>();
        o.SetActive(true);
        Assert.Equal("RETOUR", text.Value);

        scene.World.Settings.SetInt("language_selected", 0);
        m.language_has_been_changed();
        o.SetActive(false);
        o.SetActive(true);
        // Getting BACK here shows the key was kept: looking up the displayed RETOUR would have
        // returned RETOUR.
        Assert.Equal("BACK", text.Value);
    }
}
