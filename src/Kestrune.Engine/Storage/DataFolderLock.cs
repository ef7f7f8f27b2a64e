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

    public static bool TryAcquire(string folder, [NotNullWhen(true)] out DataFolderLock? folderLock, out string message)
    {
        folderLock = null;
        string full = System.IO.Path.GetFullPath(folder);
        string path = System.IO.Path.Combine(full, FileName);
        try
        {
            Directory.CreateDirectory(full);
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            folderLock = new DataFolderLock(path, stream);
            lock (Held) Held.Add(folderLock);
            message = $"Holding the data folder {full}";
            return true;
        }
        catch (IOException)
        {
            message = $"Another Kestrune is already running with the data folder {full}; close it first, or start this one with another --data-dir";
            return false;
        }
        catch (UnauthorizedAccessException e)
        {
            message = $"The data folder {full} cannot be used: {e.Message}";
            return false;
        }
    }

    public void Dispose()
    {
        lock (Held) Held.Remove(this);
        stream?.Dispose();
        stream = null;
    }
}
