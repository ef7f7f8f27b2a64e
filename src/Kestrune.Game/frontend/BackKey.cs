using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>The phone's back key (Escape here) bound to a screen's way back, unless Escape only left a text field.</summary>
public sealed class BackKey : Script
{
    public event Action? Pressed;

    protected override void OnUpdate()
    {
        if (Runtime.Input.WasKeyPressed(Key.Escape) && !Runtime.Ui.EscapeConsumed) Pressed?.Invoke();
    }
}
