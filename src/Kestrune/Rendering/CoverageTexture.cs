using Raylib_cs;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// A texture of coverage only, one byte a texel, that the GL samples as white with that coverage in
/// alpha: the same texels as a white grey-and-alpha image of it, in half the memory (the font atlases:
/// ~2 MiB less). raylib loads a one-channel image to be read as grey and opaque; the GL is told to
/// read it the other way round, through the texture swizzle raylib itself sets for such images.
/// </summary>
static unsafe class CoverageTexture
{
    const int Texture2D = 0x0DE1, TextureSwizzleRgba = 0x8E46, One = 1, Red = 0x1903; // GL_TEXTURE_2D, GL_TEXTURE_SWIZZLE_RGBA, GL_ONE, GL_RED

    /// <summary>raylib's pointer to glTexParameteriv, filled in when the window's context was made.</summary>
    static readonly delegate* unmanaged<int, int, int*, void>* texParameteriv =
        (delegate* unmanaged<int, int, int*, void>*)RaylibExports.Find("glad_glTexParameteriv");

    /// <summary>Whether a texture can be read this way here (else the grey-and-alpha image is loaded as it is).</summary>
    public static bool CanRead => texParameteriv is not null && *texParameteriv is not null;

    /// <summary>The alpha of a grey-and-alpha image (one level) as a one-channel image of its own; the source is left as it is.</summary>
    // runs once at start-up over every atlas texel: compiled optimised at once rather than first in the quick tier
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static Raylib_cs.Image Coverage(Raylib_cs.Image grayAlpha)
    {
        if (grayAlpha.Format != PixelFormat.UncompressedGrayAlpha || grayAlpha.Mipmaps != 1) return grayAlpha;
        int pixels = grayAlpha.Width * grayAlpha.Height;
        var coverage = (byte*)Raylib.MemAlloc((uint)Math.Max(1, pixels));
        var source = (byte*)grayAlpha.Data;
        for (int i = 0; i < pixels; i++) coverage[i] = source[2 * i + 1];
        return new Raylib_cs.Image { Data = coverage, Width = grayAlpha.Width, Height = grayAlpha.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
    }

    /// <summary>From now on the one-channel texture is sampled as (1, 1, 1, coverage).</summary>
    public static void ReadAsWhite(Texture2D texture) => ReadAsWhite(texture.Id);

    /// <inheritdoc cref="ReadAsWhite(Texture2D)"/>
    public static void ReadAsWhite(uint texture)
    {
        if (!CanRead) return;
        int* swizzle = stackalloc int[] { One, One, One, Red };
        Rlgl.EnableTexture(texture);
        (*texParameteriv)(Texture2D, TextureSwizzleRgba, swizzle);
        Rlgl.DisableTexture();
    }
}
