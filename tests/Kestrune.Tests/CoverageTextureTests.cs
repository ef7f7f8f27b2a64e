using System.Numerics;
using Kestrune.Desktop.Rendering;
using Raylib_cs;

namespace Kestrune.Tests;

/// <summary>
/// The font atlases keep only their coverage, a byte a texel: drawn at any size, through raylib's shader
/// or the glyph shader, they give exactly the pixels of the white grey-and-alpha atlas they came from.
/// </summary>
public sealed class CoverageTextureTests
{
    const int Width = 320, Height = 320, Side = 128;

    [DisplayFact]
    public void A_coverage_texture_draws_the_pixels_of_the_white_grey_and_alpha_image_at_every_size()
    {
        using (new HiddenWindow(Width, Height, "coverage texture test"))
        {
            Assert.True(CoverageTexture.CanRead);
            using var flat = new FlatShader();
            // as raylib packs glyphs: white, coverage in alpha; hard edges and ramps, so every mipmap level counts
            var whole = Raylib.GenImageColor(Side, Side, Color.White);
            for (int y = 0; y < Side; y++)
                for (int x = 0; x < Side; x++)
                    Raylib.ImageDrawPixel(ref whole, x, y, new Color((byte)255, (byte)255, (byte)255, (byte)((x / 9 + y / 7) % 3 == 0 ? 0 : x * 2 ^ y * 3)));
            Raylib.ImageFormat(ref whole, PixelFormat.UncompressedGrayAlpha);
            var copy = Raylib.ImageCopy(whole);
            Raylib.ImageMipmaps(ref copy);
            var asBefore = Raylib.LoadTextureFromImage(copy);
            Raylib.UnloadImage(copy);
            Raylib.SetTextureFilter(asBefore, TextureFilter.Trilinear);
            var coverage = TextPainter.Smooth(whole);
            Assert.Equal(PixelFormat.UncompressedGrayscale, coverage.Format);

            foreach (bool glyphShader in new[] { false, true })
            {
                var before = Picture(asBefore, flat, glyphShader);
                var after = Picture(coverage, flat, glyphShader);
                int differ = 0;
                for (int i = 0; i < before.Length; i++) if (before[i] != after[i]) differ++;
                Assert.True(differ == 0, $"{differ} pixels differ (glyph shader: {glyphShader})");
            }
            Raylib.UnloadTexture(asBefore);
            Raylib.UnloadTexture(coverage);
        }
    }

    /// <summary>The texture drawn tinted at five sizes, down to a twelfth, over a dark ground.</summary>
    static uint[] Picture(Texture2D texture, FlatShader flat, bool glyphShader)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(30, 60, 120, 255));
        if (glyphShader) flat.Glyphs(); else flat.Textured();
        float x = 0f;
        foreach (float scale in new[] { 1f, 0.55f, 0.3f, 0.17f, 0.083f })
        {
            float side = Side * scale;
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, Side, Side), new Rectangle(x, 40f + 7f * scale, side, side), Vector2.Zero, 0f, new Color(250, 200, 60, 230));
            x += side + 3.3f;
        }
        flat.Textured();
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        return ImagePixels.Take(image, Width, Height);
    }
}
