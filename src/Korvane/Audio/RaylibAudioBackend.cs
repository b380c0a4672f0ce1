using Korvane.Engine;
using Raylib_cs;

namespace Korvane.Audio;

/// <summary>
/// Opens the audio device and, when it is ready, makes the engine's voices audible. Without a
/// device the world keeps the silent back end, which keeps the same time, so nothing changes
/// for the game.
/// </summary>
public static class RaylibAudio
{
    static RaylibAudioBackend? backend;

    public static void Init(World world)
    {
        if (backend == null)
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                world.Log.Info("no audio device; sounds are silent");
                return;
            }
            backend = new RaylibAudioBackend(world.Log);
        }
        world.GetOrAddSystem<AudioSystem>().Backend = backend;
    }

    /// <summary>The longest the game waits for the audio device to close at exit.</summary>
    public static readonly TimeSpan CloseTimeout = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Close the device, waiting at most <see cref="CloseTimeout"/>. Closing can block inside the
    /// sound server's client library (seen with PulseAudio); the process is about to end, which
    /// frees the device anyway, so a stuck close is left behind on its own thread.
    /// </summary>
    public static void Shutdown(Logger? log = null)
    {
        if (backend == null) return;
        var closing = backend;
        backend = null;
        var done = new ManualResetEventSlim();
        var thread = new Thread(() =>
        {
            try
            {
                closing.Dispose();
                Raylib.CloseAudioDevice();
            }
            finally { done.Set(); }
        })
        { IsBackground = true, Name = "audio close" };
        thread.Start();
        if (!done.Wait(CloseTimeout))
            log?.Error($"the audio device did not close within {CloseTimeout.TotalSeconds:0} s; exiting without waiting for it");
    }
}

/// <summary>WAV clips as sounds (one alias per voice, sharing the samples), OGG clips as streams.</summary>
sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    readonly Logger log;
    readonly Dictionary<string, Sound> sounds = new(StringComparer.Ordinal);
    readonly HashSet<string> failed = new(StringComparer.Ordinal);
    readonly List<Voice> live = new();
    bool paused;

    sealed class SoundVoice { public Sound Alias; public string Path = ""; }
    // Aliases of each loaded sound that finished playing, kept loaded for the next voice of the
    // same clip: a shot costs no new alias and no managed allocation.
    readonly Dictionary<string, Stack<SoundVoice>> idle = new(StringComparer.Ordinal);
    sealed class MusicVoice { public Music Stream; }

    public RaylibAudioBackend(Logger log) { this.log = log; }

    public string Name => "raylib";

    public void Start(Voice voice)
    {
        var path = voice.Clip.FilePath;
        if (path == null || failed.Contains(path)) return;
        if (voice.Clip.IsOgg)
        {
            var m = Raylib.LoadMusicStream(path);
            if (!Raylib.IsMusicValid(m)) { Fail(path); return; }
            m.Looping = voice.Loop;
            Raylib.SeekMusicStream(m, voice.Time);
            if (voice.Pitch != 1f) Raylib.SetMusicPitch(m, voice.Pitch);
            Raylib.PlayMusicStream(m);
            if (paused) Raylib.PauseMusicStream(m);
            voice.BackendData = new MusicVoice { Stream = m };
        }
        else
        {
            if (!sounds.TryGetValue(path, out var s))
            {
                s = Raylib.LoadSound(path);
                if (!Raylib.IsSoundValid(s)) { Fail(path); return; }
                sounds[path] = s;
            }
            if (!idle.TryGetValue(path, out var spare)) idle[path] = spare = new Stack<SoundVoice>();
            if (!spare.TryPop(out var sv)) sv = new SoundVoice { Alias = Raylib.LoadSoundAlias(s), Path = path };
            var alias = sv.Alias;
            Raylib.SetSoundPitch(alias, voice.Pitch);
            Raylib.PlaySound(alias);
            if (paused) Raylib.PauseSound(alias);
            voice.BackendData = sv;
        }
        live.Add(voice);
    }

    void Fail(string path)
    {
        failed.Add(path);
        log.Error($"sound not playable: {path}");
    }

    public void Stop(Voice voice)
    {
        switch (voice.BackendData)
        {
            case SoundVoice sv:
                Raylib.StopSound(sv.Alias);
                idle[sv.Path].Push(sv);
                break;
            case MusicVoice mv:
                Raylib.StopMusicStream(mv.Stream);
                Raylib.UnloadMusicStream(mv.Stream);
                break;
        }
        voice.BackendData = null;
        live.Remove(voice);
    }

    public void SetVolume(Voice voice, float volume)
    {
        switch (voice.BackendData)
        {
            case SoundVoice sv: Raylib.SetSoundVolume(sv.Alias, volume); break;
            case MusicVoice mv: Raylib.SetMusicVolume(mv.Stream, volume); break;
        }
    }

    public void SetPitch(Voice voice, float pitch)
    {
        switch (voice.BackendData)
        {
            case SoundVoice sv: Raylib.SetSoundPitch(sv.Alias, pitch); break;
            case MusicVoice mv: Raylib.SetMusicPitch(mv.Stream, pitch); break;
        }
    }

    public void SetPaused(bool value)
    {
        paused = value;
        foreach (var v in live)
        {
            switch (v.BackendData)
            {
                case SoundVoice sv: if (value) Raylib.PauseSound(sv.Alias); else Raylib.ResumeSound(sv.Alias); break;
                case MusicVoice mv: if (value) Raylib.PauseMusicStream(mv.Stream); else Raylib.ResumeMusicStream(mv.Stream); break;
            }
        }
    }

    public void Update()
    {
        if (paused) return;
        foreach (var v in live)
        {
            switch (v.BackendData)
            {
                case MusicVoice mv:
                    mv.Stream.Looping = v.Loop;
                    Raylib.UpdateMusicStream(mv.Stream);
                    break;
                case SoundVoice sv when v.Loop && !Raylib.IsSoundPlaying(sv.Alias):
                    // The audio system wrapped the loop's time; start the samples again.
                    Raylib.PlaySound(sv.Alias);
                    break;
            }
        }
    }

    public void Dispose()
    {
        foreach (var v in live.ToArray()) Stop(v);
        foreach (var spare in idle.Values)
            foreach (var sv in spare) Raylib.UnloadSoundAlias(sv.Alias);
        idle.Clear();
        foreach (var s in sounds.Values) Raylib.UnloadSound(s);
        sounds.Clear();
    }
}
