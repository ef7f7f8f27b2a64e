using Kestrune.Desktop.CommandLine;
using Kestrune.Desktop.Input;
using Kestrune.Engine;
using Kestrune.Game;
using Raylib_cs;

namespace Kestrune.Desktop.Hosting;

/// <summary>
/// Brings the window, the sound and the pacing in line with the player's settings, at start and in
/// the frame after each change. The command line wins where it spoke: --fps or --fixed-step keep
/// their pacing, and --fullscreen holds until the player picks a window mode.
/// </summary>
public sealed class SettingsApplier
{
    readonly PlayerSettings player;
    readonly GameOptions options;
    readonly GameLog log;
    int applied = -1;
    WindowMode? windowMode;
    int? frameCap;

    public SettingsApplier(PlayerSettings player, GameOptions options, GameLog log)
    {
        this.player = player;
        this.options = options;
        this.log = log;
    }

    /// <summary>One line for the log at start: what the player's settings are.</summary>
    public static string Describe(PlayerSettings p)
    {
        string keys = string.Join("; ", KeyBindings.Actions.Select(action => $"{action} {p.Keys.KeyList(action, ",")}"));
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Player settings: volumes {p.MasterVolume}/{p.EffectsVolume}/{p.MusicVolume}, steering keys {p.KeySteering} mouse {p.MouseSteering}, {p.WindowMode}, frame cap {p.FrameCap}, picture {p.Picture}, keys {keys}.");
    }

    /// <summary>The settings steer the frame rate (no --fps, no --fixed-step).</summary>
    public bool PacesFrames => !options.FramesPerSecondGiven && !options.FixedStep;

    /// <summary>
    /// Applies what changed since the last call; a new pacer when the frame cap changed.
    /// <paramref name="keysWithoutWindow"/>: without a window, what gives a script's keys their meaning.
    /// </summary>
    public void Apply(Runtime runtime, Window? window, ref FramePacer pacer, InputRouter? keysWithoutWindow = null)
    {
        if (player.Version == applied) return;
        bool first = applied < 0;
        applied = player.Version;
        if (first) log.Write(Describe(player));

        runtime.Audio.EffectsVolume = player.EffectsGain;
        runtime.Audio.MusicVolume = player.MusicGain;

        if (PacesFrames && player.FrameCap != frameCap)
        {
            frameCap = player.FrameCap;
            pacer = new FramePacer(player.FrameCap);
            log.Write($"Frame cap: {(player.FrameCap == 0 ? "unlimited" : player.FrameCap + " fps")}.");
        }

        if ((window?.Input.Router ?? keysWithoutWindow) is { } router)
        {
            router.Bindings = player.Keys;
            router.Feel = SteeringFeel.Scaled(player.KeySteering, player.MouseSteering);
        }
        if (window is null) return;
        window.Renderer.FullWindow = player.Picture switch
        {
            PictureChoice.PhoneFrame => false,
            PictureChoice.FullWindow => true,
            _ => null,
        };
        if (player.WindowMode != windowMode)
        {
            // a --fullscreen start is not undone by a stored "windowed"; a choice made now is followed
            if (!(first && options.Fullscreen)) window.SetFullscreen(player.WindowMode == WindowMode.FullScreen);
            windowMode = player.WindowMode;
        }
    }
}
