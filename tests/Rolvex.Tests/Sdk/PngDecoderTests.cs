/*
 * Tests the PNG decoder against files written by Raylib and against damaged input. The first test
 * compares each decoded pixel with what PngImage reads from the same file; the second expects
 * null, not an exception, for bytes that are no complete PNG.
 */
using Raylib_cs;
using Rolvex.Engine;
using Rolvex.Tests.Support;
using Xunit;

namespace Rolvex.Tests.Sdk;

public class PngDecoderTests
{
    /// <summary>Files another writer made (with its own row filters) in each colour type read back pixel for pixel.</summary>
    [Theory]
    [InlineData(PixelFormat.UncompressedR8G8B8A8)]
    [InlineData(PixelFormat.UncompressedR8G8B8)]
    [InlineData(PixelFormat.UncompressedGrayscale)]
    [InlineData(PixelFormat.UncompressedGrayAlpha)]
    public void AFileOfAnotherWriterReadsBackPixelForPixel(PixelFormat format)
    {
        string file = Path.Combine(TestEngine.RunDir, "png-" + Guid.NewGuid().ToString("N") + ".png");
        // Unequal odd sides expose swapped axes and wrong row lengths, and the differing alpha
        // values give the formats with alpha something to preserve.
        var image = Raylib.GenImageGradientRadial(37, 23, 0.2f, new Color(250, 30, 90, 255), new Color(20, 200, 40, 120));
        Raylib.ImageFormat(ref image, format);
        Assert.True(Raylib.ExportImage(image, file));
        // The image lives in native memory that the garbage collector does not free.
        Raylib.UnloadImage(image);
        try
        {
            var expected = PngImage.Load(file);
            var texture = PngDecoder.Decode("t", File.ReadAllBytes(file));
            Assert.Equal((37, 23), (texture.Width, texture.Height));
            for (int y = 0; y < 23; y++)
                for (int x = 0; x < 37; x++)
                    Assert.Equal(expected[x, y], texture.GetPixel(x, y));
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void WhatIsNoReadablePngGivesNothing()
    {
        byte[] good = PngEncoder.Encode(2, 2, new Color32[4]);
        // The closing IEND chunk takes 12 bytes, so cutting 20 also removes 8 bytes of what comes
        // before it.
        var cut = good[..(good.Length - 20)];
        var bad = (byte[])good.Clone();
        // Index 41 follows from the layout: 8 signature bytes, 25 for the IHDR chunk, then 8 for
        // the length and type of the next chunk. XOR with 0xFF flips every bit, so the byte is
        // sure to change.
        bad[41] ^= 0xFF; // the head of the compressed rows
        foreach (var bytes in new[] { Array.Empty<byte>(), "<html>"u8.ToArray(), cut, bad })
            Assert.Null(PngDecoder.Decode("t", bytes));
        // The untouched bytes still decode, so the nulls above come from the damage. Slicing and
        // cloning both copy, which keeps this array intact.
        Assert.NotNull(PngDecoder.Decode("t", good));
    }
}
