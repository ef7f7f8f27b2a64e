/*
 * Draws a named icon from filled shapes, scaled and centred to fit the box it is given. Draw turns
 * the box into a Pen, picks a drawing method by name, and that method places its parts in icon
 * units which the Pen converts to pixels. Parts are painted in call order, so details in the
 * darker shade must come after the body they sit on. Star and Shield build their outlines in one
 * shared point array and hand it to DrawFan, so drawing has to stay on one thread and one outline
 * must be drawn before the next is built.
 */
using System.Numerics;
using Raylib_cs;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// The game's icons as small vector drawings. Each is laid out in a square of half-size 1 around the
/// centre (y down) and drawn in the image's colour, with details cut in a darker shade of it.
/// </summary>
static class IconPainter
{
    /// <summary>
    /// Scratch points in window pixels, reused by Star and Shield so that no array is allocated per
    /// icon. Entry 0 is the hub of the fan and the rest run round the rim. The largest user,
    /// Shield, fills 22 of the 64; a finer outline must still fit.
    /// </summary>
    static readonly Vector2[] fan = new Vector2[64];

    public static void Draw(string name, Rectangle box, Color color)
    {
        // Half the shorter side, so the icon keeps its proportions and is centred along the longer
        // one: a 40 by 24 box gives s = 12 and a centre 20 right of and 12 below its corner.
        float s = MathF.Min(box.Width, box.Height) * 0.5f;
        // A box whose shorter side is one pixel or less draws nothing, and neither does a fully
        // transparent colour.
        if (s <= 0.5f || color.A == 0) return;
        var c = new Vector2(box.X + box.Width * 0.5f, box.Y + box.Height * 0.5f);
        // A quarter of each channel, truncated (200 becomes 50), with alpha kept so that details
        // fade together with the body.
        var detail = new Color((byte)(color.R * 0.25f), (byte)(color.G * 0.25f), (byte)(color.B * 0.25f), color.A);
        var pen = new Pen(c, s);
        switch (name)
        {
            case "face-happy": Face(pen, color, detail, scared: false); break;
            case "face-scared": Face(pen, color, detail, scared: true); break;
            case "warning": Warning(pen, color, detail); break;
            case "pause":
                Bar(pen, new Vector2(-0.55f, -0.8f), new Vector2(-0.15f, 0.8f), color);
                Bar(pen, new Vector2(0.15f, -0.8f), new Vector2(0.55f, 0.8f), color);
                break;
            case "play": Triangle(pen, new(-0.55f, -0.8f), new(0.8f, 0f), new(-0.55f, 0.8f), color); break;
            case "speaker": Speaker(pen, color); Waves(pen, color); break;
            // The cross spans x from 0.25 to 0.85 before its caps, clear of the cone, which ends
            // at -0.05. It takes the place of the waves.
            case "speaker-off": Speaker(pen, color); Cross(pen, new Vector2(0.55f, 0f), 0.3f, 0.12f, color); break;
            case "share": Share(pen, color); break;
            case "star": Star(pen, Vector2.Zero, 0.95f, 0.42f, color); break;
            case "shield": Shield(pen, color, detail); break;
            case "trophy": Trophy(pen, color); break;
            case "bike": Bike(pen, color, detail); break;
            case "arrow-left": Arrow(pen, -1f, color); break;
            case "arrow-right": Arrow(pen, 1f, color); break;
            case "close": Cross(pen, Vector2.Zero, 0.7f, 0.22f, color); break;
            case "boost": Bolt(pen, color); break;
            case "lock": Lock(pen, color, detail); break;
            case "gear": Gear(pen, color, detail); break;
            // An unknown or null name still shows something instead of failing.
            default: Placeholder(pen, color); break;
        }
    }

