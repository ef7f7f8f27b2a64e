using System.Numerics;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// How many rows at the bottom of the view only show what lies nearer than the fog's start. Through those
/// rows the eye looks down; along such a ray everything at or above the lowest solid's bottom is nearer than
/// the ray's point at that height, so a solid drawn there needs no fog: the shader's fog would be nil.
/// </summary>
public static class FogFreeRows
{
    /// <summary>View depth kept between the rows' farthest point and the fog's start, against rounding.</summary>
    const float Margin = 1f;

    /// <param name="eyeHeight">The eye's height (y, up).</param>
    /// <param name="forward">The view's forward, right and up directions (unit, y up).</param>
    /// <param name="tanX">Tangents of half the view's width and height angles.</param>
    /// <param name="lowest">The height nothing drawn reaches below.</param>
    /// <param name="rows">The view's height in pixels.</param>
    public static int Count(float eyeHeight, Vector3 forward, Vector3 right, Vector3 up, float tanX, float tanY, float lowest, float fogStart, int rows)
    {
        float clear = fogStart - Margin;
        if (rows <= 0 || up.Y <= 0f || eyeHeight <= lowest || clear <= 0f || tanY <= 0f) return 0;
        // a ray forward + a·right + b·up meets the height `lowest` at view depth (eye − lowest) / −ray.y:
        // at most `clear` wherever −ray.y ≥ k, which holds for every a across the view when b ≤ most
        float k = (eyeHeight - lowest) / clear;
        float most = (-forward.Y - tanX * MathF.Abs(right.Y) - k) / up.Y;
        // row j (0 at the bottom) looks along b = tanY · (2 (j + 0.5) / rows − 1); one row more is left out
        float last = rows * (most / tanY + 1f) / 2f - 0.5f;
        if (last < 1f) return 0;
        return Math.Min(rows, (int)MathF.Floor(last));
    }
}
