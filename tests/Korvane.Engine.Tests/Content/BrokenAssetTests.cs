/*
 * Gives the asset loaders damaged, missing and out-of-folder files and checks the ContentException
 * or the log line that results. The constructor makes a temporary directory with a content folder
 * in it; Write puts files anywhere under that directory, and Library opens a new AssetLibrary on
 * the content folder alone. Keeping the root one level down lets a test place files beside it. A
 * scene that names a broken sky or sound still loads, with the field left null and an error
 * logged, while a missing text asset refuses the whole scene. xUnit creates and disposes one
 * instance per test case, so cases do not share files.
 */
using System.Text;

namespace Korvane.Engine.Tests.Content;

/// <summary>Broken, empty and out-of-folder asset files: a content error with the file, never a crash.</summary>
public sealed class BrokenAssetTests : IDisposable
{
    readonly string top = Directory.CreateTempSubdirectory("korvane-assets-").FullName;
    string Root => Path.Combine(top, "content");

    public BrokenAssetTests()
    {
        Directory.CreateDirectory(Path.Combine(Root, "skies"));
        Directory.CreateDirectory(Path.Combine(Root, "sounds"));
        Directory.CreateDirectory(Path.Combine(Root, "textures"));
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
    }

    public void Dispose()
    {
        // A file still held open must not fail a test that has passed, so an IOException leaves
        // the directory behind; other exceptions still surface.
        try { Directory.Delete(top, true); } catch (IOException) { }
    }

