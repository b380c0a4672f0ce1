using System.Buffers.Binary;

namespace Korvane.Engine;

/// <summary>
/// A sound file under content/sounds/ (16-bit PCM WAV, or Ogg Vorbis). The engine reads only
/// what it needs to keep time headless: the length, the rate and the channels. The audio back
/// end loads the samples itself from <see cref="FilePath"/>.
/// </summary>
public sealed class AudioClip : IAsset
{
    public string AssetName { get; }
    public string? FilePath { get; }
    /// <summary>Seconds.</summary>
    public float Length { get; }
    public int Frequency { get; }
    public int Channels { get; }
    public long Samples { get; }
    public bool IsOgg { get; }

    /// <summary>A clip with no file (generated sounds, tests); it plays silently for its length.</summary>
    public AudioClip(string name, float length, int frequency = 22050, int channels = 1)
    {
        AssetName = name;
        Length = length;
        Frequency = frequency;
        Channels = channels;
        Samples = (long)(length * frequency);
    }

    AudioClip(string name, string path, long samples, int frequency, int channels, bool ogg)
    {
        AssetName = name;
        FilePath = path;
        Frequency = frequency;
        Channels = channels;
        Samples = samples;
        Length = frequency > 0 ? (float)((double)samples / frequency) : 0f;
        IsOgg = ogg;
    }

    /// <summary>Where clips live and how they are named: "rifle_shot" is content/sounds/rifle_shot.wav (or .ogg).</summary>
    public const string Folder = "sounds";

    /// <summary>Teach <paramref name="library"/> to load clips by name from content/sounds/.</summary>
    public static void Register(AssetLibrary library) =>
        library.Register<AudioClip>(static (name, path) =>
        {
            // The name may carry its extension; otherwise try WAV first, then OGG.
            if (Path.HasExtension(name) && File.Exists(path)) return Load(name, path);
            if (File.Exists(path + ".wav")) return Load(name, path + ".wav");
            if (File.Exists(path + ".ogg")) return Load(name, path + ".ogg");
            throw new FileNotFoundException($"no {name}.wav or {name}.ogg", path);
        }, Folder, optional: true); // a sound that cannot be read plays nothing

    /// <summary>Read the header of the WAV or OGG file at <paramref name="path"/>.</summary>
    public static AudioClip Load(string name, string path)
    {
        using var f = File.OpenRead(path);
        Span<byte> head = stackalloc byte[4];
        if (f.Read(head) != 4) throw new InvalidDataException($"{path}: too short for a sound file");
        f.Position = 0;
        if (head.SequenceEqual("RIFF"u8)) return ReadWav(name, path, f);
        if (head.SequenceEqual("OggS"u8)) return ReadOgg(name, path, f);
        throw new InvalidDataException($"{path}: not a WAV or OGG file");
    }

    static AudioClip ReadWav(string name, string path, FileStream f)
    {
        var r = new BinaryReader(f);
        r.ReadBytes(4);
        r.ReadUInt32();
        if (!r.ReadBytes(4).AsSpan().SequenceEqual("WAVE"u8)) throw new InvalidDataException($"{path}: RIFF file is not WAVE");
        int channels = 0, rate = 0, bits = 0;
        ushort format = 0;
        while (f.Position + 8 <= f.Length)
        {
            var id = r.ReadBytes(4);
            long size = r.ReadUInt32();
            long next = f.Position + size + (size & 1);
            if (id.AsSpan().SequenceEqual("fmt "u8))
            {
                format = r.ReadUInt16();
                channels = r.ReadUInt16();
                rate = (int)r.ReadUInt32();
                r.ReadUInt32();
                r.ReadUInt16();
                bits = r.ReadUInt16();
            }
            else if (id.AsSpan().SequenceEqual("data"u8))
            {
                if (rate <= 0 || channels <= 0 || bits <= 0) throw new InvalidDataException($"{path}: data before a valid fmt chunk");
                if (format != 1 && format != 3 && format != 0xFFFE) throw new InvalidDataException($"{path}: WAV format {format} is not PCM");
                if (bits is not (8 or 16 or 24 or 32)) throw new InvalidDataException($"{path}: {bits} bits per sample (expected 8, 16, 24 or 32)");
                size = Math.Min(size, f.Length - f.Position);
                long frames = size / ((long)channels * (bits / 8));
                return new AudioClip(name, path, frames, rate, channels, ogg: false);
            }
            f.Position = next;
        }
        throw new InvalidDataException($"{path}: WAV has no data chunk");
    }

    static AudioClip ReadOgg(string name, string path, FileStream f)
    {
        // Rate and channels from the Vorbis identification header in the first page.
        var first = new byte[Math.Min(f.Length, 512)];
        f.ReadExactly(first);
        int segs = first.Length > 26 ? first[26] : 0;
        int body = 27 + segs;
        if (body + 16 > first.Length || first[body] != 1 || !first.AsSpan(body + 1, 6).SequenceEqual("vorbis"u8))
            throw new InvalidDataException($"{path}: OGG stream is not Vorbis");
        int channels = first[body + 11];
        int rate = BinaryPrimitives.ReadInt32LittleEndian(first.AsSpan(body + 12));
        // Length from the granule position of the last page.
        long granule = -1;
        int tail = (int)Math.Min(f.Length, 65536);
        var end = new byte[tail];
        f.Position = f.Length - tail;
        f.ReadExactly(end);
        for (int i = tail - 27; i >= 0; i--)
        {
            if (end[i] == 'O' && end[i + 1] == 'g' && end[i + 2] == 'g' && end[i + 3] == 'S')
            {
                granule = BinaryPrimitives.ReadInt64LittleEndian(end.AsSpan(i + 6));
                break;
            }
        }
        if (granule < 0 || rate <= 0) throw new InvalidDataException($"{path}: no final OGG page");
        return new AudioClip(name, path, granule, rate, channels, ogg: true);
    }

    public override string ToString() => AssetName;
}
