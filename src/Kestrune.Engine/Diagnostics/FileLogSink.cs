using System.Text;

namespace Kestrune.Engine;

/// <summary>
/// Appends log lines to kestrune.log, flushed line by line so a crash keeps the lines before it.
/// When the file passes its cap it is rotated once to kestrune.log.1. If the file cannot be opened or
/// written, the sink says so once on stderr and goes quiet; logging never stops the game.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "kestrune.log";
    public const string RotatedSuffix = ".1";
    public const long DefaultMaxBytes = 4L << 20;

    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    readonly object gate = new();
    readonly long maxBytes;
    readonly TextWriter errorOutput;
    StreamWriter? writer;
    long length;

    public FileLogSink(string folder, long maxBytes = DefaultMaxBytes, TextWriter? errorOutput = null)
    {
        if (maxBytes <= 0) throw new ArgumentOutOfRangeException(nameof(maxBytes));
        this.maxBytes = maxBytes;
        this.errorOutput = errorOutput ?? Console.Error;
        FilePath = Path.Combine(Path.GetFullPath(folder), FileName);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            Open();
            if (length >= maxBytes) Rotate();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GiveUp(e);
        }
    }

    public string FilePath { get; }
    public string RotatedPath => FilePath + RotatedSuffix;
    /// <summary>False once the file could not be opened or written.</summary>
    public bool IsOpen => writer is not null;

    public void Write(string line)
    {
        lock (gate)
        {
            if (writer is null) return;
            try
            {
                writer.Write(line);
                writer.Write('\n');
                writer.Flush();
                length += Utf8.GetByteCount(line) + 1;
                if (length >= maxBytes) Rotate();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                GiveUp(e);
            }
        }
    }

    void Open()
    {
        // a link planted where the log goes is removed; the open refuses one planted after that
        if (SafeFile.IsLink(FilePath)) File.Delete(FilePath);
        var stream = SafeFile.OpenAppend(FilePath);
        length = stream.Length;
        writer = new StreamWriter(stream, Utf8);
    }

    /// <summary>Only one old file is kept, so the log never takes more than twice its cap.</summary>
    void Rotate()
    {
        writer?.Dispose();
        writer = null;
        File.Move(FilePath, RotatedPath, overwrite: true);
        Open();
    }

    void GiveUp(Exception e)
    {
        try
        {
            writer?.Dispose(); // may try to flush into the same full disk
        }
        catch (IOException)
        {
        }
        writer = null;
        try
        {
            errorOutput.WriteLine($"Log file {FilePath} cannot be written ({e.Message}); logging to it is off");
        }
        catch (IOException)
        {
            // stderr gone too: nothing left to tell
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            writer?.Dispose();
            writer = null;
        }
    }
}
