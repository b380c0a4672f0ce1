using Korvane.Game;

namespace Korvane.Bench;

/// <summary>
/// Simulated seconds per wall second of headless missions on level 1, seed 1: one autoplayed
/// to its end (the figure) and one idle run of 600 s (in the note). Warm-up runs first let the
/// runtime's tiered compiler reach its optimised code, so the figure is the game's, not the JIT's.
/// </summary>
[Figure("sim")]
public static class SimFigure
{
    public static void Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "profile") { SimProfile.Run(); SimProfile.Load(); return; }
        for (int i = 0; i < 3; i++)
        {
            SimRunner.Run(new SimOptions { Level = 1, Seed = 1, Bot = "play" });
            SimRunner.Run(new SimOptions { Level = 1, Seed = 1, Bot = "idle", Seconds = 120f });
        }

        long b0 = GC.GetAllocatedBytesForCurrentThread();
        var play = SimRunner.Run(new SimOptions { Level = 1, Seed = 1, Bot = "play" });
        long playBytes = GC.GetAllocatedBytesForCurrentThread() - b0;
        b0 = GC.GetAllocatedBytesForCurrentThread();
        var idle = SimRunner.Run(new SimOptions { Level = 1, Seed = 1, Bot = "idle", Seconds = 600f });
        long idleBytes = GC.GetAllocatedBytesForCurrentThread() - b0;

        double playRate = play.SimSeconds / (play.WallMs / 1000.0);
        double idleRate = idle.SimSeconds / (idle.WallMs / 1000.0);
        double frames = play.SimSeconds * 60.0;
        Report.Figure("sim", playRate, "sim s/wall s", bytesPerOp: playBytes / frames,
            note: $"play bot, level 1, seed 1: {play.Result} after {play.SimSeconds:0.#} sim s in {play.WallMs:0} ms, {play.Kills} kills; " +
                  $"idle bot 600 s: {idle.Result} at {idleRate:0} sim s/wall s, {idleBytes / (idle.SimSeconds * 60.0):0} B/frame; bytes_per_op is the play run's allocation per frame, its scene load included");
    }
}
