using System.Numerics;
using Raylib_cs;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// Lines of text that stay the same frame after frame (a title, a button's label) are drawn from a
/// picture of their coverage made once, instead of glyph by glyph from the mipmapped font. The picture
/// holds, pixel for pixel, the opacity each pass (the outline, then the letters) gives the line as the
/// font draws it, so drawing it back in the same colours blends the same values into the same pixels;
/// reading one texel straight costs a software rasteriser far less than filtering two mipmap levels.
/// Where two glyphs' quads both cover a pixel the two blends become one (a rounding step apart).
/// A line changing often (a counter) is never cached: it must be shown unchanged for a while first.
/// </summary>
sealed unsafe class LabelCache : IDisposable
{
    /// <summary>Frames a line must be drawn unchanged before it is cached.</summary>
    const int SteadyFrames = 30;
    /// <summary>A cached line not drawn for this many frames gives its picture back.</summary>
    const int IdleFrames = 120;
    const int Slots = 48;
    const int MostCodepoints = 48;
    /// <summary>The biggest picture kept (pixels), both passes together.</summary>
    const int MostPixels = 1 << 18;

    /// <summary>What the cache has for a line.</summary>
    public enum State { None, Ready, Make }

    struct Slot
    {
        public int Hash, Count, Frame, FirstFrame;
        public float Size;
        public byte Alpha;
        public bool Used, Outline, Ready, Refused;
        public uint Texture, Framebuffer;
        public int X, Y, Width, Height; // the picture's corner from the line's origin, its size (one pass)
        public int InkX, InkY, InkWidth, InkHeight; // the part of each pass with any opacity: the quads drawn
    }

    readonly Slot[] slots = new Slot[Slots];
    readonly int[] text = new int[Slots * MostCodepoints];
    readonly FlatShader flat;
    readonly CoveragePrograms programs;
    readonly bool valid;

    /// <summary>The programs that make a coverage picture and draw one back (shared with <see cref="GlyphPictures"/>: no switch between a label and a counter).</summary>
    internal CoveragePrograms Programs => programs;
    int frame, making = -1;

    public LabelCache(FlatShader flat)
    {
        this.flat = flat;
        programs = new CoveragePrograms(flat);
        valid = programs.Valid;
        if (valid) Rehearse();
    }

    /// <summary>
    /// Makes an empty picture once, as the cache is set up, so that the calls into the drawing library are bound now:
    /// the first label cached during a ride then allocates nothing (about 3 ms; painting and drawing it
    /// too would compile the driver's shaders for them now, another 8 ms, which the first label pays instead).
    /// </summary>
    void Rehearse()
    {
        ref var s = ref slots[0];
        s = new Slot { Used = true, Count = 1, Size = 1f, Alpha = 255, Outline = true };
        if (Begin(0, Vector2.Zero, Vector2.One, out var origin))
        {
            SecondPass(origin);
            End();
        }
        flat.Textured();
        Free(0);
    }

    /// <summary>Pictures held now.</summary>
    public int Pictures
    {
        get
        {
            int n = 0;
            foreach (var s in slots) if (s.Ready) n++;
            return n;
        }
    }

    /// <summary>A new frame: pictures not drawn for a while are given back.</summary>
    public void NextFrame()
    {
        frame++;
        for (int i = 0; i < Slots; i++)
            if (slots[i].Used && frame - slots[i].Frame > IdleFrames) Free(i);
    }

    /// <summary>The font changed: every picture is made anew.</summary>
    public void Clear()
    {
        for (int i = 0; i < Slots; i++) Free(i);
    }

    /// <summary>
    /// Looks the line up: Ready when its picture can be drawn (<see cref="Draw"/>), Make when it has been
    /// steady long enough to have one made now (<see cref="Begin"/>), None when it is drawn glyph by glyph.
    /// </summary>
    public State Find(ReadOnlySpan<int> codepoints, float size, byte alpha, bool outline, out int slot)
    {
        slot = -1;
        if (!valid || codepoints.Length == 0 || codepoints.Length > MostCodepoints) return State.None;
        // pictures are made a window unit to a pixel: on a screen that draws finer, glyph by glyph
        if (Raylib.GetRenderWidth() != Raylib.GetScreenWidth() || Raylib.GetRenderHeight() != Raylib.GetScreenHeight()) return State.None;
        int hash = Hash(codepoints, size, alpha, outline);
        int free = -1;
        for (int i = 0; i < Slots; i++)
        {
            ref var s = ref slots[i];
            if (!s.Used) { if (free < 0) free = i; continue; }
            if (s.Hash != hash || !Same(i, codepoints, size, alpha, outline)) continue;
            if (s.Frame < frame - 1) s.FirstFrame = frame; // not drawn last frame: steady again from now
            s.Frame = frame;
            slot = i;
            if (s.Ready) return State.Ready;
            return !s.Refused && frame - s.FirstFrame >= SteadyFrames ? State.Make : State.None;
        }
        if (free < 0) free = Oldest();
        Free(free);
        slots[free] = new Slot { Used = true, Hash = hash, Count = codepoints.Length, Frame = frame, FirstFrame = frame, Size = size, Alpha = alpha, Outline = outline };
        codepoints.CopyTo(text.AsSpan(free * MostCodepoints, MostCodepoints));
        return State.None;
    }

    bool Same(int slot, ReadOnlySpan<int> codepoints, float size, byte alpha, bool outline)
    {
        ref var s = ref slots[slot];
        return s.Count == codepoints.Length && s.Size == size && s.Alpha == alpha && s.Outline == outline
            && codepoints.SequenceEqual(text.AsSpan(slot * MostCodepoints, s.Count));
    }

