using System.Numerics;
using Kestrune.Engine;
using Raylib_cs;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// Text in one TrueType font found on the machine (raylib's built-in font when there is none). Strings
/// are decoded into a reused codepoint buffer and drawn line by line, so drawing allocates nothing;
/// characters the font lacks show as its fallback glyph, so text fields refuse them (<see cref="CanDraw"/>).
/// </summary>
sealed unsafe class TextPainter : IDisposable
{
    /// <summary>Glyphs are rasterised this tall and scaled down, so large titles stay crisp.</summary>
    const int AtlasSize = 72;

    static readonly string[] FontCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "C:/Windows/Fonts/arialbd.ttf",
        "C:/Windows/Fonts/segoeuib.ttf",
    };

    readonly Font font;
    readonly bool ownsFont;
    int[] codepoints = new int[128];

    public TextPainter()
    {
        var path = FindFont();
        if (path is not null)
        {
            var set = GlyphSet();
            var loaded = Raylib.LoadFontEx(path, AtlasSize, set, set.Length);
            if (Raylib.IsFontValid(loaded) && loaded.GlyphCount > 0)
            {
                Raylib.GenTextureMipmaps(ref loaded.Texture);
                Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Trilinear);
                font = loaded;
                ownsFont = true;
                FontPath = path;
                return;
            }
        }
        font = Raylib.GetFontDefault();
    }

    /// <summary>The TrueType file in use; null with raylib's built-in font.</summary>
    public string? FontPath { get; }

    /// <summary>Extra pixels between glyphs: the built-in bitmap font needs some, TrueType none.</summary>
    float Spacing(float size) => ownsFont ? 0f : size / 10f;

    static string? FindFont()
    {
        foreach (var candidate in FontCandidates)
            if (File.Exists(candidate)) return candidate;
        return null;
    }

    /// <summary>Latin with its accents, Greek and Cyrillic, and a few signs: what typed names are likely to use.</summary>
    static int[] GlyphSet()
    {
        var set = new List<int>();
        for (int c = 32; c < 127; c++) set.Add(c);
        for (int c = 0xA0; c <= 0x24F; c++) set.Add(c);
        for (int c = 0x370; c <= 0x3FF; c++) set.Add(c);
        for (int c = 0x400; c <= 0x45F; c++) set.Add(c);
        foreach (int c in new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2192, 0x2605, 0xFFFD })
            set.Add(c);
        return set.ToArray();
    }

    /// <summary>Draws <paramref name="text"/> in <paramref name="box"/>, lines <paramref name="size"/> pixels tall, centred vertically.</summary>
    public void Draw(string text, Rectangle box, float size, TextAlign align, Color color, bool outline)
    {
        if (text.Length == 0 || size <= 0.5f || color.A == 0) return;
        int lines = 1;
        for (int i = 0; i < text.Length; i++) if (text[i] == '\n') lines++;
        float y = box.Y + (box.Height - lines * size) * 0.5f;
        int start = 0;
        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            DrawLine(text, start, end, box, y, size, align, color, outline);
            y += size;
            start = end + 1;
        }
    }

    void DrawLine(string text, int start, int end, Rectangle box, float y, float size, TextAlign align, Color color, bool outline) =>
        DrawDecoded(Decode(text, start, end), box, y, size, align, color, outline);

    /// <summary>A whole number written straight into the glyph buffer: counters draw without making strings.</summary>
    public void DrawNumber(int value, Rectangle box, float size, TextAlign align, Color color, bool outline)
    {
        if (size <= 0.5f || color.A == 0) return;
        Span<char> digits = stackalloc char[12];
        value.TryFormat(digits, out int written, default, System.Globalization.CultureInfo.InvariantCulture);
        for (int i = 0; i < written; i++) codepoints[i] = digits[i];
        DrawDecoded(written, box, box.Y + (box.Height - size) * 0.5f, size, align, color, outline);
    }

    void DrawDecoded(int count, Rectangle box, float y, float size, TextAlign align, Color color, bool outline)
    {
        if (count == 0) return;
        float width = Measure(count, size);
        float x = align switch
        {
            TextAlign.Left => box.X,
            TextAlign.Right => box.X + box.Width - width,
            _ => box.X + (box.Width - width) * 0.5f,
        };
        var at = new Vector2(MathF.Round(x), MathF.Round(y));
        if (outline)
        {
            float r = MathF.Max(1f, size * 0.07f);
            var dark = new Color((byte)20, (byte)20, (byte)28, (byte)(color.A * 0.9f));
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI / 4f;
                DrawCodepoints(count, at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r, size, dark);
            }
        }
        DrawCodepoints(count, at, size, color);
    }

    /// <summary>
    /// The font has a glyph of its own for the codepoint. raylib stands '?' in for any other, so a
    /// text field refuses those rather than show a row of question marks.
    /// </summary>
    public bool CanDraw(int codepoint)
    {
        if (codepoint < 0x20) return false;
        int index = Raylib.GetGlyphIndex(font, codepoint);
        if (font.Glyphs[index].Value != codepoint) return false;
        // a codepoint asked of a font file that lacks it gets an empty slot: nothing to draw and no width
        return codepoint == ' ' || font.Glyphs[index].Image.Width > 0 || font.Recs[index].Width > 0;
    }

    /// <summary>Width in pixels of one line of <paramref name="text"/>.</summary>
    public float Measure(string text, float size) => Measure(Decode(text, 0, text.Length), size);

    /// <summary>
    /// One line of a text the player wrote (a name) in <paramref name="box"/>: at <paramref name="size"/>
    /// when it fits, smaller down to <paramref name="minSize"/> when it does not, and cut with an
    /// ellipsis past that.
    /// </summary>
    public void DrawFitted(string text, Rectangle box, float size, float minSize, TextAlign align, Color color, bool outline)
    {
        if (text.Length == 0 || size <= 0.5f || color.A == 0) return;
        var (drawn, _) = Fit(text, box.Width, size, minSize);
        DrawDecoded(fitted, box, box.Y + (box.Height - drawn) * 0.5f, drawn, align, color, outline);
    }

    /// <summary>The size a line is drawn at in a box <paramref name="boxWidth"/> wide, and the width it then takes (see <see cref="DrawFitted"/>).</summary>
    public (float Size, float Width) Fit(string text, float boxWidth, float size, float minSize)
    {
        fitted = Decode(text, 0, text.Length);
        float drawn = FitSize(Measure(fitted, size), size, boxWidth, minSize);
        if (Measure(fitted, drawn) > boxWidth) fitted = CutWithEllipsis(fitted, drawn, boxWidth);
        return (drawn, Measure(fitted, drawn));
    }

    int fitted;

    /// <summary>The size at which a line <paramref name="width"/> wide at <paramref name="size"/> fits <paramref name="boxWidth"/>, never below <paramref name="minSize"/> nor above <paramref name="size"/>.</summary>
    public static float FitSize(float width, float size, float boxWidth, float minSize)
    {
        if (width <= boxWidth || width <= 0f) return size;
        return MathF.Max(MathF.Min(minSize, size), size * boxWidth / width);
    }

    // drops codepoints from the end of the buffer until the rest and an ellipsis fit; returns the new count
    int CutWithEllipsis(int count, float size, float boxWidth)
    {
        bool glyph = CanDraw(Ellipsis);
        int dots = glyph ? 1 : 3;
        if (codepoints.Length < count + dots) Array.Resize(ref codepoints, count + dots);
        while (count > 0)
        {
            count--;
            for (int i = 0; i < dots; i++) codepoints[count + i] = glyph ? Ellipsis : '.';
            if (Measure(count + dots, size) <= boxWidth) break;
        }
        return count + dots;
    }

    const int Ellipsis = 0x2026;

    /// <summary>Width in pixels of the first <paramref name="chars"/> UTF-16 units of one line.</summary>
    public float MeasurePrefix(string text, int chars, float size)
    {
        int count = Decode(text, 0, Math.Clamp(chars, 0, text.Length));
        return Measure(count, size);
    }

    void DrawCodepoints(int count, Vector2 at, float size, Color color)
    {
        fixed (int* p = codepoints) Raylib.DrawTextCodepoints(font, p, count, at, size, Spacing(size), color);
    }

    float Measure(int count, float size)
    {
        float scale = size / Math.Max(1, font.BaseSize);
        float spacing = Spacing(size);
        float width = 0f;
        for (int i = 0; i < count; i++)
        {
            int index = Raylib.GetGlyphIndex(font, codepoints[i]);
            float advance = font.Glyphs[index].AdvanceX;
            width += (advance > 0 ? advance : font.Recs[index].Width) * scale + spacing;
        }
        return count > 0 ? width - spacing : 0f;
    }

    /// <summary>UTF-16 to codepoints in the reused buffer; a lone surrogate becomes the replacement character.</summary>
    int Decode(string text, int start, int end)
    {
        if (codepoints.Length < end - start) Array.Resize(ref codepoints, Math.Max(end - start, codepoints.Length * 2));
        int n = 0;
        for (int i = start; i < end; i++)
        {
            char c = text[i];
            int cp = c;
            if (char.IsHighSurrogate(c) && i + 1 < end && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(c, text[++i]);
            else if (char.IsSurrogate(c)) cp = 0xFFFD;
            else if (c == '\t' || c == '\r') cp = ' ';
            codepoints[n++] = cp;
        }
        return n;
    }

    public void Dispose()
    {
        if (ownsFont) Raylib.UnloadFont(font);
    }
}