    /// <summary>Maps icon units (half-size 1 around the centre) to window pixels.</summary>
    readonly struct Pen(Vector2 centre, float size)
    {
        /// <summary>
        /// Positions are scaled and then moved to the centre, while Len only scales. With centre
        /// (100, 50) and size 12, the point (0.5, -1) lands on (106, 38) and a length of 0.5
        /// becomes 6 pixels.
        /// </summary>
        public Vector2 At(Vector2 p) => centre + p * size;
        public Vector2 At(float x, float y) => centre + new Vector2(x, y) * size;
        public float Len(float units) => units * size;
    }

    static void Face(Pen pen, Color color, Color detail, bool scared)
    {
        UiShapes.Disk(pen.At(0, 0), pen.Len(0.95f), color);
        // The scared face has larger eyes, set slightly higher.
        float eyeY = scared ? -0.3f : -0.25f, eyeR = scared ? 0.16f : 0.12f;
        UiShapes.Disk(pen.At(-0.34f, eyeY), pen.Len(eyeR), detail);
        UiShapes.Disk(pen.At(0.34f, eyeY), pen.Len(eyeR), detail);
        if (scared)
        {
            // brows up, mouth a small open "o"
            Raylib.DrawLineEx(pen.At(-0.52f, -0.62f), pen.At(-0.2f, -0.52f), pen.Len(0.08f), detail);
            Raylib.DrawLineEx(pen.At(0.52f, -0.62f), pen.At(0.2f, -0.52f), pen.Len(0.08f), detail);
            Raylib.DrawRing(pen.At(0, 0.38f), pen.Len(0.1f), pen.Len(0.2f), 0f, 360f, 24, detail);
        }
        else
        {
            // Angles are in degrees from the right and, with y down, turn clockwise on screen. The
            // arc from 25 to 155 therefore passes through 90 at the bottom and makes a smile.
            Raylib.DrawRing(pen.At(0, 0.02f), pen.Len(0.46f), pen.Len(0.58f), 25f, 155f, 20, detail);
        }
    }

    static void Lock(Pen pen, Color color, Color detail)
    {
        // the shackle's arch over the body, then the keyhole cut into it
        Raylib.DrawRing(pen.At(0f, -0.15f), pen.Len(0.36f), pen.Len(0.54f), 180f, 360f, 16, color);
        // The legs use the arch's inner and outer radii, 0.36 and 0.54, as their x range. They
        // start just above the arch's centre line and end below the body's top edge at 0, so the
        // overlaps leave no gap.
        Raylib.DrawRectangleRec(Rect(pen, new Vector2(-0.54f, -0.16f), new Vector2(-0.36f, 0.05f)), color);
        Raylib.DrawRectangleRec(Rect(pen, new Vector2(0.36f, -0.16f), new Vector2(0.54f, 0.05f)), color);
        UiShapes.RoundedRectangle(Rect(pen, new Vector2(-0.75f, 0f), new Vector2(0.75f, 0.92f)), 0.25f, 6, color);
        UiShapes.Disk(pen.At(0f, 0.36f), pen.Len(0.15f), detail);
        Raylib.DrawRectangleRec(Rect(pen, new Vector2(-0.06f, 0.4f), new Vector2(0.06f, 0.7f)), detail);
    }

    static void Warning(Pen pen, Color color, Color detail)
    {
        Triangle(pen, new(0f, -0.9f), new(-1f, 0.85f), new(1f, 0.85f), color);
        Bar(pen, new Vector2(-0.08f, -0.35f), new Vector2(0.08f, 0.3f), detail);
        UiShapes.Disk(pen.At(0, 0.55f), pen.Len(0.1f), detail);
    }

