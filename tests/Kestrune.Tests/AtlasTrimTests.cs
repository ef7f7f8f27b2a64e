using Kestrune.Desktop.Rendering;
using Raylib_cs;

namespace Kestrune.Tests;

/// <summary>
/// A font atlas loses the empty rows under its last glyphs, but keeps every glyph whole, a band of empty
/// rows under them and a height of whole 64-row bands, so its mipmap levels but the smallest are the
/// whole atlas's, row for row.
/// </summary>
public sealed unsafe class AtlasTrimTests
{
    [Theory]
    [InlineData(565f, 640)] // the outline atlas: glyphs down to row 565 of 1024
    [InlineData(391f, 512)] // the letters' atlas: stays as it is
    [InlineData(100f, 192)]
    [InlineData(960f, 1024)] // no room to trim: as it is
    public void The_atlas_keeps_its_glyphs_a_band_under_them_and_the_same_mipmaps(float lastGlyphBottom, int rows)
    {
        int height = lastGlyphBottom > 400f ? 1024 : 512;
        var whole = Raylib.GenImageColor(256, height, Color.Blank);
        Raylib.ImageFormat(ref whole, PixelFormat.UncompressedGrayscale);
        // glyph-like blocks with hard edges, the last one ending at the given row
        var recs = stackalloc Rectangle[3];
        recs[0] = new Rectangle(4, 4, 60, 70);
        recs[1] = new Rectangle(100, lastGlyphBottom / 2f, 50, 40);
        recs[2] = new Rectangle(180, lastGlyphBottom - 60f, 70, 60);
        var pixels = (byte*)whole.Data;
        for (int r = 0; r < 3; r++)
            for (int y = (int)recs[r].Y; y < (int)(recs[r].Y + recs[r].Height); y++)
                for (int x = (int)recs[r].X; x < (int)(recs[r].X + recs[r].Width); x++)
                    pixels[y * 256 + x] = (byte)((x * 7 + y * 3) % 5 == 0 ? 0 : 255 - (x ^ y) % 97);
        var trimmed = Raylib.ImageCopy(whole);
        TextPainter.TrimRows(ref trimmed, recs, 3);
        Assert.Equal(rows, trimmed.Height);
        Assert.Equal(256, trimmed.Width);

        Raylib.ImageMipmaps(ref whole);
        Raylib.ImageMipmaps(ref trimmed);
        // levels down to an eighth: the text drawn down to 9 pixels high
        int wholeOffset = 0, trimmedOffset = 0, w = 256, hw = height, ht = rows;
        for (int level = 0; level <= 3; level++)
        {
            var a = new ReadOnlySpan<byte>((byte*)whole.Data + wholeOffset, w * ht);
            var b = new ReadOnlySpan<byte>((byte*)trimmed.Data + trimmedOffset, w * ht);
            Assert.True(a.SequenceEqual(b), $"mipmap level {level} differs");
            wholeOffset += w * hw;
            trimmedOffset += w * ht;
            w /= 2; hw /= 2; ht /= 2;
        }
        Raylib.UnloadImage(whole);
        Raylib.UnloadImage(trimmed);
    }
}
