using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>
/// The player's pause keys on the ride's buttons: they pause, and press again to resume; Escape
/// always pauses as well. The buttons' key lists are rebuilt only when the settings change.
/// </summary>
public sealed class PauseShortcuts : Script
{
    public PlayerSettings settings = null!;
    public Button pause = null!, resume = null!;

    readonly List<Key> keys = new(KeyBindings.Slots + 1);
    int shownVersion = -1;

    protected override void OnStart() => Refresh();

    protected override void OnUpdate()
    {
        if (settings.Version != shownVersion) Refresh();
    }

    void Refresh()
    {
        shownVersion = settings.Version;
        settings.Keys.KeysOf(BoundAction.Pause, keys);
        resume.Shortcuts = keys.ToArray();
        keys.Add(Key.Escape);
        pause.Shortcuts = keys.ToArray();
    }
}
