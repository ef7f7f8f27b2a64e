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

    /// <summary>The outline rings the glyph this far out, as a share of the text's size.</summary>
    const float OutlineShare = 0.07f;
    /// <summary>Each of the outline's copies of the glyph covers this much: where they overlap it is darker.</summary>
    const float OutlineCopyAlpha = 0.9f;
    const int OutlineCopies = 8;
    /// <summary>Codepoints the atlas may grow to hold as new ones are shown (typed names): a bound, not a goal.</summary>
    const int MostGlyphs = 2048;

    static readonly Color OutlineInk = new(20, 20, 28, 255);

    Font font;
    /// <summary>The glyphs' outlines, drawn in one pass; grown glyphs with the font's metrics.</summary>
    Font outlineFont;
    /// <summary>raylib's own padding round TrueType glyphs.</summary>
    const int GlyphPadding = 4;
    bool ownsFont, hasOutlineFont;
    // what the atlas holds, and every codepoint ever asked for (so a missing one is tried once)
    readonly List<int> glyphSet = new();
    readonly HashSet<int> loaded = new();
    readonly HashSet<int> asked = new();
    bool grow;
    int[] codepoints = new int[128];

    public TextPainter()
    {
        var path = FindFont();
        font = Raylib.GetFontDefault();
        if (path is null || ReadFile(path) is not byte[] file) return;
        foreach (int c in StartingGlyphs()) AddToSet(c);
        if (!Load(file)) return;
        FontPath = path;
    }

    /// <summary>
    /// The TrueType file's bytes, for making glyphs (at start, and when a new character is first shown or
    /// typed). They are not kept: the atlases hold what is drawn, and the file is most of a megabyte. Held
    /// weakly, a name typed character by character reads the file once until the next full collection.
    /// </summary>
    byte[]? ReadFile(string path)
    {
        if (lastFile is not null && lastFile.TryGetTarget(out var kept)) return kept;
        try
        {
            var file = File.ReadAllBytes(path);
            lastFile = new WeakReference<byte[]>(file);
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    WeakReference<byte[]>? lastFile;

    /// <summary>The TrueType file in use; null with raylib's built-in font.</summary>
    public string? FontPath { get; }

    /// <summary>Glyphs in the atlas now.</summary>
    public int GlyphCount => ownsFont ? font.GlyphCount : 0;

    /// <summary>Extra pixels between glyphs: the built-in bitmap font needs some, TrueType none.</summary>
    float Spacing(float size) => ownsFont ? 0f : size / 10f;

    static string? FindFont()
    {
        foreach (var candidate in FontCandidates)
            if (File.Exists(candidate)) return candidate;
        return null;
    }

    /// <summary>
    /// What the game's own texts use; any other character (an accent in a typed name) is added to the
    /// atlas the first time it is shown.
    /// </summary>
    static IEnumerable<int> StartingGlyphs()
    {
        for (int c = 32; c < 127; c++) yield return c;
        foreach (int c in Signs) yield return c;
    }

    /// <summary>
    /// What names may be written in: Latin with its accents, Greek, Cyrillic and a few signs, which the
    /// font draws one glyph after another (scripts that join or run right to left it would draw wrong).
    /// </summary>
    static bool InRepertoire(int c) =>
        c is >= 32 and < 127 or >= 0xA0 and <= 0x24F or >= 0x370 and <= 0x3FF or >= 0x400 and <= 0x45F
        || Array.IndexOf(Signs, c) >= 0;

    static readonly int[] Signs = { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2192, 0x2212, 0x2605, 0xFFFD };

    void AddToSet(int c)
    {
        asked.Add(c);
        if (loaded.Add(c)) glyphSet.Add(c);
    }

    /// <summary>(Re)builds the atlas of the glyph set and its outline atlas from the font file's bytes; false when the font would not load.</summary>
    bool Load(byte[] file)
    {
        var set = glyphSet.ToArray();
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = set)
            glyphs = Raylib.LoadFontData(data, file.Length, AtlasSize, cps, set.Length, FontType.Default);
        if (glyphs is null) return false;
        Release();
        Cache?.Clear();
        Glyphs?.Clear();
        outlineFont = OutlineFont(glyphs, set.Length);
        hasOutlineFont = true;
        font = FromGlyphs(glyphs, set.Length);
        ownsFont = true;
        return true;
    }

    /// <summary>A font made of loaded glyph images: packed into an atlas, which keeps them; the images themselves are freed.</summary>
    static Font FromGlyphs(GlyphInfo* glyphs, int count)
    {
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, count, AtlasSize, GlyphPadding, 0);
        TrimRows(ref atlas, recs, count);
        for (int i = 0; i < count; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        var font = new Font { BaseSize = AtlasSize, GlyphCount = count, GlyphPadding = GlyphPadding, Glyphs = glyphs, Recs = recs };
        font.Texture = Smooth(atlas);
        return font;
    }

    /// <summary>
    /// The atlas without the empty rows raylib's square atlas leaves under its last glyphs (the outline
    /// atlas fills 570 of its 1024), which the texture would keep, mipmaps and all. A band stays under the
    /// glyphs, and the height stays a multiple of 64, so each mipmap level is the same as the whole atlas's
    /// but the smallest, of the least text drawn at a few pixels.
    /// </summary>
    internal static void TrimRows(ref Raylib_cs.Image atlas, Rectangle* recs, int count)
    {
        const int Band = 64;
        float bottom = 0f;
        for (int i = 0; i < count; i++) bottom = MathF.Max(bottom, recs[i].Y + recs[i].Height + GlyphPadding);
        int rows = ((int)MathF.Ceiling(bottom) + 2 * Band - 1) / Band * Band;
        if (rows < atlas.Height) Raylib.ImageCrop(ref atlas, new Rectangle(0, 0, atlas.Width, rows));
    }

    /// <summary>
    /// The atlas as a texture with mipmaps and trilinear filtering, as text is drawn much smaller than the
    /// atlas. The mipmaps are made here rather than by the GL driver, which a software one does slowly.
    /// raylib packs the glyphs as white with their coverage in alpha; the texture keeps only the coverage,
    /// a byte a texel instead of two, and the GL reads it back as the same white (<see cref="CoverageTexture"/>).
    /// </summary>
    internal static Texture2D Smooth(Raylib_cs.Image atlas)
    {
        var image = CoverageTexture.CanRead ? CoverageTexture.Coverage(atlas) : atlas;
        if (image.Data != atlas.Data) Raylib.UnloadImage(atlas);
        Raylib.ImageMipmaps(ref image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (image.Format == PixelFormat.UncompressedGrayscale) CoverageTexture.ReadAsWhite(texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    /// <summary>
    /// The glyphs as their outlines, for one pass instead of eight: each is the union of eight copies of
    /// the glyph pushed out round a ring, darker where they overlap, as drawing the eight copies over one
    /// another gives; grown and offset so it lines up with its glyph.
    /// </summary>
    static Font OutlineFont(GlyphInfo* glyphs, int count)
    {
        float radius = OutlineShare * AtlasSize;
        int ring = (int)MathF.Ceiling(radius) + 1;
        Span<Vector2> offsets = stackalloc Vector2[OutlineCopies];
        for (int k = 0; k < OutlineCopies; k++)
        {
            float a = k * MathF.Tau / OutlineCopies;
            offsets[k] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        var outlines = (GlyphInfo*)Raylib.MemAlloc((uint)(count * sizeof(GlyphInfo)));
        for (int i = 0; i < count; i++)
        {
            var glyph = glyphs[i];
            int w = glyph.Image.Width + 2 * ring, h = glyph.Image.Height + 2 * ring;
            var pixels = (byte*)Raylib.MemAlloc((uint)Math.Max(1, w * h));
            Ring((byte*)glyph.Image.Data, glyph.Image.Width, glyph.Image.Height, pixels, w, h, ring, offsets);
            outlines[i] = glyph with
            {
                OffsetX = glyph.OffsetX - ring,
                OffsetY = glyph.OffsetY - ring,
                Image = new Raylib_cs.Image { Data = pixels, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale },
            };
        }
        return FromGlyphs(outlines, count);
    }

    // runs once at start-up over every glyph pixel: compiled optimised at once rather than first in the quick tier
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    static void Ring(byte* src, int sw, int sh, byte* dst, int w, int h, int ring, ReadOnlySpan<Vector2> offsets)
    {
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float clear = 1f;
                for (int k = 0; k < offsets.Length; k++)
                    clear *= 1f - OutlineCopyAlpha * Sample(src, sw, sh, x - ring - offsets[k].X, y - ring - offsets[k].Y);
                dst[y * w + x] = (byte)MathF.Round((1f - clear) * 255f);
            }
    }

    /// <summary>A glyph image's coverage between its pixels, 0 outside it (pixel centres at +0.5, as the GPU samples).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    static float Sample(byte* pixels, int width, int height, float x, float y)
    {
        x -= 0.5f;
        y -= 0.5f;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float top = At(pixels, width, height, x0, y0) * (1f - fx) + At(pixels, width, height, x0 + 1, y0) * fx;
        float bottom = At(pixels, width, height, x0, y0 + 1) * (1f - fx) + At(pixels, width, height, x0 + 1, y0 + 1) * fx;
        return top * (1f - fy) + bottom * fy;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    static float At(byte* pixels, int width, int height, int x, int y) =>
        (uint)x >= (uint)width || (uint)y >= (uint)height ? 0f : pixels[y * width + x] * (1f / 255f);

    /// <summary>
    /// Adds to the set the codepoints just decoded that the atlas lacks, each tried once; the atlas is
    /// rebuilt at the start of the next frame, before anything is drawn (a clip or a shader may be on now).
    /// </summary>
    void GrowFor(int count)
    {
        if (!ownsFont) return;
        for (int i = 0; i < count; i++)
        {
            int cp = codepoints[i];
            if (loaded.Contains(cp) || !InRepertoire(cp) || asked.Count >= MostGlyphs || !asked.Add(cp)) continue;
            loaded.Add(cp);
            glyphSet.Add(cp);
            grow = true;
        }
    }

    /// <summary>Called before a frame is drawn: brings new characters into the atlas.</summary>
    public void Prepare()
    {
        if (!grow) return;
        grow = false;
        // a font file gone since the start keeps the atlas as it is
        if (FontPath is not null && ReadFile(FontPath) is byte[] file) Load(file);
    }

    void Release()
    {
        if (!ownsFont) return;
        if (hasOutlineFont) Raylib.UnloadFont(outlineFont);
        Raylib.UnloadFont(font);
        ownsFont = hasOutlineFont = false;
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

    void DrawLine(string text, int start, int end, Rectangle box, float y, float size, TextAlign align, Color color, bool outline)
    {
        int count = Decode(text, start, end);
        GrowFor(count);
        DrawDecoded(count, box, y, size, align, color, outline);
    }

    /// <summary>A whole number written straight into the glyph buffer: counters draw without making strings.</summary>
    public void DrawNumber(int value, Rectangle box, float size, TextAlign align, Color color, bool outline)
    {
        if (size <= 0.5f || color.A == 0) return;
        Span<char> digits = stackalloc char[12];
        value.TryFormat(digits, out int written, default, System.Globalization.CultureInfo.InvariantCulture);
        for (int i = 0; i < written; i++) codepoints[i] = digits[i];
        counter = true;
        DrawDecoded(written, box, box.Y + (box.Height - size) * 0.5f, size, align, color, outline);
        counter = false;
    }

    /// <summary>The line being drawn is a counter (<see cref="DrawNumber"/>).</summary>
    bool counter;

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
        if (Caching && Cache is not null && (!outline || OneRing(size)))
        {
            if (DrawCached(Cache, count, at, size, color, outline)) return;
            // a counter that keeps changing: its glyphs from their pictures (TrueType glyphs, which have no spacing)
            var ink = new Color(OutlineInk.R, OutlineInk.G, OutlineInk.B, color.A);
            if (counter && ownsFont && Glyphs is not null && Glyphs.Draw(font, outline ? outlineFont : null, codepoints.AsSpan(0, count), at, size, color, ink)) return;
        }
        if (Caching) BeforeGlyphs?.Invoke();
        if (outline)
        {
            float r = size * OutlineShare;
            if (OneRing(size))
                DrawCodepoints(outlineFont, count, at, size, new Color(OutlineInk.R, OutlineInk.G, OutlineInk.B, color.A));
            else
            {
                // too small for the outline atlas's ring: a ring of one pixel, copy by copy
                r = MathF.Max(1f, r);
                var dark = new Color(OutlineInk.R, OutlineInk.G, OutlineInk.B, (byte)(color.A * OutlineCopyAlpha));
                for (int k = 0; k < OutlineCopies; k++)
                {
                    float a = k * MathF.Tau / OutlineCopies;
                    DrawCodepoints(font, count, at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r, size, dark);
                }
            }
        }
        DrawCodepoints(font, count, at, size, color);
    }

    /// <summary>The outline is drawn in one pass from the outline atlas (else copy by copy, at small sizes).</summary>
    bool OneRing(float size) => hasOutlineFont && size * OutlineShare >= 1f;

    /// <summary>Where lines that stay the same may be drawn from pictures made once (disposed with the painter).</summary>
    public LabelCache? Cache { get; set; }

    /// <summary>Where a counter's glyphs may be drawn from pictures made once (disposed with the painter).</summary>
    public GlyphPictures? Glyphs { get; set; }

    /// <summary>
    /// Called, while <see cref="Caching"/>, just before a line is drawn glyph by glyph from the font (a line
    /// drawn from a picture sets its own shader): the caller switches to the glyphs' shader only then.
    /// </summary>
    public Action? BeforeGlyphs { get; set; }

    /// <summary>Lines drawn now may come from <see cref="Cache"/>: the caller draws straight into the window, with no clip.</summary>
    public bool Caching { get; set; }

    /// <summary>The decoded line from its picture in the cache, made first if it is due: false when it is drawn glyph by glyph.</summary>
    bool DrawCached(LabelCache cache, int count, Vector2 at, float size, Color color, bool outline)
    {
        var state = cache.Find(codepoints.AsSpan(0, count), size, color.A, outline, out int slot);
        if (state == LabelCache.State.None) return false;
        var ink = new Color(OutlineInk.R, OutlineInk.G, OutlineInk.B, color.A);
        if (state == LabelCache.State.Make)
        {
            var (min, max) = QuadBounds(font, count, size);
            if (outline)
            {
                var (omin, omax) = QuadBounds(outlineFont, count, size);
                min = Vector2.Min(min, omin);
                max = Vector2.Max(max, omax);
            }
            if (!cache.Begin(slot, min, max, out var origin)) return false;
            var white = new Color((byte)255, (byte)255, (byte)255, color.A);
            if (outline)
            {
                DrawCodepoints(outlineFont, count, origin, size, white);
                origin = cache.SecondPass(origin);
            }
            DrawCodepoints(font, count, origin, size, white);
            cache.End();
        }
        cache.Draw(slot, at, color, ink);
        return true;
    }

    /// <summary>The box round the quads raylib draws for the decoded line with its origin at 0, glyph padding and all.</summary>
    (Vector2 Min, Vector2 Max) QuadBounds(Font with, int count, float size)
    {
        float scale = size / with.BaseSize, spacing = Spacing(size), pad = with.GlyphPadding * scale, x = 0f;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < count; i++)
        {
            int cp = codepoints[i];
            int index = Raylib.GetGlyphIndex(with, cp);
            var glyph = with.Glyphs[index];
            var rec = with.Recs[index];
            if (cp != ' ' && cp != '\t')
            {
                var corner = new Vector2(x + glyph.OffsetX * scale - pad, glyph.OffsetY * scale - pad);
                min = Vector2.Min(min, corner);
                max = Vector2.Max(max, corner + new Vector2((rec.Width + 2f * with.GlyphPadding) * scale, (rec.Height + 2f * with.GlyphPadding) * scale));
            }
            x += (glyph.AdvanceX == 0 ? rec.Width * scale : glyph.AdvanceX * scale) + spacing;
        }
        return min.X > max.X ? (Vector2.Zero, Vector2.Zero) : (min, max);
    }

    /// <summary>
    /// The font has a glyph of its own for the codepoint. raylib stands '?' in for any other, so a
    /// text field refuses those rather than show a row of question marks.
    /// </summary>
    public bool CanDraw(int codepoint)
    {
        if (codepoint < 0x20) return false;
        int index = Raylib.GetGlyphIndex(font, codepoint);
        if (font.Glyphs[index].Value == codepoint)
            // a codepoint asked of a font file that lacks it gets an empty slot: nothing to draw and no width
            return codepoint == ' ' || font.Glyphs[index].Image.Width > 0 || font.Recs[index].Width > 0;
        if (!ownsFont || !InRepertoire(codepoint)) return false;
        // not in the atlas (yet): the font file is asked once; one it has goes into the atlas next frame
        if (!fileHas.TryGetValue(codepoint, out bool has))
        {
            has = FileHas(codepoint);
            fileHas[codepoint] = has;
            if (has && loaded.Count < MostGlyphs && loaded.Add(codepoint))
            {
                asked.Add(codepoint);
                glyphSet.Add(codepoint);
                grow = true;
            }
        }
        return has;
    }

    readonly Dictionary<int, bool> fileHas = new();

    /// <summary>Whether the TrueType file draws the codepoint: a small glyph of it is made; one the file lacks comes out empty.</summary>
    bool FileHas(int codepoint)
    {
        if (codepoint == ' ') return true;
        if (FontPath is null || ReadFile(FontPath) is not byte[] file) return false;
        const int probeSize = 16;
        GlyphInfo* glyph;
        fixed (byte* data = file)
            glyph = Raylib.LoadFontData(data, file.Length, probeSize, &codepoint, 1, FontType.Default);
        if (glyph is null) return false;
        bool has = glyph->Image.Width > 0;
        Raylib.UnloadFontData(glyph, 1);
        return has;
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
        // a name's new characters go into the atlas, as a plain line's do
        GrowFor(fitted);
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
        GrowFor(count);
        return Measure(count, size);
    }

    void DrawCodepoints(Font with, int count, Vector2 at, float size, Color color)
    {
        fixed (int* p = codepoints) Raylib.DrawTextCodepoints(with, p, count, at, size, Spacing(size), color);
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
        Release();
        Cache?.Dispose();
        Glyphs?.Dispose();
    }
}
