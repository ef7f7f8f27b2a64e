using System.Runtime.InteropServices;

namespace Kestrune.Desktop.Hosting;

/// <summary>
/// Looks for a display before the window is opened: on Linux raylib crashes the process when it
/// finds none, so we ask the X server ourselves first.
/// </summary>
/// <remarks>
/// The first connection that finds the display usable stays open for the life of the process. A bare
/// X server (Xvfb) resets when its last client leaves, and drops a client that connects during the
/// reset; raylib then goes on without a window and crashes. Closing the probe's connection just before
/// the window's own one, or closing one window and opening the next, is exactly that case.
/// </remarks>
public static class DisplayProbe
{
    static readonly object gate = new();
    static nint heldDisplay;
    static string? heldName;

    /// <summary>Why a window could not be had when <see cref="Problem"/> saw none in the way.</summary>
    public const string WindowNotOpened = "the window could not be opened";

    /// <summary>The line a run that wants a window ends with when it can't have one.</summary>
    public static string NoDisplayLine(string problem) => $"no display: {problem}; try --headless";

    /// <summary>Null when a window can be tried; otherwise why not, in words for the player.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "DISPLAY is not set (the window needs an X11 display; under Wayland XWayland provides one)";
        lock (gate) return heldName == display ? null : X11Problem(display);
    }

    /// <summary>
    /// The window needs the X server and its GLX extension: without GLX the window library fails to
    /// start and raylib then crashes the process, so both are asked for before raylib is.
    /// </summary>
    static unsafe string? X11Problem(string name)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return "the X11 library (libX11.so.6) is not installed";
        bool keep = false;
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) ||
                !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close) ||
                !NativeLibrary.TryGetExport(lib, "XQueryExtension", out var query)) return "the X11 library is incomplete";
            var display = ((delegate* unmanaged<nint, nint>)open)(0);
            if (display == 0) return $"can't connect to the X display '{name}'";
            try
            {
                int opcode, firstEvent, firstError;
                byte* glx = stackalloc byte[] { (byte)'G', (byte)'L', (byte)'X', 0 };
                int hasGlx = ((delegate* unmanaged<nint, byte*, int*, int*, int*, int>)query)(display, glx, &opcode, &firstEvent, &firstError);
                if (hasGlx == 0) return $"the X display '{name}' has no GLX (OpenGL) extension";
                keep = heldDisplay == 0; // one held connection is enough to keep the server up
                if (keep) (heldDisplay, heldName) = (display, name);
                return null;
            }
            finally { if (!keep) ((delegate* unmanaged<nint, int>)close)(display); }
        }
        finally { if (!keep) NativeLibrary.Free(lib); }
    }
}
