using Korvane.Engine;

namespace Korvane.Game;

/// <summary>The running world's log, for game code. Without a world the line goes to stderr.</summary>
public static class GameLog
{
    public static void Info(string text)
    {
        if (World.Current is { } w) w.Log.Info(text); else Console.Error.WriteLine("INFO " + text);
    }

    public static void Error(string text)
    {
        if (World.Current is { } w) w.Log.Error(text); else Console.Error.WriteLine("ERROR " + text);
    }
}
