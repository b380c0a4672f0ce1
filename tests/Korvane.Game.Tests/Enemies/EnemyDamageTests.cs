/*
 * Checks how soldiers and breakable objects take damage, die and leave the world. Soldier builds a
 * world with one tagged soldier and a blood prefab; the tests hit it through damage_is and the die
 * messages, then compare health, tag, effect copies and GameManager.soldier_killed. That counter
 * is static and shared between worlds, so Soldier sets it back to 0.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Animation;
using Korvane.Game;

namespace Korvane.Game.Tests.Enemies;

/// <summary>Counts soldiers each frame, after the shooting is done, the way waves and the referee do.</summary>
public class soldier_counter : Component
{
    public readonly List<int> living = new();
    protected override void LateUpdate() => living.Add(World.CountWithTag("enemy_soldier"));
}

public class EnemyDamageTests
{
    static (World world, GameObject soldier, enemy_damage health, GameObject blood) Soldier(int level)
    {
        var world = new TestScene(seed: 3).World;
        world.GetOrAddSystem<PhysicsWorld>();
        world.GetOrAddSystem<AnimationSystem>();
        GameManager.level_no = level;
        GameManager.soldier_killed = 0;
        // Made outside the world, so the prefab is not among world.Objects and Copies counts just
        // the spawned ones.
        var blood = new GameObject("blood");
        var soldier = world.CreateObject("soldier");
        soldier.Tag = "enemy_soldier";
        var health = soldier.AddComponent<enemy_damage>();
        health.blood_prefab = blood;
        world.Run(1);
        return (world, soldier, health, blood);
    }

    static int Copies(World w, string name) => w.Objects.Count(o => o.Name == name && o.IsAlive);

    [Theory]
    // level, hits, health left (≤ 0: dead)
    [InlineData(1, new[] { 20f }, 0)]
    [InlineData(1, new[] { 10f, 10f }, 0)]
    [InlineData(1, new[] { 19.9f }, 1)]     // truncated toward zero
    [InlineData(1, new[] { 0.5f }, 20)]     // removes nothing, still a hit
    [InlineData(10, new[] { 150f }, 50)]
    [InlineData(0, new[] { 19f }, 1)]       // level 0 counts as level 1
    public void Health_is_20_per_level_and_hits_truncate(int level, float[] hits, int left)
    {
        var (world, _, health, _) = Soldier(level);
        foreach (var h in hits) health.damage_is(h);
        // The hit is truncated before it is taken off, not the health afterwards: 19.9 becomes 19
        // and leaves 1, while 0.5 becomes 0 and leaves 20.
        Assert.Equal(left, health.health_value);
        Assert.Equal(left <= 0, health.is_dead);
        Assert.Equal(hits.Length, Copies(world, "blood"));
    }

    [Fact]
    public void A_dead_soldier_is_retagged_in_the_killing_frame_and_removed_5_s_later()
    {
        var (world, soldier, health, _) = Soldier(1);
        var counter = world.CreateObject("counter").AddComponent<soldier_counter>();
        var hud = world.CreateObject("hud");
        hud.Tag = "ingamegui";
        world.Run(2);
        // Emptied here so that living[0] is the count from the first frame after the kill.
        counter.living.Clear();

        soldier.SendMessage("damage_is", 20f);
        Assert.Equal("dead_soldier", soldier.Tag);
        Assert.Null(world.FindWithTag("enemy_soldier"));
        Assert.Equal(1, GameManager.soldier_killed);

        // A second lethal message in the same frame counts nothing more.
        soldier.SendMessage("die_with_building");
        Assert.Equal(1, GameManager.soldier_killed);

        world.Run(1);
        Assert.Equal(0, counter.living[0]);
        // With the frame above this makes 295 frames, or 4.92 s at 60 a second; the 12 below bring
        // it to 5.12 s, so the removal must fall in between.
        world.Run((int)(4.9f * 60));
        Assert.True(soldier.IsAlive);
        world.Run(12);
        Assert.False(soldier.IsAlive);
    }

    [Fact]
    public void A_barrel_blast_on_a_corpse_still_shows_its_effect()
    {
        var (world, soldier, health, _) = Soldier(1);
        health.barrel_explosion = new GameObject("barrel_blast");
        health.damage_is(100f);
        int killed = GameManager.soldier_killed;
        soldier.SendMessage("die_with_barrel_explosion");
        Assert.Equal(1, Copies(world, "barrel_blast"));
        Assert.Equal(killed, GameManager.soldier_killed);
        // This one copy comes from the first hit; the blast on the corpse adds neither blood nor a
        // kill.
        Assert.Equal(1, Copies(world, "blood"));
    }

    [Fact]
    public void The_damage_manager_is_destroyed_on_the_hit_that_empties_it()
    {
        var world = new TestScene(seed: 1).World;
        var target = world.CreateObject("crate");
        target.AddComponent<enemy_damage_manager>();
        target.SendMessage("damage_is", 60f);
        world.Run(1);
        Assert.True(target.IsAlive);
        // The first 60 was survived and the second is not, so the target starts with more than 60
        // and at most 120.
        target.SendMessage("damage_is", 60f);
        world.Run(1);
        Assert.False(target.IsAlive);
    }
}
