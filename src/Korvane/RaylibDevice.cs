using Korvane.Engine;
using Korvane.Engine.Device;
using Raylib_cs;

namespace Korvane;

/// <summary>The desktop's clipboard and browser behind the device services.</summary>
sealed class RaylibDevice : IDeviceBackend
{
    public void SetClipboardText(string text) => Raylib.SetClipboardText(text);
    public void OpenUrl(string url) => Raylib.OpenURL(url);
}
