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

    /// <summary>
    /// A face of a baked model goes once it covers less than this share of a pixel on the screen (its area
    /// seen from the eye) and is no longer than <see cref="TinyFaceLength"/> across, both times what the fog
    /// leaves of its contrast: a hub seen from behind, a lamp's top, a bumper's end. What shows instead differs
    /// in at most a pixel or two, by about the face's share of them.
    /// </summary>
    public const float TinyFacePixels = 0.1f;

    /// <summary>
    /// The longest a tiny face may be on the screen, in pixels: a long sliver lying along a row of pixel centres
    /// takes the whole row (a tailgate's top ten pixels wide at 110 units), however thin it is.
    /// </summary>
    public const float TinyFaceLength = 2f;

    /// <summary>
    /// The <see cref="ModelMesh.Shows"/> limits for a model whose nearest point is <paramref name="distance"/> from
    /// the eye (world units), seen at most <paramref name="offAxis"/> (cosine) off the view's axis, with at least
    /// <paramref name="fog"/> of the fog over it. A face of area A (world units) with the eye h over its plane covers
    /// at most A h / distance³ × pixelsPerSlope² / offAxis³ pixels (its solid angle, spread wider towards the
    /// view's edge): the limit returned is for A h. A face at most <paramref name="length"/> across is at most
    /// <see cref="TinyFaceLength"/> pixels long (a length seen square on spreads by 1 / offAxis² towards the edge).
    /// The fog mixes the face and what lies behind it alike into its colour, so both allow that much more.
    /// 0 (nothing goes) when any of the model lies beside or behind the eye.
    /// </summary>
    public static float TinyFaceLimit(float distance, float offAxis, float fog, float pixelsPerSlope, out float length)
    {
        length = 0f;
        if (distance <= 0f || offAxis <= 0f) return 0f;
        float contrast = 1f - Math.Clamp(fog, 0f, 1f);
        if (contrast <= 0f)
        {
            length = float.PositiveInfinity;
            return float.PositiveInfinity;
        }
        length = TinyFaceLength / contrast * distance * offAxis * offAxis / pixelsPerSlope;
        return TinyFacePixels / contrast * distance * distance * distance * offAxis * offAxis * offAxis / (pixelsPerSlope * pixelsPerSlope);
    }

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
