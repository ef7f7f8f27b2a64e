using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>
/// The records kept on disk, in a "replays" folder beside the preferences: the last ride's, the
/// best ride's (the one that set "HighScore1") and the best on the day's road. Written as the
/// preferences are, atomically; a damaged or unreadable record is passed over with a log line.
/// </summary>
public sealed class ReplayShelf
{
    public const string FolderName = "replays";
    public const string Last = "last";
    public const string Best = "best";
    public const string Daily = "daily";

    readonly GameLog log;

    public ReplayShelf(string preferencesFolder, GameLog log)
    {
        Folder = Path.Combine(preferencesFolder, FolderName);
        this.log = log;
    }

    public string Folder { get; }

    public string PathOf(string name) => Path.Combine(Folder, name + RideRecord.FileExtension);

    /// <summary>False (with a log line) when the record could not be written; the ride itself goes on.</summary>
    public bool Save(string name, RideRecord record)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            SafeFile.WriteAtomically(PathOf(name), record.Encode());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"Replay '{name}' not saved: {e.Message}");
            return false;
        }
    }

    /// <summary>The stored record of that name; null when there is none or it cannot be used (logged).</summary>
    public RideRecord? Load(string name)
    {
        string path = PathOf(name);
        var read = SafeFile.TryRead(path, RideRecord.MaxFileBytes, out var bytes, out string problem);
        if (read == SafeReadResult.Absent) return null;
        if (read != SafeReadResult.Read)
        {
            log.Write($"Replay {path} ignored: {(problem.Length > 0 ? problem : read.ToString())}.");
            return null;
        }
        var record = RideRecord.TryDecode(bytes, out problem);
        if (record is null) log.Write($"Replay {path} ignored: {problem}.");
        return record;
    }
}
