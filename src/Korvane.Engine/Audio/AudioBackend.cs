namespace Korvane.Engine;

/// <summary>
/// One sounding clip: the main clip of a source or one of its one-shots. The audio system
/// keeps its time; a back end only makes it audible. Voices are pooled by the audio system:
/// once a back end was told to stop one, it may come back for another clip, so a back end
/// keeps nothing of it past <see cref="IAudioBackend.Stop"/>.
/// </summary>
public sealed class Voice
{
    public AudioClip Clip { get; private set; }
    public bool Loop { get; internal set; }
    public float Volume { get; internal set; }
    /// <summary>Playback rate (1 normal, 0.5 half speed and an octave down); the clip's time runs at this rate.</summary>
    public float Pitch { get; internal set; } = 1f;
    /// <summary>Seconds into the clip.</summary>
    public float Time { get; internal set; }
    public bool Finished { get; internal set; }
    /// <summary>Whatever the back end keeps for this voice.</summary>
    public object? BackendData;

    internal Voice(AudioClip clip, float volume, bool loop)
    {
        Clip = clip;
        Volume = volume;
        Loop = loop;
    }

    /// <summary>Make a pooled voice new for <paramref name="clip"/>.</summary>
    internal void Reuse(AudioClip clip, float volume, bool loop)
    {
        Clip = clip;
        Volume = volume;
        Loop = loop;
        Pitch = 1f;
        Time = 0f;
        Finished = false;
        BackendData = null;
    }
}

/// <summary>
/// What makes voices audible. Timing never comes from here: the audio system keeps every
/// voice's time itself, so a run without a device behaves exactly like one with it.
/// </summary>
public interface IAudioBackend
{
    string Name { get; }
    void Start(Voice voice);
    void Stop(Voice voice);
    void SetVolume(Voice voice, float volume);
    /// <summary>Playback rate of a sounding voice; a back end that cannot change it ignores the call.</summary>
    void SetPitch(Voice voice, float pitch) { }
    /// <summary>Everything pauses (or resumes) together.</summary>
    void SetPaused(bool paused);
    /// <summary>Once per frame after the voices' times advanced (stream refills).</summary>
    void Update();
}

/// <summary>The back end of headless runs and machines without an audio device.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public static readonly SilentAudioBackend Instance = new();
    public string Name => "silent";
    public void Start(Voice voice) { }
    public void Stop(Voice voice) { }
    public void SetVolume(Voice voice, float volume) { }
    public void SetPaused(bool paused) { }
    public void Update() { }
}
