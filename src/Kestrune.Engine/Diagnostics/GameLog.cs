namespace Kestrune.Engine;

/// <summary>Receives log lines: plain text, no levels.</summary>
public interface ILogSink
{
    void Write(string line);
}

/// <summary>
/// The engine's log. Diagnostic lines (<see cref="Write"/>) go to every sink but those that take
/// reports only, such as a player's terminal; reports (<see cref="Report"/>: the start line and
/// problems) go to every sink. Tests add a <see cref="MemoryLogSink"/>.
/// </summary>
public sealed class GameLog
{
    readonly List<ILogSink> sinks = new();
    readonly List<ILogSink> reportSinks = new();

    public GameLog(params ILogSink[] sinks) => this.sinks.AddRange(sinks);

    public void AddSink(ILogSink sink) => sinks.Add(sink);

    /// <summary>A sink that gets the reports but not the diagnostic lines.</summary>
    public void AddReportSink(ILogSink sink) => reportSinks.Add(sink);

    /// <summary>A diagnostic line; control characters in it are written out, never passed on raw.</summary>
    public void Write(string line)
    {
        line = Printable.Escape(line);
        foreach (var s in sinks) s.Write(line);
    }

    /// <summary>A line worth a player's attention (the start, a problem): every sink gets it.</summary>
    public void Report(string line)
    {
        line = Printable.Escape(line);
        foreach (var s in sinks) s.Write(line);
        foreach (var s in reportSinks) s.Write(line);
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
