/*
 * Samples pixels of the painted icon to check its outline and its main colours, and compares the
 * whole picture with the image file kept for packaging. Each test paints its own image and
 * releases it in a finally block, since raylib images live in native memory that the garbage
 * collector does not free.
 */
using Kestrune.Desktop.Rendering;
using Raylib_cs;

namespace Kestrune.Tests;

/// <summary>The icon is painted on the CPU, so these need no display.</summary>
public class GameIconTests
{
    [Theory]
    [InlineData(16)]
    [InlineData(48)]
    [InlineData(GameIcon.FileSize)]
    public void TheIconIsARoundedSquareAtEverySize(int size)
    {
        var icon = GameIcon.Paint(size);
        try
        {
            Assert.Equal((size, size, PixelFormat.UncompressedR8G8B8A8), (icon.Width, icon.Height, icon.Format));
            // At size 16, last is 15 and mid is 8. The corners must be mostly transparent while
            // the middle of each side is opaque, so the shape has to reach all four borders.
            int last = size - 1, mid = size / 2;
            foreach (var (x, y) in new[] { (0, 0), (last, 0), (0, last), (last, last) })
                Assert.True(Raylib.GetImageColor(icon, x, y).A < 128, $"corner {x},{y} of {size} is not cut away");
            foreach (var (x, y) in new[] { (mid, 0), (0, mid), (last, mid), (mid, last), (mid, mid) })
                Assert.Equal(255, Raylib.GetImageColor(icon, x, y).A);
        }
        finally { Raylib.UnloadImage(icon); }
    }

    [Fact]
    public void TheIconShowsARedHelmetAgainstADuskSky()
    {
        var icon = GameIcon.Paint(GameIcon.FileSize);
        try
        {
            // The sample points are fixed pixels in an icon of FileSize, so they must move if that
            // size or the drawing changes.
            var sky = Raylib.GetImageColor(icon, 128, 6);
            Assert.True(sky.B > sky.R && sky.B > sky.G, $"sky {sky}");
            var glow = Raylib.GetImageColor(icon, 40, 88); // just above the horizon
            Assert.True(glow.R > 200 && glow.R > glow.B + 80, $"horizon {glow}");
            var helmet = Raylib.GetImageColor(icon, 128, 107);
            Assert.True(helmet.R > 180 && helmet.G < 80 && helmet.B < 80, $"helmet {helmet}");
        }
        finally { Raylib.UnloadImage(icon); }
    }

    [Fact]
    public void TheCommittedIconFileIsWhatTheCodePaints()
    {
        // Read from beside the test binaries, so the build has to copy the file there.
        string file = Path.Combine(AppContext.BaseDirectory, "packaging", "kestrune.png");
        var committed = Raylib.LoadImage(file);
        var painted = GameIcon.Paint(GameIcon.FileSize);
        try
        {
            Assert.True(committed.Width > 0, $"{file} could not be read");
            // Brings the loaded file to the painted icon's pixel format before the two are
            // compared. The width check comes first because a failed load gives an empty image.
            Raylib.ImageFormat(ref committed, PixelFormat.UncompressedR8G8B8A8);
            Assert.Equal((painted.Width, painted.Height), (committed.Width, committed.Height));
            int worst = 0;
            for (int y = 0; y < painted.Height; y++)
                for (int x = 0; x < painted.Width; x++)
                {
                    Color a = Raylib.GetImageColor(painted, x, y), b = Raylib.GetImageColor(committed, x, y);
                    // Keeps the largest difference in any one channel: a pixel off by 1, 0, 3 and
                    // 0 raises worst to 3, which is over the limit of 2.
                    worst = Math.Max(worst, Math.Max(Math.Max(Math.Abs(a.R - b.R), Math.Abs(a.G - b.G)), Math.Max(Math.Abs(a.B - b.B), Math.Abs(a.A - b.A))));
                }
            Assert.True(worst <= 2, $"packaging/kestrune.png differs from the painted icon by up to {worst} a channel: " +
                "write it anew with `dotnet run --project bench/Kestrune.Bench -- icon packaging/kestrune.png` and commit it");
        }
        finally
        {
            Raylib.UnloadImage(painted);
            // ImageFormat took this image by ref and may have replaced its pixel data, so what is
            // released here is the converted copy.
            Raylib.UnloadImage(committed);
        }
    }
}
