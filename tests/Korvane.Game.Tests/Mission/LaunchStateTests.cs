/*
 * Checks that names which read like statics, such as GameManager.level_no, really belong to a
 * launch tied to one world. Creating a world gives the current thread a fresh launch, and the
 * shared names then read and write that one, while LaunchState.Of reaches the launch of a given
 * world. The tests run worlds in parallel, reload scenes within one world, start a second world on
 * the same thread, and seed settings with and without a world. A last test scans the game assembly
 * by reflection for static fields that would let worlds share state.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Korvane.Engine;
using Korvane.Game;

namespace Korvane.Game.Tests.Mission;

/// <summary>Adds to the mission counters every frame, through the shared names the game uses.</summary>
public class counting_probe : Component
{
    /// <summary>
    /// Set it before the first step: the test expects each counter to equal updates * per_frame,
    /// which a change midway would break.
    /// </summary>
    public int per_frame = 1;
    public int updates;

    protected override void Update()
    {
        updates++;
        GameManager.soldier_killed += per_frame;
        Gun.head_shot_count += per_frame;
    }
}

public class LaunchStateTests
{
    [Fact]
    public async Task Two_worlds_stepped_on_two_threads_at_once_keep_their_own_counters_levels_and_flags()
    {
        const int frames = 300;
        // Each frame passes the barrier twice: once so that both worlds step at the same moment,
        // and once so that both have written before either compares.
        using var together = new Barrier(2);

        // Returns null on success or a text naming the first mismatch, which the test asserts on
        // after awaiting. The two calls use different levels, steps and flags, so a leak shows:
        // after 10 updates the counters should read 10 and 70, where a shared counter would hold
        // 80.
        string? Play(int level, int per_frame, bool ended)
        {
            try
            {
                // The scene comes first because a new world starts a fresh launch on this thread;
                // values written before it would not be the ones read below.
                var scene = new TestScene(seed: level);
                GameManager.level_no = level;
                game_data.is_game_end = ended;
                golden_effect_controller.is_golden_bullet = ended;
                Gun.flag_alarmed = !ended;
                GameManager1.sound_volume = level / 10f;
                var probe = scene.World.CreateObject("probe").AddComponent<counting_probe>();
                probe.per_frame = per_frame;
                for (int i = 0; i < frames; i++)
                {
                    together.SignalAndWait();
                    scene.Step();
                    // Both worlds have stepped before either reads.
                    together.SignalAndWait();
                    if (GameManager.soldier_killed != probe.updates * per_frame || Gun.head_shot_count != probe.updates * per_frame)
                        return $"level {level}, frame {i}: counted {GameManager.soldier_killed} kills and {Gun.head_shot_count} head shots over {probe.updates} updates";
                    if (GameManager.level_no != level || GameManager1.sound_volume != level / 10f)
                        return $"level {level}, frame {i}: reads level {GameManager.level_no} at sound {GameManager1.sound_volume}";
                    // Nothing here assigns enemies_hold, yet it must read the same as ended in
                    // both worlds.
                    if (game_data.is_game_end != ended || golden_effect_controller.is_golden_bullet != ended
                        || Gun.flag_alarmed == ended || soldier_behaviour.enemies_hold != ended)
                        return $"level {level}, frame {i}: the flags of the other world";
                }
                // With no updates the counter checks would compare 0 with 0 and pass, so a probe
                // that never ran is reported as a failure.
                return probe.updates > 0 ? null : $"level {level}: the probe never ran";
            }
            finally
            {
                // A world that gives up must not leave the other waiting for it.
                together.RemoveParticipant();
            }
        }

        // LongRunning asks for a thread per world. Each blocks at the barrier until the other
        // arrives, so neither should sit queued behind its partner.
        var a = Task.Factory.StartNew(() => Play(1, 1, ended: false), TaskCreationOptions.LongRunning);
        var b = Task.Factory.StartNew(() => Play(3, 7, ended: true), TaskCreationOptions.LongRunning);
        Assert.Null(await a);
        Assert.Null(await b);
    }

    [Fact]
    public async Task Two_missions_played_side_by_side_end_as_they_end_alone()
    {
        var options = new[] { (level: 1, seed: 2), (level: 2, seed: 1) };
        // ToArray finishes the lone runs before the parallel ones start, since Select is lazy.
        // WallMs is set to 0 on both sides because real elapsed time differs from run to run and
        // would spoil the comparison.
        var alone = options.Select(o => SimRunner.Run(new SimOptions { Level = o.level, Seed = o.seed, Bot = "play", Seconds = 90 }) with { WallMs = 0 }).ToArray();
        var side = (await Task.WhenAll(options.Select(o => Task.Factory.StartNew(
                () => SimRunner.Run(new SimOptions { Level = o.level, Seed = o.seed, Bot = "play", Seconds = 90 }), TaskCreationOptions.LongRunning))))
            .Select(r => r with { WallMs = 0 })
            .ToArray();
        // Equality alone would also hold for two runs that failed in the same way, so the first
        // must be a real success.
        Assert.Equal("success", alone[0].Result);
        Assert.Equal(alone, side);
    }

    [Fact]
    public void The_launch_state_lasts_across_scene_loads_and_a_new_world_starts_a_fresh_launch()
    {
        var scene = new TestScene(content: true);
        var world = scene.World;
        GameManager.level_no = 3;
        // The mission's sound objects take the shared level from the saved one as they come.
        world.Settings.SetFloat("sound_value", 0.7f);
        GameManager1.sound_volume = 0.7f;
        MouseLook.sensitivity = 2f;
        var weapon = game_data.Instance;
        var scenes = world.GetOrAddSystem<SceneManager>();
        Assert.Null(scenes.LoadScene("assult_scene").Error);
        scene.Step(3);
        // Any value but 0 will do: it has to differ from what the mission start writes, or the
        // reset would not show.
        GameManager.soldier_killed = 9;
        // A restart: the mission scene again.
        Assert.Null(scenes.LoadScene("assult_scene").Error);
        scene.Step(3);

        Assert.Equal(3, GameManager.level_no);
        Assert.Equal(0.7f, GameManager1.sound_volume);
        Assert.Equal(2f, MouseLook.sensitivity);
        Assert.Same(weapon, game_data.Instance);
        // What the mission start resets, it still resets.
        Assert.Equal(0, GameManager.soldier_killed);

        // From here the shared names on this thread read the new launch, so the first world's
        // values are fetched through LaunchState.Of.
        var fresh = new TestScene();
        Assert.Equal(0, GameManager.level_no);
        Assert.Equal(0f, GameManager1.sound_volume);
        Assert.Equal(1f, MouseLook.sensitivity);
        Assert.Equal(-1, MouseLook.id_);
        Assert.Equal(1, InGameGUI.rate_us_iterator);
        // Existing must be read before Instance: the first only looks, while the second creates
        // the object when the launch has none.
        Assert.Null(game_data.Existing);
        Assert.NotSame(weapon, game_data.Instance);
        Assert.Same(fresh.World, game_data.Instance.GameObject.World);
        // The first world's launch is untouched by the second.
        Assert.Equal(3, LaunchState.Of(world).level_no);
        Assert.Same(weapon, LaunchState.Of(world).singletons[typeof(game_data)]);
    }

    [Fact]
    public void A_first_launch_gives_the_running_world_its_sound_levels_and_a_store_alone_just_its_keys()
    {
        var scene = new TestScene();
        FirstLaunch.Seed(scene.World.Settings);
        Assert.Equal(0.5f, GameManager1.sound_volume);
        Assert.Equal(0.5f, GameManager1.music_volume);

        // A thread that never ran a world (a tool preparing a store) has no launch to fill.
        var store = new MemorySettingsStore();
        Exception? failed = null;
        // An exception that escaped a plain thread would end the test process, so it is caught and
        // carried out; Join makes it ready to read.
        var alone = new Thread(() => { try { FirstLaunch.Seed(store); } catch (Exception e) { failed = e; } });
        alone.Start();
        alone.Join();
        Assert.Null(failed);
        Assert.Equal(0.5f, store.GetFloat("sound_value"));
    }

    /// <summary>
    /// A value kept in a static field is shared by every world in the process, so two missions
    /// (or two tests) would read each other's. Shared state belongs in <see cref="LaunchState"/>;
    /// per-thread scratch is allowed.
    /// </summary>
    [Fact]
    public void The_game_keeps_no_state_in_static_fields()
    {
        var shared = new List<string>();
        foreach (var type in typeof(GameManager).Assembly.GetTypes())
        {
            // Types the compiler generates, such as closure classes, hold caches in static fields
            // that are not game state. Backing fields of static auto-properties sit in ordinary
            // types and are still checked.
            if (type.IsDefined(typeof(CompilerGeneratedAttribute))) continue;
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Constants cannot change and thread-static fields are not shared between threads.
                // Of the rest, a field that can be reassigned is reported at once, and a readonly
                // one when it holds a collection that can still grow.
                if (f.IsLiteral || f.IsDefined(typeof(ThreadStaticAttribute))) continue;
                if (!f.IsInitOnly) shared.Add($"{type.Name}.{f.Name} can be written");
                else if (!f.FieldType.IsArray && IsGrowable(f.GetValue(null)))
                    shared.Add($"{type.Name}.{f.Name} is a collection every world fills");
            }
        }
        Assert.Empty(shared);
    }

    /// <summary>
    /// A List or Dictionary counts, a read-only wrapper does not, and null gives false. HashSet
    /// implements neither IList nor IDictionary, hence the search for ISet&lt;&gt;. Arrays would
    /// count as well, because their IList.IsReadOnly is false, so the caller leaves them out first.
    /// </summary>
    static bool IsGrowable(object? value) => value switch
    {
        IList l => !l.IsReadOnly,
        IDictionary d => !d.IsReadOnly,
        _ => value?.GetType().GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ISet<>)) == true,
    };
}
