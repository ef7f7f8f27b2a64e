namespace Kestrune.Engine;

public enum TextAlign { Left, Center, Right }

/// <summary>A line (or a few lines) of text drawn in its object's rectangle.</summary>
public sealed class Text : Component
{
    public string Content { get; set; } = "";
    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize { get; set; } = 40f;
    public Rgba Color { get; set; } = Rgba.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    /// <summary>Drawn with a dark outline so it reads on any background.</summary>
    public bool Outline { get; set; }
}
