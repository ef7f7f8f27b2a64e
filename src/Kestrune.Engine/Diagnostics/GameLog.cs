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

    public void Write(string line)
    {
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

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(string line) => Console.Out.WriteLine(line);
}
