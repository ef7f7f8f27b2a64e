namespace Kestrune.Desktop.Scripting;

/// <summary>What a host press did with a control name.</summary>
public enum HostPress { NotOurs, Pressed, NotInteractable }

/// <summary>Controls the host draws over the game itself (an ad's close control), which scripts press by name too.</summary>
public interface IHostControls
{
    /// <summary>The host's layer covers the scene: the scene's own controls are not on screen.</summary>
    bool CoversScene { get; }

    HostPress TryPress(string control);

    /// <summary>The host's layer shows a control of that name now (an expect line asks).</summary>
    bool Shows(string control);
}
