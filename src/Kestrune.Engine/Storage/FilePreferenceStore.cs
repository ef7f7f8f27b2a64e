namespace Kestrune.Engine;

/// <summary>
/// The preference store kept in preferences.json. Each save is atomic: a temp file in the same folder is
/// flushed to disk, the previous good file is kept as preferences.json.bak, and the temp file is renamed
/// over the real one. A damaged file is never deleted: it is moved aside as .corrupt, and the backup or
/// the first-run state takes its place. Nothing here throws into a frame.
/// </summary>
public sealed class FilePreferenceStore : MemoryPreferenceStore
{
    public const string FileName = "preferences.json";
    public const string BackupSuffix = ".bak";
    public const string CorruptSuffix = ".corrupt";
    public const string TempSuffix = ".tmp";

    readonly GameLog log;
    /// <summary>The bytes of the file now on disk, once we know it is good; they become the backup.</summary>
    byte[]? lastGood;
    /// <summary>Set when writing would overwrite something we could not read or move aside.</summary>
    bool saveBlocked;

    public FilePreferenceStore(string folder, GameLog log)
    {
        this.log = log;
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        BackupPath = FilePath + BackupSuffix;
        TempPath = FilePath + TempSuffix;
        Load();
    }

    public string Folder { get; }
    public string FilePath { get; }
    public string BackupPath { get; }
    public string TempPath { get; }

    /// <summary>One line for the menu to show the player once, when stored progress had to be recovered.</summary>
    public string? RecoveryNotice { get; private set; }

    /// <summary>The recovery notice, once: later calls (a menu loaded again) get null.</summary>
    public override string? TakeRecoveryNotice()
    {
        string? notice = RecoveryNotice;
        RecoveryNotice = null;
        return notice;
    }

    /// <summary>The last save did not reach the disk; the values wait in memory for the next write.</summary>
    public bool LastSaveFailed { get; private set; }

    /// <summary>Tests only: runs after the temp file is on disk and before it replaces the real one.</summary>
    internal Action? BeforeRename { get; set; }

    void Load()
    {
        var main = TryLoad(FilePath);
        if (main == LoadResult.Loaded) return;
        if (main == LoadResult.Unreadable)
        {
            Block($"Preferences file {FilePath} could not be read; this session's changes will not be saved over it",
                "Your saved progress could not be read; changes in this session will not be kept.");
            return;
        }
        bool damaged = main == LoadResult.Damaged;

        if (File.Exists(BackupPath))
        {
            var backup = TryLoad(BackupPath);
            if (backup == LoadResult.Loaded)
            {
                // lastGood stays empty: the backup file is left as it is until a new good file exists
                lastGood = null;
                log.Write($"Preferences restored from the backup {BackupPath}");
                RecoveryNotice = "Your saved progress was missing or damaged; the last good copy was restored.";
                return;
            }
            if (backup == LoadResult.Unreadable)
            {
                Block($"Preferences backup {BackupPath} could not be read; this session's changes will not be saved",
                    "Your saved progress could not be read; changes in this session will not be kept.");
                return;
            }
            damaged = true;
        }

        if (damaged)
        {
            log.Write("No good copy of the preferences is left; starting with first-run values");
            RecoveryNotice = "Your saved progress was damaged and could not be restored; the game starts afresh.";
        }
    }

    enum LoadResult { Absent, Loaded, Damaged, Unreadable }

    LoadResult TryLoad(string path)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return LoadResult.Absent;
            if (info.Length > PreferenceFile.MaxBytes)
                return SetAside(path, $"{info.Length} bytes, far too large");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"Preferences file {path} could not be read ({e.Message})");
            return LoadResult.Unreadable;
        }
        if (!PreferenceFile.TryRead(bytes, out var ints, out var strings, out string problem))
            return SetAside(path, problem);
        Ints.Clear();
        Strings.Clear();
        foreach (var (k, v) in ints) Ints[k] = v;
        foreach (var (k, v) in strings) Strings[k] = v;
        lastGood = bytes;
        return LoadResult.Loaded;
    }

    LoadResult SetAside(string path, string problem)
    {
        try
        {
            string aside = FreeCorruptName(path);
            File.Move(path, aside);
            log.Write($"Preferences file {path} is damaged ({problem}); moved aside to {aside}");
            return LoadResult.Damaged;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"Preferences file {path} is damaged ({problem}) and could not be moved aside ({e.Message})");
            return LoadResult.Unreadable;
        }
    }

    /// <summary>preferences.json.corrupt, or with a time suffix when an earlier one is still there.</summary>
    static string FreeCorruptName(string path)
    {
        string plain = path + CorruptSuffix;
        if (!File.Exists(plain)) return plain;
        string stamped = $"{plain}-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}";
        string candidate = stamped;
        for (int n = 2; File.Exists(candidate); n++) candidate = $"{stamped}-{n}";
        return candidate;
    }

    void Block(string logLine, string notice)
    {
        saveBlocked = true;
        log.Write(logLine);
        RecoveryNotice = notice;
    }

    protected override void Save()
    {
        if (saveBlocked) return;
        try
        {
            Directory.CreateDirectory(Folder);
            byte[] bytes = PreferenceFile.Write(IntValues, StringValues);
            WriteDurably(TempPath, bytes);
            if (lastGood is not null) WriteDurably(BackupPath, lastGood);
            BeforeRename?.Invoke();
            File.Move(TempPath, FilePath, overwrite: true);
            DirectorySync.Flush(Folder);
            lastGood = bytes;
            if (LastSaveFailed) log.Write($"Preferences saved again to {FilePath}");
            LastSaveFailed = false;
        }
        catch (Exception e)
        {
            // disk full, read-only, folder gone: keep playing; the next write tries again with everything
            if (!LastSaveFailed)
                log.Write($"Could not save preferences to {FilePath} ({e.Message}); values are kept in memory and saved at the next change");
            LastSaveFailed = true;
        }
    }

    static void WriteDurably(string path, byte[] bytes)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }
}
