using Kestrune.Desktop.Rendering;
using Kestrune.Engine;
using Raylib_cs;

namespace Kestrune.Tests;

/// <summary>Names in the window's real font: what a field may take, and how a long, wide name fits its box.</summary>
public class TextFitTests
{
    [Theory]
    [InlineData(100f, 40f, 200f, 20f, 40f)]  // fits: drawn as it is
    [InlineData(400f, 40f, 200f, 10f, 20f)]  // twice too wide: half the size
    [InlineData(400f, 40f, 200f, 30f, 30f)]  // but never below the smallest size
    [InlineData(0f, 40f, 200f, 20f, 40f)]
    public void A_line_too_wide_shrinks_to_its_box_down_to_the_smallest_size(float width, float size, float box, float min, float drawn)
    {
        Assert.Equal(drawn, TextPainter.FitSize(width, size, box, min));
    }

    /// <summary>One window for all the cases: each raylib window costs a round trip to the X server.</summary>
    [DisplayFact]
    public void The_font_covers_what_a_name_is_typed_in_and_a_long_wide_name_fits_the_score_tables_box()
    {
        using var window = new HiddenWindow(320, 240, "text test");
        var painter = new TextPainter();
        try
        {
            foreach (int c in "Aé ŁžΩЖ-'.".EnumerateRunes().Select(r => r.Value))
                Assert.True(painter.CanDraw(c), $"U+{c:X4} should be drawable");
            // the fonts the game looks for have Latin, Greek and Cyrillic; none has Han, Hangul, Devanagari or private-use glyphs
            foreach (int c in new[] { 0x65E5, 0xAC00, 0x0915, 0x1F9D1, 0xE000, 0x10 })
                Assert.False(painter.CanDraw(c), $"U+{c:X4} has no glyph of its own");

            // the score table's name: 260 units wide at 38 units a line, on the 600-pixel-wide view
            float scale = 600f / 720f, box = 260f * scale, size = 38f * scale;
            foreach (var name in new[] { "WWWWWWWWWWWWWWWW", "ŴŴŴŴŴŴŴŴŴŴŴŴŴŴŴŴ", "MMMMMMMM MMMMMMM" })
            {
                var (drawn, width) = painter.Fit(name, box, size, size * Text.MinFitScale);
                Assert.True(width <= box, $"{name}: {width} px in a {box} px box");
                Assert.True(drawn >= size * Text.MinFitScale - 1e-3f, $"{name}: drawn at {drawn} px");
            }
            Assert.Equal(size, painter.Fit("Ada", box, size, size * Text.MinFitScale).Size);
        }
        finally { painter.Dispose(); }
    }
}
