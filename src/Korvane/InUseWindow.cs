using Raylib_cs;

namespace Korvane;

/// <summary>
/// What a second window shows before it exits: the game is already running with this data
/// directory. Closes on a key, a click, the window's close button or after a few seconds.
/// </summary>
static class InUseWindow
{
    const double ShowSeconds = 6;

    /// <param name="frames">a frame budget from the command line (tests), or 0 or less for none</param>
    public static void Show(string dataDir, int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(960, 180, "Korvane is already running");
        Raylib.SetTargetFPS(30);
        double until = Raylib.GetTime() + ShowSeconds;
        for (int f = 0; !Raylib.WindowShouldClose(); f++)
        {
            if (frames > 0 ? f >= frames : Raylib.GetTime() >= until) break;
            if (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left)) break;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(24, 26, 30, 255));
            Raylib.DrawText("Korvane is already running with this data directory:", 24, 28, 24, Color.White);
            Raylib.DrawText(Fit(dataDir, 80), 24, 70, 20, new Color(255, 191, 0, 255));
            Raylib.DrawText("Close the other window first. This one closes now.", 24, 120, 20, Color.LightGray);
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
    }

    // Long paths keep their end, the part that tells one directory from another.
    static string Fit(string text, int max) => text.Length <= max ? text : "..." + text[^(max - 3)..];
}
