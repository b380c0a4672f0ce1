/*
 * Decodes a PNG file into plain RGB bytes and offers simple measures of the picture. Read walks
 * the chunks, gathers the compressed data, inflates it, undoes each row's filter and drops any
 * alpha. A file it cannot handle, such as one with a palette or interlacing, raises
 * InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Korvane.Smoke.Tests.Window;

/// <summary>Just enough PNG reading to look at a screenshot: 8-bit RGB or RGBA, not interlaced.</summary>
sealed class PngImage
{
    public int Width { get; private init; }
    public int Height { get; private init; }
    /// <summary>RGB bytes, row by row.</summary>
    public byte[] Rgb { get; private init; } = [];

    public static PngImage Read(string path)
    {
        var data = File.ReadAllBytes(path);
        ReadOnlySpan<byte> sig = [137, 80, 78, 71, 13, 10, 26, 10];
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(sig)) throw new InvalidDataException("not a PNG file");
        int w = 0, h = 0, colorType = -1, pos = 8;
        using var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            // A chunk is a four-byte big-endian length, a four-byte type, the body and a four-byte
            // checksum; hence the step of 12 + len below, which passes over the checksum.
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(body);
                h = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (body[8] != 8 || body[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced PNGs are read here");
                colorType = body[9];
                if (colorType is not (2 or 6)) throw new InvalidDataException($"colour type {colorType} not read here");
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            pos += 12 + len;
        }
        // Both sizes stay 0 when no IHDR chunk was met, so this also catches a missing header.
        if (w <= 0 || h <= 0) throw new InvalidDataException("no image header");
        int bpp = colorType == 6 ? 4 : 3, stride = w * bpp;
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        // Every row is preceded by one filter byte: an RGB row 1280 pixels wide takes 3840 + 1
        // bytes.
        var raw = new byte[(stride + 1) * h];
        int read = 0;
        // A single Read may return fewer bytes than asked for, so it repeats until the buffer is
        // full or the stream ends.
        while (read < raw.Length) { int n = z.Read(raw, read, raw.Length - read); if (n == 0) break; read += n; }
        if (read != raw.Length) throw new InvalidDataException("image data is short");
        var pixels = new byte[stride * h];
        for (int y = 0; y < h; y++)
        {
            int filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var dst = pixels.AsSpan(y * stride, stride);
            // The row above the first counts as zeros.
            var prev = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (int i = 0; i < stride; i++)
            {
                // The neighbours to the left, above and above left come from bytes already
                // restored, so rows and bytes must be decoded in order.
                int a = i >= bpp ? dst[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                int p = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"bad filter {filter}"),
                };
                // The sum wraps modulo 256, as the format requires: 250 + 10 gives 4.
                dst[i] = (byte)(src[i] + p);
            }
        }
        var rgb = new byte[w * h * 3];
        for (int i = 0, j = 0; i < pixels.Length; i += bpp, j += 3) { rgb[j] = pixels[i]; rgb[j + 1] = pixels[i + 1]; rgb[j + 2] = pixels[i + 2]; }
        return new PngImage { Width = w, Height = h, Rgb = rgb };
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b. For 100, 50 and 60
    /// the estimate is 90, the distances are 10, 40 and 30, and the result is 100.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Standard deviation of the pixels' brightness (0..255).</summary>
    public double LumaDeviation()
    {
        double sum = 0, sum2 = 0; int n = Width * Height;
        for (int i = 0; i < Rgb.Length; i += 3)
        {
            double l = 0.299 * Rgb[i] + 0.587 * Rgb[i + 1] + 0.114 * Rgb[i + 2];
            sum += l; sum2 += l * l;
        }
        double mean = sum / n;
        // Mean of the squares less the square of the mean; rounding can push that just under zero
        // for a flat picture, and the clamp keeps the root from being NaN. Half black and half
        // white gives 127.5.
        return Math.Sqrt(Math.Max(0, sum2 / n - mean * mean));
    }

    public int DistinctColours()
    {
        var set = new HashSet<int>();
        // Packs the three channels into one integer, so two pixels share an entry only when all
        // three are equal.
        for (int i = 0; i < Rgb.Length; i += 3) set.Add(Rgb[i] << 16 | Rgb[i + 1] << 8 | Rgb[i + 2]);
        return set.Count;
    }
}
