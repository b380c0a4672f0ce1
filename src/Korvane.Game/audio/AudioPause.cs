using Korvane.Engine;

namespace Korvane.Game;

/// <summary>An older form of <see cref="AudioPause1"/> that scenes may still carry; it does nothing.</summary>
public class AudioPause : Component
{
    public bool isMusic;
}
