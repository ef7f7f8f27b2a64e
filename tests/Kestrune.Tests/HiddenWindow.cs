using Raylib_cs;
using Xunit;

namespace Kestrune.Tests;

/// <summary>A hidden raylib window for a test that draws, closed when disposed.</summary>
sealed class HiddenWindow : IDisposable
{
    public HiddenWindow(int width, int height, string title)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(width, height, title);
        // closing a window that never opened crashes inside raylib
        Assert.True(Raylib.IsWindowReady());
    }

    public void Dispose() => Raylib.CloseWindow();
}
