using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

/// <summary>A fresh temp folder per test, removed afterwards, and a log that remembers its lines.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "kestrune-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }
    public MemoryLogSink Lines { get; } = new();
    public GameLog Log => new(Lines);

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
