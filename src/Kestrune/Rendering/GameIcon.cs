using System.Numerics;
using Raylib_cs;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// The game's icon: the rider seen from behind on a road that runs to a sunset. Painted into an image
/// on the CPU, so it needs no window: the window's icon comes from here, and so does the PNG that the
/// desktop entry uses (bench: <c>icon FILE</c>). Painted large and scaled down, so small sizes stay smooth.
/// </summary>
public static class GameIcon
{
    /// <summary>The size of the committed PNG that desktop entries use.</summary>
    public const int FileSize = 256;

    /// <summary>The sizes handed to the window manager, which picks the one it needs.</summary>
    public static readonly int[] WindowSizes = [16, 32, 48, 64, 128];

    const int MasterSize = 1024;
    const float CornerRadius = 0.22f; // of the half-size
    const float Horizon = -0.22f;

    static readonly Color SkyTop = new(38, 44, 92, 255);
    static readonly Color SkyLow = new(246, 146, 82, 255);
    static readonly Color Sun = new(255, 214, 110, 255);
    static readonly Color Grass = new(62, 116, 66, 255);
    static readonly Color Asphalt = new(56, 56, 64, 255);
    static readonly Color LinePaint = new(240, 240, 236, 255);
    static readonly Color Tyre = new(22, 22, 26, 255);
    static readonly Color BikeRed = new(214, 38, 42, 255);
    static readonly Color Jacket = new(40, 40, 56, 255);
    static readonly Color Lamp = new(255, 90, 80, 255);

    /// <summary>A square RGBA image of <paramref name="size"/> pixels; unload it when done.</summary>
    public static Image Paint(int size)
    {
        if (size < 1) throw new ArgumentOutOfRangeException(nameof(size), size, "an icon needs at least one pixel");
        var image = PaintMaster();
        Raylib.ImageResize(ref image, size, size);
        return image;
    }

    /// <summary>Sets the icon on the open window, in every size of <see cref="WindowSizes"/>.</summary>
    public static unsafe void SetOnWindow()
    {
        var master = PaintMaster();
        var images = stackalloc Image[WindowSizes.Length];
        for (int i = 0; i < WindowSizes.Length; i++)
        {
            images[i] = Raylib.ImageCopy(master);
            Raylib.ImageResize(ref images[i], WindowSizes[i], WindowSizes[i]);
        }
        Raylib.SetWindowIcons(images, WindowSizes.Length);
        for (int i = 0; i < WindowSizes.Length; i++) Raylib.UnloadImage(images[i]);
        Raylib.UnloadImage(master);
    }

    static Image PaintMaster()
    {
        var image = Raylib.GenImageColor(MasterSize, MasterSize, Asphalt);
        var pen = new Pen(MasterSize);
        Sky(ref image, pen);
        Road(ref image, pen);
        Rider(ref image, pen);
        RoundCorners(image);
        return image;
    }

    /// <summary>Icon units: a square of half-size 1 around the centre, y down.</summary>
    readonly struct Pen(int size)
    {
        public Vector2 At(float x, float y) => new((x + 1f) * 0.5f * size, (y + 1f) * 0.5f * size);
        public int Len(float units) => Math.Max(1, (int)MathF.Round(units * 0.5f * size));
    }

    static void Sky(ref Image image, Pen pen)
    {
        int horizon = (int)pen.At(0f, Horizon).Y;
        for (int y = 0; y < horizon; y++)
        {
            float t = y / (float)horizon;
            Raylib.ImageDrawRectangle(ref image, 0, y, MasterSize, 1, Mix(SkyTop, SkyLow, t * t));
        }
        Raylib.ImageDrawCircleV(ref image, pen.At(0f, Horizon), pen.Len(0.34f), Sun);
        Raylib.ImageDrawRectangle(ref image, 0, horizon, MasterSize, MasterSize - horizon, Grass);
    }

    static void Road(ref Image image, Pen pen)
    {
        // the road widens from a point near the horizon to past the icon's lower corners
        const float top = 0.05f, bottom = 1.25f;
        Quad(ref image, pen, (-top, Horizon), (top, Horizon), (bottom, 1f), (-bottom, 1f), Asphalt);
        foreach (float side in new[] { -1f, 1f })
        {
            // edge lines, and a dashed lane line a third of the way in
            Quad(ref image, pen, (side * top * 0.85f, Horizon), (side * top * 0.95f, Horizon), (side * bottom * 0.95f, 1f), (side * bottom * 0.85f, 1f), LinePaint);
            foreach (var (near, far) in new[] { (0.06f, 0.1f), (0.16f, 0.25f), (0.34f, 0.52f), (0.66f, 1f) })
            {
                float Lane(float t, float w) => side * (top + (bottom - top) * t) * (0.3f + w);
                float Depth(float t) => Horizon + (1f - Horizon) * t;
                Quad(ref image, pen, (Lane(near, -0.02f), Depth(near)), (Lane(near, 0.02f), Depth(near)),
                    (Lane(far, 0.02f), Depth(far)), (Lane(far, -0.02f), Depth(far)), LinePaint);
            }
        }
    }

