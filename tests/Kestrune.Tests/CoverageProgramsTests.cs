using System.Numerics;
using Kestrune.Desktop.Rendering;
using Raylib_cs;

namespace Kestrune.Tests;

/// <summary>
/// Coverage pictures painted and drawn back with the glyphs' own program (white at the coverage's opacity,
/// pictures read as white) come out as with the two programs of their own: the coverage a rounding step
/// apart at most, and the same picture drawn back in exactly the same pixels.
/// </summary>
public sealed class CoverageProgramsTests
{
    const int Width = 320, Height = 200, Side = 96;

    [DisplayFact]
    public void The_glyph_program_paints_and_draws_coverage_pictures_as_the_own_programs_do()
    {
        using (new HiddenWindow(Width, Height, "coverage programs test"))
        {
            Assert.True(CoverageTexture.CanRead);
            using var flat = new FlatShader();
            using var shared = new CoveragePrograms(flat);
            using var own = new CoveragePrograms(flat, share: false);
            Assert.True(shared.Valid && own.Valid);
            Assert.True(shared.PaintsWhite && !own.PaintsWhite);
            Assert.Equal(flat.GlyphProgram().Shader.Id, shared.Make.Id);
            Assert.Equal(shared.Make.Id, shared.Draw.Id);

            // a glyph-like coverage with hard edges and ramps, read as white as the font atlases are
            var image = Raylib.GenImageColor(Side, Side, Color.Blank);
            for (int y = 0; y < Side; y++)
                for (int x = 0; x < Side; x++)
                    Raylib.ImageDrawPixel(ref image, x, y, new Color((byte)255, (byte)255, (byte)255, (byte)((x / 7 + y / 5) % 3 == 0 ? 0 : x * 5 ^ y * 3)));
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedGrayAlpha);
            var coverage = CoverageTexture.Coverage(image);
            var glyph = Raylib.LoadTextureFromImage(coverage);
            CoverageTexture.ReadAsWhite(glyph);
            Raylib.UnloadImage(coverage);

            var sharedPicture = Paint(flat, shared, glyph);
            var ownPicture = Paint(flat, own, glyph);
            int differ = 0, most = 0;
            for (int i = 0; i < sharedPicture.Length; i++)
            {
                int d = Math.Abs(sharedPicture[i] - ownPicture[i]);
                if (d > 0) differ++;
                most = Math.Max(most, d);
            }
            Assert.True(most <= 1 && differ < sharedPicture.Length / 20, $"{differ} coverage texels differ, by up to {most}");
            Assert.Contains(ownPicture, a => a > 200); // the quads overlap and add up: a wrong blend shows

            // one picture drawn back by each, over a ground with edges, in a see-through colour
            var fromShared = DrawBack(flat, shared, ownPicture);
            var fromOwn = DrawBack(flat, own, ownPicture);
            int drawnDiffer = 0;
            for (int i = 0; i < fromShared.Length; i++) if (fromShared[i] != fromOwn[i]) drawnDiffer++;
            Assert.True(drawnDiffer == 0, $"{drawnDiffer} pixels differ drawn back");
            Raylib.UnloadTexture(glyph);
        }
    }

    /// <summary>Three overlapping quads of the glyph painted into a picture in white at two opacities: its coverage, a byte a pixel.</summary>
    static byte[] Paint(FlatShader flat, CoveragePrograms programs, Texture2D glyph)
    {
        int w = 2 * Side, h = Side + 20;
        Raylib.BeginDrawing();
        Assert.True(CoveragePainting.Begin(w, h, flat, programs, out uint texture, out uint framebuffer));
        var source = new Rectangle(0, 0, Side, Side);
        Raylib.DrawTexturePro(glyph, source, new Rectangle(0.3f, 0.6f, Side, Side), Vector2.Zero, 0f, new Color((byte)255, (byte)255, (byte)255, (byte)255));
        Raylib.DrawTexturePro(glyph, source, new Rectangle(Side * 0.6f, 10.4f, Side, Side), Vector2.Zero, 0f, new Color((byte)255, (byte)255, (byte)255, (byte)200));
        Raylib.DrawTexturePro(glyph, source, new Rectangle(Side * 0.9f, 3.1f, Side * 0.7f, Side * 0.8f), Vector2.Zero, 0f, new Color((byte)255, (byte)255, (byte)255, (byte)200));
        unsafe
        {
            byte* rgba = CoveragePainting.End(w, h, texture, framebuffer);
            var picture = new byte[w * h];
            for (int i = 0; i < picture.Length; i++) picture[i] = rgba[4 * i];
            Raylib.MemFree(rgba);
            flat.Textured();
            Raylib.EndDrawing();
            return picture;
        }
    }

    static unsafe uint[] DrawBack(FlatShader flat, CoveragePrograms programs, byte[] picture)
    {
        int w = 2 * Side, h = Side + 20;
        uint texture;
        fixed (byte* p = picture) texture = Rlgl.LoadTexture(p, w, h, PixelFormat.UncompressedGrayscale, 1);
        programs.Prepare(texture);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(30, 60, 120, 255));
        Raylib.DrawRectangle(0, 0, Width / 2, Height, new Color(200, 90, 40, 255));
        flat.Custom(programs.Draw);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(250, 210, 60, 255);
        Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex2f(40f, 30f);
        Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex2f(40f, 30f + h);
        Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex2f(40f + w, 30f + h);
        Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex2f(40f + w, 30f);
        Rlgl.End();
        Rlgl.SetTexture(0);
        flat.Textured();
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        Rlgl.UnloadTexture(texture);
        return ImagePixels.Take(image, Width, Height);
    }
}
