using System.Buffers.Binary;

namespace Korvane.Engine.UI;

/// <summary>
/// A look at a TrueType/OpenType file before it is handed to the native rasteriser, which
/// trusts the table directory and would read past the end of a truncated or foreign file.
/// </summary>
public static class FontFile
{
    /// <summary>Larger than any font the game ships by far; anything bigger is not a font we want.</summary>
    public const long MaxBytes = 64L << 20;

    /// <summary>Why the file at <paramref name="path"/> is not a usable font, or null when it is.</summary>
    public static string? Problem(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return "file not found";
            if (info.Length > MaxBytes) return $"{info.Length} bytes is too large for a font";
            return Problem(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "cannot read: " + e.Message; }
    }

    /// <summary>Why <paramref name="data"/> is not a usable font, or null when its header and tables hold together.</summary>
    public static string? Problem(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12) return "too short for a font";
        uint tag = BinaryPrimitives.ReadUInt32BigEndian(data);
        // 1.0 (TrueType), "true" (old Apple), "OTTO" (CFF outlines).
        if (tag is not (0x00010000 or 0x74727565 or 0x4F54544F)) return "not a TrueType or OpenType font";
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        if (tables == 0) return "font has no tables";
        if (12L + 16L * tables > data.Length) return "font is cut short in its table directory";
        bool head = false, cmap = false;
        for (int i = 0; i < tables; i++)
        {
            var entry = data.Slice(12 + 16 * i, 16);
            uint name = BinaryPrimitives.ReadUInt32BigEndian(entry);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
            if (offset + length > data.Length) return "font is cut short (a table runs past the end of the file)";
            if (name == 0x68656164) head = true; // "head"
            if (name == 0x636D6170) cmap = true; // "cmap"
        }
        if (!head || !cmap) return "font lacks its head or cmap table";
        return null;
    }
}
