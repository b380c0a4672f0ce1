using Korvane.Engine;

namespace Korvane.Game;

/// <summary>A named clip with its play settings, as sound tables list them; nothing reads it yet.</summary>
public sealed class AudioItem
{
    public string name = "";
    public float volume = 1f;
    public float MinTimeBetweenCall;
    public bool loop;
    public AudioClip? clip;
    [Transient] public float lastTimePlayed;
}
