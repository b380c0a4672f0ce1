using System.Diagnostics;
using System.Numerics;
using Korvane.Engine;
using Korvane.Game;

namespace Korvane.Bench;

/// <summary>
/// Headless frames: <c>engine</c> (1,000 objects with 3 light components), <c>mission</c> (the
/// mission scene on level 1, every soldier alive and patrolling), <c>fight</c> (40 alarmed
/// soldiers firing at the player on level 1), <c>nav</c> (level 9's path-finding soldiers alarmed). No argument prints all three; <c>profile
/// mission|fight</c> prints where the frame's time and allocations go.
/// </summary>
[Figure("frame")]
public static class FrameFigure
{
    public static void Run(string[] args)
    {
        string mode = args.Length > 0 ? args[0] : "all";
        switch (mode)
        {
            case "engine": RunEngine(); break;
            case "mission": RunMission(); break;
            case "fight": RunFight(); break;
            case "killcam": RunKillCam(); break;
            case "vehicles": RunVehicles(); break;
            case "shooting": RunShooting(); break;
            case "nav": RunNav(); break;
            case "profile": FrameProfile.Run(args.Length > 1 ? args[1] : "fight"); break;
            default: RunEngine(); RunMission(); RunFight(); RunShooting(); RunKillCam(); RunVehicles(); RunNav(); break;
        }
    }

    /// <summary>Level 1 after START, every soldier alive and un-alarmed.</summary>
    public static MissionBench MissionScene()
    {
        var m = new MissionBench(level: 1, seed: 1);
        m.StartMission();
        return m;
    }

    /// <summary>Level 1 after START with 40 alarmed soldiers firing at an unkillable player.</summary>
    public static MissionBench FightScene()
    {
        var m = MissionScene();
        m.GuardPlayer();
        m.SpawnAlarmed("soldier_patrol", 40);
        return m;
    }

    static void RunMission()
    {
        var m = MissionScene();
        int soldiers = m.Alive("enemy_soldier");
        var (us, bytes) = Measure(m.Step, warmup: 6000, frames: 3000);
        Report.Figure("frame mission", us, "us/frame", bytesPerOp: bytes,
            note: $"assult_scene level 1 after START, {soldiers} soldiers patrolling, {m.World.ObjectCount} objects, headless, 1/60 s frames");
    }

    /// <summary>Level 9 after START: its path-finding soldiers alarmed, running between cover and firing at an unkillable player.</summary>
    static void RunNav()
    {
        var m = new MissionBench(level: 9, seed: 1);
        m.StartMission();
        m.GuardPlayer();
        foreach (var s in m.World.FindAllWithTag("enemy_soldier")) s.SendMessage("start_shooting", SendOptions.DontRequireReceiver);
        var (us, bytes) = Measure(m.Step, warmup: 6000, frames: 3000);
        int agents = m.World.GetService<Korvane.Engine.Navigation.NavigationService>()?.AgentCount ?? 0;
        Report.Figure("frame nav", us, "us/frame", bytesPerOp: bytes,
            note: $"level 9 after START, {m.Alive("enemy_soldier")} alarmed path-finding soldiers ({agents} agents) moving between cover and firing at an unkillable player, {m.World.ObjectCount} objects, headless, 1/60 s frames");
    }

    static void RunFight()
    {
        var m = FightScene();
        var (us, bytes) = Measure(m.Step, warmup: 6000, frames: 3000);
        int bullets = 0;
        foreach (var o in m.World.Objects) if (o.ActiveInHierarchy && o.GetComponent<enemy_bullet_mover>() != null) bullets++;
        Report.Figure("frame fight", us, "us/frame", bytesPerOp: bytes,
            note: $"level 1, 40 alarmed soldiers (of {m.Alive("enemy_soldier")}) firing at an unkillable player, {bullets} bullets in flight, {m.World.ObjectCount} objects, headless, 1/60 s frames");
    }

    /// <summary>
    /// The fight scene with the player holding fire the whole time (Space, as on the desktop):
    /// every shot's visible bullet, spent case and impact are in the frames measured.
    /// </summary>
    static void RunShooting()
    {
        var m = FightScene();
        m.Input.PressKey(Key.Space);
        var pool = ObjectPool.Of(m.World);
        var (us, bytes) = Measure(m.Step, warmup: 3000, frames: 3000);
        int cases = 0;
        foreach (var o in m.World.Objects) if (o.ActiveInHierarchy && o.GetComponent<Debris>() != null) cases++;
        Report.Figure("frame shooting", us, "us/frame", bytesPerOp: bytes,
            note: $"the fight scene with the player holding fire: {cases} pieces of debris flying or lying, {pool.Created} pooled copies made in all, {m.Alive("enemy_soldier")} soldiers left, {m.World.ObjectCount} objects, headless, 1/60 s frames");
    }

