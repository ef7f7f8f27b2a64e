/*
 * Paints whatever banner and overlay the ad network reports at the moment of each Draw, keeping no
 * ad state of its own beyond a cached countdown caption. The banner is drawn first, so an overlay,
 * which starts by darkening the whole window, hides it. Rectangles come in canvas units, many from
 * AdLayout, and a Pen turns them into window pixels as each shape is drawn. The overlay works with
 * two pens: one spans the whole canvas, the other is shifted to the centred poster.
 */
using System.Numerics;
using Kestrune.Desktop.Rendering;
using Kestrune.Engine;
using Raylib_cs;

namespace Kestrune.Desktop.Ads;

/// <summary>
/// Draws the simulated ads over the finished frame: the banner strip at its edge of the picture,
/// and a full-window house ad of the game (an interstitial, or a rewarded "video" with its progress
/// bar) with its close control. Test units carry a "Test ad" tag.
/// </summary>
sealed class AdDrawer
{
    public const string TestLabel = "Test ad";

    static readonly Color Ink = new(27, 31, 42, 255);
    static readonly Color Night = new(14, 17, 27, 255);
    static readonly Color Accent = new(255, 178, 30, 255);
    static readonly Color AccentDark = new(217, 100, 26, 255);
    static readonly Color Cool = new(47, 143, 216, 255);
    static readonly Color Soft = new(221, 227, 238, 255);
    static readonly Color Road = new(58, 62, 72, 255);
    static readonly Color Waiting = new(110, 116, 130, 255);
    static readonly Color Good = new(60, 191, 106, 255);

    readonly SimulatedAdNetwork network;
    /// <summary>
    /// Asked only once the ad can be closed, so hovering over the waiting disk changes nothing.
    /// </summary>
    readonly Func<bool> closeHovered;
    /// <summary>
    /// The second count that cachedCaption was built for; -1 means none yet, so the first count
    /// from 0 up builds the string.
    /// </summary>
    int cachedSeconds = -1;
    string cachedCaption = "";

    public AdDrawer(SimulatedAdNetwork network, Func<bool> closeHovered)
    {
        this.network = network;
        this.closeHovered = closeHovered;
    }

    public void Draw(Rectangle view, TextPainter text)
    {
        float scale = Letterbox.CanvasScale(view);
        // Without a positive scale there is no picture to map the canvas onto.
        if (scale <= 0f) return;
        var canvas = Letterbox.CanvasSize(view);
        if (network.VisibleBanner is { } banner) DrawBanner(new Pen(view, scale, text, 0f), AdLayout.Banner(banner, canvas), network.IsTestUnit(banner.AdUnitId));
        if (network.Overlay is { } overlay) DrawOverlay(view, scale, text, canvas, overlay);
    }

    static void DrawBanner(Pen pen, RectF r, bool test)
    {
        pen.Rounded(r, 0.25f, new Color((byte)27, (byte)31, (byte)42, (byte)245));
        pen.Frame(r, 0.25f, 2f, Accent);
        pen.Circle(new Vector2(r.X + 26f, r.Y + r.Height / 2f), 17f, Accent);
        // The box starts at 9 and is 34 wide, so its middle falls at 26, the centre of the disk.
        pen.Text("K", new RectF(r.X + 9f, r.Y, 34f, r.Height), 24f, TextAlign.Center, Ink);
        pen.Text("KESTRUNE", new RectF(r.X + 52f, r.Y + 5f, 170f, 24f), 21f, TextAlign.Left, Color.White);
        pen.Text("Ride the endless highway", new RectF(r.X + 52f, r.Y + 27f, 180f, 18f), 13f, TextAlign.Left, Soft);
        // Measured from the right edge, leaving a 10-unit margin (78 - 68), while the texts hang
        // from the left; a wider banner only widens the gap between them.
        var play = new RectF(r.Right - 78f, r.Y + 11f, 68f, 28f);
        pen.Rounded(play, 0.6f, Accent);
        pen.Text("PLAY", play, 16f, TextAlign.Center, Ink);
        if (test) TestTag(pen, new RectF(r.X + 180f, r.Y + 3f, 56f, 16f), 11f);
    }

    void DrawOverlay(Rectangle view, float scale, TextPainter text, Vector2 canvas, AdOverlay overlay)
    {
        // the whole window goes dark: nothing of the game shows round the picture either
        Raylib.DrawRectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Night);
        var edge = new Pen(view, scale, text, 0f);
        // The sky ends at 640, where the ground fill begins and DrawRoad puts its horizon; the
        // three must move together.
        edge.Gradient(new RectF(0f, 0f, canvas.X, 640f), new Color(22, 40, 84, 255), AccentDark);
        edge.Fill(new RectF(0f, 640f, canvas.X, canvas.Y - 640f), new Color(34, 38, 48, 255));
        // the picture itself is 720 wide, in the middle of a wider canvas
        var pen = new Pen(view, scale, text, AdLayout.PosterLeft(canvas));
        // A still poster passes time 0, which freezes the lane dashes.
        DrawRoad(pen, overlay.IsVideo ? overlay.Elapsed : 0f);