    /// <summary>A cog: eight square teeth round a wheel with a hole.</summary>
    static void Gear(Pen pen, Color color, Color detail)
    {
        // Teeth sit 45 degrees apart and start at 0.5, inside the wheel of radius 0.68 drawn next,
        // which hides their inner ends. Only the part from 0.68 to 0.95 stands out.
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            Raylib.DrawLineEx(pen.At(dir * 0.5f), pen.At(dir * 0.95f), pen.Len(0.3f), color);
        }
        UiShapes.Disk(pen.At(0, 0), pen.Len(0.68f), color);
        // The hole is painted in the detail shade, not cut out, so it must come last.
        UiShapes.Disk(pen.At(0, 0), pen.Len(0.27f), detail);
    }

    static void Speaker(Pen pen, Color color)
    {
        Raylib.DrawRectangleRec(Rect(pen, new Vector2(-0.9f, -0.28f), new Vector2(-0.5f, 0.28f)), color);
        // The cone is a four-sided shape split along one diagonal into two triangles. Its narrow
        // end starts at -0.62, inside the box that reaches -0.5, so the two join without a seam.
        Triangle(pen, new(-0.62f, -0.28f), new(-0.05f, -0.75f), new(-0.05f, 0.75f), color);
        Triangle(pen, new(-0.62f, -0.28f), new(-0.05f, 0.75f), new(-0.62f, 0.28f), color);
    }

    static void Waves(Pen pen, Color color)
    {
        // Both arcs are centred on the cone's wide end and open 50 degrees to either side of
        // straight right.
        Raylib.DrawRing(pen.At(-0.05f, 0f), pen.Len(0.3f), pen.Len(0.42f), -50f, 50f, 12, color);
        Raylib.DrawRing(pen.At(-0.05f, 0f), pen.Len(0.6f), pen.Len(0.72f), -50f, 50f, 16, color);
    }

    /// <summary>
    /// Here half is the reach along each axis from the middle, not the stroke's length, and
    /// thickness is the full stroke width. The caps add half of that beyond the ends.
    /// </summary>
    static void Cross(Pen pen, Vector2 at, float half, float thickness, Color color)
    {
        float w = pen.Len(thickness);
        var a = pen.At(at + new Vector2(-half, -half)); var b = pen.At(at + new Vector2(half, half));
        var c = pen.At(at + new Vector2(half, -half)); var d = pen.At(at + new Vector2(-half, half));
        Raylib.DrawLineEx(a, b, w, color);
        Raylib.DrawLineEx(c, d, w, color);
        // round caps
        UiShapes.Disk(a, w * 0.5f, color); UiShapes.Disk(b, w * 0.5f, color);
        UiShapes.Disk(c, w * 0.5f, color); UiShapes.Disk(d, w * 0.5f, color);
    }

    static void Share(Pen pen, Color color)
    {
        Vector2 left = new(-0.55f, 0f), top = new(0.55f, -0.6f), bottom = new(0.55f, 0.6f);
        Raylib.DrawLineEx(pen.At(left), pen.At(top), pen.Len(0.14f), color);
        Raylib.DrawLineEx(pen.At(left), pen.At(bottom), pen.Len(0.14f), color);
        // The discs cover the square ends of the lines, which meet at their centres.
        UiShapes.Disk(pen.At(left), pen.Len(0.3f), color);
        UiShapes.Disk(pen.At(top), pen.Len(0.3f), color);
        UiShapes.Disk(pen.At(bottom), pen.Len(0.3f), color);
    }

    static void Star(Pen pen, Vector2 at, float outer, float inner, Color color)
    {
        fan[0] = pen.At(at);
        // Eleven rim points for ten corners: the last repeats the first, a full turn later, to
        // close the outline. The start at -90 degrees points up because y runs down; steps are 36
        // degrees, with even points on the outer radius and odd ones on the inner.
        for (int i = 0; i <= 10; i++)
        {
            float angle = -MathF.PI / 2f + i * MathF.PI / 5f;
            float r = (i & 1) == 0 ? outer : inner;
            fan[i + 1] = pen.At(at + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r);
        }
        // The hub plus eleven rim points.
        DrawFan(12, color);
    }

    static void Shield(Pen pen, Color color, Color detail)
    {
        int n = 0;
        fan[n++] = pen.At(0f, 0f);
        fan[n++] = pen.At(0f, -0.95f);
        fan[n++] = pen.At(0.8f, -0.7f);
        fan[n++] = pen.At(0.8f, 0f);
        // the lower edge curves in to the point
        for (int i = 1; i <= 8; i++)
        {
            // Starts at i = 1 because t = 0 would repeat the corner (0.8, 0) already stored.
            // Halfway, t = 0.5 gives about (0.6, 0.67); t = 1 gives the tip (0, 0.95).
            float t = i / 8f;
            fan[n++] = pen.At(0.8f * (1f - t * t), 0.95f * MathF.Sin(t * MathF.PI / 2f));
        }
        // Mirrors the right side about the hub's x, walking back up from the point before the tip
        // so the tip is not doubled. Here n is 12, so i runs from 10 to 1; the last copy is the
        // top point again, which closes the outline at 22 points.
        for (int i = n - 2; i >= 1; i--) fan[n++] = new Vector2(2f * fan[0].X - fan[i].X, fan[i].Y);
        DrawFan(n, color);
        // Must follow DrawFan, since Star overwrites the first twelve entries of the shared array.
        Star(pen, new Vector2(0f, -0.05f), 0.42f, 0.18f, detail);
    }

    static void Trophy(Pen pen, Color color)
    {
        Raylib.DrawRectangleRec(Rect(pen, new Vector2(-0.6f, -0.85f), new Vector2(0.6f, -0.2f)), color);
        // The lower half-disc has the cup's half-width as its radius and is centred on its bottom
        // edge, so the sides run on smoothly. It reaches 0.4, overlapping the stem that starts at
        // 0.35.
        Raylib.DrawCircleSector(pen.At(0f, -0.2f), pen.Len(0.6f), 0f, 180f, 20, color);
        Raylib.DrawRing(pen.At(-0.6f, -0.45f), pen.Len(0.2f), pen.Len(0.32f), 90f, 270f, 12, color);
        Raylib.DrawRing(pen.At(0.6f, -0.45f), pen.Len(0.2f), pen.Len(0.32f), -90f, 90f, 12, color);
        Raylib.DrawRectangleRec(Rect(pen, new Vector2(-0.12f, 0.35f), new Vector2(0.12f, 0.65f)), color);
        UiShapes.RoundedRectangle(Rect(pen, new Vector2(-0.5f, 0.62f), new Vector2(0.5f, 0.9f)), 0.4f, 6, color);
    }

    /// <summary>
    /// A motorbike seen from its left, riding to the right: thick tyres, the engine block low between
    /// them with its fins cut in, the tank and the seat along the top, the fork up to the handlebar.
    /// </summary>
    static void Bike(Pen pen, Color color, Color detail)
    {
        // Hub centres, shared by the frame lines and the wheels so that they stay joined when
        // moved.
        Vector2 rear = new(-0.6f, 0.42f), front = new(0.62f, 0.42f);
        // swingarm from the rear hub to the engine, the frame from under the seat, the fork up to the bars
        Raylib.DrawLineEx(pen.At(rear), pen.At(-0.05f, 0.26f), pen.Len(0.13f), color);
        Raylib.DrawLineEx(pen.At(-0.5f, -0.12f), pen.At(-0.1f, 0.16f), pen.Len(0.11f), color);
        Raylib.DrawLineEx(pen.At(front), pen.At(0.42f, -0.3f), pen.Len(0.12f), color);
        Raylib.DrawLineEx(pen.At(0.42f, -0.3f), pen.At(0.36f, -0.5f), pen.Len(0.09f), color);
        Raylib.DrawLineEx(pen.At(0.18f, -0.54f), pen.At(0.42f, -0.5f), pen.Len(0.09f), color);
        UiShapes.Disk(pen.At(0.58f, -0.2f), pen.Len(0.1f), color);
        // the tank stands a little above the seat
        UiShapes.RoundedRectangle(Rect(pen, new Vector2(-0.06f, -0.34f), new Vector2(0.42f, -0.06f)), 0.7f, 6, color);
        UiShapes.RoundedRectangle(Rect(pen, new Vector2(-0.68f, -0.2f), new Vector2(0f, -0.07f)), 0.9f, 6, color);
        // the engine block with its cooling fins cut in
        UiShapes.RoundedRectangle(Rect(pen, new Vector2(-0.18f, -0.06f), new Vector2(0.2f, 0.34f)), 0.3f, 6, color);
        for (int i = 0; i < 3; i++)
        {
            // Fins at 0.04, 0.13 and 0.22, within the block's height of -0.06 to 0.34.
            float y = 0.04f + i * 0.09f;
            Raylib.DrawLineEx(pen.At(-0.1f, y), pen.At(0.12f, y), pen.Len(0.04f), detail);
        }
        Wheel(pen, rear, color);
        Wheel(pen, front, color);
    }

    /// <summary>
    /// Nothing is painted between the hub disc at 0.08 and the tyre's inner edge at 0.17, so the
    /// frame lines drawn earlier stay visible up to the hub.
    /// </summary>
    static void Wheel(Pen pen, Vector2 hub, Color color)
    {
        Raylib.DrawRing(pen.At(hub), pen.Len(0.17f), pen.Len(0.36f), 0f, 360f, 28, color);
        UiShapes.Disk(pen.At(hub), pen.Len(0.08f), color);
    }

    /// <summary>
    /// A direction of 1 points right and -1 left, by multiplying the x values.
    /// </summary>
    static void Arrow(Pen pen, float direction, Color color)
    {
        Triangle(pen, new(0.85f * direction, 0f), new(0.05f * direction, -0.75f), new(0.05f * direction, 0.75f), color);
        var a = new Vector2(-0.8f * direction, -0.22f);
        var b = new Vector2(0.1f * direction, 0.22f);
        // Pointing left swaps the corners' x order (a at 0.8, b at -0.1), so they are sorted again
        // to keep the width positive. The shaft runs 0.05 into the head.
        Raylib.DrawRectangleRec(Rect(pen, Vector2.Min(a, b), Vector2.Max(a, b)), color);
    }

    static void Bolt(Pen pen, Color color)
    {
        Triangle(pen, new(0.2f, -0.95f), new(-0.55f, 0.15f), new(0.1f, 0.15f), color);
        Triangle(pen, new(-0.1f, -0.15f), new(0.55f, -0.15f), new(-0.2f, 0.95f), color);
        // Fills the middle band where the two triangles overlap in height, joining them into one
        // bolt.
        Raylib.DrawRectangleRec(Rect(pen, new Vector2(-0.12f, -0.15f), new Vector2(0.12f, 0.15f)), color);
    }

    static void Placeholder(Pen pen, Color color)
    {
        Raylib.DrawRectangleRoundedLinesEx(Rect(pen, new Vector2(-0.85f, -0.85f), new Vector2(0.85f, 0.85f)), 0.3f, 8, pen.Len(0.1f), color);
        UiShapes.Disk(pen.At(0f, 0f), pen.Len(0.22f), color);
    }

    static void Bar(Pen pen, Vector2 min, Vector2 max, Color color) =>
        UiShapes.RoundedRectangle(Rect(pen, min, max), 0.5f, 6, color);

    /// <summary>
    /// Expects min to be the upper left corner in icon units; swapped corners would give a negative
    /// width or height.
    /// </summary>
    static Rectangle Rect(Pen pen, Vector2 min, Vector2 max)
    {
        var a = pen.At(min);
        var b = pen.At(max);
        return new Rectangle(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }

    // the UI pass draws with culling off, so corner order does not matter
    static void Triangle(Pen pen, Vector2 a, Vector2 b, Vector2 c, Color color) =>
        Raylib.DrawTriangle(pen.At(a), pen.At(b), pen.At(c), color);

    /// <summary>
    /// Draws count - 2 triangles around entry 0. The count must be exact, because entries past it
    /// may hold points of an earlier outline.
    /// </summary>
    static void DrawFan(int count, Color color) => Raylib.DrawTriangleFan(fan, count, color);
}
