/*
 * Packs a colour into four bytes and derives new colours by value, leaving the source unchanged.
 */
namespace Kestrune.Engine;

/// <summary>A colour with 8-bit channels.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static Rgba White => new(255, 255, 255);
    public static Rgba Black => new(0, 0, 0);
    public static Rgba Clear => new(0, 0, 0, 0);

    public static Rgba Hex(uint rgb, byte alpha = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    public Rgba WithAlpha(byte alpha) => this with { A = alpha };

    /// <summary>Mixes towards <paramref name="other"/> by t in 0..1.</summary>
    public Rgba Lerp(Rgba other, float t)
    {
        t = System.Math.Clamp(t, 0f, 1f);
        // Differences are ints, so they may be negative, and the cast drops the fraction: 0 to 255
        // at 0.5 gives 127, not 128.
        return new((byte)(R + (other.R - R) * t), (byte)(G + (other.G - G) * t), (byte)(B + (other.B - B) * t), (byte)(A + (other.A - A) * t));
    }
}
