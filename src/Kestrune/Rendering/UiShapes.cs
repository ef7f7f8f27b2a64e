using System.Numerics;
using Raylib_cs;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// The UI's round shapes with exactly the corners raylib gives them (so the same edge pixels), cut into
/// fewer thin triangles. raylib fans a circle out from its centre: 36 slivers that all meet in the middle,
/// and a software rasteriser shades every 4 × 4 block a triangle touches, so the blocks along each sliver
/// and round the centre are shaded over and over. Here the same outline is split into a few large
/// triangles inside and small ones along the rim. A shape whose middle a later opaque disk paints over
/// anyway can leave a hole there (the hole argument): only its rim is drawn.
/// </summary>
static class UiShapes
{
    /// <summary>raylib's segments for a whole circle.</summary>
    public const int CircleSegments = 36;

    // computed at run time in single precision, as raylib's C does
    static readonly float Deg2Rad = Divide(MathF.PI, 180f);
    static float Divide(float a, float b) => a / b;

    /// <summary>
    /// A hole smaller than this share of the radius is filled in all the same: the rim round it would be cut
    /// into slivers that cost more than the pixels they spare.
    /// </summary>
    const float SmallestHole = 0.5f;

    static readonly Vector2[] rim = new Vector2[4 * 64 + 8];

    /// <summary>A filled circle, as raylib's DrawCircleV draws it; with a hole of that radius left out of its middle.</summary>
    public static void Disk(Vector2 centre, float radius, Color color, float hole = 0f) =>
        Sector(centre, radius, 0f, 360f, CircleSegments, color, hole);

    /// <summary>A filled piece of a circle, as raylib's DrawCircleSector draws it; with a hole of that radius left out of its middle.</summary>
    public static void Sector(Vector2 centre, float radius, float startAngle, float endAngle, int segments, Color color, float hole = 0f)
    {
        if (radius <= 0f) radius = 0.1f;
        if (endAngle < startAngle) (startAngle, endAngle) = (endAngle, startAngle);
        int fewest = (int)MathF.Ceiling((endAngle - startAngle) / 90f);
        if (segments < fewest || segments > rim.Length - 3)
        {
            // not a case the UI draws: raylib's own choice of segments
            Raylib.DrawCircleSector(centre, radius, startAngle, endAngle, segments, color);
            return;
        }
        int n = Arc(centre, radius, startAngle, (endAngle - startAngle) / segments, segments, 0);
        bool whole = endAngle - startAngle >= 360f;
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        if (hole >= radius * SmallestHole && hole < radius) Band(centre, n, hole / radius);
        else if (whole) Convex(n);
        else
        {
            // the piece's corners in order round its edge: the centre, then the arc
            rim[n] = centre;
            if (endAngle - startAngle <= 180f) Convex(n + 1);
            else for (int i = 0; i + 1 < n; i++) Triangle(i, i + 1, n); // past a half turn the centre is a reflex corner: a fan from it
        }
        Rlgl.End();
    }

    /// <summary>A filled rectangle with round corners, as raylib's DrawRectangleRounded draws it.</summary>
    public static void RoundedRectangle(Rectangle rect, float roundness, int segments, Color color)
    {
        if (roundness <= 0f || rect.Width < 1f || rect.Height < 1f || segments < 4 || 4 * (segments + 1) > rim.Length)
        {
            Raylib.DrawRectangleRounded(rect, roundness, segments, color);
            return;
        }
        if (roundness >= 1f) roundness = 1f;
        float radius = rect.Width > rect.Height ? rect.Height * roundness / 2 : rect.Width * roundness / 2;
        if (radius <= 0f) return;
        float step = 90f / segments;
        float x0 = rect.X + radius, x1 = rect.X + rect.Width - radius;
        float y0 = rect.Y + radius, y1 = rect.Y + rect.Height - radius;
        // the four corners' arcs one after another round the edge: top left, top right, bottom right, bottom left
        int n = Arc(new Vector2(x0, y0), radius, 180f, step, segments, 0);
        n = Arc(new Vector2(x1, y0), radius, 270f, step, segments, n);
        n = Arc(new Vector2(x1, y1), radius, 0f, step, segments, n);
        n = Arc(new Vector2(x0, y1), radius, 90f, step, segments, n);
        int a = segments + 1;
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // the eight ends of the arcs make an octagon: one long diagonal across it, the other cuts short
        Span<int> o = stackalloc int[8];
        int turn = rect.Width >= rect.Height ? 0 : 2;
        for (int k = 0; k < 8; k++)
        {
            int e = (k + turn) % 8;
            o[k] = e / 2 * a + e % 2 * segments;
        }
        Octagon(o);
        for (int k = 0; k < 4; k++) Ears(k * a, k * a + segments);
        Rlgl.End();
    }

