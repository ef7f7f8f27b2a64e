namespace Kestrune.Engine;

/// <summary>Receives log lines: plain text, no levels.</summary>
public interface ILogSink
{
    void Write(string line);
}

/// <summary>The engine's log. Lines go to every sink; tests add a <see cref="MemoryLogSink"/>.</summary>
public sealed class GameLog
{
    readonly List<ILogSink> sinks = new();

    public GameLog(params ILogSink[] sinks) => this.sinks.AddRange(sinks);

    public void AddSink(ILogSink sink) => sinks.Add(sink);

    /// <summary>One line to every sink; control characters in it are written out, never passed on raw.</summary>
    public void Write(string line)
    {
        line = Printable.Escape(line);
        foreach (var s in sinks) s.Write(line);
    }
}

public sealed class MemoryLogSink : ILogSink
{
    readonly List<string> lines = new();
    public IReadOnlyList<string> Lines => lines;
    public void Write(string line) => lines.Add(line);
    public void Clear() => lines.Clear();
}

/// <summary>Lines on the terminal. A closed or full standard output silences it; the game goes on.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    readonly TextWriter output;
    bool silent;

    public ConsoleLogSink(TextWriter? output = null) => this.output = output ?? Console.Out;

    public void Write(string line)
    {
        if (silent) return;
        try
        {
            output.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            silent = true;
        }
    }
}
