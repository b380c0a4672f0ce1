/*
 * Checks how long voices sound, what pauses or stops them, how pitch alters them and how clips are
 * read from disk. The timing tests run a world at 60 frames a second and look at the source just
 * before and just after the frame where a clip should end. Where the calls to the back end matter,
 * PitchRecorder takes its place and keeps them in order. The loading tests go through an
 * AssetLibrary, over a scratch directory or over the bundled content.
 */
using Korvane.Engine.Tests.Persistence;

namespace Korvane.Engine.Tests.Audio;

public class AudioTests
{
    static (World w, AudioSource src) Make()
    {
        var w = new World(seed: 1);
        InteractionFacilities.Install(w);
        var src = w.CreateObject("speaker").AddComponent<AudioSource>();
        return (w, src);
    }

    [Fact]
    public void Silent_back_end_plays_a_clip_for_its_length_in_real_time()
    {
        var (w, src) = Make();
        src.Clip = new AudioClip("line", 1.5f);
        src.Play();
        w.Time.TimeScale = 0f; // paused game: sounds still run
        // 1.5 s is 90 frames: the clip still sounds after 89 and is over after 91. Frame 90 itself
        // is not tested, so rounding in the summed time cannot decide the result.
        w.Run(89);
        Assert.True(src.IsPlaying);
        Assert.Equal(89 / 60f, src.Time, 3);
        w.Run(2);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void A_first_burst_of_a_few_dozen_one_shots_allocates_nothing()
    {
        var w = new World(seed: 1);
        InteractionFacilities.Install(w);
        var speakers = new AudioSource[20];
        for (int i = 0; i < speakers.Length; i++) speakers[i] = w.CreateObject("speaker" + i).AddComponent<AudioSource>();
        var shot = new AudioClip("shot", 0.3f);
        // This frame runs before the baseline is read, so what it and the set-up allocate is not
        // counted.
        w.Run(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var s in speakers) { s.PlayOneShot(shot); s.PlayOneShot(shot); }
        int playing = w.GetOrAddSystem<AudioSystem>().PlayingVoices;
        // 30 frames outlast the 0.3 s shot, which takes 18, so ending the voices falls inside the
        // measured stretch as well as starting them. The asserts wait until after it because they
        // may allocate.
        w.Run(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(40, playing);
        Assert.All(speakers, s => Assert.False(s.IsPlaying));
    }

    [Fact]
    public void One_shots_count_as_playing_and_stop_stops_everything()
    {
        var (w, src) = Make();
        src.PlayOneShot(new AudioClip("shot", 0.5f), 0.8f);
        src.PlayOneShot(new AudioClip("shot2", 1f));
        // After 31 frames the 0.5 s shot is over and the 1 s one still sounds; after 61 both are
        // done.
        w.Run(31);
        Assert.True(src.IsPlaying);
        w.Run(30);
        Assert.False(src.IsPlaying);

        src.Clip = new AudioClip("music", 0.5f);
        src.Loop = true;
        src.Play();
        // Two seconds is four times the clip's length, so only looping can keep it playing.
        w.Run(120);
        Assert.True(src.IsPlaying);
        src.Stop();
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Listener_pause_holds_time_and_disabling_the_object_silences_it()
    {
        var (w, src) = Make();
        var audio = w.GetOrAddSystem<AudioSystem>();
        src.Clip = new AudioClip("line", 1f);
        src.Play();
        audio.Paused = true;
        // Twice the clip's length passes with the listener paused and Time stays at 0, whereas a
        // time scale of 0 leaves sounds running.
        w.Run(120);
        Assert.True(src.IsPlaying);
        Assert.Equal(0f, src.Time);
        audio.Paused = false;
        src.GameObject.SetActive(false);
        Assert.False(src.IsPlaying);
        src.Play(); // inactive: nothing starts
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Clip_length_comes_from_the_file_header()
    {
        using var dir = new ScratchDir();
        var wav = Path.Combine(dir.Path, "beep.wav");
        // The block closes the writer before the file is loaded, so that all bytes are on disk and
        // the later move finds no open handle.
        using (var f = new BinaryWriter(File.Create(wav)))
        {
            // One frame is 2 channels of 2 bytes, so 48000 bytes at 32000 bytes a second give 1.5
            // s.
            int rate = 8000, frames = 12000, bytes = frames * 4; // stereo 16-bit, 1.5 s
            // The RIFF size counts everything after itself: 36 for the WAVE tag, the fmt chunk and
            // the data header, 8 + 4 for the LIST chunk, then the samples. Plain int arguments
            // write four bytes, which is why the two-byte fields are cast to short.
            f.Write("RIFF"u8); f.Write(36 + 8 + 4 + bytes); f.Write("WAVE"u8);
            f.Write("fmt "u8); f.Write(16); f.Write((short)1); f.Write((short)2); f.Write(rate); f.Write(rate * 4); f.Write((short)4); f.Write((short)16);
            f.Write("LIST"u8); f.Write(4); f.Write("INFO"u8); // a chunk to skip
            f.Write("data"u8); f.Write(bytes); f.Write(new byte[bytes]);
        }
        var clip = AudioClip.Load("beep", wav);
        Assert.Equal(1.5f, clip.Length, 4);
        Assert.Equal(2, clip.Channels);

        File.WriteAllText(Path.Combine(dir.Path, "bad.wav"), "not a sound");
        var lib = new AssetLibrary(dir.Path);
        InteractionFacilities.Register(lib);
        Directory.CreateDirectory(Path.Combine(dir.Path, "sounds"));
        // A sound asked for by its bare name is looked up in the sounds folder, so both files must
        // be moved there first.
        File.Move(wav, Path.Combine(dir.Path, "sounds", "beep.wav"));
        File.Move(Path.Combine(dir.Path, "bad.wav"), Path.Combine(dir.Path, "sounds", "bad.wav"));
        Assert.Equal(1.5f, lib.Get<AudioClip>("beep").Length, 4);
        var e = Assert.Throws<ContentException>(() => lib.Get<AudioClip>("bad"));
        Assert.Contains("not a WAV or OGG", e.Message);
        Assert.Throws<ContentException>(() => lib.Get<AudioClip>("missing"));
    }

    [Fact]
    public void Bundled_sounds_load_and_are_small()
    {
        // Five levels up from the build output is the folder that holds both tests and content; a
        // different output depth would break this path.
        var root = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../content"));
        var lib = new AssetLibrary(root);
        InteractionFacilities.Register(lib);
        foreach (var name in new[] { "rifle_shot", "click", "explosion" })
        {
            var clip = lib.Get<AudioClip>(name);
            Assert.InRange(clip.Length, 0.03f, 3f);
            Assert.InRange(new FileInfo(clip.FilePath!).Length, 1000, 100_000);
        }
    }

    /// <summary>
    /// Keeps the pitch calls in the order they arrive and ignores the rest of the interface.
    /// </summary>
    sealed class PitchRecorder : IAudioBackend
    {
        public readonly List<(string clip, float pitch)> Set = new();
        public string Name => "pitch";
        public void Start(Voice voice) { }
        public void Stop(Voice voice) { }
        public void SetVolume(Voice voice, float volume) { }
        public void SetPitch(Voice voice, float pitch) => Set.Add((voice.Clip.AssetName, pitch));
        public void SetPaused(bool paused) { }
        public void Update() { }
    }

    // A 1 s clip at pitch p lasts 1/p s; out-of-range pitches are held to the range.
    [Theory]
    [InlineData(1f, 60)]
    [InlineData(0.5f, 120)]
    [InlineData(2f, 30)]
    [InlineData(0f, 600)]     // held at the lowest pitch, 0.1
    [InlineData(float.NaN, 60)]
    public void Pitch_sets_the_playback_rate_of_the_main_clip_and_one_shots(float pitch, int frames)
    {
        var (w, src) = Make();
        src.Pitch = pitch;
        src.Clip = new AudioClip("line", 1f);
        src.Play();
        src.PlayOneShot(new AudioClip("shot", 1f));
        // At pitch 0.5 the one-second clips last 120 frames: still playing after 119, over after
        // 121. NaN counts as pitch 1 and gives 60. The second check needs both voices to have
        // ended, so a one-shot that ignored the pitch would show at 0.5.
        w.Run(frames - 1);
        Assert.True(src.IsPlaying);
        w.Run(2);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void A_pitch_change_reaches_every_sounding_voice_once()
    {
        var (w, src) = Make();
        var backend = new PitchRecorder();
        w.GetOrAddSystem<AudioSystem>().Backend = backend;
        src.Clip = new AudioClip("line", 5f);
        src.Play();
        src.PlayOneShot(new AudioClip("shot", 5f));
        w.Run(3);
        // Voices started at pitch 1 cause no SetPitch call, neither at the start nor in the frames
        // that follow.
        Assert.Empty(backend.Set);

        src.Pitch = 0.5f;
        // Three frames pass but each voice is reported once, so the pitch is sent on a change and
        // not on every frame.
        w.Run(3);
        Assert.Equal([("line", 0.5f), ("shot", 0.5f)], backend.Set);

        // A voice started at a pitch other than 1 starts at it.
        src.PlayOneShot(new AudioClip("late", 5f));
        // No frame runs in between: the pitch is handed over during PlayOneShot itself.
        Assert.Equal(("late", 0.5f), backend.Set[^1]);
    }

    [Fact]
    public void A_voice_reused_for_another_sound_starts_fresh_and_leaves_its_old_source_silent()
    {
        var (w, a) = Make();
        var b = w.CreateObject("other").AddComponent<AudioSource>();
        b.Pitch = 2f;
        b.PlayOneShot(new AudioClip("shot", 0.5f));
        // Half a second at pitch 2 takes 15 frames.
        w.Run(16); // at pitch 2 the half second is over
        Assert.False(b.IsPlaying);

        // The finished voice comes back for a slower, longer line on another source.
        a.Clip = new AudioClip("line", 1f);
        a.Play();
        Assert.Equal(0f, a.Time);
        // At pitch 1, 30 frames bring Time to 0.5. A pitch of 2 left over from the earlier sound
        // would have reached the end of the clip by now.
        w.Run(30);
        Assert.False(b.IsPlaying);
        Assert.True(a.IsPlaying);
        Assert.Equal(0.5f, a.Time, 3);
        w.Run(31);
        Assert.False(a.IsPlaying);
    }
}
