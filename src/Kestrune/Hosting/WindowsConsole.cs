using System.Runtime.InteropServices;

namespace Kestrune.Desktop.Hosting;

/// <summary>
/// The Windows build is a windowed program, so a player who starts it from the Start menu gets no
/// console beside the game. Started from a console, it borrows that one for --help, --version and
/// the log lines; output sent to a file or a pipe already has somewhere to go and is left alone.
/// </summary>
static partial class WindowsConsole
{
    const int ParentProcess = -1;
    const int StandardOutput = -11;

    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows() || GetStdHandle(StandardOutput) != 0) return;
        AttachConsole(ParentProcess); // fails harmlessly when the parent has no console
    }

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int handle);
}
