using System.Globalization;

namespace Kestrune.Engine;

public enum TextAlign { Left, Center, Right }

/// <summary>A line (or a few lines) of text drawn in its object's rectangle.</summary>
public sealed class Text : Component
{
    string content = "";
    string? numberText;
    int number;
    bool showsNumber;

    /// <summary>The text shown. For a number set by <see cref="SetNumber"/> it is written out on first read.</summary>
    public string Content
    {
        get => showsNumber ? numberText ??= number.ToString(CultureInfo.InvariantCulture) : content;
        set
        {
            content = value ?? "";
            showsNumber = false;
        }
    }

    /// <summary>
    /// Shows a whole number. Counters that change many times a second (the score) use this, so no
    /// string is made unless something reads <see cref="Content"/>; the renderer draws the digits itself.
    /// </summary>
    public void SetNumber(int value)
    {
        if (showsNumber && number == value) return;
        number = value;
        numberText = null;
        showsNumber = true;
    }

    /// <summary>The number shown, when the text is one set by <see cref="SetNumber"/>.</summary>
    public bool TryGetNumber(out int value)
    {
        value = number;
        return showsNumber;
    }

    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize { get; set; } = 40f;
    public Rgba Color { get; set; } = Rgba.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    /// <summary>Drawn with a dark outline so it reads on any background.</summary>
    public bool Outline { get; set; }

    /// <summary>
    /// A line too wide for its box is drawn smaller, down to <see cref="MinFitScale"/> of its size, and
    /// what still does not fit ends in an ellipsis: for texts the player writes (names).
    /// </summary>
    public bool FitWidth { get; set; }

    /// <summary>
    /// Canvas units at the left of the box the line keeps clear of (a button's icon): a centred line stays
    /// centred on the box when that leaves the room, and otherwise is centred in what is right of it.
    /// </summary>
    public float ClearLeft { get; set; }

    /// <summary>How far a <see cref="FitWidth"/> text shrinks before it is cut.</summary>
    public const float MinFitScale = 0.55f;
}
