/*
 * Checks ScissorPieces.Share by counting: each piece it returns is painted into a grid of
 * counters, one per pixel, and the grid is compared with a direct test of each pixel against the
 * holes. The theory runs once per layout and tries both ways of cutting, columns and rows.
 */
using Kestrune.Desktop.Rendering;
using Raylib_cs;

namespace Kestrune.Tests;

/// <summary>The pieces a box is drawn in, round the parts later boxes cover, hold each of its other pixels exactly once.</summary>
public sealed class ScissorPiecesTests
{
    /// <summary>
    /// Four numbers make a hole: x, y, width and height.
    /// </summary>
    public static TheoryData<string, float[]> Layouts => new()
    {
        { "no holes", [] },
        { "the pause card's column of buttons", [40, 60, 350, 92, 40, 180, 350, 92, 40, 300, 350, 92, 40, 420, 350, 92] },
        { "overlapping holes", [20, 20, 100, 100, 60, 60, 100, 100] },
        { "a hole along an edge and one past the box", [0, 0, 430, 50, 300, 400, 300, 300] },
        { "side by side, meeting", [10, 200, 100, 100, 110, 200, 100, 150] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Every_pixel_outside_the_holes_is_in_one_piece(string layout, float[] holeNumbers)
    {
        var box = new Rectangle(0, 0, 430, 640);
        var holes = new Rectangle[holeNumbers.Length / 4];
        for (int i = 0; i < holes.Length; i++) holes[i] = new Rectangle(holeNumbers[4 * i], holeNumbers[4 * i + 1], holeNumbers[4 * i + 2], holeNumbers[4 * i + 3]);
        foreach (bool rows in new[] { false, true })
        {
            // Only the first n entries are filled in for this call, and a negative n counts as
            // failure.
            var pieces = new Rectangle[ScissorPieces.Most];
            int n = ScissorPieces.Share(box, holes, rows, pieces);
            Assert.True(n >= 0, layout);
            var times = new int[430 * 640];
            for (int i = 0; i < n; i++)
                for (int y = (int)pieces[i].Y; y < pieces[i].Y + pieces[i].Height; y++)
                    for (int x = (int)pieces[i].X; x < pieces[i].X + pieces[i].Width; x++) times[y * 430 + x]++;
            for (int y = 0; y < 640; y++)
                for (int x = 0; x < 430; x++)
                {
                    bool inHole = holes.Any(h => x >= h.X && x < h.X + h.Width && y >= h.Y && y < h.Y + h.Height);
                    Assert.True(times[y * 430 + x] == (inHole ? 0 : 1), $"{layout} ({(rows ? "rows" : "columns")}): pixel {x},{y} in {times[y * 430 + x]} pieces");
                }
            // The buttons span x 40 to 390, which leaves a strip on either side. The gaps are y
            // 0–60, 152–180, 272–300, 392–420 and 512–640, so 2 + 5 = 7.
            if (layout == "the pause card's column of buttons" && !rows) Assert.Equal(7, n); // either side, and the five gaps between
        }
    }
}