    static int Hash(ReadOnlySpan<int> codepoints, float size, byte alpha, bool outline)
    {
        int h = HashCode.Combine(size, alpha, outline);
        foreach (int c in codepoints) h = h * 31 + c;
        return h;
    }

    int Oldest()
    {
        int oldest = 0;
        for (int i = 1; i < Slots; i++) if (slots[i].Frame < slots[oldest].Frame) oldest = i;
        return oldest;
    }

    void Free(int i)
    {
        ref var s = ref slots[i];
        if (s.Framebuffer != 0) Rlgl.UnloadFramebuffer(s.Framebuffer);
        if (s.Texture != 0) Rlgl.UnloadTexture(s.Texture);
        s = default;
    }

    /// <summary>
    /// Starts making the picture of the line in <paramref name="slot"/>, whose glyphs' quads lie within
    /// <paramref name="min"/>..<paramref name="max"/> of its origin: false when it cannot be made (too big,
    /// or the driver refuses). Otherwise the caller paints the outline pass (if any) at
    /// <paramref name="origin"/>, the letters at <see cref="SecondPass"/>, each in white at the line's
    /// opacity, then calls <see cref="End"/>.
    /// </summary>
    public bool Begin(int slot, Vector2 min, Vector2 max, out Vector2 origin)
    {
        origin = default;
        ref var s = ref slots[slot];
        int x0 = (int)MathF.Floor(min.X) - 1, y0 = (int)MathF.Floor(min.Y) - 1;
        int w = (int)MathF.Ceiling(max.X) + 1 - x0, h = (int)MathF.Ceiling(max.Y) + 1 - y0;
        int passes = s.Outline ? 2 : 1;
        if (w <= 0 || h <= 0 || (long)w * h * passes > MostPixels) { s.Refused = true; return false; }
        s.X = x0; s.Y = y0; s.Width = w; s.Height = h;
        if (!CoveragePainting.Begin(w, h * passes, flat, programs, out s.Texture, out s.Framebuffer)) { s.Refused = true; return false; }
        origin = new Vector2(-x0, -y0);
        making = slot;
        return true;
    }

    /// <summary>Where the second pass (the letters of an outlined line) is painted while a picture is made.</summary>
    public Vector2 SecondPass(Vector2 origin) => origin + new Vector2(0f, slots[making].Height);

    /// <summary>Ends making the picture; drawing goes back to the window.</summary>
    public void End()
    {
        ref var s = ref slots[making];
        int passes = s.Outline ? 2 : 1, w = s.Width, h = s.Height * passes;
        // read back and kept as a plain texture, top row first: the software driver samples a texture that
        // was drawn into more slowly than one that was loaded
        byte* rgba = CoveragePainting.End(w, h, s.Texture, s.Framebuffer);
        for (int i = 0; i < w * h; i++) rgba[i] = rgba[i * 4];
        // a pixel blended at no opacity keeps its colour: the clear border is not drawn
        int x0 = w, y0 = s.Height, x1 = -1, y1 = -1;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                if (rgba[y * w + x] == 0) continue;
                int row = y % s.Height;
                x0 = Math.Min(x0, x); x1 = Math.Max(x1, x);
                y0 = Math.Min(y0, row); y1 = Math.Max(y1, row);
            }
        if (x1 < 0) { x0 = y0 = 0; x1 = y1 = -1; }
        s.InkX = x0; s.InkY = y0; s.InkWidth = x1 - x0 + 1; s.InkHeight = y1 - y0 + 1;
        uint picture = Rlgl.LoadTexture(rgba, w, h, PixelFormat.UncompressedGrayscale, 1);
        if (picture != 0) programs.Prepare(picture);
        Raylib.MemFree(rgba);
        s.Framebuffer = 0;
        s.Texture = picture;
        s.Ready = picture != 0;
        making = -1;
    }

    /// <summary>Draws the line's picture with its origin at <paramref name="at"/> (whole pixels): the outline pass in <paramref name="outline"/>, the letters in <paramref name="color"/>.</summary>
    public void Draw(int slot, Vector2 at, Color color, Color outline)
    {
        ref var s = ref slots[slot];
        if (s.InkWidth <= 0 || s.InkHeight <= 0) return;
        int passes = s.Outline ? 2 : 1;
        float x = at.X + s.X + s.InkX, y = at.Y + s.Y + s.InkY, w = s.InkWidth, h = s.InkHeight;
        float u0 = (float)s.InkX / s.Width, u1 = (float)(s.InkX + s.InkWidth) / s.Width;
        flat.Custom(programs.Draw);
        Rlgl.SetTexture(s.Texture);
        Rlgl.Begin(DrawMode.Quads);
        for (int p = 0; p < passes; p++)
        {
            // the line's opacity is in the picture already
            var c = s.Outline && p == 0 ? outline : color;
            Rlgl.Color4ub(c.R, c.G, c.B, 255);
            float top = (float)(p * s.Height + s.InkY) / (s.Height * passes), bottom = (float)(p * s.Height + s.InkY + s.InkHeight) / (s.Height * passes);
            Rlgl.TexCoord2f(u0, top); Rlgl.Vertex2f(x, y);
            Rlgl.TexCoord2f(u0, bottom); Rlgl.Vertex2f(x, y + h);
            Rlgl.TexCoord2f(u1, bottom); Rlgl.Vertex2f(x + w, y + h);
            Rlgl.TexCoord2f(u1, top); Rlgl.Vertex2f(x + w, y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Dispose()
    {
        Clear();
        programs.Dispose();
    }
}
