/*
 * Loads small scenes written as JSON and checks that a message, tag or input button name that
 * resolves to nothing stops the load with a ContentException giving file, location and problem.
 * Each row of Wirings goes through Load, which builds a throwaway content root on disk, loads one
 * scene from it and hands back the exception, or null when the load succeeds. NameProbe supplies
 * the checked fields and NameListener the handlers that messages can resolve to. The JSON refers
 * to both by type name, so the assembly has to be registered before the first load.
 */
using Korvane.Engine.UI;

namespace Korvane.Engine.Tests.Content;

/// <summary>Names a designer field may carry, checked when content loads.</summary>
public sealed class NameProbe : Component
{
    /// <summary>
    /// This field has no target beside it, so a message passes when some known component type
    /// handles it: "on_zoom" is accepted in a scene that holds no NameListener at all.
    /// </summary>
    [ContentName(NameKind.Message)] public string say = "";
    [ContentName(NameKind.Tag)] public string find = "";
    [ContentName(NameKind.Button)] public string key = "";
    /// <summary>
    /// Elements are checked one by one and reported with their index, as in says[1]. Rows that
    /// leave the other fields at "" expect the error on the written field, so an empty name must
    /// not be reported.
    /// </summary>
    [ContentName(NameKind.Message)] public string[] says = [];
}

/// <summary>Receives the wired messages of the fixtures.</summary>
public sealed class NameListener : Component
{
    /// <summary>
    /// Messages find these private methods by name, so renaming one breaks the rows that expect a
    /// clean load.
    /// </summary>
    void start_the_game() { }
    void on_zoom(float v) { }
}

/// <summary>Names wired in content are refused at load, with the file and the path, when they name nothing.</summary>
public class ContentNameTests
{
    static ContentNameTests() => ComponentRegistry.Register(typeof(ContentNameTests).Assembly);

    /// <summary>
    /// Only the scene named "mission" has required tags; the declared list applies to every scene
    /// loaded with this vocabulary.
    /// </summary>
    static readonly SceneVocabulary vocabulary = new SceneVocabulary()
        .DeclareTags(["Player", "ingamegui", "env"])
        .RequireTags("mission", "ingamegui", "Player");

