/*
 * Loads the JSON fixtures through ContentLibrary and checks the object trees, references and
 * errors that come out. Most tests take a new world and library from Fixtures.NewWorld and look at
 * the detached roots that LoadScene returns. Some repeat the load in several worlds, because later
 * loads may copy what an earlier one built and still have to yield separate objects. The failure
 * cases go through both ContentLibrary, which throws, and SceneManager, which records the same
 * error and leaves the world as it was.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Engine.Tests.Content;

public class ContentLoaderTests
{
    /// <summary>
    /// Single throws when the name is missing or appears twice, so a wrong fixture fails here and
    /// not in a later assert.
    /// </summary>
    static GameObject Root(IReadOnlyList<GameObject> roots, string name) => roots.Single(r => r.Name == name);

    /// <summary>
    /// A quaternion and its negative are the same rotation, with dot products near 1 and -1, so the
    /// sign is dropped before comparing.
    /// </summary>
    static bool Near(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.9999f;

    [Fact]
    public void Fields_of_every_supported_kind_are_filled()
    {
        // The first worlds build the scene; later ones copy what an earlier one built, and must
        // get the same values in objects, data and prototypes of their own.
        var seen = new List<LoaderKitchen>();
        for (int load = 0; load < 4; load++)
        {
            var (_, content, _) = Fixtures.NewWorld();
            var k = FieldsOfEveryKind(content);
            // Each load is compared with all earlier ones, not just the last, so a copy shared
            // between any two worlds is caught.
            foreach (var other in seen)
            {
                Assert.NotSame(other, k);
                Assert.NotSame(other.Loot, k.Loot);
                Assert.NotSame(other.Loots[1], k.Loots[1]);
                Assert.NotSame(other.Ints, k.Ints);
                Assert.NotSame(other.Proto, k.Proto);
                Assert.NotSame(other.Proto!.GetComponent<LoaderProbe>()!.target, k.Proto!.GetComponent<LoaderProbe>()!.target);
            }
            seen.Add(k);
        }
    }

    /// <summary>
    /// Checks one load in full and returns its component, so that the caller can compare instances
    /// between worlds.
    /// </summary>
    static LoaderKitchen FieldsOfEveryKind(ContentLibrary content)
    {
        var roots = content.LoadScene("kinds");
        var go = Root(roots, "Kitchen");
        var target = Root(roots, "Target");
        var k = go.GetComponent<LoaderKitchen>()!;

        // Loading only builds the objects; they belong to no world until they are attached.
        Assert.Null(go.World);
        Assert.Equal("Player", go.Tag);
        Assert.Equal(new Vector3(1, 2, 3), go.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), go.Transform.LocalScale);
        Assert.True(Near(MathX.Euler(0, 90, 0), go.Transform.LocalRotation));
        Assert.False(target.ActiveSelf);
        Assert.False(k.Enabled);

        Assert.Equal((7, 1.5f, 2.25, true, "text", LoaderMood.Angry), (k.I, k.F, k.D, k.B, k.S, k.M));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4)), (k.V2, k.V3, k.V4));
        Assert.True(Near(MathX.Euler(0, 90, 0), k.Q));
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), k.C);
        Assert.Equal(new Color(0, 1, 0, 1), k.C2);

        // The same target is reached in three ways: as an object, as the Transform of its child
        // and as one of its components. The loader converts each reference to the type of the
        // field.
        Assert.Same(target, k.Obj);
        Assert.Same(target.Transform.Find("Muzzle"), k.Tr);
        Assert.Same(target.GetComponent<LoaderProbe>(), k.Probe);
        Assert.Equal(3, k.Probe!.hp);

        Assert.Equal(new[] { 1, 2, 3 }, k.Ints);
        Assert.Equal(new[] { "a", "b" }, k.Names);
        Assert.Equal(2, k.Objs.Count);
        Assert.Same(target, k.Objs[0]);
        // A null entry keeps its place in the list instead of being dropped.
        Assert.Null(k.Objs[1]);
        Assert.Equal(new[] { new Vector3(0, 0, 1), new Vector3(0, 0, 2) }, k.Points);

        Assert.Equal(("medkit", 2, new Vector3(0, 1, 0)), (k.Loot!.item, k.Loot.count, k.Loot.offset));
        Assert.Equal(("rocket", 1), (k.Loot.next!.item, k.Loot.next.count));
        Assert.Equal(new[] { ("a", 0), ("b", 5) }, k.Loots.Select(l => (l.item, l.count)));

        Assert.Equal("hello from a text asset", k.Text!.Text.Trim());
        // Assets are shared through the library's cache, unlike the arrays, loot and prototypes,
        // which each load must own.
        Assert.Same(content.Assets.Get<TextAsset>("texts/hello.txt"), k.Text);
        Assert.Equal(42, k.Hidden);

        // A template value is the cached, detached prototype.
        Assert.Same(content.LoadTemplate("squad_member"), k.Proto);
        Assert.Null(k.Proto!.World);
        // The prototype's reference points at its own Head, so references inside a template are
        // resolved before any copy is made.
        Assert.Same(k.Proto.Transform.Find("Head")!.GameObject, k.Proto.GetComponent<LoaderProbe>()!.target);
        return k;
    }

    /// <summary>
    /// Two instances of one template carry the same written references, so a lookup over the whole
    /// scene could give one instance the other's Head or Gun. The scene's own overrides are the
    /// opposite case and must be looked up among the scene's ids.
    /// </summary>
    [Fact]
    public void Refs_resolve_in_the_scope_they_were_written_in()
    {
        var (_, content, _) = Fixtures.NewWorld();
        var roots = content.LoadScene("refs");
        var alpha = Root(roots, "Alpha");
        var bravo = Root(roots, "Bravo");
        var boss = Root(roots, "Boss");

        // Each instance's refs find its own children.
        var pa = alpha.GetComponent<LoaderProbe>()!;
        Assert.Same(alpha.Transform.Find("Head")!.GameObject, pa.target);
        Assert.Same(alpha.Transform.Find("Gun"), pa.aim);
        var pb = bravo.GetComponent<LoaderProbe>()!;
        Assert.Same(bravo.Transform.Find("Head")!.GameObject, pb.target);
        Assert.Equal(100, pb.hp);
        // The scene's override of Bravo resolves in the scene: "boss" is a scene id.
        Assert.Same(boss.Transform, pb.aim);
        // Scene paths reach into template instances.
        var pboss = boss.GetComponent<LoaderProbe>()!;
        Assert.Same(alpha.Transform.Find("Head")!.GameObject, pboss.target);
        Assert.Same(bravo.Transform.Find("Gun"), pboss.aim);
    }

    [Fact]
    public void Template_chains_merge_components_by_type_and_children_by_name()
    {
        var (_, content, _) = Fixtures.NewWorld();
        var roots = content.LoadScene("overrides");
        Assert.Equal(2, roots.Count);

        var plain = roots[0];
        Assert.Equal("HeavySoldier", plain.Name);
        var probe = plain.GetComponent<LoaderProbe>()!;
        // The scene places this instance without changing its probe, so these are the values of
        // the merged template chain, to compare with the sergeant's below.
        Assert.Equal((250, "base"), (probe.hp, probe.label));
        Assert.Same(plain.Transform.Find("Head")!.GameObject, probe.target);
        Assert.Equal(Shape.Capsule, plain.GetComponent<MeshRenderer>()!.Shape);
        Assert.Equal(new[] { "Head", "Backpack" }, plain.Transform.Children.Select(c => c.GameObject.Name));
        Assert.NotNull(plain.Transform.Find("Head/Helmet"));
        Assert.Equal(Shape.Sphere, plain.Transform.Find("Head")!.GameObject.GetComponent<MeshRenderer>()!.Shape);

        var sergeant = roots[1];
        Assert.Equal(("Sergeant", "Enemy", new Vector3(5, 0, 0)), (sergeant.Name, sergeant.Tag, sergeant.Transform.LocalPosition));
        var sp = sergeant.GetComponent<LoaderProbe>()!;
        // The override changes the label alone; hp keeps the template's 250, so fields merge one
        // by one within a component.
        Assert.Equal((250, "sergeant"), (sp.hp, sp.label));
        Assert.Same(sergeant.Transform.Find("Head")!.GameObject, sp.target);
        var mr = sergeant.GetComponent<MeshRenderer>()!;
        Assert.Equal((Shape.Capsule, Color.FromHex("#8b0000")), (mr.Shape, mr.Color));
        // Probe, mesh renderer and kitchen make three. An override that added a second component
        // instead of merging by type would raise the count.
        Assert.Equal(3, sergeant.Components.Count);
        Assert.Equal(1, sergeant.GetComponent<LoaderKitchen>()!.I);
        // The head keeps its helmet and mesh, takes the scene's position; the radio is added.
        var head = sergeant.Transform.Find("Head")!;
        Assert.Equal(new Vector3(0, 1.9f, 0), head.LocalPosition);
        Assert.NotNull(head.Find("Helmet"));
        Assert.NotNull(head.GameObject.GetComponent<MeshRenderer>());
        // Inherited children keep their order and the new one goes last.
        Assert.Equal(new[] { "Head", "Backpack", "Radio" }, sergeant.Transform.Children.Select(c => c.GameObject.Name));
    }

    [Fact]
    public void A_template_prototype_is_cached_and_spawns_independent_copies()
    {
        var (world, content, _) = Fixtures.NewWorld();
        var proto = content.LoadTemplate("squad_member");
        Assert.Same(proto, content.LoadTemplate("squad_member"));

        var a = world.Instantiate(proto);
        var b = world.Instantiate(proto);
        Assert.Null(proto.World);
        Assert.Same(world, a.World);
        Assert.Same(a.Transform.Find("Head")!.GameObject, a.GetComponent<LoaderProbe>()!.target);
        Assert.Same(b.Transform.Find("Gun"), b.GetComponent<LoaderProbe>()!.aim);
        // Two copies of three objects each: the soldier, its Head and its Gun. The prototype is
        // not counted because it belongs to no world.
        Assert.Equal(6, world.ObjectCount);
    }

    [Fact]
    public void A_prototype_built_on_use_is_built_by_its_first_copy_in_every_world()
    {
        // Later worlds copy the scene an earlier one built; each still builds its own prototypes.
        var firsts = new List<GameObject>();
        for (int load = 0; load < 4; load++)
        {
            var (world, content, _) = Fixtures.NewWorld();
            var shelf = content.LoadScene("later").Single().GetComponent<LoaderShelf>()!;
            var squad = shelf.Later[0]!;
            Assert.Null(shelf.Later[1]);
            // Both fields name the same template and get one shared object, even before it is
            // built.
            Assert.Same(squad, shelf.One);
            // Objects are compared by reference: a prototype taken over from an earlier world
            // would be built already and would tie the worlds together.
            Assert.DoesNotContain(firsts, f => ReferenceEquals(f, squad));
            // Not built yet: no parts of its own.
            Assert.Empty(squad.Components);
            Assert.Equal(0, squad.Transform.ChildCount);

            // Copying is what fills the prototype, so the emptiness checks above have to come
            // first.
            var a = world.Instantiate(squad);
            Assert.Equal("Soldier", a.Name);
            Assert.Same(a.Transform.Find("Head")!.GameObject, a.GetComponent<LoaderProbe>()!.target);
            // The prototype is now the whole template, in place: the field and the library agree.
            Assert.Same(squad, content.LoadTemplate("squad_member"));
            Assert.Equal(100, squad.GetComponent<LoaderProbe>()!.hp);
            // Being built does not put the prototype into the world that copied it.
            Assert.Null(squad.World);
            Assert.Equal(250, content.LoadTemplate("soldier_heavy").GetComponent<LoaderProbe>()!.hp);
            // LoadTemplate builds as well, and fills the object that the field already holds
            // instead of making another.
            Assert.Same(content.LoadTemplate("soldier_heavy"), shelf.Later[2]);
            firsts.Add(squad);
        }
    }

    /// <summary>
    /// Columns are the scene name, the file blamed, the place in it and the start of the problem
    /// text. The file blamed is not always the scene: for a template that contains itself it is the
    /// template where the loop closes. Malformed JSON is placed by line and column, other faults by
    /// their path through the objects, and a scene that cannot be opened at all has no place.
    /// </summary>
    public static TheoryData<string, string, string, string> BadDocuments => new()
    {
        { "bad_later", "scenes/bad_later.json", "objects[0].components[0].Later[1]", "no template 'no_such_level' (templates/no_such_level.json)" },
        { "bad_json", "scenes/bad_json.json", "line 3, column 3", "malformed JSON" },
        { "bad_component", "scenes/bad_component.json", "objects[1].components[1].type", "unknown component 'Foo'" },
        { "bad_field", "scenes/bad_field.json", "objects[0].components[0].hpp", "unknown field 'hpp' on LoaderProbe" },
        { "bad_type", "scenes/bad_type.json", "objects[2].children[0].components[1].hp", "expected an integer" },
        { "bad_ref", "scenes/bad_ref.json", "objects[0].components[0].target", "no object with id or path 'nobody'" },
        { "bad_self", "templates/loop_b.json", "children[0].children[0].template", "template 'loop_a' contains itself (loop_a -> loop_b -> loop_a)" },
        { "bad_missing_template", "scenes/bad_missing_template.json", "objects[1].template", "no template 'no_such_thing' (templates/no_such_thing.json)" },
        { "bad_asset", "scenes/bad_asset.json", "objects[0].components[0].Text", "missing TextAsset asset 'texts/missing.txt'" },
        { "bad_component_ref", "scenes/bad_component_ref.json", "objects[0].components[0].Probe", "object 'a' has no LoaderProbe" },
        { "no_such_scene", "scenes/no_such_scene.json", "", "file not found" },
        { "../outside", "scenes/../outside.json", "", "'../outside' is not a valid scene name" },
    };

    [Theory]
    [MemberData(nameof(BadDocuments))]
    public void A_bad_document_is_refused_with_one_error_and_the_world_unchanged(string scene, string file, string location, string problem)
    {
        var (world, content, log) = Fixtures.NewWorld();
        var scenes = new SceneManager(world, content);
        // Gives the world an active scene, so that a failed load has something it could wrongly
        // clear or replace.
        scenes.LoadScene("small_a");
        int before = world.ObjectCount;

        var e = Assert.Throws<ContentException>(() => content.LoadScene(scene));
        Assert.Equal(file, e.File);
        Assert.Equal(location, e.Location);
        Assert.StartsWith(problem, e.Problem);
        Assert.StartsWith($"{file}: ", e.Message);

        // The manager does not throw: the operation comes back already done and carries the error.
        var op = scenes.LoadScene(scene);
        Assert.True(op.IsDone);
        Assert.Equal(e.Message, op.Error!.Message);
        Assert.Equal(before, world.ObjectCount);
        Assert.Equal("small_a", scenes.ActiveSceneName);
        // The bad scene was loaded twice, once directly, yet there is one line: the library throws
        // without logging and the manager does the logging.
        Assert.Equal(new[] { $"scene '{scene}' failed to load: {e.Message}" }, log.Errors);
    }

    [Fact]
    public void Libraries_share_parsed_documents_but_build_fresh_objects_and_see_edits_on_disk()
    {
        // Uses its own directory because the file is rewritten between loads; the fixtures are
        // shared with other tests.
        var root = Directory.CreateTempSubdirectory("korvane-content-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "scenes"));
            var file = Path.Combine(root, "scenes", "edited.json");
            File.WriteAllText(file, "{ \"objects\": [ { \"name\": \"First\" } ] }");
            var a = new ContentLibrary(root).LoadScene("edited");
            var b = new ContentLibrary(root).LoadScene("edited");
            Assert.Equal("First", b.Single().Name);
            // Both libraries read the same unchanged file, and each must still get objects of its
            // own.
            Assert.NotSame(a.Single(), b.Single());

            File.WriteAllText(file, "{ \"objects\": [ { \"name\": \"Second, longer\" } ] }");
            Assert.Equal("Second, longer", new ContentLibrary(root).LoadScene("edited").Single().Name);

            File.WriteAllText(file, "{ \"objects\": [ { \"name\": \"Third, longer!\" } ] }");
            // This text is as long as the one before, 14 characters in the name, so the file size
            // cannot reveal the edit. The write time is moved on by five seconds so that a coarse
            // file clock cannot hide it.
            File.SetLastWriteTimeUtc(file, File.GetLastWriteTimeUtc(file).AddSeconds(5));
            Assert.Equal("Third, longer!", new ContentLibrary(root).LoadScene("edited").Single().Name);

            // The closing brace is left out on purpose.
            File.WriteAllText(file, "{ \"objects\": [ { \"name\": \"Fourth\" } ] ");
            var lib = new ContentLibrary(root);
            // With the cache cleared, the library has to read the broken text and cannot answer
            // with a version parsed earlier.
            lib.ClearCache();
            Assert.Throws<ContentException>(() => lib.LoadScene("edited"));
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
