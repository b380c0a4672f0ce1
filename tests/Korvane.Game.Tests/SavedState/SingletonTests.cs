/*
 * Checks how Singleton finds, creates, replaces and forgets its instance, mainly through
 * game_data. Reading Instance adopts a lone component in the scene; if there are two, it destroys
 * their objects and makes a new holder, and if there is none, it creates one. A remembered
 * instance counts only while it is alive and belongs to the current world, so each test begins
 * with NewWorld. The log shows whether a read was silent or complained.
 */
using Korvane.Engine;
using Korvane.Game;

namespace Korvane.Game.Tests.SavedState;

/// <summary>A singleton whose Awake asks for the instance, as a registering manager would.</summary>
public class self_aware : Singleton<self_aware>
{
    public self_aware? seen_in_awake;
    /// <summary>
    /// Runs while the outer read of Instance is still creating this object. Unless the new object
    /// can already be found at that point, the nested read would create another.
    /// </summary>
    protected override void Awake() => seen_in_awake = Instance;
}

public class SingletonTests
{
    const string TwoInstances = "You have more than one game_data in the scene. You only need 1, it's a singleton!";

    static World NewWorld(out TestLog log)
    {
        var scene = new TestScene(seed: 1);
        log = scene.Log;
        return scene.World;
    }

    [Fact]
    public void The_one_scene_instance_is_adopted_and_renamed()
    {
        var world = NewWorld(out var log);
        var holder = world.CreateObject("armoury_data");
        var placed = holder.AddComponent<game_data>();
        placed.ist_damage = 4;

        Assert.Same(placed, game_data.Instance);
        Assert.Same(placed, game_data.Instance);
        Assert.Equal("game_data", holder.Name);
        Assert.Equal(4, game_data.Instance.ist_damage);
        Assert.Single(world.FindObjectsOfType<game_data>());
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Two_scene_instances_are_destroyed_and_a_fresh_holder_is_made()
    {
        var world = NewWorld(out var log);
        var first = world.CreateObject("data_a");
        first.AddComponent<game_data>().ist_clip_size = 5;
        // Shows that the whole object is destroyed, children included, and not just the component.
        var child = world.CreateObject("child", first.Transform);
        var second = world.CreateObject("data_b");
        var g2 = second.AddComponent<game_data>();
        // Values other than 1, so the check at the end proves that the fresh instance took nothing
        // from the destroyed ones.
        g2.ist_damage = 3; g2.zoom = 2; g2.ist_stability = 7;

        var fresh = game_data.Instance;
        Assert.Same(fresh, game_data.Instance);

        Assert.Equal(1, log.Count(TwoInstances));
        Assert.Single(log.Lines);
        // No frame is run first, so the old objects must be gone as soon as the read returns.
        Assert.False(first.IsAlive);
        Assert.False(child.IsAlive);
        Assert.False(second.IsAlive);
        Assert.Same(fresh, Assert.Single(world.FindObjectsOfType<game_data>()));
        Assert.Equal("game_data", fresh.GameObject.Name);
        Assert.True(fresh.GameObject.SurvivesSceneLoads);
        Assert.Equal(new[] { 1, 1, 1, 1 }, new[] { fresh.ist_clip_size, fresh.ist_damage, fresh.zoom, fresh.ist_stability });
    }

    [Fact]
    public void With_none_in_the_scene_one_is_created_and_survives_scene_loads()
    {
        var world = NewWorld(out var log);
        // An ordinary object for contrast: the unload must remove it and leave the singleton's
        // holder.
        world.CreateObject("scenery");

        var made = game_data.Instance;
        made.ist_damage = 6;
        world.UnloadSceneObjects();
        world.Step(1f / 60f);

        Assert.True(made.IsAlive);
        Assert.Same(made, game_data.Instance);
        Assert.Equal(6, game_data.Instance.ist_damage);
        Assert.Equal("game_data", made.GameObject.Name);
        Assert.Null(world.Find("scenery"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_destroyed_holder_or_one_from_another_world_counts_as_none()
    {
        var world = NewWorld(out _);
        var made = game_data.Instance;
        world.Destroy(made.GameObject);
        world.Step(1f / 60f);
        var remade = game_data.Instance;
        Assert.NotSame(made, remade);
        Assert.True(remade.IsAlive);

        // The remade instance is still alive in the old world, so only the change of world can
        // rule it out.
        var next = NewWorld(out _);
        var inNext = game_data.Instance;
        Assert.NotSame(remade, inNext);
        Assert.Same(next, inNext.GameObject.World);
    }

    [Fact]
    public void Writing_the_instance_stores_it()
    {
        var world = NewWorld(out _);
        var chosen = world.CreateObject("chosen").AddComponent<game_data>();
        // With two in the scene, a search would destroy both; the written instance must be
        // returned without one.
        world.CreateObject("other").AddComponent<game_data>();

        game_data.Instance = chosen;
        Assert.Same(chosen, game_data.Instance);

        game_data.Instance = null!;
        // Existing is read here because reading Instance would look for or create one.
        Assert.Null(game_data.Existing);
    }

    [Fact]
    public void An_awake_that_reads_the_instance_finds_the_one_being_made()
    {
        var world = NewWorld(out var log);
        var made = self_aware.Instance;
        Assert.Same(made, made.seen_in_awake);
        Assert.Single(world.FindObjectsOfType<self_aware>());
        // The holder must end up active, whatever the creation did to get the reference in place
        // before Awake.
        Assert.True(made.GameObject.ActiveInHierarchy);
        Assert.Empty(log.Lines);
    }
}
