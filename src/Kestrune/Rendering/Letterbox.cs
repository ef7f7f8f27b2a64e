using System.Numerics;
using Kestrune.Engine;
using Raylib_cs;

namespace Kestrune.Desktop.Rendering;

/// <summary>The portrait view inside any window: aspect 0.625, centred, whole pixels, bars around it.</summary>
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

    /// <summary>Window pixels per canvas unit: the canvas height fills the view height.</summary>
    public static float CanvasScale(Rectangle view) => view.Height / Canvas.ReferenceSize.Y;

    /// <summary>A window pixel in canvas units (720 × 1152, y down); null outside the view.</summary>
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
