namespace Kestrune.Desktop.Rendering;

/// <summary>
/// How much detail a solid needs at its distance: none below a pixel, and the simplest level whose
/// corners stray from the full shape by less than half a pixel, so a switch of level never shows.
/// </summary>
public static class DetailLevel
{
    /// <summary>A level may move corners by at most this share of a pixel.</summary>
    public const float AllowedPixels = 0.5f;

    /// <summary>The view's height in pixels per unit of slope: a size s at distance d covers s / d × this many pixels.</summary>
    public static float PixelsPerSlope(float viewHeightPixels, float verticalFovRadians) =>
        viewHeightPixels / (2f * MathF.Tan(verticalFovRadians * 0.5f));

    /// <summary>Whether a solid within <paramref name="radius"/> of its centre covers less than a pixel at <paramref name="distance"/>.</summary>
    public static bool IsSubPixel(float radius, float distance, float pixelsPerSlope) => 2f * radius * pixelsPerSlope < distance;

    /// <summary>
    /// A thin face (<see cref="ThinFaces"/>) goes once it is narrower than this share of a pixel: what shows
    /// through it instead is a sliver narrower still, and a whole row of a far car never changes colour.
    /// </summary>
    public const float ThinFacePixels = 0.25f;

    /// <summary>How thin, in world units, a face at <paramref name="distance"/> may be and still be left out.</summary>
    public static float ThinFaceError(float distance, float pixelsPerSlope) => ThinFacePixels * distance / pixelsPerSlope;

    /// <summary>How far a corner at <paramref name="distance"/> may stray, in world units, and still move less than <see cref="AllowedPixels"/>.</summary>
    public static float AllowedError(float distance, float pixelsPerSlope) => AllowedPixels * distance / pixelsPerSlope;

    /// <summary>
    /// The highest level whose error (<paramref name="levelErrors"/>, in model units, times <paramref name="scale"/>)
    /// covers at most <see cref="AllowedPixels"/> at <paramref name="distance"/>; 0 when none does.
    /// </summary>
    public static int Choose(ReadOnlySpan<float> levelErrors, float scale, float distance, float pixelsPerSlope)
    {
        float allowed = AllowedError(distance, pixelsPerSlope);
        int level = 0;
        for (int k = 1; k < levelErrors.Length; k++)
            if (levelErrors[k] * scale <= allowed) level = k;
        return level;
    }
}
