namespace Kestrune.Engine;

/// <summary>How an image's fill amount hides part of it.</summary>
public enum FillMethod { None, Horizontal, Vertical, Radial }

/// <summary>What an image draws in its rectangle.</summary>
public enum ImageShape { Rectangle, RoundedRectangle, Circle, Icon }

/// <summary>A flat picture: a coloured shape, or an icon drawn in code by the host (named by <see cref="Icon"/>).</summary>
public sealed class Image : Component
{
    float fillAmount = 1f;
    float inset;

    public Rgba Color { get; set; } = Rgba.White;
    public ImageShape Shape { get; set; } = ImageShape.Rectangle;
    /// <summary>Name of an icon the host knows how to draw, with <see cref="ImageShape.Icon"/>.</summary>
    public string Icon { get; set; } = "";
    public FillMethod Fill { get; set; } = FillMethod.None;

    /// <summary>
    /// The pointer stops here instead of reaching controls drawn below (a dimmer under a menu card keeps
    /// the ride's buttons from being pressed through it). Turn off for decorations laid over a control.
    /// </summary>
    public bool BlocksPointer { get; set; } = true;

    /// <summary>
    /// Drawn this fraction of the rectangle's width and height in from each side (0 to 0.5), while the
    /// whole rectangle still takes the pointer and carries the focus ring: a small icon on a big button.
    /// </summary>
    public float Inset
    {
        get => inset;
        set => inset = float.IsNaN(value) ? 0f : System.Math.Clamp(value, 0f, 0.5f);
    }

    /// <summary>0 empty to 1 full; a value outside is kept within.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : System.Math.Clamp(value, 0f, 1f);
    }
}
