namespace Korvane.Engine.UI;

/// <summary>
/// A picture for the interface: a PNG/JPEG under content/ui/ named without its folder
/// ("icons/medkit" is content/ui/icons/medkit.png), or downloaded bytes. The painter decodes
/// it on first use; the engine only keeps where it comes from.
/// </summary>
public sealed class UiTexture : IAsset
{
    public string AssetName { get; }
    public string? FilePath { get; }
    public byte[]? Encoded { get; }
    /// <summary>".png" or ".jpg" for <see cref="Encoded"/> bytes.</summary>
    public string Format { get; }

    UiTexture(string name, string? path, byte[]? bytes, string format)
    {
        AssetName = name; FilePath = path; Encoded = bytes; Format = format;
    }

    public static UiTexture FromFile(string name, string path) =>
        new(name, path, null, Path.GetExtension(path).ToLowerInvariant());

    /// <summary>A picture from memory (a download); <paramref name="format"/> is ".png" or ".jpg".</summary>
    public static UiTexture FromEncoded(string name, byte[] bytes, string format = ".jpg") => new(name, null, bytes, format);

    public static void Register(AssetLibrary library) =>
        library.Register<UiTexture>(static (name, path) =>
        {
            if (Path.HasExtension(name) && File.Exists(path)) return FromFile(name, path);
            foreach (var ext in new[] { ".png", ".jpg", ".jpeg" })
                if (File.Exists(path + ext)) return FromFile(name, path + ext);
            throw new FileNotFoundException($"no picture {name}", path);
        }, "ui");

    public override string ToString() => AssetName;
}
