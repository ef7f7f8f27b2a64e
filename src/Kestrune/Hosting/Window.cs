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
    /// <summary>How recent raylib's own F12 file must be to count as this press's.</summary>
    static readonly TimeSpan FreshShot = TimeSpan.FromSeconds(3);

    readonly string launchFolder = Directory.GetCurrentDirectory();
    int raylibShots;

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
        var icon = WindowIcon.StartPainting();
        Raylib.InitWindow(options.Width, options.Height, GameHost.WindowTitle);
        if (!Raylib.IsWindowReady())
        {
            icon.Discard();
            return null;
        }
        icon.SetOnWindow();
        // Escape is the game's back key, not a way out of the window
        Raylib.SetExitKey(KeyboardKey.Null);
        if (options.Fullscreen) Raylib.ToggleBorderlessWindowed();
        var audio = options.Mute ? null : AudioOutput.TryOpen(log);
        return new Window(new Renderer(), new DesktopInput(log), audio);
    }

    /// <summary>
    /// F12: a screenshot in <paramref name="folder"/>. The raylib build also answers F12 itself, with
    /// screenshotNNN.png in the folder we were started from; that file is moved to ours rather than
    /// left lying in the player's working folder.
    /// </summary>
    public void SaveKeyScreenshot(string folder, GameLog log)
    {
        string path = Screenshots.NextPath(folder);
        // raylib counts only real key presses; a scripted F12 makes no file of its own
        for (int n = raylibShots; n < raylibShots + 2; n++)
        {
            string own = Path.Combine(launchFolder, $"screenshot{n:000}.png");
            try
            {
                var info = new FileInfo(own);
                if (!info.Exists || DateTime.UtcNow - info.LastWriteTimeUtc > FreshShot) continue;
                Directory.CreateDirectory(folder);
                File.Move(own, path);
                raylibShots = n + 1;
                log.Write($"Screenshot saved: {path}");
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Report($"Couldn't move raylib's screenshot {own}: {e.Message}");
                break;
            }
        }
        Screenshots.Save(path, log);
    }

    /// <summary>Full screen is a borderless window over the whole monitor: no video mode change, quick to leave.</summary>
    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Full screen (borderless, over the whole monitor) or back to the window.</summary>
    public void SetFullscreen(bool on)
    {
        if (IsFullscreen != on) Raylib.ToggleBorderlessWindowed();
    }

    public void Dispose()
    {
        Audio?.Dispose();
        Renderer.Dispose();
        Raylib.CloseWindow();
    }
}
