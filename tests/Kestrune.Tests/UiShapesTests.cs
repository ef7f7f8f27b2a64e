/*
 * Compares UiShapes with raylib by painting both and checking the resulting pixels. Each test
 * opens a HiddenWindow first, because raylib's drawing and texture calls need its graphics
 * context, then hands AssertSame a label and two drawing actions. AssertSame runs each action
 * through Paint, which lays down a chequered background in a new render texture, draws on top and
 * reads the pixels back. The two arrays are then compared index by index, and Background serves
 * both to paint the pattern and to tell which pixels a drawing touched.
 */
using System.Numerics;
using Kestrune.Desktop.Rendering;
using Raylib_cs;

namespace Kestrune.Tests;

/// <summary>
/// The UI's own circles, pieces of circles and round-cornered boxes colour exactly the pixels raylib's
/// do, each once: drawn see-through over a pattern, any pixel missed or painted twice shows.
/// </summary>
public sealed class UiShapesTests
{
    const int Size = 256;
    /// <summary>
    /// Alpha 140 makes a second coat visible: over the darker grey (80), red comes to about 146
    /// after one coat and about 176 after two.
    /// </summary>
    static readonly Color Ink = new(200, 90, 40, 140);
    /// <summary>
    /// Fully opaque, so whatever lies beneath it, painted or left empty, cannot show through.
    /// </summary>
    static readonly Color Cover = new(30, 40, 60, 255);

    [DisplayFact]
    public void Circles_match_raylibs_pixel_for_pixel()
    {
        using var window = new HiddenWindow(Size, Size, "shape test");
        foreach (var (x, y, r) in new[] { (128f, 128f, 104.16666f), (100.4f, 131.3f, 47.5f), (60.125f, 70.9f, 14.166666f), (30.5f, 30.5f, 3f), (140.58333f, 130.25f, 0.4f) })
            AssertSame($"circle r {r} at {x}, {y}",
                () => Raylib.DrawCircleV(new Vector2(x, y), r, Ink),
                () => UiShapes.Disk(new Vector2(x, y), r, Ink));
    }

    [DisplayFact]
    public void Pieces_of_circles_match_raylibs_pixel_for_pixel()
    {
        using var window = new HiddenWindow(Size, Size, "shape test");
        // the radial fill: clockwise from the top, a segment about every 6 degrees
        foreach (float sweep in new[] { 5f, 33.3f, 90f, 137.5f, 180f, 181f, 270f, 359.9f, 360f })
        {
            // The floor of 4 matters for small sweeps: 5 degrees gives 0 and is raised to 4, while
            // 137.5 gives 22 and 360 gives 60.
            int segments = Math.Max(4, (int)(sweep / 6f));
            AssertSame($"sector of {sweep} degrees",
                () => Raylib.DrawCircleSector(new Vector2(127.3f, 129.6f), 96.5f, -90f, -90f + sweep, segments, Ink),
                () => UiShapes.Sector(new Vector2(127.3f, 129.6f), 96.5f, -90f, -90f + sweep, segments, Ink));
        }
        AssertSame("an odd number of segments, angles given backwards",
            () => Raylib.DrawCircleSector(new Vector2(120f, 120f), 80f, 200f, 10f, 7, Ink),
            () => UiShapes.Sector(new Vector2(120f, 120f), 80f, 200f, 10f, 7, Ink));
    }

    [DisplayFact]
    public void Round_cornered_boxes_match_raylibs_pixel_for_pixel()
    {
        using var window = new HiddenWindow(Size, Size, "shape test");
        // The corner radius is half the shorter side times the roundness, so the panel's corners
        // are about 18.4 pixels and the pill's 22. Sizes and positions are mostly fractional, so
        // edges fall between pixel centres.
        var cases = new (Rectangle Rect, float Roundness, int Segments)[]
        {
            (new Rectangle(3f, 21.666666f, 250f, 96.666664f), 0.38f, 8),  // a panel
            (new Rectangle(10.5f, 135.8f, 235f, 38.333332f), 0.95f, 8),   // a bar
            (new Rectangle(20f, 10f, 40.2f, 230f), 0.5f, 8),              // tall
            (new Rectangle(80.3f, 60.7f, 120f, 44f), 1f, 8),              // a pill: the ends whole half circles
            (new Rectangle(100f, 100f, 60f, 60f), 1f, 6),                 // a square drawn round
            (new Rectangle(33.4f, 200.1f, 12.5f, 7.25f), 0.7f, 6),        // an icon's small bar
            (new Rectangle(150f, 150f, 50f, 0.75f), 0.5f, 8),             // thinner than a pixel: a plain rectangle
            (new Rectangle(150f, 190f, 50f, 30f), 1.6f, 8),               // roundness past 1
        };
        foreach (var (rect, roundness, segments) in cases)
            AssertSame($"box {rect} roundness {roundness}",
                () => Raylib.DrawRectangleRounded(rect, roundness, segments, Ink),
                () => UiShapes.RoundedRectangle(rect, roundness, segments, Ink));
    }