    /// <summary>
    /// The fight scene with a barrel's blast in progress (set off just before, its fire and smoke
    /// still going) and a kill cam in flight, held in the air for the whole measurement.
    /// </summary>
    static void RunKillCam()
    {
        var m = FightScene();
        var barrel = m.World.FindObjectsOfType<on_barrel_explode>().First(b => !b.is_building);
        barrel.explode_barrel_rocket();
        m.Run(3);
        var content = m.World.GetService<ContentLibrary>()!;
        var player = m.World.FindWithTag("Player")!;
        var target = m.World.FindWithTag("enemy_soldier")!;
        var eye = m.World.FindWithTag("MainCamera")!.Transform.Position;
        var gb = m.World.Instantiate(content.LoadTemplate("golden_bullet"), eye + player.Transform.Forward, Quaternion.Identity);
        gb.SendMessage("set_final_target", target.Transform.Position + new Vector3(0, 1.1f, 0));
        gb.SendMessage("set_final_gb", target);
        m.Run(2);
        var flight = gb.GetComponent<golden_effect_controller>()!;
        // Held in the air: the flight would otherwise land within the warm-up.
        flight.time_of_lerper = 1e6f;
        var (us, bytes) = Measure(m.Step, warmup: 3000, frames: 3000);
        bool running = golden_effect_controller.is_golden_bullet && flight.IsAlive;
        Report.Figure("frame killcam", us, "us/frame", bytesPerOp: bytes,
            note: $"level 1 fight scene (40 alarmed soldiers, held by the kill cam) with a barrel blast's fire and smoke in progress and a kill cam in flight ({(running ? "running" : "ended")}, time scale {m.World.Time.TimeScale:0.00}), {m.World.ObjectCount} objects, headless, 1/60 s frames");
    }

    /// <summary>
    /// Level 7 after START with 40 alarmed soldiers, three helicopters hovering and firing, four
    /// humvees driven in and firing, and a barrel blast set off among the soldiers.
    /// </summary>
    public static MissionBench VehiclesScene()
    {
        var m = new MissionBench(level: 7, seed: 1);
        m.StartMission();
        m.GuardPlayer();
        m.SpawnAlarmed("soldier_patrol", 40);
        var spawner = m.World.FindWithTag("enemy_spawner")!.GetComponent<enemy_spawner>()!;
        for (int i = 0; i < 3; i++) spawner.make_heli();
        for (int i = 0; i < 4; i++) spawner.make_humvee();
        m.Run(2);
        foreach (var h in m.World.FindObjectsOfType<heliCopter_controller>())
            if (h.temp_target != null) h.Transform.Position = h.temp_target.Position;
        var barrel = m.World.FindObjectsOfType<on_barrel_explode>().First(b => !b.is_building);
        barrel.explode_barrel_rocket();
        m.Run(3);
        return m;
    }

    static void RunVehicles()
    {
        var m = VehiclesScene();
        var (us, bytes) = Measure(m.Step, warmup: 3000, frames: 3000);
        int bullets = 0;
        foreach (var o in m.World.Objects) if (o.ActiveInHierarchy && o.GetComponent<enemy_bullet_mover>() != null) bullets++;
        int firing = m.World.FindObjectsOfType<enemy_weapon_controller>().Count(g => g.can_fire);
        Report.Figure("frame vehicles", us, "us/frame", bytesPerOp: bytes,
            note: $"level 7, 40 alarmed soldiers (of {m.Alive("enemy_soldier")}), {m.World.FindObjectsOfType<heliCopter_controller>().Length} helicopters and {m.World.FindObjectsOfType<humvee_controller>().Length} humvees ({firing} guns firing), a barrel blast set off before the warm-up, {bullets} bullets in flight, {m.World.ObjectCount} objects, unkillable player, headless, 1/60 s frames");
    }

    static void RunEngine()
    {
        var world = new World(7);
        for (int i = 0; i < 1000; i++)
        {
            var go = world.CreateObject("o" + i);
            go.Transform.Position = new Vector3(i % 40, 0, i / 40);
            go.AddComponent<Spinner>();
            go.AddComponent<Bobber>();
            go.AddComponent<Ticker>();
        }
        var (us, bytes) = Measure(world, warmup: 600, frames: 3000);
        Report.Figure("frame", us, "us/frame", bytesPerOp: bytes, note: "1000 objects x 3 components, headless, 1/60 s frames");
    }

    /// <summary>Median µs per frame over batches, and bytes allocated per steady-state frame.</summary>
    public static (double us, double bytes) Measure(World world, int warmup, int frames, float dt = 1f / 60f) =>
        Measure(() => world.Step(dt), warmup, frames);

    public static (double us, double bytes) Measure(Action step, int warmup, int frames)
    {
        for (int i = 0; i < warmup; i++) step();
        GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
        const int batch = 50;
        var samples = new List<double>(frames / batch + 1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int b = 0; b < frames / batch; b++)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < batch; i++) step();
            samples.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds / batch);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        samples.Sort();
        return (samples[samples.Count / 2], allocated / (double)(frames / batch * batch));
    }

    sealed class Spinner : Component
    {
        public float Speed = 30f;
        protected override void Update() => Transform.Rotate(new Vector3(0, Speed * Time.DeltaTime, 0));
    }

    sealed class Bobber : Component
    {
        float phase;
        protected override void Start() => phase = Transform.Position.X;
        protected override void Update()
        {
            var p = Transform.LocalPosition;
            p.Y = MathF.Sin(Time.Time * 2f + phase) * 0.1f;
            Transform.LocalPosition = p;
        }
    }

    sealed class Ticker : Component
    {
        int counter;
        public int Fired;
        protected override void Update()
        {
            if (++counter < 5) return;
            counter = 0;
            if (Transform.Position.Y > 0.05f) Fired++;
        }
    }
}
