/*
 * Puts soldiers from the content templates under a parent, switches that parent off and on, kills
 * them with a "damage_is" message and requires that the log holds no errors. The tests go from a
 * bare parent, through a manned tower whose soldiers are replaced, to a long random run in which
 * they also fire. Stepping frames between the actions is what lets the physics react, so the
 * number and place of the steps are part of each case.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game.Tests.EnemyFire;

namespace Korvane.Game.Tests.SoldierBodies;

/// <summary>Soldiers under a parent that is switched off and on, then killed: the physics must log no error.</summary>
public class SoldierBodyTests
{
    /// <summary>
    /// The sink is the scene's own log, so it gathers errors from the moment the scene is built.
    /// </summary>
    static (TestScene scene, World world, TestLog sink) MakeWorld()
    {
        var scene = new TestScene(seed: 1, content: true);
        return (scene, scene.World, scene.Log);
    }

    /// <summary>
    /// Zero toggles is the plain case to compare with. With framesBetween 0 the parent goes off and
    /// on with no frame asked for in between; with 5 or 30 the soldier spends that many frames in
    /// each state.
    /// </summary>
    [Theory]
    [InlineData("soldier_patrol", 0, 0)]
    [InlineData("soldier_patrol", 1, 0)]
    [InlineData("soldier_patrol", 1, 30)]
    [InlineData("soldier_tower", 0, 0)]
    [InlineData("soldier_tower", 1, 0)]
    [InlineData("soldier_tower", 1, 30)]
    [InlineData("soldier_tower", 2, 5)]
    public void A_soldier_under_a_parent_switched_off_and_on_dies_without_a_physics_error(string template, int toggles, int framesBetween)
    {
        var (scene, w, sink) = MakeWorld();
        var parent = w.CreateObject("tower");
        parent.Transform.Position = new Vector3(3, 6, 10);
        var proto = ContentLibrary.For(w).LoadTemplate(template);
        var soldier = w.Instantiate(proto, parent.Transform.Position + new Vector3(0.8f, 0.25f, 0.6f), Quaternion.Identity);
        // keepWorld leaves the soldier where it was made, at (3.8, 6.25, 10.6), instead of reading
        // that position as an offset from the parent.
        soldier.Transform.SetParent(parent.Transform, keepWorld: true);
        scene.Step(10);
        for (int i = 0; i < toggles; i++)
        {
            parent.SetActive(false);
            scene.Step(framesBetween);
            parent.SetActive(true);
            scene.Step(framesBetween);
        }
        scene.Step(20);
        soldier.SendMessage("damage_is", 1000f);
        scene.Step(120);
        // The tag proves that the soldier really died; without this check an empty log could come
        // from one that was never hurt.
        Assert.Equal("dead_soldier", soldier.Tag);
        Assert.Empty(sink.Errors);
    }

    [Theory]
    [InlineData("soldier_tower", true)]
    [InlineData("soldier_patrol", true)]
    [InlineData("soldier_tower", false)]
    public void Soldiers_manning_a_tower_of_a_wave_released_later_die_without_a_physics_error(string template, bool startActive)
    {
        var (scene, w, sink) = MakeWorld();
        var lib = ContentLibrary.For(w);
        var group = w.CreateObject("wave");
        var tower = w.Instantiate(lib.LoadTemplate("scenery_tower_manned"), new Vector3(0, 0, 20), Quaternion.Identity, group.Transform);
        var post = tower.Transform.Find("tower")!;
        var soldiers = new List<GameObject>();
        // The children are copied to an array first, because the loop adds soldiers to the same
        // post and removes the placeholders from it.
        foreach (var place in post.Children.ToArray())
        {
            if (!place.GameObject.CompareTag("enemy_soldier")) continue;
            soldiers.Add(w.Instantiate(lib.LoadTemplate(template), place.Position, Quaternion.Identity, post));
            // Switched off before Destroy, so the placeholder is inactive whenever its removal
            // takes effect.
            place.GameObject.SetActive(false);
            w.Destroy(place.GameObject);
        }
        // With startActive false the group goes off before the first frame is stepped, and
        // switching it off again below changes nothing. The soldiers then see no active frame
        // until the release.
        if (!startActive) group.SetActive(false);
        scene.Step(30);
        group.SetActive(false);
        scene.Step(30);
        group.SetActive(true);
        // As a release does: soldiers standing in a tower are replaced by fresh ones.
        var fresh = new List<GameObject>();
        foreach (var s in soldiers)
        {
            // The fresh soldier takes the old one's position but is given no parent, so it no
            // longer depends on the group being active.
            fresh.Add(w.Instantiate(lib.LoadTemplate(template), s.Transform.Position, Quaternion.Identity));
            s.SetActive(false);
            w.Destroy(s);
        }
        scene.Step(30);
        foreach (var s in fresh) s.SendMessage("damage_is", 1000f);
        scene.Step(400);
        // Dead bodies are removed after a few seconds.
        Assert.All(fresh, s => Assert.False(s.IsAlive));
        Assert.Empty(sink.Errors);
    }

    [Theory]
    [InlineData("soldier_tower", 1)]
    [InlineData("soldier_patrol", 2)]
    public void Soldiers_firing_from_a_tower_whose_wave_is_switched_off_and_on_die_without_a_physics_error(string template, int seed)
    {
        var f = new FireFixture(level: 12);
        var sink = f.Log;
        var w = f.World;
        var lib = ContentLibrary.For(w);
        var group = w.CreateObject("wave");
        var tower = w.Instantiate(lib.LoadTemplate("scenery_tower_manned"), new Vector3(0, 0, 25), Quaternion.Identity, group.Transform);
        var post = tower.Transform.Find("tower")!;
        // ToArray ends the walk over the children before Instantiate adds new ones to the same
        // post.
        var soldiers = post.Children.Where(c => c.GameObject.CompareTag("enemy_soldier")).ToArray()
            .Select(place => w.Instantiate(lib.LoadTemplate(template), place.Position, Quaternion.Identity, post)).ToList();
        var rnd = new Random(seed);
        f.Step(10);
        for (int i = 0; i < 2400; i++)
        {
            // Out of 200 values, 2 toggle the wave (about 24 times in 2400 frames), 3 order
            // everyone to shoot (about 36 times) and 1 kills a random soldier, though only after
            // frame 1200 (about 6 times). The seed makes each sequence repeatable.
            int r = rnd.Next(200);
            if (r < 2) group.SetActive(!group.ActiveSelf);
            else if (r < 5) foreach (var s in soldiers) s.SendMessage("start_shooting", SendOptions.DontRequireReceiver);
            else if (r < 6 && i > 1200) soldiers[rnd.Next(soldiers.Count)].SendMessage("damage_is", 1000f, SendOptions.DontRequireReceiver);
            f.Step(1);
        }
        // Guards against an empty pass: if the pool made no object, nobody fired and the clean log
        // would prove nothing about firing.
        Assert.True(ObjectPool.Of(w).Created > 0, "the soldiers never fired");
        Assert.Empty(sink.Errors);
    }
}
