/*
 * Checks content loading against the game's names, both for the shipped files and for small scenes
 * written on the spot. The shipped scenes and templates are loaded by name through a content
 * library taken from a test world. The other cases pass JSON to Load, which builds a throwaway
 * content root, loads the one scene and hands back the refusal, or null when the scene was
 * accepted.
 */
using Korvane.Engine;

namespace Korvane.Game.Tests.Vocabulary;

/// <summary>The shipped content names only tags, buttons and messages the game knows, and a slip is refused at load.</summary>
public class VocabularyTests
{
    static IEnumerable<string> Names(string folder) =>
        Directory.EnumerateFiles(Path.Combine(ContentLibrary.DefaultRoot, folder), "*.json").Select(Path.GetFileNameWithoutExtension).Order()!;

    [Fact]
    public void Every_shipped_scene_and_template_loads_under_the_game_vocabulary()
    {
        var lib = new TestScene(content: true).World.GetService<ContentLibrary>()!;
        // A misspelt tag has to be rejected first; otherwise the loads below could succeed merely
        // because nothing was being checked.
        Assert.True(SceneVocabulary.Default.IsUnknownTag("Playr")); // the game's tags are declared
        foreach (var scene in Names("scenes")) lib.LoadScene(scene);
        foreach (var template in Names("templates")) lib.LoadTemplate(template);
    }

    /// <summary>
    /// The objects text goes inside the brackets of the scene's "objects" array, so several objects
    /// are passed separated by commas.
    /// </summary>
    static ContentException? Load(string scene, string objects)
    {
        var root = Directory.CreateTempSubdirectory("korvane-vocabulary-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "scenes"));
            File.WriteAllText(Path.Combine(root, "scenes", scene + ".json"), "{ \"objects\": [" + objects + "] }");
            // Only a ContentException counts as a refusal; another exception escapes and fails the
            // test, after the folder is deleted.
            try { new ContentLibrary(root).LoadScene(scene); return null; }
            catch (ContentException e) { return e; }
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    /// <summary>
    /// The shortcut is the third component of the first object, which is why a bad button is
    /// located at objects[0].components[2].
    /// </summary>
    static string Shortcut(string button) =>
        $$"""{ "name": "air", "components": [ { "type": "RectTransform" }, { "type": "Button" }, { "type": "key_shortcut", "button_name": "{{button}}" } ] }""";

    [Theory]
    [InlineData(Buttons.AirStrike, null)]
    [InlineData(Buttons.Pause, null)]
    [InlineData("AirStrik", "unknown input button 'AirStrik'")]
    public void A_key_shortcut_names_a_bound_button(string button, string? problem)
    {
        var e = Load("shortcuts", Shortcut(button));
        if (problem == null) { Assert.Null(e); return; }
        Assert.Equal("objects[0].components[2].button_name", e!.Location);
        Assert.StartsWith(problem, e.Problem);
    }

    [Fact]
    public void The_game_binds_its_own_buttons()
    {
        foreach (var b in new[] { Buttons.AirStrike, Buttons.MedKit, Buttons.RocketKit, Buttons.Duck, Buttons.Scope })
            Assert.NotNull(InputBindings.Find(b));
    }

    [Fact]
    public void A_mission_scene_without_the_hud_is_refused()
    {
        // Player, camera, gun and spawner are present, the first three nested, so the refusal can
        // name the missing HUD.
        var e = Load("assult_scene", """
            { "name": "player", "tag": "Player", "children": [ { "name": "cam", "tag": "MainCamera", "children": [ { "name": "rifle", "tag": "gun" } ] } ] },
            { "name": "enemy_spawner", "tag": "enemy_spawner" }
            """);
        Assert.Equal("scenes/assult_scene.json", e!.File);
        Assert.Equal("the scene carries no object tagged 'ingamegui'", e.Problem);
    }

    [Fact]
    public void An_object_tag_outside_the_vocabulary_is_refused()
    {
        var e = Load("tags", """{ "name": "crate", "tag": "explosive_barrel" }""");
        Assert.Equal("objects[0].tag", e!.Location);
        Assert.Equal("unknown tag 'explosive_barrel'", e.Problem);
        // The same object with a known tag loads, so the refusal above came from the tag and not
        // from the JSON's shape.
        Assert.Null(Load("tags", $$"""{ "name": "crate", "tag": "{{Tags.explosion_barrel}}" }"""));
    }
}