    static void Rider(ref Image image, Pen pen)
    {
        // a soft shadow, the rear tyre, the tail with its lamp, the rider's back, the bars and the helmet
        Raylib.ImageDrawCircleV(ref image, pen.At(0f, 0.9f), pen.Len(0.2f), Mix(Asphalt, Tyre, 0.5f));
        RoundedBar(ref image, pen, -0.09f, 0.5f, 0.09f, 0.94f, Tyre);
        RoundedBar(ref image, pen, -0.2f, 0.34f, 0.2f, 0.6f, BikeRed);
        Raylib.ImageDrawRectangleRec(ref image, Box(pen, -0.08f, 0.44f, 0.08f, 0.52f), Lamp);
        Quad(ref image, pen, (-0.2f, -0.02f), (0.2f, -0.02f), (0.26f, 0.4f), (-0.26f, 0.4f), Jacket);
        Raylib.ImageDrawLineEx(ref image, pen.At(-0.44f, 0.12f), pen.At(0.44f, 0.12f), pen.Len(0.07f), Tyre);
        Raylib.ImageDrawLineEx(ref image, pen.At(-0.18f, 0.05f), pen.At(-0.4f, 0.14f), pen.Len(0.1f), Jacket);
        Raylib.ImageDrawLineEx(ref image, pen.At(0.18f, 0.05f), pen.At(0.4f, 0.14f), pen.Len(0.1f), Jacket);
        Raylib.ImageDrawCircleV(ref image, pen.At(0f, -0.16f), pen.Len(0.19f), BikeRed);
        Raylib.ImageDrawCircleV(ref image, pen.At(-0.06f, -0.23f), pen.Len(0.05f), Mix(BikeRed, LinePaint, 0.55f));
    }

    static void RoundedBar(ref Image image, Pen pen, float x0, float y0, float x1, float y1, Color color)
    {
        float r = (x1 - x0) * 0.5f;
        Raylib.ImageDrawRectangleRec(ref image, Box(pen, x0, y0 + r, x1, y1 - r), color);
        Raylib.ImageDrawCircleV(ref image, pen.At((x0 + x1) * 0.5f, y0 + r), pen.Len(r), color);
        Raylib.ImageDrawCircleV(ref image, pen.At((x0 + x1) * 0.5f, y1 - r), pen.Len(r), color);
    }

    static Rectangle Box(Pen pen, float x0, float y0, float x1, float y1)
    {
        var a = pen.At(x0, y0);
        var b = pen.At(x1, y1);
        return new Rectangle(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }

    static void Quad(ref Image image, Pen pen, (float X, float Y) a, (float X, float Y) b, (float X, float Y) c, (float X, float Y) d, Color color)
    {
        Triangle(ref image, pen.At(a.X, a.Y), pen.At(b.X, b.Y), pen.At(c.X, c.Y), color);
        Triangle(ref image, pen.At(a.X, a.Y), pen.At(c.X, c.Y), pen.At(d.X, d.Y), color);
    }

    // the image rasteriser fills one winding only, so each triangle is put in that order first
    static void Triangle(ref Image image, Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0f) (b, c) = (c, b);
        Raylib.ImageDrawTriangle(ref image, a, b, c, color);
    }

    /// <summary>Clears what lies outside the rounded square; the scaling down smooths the edge.</summary>
    static unsafe void RoundCorners(Image image)
    {
        var pixels = (Color*)image.Data;
        float half = MasterSize * 0.5f, inner = half * (1f - CornerRadius), radius = half * CornerRadius;
        for (int y = 0; y < MasterSize; y++)
            for (int x = 0; x < MasterSize; x++)
            {
                float dx = MathF.Max(MathF.Abs(x + 0.5f - half) - inner, 0f);
                float dy = MathF.Max(MathF.Abs(y + 0.5f - half) - inner, 0f);
                if (dx * dx + dy * dy > radius * radius) pixels[y * MasterSize + x] = new Color(Asphalt.R, Asphalt.G, Asphalt.B, (byte)0);
            }
    }

    static Color Mix(Color a, Color b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)255);
}