    /// <summary>
    /// The path is relative to the temporary directory and not to Root, so callers spell out
    /// content/ or content_evil/. Folders on the way are created.
    /// </summary>
    void Write(string rel, byte[] bytes)
    {
        var path = Path.Combine(top, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    void Write(string rel, string text) => Write(rel, Encoding.UTF8.GetBytes(text));

    /// <summary>A RIFF/WAVE file with one fmt chunk and a short data chunk.</summary>
    static byte[] Wav(int bitsPerSample, int channels = 1, int rate = 22050)
    {
        using var m = new MemoryStream();
        using var w = new BinaryWriter(m);
        var data = new byte[64];
        w.Write("RIFF"u8); w.Write(36 + data.Length); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((ushort)1); w.Write((ushort)channels); w.Write(rate);
        // 4 / 8 is 0 in integer division, so without the lower bound of 1 a 4-bit file would also
        // carry a zero byte rate and block size, and could be refused for those instead of for its
        // sample size.
        w.Write(rate * channels * Math.Max(1, bitsPerSample / 8)); w.Write((ushort)(channels * Math.Max(1, bitsPerSample / 8)));
        w.Write((ushort)bitsPerSample);
        w.Write("data"u8); w.Write(data.Length); w.Write(data);
        w.Flush();
        return m.ToArray();
    }

    /// <summary>
    /// Each call starts with nothing loaded, so a test that checks remembered errors must keep
    /// using one library.
    /// </summary>
    AssetLibrary Library()
    {
        var lib = new AssetLibrary(Root);
        RenderAssets.Register(lib);
        AudioClip.Register(lib);
        return lib;
    }

    /// <summary>
    /// "wav4" is a marker that the test swaps for a well-formed file with 4-bit samples; the other
    /// rows are the file's own bytes. The last one announces 16 bytes but stops right after the fmt
    /// tag, before that chunk's size.
    /// </summary>
    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        // kind, file under content/, what it holds
        { "sky", "skies/cut.json", "{ \"Top\": \"#8090" },
        { "sky", "skies/cut.json", "" },
        { "sky", "skies/cut.json", "[1, 2" },
        { "sound", "sounds/cut.wav", "wav4" },
        { "sound", "sounds/cut.wav", "RIFF" },
        { "sound", "sounds/cut.wav", "RIFF\u0010\u0000\u0000\u0000WAVEfmt " },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_or_truncated_asset_is_one_content_error_naming_its_file(string kind, string file, string contents)
    {
        // Latin-1 turns each character into one byte, so the escaped size field arrives as
        // written.
        Write("content/" + file, contents == "wav4" ? Wav(4) : Encoding.Latin1.GetBytes(contents));
        var lib = Library();

        var e = Assert.Throws<ContentException>(() =>
        {
            if (kind == "sky") lib.Get<SkyMaterial>("cut");
            else lib.Get<AudioClip>("cut");
        });

        Assert.StartsWith(kind == "sky" ? "skies/cut.json" : "sounds/cut", e.File);
        // The message has to fit on one log line.
        Assert.DoesNotContain('\n', e.Message);
        // Asked again, the same error comes back without the file being read twice.
        File.Delete(Path.Combine(Root, file));
        var again = Assert.Throws<ContentException>(() =>
        {
            if (kind == "sky") lib.Get<SkyMaterial>("cut");
            else lib.Get<AudioClip>("cut");
        });
        // With the file deleted, a second read could only report a missing file, so getting the
        // same exception object shows that the failure was remembered.
        Assert.Same(e, again);
    }

    [Theory]
    [InlineData(8)]
    [InlineData(16)]
    [InlineData(24)]
    public void Ordinary_wav_sample_sizes_still_load(int bits)
    {
        Write("content/sounds/ok.wav", Wav(bits, channels: 2));
        var clip = Library().Get<AudioClip>("ok");
        // 64 data bytes hold 32 stereo samples at 8 bits and 16 at 16 bits. At 24 bits a stereo
        // sample takes 6 bytes, giving 10, and the 4 bytes left over are not counted.
        Assert.Equal(64 / (2 * (bits / 8)), clip.Samples);
    }

    [Fact]
    public void A_scene_naming_a_broken_sky_and_sound_loads_without_them_with_one_line_each()
    {
        Write("content/skies/cut.json", "{ \"Top\": ");
        Write("content/sounds/odd.wav", Wav(4));
        // Each broken asset is named by two objects, so that the count below can tell one line per
        // asset from one line per use.
        Write("content/scenes/look.json", """
            { "objects": [
              { "name": "look", "components": [ { "type": "SceneLook", "Sky": "cut" } ] },
              { "name": "again", "components": [ { "type": "SceneLook", "Sky": "cut" } ] },
              { "name": "speaker", "components": [ { "type": "AudioSource", "Clip": "odd" } ] },
              { "name": "speaker2", "components": [ { "type": "AudioSource", "Clip": "odd" } ] }
            ] }
            """);
        World world = null!;
        IReadOnlyList<GameObject> roots = null!;
        // Every world that loads the scene says so, not only the first of the process.
        for (int load = 0; load < 3; load++)
        {
            // Log, world and library are all new on each pass, so the two errors expected below
            // belong to this load alone, and state kept for the whole process must not swallow
            // them.
            var log = new MemoryLogSink();
            var logger = new Logger();
            logger.AddSink(log);
            world = new World(seed: 1, log: logger);
            InteractionFacilities.Install(world);
            var content = new ContentLibrary(Root, Library()).Install(world);

            roots = content.LoadScene("look");

            Assert.Equal(4, roots.Count);
            Assert.Null(roots[0].GetComponent<SceneLook>()!.Sky);
            Assert.Null(roots[2].GetComponent<AudioSource>()!.Clip);
            var errors = log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
            // Four fields fail but two lines are logged, each giving the first place in the scene
            // that names the asset.
            Assert.Equal(2, errors.Count);
            Assert.Single(errors, l => l.StartsWith("scenes/look.json: objects[0].components[0].Sky: ") && l.Contains("skies/cut.json"));
            Assert.Single(errors, l => l.StartsWith("scenes/look.json: objects[2].components[0].Clip: ") && l.Contains("4 bits per sample"));
        }

        // Attached and run, the world keeps the plain sky and the speaker stays silent.
        foreach (var r in roots) world.Attach(r);
        world.Run(3);
        Assert.Equal("default", RenderSettings.Of(world).Sky!.AssetName);
        // The clip field was left null, so Play has nothing to start and must not throw.
        roots[2].GetComponent<AudioSource>()!.Play();
        world.Run(1);
        Assert.False(roots[2].GetComponent<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void A_missing_required_asset_still_refuses_the_scene()
    {
        Write("content/scenes/model.json", """
            { "objects": [ { "name": "m", "components": [ { "type": "LoaderKitchen", "Text": "nothing.txt" } ] } ] }
            """);
        _ = Fixtures.Root; // registers the fixture components
        var content = new ContentLibrary(Root, Library());
        var e = Assert.Throws<ContentException>(() => content.LoadScene("model"));
        // The error names the scene that asks for the asset, not the missing text file.
        Assert.Equal("scenes/model.json", e.File);
    }

    /// <summary>
    /// Skies, sounds and pictures are looked up in their own subfolder, so their names need two
    /// steps up to leave the content folder; text names start at the root and need one. The folder
    /// content_evil begins with the root's own name, so comparing paths as plain string prefixes
    /// would let it through. A rooted path has to be refused as well.
    /// </summary>
    public static TheoryData<string, string> Escapes => new()
    {
        { "sky picture", "../../content_evil/pic" },
        { "sky picture", "../../content_evil/textures/pic" },
        { "sky", "../../content_evil/sky" },
        { "sound", "../../content_evil/beep" },
        { "text", "../content_evil/note.txt" },
        { "text", "/etc/hostname" },
    };

    [Theory]
    [MemberData(nameof(Escapes))]
    public void No_asset_kind_loads_from_a_sibling_folder_that_shares_the_content_prefix(string kind, string name)
    {
        // The targets really exist, so a refusal cannot come from a file that is simply not there.
        Write("content_evil/pic.png", [137, 80, 78, 71]);
        Write("content_evil/textures/pic.png", [137, 80, 78, 71]);
        Write("content_evil/sky.json", "{}");
        Write("content_evil/beep.wav", Wav(16));
        Write("content_evil/note.txt", "secret");
        Write("content/textures/pic.png", [137, 80, 78, 71]);
        var lib = Library();

        var e = Assert.Throws<ContentException>(() => Load(lib, kind, name));

        Assert.Contains("leaves the content folder", e.Problem);
        // The same kind still loads from inside the folder.
        Assert.NotNull(lib.Get<SkyTexture>("pic"));
    }

    /// <summary>
    /// The last arm takes every other kind, so a new kind added to the data without an arm here
    /// would be loaded as text.
    /// </summary>
    static IAsset Load(AssetLibrary lib, string kind, string name) => kind switch
    {
        "sky picture" => lib.Get<SkyTexture>(name),
        "sky" => lib.Get<SkyMaterial>(name),
        "sound" => lib.Get<AudioClip>(name),
        _ => lib.Get<TextAsset>(name),
    };

    [Fact]
    public void Resolved_paths_are_checked_with_the_separator()
    {
        var lib = Library();
        Assert.Equal(Path.Combine(Root, "textures", "a.png"), lib.ResolvePath("textures/a.png"));
        Assert.Throws<ContentException>(() => lib.ResolvePath("../content_evil/a.png"));
        // This resolves to the content folder itself, which is refused too: a path has to lie
        // below the root.
        Assert.Throws<ContentException>(() => lib.ResolvePath("../content"));
    }
}
