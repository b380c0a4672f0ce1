namespace Korvane.Engine;

/// <summary>
/// Plays clips on its object: one main clip (<see cref="Play"/>, looping or not) and any number
/// of one-shots on top. <see cref="IsPlaying"/> is true while the main clip or any one-shot
/// still sounds; a one-shot counts, so "skip while playing" checks also skip over a line that
/// was started as a one-shot. Disabling the component or its object stops its sound.
/// <see cref="Pitch"/> is the playback rate of all its voices, kept within
/// [<see cref="MinPitch"/>, <see cref="MaxPitch"/>]: a clip at pitch 0.5 sounds an octave
/// lower and lasts twice as long.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    public float Volume = 1f;
    public bool Loop;
    public bool PlayOnAwake = true;
    public bool Mute;
    public float Pitch = 1f;

    public const float MinPitch = 0.1f, MaxPitch = 3f;

    Voice? main;
    // Room for a burst of shots from the start: its first burst allocates nothing.
    readonly List<Voice> shots = new(4);
    AudioSystem? system;
    float appliedVolume = -1f;
    bool appliedMute;
    float appliedPitch = 1f;

    /// <summary>The pitch voices play at: <see cref="Pitch"/> within the range (1 when it is not a number).</summary>
    public float EffectivePitch => float.IsFinite(Pitch) ? Math.Clamp(Pitch, MinPitch, MaxPitch) : 1f;

    AudioSystem Sys => system ??= World.GetOrAddSystem<AudioSystem>();

    public bool IsPlaying => (main != null && !main.Finished) || shots.Count > 0;

    /// <summary>Seconds into the main clip; 0 when it is not playing.</summary>
    public new float Time
    {
        get => main?.Time ?? 0f;
        set { if (main != null && main.Clip.Length > 0) main.Time = Math.Clamp(value, 0f, main.Clip.Length); }
    }

    internal int VoiceCount => (main != null ? 1 : 0) + shots.Count;

    protected internal override void OnEnable()
    {
        Sys.Add(this);
        // Like a designer expects: the clip starts each time the source comes on.
        if (PlayOnAwake && Clip != null) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        Sys.Remove(this);
    }

    /// <summary>Start the main clip from the beginning (restarting it if it plays).</summary>
    public void Play()
    {
        StopMain();
        if (Clip == null || !IsActiveAndEnabled) return;
        Sys.Add(this);
        main = Sys.Rent(Clip, Volume, Loop);
        main.Pitch = EffectivePitch;
        Sys.Backend.Start(main);
        Sys.Backend.SetVolume(main, EffectiveVolume(main));
        if (main.Pitch != 1f) Sys.Backend.SetPitch(main, main.Pitch);
    }

    /// <summary>Stop the main clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        foreach (var v in shots) { Sys.Backend.Stop(v); Sys.Return(v); }
        shots.Clear();
    }

    void StopMain()
    {
        if (main == null) return;
        Sys.Backend.Stop(main);
        Sys.Return(main);
        main = null;
    }

    /// <summary>Play <paramref name="clip"/> once over whatever sounds, at Volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        Sys.Add(this);
        var v = Sys.Rent(clip, Math.Max(0f, volumeScale), loop: false);
        v.Pitch = EffectivePitch;
        shots.Add(v);
        Sys.Backend.Start(v);
        Sys.Backend.SetVolume(v, EffectiveVolume(v));
        if (v.Pitch != 1f) Sys.Backend.SetPitch(v, v.Pitch);
    }

    internal float EffectiveVolume(Voice v)
    {
        if (Mute) return 0f;
        float k = ReferenceEquals(v, main) ? 1f : v.Volume;
        return Math.Clamp(Volume, 0f, 1f) * k * Sys.MasterVolume;
    }

    internal void ForEachVoice(Action<Voice> act)
    {
        if (main != null) act(main);
        foreach (var v in shots) act(v);
    }

    internal void Advance(float dt)
    {
        var backend = Sys.Backend;
        bool volumeChanged = appliedVolume != Volume * Sys.MasterVolume || appliedMute != Mute;
        appliedVolume = Volume * Sys.MasterVolume;
        appliedMute = Mute;
        float pitch = EffectivePitch;
        bool pitchChanged = pitch != appliedPitch;
        appliedPitch = pitch;
        if (pitchChanged)
        {
            // A plain loop: the pitch follows slow motion every frame, a closure here allocated each time.
            if (main != null) { main.Pitch = pitch; backend.SetPitch(main, pitch); }
            foreach (var v in shots) { v.Pitch = pitch; backend.SetPitch(v, pitch); }
        }
        if (main != null)
        {
            main.Loop = Loop;
            main.Time += dt * main.Pitch;
            if (main.Time >= main.Clip.Length)
            {
                if (main.Loop && main.Clip.Length > 0) main.Time %= main.Clip.Length;
                else { backend.Stop(main); Sys.Return(main); main = null; }
            }
            if (main != null && volumeChanged) backend.SetVolume(main, EffectiveVolume(main));
        }
        for (int i = shots.Count - 1; i >= 0; i--)
        {
            var v = shots[i];
            v.Time += dt * v.Pitch;
            if (v.Time >= v.Clip.Length) { backend.Stop(v); Sys.Return(v); shots.RemoveAt(i); }
            else if (volumeChanged) backend.SetVolume(v, EffectiveVolume(v));
        }
    }
}
