using System.Diagnostics;
using Korvane.Engine;

// Hammers a settings store so a test can kill it mid-write and check what survives.
//
//   Korvane.StoreStress DIR [--max N]      write rounds until killed (or N rounds)
//   Korvane.StoreStress DIR --time N       time N sets and print ms per set
//
// Each round n sets "a" = n, then "b" = n, then "s" = "round-" + n, then "counter" = n, each
// set being one file replace. Whatever moment the process dies, the file must hold a state that
// lay between two sets: counter <= s <= b <= a <= counter + 1 (reading the number out of "s").
// "writing" on stdout says the first round is about to start.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Korvane.StoreStress DIR [--max N | --time N]");
    return 2;
}
string dir = args[0];
long max = long.MaxValue;
int time = 0;
for (int i = 1; i + 1 < args.Length; i += 2)
{
    if (args[i] == "--max") max = long.Parse(args[i + 1]);
    else if (args[i] == "--time") time = int.Parse(args[i + 1]);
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
}
return 0;
