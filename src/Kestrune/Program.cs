/*
 * Prepares the process, then returns the command line's result as the exit code.
 */
using Kestrune.Desktop.CommandLine;
using Kestrune.Desktop.Hosting;

namespace Kestrune.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // These three finish before Invoke receives GameHost.Run as its callback.
        NativeHeap.KeepThresholds();
        WindowsConsole.AttachToParent();
        QuietConsoleWriter.Install();
        return new GameCommandLine().Invoke(args, GameHost.Run);
    }
}
