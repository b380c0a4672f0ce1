namespace Korvane.Engine.UI;

/// <summary>
/// A picture for the interface: a PNG/JPEG under content/ui/ named without its folder
/// ("icons/medkit" is content/ui/icons/medkit.png), encoded bytes, or pixels already decoded
/// (downloads: decoded in managed code, never by the painter). The painter decodes files and
/// encoded bytes on first use; the engine only keeps where they come from.
/// </summary>
public sealed class UiTexture : IAsset
{
    public string AssetName { get; }
    public string? FilePath { get; }
    public byte[]? Encoded { get; }
    /// <summary>".png" or ".jpg" for <see cref="Encoded"/> bytes.</summary>
    public string Format { get; }
    /// <summary>Decoded pixels, 4 bytes (RGBA) each, row by row from the top; <see cref="Width"/> by <see cref="Height"/>.</summary>
    public byte[]? Rgba { get; }
    public int Width { get; }
    public int Height { get; }

    UiTexture(string name, string? path, byte[]? bytes, string format, byte[]? rgba = null, int width = 0, int height = 0)
    {
        AssetName = name; FilePath = path; Encoded = bytes; Format = format; Rgba = rgba; Width = width; Height = height;
    }

    /// <summary>A picture from decoded RGBA pixels (<paramref name="rgba"/> holds width x height x 4 bytes).</summary>
    public static UiTexture FromPixels(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"{width}x{height} RGBA pixels need {width * height * 4} bytes, not {rgba.Length}");
        return new(name, null, null, ".rgba", rgba, width, height);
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
