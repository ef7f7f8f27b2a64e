using System.Runtime.InteropServices;

namespace Kestrune.Desktop.Audio;

/// <summary>
/// On a Linux machine without a sound card, libasound prints some thirty lines of "ALSA lib ...
/// cannot find card '0'" to the terminal while the audio device is looked for, before the game's
/// own one line says it runs silent. This gives libasound an error handler that says nothing.
/// The sound backend loads the same libasound.so.2, so the handler is the one it reports through.
/// Where the library or its export is missing, nothing changes.
/// </summary>
static unsafe class AlsaQuiet
{
    const string Library = "libasound.so.2";
    const string SetHandler = "snd_lib_error_set_handler";

    // kept loaded for the process: the handler must outlive every use of the library
    static IntPtr library;

    /// <summary>True when the handler is in place (false off Linux or without libasound).</summary>
    public static bool Silence()
    {
        if (!OperatingSystem.IsLinux()) return false;
        if (library == IntPtr.Zero && !NativeLibrary.TryLoad(Library, out library)) return false;
        if (!NativeLibrary.TryGetExport(library, SetHandler, out var export)) return false;
        // a null handler would bring back the printing one, so the handler is a real function
        var set = (delegate* unmanaged<delegate* unmanaged<byte*, int, byte*, int, byte*, void>, int>)export;
        return set(&Ignore) == 0;
    }

    // ALSA's handler is (file, line, function, error, format, ...): the fixed arguments are taken and the rest is never read
    [UnmanagedCallersOnly]
    static void Ignore(byte* file, int line, byte* function, int error, byte* format) { }
}
