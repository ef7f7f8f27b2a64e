using System.Numerics;
using Raylib_cs;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// Counters (the score, the speed) change too often to be cached as whole lines, but they are made of
/// few glyphs that come back at the same places: each glyph, at the part of a pixel its quad starts at,
/// is painted once into an atlas as the opacity the font's own drawing gives each pixel, and drawn from
/// there. Each glyph is still blended on its own, outlines first, as the font draws them, so the pixels
/// are the same; reading one texel straight costs a software rasteriser far less than filtering two
/// mipmap levels, and only the part of a glyph's quad with any opacity is drawn.
/// </summary>
sealed unsafe class GlyphPictures : IDisposable
{
    /// <summary>The atlas's size: a long ride's counters (score, speed, the game-over score) fill about 200 rows; the driver keeps every texel from the start.</summary>
    const int AtlasWidth = 1024, AtlasHeight = 512;
    const int MostEntries = 1024;
    /// <summary>Buckets of the look-up table: a power of two, several per entry.</summary>
    const int Buckets = 4096;
    /// <summary>Glyphs a line may have to be drawn from pictures, and to be made at once.</summary>
    const int MostGlyphs = 24;
    /// <summary>The picture one glyph may need at most, a side (pixels).</summary>
    const int MostSide = 192;
    /// <summary>The tallest framebuffer glyphs are painted in at once (pixels).</summary>
    const int MostHeight = 2048;

    struct Entry
    {
        public int Codepoint, Hash;
        public float Size, FracX, FracY;
        public byte Alpha;
        public bool Outline;
        // where the ink lies from the glyph's whole-pixel corner, and where it is in the atlas
        public short InkX, InkY, InkWidth, InkHeight, AtlasX, AtlasY;
    }

    /// <summary>A glyph of the line being drawn: its quad's corner split into whole pixels and the part of one.</summary>
    struct Wanted
    {
        public int Codepoint, Entry;
        public bool Outline;
        public float FracX, FracY, Width, Height;
        public int PixelX, PixelY;
        public float PenX, PenY;
        public Rectangle Source;
        // while pictures are made: the top of its band in the framebuffer, and whether it paints it (else an earlier glyph does)
        public int Top;
        public bool Paints;
    }

    readonly Entry[] entries = new Entry[MostEntries];
    readonly short[] buckets = new short[Buckets];
    // the line's glyphs (both passes), then the other digits made with them
    readonly Wanted[] wanted = new Wanted[2 * MostGlyphs + 2 * 9 * 4];
    readonly byte[] ink = new byte[MostSide * MostSide];
    readonly FlatShader flat;
    readonly CoveragePrograms programs;
    readonly bool valid;
    uint atlas;
    int count, shelfX, shelfY, shelfHeight, frame, madeFrame = -1;

    /// <summary>Pictures made and drawn with the label cache's programs (which it keeps and gives back).</summary>
    public GlyphPictures(FlatShader flat, LabelCache labels)
    {
        this.flat = flat;
        programs = labels.Programs;
        valid = programs.Valid;
        if (valid) atlas = Rlgl.LoadTexture(null, AtlasWidth, AtlasHeight, PixelFormat.UncompressedGrayscale, 1);
        valid &= atlas != 0;
        if (valid) programs.Prepare(atlas);
        Clear();
        if (valid) Rehearse();
    }

    /// <summary>
    /// Makes one picture of a glyph of raylib's own font as the atlas is set up, and forgets it, so the
    /// calls into the drawing library are bound now and the first counter of a ride allocates nothing.
    /// </summary>
    void Rehearse()
    {
        var font = Raylib.GetFontDefault();
        Span<int> a = stackalloc int[] { 'A' };
        int n = Lay(font, a, Vector2.Zero, font.BaseSize, false, 0);
        for (int i = 0; i < n; i++) wanted[i].Entry = -1;
        Make(n, n, font.BaseSize, 255, font, font);
        flat.Textured();
        Clear();
    }

    /// <summary>Glyph pictures held now.</summary>
    public int Count => count;

    /// <summary>A new frame: one batch of pictures may be made in it.</summary>
    public void NextFrame() => frame++;

    /// <summary>The font changed: every picture is made anew.</summary>
    public void Clear()
    {
        count = 0;
        shelfX = shelfY = shelfHeight = 0;
        Array.Fill(buckets, (short)-1);
    }