    /// <summary>
    /// Puts the corners of an arc into <see cref="rim"/> from <paramref name="at"/> on, computed as raylib
    /// does (two segments a step, the angle summed in single precision); returns the index after them.
    /// </summary>
    static int Arc(Vector2 centre, float radius, float angle, float step, int segments, int at)
    {
        rim[at++] = Corner(centre, radius, angle);
        for (int i = 0; i < segments / 2; i++)
        {
            rim[at++] = Corner(centre, radius, angle + step);
            rim[at++] = Corner(centre, radius, angle + step * 2f);
            angle += step * 2f;
        }
        if (segments % 2 == 1) rim[at++] = Corner(centre, radius, angle + step);
        return at;
    }

    static Vector2 Corner(Vector2 centre, float radius, float degrees) =>
        new(centre.X + MathF.Cos(Deg2Rad * degrees) * radius, centre.Y + MathF.Sin(Deg2Rad * degrees) * radius);

    /// <summary>A convex outline of <paramref name="n"/> corners: a large triangle across it, then ears down to the rim.</summary>
    static void Convex(int n)
    {
        if (n < 3) return;
        rim[n] = rim[0]; // the first corner once more at the end, to close the last stretch of rim
        int b = n / 3, c = 2 * n / 3;
        Triangle(0, b, c);
        Ears(0, b);
        Ears(b, c);
        Ears(c, n);
    }

    /// <summary>The corners strictly between <paramref name="from"/> and <paramref name="to"/>, cut off the chord between them by halves.</summary>
    static void Ears(int from, int to)
    {
        if (to - from < 2) return;
        int mid = (from + to) / 2;
        Triangle(from, mid, to);
        Ears(from, mid);
        Ears(mid, to);
    }

    /// <summary>The octagon of the arcs' ends, from the left (or top) end: short cuts at both ends, the sides across, one long diagonal.</summary>
    static void Octagon(ReadOnlySpan<int> o)
    {
        Triangle(o[0], o[1], o[7]);
        Triangle(o[1], o[6], o[7]);
        Triangle(o[1], o[2], o[6]);
        Triangle(o[2], o[5], o[6]);
        Triangle(o[2], o[3], o[5]);
        Triangle(o[3], o[4], o[5]);
    }

    /// <summary>
    /// The rim of a disk or sector whose corners are in <see cref="rim"/>: between the arc and an inner edge at
    /// <paramref name="share"/> of the radius that has a corner at every third corner of the arc (and at its
    /// last), each stretch of three segments cut into four triangles. What is left inside lies in the hole,
    /// which whatever covers it paints; the inner edge's corners stand on the same rays from the centre as
    /// the arc's, so a piece of a circle keeps its straight sides.
    /// </summary>
    static void Band(Vector2 centre, int n, float share)
    {
        for (int s = 0; s + 1 < n; s += InnerEvery)
        {
            int t = Math.Min(s + InnerEvery, n - 1);
            int mid = (s + t + 1) / 2;
            var inS = centre + (rim[s] - centre) * share;
            var inT = centre + (rim[t] - centre) * share;
            for (int i = s; i < mid; i++) Emit(inS, rim[i + 1], rim[i]);
            Emit(inS, inT, rim[mid]);
            for (int i = mid; i < t; i++) Emit(inT, rim[i + 1], rim[i]);
        }
    }

    /// <summary>The inner edge of a rim has a corner at every third corner of its arc.</summary>
    const int InnerEvery = 3;

    /// <summary>
    /// Three corners of the outline, emitted against the outline's order whatever order they come in: one
    /// winding for every triangle, the one raylib's fans have, so the shapes show with back faces culled too.
    /// </summary>
    static void Triangle(int i, int j, int k)
    {
        if (i > j) (i, j) = (j, i);
        if (j > k) (j, k) = (k, j);
        if (i > j) (i, j) = (j, i);
        Emit(rim[i], rim[k], rim[j]);
    }

    static void Emit(Vector2 a, Vector2 b, Vector2 c)
    {
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.Vertex2f(c.X, c.Y);
    }
}
