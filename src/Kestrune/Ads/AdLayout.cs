using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Desktop.Ads;

/// <summary>
/// Where the simulated ads sit on the canvas: 1152 units high and at least 720 wide (wider across a
/// landscape window). A banner's points are canvas units, so it scales into the window with the UI.
/// </summary>
public static class AdLayout
{
    public static RectF Banner(BannerView banner, Vector2 canvas)
    {
        float w = banner.Size.Width, h = banner.Size.Height;
        float left = 0f, centre = (canvas.X - w) / 2f, right = canvas.X - w;
        float top = 0f, middle = (canvas.Y - h) / 2f, bottom = canvas.Y - h;
        var (x, y) = banner.Position switch
        {
            AdPosition.Top => (centre, top),
            AdPosition.TopLeft => (left, top),
            AdPosition.TopRight => (right, top),
            AdPosition.BottomLeft => (left, bottom),
            AdPosition.BottomRight => (right, bottom),
            AdPosition.Center => (centre, middle),
            _ => (centre, bottom),
        };
        return new RectF(x, y, w, h);
    }

    /// <summary>The close control of a full-window ad, in the top right corner.</summary>
    public static RectF CloseAd(Vector2 canvas) => new(canvas.X - 112f, 24f, 88f, 88f);

    /// <summary>The video's progress bar, near the foot of the picture.</summary>
    public static RectF ProgressBar(Vector2 canvas) => new(60f, canvas.Y - 120f, canvas.X - 120f, 26f);

    /// <summary>Left edge of the 720-wide poster, centred on a wider canvas.</summary>
    public static float PosterLeft(Vector2 canvas) => (canvas.X - Canvas.ReferenceSize.X) / 2f;
}
