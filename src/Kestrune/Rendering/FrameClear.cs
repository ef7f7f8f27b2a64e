using Raylib_cs;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// Clears the window's colour, depth and stencil in one go. The window's depth buffer shares each
/// pixel's word with an 8-bit stencil: a clear of the depth alone (raylib's ClearBackground) makes a
/// software rasteriser keep the stencil bits of every pixel, a read-modify-write of the whole buffer,
/// where clearing both is a plain fill. raylib offers no stencil clear, so this calls the GL clear
/// raylib itself loaded; where its library does not share that pointer, raylib's clear stands in.
/// </summary>
static unsafe class FrameClear
{
    const uint ColorBit = 0x4000, DepthBit = 0x100, StencilBit = 0x400; // GL_*_BUFFER_BIT

    /// <summary>raylib's own pointer to glClear, filled in when the window's context was made.</summary>
    static readonly delegate* unmanaged<uint, void>* glClear = FindGlClear();

    public static void Clear(Color color)
    {
        var clear = glClear is null ? null : *glClear;
        if (clear is null)
        {
            Raylib.ClearBackground(color);
            return;
        }
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        clear(ColorBit | DepthBit | StencilBit);
    }

    /// <summary>Whether <paramref name="view"/> (window pixels) covers the whole window.</summary>
    public static bool FillsWindow(Rectangle view, int windowWidth, int windowHeight) =>
        view.X <= 0 && view.Y <= 0 && view.X + view.Width >= windowWidth && view.Y + view.Height >= windowHeight;

    static delegate* unmanaged<uint, void>* FindGlClear() => (delegate* unmanaged<uint, void>*)RaylibExports.Find("glad_glClear");
}
