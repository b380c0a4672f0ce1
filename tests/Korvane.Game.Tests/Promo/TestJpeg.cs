using System.Buffers;
using JpegLibrary;

namespace Korvane.Game.Tests.Promo;

/// <summary>Small grey JPEG pictures made for a test: one flat shade, so a decoded picture says which one it was.</summary>
public static class TestJpeg
{
    public static byte[] Make(int width, int height, byte shade)
    {
        var encoder = new JpegEncoder();
        encoder.SetQuantizationTable(JpegStandardQuantizationTable.ScaleByQuality(
            JpegStandardQuantizationTable.GetLuminanceTable(JpegElementPrecision.Precision8Bit, 0), 90));
        encoder.SetHuffmanTable(true, 0, JpegStandardHuffmanEncodingTable.GetLuminanceDCTable());
        encoder.SetHuffmanTable(false, 0, JpegStandardHuffmanEncodingTable.GetLuminanceACTable());
        encoder.AddComponent(1, 0, 0, 0, 1, 1);
        encoder.SetInputReader(new Flat(width, height, shade));
        var output = new ArrayBufferWriter<byte>();
        encoder.SetOutput(output);
        encoder.Encode();
        return output.WrittenSpan.ToArray();
    }

    /// <summary>The shade of a decoded picture's first pixel.</summary>
    public static int ShadeOf(Korvane.Engine.UI.UiTexture? picture) => picture?.Rgba is { } px ? px[0] : -1;

    /// <summary>The picture is the one of <paramref name="shade"/> (JPEG keeps a flat shade within a step or two).</summary>
    public static void AssertShade(int shade, Korvane.Engine.UI.UiTexture? picture) =>
        Assert.InRange(ShadeOf(picture), shade - 2, shade + 2);

    sealed class Flat(int width, int height, byte shade) : JpegBlockInputReader
    {
        public override int Width => width;
        public override int Height => height;

        public override void ReadBlock(ref short blockRef, int componentIndex, int x, int y)
        {
            var block = System.Runtime.InteropServices.MemoryMarshal.CreateSpan(ref blockRef, 64);
            block.Fill(shade);
        }
    }
}
