using System.Numerics;

namespace Kestrune.Engine;

/// <summary>
/// A widget's rectangle inside its parent's rectangle, in canvas units with y down.
/// Anchors are fractions of the parent (0..1); the offsets are added to the anchored corners.
/// The object's local scale (x, y) scales the rectangle about its pivot.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 OffsetMin { get; set; }
    public Vector2 OffsetMax { get; set; }
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>A fixed-size box whose centre sits at <paramref name="center"/> from the anchor point.</summary>
    public static UiRect At(Vector2 anchor, Vector2 center, Vector2 size) => new()
    {
        AnchorMin = anchor,
        AnchorMax = anchor,
        OffsetMin = center - size / 2f,
        OffsetMax = center + size / 2f,
    };

    /// <summary>Fills the parent, inset by <paramref name="inset"/> on every side.</summary>
    public static UiRect Stretch(float inset = 0f) => new()
    {
        AnchorMin = Vector2.Zero,
        AnchorMax = Vector2.One,
        OffsetMin = new Vector2(inset, inset),
        OffsetMax = new Vector2(-inset, -inset),
    };
}
