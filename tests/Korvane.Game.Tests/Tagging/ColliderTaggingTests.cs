/*
 * Runs AutoBlockerTag and AutoTag on small object trees and checks which colliders end up with
 * which tag. Add builds the trees in a world without physics or content. Both taggers act while
 * the scene is stepped, so a test first lays out its objects, then steps two frames and reads the
 * tags. The last test opens the game's real levels through EveryLevelTests and checks the result
 * of the same rule there.
 */
using Korvane.Engine;
using Korvane.Game;
using Korvane.Game.Tests.Levels;

namespace Korvane.Game.Tests.Tagging;

public class ColliderTaggingTests
{
    /// <summary>
    /// A null tag leaves the object with the tag it was created with, which the tests compare to
    /// GameObject.Untagged. Box and sphere are separate switches because the blocker tagger takes
    /// boxes alone, while AutoTag takes both kinds.
    /// </summary>
    static GameObject Add(World w, string name, Transform? parent, string? tag = null, bool box = false, bool sphere = false)
    {
        var o = w.CreateObject(name, parent);
        if (tag != null) o.Tag = tag;
        if (box) o.AddComponent<BoxCollider>();
        if (sphere) o.AddComponent<SphereCollider>();
        return o;
    }

    [Fact]
    public void The_blocker_tagger_makes_untagged_boxes_of_the_level_cover_and_leaves_the_rest()
    {
        var scene = new TestScene();
        var w = scene.World;
        var env = Add(w, "env", null, Tags.env);
        var crate = Add(w, "crate", env.Transform, box: true);
        var hidden = Add(w, "later_cover", Add(w, "wave", env.Transform).Transform, box: true);
        // Switches off the parent, not the box itself, as with a wave that has yet to appear. The
        // tagger has to search inactive branches to reach this box.
        hidden.Transform.Parent!.GameObject.SetActive(false);
        var barrel = Add(w, "barrel", env.Transform, Tags.explosion_barrel, box: true);
        var ball = Add(w, "ball", env.Transform, sphere: true);
        var bare = Add(w, "marker", env.Transform);
        // Has a box but no env object above it, so it shows that the search is limited to the
        // level's own tree.
        var outside = Add(w, "outside", null, box: true);
        w.CreateObject("tagger").AddComponent<AutoBlockerTag>();
        scene.Step(2);

        Assert.Equal(Tags.blocker, crate.Tag);
        Assert.Equal(Tags.blocker, hidden.Tag);
        Assert.Equal(Tags.explosion_barrel, barrel.Tag);
        Assert.Equal(GameObject.Untagged, ball.Tag);
        Assert.Equal(GameObject.Untagged, bare.Tag);
        Assert.Equal(GameObject.Untagged, outside.Tag);
    }

    [Fact]
    public void Without_a_level_the_blocker_tagger_says_so_and_tags_nothing()
    {
        var scene = new TestScene();
        var crate = Add(scene.World, "crate", null, box: true);
        scene.World.CreateObject("tagger").AddComponent<AutoBlockerTag>();
        scene.Step(2);
        // Count compares the whole line, so the message must match exactly and be logged once. It
        // also has to be logged below error level, since an undeclared error would have failed the
        // step before this assert.
        Assert.Equal(1, scene.Log.Count("Level Not Found"));
        Assert.Equal(GameObject.Untagged, crate.Tag);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AutoTag_tags_the_untagged_colliders_under_its_parent_or_its_own_object(bool parentSet)
    {
        var scene = new TestScene();
        var w = scene.World;
        var root = Add(w, "hut", null, box: true);
        var wall = Add(w, "wall", root.Transform, sphere: true);
        var beam = Add(w, "beam", wall.Transform, box: true);
        var door = Add(w, "door", root.Transform, Tags.metal, box: true);
        var sign = Add(w, "sign", root.Transform);
        // Without a parent set, the component sits on the root itself and works from its own
        // object. With one set, it sits on an unrelated object and must follow the reference.
        var host = parentSet ? w.CreateObject("tagger") : root;
        var tagger = host.AddComponent<AutoTag>();
        tagger.tagToAssign = Tags.wood;
        if (parentSet) tagger.parentOfChildrenToGetAssigned = root;
        scene.Step(2);

        // The root is tagged along with its descendants, and beam, two levels down, shows that the
        // search goes deeper than direct children.
        Assert.All(new[] { root, wall, beam }, o => Assert.Equal(Tags.wood, o.Tag));
        Assert.Equal(Tags.metal, door.Tag);
        Assert.Equal(GameObject.Untagged, sign.Tag);
    }

    [Fact]
    public void An_AutoTag_in_the_level_wins_over_the_blocker_tagger_whichever_starts_first()
    {
        var scene = new TestScene();
        var w = scene.World;
        // The blocker tagger is made first, so its Start comes first.
        w.CreateObject("tagger").AddComponent<AutoBlockerTag>();
        var env = Add(w, "env", null, Tags.env);
        var shore = Add(w, "shore", env.Transform);
        var bank = Add(w, "bank", shore.Transform, box: true);
        var rock = Add(w, "rock", env.Transform, box: true);
        // The tag is assigned after AddComponent returns, so AutoTag must not read it before the
        // first step.
        shore.AddComponent<AutoTag>().tagToAssign = Tags.sand;
        scene.Step(2);
        Assert.Equal(Tags.sand, bank.Tag);
        Assert.Equal(Tags.blocker, rock.Tag);
    }

    [Fact]
    public void An_AutoTag_with_an_unknown_tag_says_so_and_tags_nothing()
    {
        var scene = new TestScene();
        // Declared before stepping, because the log is checked at the end of each frame and an
        // undeclared error line fails the test there.
        scene.Log.Expect("no known tag");
        var root = Add(scene.World, "hut", null, box: true);
        root.AddComponent<AutoTag>().tagToAssign = "woood";
        scene.Step(2);
        Assert.Equal(GameObject.Untagged, root.Tag);
    }

    [Theory]
    [MemberData(nameof(EveryLevelTests.Levels), MemberType = typeof(EveryLevelTests))]
    public void Every_level_starts_with_no_untagged_box_in_it(int level)
    {
        var (world, _) = EveryLevelTests.Open(level, frames: 2);
        var env = world.FindWithTag(Tags.env)!;
        var untagged = env.GetComponentsInChildren<BoxCollider>(true)
            .Where(b => b.GameObject.CompareTag(GameObject.Untagged))
            .Select(b => b.GameObject.Name).ToArray();
        Assert.Empty(untagged);
        // Keeps the check above from passing on a level without boxes: at least one must exist and
        // carry the blocker or wall tag.
        Assert.Contains(env.GetComponentsInChildren<BoxCollider>(true), b => b.GameObject.CompareTag(Tags.blocker)
            || b.GameObject.CompareTag(Tags.wall));
    }
}
