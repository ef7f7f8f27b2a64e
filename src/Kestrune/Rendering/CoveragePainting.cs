using Raylib_cs;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// Painting coverage off screen (a label's or a glyph's picture): a one-channel texture of the given size
/// as the framebuffer, cleared, with window-like coordinates (y down) and a blend that adds opacity up as
/// blending onto the window would; then read back, and drawing goes back to the window.
/// </summary>
static unsafe class CoveragePainting
{
    const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlAdd = 0x8006;

    /// <summary>Starts painting into a new <paramref name="width"/> × <paramref name="height"/> texture with <paramref name="programs"/>' make program; false (nothing held) when the driver refuses.</summary>
    public static bool Begin(int width, int height, FlatShader flat, CoveragePrograms programs, out uint texture, out uint framebuffer)
    {
        texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedGrayscale, 1);
        framebuffer = Rlgl.LoadFramebuffer();
        if (texture != 0 && framebuffer != 0)
            Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (texture == 0 || framebuffer == 0 || !Rlgl.FramebufferComplete(framebuffer))
        {
            Unload(texture, framebuffer);
            texture = framebuffer = 0;
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        flat.Custom(programs.Make);
        // opacity adds up as blending adds it: a + below * (1 - a), of white weighed by a or of a itself
        Rlgl.SetBlendFactorsSeparate(programs.PaintsWhite ? GlSrcAlpha : GlOne, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlAdd, GlAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        return true;
    }

    /// <summary>
    /// Ends the painting: its pixels read back (RGBA, top row first, the caller frees them with
    /// Raylib.MemFree), drawing back on the window, the framebuffer and its texture given back.
    /// </summary>
    public static byte* End(int width, int height, uint texture, uint framebuffer)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        byte* rgba = Rlgl.ReadScreenPixels(width, height);
        Rlgl.DisableFramebuffer();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Unload(texture, framebuffer);
        return rgba;
    }

    static void Unload(uint texture, uint framebuffer)
    {
        if (framebuffer != 0) Rlgl.UnloadFramebuffer(framebuffer);
        if (texture != 0) Rlgl.UnloadTexture(texture);
    }
}
