using Kestrune.Desktop.Scripting;
using Kestrune.Engine;
using Kestrune.Game;

namespace Kestrune.Desktop.Ads;

/// <summary>
/// The host's side of the ads: the simulated network behind the runtime's ad SDK, the hold while
/// a full-window ad is up (no input to the scene, no game time, no sound), and the ad's close
/// control for scripts. Each host frame: <see cref="BeforeFrame"/> with the host's frame time.
/// </summary>
public sealed class AdsLayer : IHostControls
{
    readonly Runtime runtime;
    bool mutedByUs;

    public AdsLayer(Runtime runtime, GameSettings settings, int seed)
    {
        this.runtime = runtime;
        Network = new SimulatedAdNetwork(settings, seed);
        runtime.Ads.Network = Network;
    }

    public SimulatedAdNetwork Network { get; }
    public bool HoldsGame => Network.HoldsGame;

    /// <summary>Loads that are due answer and the ad on screen moves on, on the host's clock; then the hold is set for the frame.</summary>
    public void BeforeFrame(float hostSeconds)
    {
        Network.Advance(hostSeconds);
        Hold(Network.HoldsGame);
    }

    /// <summary>The close control, by a click, a key or a script.</summary>
    public bool Close()
    {
        bool closed = Network.Close();
        if (closed) Hold(Network.HoldsGame);
        return closed;
    }

    void Hold(bool on)
    {
        runtime.IsHeldByOverlay = on;
        // a phone game is silent behind an ad; the player's own mute is left as it was
        if (on && !runtime.Audio.Muted)
        {
            runtime.Audio.Muted = true;
            mutedByUs = true;
        }
        else if (!on && mutedByUs)
        {
            runtime.Audio.Muted = false;
            mutedByUs = false;
        }
    }

    public bool CoversScene => Network.HoldsGame;

    public bool Shows(string control) => control == AdControls.Close && Network.Overlay is not null;

    public HostPress TryPress(string control)
    {
        if (control != AdControls.Close || Network.Overlay is not { } overlay) return HostPress.NotOurs;
        return overlay.CanClose && Close() ? HostPress.Pressed : HostPress.NotInteractable;
    }
}

/// <summary>Names of the controls the ads draw themselves.</summary>
public static class AdControls
{
    public const string Close = "CloseAd";
}