    /// <summary>
    /// Draws the line of <paramref name="codepoints"/> at <paramref name="at"/> (whole pixels) as
    /// raylib's text drawing lays it out: the outline pass from <paramref name="outlineFont"/> in
    /// <paramref name="outlineColor"/> when given, then the letters from <paramref name="font"/> in
    /// <paramref name="color"/>. False when it is not drawn (too long, or pictures still to be made
    /// while a batch was made this frame already): the caller draws it glyph by glyph.
    /// </summary>
    public bool Draw(Font font, Font? outlineFont, ReadOnlySpan<int> codepoints, Vector2 at, float size, Color color, Color outlineColor)
    {
        if (!valid || codepoints.Length == 0 || codepoints.Length > MostGlyphs) return false;
        if (Raylib.GetRenderWidth() != Raylib.GetScreenWidth() || Raylib.GetRenderHeight() != Raylib.GetScreenHeight()) return false;
        int n = 0;
        if (outlineFont is { } o) n = Lay(o, codepoints, at, size, true, 0);
        int outlines = n;
        n = Lay(font, codepoints, at, size, false, n);
        if (count + n > MostEntries) Clear();
        int missing = 0;
        for (int i = 0; i < n; i++)
        {
            ref var w = ref wanted[i];
            w.Entry = Find(w, size, color.A);
            if (w.Entry < 0) missing++;
        }
        bool steady = Steady(size);
        if (missing > 0)
        {
            // a size that changes from frame to frame (a counter that pops) is drawn glyph by glyph
            if (madeFrame == frame || !steady) return false;
            madeFrame = frame;
            int all = OtherDigits(n, outlineFont ?? font, font, size, color.A);
            if (count + all > MostEntries) all = n;
            if (!Make(n, all, size, color.A, outlineFont ?? font, font)) return false;
        }
        flat.Custom(programs.Draw);
        Rlgl.SetTexture(atlas);
        Rlgl.Begin(DrawMode.Quads);
        // the line's opacity is in the pictures already
        var c = outlineColor;
        Rlgl.Color4ub(c.R, c.G, c.B, 255);
        for (int i = 0; i < n; i++)
        {
            if (i == outlines) Rlgl.Color4ub(color.R, color.G, color.B, 255);
            ref var w = ref wanted[i];
            ref var e = ref entries[w.Entry];
            if (e.InkWidth <= 0) continue;
            float x = w.PixelX + e.InkX, y = w.PixelY + e.InkY;
            const float across = 1f / AtlasWidth, down = 1f / AtlasHeight;
            float u0 = e.AtlasX * across, v0 = e.AtlasY * down, u1 = (e.AtlasX + e.InkWidth) * across, v1 = (e.AtlasY + e.InkHeight) * down;
            Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(x, y);
            Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(x, y + e.InkHeight);
            Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(x + e.InkWidth, y + e.InkHeight);
            Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(x + e.InkWidth, y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        return true;
    }

    /// <summary>Sizes lines were drawn at, the last frame each was and the first of that run of frames in a row.</summary>
    readonly float[] sizes = new float[8];
    readonly int[] sizeLast = new int[8], sizeFirst = new int[8];

    /// <summary>Notes that a line is drawn at <paramref name="size"/> now; true when lines were drawn at it in the frames before this one too, without a break.</summary>
    bool Steady(float size)
    {
        int oldest = 0;
        for (int i = 0; i < sizes.Length; i++)
        {
            if (sizeLast[i] > 0 && sizes[i] == size)
            {
                if (sizeLast[i] < frame - 1) sizeFirst[i] = frame;
                sizeLast[i] = frame;
                return sizeFirst[i] < frame;
            }
            if (sizeLast[i] < sizeLast[oldest]) oldest = i;
        }
        sizes[oldest] = size;
        sizeLast[oldest] = sizeFirst[oldest] = frame;
        return false;
    }

    /// <summary>The glyphs' quads as raylib's DrawTextCodepoints places them (same single-precision sums), into <see cref="wanted"/> from <paramref name="at"/> on.</summary>
    int Lay(Font font, ReadOnlySpan<int> codepoints, Vector2 position, float size, bool outline, int n)
    {
        float scale = size / font.BaseSize, offset = 0f, pad = font.GlyphPadding;
        for (int i = 0; i < codepoints.Length; i++)
        {
            int cp = codepoints[i];
            int index = Raylib.GetGlyphIndex(font, cp);
            var glyph = font.Glyphs[index];
            var rec = font.Recs[index];
            if (cp != ' ' && cp != '\t') Place(ref wanted[n++], font, cp, index, position.X + offset, position.Y, scale, outline);
            offset += glyph.AdvanceX == 0 ? rec.Width * scale : glyph.AdvanceX * scale;
        }
        return n;
    }

    /// <summary>A glyph's quad with its pen at (<paramref name="penX"/>, <paramref name="penY"/>), as raylib's DrawTextCodepoint places it.</summary>
    static void Place(ref Wanted w, Font font, int cp, int index, float penX, float penY, float scale, bool outline)
    {
        var glyph = font.Glyphs[index];
        var rec = font.Recs[index];
        float pad = font.GlyphPadding;
        float x = penX + glyph.OffsetX * scale - pad * scale;
        float y = penY + glyph.OffsetY * scale - pad * scale;
        w.Codepoint = cp;
        w.Outline = outline;
        w.PenX = penX;
        w.PenY = penY;
        w.PixelX = (int)MathF.Floor(x);
        w.PixelY = (int)MathF.Floor(y);
        w.FracX = x - w.PixelX;
        w.FracY = y - w.PixelY;
        w.Width = (rec.Width + 2f * pad) * scale;
        w.Height = (rec.Height + 2f * pad) * scale;
        w.Source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2f * pad, rec.Height + 2f * pad);
        w.Entry = -1;
    }

    /// <summary>
    /// For each digit of the line still without a picture, the other nine digits at the same pen position
    /// go after the line's glyphs in <see cref="wanted"/> (a counter soon shows them there too): ten made
    /// in one go rather than one a frame, each a wait for the frame drawn so far. Returns the new count.
    /// </summary>
    int OtherDigits(int n, Font outlineFont, Font font, float size, byte alpha)
    {
        int total = n;
        for (int i = 0; i < n; i++)
        {
            if (wanted[i].Entry >= 0 || wanted[i].Codepoint is < '0' or > '9') continue;
            var with = wanted[i].Outline ? outlineFont : font;
            float scale = size / with.BaseSize;
            for (int d = '0'; d <= '9' && total < wanted.Length; d++)
            {
                if (d == wanted[i].Codepoint) continue;
                ref var w = ref wanted[total];
                Place(ref w, with, d, Raylib.GetGlyphIndex(with, d), wanted[i].PenX, wanted[i].PenY, scale, wanted[i].Outline);
                if (Find(w, size, alpha) < 0 && !Listed(total, w)) total++;
            }
        }
        return total;
    }

    /// <summary>The same picture is wanted before <paramref name="at"/> in <see cref="wanted"/>.</summary>
    bool Listed(int at, in Wanted w)
    {
        for (int j = 0; j < at; j++)
        {
            ref var v = ref wanted[j];
            if (v.Codepoint == w.Codepoint && v.Outline == w.Outline && v.FracX == w.FracX && v.FracY == w.FracY) return true;
        }
        return false;
    }

    static int Hash(int codepoint, float size, byte alpha, bool outline, float fracX, float fracY) =>
        HashCode.Combine(codepoint, size, alpha, outline, fracX, fracY);

    int Find(in Wanted w, float size, byte alpha)
    {
        int hash = Hash(w.Codepoint, size, alpha, w.Outline, w.FracX, w.FracY);
        for (int b = hash & (Buckets - 1); buckets[b] >= 0; b = (b + 1) & (Buckets - 1))
        {
            ref var e = ref entries[buckets[b]];
            if (e.Hash == hash && e.Codepoint == w.Codepoint && e.Size == size && e.Alpha == alpha && e.Outline == w.Outline
                && e.FracX == w.FracX && e.FracY == w.FracY) return buckets[b];
        }
        return -1;
    }

    /// <summary>
    /// Paints the line's glyphs that have no picture yet into a framebuffer, one under another, each
    /// at its part of a pixel; reads them back and keeps the part of each with any opacity in the atlas.
    /// </summary>
    bool Make(int n, int all, float size, byte alpha, Font outlineFont, Font font)
    {
        // each missing glyph gets a band of the framebuffer a pixel larger than its quad all round
        int width = 1, height = 0;
        for (int i = 0; i < all; i++)
        {
            ref var w = ref wanted[i];
            if (w.Entry >= 0) continue;
            int same = Earlier(i);
            w.Paints = same < 0;
            if (!w.Paints) { w.Top = wanted[same].Top; continue; }
            int bw = (int)MathF.Ceiling(w.FracX + w.Width) + 2, bh = (int)MathF.Ceiling(w.FracY + w.Height) + 2;
            if (bw > MostSide || bh > MostSide) return false;
            // the other digits only as far as the framebuffer stays small
            if (i >= n && height + bh > MostHeight) { w.Paints = false; w.Top = -1; continue; }
            w.Top = height;
            width = Math.Max(width, bw);
            height += bh;
        }
        if (height == 0) return true;

        if (!CoveragePainting.Begin(width, height, flat, programs, out uint texture, out uint framebuffer)) return false;
        // each glyph has a band of its own: no two overlap
        var white = new Color((byte)255, (byte)255, (byte)255, alpha);
        for (int i = 0; i < all; i++)
        {
            ref var w = ref wanted[i];
            if (w.Entry >= 0 || !w.Paints) continue;
            var dest = new Rectangle(1f + w.FracX, w.Top + 1f + w.FracY, w.Width, w.Height);
            Raylib.DrawTexturePro((w.Outline ? outlineFont : font).Texture, w.Source, dest, Vector2.Zero, 0f, white);
        }
        byte* rgba = CoveragePainting.End(width, height, texture, framebuffer);

        bool ok = true;
        for (int i = 0; i < all && ok; i++)
        {
            ref var w = ref wanted[i];
            if (w.Entry < 0 && w.Paints) ok = Keep(ref w, rgba, width, w.Top, (int)MathF.Ceiling(w.FracY + w.Height) + 2, size, alpha);
        }
        Raylib.MemFree(rgba);
        for (int i = 0; i < all && ok; i++)
        {
            ref var w = ref wanted[i];
            if (w.Entry < 0) w.Entry = Find(w, size, alpha);
        }
        return ok;
    }

    /// <summary>The earlier glyph of the line still without a picture that wants the same one (it is made once), or -1.</summary>
    int Earlier(int i)
    {
        ref var w = ref wanted[i];
        for (int j = 0; j < i; j++)
        {
            ref var v = ref wanted[j];
            if (v.Entry < 0 && v.Paints && v.Codepoint == w.Codepoint && v.Outline == w.Outline && v.FracX == w.FracX && v.FracY == w.FracY) return j;
        }
        return -1;
    }

    /// <summary>The band of the read-back picture (RGBA, top row first) for one glyph, trimmed to its ink and put into the atlas.</summary>
    bool Keep(ref Wanted w, byte* rgba, int width, int top, int rows, float size, byte alpha)
    {
        int x0 = width, y0 = rows, x1 = -1, y1 = -1;
        for (int y = 0; y < rows; y++)
            for (int x = 0; x < width; x++)
            {
                if (rgba[((top + y) * width + x) * 4] == 0) continue;
                x0 = Math.Min(x0, x); x1 = Math.Max(x1, x);
                y0 = Math.Min(y0, y); y1 = Math.Max(y1, y);
            }
        int iw = x1 - x0 + 1, ih = y1 - y0 + 1;
        var e = new Entry
        {
            Codepoint = w.Codepoint, Hash = Hash(w.Codepoint, size, alpha, w.Outline, w.FracX, w.FracY), Size = size, Alpha = alpha,
            Outline = w.Outline, FracX = w.FracX, FracY = w.FracY,
            // the band's corner is a pixel up and left of the glyph's whole-pixel corner
            InkX = (short)(x0 - 1), InkY = (short)(y0 - 1), InkWidth = (short)Math.Max(0, iw), InkHeight = (short)Math.Max(0, ih),
        };
        if (x1 >= 0)
        {
            if (shelfX + iw > AtlasWidth) { shelfX = 0; shelfY += shelfHeight; shelfHeight = 0; }
            if (shelfY + ih > AtlasHeight)
            {
                // the atlas is full: start it again (the line goes glyph by glyph this frame)
                Clear();
                return false;
            }
            for (int y = 0; y < ih; y++)
                for (int x = 0; x < iw; x++)
                    ink[y * iw + x] = rgba[((top + y0 + y) * width + x0 + x) * 4];
            fixed (byte* p = ink) Rlgl.UpdateTexture(atlas, shelfX, shelfY, iw, ih, PixelFormat.UncompressedGrayscale, p);
            e.AtlasX = (short)shelfX;
            e.AtlasY = (short)shelfY;
            shelfX += iw;
            shelfHeight = Math.Max(shelfHeight, ih);
        }
        int index = count++;
        entries[index] = e;
        int b = e.Hash & (Buckets - 1);
        while (buckets[b] >= 0) b = (b + 1) & (Buckets - 1);
        buckets[b] = (short)index;
        w.Entry = index;
        return true;
    }

    public void Dispose()
    {
        if (atlas != 0) Rlgl.UnloadTexture(atlas);
        atlas = 0;
    }
}
