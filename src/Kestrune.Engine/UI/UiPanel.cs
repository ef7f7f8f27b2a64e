namespace Kestrune.Engine;

/// <summary>
/// A screen or a panel over one (a menu, a question, a pause card). While it is the topmost panel
/// on screen, only the controls inside it take keys: the focus ring, Enter, shortcuts and Escape.
/// When it becomes the top panel its <see cref="DefaultFocus"/> takes the focus, so Enter presses
/// the main control at once; Escape clicks its <see cref="Cancel"/>, which closes it.
/// </summary>
public sealed class UiPanel : Component
{
    /// <summary>The control that has the focus when the panel comes on top; null leaves nothing focused.</summary>
    public Button? DefaultFocus { get; set; }

    /// <summary>Clicked by Escape while the panel is on top; that Escape is then no back key for the game.</summary>
    public Button? Cancel { get; set; }

    /// <summary>
    /// A text field that takes what is typed while it is not being edited (the game over's name): a
    /// fresh key press of a character focuses it, whole text selected, and the character replaces it.
    /// </summary>
    public InputField? TypingField { get; set; }

    /// <summary>False for a screen played with keys of its own (the ride): no focus ring, arrows and Enter move nothing.</summary>
    public bool Navigable { get; set; } = true;
}