        // The video needs both pens: title and bike stay on the poster, the progress bar and its
        // caption span the canvas.
        if (overlay.IsVideo) DrawVideo(pen, edge, canvas, overlay);
        else DrawPoster(pen);
        if (overlay.IsTest) TestTag(edge, new RectF(24f, 40f, 150f, 44f), 28f);
        DrawClose(edge, AdLayout.CloseAd(canvas), overlay);
    }

    static void DrawRoad(Pen pen, float time)
    {
        var c = new Vector2(Canvas.ReferenceSize.X, Canvas.ReferenceSize.Y);
        var horizon = new Vector2(c.X / 2f, 640f);
        // Apex, bottom left, bottom right is the anticlockwise order raylib fills. The base runs
        // 80 units past the poster on both sides.
        pen.Triangle(horizon, new Vector2(-80f, c.Y), new Vector2(c.X + 80f, c.Y), Road);
        // lane dashes rush towards the viewer while the video plays
        for (int lane = -1; lane <= 1; lane += 2)
        {
            for (int k = 0; k < 6; k++)
            {
                // Position along the road, 0 at the horizon and 1 at the foot, wrapping round.
                // With k = 3 at 2 s, 0.5 + 0.7 = 1.2 becomes 0.2; a full run takes about 2.9 s.
                float t = ((k / 6f) + time * 0.35f) % 1f;
                // The far end of the dash is capped at the foot of the road, so a dash shrinks
                // there before it starts again at the horizon.
                float t2 = MathF.Min(1f, t + 0.07f);
                // Squaring gives the perspective: on a canvas 1152 high, halfway in t is only a
                // quarter of the way down, 640 + 512 * 0.25 = 768, so dashes speed up as they come
                // nearer.
                float y1 = 640f + (c.Y - 640f) * t * t, y2 = 640f + (c.Y - 640f) * t2 * t2;
                // The sideways offset uses the same square as y, which keeps each row of dashes on
                // a straight line from the horizon point.
                float x1 = horizon.X + lane * 130f * t * t, x2 = horizon.X + lane * 130f * t2 * t2;
                // Half widths, so a dash grows from 4 units across to 24.
                float w1 = 2f + 10f * t * t, w2 = 2f + 10f * t2 * t2;
                pen.Quad(new Vector2(x1 - w1, y1), new Vector2(x1 + w1, y1), new Vector2(x2 + w2, y2), new Vector2(x2 - w2, y2), Soft);
            }
        }
    }

    static void DrawPoster(Pen pen)
    {
        pen.Text("KESTRUNE", new RectF(0f, 190f, 720f, 130f), 118f, TextAlign.Center, Color.White, outline: true);
        pen.Text("Six bikes. Endless traffic.", new RectF(0f, 320f, 720f, 50f), 40f, TextAlign.Center, Soft, outline: true);
        pen.Icon("bike", new RectF(210f, 700f, 300f, 220f), Accent);
        var cta = new RectF(160f, 960f, 400f, 96f);
        pen.Rounded(cta, 0.5f, Accent);
        pen.Text("RIDE NOW", cta, 50f, TextAlign.Center, Ink);
    }

    void DrawVideo(Pen pen, Pen edge, Vector2 canvas, AdOverlay overlay)
    {
        pen.Text("KESTRUNE", new RectF(0f, 170f, 720f, 100f), 90f, TextAlign.Center, Color.White, outline: true);
        pen.Text("Watch to the end for your reward", new RectF(0f, 280f, 720f, 44f), 34f, TextAlign.Center, Soft, outline: true);
        // the rider weaves a little as the clip plays
        float sway = MathF.Sin(overlay.Elapsed * 2.2f) * 60f;
        // At rest the box is centred on the 720-wide poster (230 + 130 = 360); the sway moves it
        // up to 60 either way.
        pen.Icon("bike", new RectF(230f + sway, 760f, 260f, 190f), Accent);

        var bar = AdLayout.ProgressBar(canvas);
        edge.Rounded(bar, 1f, new Color((byte)0, (byte)0, (byte)0, (byte)150));
        // The fill is never narrower than it is high, so its round ends keep their shape. On a
        // 720-wide canvas the bar is 600 by 26: progress 0.01 would give 6 units and is drawn as
        // 26. Zero progress draws no fill.
        if (overlay.Progress > 0f)
            edge.Rounded(new RectF(bar.X, bar.Y, MathF.Max(bar.Height, bar.Width * overlay.Progress), bar.Height), 1f, overlay.Finished ? Good : Accent);
        edge.Text(Caption(overlay), new RectF(0f, bar.Y - 60f, canvas.X, 44f), 32f, TextAlign.Center, Color.White, outline: true);
    }

    string Caption(AdOverlay overlay)
    {
        if (overlay.Finished) return "Reward earned: close the video";
        // The slack comes off before rounding up, so a remainder just above a whole second does
        // not show one second too many.
        int left = (int)MathF.Ceiling(overlay.SecondsLeft - AdOverlay.ClockSlack);
        // Draw runs over every frame, so the string is rebuilt only when the number changes.
        if (left != cachedSeconds)
        {
            cachedSeconds = left;
            cachedCaption = $"Reward in {left} s";
        }
        return cachedCaption;
    }

    /// <summary>
    /// The rectangle comes from AdLayout.CloseAd, which AdInput also tests for clicks, so the
    /// control is drawn where it answers.
    /// </summary>
    void DrawClose(Pen pen, RectF r, AdOverlay overlay)
    {
        var centre = r.Center;
        if (!overlay.CanClose)
        {
            pen.Circle(centre, r.Width / 2f, Waiting);
            // Rounded as in Caption, so the disk and the video's caption count down in step.
            pen.Number((int)MathF.Ceiling(overlay.SecondsLeft - AdOverlay.ClockSlack), r, 44f, Color.White);
            return;
        }
        pen.Circle(centre, r.Width / 2f, closeHovered() ? Accent : Color.White);
        pen.Icon("close", new RectF(r.X + 20f, r.Y + 20f, r.Width - 40f, r.Height - 40f), Ink);
    }

    static void TestTag(Pen pen, RectF r, float size)
    {
        pen.Rounded(r, 0.3f, new Color(255, 221, 0, 255));
        pen.Text(TestLabel, r, size, TextAlign.Center, Ink);
    }

    /// <summary>Canvas units in, window pixels out; <paramref name="left"/> shifts the drawing right on the canvas.</summary>
    readonly struct Pen(Rectangle view, float scale, TextPainter text, float left)
    {
        /// <summary>
        /// The shift is added before scaling, so it is in canvas units. On a canvas 1000 wide the
        /// poster's left is 140: x = 360 lands at 500, the middle, which at scale 0.5 is 250 pixels
        /// from the view's edge.
        /// </summary>
        Vector2 P(Vector2 canvas) => new(view.X + (canvas.X + left) * scale, view.Y + canvas.Y * scale);
        Rectangle R(RectF r) => new(view.X + (r.X + left) * scale, view.Y + r.Y * scale, r.Width * scale, r.Height * scale);

        public void Fill(RectF r, Color c) => Raylib.DrawRectangleRec(R(r), c);
        public void Gradient(RectF r, Color top, Color bottom)
        {
            var w = R(r);
            // This raylib call takes whole pixels: the corner is truncated and the size rounded
            // up, so a height of 320.2 becomes 321.
            Raylib.DrawRectangleGradientV((int)w.X, (int)w.Y, (int)MathF.Ceiling(w.Width), (int)MathF.Ceiling(w.Height), top, bottom);
        }
        public void Rounded(RectF r, float roundness, Color c) => UiShapes.RoundedRectangle(R(r), roundness, 8, c);
        public void Frame(RectF r, float roundness, float width, Color c) => Raylib.DrawRectangleRoundedLinesEx(R(r), roundness, 8, width * scale, c);
        public void Circle(Vector2 centre, float radius, Color c) => UiShapes.Disk(P(centre), radius * scale, c);
        // raylib fills a triangle whose corners go anticlockwise as seen on the screen
        public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Raylib.DrawTriangle(P(a), P(b), P(c), color);
        /// <summary>
        /// Expects its corners clockwise on the screen from a; splitting along a to c and reversing
        /// each half gives raylib the anticlockwise triangles it fills.
        /// </summary>
        public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color)
        {
            Raylib.DrawTriangle(P(a), P(d), P(c), color);
            Raylib.DrawTriangle(P(a), P(c), P(b), color);
        }
        public void Text(string s, RectF r, float size, TextAlign align, Color c, bool outline = false) => text.Draw(s, R(r), size * scale, align, c, outline);
        public void Number(int n, RectF r, float size, Color c) => text.DrawNumber(n, R(r), size * scale, TextAlign.Center, c, outline: false);
        public void Icon(string name, RectF r, Color c) => IconPainter.Draw(name, R(r), c);
    }
}
