using Raylib_cs;

namespace Kestrune.Tests;

/// <summary>A raylib image as packed RGBA pixels (R in the low byte), row by row from the top, for comparing pictures.</summary>
static class ImagePixels
{
    /// <summary>Packs and unloads <paramref name="image"/>; a render texture's image is stored bottom row first.</summary>
    public static uint[] Take(Image image, int width, int height, bool bottomRowFirst = false)
    {
        var pixels = new uint[width * height];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var c = Raylib.GetImageColor(image, x, bottomRowFirst ? height - 1 - y : y);
                pixels[y * width + x] = (uint)c.R | (uint)c.G << 8 | (uint)c.B << 16 | (uint)c.A << 24;
            }
        Raylib.UnloadImage(image);
        return pixels;
    }
}
