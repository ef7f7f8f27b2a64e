using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Kestrune.Desktop.Hosting;

/// <summary>
/// A sleep finer than a millisecond where the system has one: Linux and macOS sleep to the microsecond
/// (nanosleep), while Windows sleeps in whole milliseconds (the window asks for its 1 ms timer).
/// </summary>
public static partial class PreciseSleep
{
    static bool fine = !OperatingSystem.IsWindows();

    /// <summary>The shortest sleep worth asking for; anything shorter is spun.</summary>
    public static long ShortestTicks => fine ? Stopwatch.Frequency / 20_000 : Stopwatch.Frequency / 1000;

    /// <summary>Sleeps about <paramref name="ticks"/> (never longer by choice) and returns the ticks asked of the system.</summary>
    public static long For(long ticks)
    {
        if (fine)
        {
            long nanoseconds = (long)(ticks * (1e9 / Stopwatch.Frequency));
            var ask = new TimeSpec { Seconds = (nint)(nanoseconds / 1_000_000_000), Nanoseconds = (nint)(nanoseconds % 1_000_000_000) };
            try
            {
                // an early return (a signal) only makes the pacer sleep again or spin a little more
                nanosleep(ask, out _);
                return ticks;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                fine = false; // no libc by that name: whole milliseconds from now on
            }
        }
        int milliseconds = (int)(ticks * 1000 / Stopwatch.Frequency);
        if (milliseconds <= 0) return 0;
        Thread.Sleep(milliseconds);
        return milliseconds * Stopwatch.Frequency / 1000;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public nint Seconds;
        public nint Nanoseconds;
    }

    [LibraryImport("libc")]
    private static partial int nanosleep(in TimeSpec request, out TimeSpec remaining);
}
