using System.Diagnostics;
using Korvane.Engine;
using Korvane.Game;

// Hammers a settings store so a test can kill it mid-write and check what survives.
//
//   Korvane.StoreStress DIR [--max N]        write rounds until killed (or N rounds)
//   Korvane.StoreStress DIR --mission-ends [--max N] [--die-at W]
//                                            win one mission after another, each in a fresh world;
//                                            with W, SIGKILL itself right after its W-th save
//   Korvane.StoreStress DIR --hold           own DIR and write nothing, until stdin closes
//   Korvane.StoreStress DIR --time N         time N sets and print ms per set
//
// Like the game, it first takes the data directory's lock; when another process owns DIR it
// says so in one line on stderr and exits 4 without touching anything in it.
//
// Rounds: each round n sets "a" = n, then "b" = n, then "s" = "round-" + n, then "counter" = n,
// each set being one file replace. Whatever moment the process dies, the file must hold a state
// that lay between two sets: counter <= s <= b <= a <= counter + 1 (reading the number out of "s").
//
// Mission ends: each round plays the end screen of a won mission on the highest unlocked level
// with one helicopter down (10 coins, doubled on a first completion), so after k rounds from a
// first launch "levels_unlocked" = 1 + k and "total_coins" = 10 + 20 k, written together. A save
// is a set outside a batch or the end of the outermost batch: dying after each one in turn shows
// every state a crash can leave.
//
// "writing" on stdout says the first round is about to start; "round N" that round N has
// returned from its sets (so it is on disk).
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Korvane.StoreStress DIR [--max N | --mission-ends | --hold | --time N]");
    return 2;
}
string dir = args[0];
long max = long.MaxValue;
int time = 0, dieAt = 0;
bool missionEnds = args.Contains("--mission-ends"), hold = args.Contains("--hold");
for (int i = 1; i + 1 < args.Length; i++)
{
    if (args[i] == "--max") max = long.Parse(args[i + 1]);
    else if (args[i] == "--time") time = int.Parse(args[i + 1]);
    else if (args[i] == "--die-at") dieAt = int.Parse(args[i + 1]);
}

Directory.CreateDirectory(dir);
using var owner = DataDirectoryLock.TryAcquire(dir, out var inUse);
if (owner == null)
{
    Console.Error.WriteLine(inUse);
    return DataDirectoryLock.InUseExitCode;
}
if (hold)
{
    Console.WriteLine("holding");
    Console.Out.Flush();
    Console.In.ReadToEnd();
    return 0;
}

var log = new Logger();
log.AddSink(new TextLogSink(Console.Error));
using var store = new FileSettingsStore(dir, log);

if (time > 0)
{
    // A store of the size the game keeps (about forty keys), then a burst of sets.
    for (int k = 0; k < 40; k++) store.SetInt("filler_" + k, k);
    var sw = Stopwatch.StartNew();
    for (int n = 0; n < time; n++) store.SetInt("counter", n);
    sw.Stop();
    Console.WriteLine($"{time} sets in {sw.Elapsed.TotalMilliseconds:F1} ms: {sw.Elapsed.TotalMilliseconds / time:F3} ms per set");
    return 0;
}

if (missionEnds)
{
    FirstLaunch.Seed(store);
    ISettingsStore played = dieAt > 0 ? new DyingStore(store, dieAt) : store;
    // The mission's information lines would read as complaints to the test.
    var missionLog = new Logger();
    missionLog.AddSink(new ErrorsOnly(new TextLogSink(Console.Error)));
    Console.WriteLine("writing");
    Console.Out.Flush();
    for (long r = 1; r <= max; r++)
    {
        WinOneMission(played, (int)r, missionLog);
        Console.WriteLine("round " + r);
        Console.Out.Flush();
    }
    return 0;
}

// Fillers make each write long enough that a torn one would show.
for (int k = 0; k < 30; k++) store.SetString("filler_" + k, new string((char)('a' + k % 26), 40));
int start = store.GetInt("counter");
Console.WriteLine("writing");
Console.Out.Flush();
for (long r = 1; r <= max; r++)
{
    int n = start + (int)r;
    store.SetInt("a", n);
    store.SetInt("b", n);
    store.SetString("s", "round-" + n);
    store.SetInt("counter", n);
    Console.WriteLine("round " + n);
    Console.Out.Flush();
}
return 0;

// The end screen of a mission won on the highest unlocked level, as the referee reports it.
static void WinOneMission(ISettingsStore store, int seed, Logger log)
{
    // A new world is a new launch: its shared values start afresh.
    var world = new World(seed, store, log);
    var hud = new GameObject("HUD") { Tag = "ingamegui" };
    hud.AddComponent<InGameGUI>();
    hud.AddComponent<GameManager>();
    world.Attach(hud);
    world.CreateObject("Player").Tag = "Player";
    world.Step(1f / 60f);
    GameManager.level_no = store.GetInt("levels_unlocked");
    GameManager.heli_destroyed = 1;
    hud.SendMessage("game_is_ended", true);
}

sealed class ErrorsOnly(ILogSink inner) : ILogSink
{
    public void Write(LogLevel level, string text) { if (level == LogLevel.Error) inner.Write(level, text); }
}

/// <summary>Counts the saves made through it and SIGKILLs the process right after the chosen one.</summary>
sealed class DyingStore(ISettingsStore inner, int dieAt) : ISettingsStore
{
    int depth, saves;

    public bool HasKey(string key) => inner.HasKey(key);
    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
    public void SetInt(string key, int value) { inner.SetInt(key, value); Saved(); }
    public void SetFloat(string key, float value) { inner.SetFloat(key, value); Saved(); }
    public void SetString(string key, string value) { inner.SetString(key, value); Saved(); }

    public IDisposable Batch()
    {
        depth++;
        return new End(inner.Batch(), this);
    }

    void Saved()
    {
        if (depth > 0 || ++saves != dieAt) return;
        Console.Out.Flush();
        Process.GetCurrentProcess().Kill();
        Thread.Sleep(Timeout.Infinite);
    }

    sealed class End(IDisposable batch, DyingStore store) : IDisposable
    {
        bool done;
        public void Dispose()
        {
            if (done) return;
            done = true;
            batch.Dispose();
            store.depth--;
            store.Saved();
        }
    }
}
