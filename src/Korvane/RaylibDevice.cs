using System.Diagnostics;
using Korvane.Engine;
using Korvane.Engine.Device;
using Raylib_cs;

namespace Korvane;

/// <summary>
/// The clipboard through Raylib; pages open in the system browser, started directly with the
/// address as its one argument (no shell reads it). KORVANE_NO_BROWSER=1 only logs the address.
/// </summary>
sealed class RaylibDevice(Logger log) : IDeviceBackend
{
    public void SetClipboardText(string text) => Raylib.SetClipboardText(text);

    public void OpenUrl(string url)
    {
        log.Info("opening " + url);
        if (Environment.GetEnvironmentVariable("KORVANE_NO_BROWSER") == "1") return;
        var start = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows()) { start.FileName = "rundll32"; start.ArgumentList.Add("url.dll,FileProtocolHandler"); }
        else if (OperatingSystem.IsMacOS()) start.FileName = "open";
        else start.FileName = "xdg-open";
        start.ArgumentList.Add(url);
        try { Process.Start(start)?.Dispose(); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Error($"no browser started for {url}: {e.Message}");
        }
    }
}
