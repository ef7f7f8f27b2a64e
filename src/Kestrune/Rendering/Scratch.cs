/*
 * Splits elapsed time among named slots: Start sets the reference, Mark charges its slot with the
 * time since the last call, and Report returns per-frame averages and zeroes the totals.
 */
using System.Diagnostics;
namespace Kestrune.Desktop.Rendering;
public static class Scratch
{
    public static readonly long[] Ticks = new long[16];
    public static readonly string[] Names = { "collect", "flushmerged", "opaque", "sky", "seethrough", "ui", "batchflush", "clear", "particles", "begin3d", "shaderbegin", "", "", "", "", "" };
    public static List<(int mesh, int kind, int count, int tris, long ticks)>? Calls;
    static long last;
    public static void Start() => last = Stopwatch.GetTimestamp();
    public static void Mark(int slot) { long now = Stopwatch.GetTimestamp(); Ticks[slot] += now - last; last = now; }
    public static string Report(int frames)
    {
        var s = "";
        // Milliseconds per frame: at 10,000,000 ticks a second, 50,000 ticks over 10 frames give
        // 0.500.
        for (int i = 0; i < 11; i++) { s += $"{Names[i]} {Ticks[i] * 1000.0 / Stopwatch.Frequency / frames:F3}  "; Ticks[i] = 0; }
        return s;
    }
}
