namespace Korvane;

/// <summary>
/// Raylib's window call kills the process (not catchably) when no display is reachable, so the
/// game looks before it leaps and explains in one line what to do instead.
/// </summary>
static class DisplayCheck
{
    public static string? Problem(Func<string, string?> env)
    {
        var display = env("DISPLAY");
        var wayland = env("WAYLAND_DISPLAY");
        if (string.IsNullOrWhiteSpace(display) && string.IsNullOrWhiteSpace(wayland))
            return "korvane: no display (DISPLAY and WAYLAND_DISPLAY are unset); to run without a screen use `xvfb-run -a` in front of the command, or the headless `sim` command";
        if (string.IsNullOrWhiteSpace(display) || !string.IsNullOrWhiteSpace(wayland)) return null;
        // A local X display ":N" has a socket we can look for; remote ones are left to try.
        if (display.StartsWith(':'))
        {
            var num = display[1..].Split('.')[0];
            if (num.Length > 0 && num.All(char.IsAsciiDigit) && Directory.Exists("/tmp/.X11-unix") && !File.Exists($"/tmp/.X11-unix/X{num}"))
                return $"korvane: cannot reach display {display} (no X server socket); to run without a screen use `xvfb-run -a` in front of the command, or the headless `sim` command";
        }
        return null;
    }
}
