using Raylib_cs;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// Shares out the pixels of a box, but those of a few rectangles inside it, among as few rectangles as
/// this finds (all in whole pixels): the box is cut into slabs at the rectangles' sides, each slab into the
/// stretches between the rectangles crossing it, and neighbouring slabs with the same stretches are merged.
/// </summary>
static class ScissorPieces
{
    /// <summary>The most pieces <see cref="Share"/> writes.</summary>
    public const int Most = 32;

    /// <summary>
    /// The pieces of <paramref name="box"/> without <paramref name="holes"/>, slabs side by side (or, with
    /// <paramref name="rows"/>, one above another), into <paramref name="pieces"/>; how many, or -1 when
    /// there would be more than <see cref="Most"/>. Every pixel of the box outside the holes is in exactly one piece.
    /// </summary>
    public static int Share(Rectangle box, ReadOnlySpan<Rectangle> holes, bool rows, Span<Rectangle> pieces)
    {
        // worked in "across" terms: slabs along u, stretches along v; rows swaps the two
        Span<float> edges = stackalloc float[2 + 2 * 8];
        if (holes.Length > 8) return -1;
        float u0 = U(box, rows), u1 = u0 + UW(box, rows), v0 = V(box, rows), v1 = v0 + VH(box, rows);
        int e = 0;
        edges[e++] = u0;
        edges[e++] = u1;
        foreach (var h in holes)
        {
            edges[e++] = Math.Clamp(U(h, rows), u0, u1);
            edges[e++] = Math.Clamp(U(h, rows) + UW(h, rows), u0, u1);
        }
        edges = edges[..e];
        edges.Sort();
        int n = 0, slabStart = n;
        float slabFrom = u0;
        for (int k = 0; k + 1 < edges.Length; k++)
        {
            float a = edges[k], b = edges[k + 1];
            if (b <= a) continue;
            // the stretches of this slab between the holes that cross all of it
            int first = n;
            float v = v0;
            while (v < v1)
            {
                float next = v1, skipTo = v;
                foreach (var h in holes)
                {
                    float hu0 = U(h, rows), hu1 = hu0 + UW(h, rows), hv0 = V(h, rows), hv1 = hv0 + VH(h, rows);
                    if (hu0 > a || hu1 < b || hv1 <= v || hv0 >= v1) continue;
                    if (hv0 <= v) skipTo = MathF.Max(skipTo, hv1);
                    else next = MathF.Min(next, hv0);
                }
                if (skipTo > v) { v = skipTo; continue; }
                if (n >= pieces.Length || n >= Most) return -1;
                pieces[n++] = Make(a, v, b - a, next - v, rows);
                v = next;
            }
            // the same stretches as the slab before: widen those instead
            if (first > slabStart && Same(pieces, slabStart, first, n, rows))
            {
                for (int i = slabStart; i < first; i++) pieces[i] = Make(slabFrom, V(pieces[i], rows), b - slabFrom, VH(pieces[i], rows), rows);
                n = first;
            }
            else
            {
                slabStart = first;
                slabFrom = a;
            }
        }
        return n;
    }

    static bool Same(Span<Rectangle> pieces, int aStart, int bStart, int end, bool rows)
    {
        if (bStart - aStart != end - bStart) return false;
        for (int i = 0; i < bStart - aStart; i++)
            if (V(pieces[aStart + i], rows) != V(pieces[bStart + i], rows) || VH(pieces[aStart + i], rows) != VH(pieces[bStart + i], rows)) return false;
        return true;
    }

    static float U(Rectangle r, bool rows) => rows ? r.Y : r.X;
    static float UW(Rectangle r, bool rows) => rows ? r.Height : r.Width;
    static float V(Rectangle r, bool rows) => rows ? r.X : r.Y;
    static float VH(Rectangle r, bool rows) => rows ? r.Width : r.Height;
    static Rectangle Make(float u, float v, float uw, float vh, bool rows) => rows ? new Rectangle(v, u, vh, uw) : new Rectangle(u, v, uw, vh);
}
