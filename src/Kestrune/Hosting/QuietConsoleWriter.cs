using System.Text;

namespace Kestrune.Desktop.Hosting;

/// <summary>
/// The terminal as the game writes to it: when standard output or error is closed or its disk is full,
/// writing goes quiet instead of ending the game; the log file still has every line.
/// </summary>
public sealed class QuietConsoleWriter(TextWriter inner) : TextWriter
{
    bool silent;

    public override Encoding Encoding => inner.Encoding;

    /// <summary>Wraps the process's standard output and error.</summary>
    public static void Install()
    {
        Console.SetOut(new QuietConsoleWriter(Console.Out));
        Console.SetError(new QuietConsoleWriter(Console.Error));
    }

    public override void Write(char value) => Guard(() => inner.Write(value));
    public override void Write(string? value) => Guard(() => inner.Write(value));
    public override void Write(ReadOnlySpan<char> buffer)
    {
        if (silent) return;
        try { inner.Write(buffer); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { silent = true; }
    }
    public override void WriteLine(string? value) => Guard(() => inner.WriteLine(value));
    public override void WriteLine() => Guard(inner.WriteLine);
    public override void Flush() => Guard(inner.Flush);

    void Guard(Action write)
    {
        if (silent) return;
        try { write(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { silent = true; }
    }
}
