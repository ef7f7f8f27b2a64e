using Kestrune.Engine;

namespace Kestrune.Desktop.Input;

/// <summary>Finds the on-screen controls that keys and scripts drive, by their object's name.</summary>
public static class Controls
{
    public const string Boost = "Boost";
    public const string Pause = "Pause";

    /// <summary>The button on the named object when that object is on screen, else null.</summary>
    public static Button? FindOnScreen(Runtime runtime, string name)
    {
        var go = runtime.Find(name, activeOnly: true);
        if (go is null || !runtime.Ui.IsOnScreen(go)) return null;
        var button = go.GetComponent<Button>();
        return button is not null && button.IsActiveAndEnabled ? button : null;
    }
}
