using System.Numerics;
using Kestrune.Engine;
using Raylib_cs;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// Where the picture goes in a window. The phone frame is the portrait view of aspect 0.625, centred,
/// whole pixels, bars around it. The full window draws the world edge to edge in a window at least
/// as wide as the phone (same height, so the same vertical field of view and a wider horizontal one);
/// a window narrower than the phone keeps the frame, since a taller picture would cut the road's sides.
/// </summary>
public static class Letterbox
{
    /// <summary>Width over height of the game's view (a phone held upright).</summary>
    public const float ViewAspect = 0.625f;

    /// <summary>The largest centred rectangle of <see cref="ViewAspect"/> that fits the window; empty for an empty window.</summary>
    public static Rectangle Fit(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new Rectangle(0, 0, 0, 0);
        int fullHeightWidth = (int)MathF.Round(windowHeight * ViewAspect);
        if (fullHeightWidth <= windowWidth)
            return new Rectangle((windowWidth - fullHeightWidth) / 2, 0, fullHeightWidth, windowHeight);
        int fullWidthHeight = (int)MathF.Round(windowWidth / ViewAspect);
        return new Rectangle(0, (windowHeight - fullWidthHeight) / 2, windowWidth, fullWidthHeight);
    }

    /// <summary>The view for the chosen picture: the whole window when <paramref name="fullWindow"/> and the window is wide enough, else the frame.</summary>
    public static Rectangle Fit(int windowWidth, int windowHeight, bool fullWindow)
    {
        if (!fullWindow || windowWidth <= 0 || windowHeight <= 0 || windowWidth < windowHeight * ViewAspect)
            return Fit(windowWidth, windowHeight);
        return new Rectangle(0, 0, windowWidth, windowHeight);
    }

    /// <summary>The default picture: full window when the window is wider than it is tall.</summary>
    public static bool FullWindowByDefault(int windowWidth, int windowHeight) => windowWidth > windowHeight;

    /// <summary>The canvas size that fills the view: 720 × 1152 in the frame, as tall and wider across a landscape view.</summary>
    public static Vector2 CanvasSize(Rectangle view)
    {
        float scale = CanvasScale(view);
        if (scale <= 0f) return Canvas.ReferenceSize;
        return new Vector2(MathF.Max(Canvas.ReferenceSize.X, view.Width / scale), Canvas.ReferenceSize.Y);
    }

    /// <summary>Window pixels per canvas unit: the canvas height fills the view height.</summary>
    public static float CanvasScale(Rectangle view) => view.Height / Canvas.ReferenceSize.Y;

    /// <summary>A window pixel in canvas units (y down, 1152 high); null outside the view.</summary>
    public static Vector2? WindowToCanvas(Rectangle view, Vector2 windowPixel)
    {
        if (view.Width <= 0 || view.Height <= 0) return null;
        if (windowPixel.X < view.X || windowPixel.X >= view.X + view.Width) return null;
        if (windowPixel.Y < view.Y || windowPixel.Y >= view.Y + view.Height) return null;
        return (windowPixel - new Vector2(view.X, view.Y)) / CanvasScale(view);
    }

    /// <summary>A canvas point in window pixels.</summary>
    public static Vector2 CanvasToWindow(Rectangle view, Vector2 canvasPoint) =>
        new Vector2(view.X, view.Y) + canvasPoint * CanvasScale(view);
}
