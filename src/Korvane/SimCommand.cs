using Korvane.Engine;
using Korvane.Game;

namespace Korvane;

/// <summary>`sim`: play a mission headless and print one JSON line.</summary>
static class SimCommand
{
    public static int Run(string[] args)
    {
        if (args.Contains("--help") || args.Contains("-h"))
        {
            Console.WriteLine("usage: Korvane sim --level N --seed S [--bot idle|provoke|play] [--autoplay] [--seconds T]");
            return 0;
        }
        var o = SimOptions.Parse(args, out var error);
        if (o == null)
        {
            Console.Error.WriteLine("sim: " + error);
            return 2;
        }
        if (MissionLevels.Refusal(o.Level, o.ContentRoot ?? MissionLevels.DefaultContentRoot) is { } refused)
        {
            Console.Error.WriteLine("sim: " + refused);
            return 2;
        }
        var log = new Logger();
        // Errors reach stderr; the information lines of a whole mission would drown the result.
        log.AddSink(new ErrorsOnly(new TextLogSink(Console.Error)));
        o.Log = log;
        var result = SimRunner.Run(o);
        Console.WriteLine(result.ToJson());
        return result.Result == "error" ? 1 : 0;
    }

    sealed class ErrorsOnly(ILogSink inner) : ILogSink
    {
        public void Write(LogLevel level, string text) { if (level == LogLevel.Error) inner.Write(level, text); }
    }
}
