namespace Kestrune.Engine;

/// <summary>
/// A control that is clicked (pointer down and up over it, Enter, or a script), and that can be held.
/// Holding is one logical control over several sources (pointer, keyboard, gamepad, script):
/// it is pressed when the first source holds it and released when the last lets go, so press
/// and release strictly alternate whatever mix of sources drives it.
/// </summary>
public sealed class Button : Component
{
    int heldSources;

    public bool Interactable { get; set; } = true;

    /// <summary>Keys that click this button while it is in the top panel (see <see cref="UiPanel"/>) and on screen.</summary>
    public Key[] Shortcuts { get; set; } = [];

    public event Action? Clicked;
    public event Action? Pressed;
    public event Action? Released;

    public bool IsHeld => heldSources != 0;

    /// <summary>A click: the bound operations run now.</summary>
    public void Click()
    {
        if (Interactable) Clicked?.Invoke();
    }

    /// <summary>One source starts or stops holding the control.</summary>
    public void SetHeld(HoldSource source, bool held)
    {
        int bit = 1 << (int)source;
        int before = heldSources;
        if (held && Interactable) heldSources |= bit;
        else heldSources &= ~bit;
        if (before == 0 && heldSources != 0) Pressed?.Invoke();
        else if (before != 0 && heldSources == 0) Released?.Invoke();
    }

    /// <summary>Every source lets go (the window lost focus, the control went away).</summary>
    public void ReleaseAll()
    {
        if (heldSources == 0) return;
        heldSources = 0;
        Released?.Invoke();
    }

    internal override void OnActiveInHierarchyChanged(bool active)
    {
        if (!active) ReleaseAll();
    }
}

public enum HoldSource { Pointer, Keyboard, Gamepad, Script }