    /// <summary>
    /// Returns null for a clean load and the ContentException for a refused one; any other
    /// exception escapes and fails the test. An empty scene argument means the file just written
    /// under name is the one loaded.
    /// </summary>
    static ContentException? Load(string scene, string objects, string name = "probe")
    {
        var root = Directory.CreateTempSubdirectory("korvane-names-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "scenes"));
            Directory.CreateDirectory(Path.Combine(root, "templates"));
            File.WriteAllText(Path.Combine(root, "templates", "hud.json"),
                """{ "name": "hud", "tag": "ingamegui", "components": [ { "type": "NameListener" } ] }""");
            // The button's target is a child of the same template, so the reference has to resolve
            // inside each instance for the message check to find NameListener.
            File.WriteAllText(Path.Combine(root, "templates", "btn.json"), """
                { "name": "btn", "components": [ { "type": "RectTransform" }, { "type": "Button", "ClickTarget": {"ref": "menu"}, "ClickMessage": "start_the_game" } ],
                  "children": [ { "name": "menu", "components": [ { "type": "NameListener" } ] } ] }
                """);
            File.WriteAllText(Path.Combine(root, "scenes", name + ".json"), "{ \"objects\": [" + objects + "] }");
            var lib = new ContentLibrary(root) { Vocabulary = vocabulary };
            try { lib.LoadScene(scene == "" ? name : scene); return null; }
            catch (ContentException e) { return e; }
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    const string Menu = """{ "name": "menu", "id": "menu", "components": [ { "type": "NameListener" } ] }""";

    /// <summary>
    /// An empty target writes "ClickTarget": null, which gives the no-receiver case. RectTransform
    /// comes first, so the button is components[1] in the expected locations.
    /// </summary>
    static string Button(string message, string target = "menu") =>
        $$"""{ "name": "start", "components": [ { "type": "RectTransform" }, { "type": "Button", "ClickTarget": {{(target.Length == 0 ? "null" : $"{{\"ref\": \"{target}\"}}")}}, "ClickMessage": "{{message}}" } ] }""";

    /// <summary>
    /// Each row holds the scene's objects, the expected location and the expected start of the
    /// problem; a null problem means the load must succeed and the location is ignored. Menu stands
    /// first where it is used, which makes the wired object objects[1]. In the last row the scene
    /// overrides only ClickMessage and the target still comes from the template, so the error
    /// points at the override in the scene and not into the template.
    /// </summary>
    public static TheoryData<string, string, string?> Wirings => new()
    {
        { Menu + "," + Button("start_the_game"), "", null },
        { Menu + "," + Button("start_teh_game"), "objects[1].components[1].ClickMessage", "no component on 'menu' handles the message 'start_teh_game' (it has NameListener)" },
        { Menu + "," + Button("start_the_game", target: ""), "objects[1].components[1].ClickMessage", "message 'start_the_game' has no receiver (ClickTarget is not set)" },
        { Menu + """, { "name": "zoom", "components": [ { "type": "RectTransform" }, { "type": "Slider", "ChangeTarget": {"ref": "menu"}, "ChangeMessage": "on_zoom" } ] }""", "", null },
        { Menu + """, { "name": "zoom", "components": [ { "type": "RectTransform" }, { "type": "Slider", "ChangeTarget": {"ref": "menu"}, "ChangeMessage": "on_zom" } ] }""", "objects[1].components[1].ChangeMessage", "no component on 'menu' handles the message 'on_zom'" },
        { """{ "name": "p", "components": [ { "type": "NameProbe", "say": "on_zoom", "find": "env", "key": "Fire1" } ] }""", "", null },
        { """{ "name": "p", "components": [ { "type": "NameProbe", "say": "on_zooom" } ] }""", "objects[0].components[0].say", "no component handles the message 'on_zooom'" },
        { """{ "name": "p", "components": [ { "type": "NameProbe", "says": ["on_zoom", "nobody_hears"] } ] }""", "objects[0].components[0].says[1]", "no component handles the message 'nobody_hears'" },
        { """{ "name": "p", "components": [ { "type": "NameProbe", "find": "envv" } ] }""", "objects[0].components[0].find", "unknown tag 'envv'" },
        { """{ "name": "p", "components": [ { "type": "NameProbe", "key": "Fire9" } ] }""", "objects[0].components[0].key", "unknown input button 'Fire9'" },
        { """{ "name": "p", "children": [ { "name": "q", "tag": "Playr" } ] }""", "objects[0].children[0].tag", "unknown tag 'Playr'" },
        { """{ "template": "btn" }""", "", null },
        { """{ "template": "btn", "components": [ { "type": "Button", "ClickMessage": "start_it" } ] }""", "objects[0].components[0].ClickMessage", "no component on 'menu' handles the message 'start_it'" },
    };

    [Theory]
    [MemberData(nameof(Wirings))]
    public void A_wired_name_that_names_nothing_is_refused_where_it_is_written(string objects, string location, string? problem)
    {
        var e = Load("", objects);
        if (problem == null) { Assert.Null(e); return; }
        Assert.NotNull(e);
        Assert.Equal("scenes/probe.json", e!.File);
        Assert.Equal(location, e.Location);
        // Only the start is compared, so a row may leave out the trailing list of components that
        // the target has.
        Assert.StartsWith(problem, e.Problem);
    }

    [Fact]
    public void A_scene_must_carry_the_tags_the_game_finds_in_it_and_its_templates_count()
    {
        const string player = """{ "name": "player", "tag": "Player" }""";
        // The "ingamegui" tag is present only through the hud template, so this load passes only
        // if tags inside instantiated templates count towards the required ones.
        Assert.Null(Load("", player + """, { "template": "hud" }""", name: "mission"));
        var e = Load("", player, name: "mission");
        Assert.Equal("scenes/mission.json", e!.File);
        Assert.Equal("the scene carries no object tagged 'ingamegui'", e.Problem);
        Assert.Null(Load("", player, name: "other")); // another scene need not
    }

    [Fact]
    public void Without_a_declared_vocabulary_tags_are_not_checked()
    {
        var root = Directory.CreateTempSubdirectory("korvane-names-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "scenes"));
            File.WriteAllText(Path.Combine(root, "scenes", "free.json"), """{ "objects": [ { "name": "x", "tag": "anything" } ] }""");
            // The vocabulary is set but declares nothing, which must switch tag checking off
            // instead of refusing every tag.
            Assert.Equal("anything", new ContentLibrary(root) { Vocabulary = new SceneVocabulary() }.LoadScene("free").Single().Tag);
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
