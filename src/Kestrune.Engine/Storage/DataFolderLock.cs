using System.Diagnostics.CodeAnalysis;

namespace Kestrune.Engine;

/// <summary>
/// One running game per data folder: the lock file is held open, shared with no one, for as long as the
/// game runs. The OS lets go of it when the process ends, however it ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "kestrune.lock";

    // Held here so a lock nobody references is not closed by the finalizer mid-run.
    static readonly List<DataFolderLock> Held = new();

    FileStream? stream;

    DataFolderLock(string path, FileStream stream)
    {
        Path = path;
        this.stream = stream;
    }

    public string Path { get; }

    public static bool TryAcquire(string folder, [NotNullWhen(true)] out DataFolderLock? folderLock, out string message) =>
        TryAcquire(folder, out folderLock, out message, out _);

    /// <summary><paramref name="inUse"/> tells another running game (wait or close it) from a folder that cannot serve.</summary>
    public static bool TryAcquire(string folder, [NotNullWhen(true)] out DataFolderLock? folderLock, out string message, out bool inUse)
    {
        folderLock = null;
        inUse = false;
        string full;
        try
        {
            full = System.IO.Path.GetFullPath(folder);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            message = $"The data folder '{Printable.Escape(folder)}' is not a usable path: {e.Message}";
            return false;
        }
        if (File.Exists(full) || (!Directory.Exists(full) && SafeFile.IsLink(full)))
        {
            message = $"The data folder {full} is a file, not a folder; give --data-dir a folder";
            return false;
        }
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            message = $"The data folder {full} cannot be made: {e.Message}";
            return false;
        }
        string path = System.IO.Path.Combine(full, FileName);
        try
        {
            // the lock file holds nothing; a link planted in its place is removed rather than followed
            if (SafeFile.IsLink(path)) File.Delete(path);
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            folderLock = new DataFolderLock(path, stream);
            lock (Held) Held.Add(folderLock);
            message = $"Holding the data folder {full}";
            return true;
        }
        catch (IOException e) when (IsHeldByAnother(e))
        {
            inUse = true;
            message = $"Another Kestrune is already running with the data folder {full}; close it first, or start this one with another --data-dir";
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            message = $"The data folder {full} cannot be used: {e.Message}";
            return false;
        }
    }

    /// <summary>The lock is taken: the one failure that means another game, not a bad folder.</summary>
    static bool IsHeldByAnother(IOException e)
    {
        // on Unix the error is the C library's errno of the refused lock; on Windows a sharing error
        if (OperatingSystem.IsWindows()) return (e.HResult & 0xFFFF) is 32 or 33;
        return e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);
    }

    public void Dispose()
    {
        lock (Held) Held.Remove(this);
        stream?.Dispose();
        stream = null;
    }
}