    [DisplayFact]
    public void A_disk_with_its_middle_left_for_an_opaque_cover_ends_up_the_same_once_the_cover_is_drawn()
    {
        using var window = new HiddenWindow(Size, Size, "shape test");
        var centre = new Vector2(127.91666f, 129.08333f);
        // the cover's centre worked out from its own box, as the UI does: off by a rounding error
        var coverCentre = new Vector2(27.91666f + 200f * 0.5f, 29.08333f + 200f * 0.5f);
        foreach (var (outer, inner) in new[] { (104.2f, 75f), (96f, 82.4f), (50f, 49.2f) })
        {
            // The radius left unpainted must stay inside the pixels the cover fills, even with the
            // cover's centre slightly off. If it reached further, background would show between
            // ring and cover, where raylib's full disk leaves ink. The 50 and 49.2 pair is the
            // tightest, with a ring only 0.8 wide.
            float hole = UiDrawer.HoleUnder(inner);
            AssertSame($"disk {outer} under a cover of {inner}",
                () => { Raylib.DrawCircleV(centre, outer, Ink); Raylib.DrawCircleV(coverCentre, inner, Cover); },
                () => { UiShapes.Disk(centre, outer, Ink, hole); UiShapes.Disk(coverCentre, inner, Cover); });
            AssertSame($"a piece of disk {outer} under a cover of {inner}",
                () => { Raylib.DrawCircleSector(centre, outer, -90f, 40f, 21, Ink); Raylib.DrawCircleV(coverCentre, inner, Cover); },
                () => { UiShapes.Sector(centre, outer, -90f, 40f, 21, Ink, hole); UiShapes.Disk(coverCentre, inner, Cover); });
        }
    }

    /// <summary>Both drawings over the same background pattern; every pixel alike.</summary>
    static void AssertSame(string what, Action theirs, Action ours)
    {
        var expected = Paint(theirs);
        var actual = Paint(ours);
        int differ = 0, first = -1, inked = 0;
        for (int i = 0; i < expected.Length; i++)
        {
            if (expected[i] != actual[i]) { differ++; if (first < 0) first = i; }
            // Counts pixels raylib changed from the bare pattern, so two equally blank pictures
            // cannot pass as a match.
            if (expected[i] != Background(i % Size, i / Size)) inked++;
        }
        // The exemption goes by the label's text: a case whose label contains "0.4", as the circle
        // of radius 0.4 does, may leave the pattern untouched.
        Assert.True(inked > 0 || what.Contains("0.4", StringComparison.Ordinal), $"{what}: raylib drew nothing, the case tests nothing");
        // The message is built even when the assertion passes, and first is then still -1, so
        // Math.Max keeps the array index valid.
        Assert.True(differ == 0, $"{what}: {differ} pixels differ, the first at ({first % Size}, {first / Size}): raylib {expected[Math.Max(0, first)]:X8}, ours {actual[Math.Max(0, first)]:X8}");
    }

    static uint Background(int x, int y) => ((x / 8 + y / 8) & 1) == 0 ? 0xFF505050u : 0xFFA0A0A0u;

    static uint[] Paint(Action draw)
    {
        var target = Raylib.LoadRenderTexture(Size, Size);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Color.Blank);
        // Steps of 8 match the division by 8 in Background, so one call per square gives the
        // colour of all its pixels: (8, 0) gives 1, odd, the lighter grey.
        for (int y = 0; y < Size; y += 8)
            for (int x = 0; x < Size; x += 8)
            {
                uint c = Background(x, y);
                Raylib.DrawRectangle(x, y, 8, 8, new Color((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)255));
            }
        draw();
        Raylib.EndTextureMode();
        // Read only after EndTextureMode has finished the drawing, and before the render texture
        // is unloaded.
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        // Render textures are stored bottom row first; saying so here lets AssertSame turn index i
        // into x = i % Size and y = i / Size.
        return ImagePixels.Take(image, Size, Size, bottomRowFirst: true);
    }
}
