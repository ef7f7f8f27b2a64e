using Kestrune.Desktop.Audio;
using Kestrune.Desktop.CommandLine;
using Kestrune.Desktop.Input;
using Kestrune.Desktop.Rendering;
using Kestrune.Engine;
using Raylib_cs;

namespace Kestrune.Desktop.Hosting;

/// <summary>The raylib window with what lives only beside it: the renderer, the devices, the sound.</summary>
public sealed class Window : IDisposable
{
    Window(Renderer renderer, DesktopInput input, AudioOutput? audio)
    {
        Renderer = renderer;
        Input = input;
        Audio = audio;
    }

    public Renderer Renderer { get; }
    public DesktopInput Input { get; }
    /// <summary>Null when muted or when the machine has no sound device.</summary>
    public AudioOutput? Audio { get; }

    /// <summary>Opens the window; null when raylib could not.</summary>
    public static Window? Open(GameOptions options, GameLog log)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // no vsync: frames are paced to --fps by the loop
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, GameHost.WindowTitle);
        if (!Raylib.IsWindowReady()) return null;
        // Escape is the game's back key, not a way out of the window
        Raylib.SetExitKey(KeyboardKey.Null);
        if (options.Fullscreen) Raylib.ToggleBorderlessWindowed();
        var audio = options.Mute ? null : AudioOutput.TryOpen(log);
        return new Window(new Renderer(), new DesktopInput(log), audio);
    }

    /// <summary>A borderless window over the whole monitor: no video mode change, quick to leave.</summary>
    public void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    public void Dispose()
    {
        Audio?.Dispose();
        Renderer.Dispose();
        Raylib.CloseWindow();
    }
}
