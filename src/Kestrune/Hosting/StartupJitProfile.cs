using System.Runtime;

namespace Kestrune.Desktop.Hosting;

/// <summary>
/// The runtime's multi-core start: the methods compiled during the last start (kept in the state
/// folder, beside the log) are compiled again on a spare core ahead of their first call, so the main
/// thread mostly finds them ready. It saved ~50 ms of a one-frame run (~370 -> ~315 ms). A missing,
/// old or unwritable profile only means the compiler runs as it would without one.
/// </summary>
static class StartupJitProfile
{
    public const string FileName = "startup.jitprofile";

    public static void Start(string stateFolder)
    {
        ProfileOptimization.SetProfileRoot(stateFolder);
        ProfileOptimization.StartProfile(FileName);
    }
}
