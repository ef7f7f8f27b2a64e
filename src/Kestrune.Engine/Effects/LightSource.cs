namespace Kestrune.Engine;

/// <summary>A small light (an indicator lamp): on or off. The renderer draws the lamp bright when on.</summary>
public sealed class LightSource : Component
{
    public bool On { get => Enabled; set => Enabled = value; }
    public Rgba Color { get; set; } = Rgba.Hex(0xFFA000);
}
