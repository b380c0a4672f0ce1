namespace Korvane.Engine;

/// <summary>
/// Keeps the time of every playing voice and hands them to the back end. Audio runs in real
/// (unscaled) time: a 1.5 s clip plays for 1.5 s of real time whatever the time scale, also at
/// time scale 0 (pause menus keep their clicks), and it stops advancing only while
/// <see cref="Paused"/> is set. Headless runs step real time with the fixed frame time, so
/// "is playing" is the same with and without a device.
/// </summary>
public sealed class AudioSystem : IWorldSystem<AudioSystem>
{
    readonly List<AudioSource> sources = new();
    IAudioBackend backend = SilentAudioBackend.Instance;
    bool paused;

    public static AudioSystem Create(World world) => new();

    // A fight's worth of voices from the start (helicopters, humvees and forty soldiers firing
    // sound up to about a hundred at once): the first time that many sound together makes no
    // new voice in the middle of play.
    const int StockedVoices = 128;
    static readonly AudioClip Unplayed = new("", 0f);

    AudioSystem()
    {
        for (int i = 0; i < StockedVoices; i++) free.Push(new Voice(Unplayed, 0f, false) { Finished = true });
    }
    public SystemOrder Order => SystemOrder.Audio;

    public IAudioBackend Backend
    {
        get => backend;
        set
        {
            if (ReferenceEquals(value, backend)) return;
            foreach (var s in sources) s.ForEachVoice(backend.Stop);
            backend = value ?? SilentAudioBackend.Instance;
            foreach (var s in sources) s.ForEachVoice(v => { backend.Start(v); backend.SetVolume(v, s.EffectiveVolume(v)); });
            backend.SetPaused(paused);
        }
    }

    /// <summary>Pause every voice (the listener's pause).</summary>
    public bool Paused
    {
        get => paused;
        set { if (paused != value) { paused = value; backend.SetPaused(value); } }
    }

    /// <summary>Master volume 0..1 (the listener's volume).</summary>
    public float MasterVolume
    {
        get => master;
        set { master = Math.Clamp(value, 0f, 1f); }
    }
    float master = 1f;

    // Finished voices wait here for the next sound: playing allocates nothing once the pool has
    // grown to the most voices that sounded at once.
    readonly Stack<Voice> free = new(2 * StockedVoices);

    internal Voice Rent(AudioClip clip, float volume, bool loop)
    {
        if (free.TryPop(out var v)) { v.Reuse(clip, volume, loop); return v; }
        return new Voice(clip, volume, loop);
    }

    /// <summary>Take back a voice the back end has been told to stop.</summary>
    internal void Return(Voice v)
    {
        v.Finished = true;
        v.BackendData = null;
        free.Push(v);
    }

    internal void Add(AudioSource s) { if (!sources.Contains(s)) sources.Add(s); }
    internal void Remove(AudioSource s) => sources.Remove(s);

    public int PlayingVoices
    {
        get { int n = 0; foreach (var s in sources) n += s.VoiceCount; return n; }
    }

    void IWorldSystem.AfterUpdate(World world)
    {
        float dt = paused ? 0f : world.Time.UnscaledDeltaTime;
        for (int i = sources.Count - 1; i >= 0; i--) sources[i].Advance(dt);
        backend.Update();
    }
}
