using System.Runtime.InteropServices;
using JpegLibrary;

namespace Korvane.Engine.Web;

/// <summary>
/// Downloaded JPEG pictures, checked and decoded in managed code (JpegLibrary) so no native
/// decoder ever reads bytes from the network. The header is read first: the bytes must start as a
/// JPEG, and the frame's size must be within the limit on each side before any decoding.
/// </summary>
public static class JpegPicture
{
    public sealed record Pixels(int Width, int Height, byte[] Rgba);

    /// <summary>The frame size from the start-of-frame marker, or null when the bytes are not a JPEG.</summary>
    public static (int Width, int Height)? ReadSize(ReadOnlySpan<byte> data)
    {
        if (data.Length < 4 || data[0] != 0xFF || data[1] != 0xD8 || data[2] != 0xFF) return null;
        int i = 2;
        while (i + 4 <= data.Length)
        {
            if (data[i] != 0xFF) return null;
            byte marker = data[i + 1];
            if (marker == 0xFF) { i++; continue; }
            if (marker is 0xD8 or 0x01 || marker is >= 0xD0 and <= 0xD7) { i += 2; continue; }
            int length = (data[i + 2] << 8) | data[i + 3];
            if (length < 2) return null;
            // Start of frame: every SOFn but DHT (C4), JPG (C8) and DAC (CC).
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
            {
                if (i + 9 > data.Length) return null;
                int h = (data[i + 5] << 8) | data[i + 6], w = (data[i + 7] << 8) | data[i + 8];
                return (w, h);
            }
            if (marker is 0xDA or 0xD9) return null; // scan or end before any frame
            i += 2 + length;
        }
        return null;
    }

    /// <summary>Decoded RGBA pixels, or null with <paramref name="why"/> when the bytes are refused.</summary>
    public static Pixels? Decode(byte[] data, int maxSide, out string why)
    {
        var size = ReadSize(data);
        if (size == null) { why = "not a JPEG picture"; return null; }
        var (w, h) = size.Value;
        if (w <= 0 || h <= 0 || w > maxSide || h > maxSide)
        {
            why = $"picture is {w}x{h}, more than {maxSide} pixels a side";
            return null;
        }
        try
        {
            var decoder = new JpegDecoder();
            decoder.SetInput(data);
            decoder.Identify();
            int components = decoder.NumberOfComponents;
            if (decoder.Width != w || decoder.Height != h || decoder.Precision != 8 || components is not (1 or 3))
            {
                why = "unsupported JPEG picture";
                return null;
            }
            var planes = new byte[w * h * components];
            decoder.SetOutputWriter(new PlaneWriter(w, h, components, planes));
            decoder.Decode();
            why = "";
            return new Pixels(w, h, ToRgba(planes, w * h, components));
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException)
        {
            why = "broken JPEG picture: " + e.Message;
            return null;
        }
    }

    static byte[] ToRgba(byte[] planes, int count, int components)
    {
        var rgba = new byte[count * 4];
        for (int p = 0; p < count; p++)
        {
            byte r, g, b;
            if (components == 1) r = g = b = planes[p];
            else
            {
                float y = planes[p * 3], cb = planes[p * 3 + 1] - 128f, cr = planes[p * 3 + 2] - 128f;
                r = Clamp(y + 1.402f * cr);
                g = Clamp(y - 0.344136f * cb - 0.714136f * cr);
                b = Clamp(y + 1.772f * cb);
            }
            rgba[p * 4] = r; rgba[p * 4 + 1] = g; rgba[p * 4 + 2] = b; rgba[p * 4 + 3] = 255;
        }
        return rgba;
    }

    static byte Clamp(float v) => v <= 0 ? (byte)0 : v >= 255 ? (byte)255 : (byte)(v + 0.5f);

    /// <summary>Writes each decoded 8x8 block into interleaved component planes, clipped at the picture's edge.</summary>
    sealed class PlaneWriter(int width, int height, int components, byte[] output) : JpegBlockOutputWriter
    {
        public override void WriteBlock(ref short blockRef, int componentIndex, int x, int y)
        {
            if (x >= width || y >= height || componentIndex < 0 || componentIndex >= components) return;
            var block = MemoryMarshal.CreateReadOnlySpan(ref blockRef, 64);
            int rows = Math.Min(height - y, 8), cols = Math.Min(width - x, 8);
            for (int row = 0; row < rows; row++)
                for (int col = 0; col < cols; col++)
                {
                    short v = block[row * 8 + col];
                    output[((y + row) * width + x + col) * components + componentIndex] = v < 0 ? (byte)0 : v > 255 ? (byte)255 : (byte)v;
                }
        }
    }
}
