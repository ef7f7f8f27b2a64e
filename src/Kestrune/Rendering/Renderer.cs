using System.Numerics;
using Kestrune.Desktop.Rendering;
using Kestrune.Engine;
using Raylib_cs;

namespace Kestrune.Desktop;

/// <summary>
/// Draws a whole frame into the raylib window: the bars, the 3D scene from the main camera in the
/// view (the phone frame or the whole window), then the UI canvases over it. Create it after the window is open; it
/// loads its shader, meshes and font once.
/// </summary>
public sealed class Renderer : IDisposable
{
    static readonly Color Bars = new(12, 12, 16, 255);

    readonly FlatShader flat;
    readonly SceneDrawer scene;
    readonly TextPainter text;
    readonly UiDrawer ui;
    bool disposed;

    public Renderer()
    {
        flat = new FlatShader();
        scene = new SceneDrawer(flat);
        text = new TextPainter();
        ui = new UiDrawer(text, flat);
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        Viewport = Letterbox.Fit(width, height, Letterbox.FullWindowByDefault(width, height));
    }

    /// <summary>The view in window pixels, as of the last frame (or the window's size at creation).</summary>
    public Rectangle Viewport { get; private set; }

    /// <summary>
    /// Draw the world across the whole of a window wider than the phone; false keeps the phone frame.
    /// Null: full window when the window is wider than it is tall, decided again at every resize.
    /// </summary>
    public bool? FullWindow { get; set; }

    /// <summary>Drawn over the finished picture (the ads), inside the frame so a capture sees it.</summary>
    internal Action<Rectangle, TextPainter>? DrawOver { get; set; }

    /// <summary>Solids drawn in the last frame.</summary>
    public int LastDrawCount => scene.LastDrawCount;

    /// <summary>Triangles of the solids drawn in the last frame, before the back faces are culled.</summary>
    public int LastTriangleCount => scene.LastTriangleCount;

    /// <summary>Solids left out of the last frame because they were outside the view.</summary>
    public int LastSkippedCount => scene.LastSkippedCount;

    /// <summary>The TrueType font in use; null when raylib's built-in font stands in.</summary>
    public string? FontPath => text.FontPath;

    /// <summary>The font has a glyph of its own for the codepoint; what a text field may take.</summary>
    public bool CanDraw(int codepoint) => text.CanDraw(codepoint);

    /// <summary>A window pixel as a canvas point (720 × 1152, y down); null outside the view.</summary>
    public Vector2? WindowToCanvas(Vector2 windowPixel) => Letterbox.WindowToCanvas(Viewport, windowPixel);

    /// <summary>One whole frame, BeginDrawing to EndDrawing.</summary>
    public void DrawFrame(Runtime runtime)
    {
        Raylib.BeginDrawing();
        DrawContents(runtime);
        Raylib.EndDrawing();
    }

    /// <summary>The frame's drawing without Begin/EndDrawing, for a host that draws more on top (an ad) before ending the frame.</summary>
    public void DrawContents(Runtime runtime)
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        var view = Letterbox.Fit(width, height, FullWindow ?? Letterbox.FullWindowByDefault(width, height));
        Viewport = view;
        runtime.Ui.CanvasSize = Letterbox.CanvasSize(view);
        // new characters shown last frame go into the font now, while nothing of this frame is drawn
        text.Prepare();
        bool nothingShown = view.Width <= 0 || view.Height <= 0;
        // a view that fills the window is cleared by the scene to its own colour: one clear a frame
        if (nothingShown || !FrameClear.FillsWindow(view, width, height)) FrameClear.Clear(Bars);
        if (nothingShown) return;
        scene.Draw(runtime, view);
        ui.Draw(runtime, view);
        DrawBars(view, width, height);
        DrawOver?.Invoke(view, text);
        // everything on the framebuffer now, so a capture before EndDrawing sees the whole frame
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Bars over whatever spilled out of the view.</summary>
    static void DrawBars(Rectangle view, int width, int height)
    {
        int x0 = (int)view.X, y0 = (int)view.Y, x1 = (int)(view.X + view.Width), y1 = (int)(view.Y + view.Height);
        if (x0 > 0) Raylib.DrawRectangle(0, 0, x0, height, Bars);
        if (x1 < width) Raylib.DrawRectangle(x1, 0, width - x1, height, Bars);
        if (y0 > 0) Raylib.DrawRectangle(0, 0, width, y0, Bars);
        if (y1 < height) Raylib.DrawRectangle(0, y1, width, height - y1, Bars);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        text.Dispose();
        scene.Dispose();
        flat.Dispose();
    }
}
