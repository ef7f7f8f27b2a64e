namespace Kestrune.Engine;

/// <summary>
/// The preference store kept in preferences.json. Each save is atomic: a temp file in the same folder is
/// created exclusively and flushed to disk, the previous good file is kept as preferences.json.bak, and
/// the temp file is renamed over the real one; no step writes through a link planted in the folder.
/// A damaged file is never deleted: it is moved aside as .corrupt, the backup or the first-run state
/// takes its place, and that state is saved at once. A failed save is retried every second while the
/// game runs and once more at exit; a backup that cannot be written never stops the main file.
/// Nothing here throws into a frame.
/// </summary>
public sealed class FilePreferenceStore : MemoryPreferenceStore
{
    public const string FileName = "preferences.json";
    public const string BackupSuffix = ".bak";
    public const string CorruptSuffix = ".corrupt";
    public const string TempSuffix = SafeFile.TempSuffix;
    /// <summary>How long a failed save waits before it is tried again with nothing new to write.</summary>
    public const long RetryMilliseconds = 1000;

    readonly GameLog log;
    /// <summary>The bytes of the file now on disk, once we know it is good; they become the backup.</summary>
    byte[]? lastGood;
    /// <summary>Set when writing would overwrite something we could not read or move aside.</summary>
    bool saveBlocked;
    /// <summary>When the last failed save was tried, on <see cref="Clock"/>.</summary>
    long failedAt;
    bool backupFailing;
    /// <summary>Set when the backup could not be read at start: this session never writes over it.</summary>
    bool keepBackup;

    public FilePreferenceStore(string folder, GameLog log)
    {
        this.log = log;
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        BackupPath = FilePath + BackupSuffix;
        TempPath = FilePath + TempSuffix;
        Load();
        // a recovered state is written out now, so the damage is not met again at the next start
        if (RecoveryNotice is not null && !saveBlocked)
        {
            IsDirty = true;
            SaveIfChanged();
        }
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

    /// <summary>True while saves fail, or are held back because the file on disk could not be read.</summary>
    public override bool SavesFailing => LastSaveFailed || saveBlocked;

    /// <summary>Tests only: runs after the temp file is on disk and before it replaces the real one.</summary>
    internal Action? BeforeRename { get; set; }

    /// <summary>Milliseconds for the retry's wait; tests move it by hand.</summary>
    internal Func<long> Clock { get; set; } = () => Environment.TickCount64;

    /// <summary>
    /// Reads the file on disk back, as the next start would: null when it is good (or was never saved),
    /// else what is wrong with it. For checkers that watch the store while a game runs.
    /// </summary>
    public string? ProblemOnDisk()
    {
        var read = SafeFile.TryRead(FilePath, PreferenceFile.MaxBytes, out byte[] bytes, out string problem);
        if (read == SafeReadResult.Absent) return SaveCount > 0 && !SavesFailing ? "the file is missing" : null;
        if (read != SafeReadResult.Read) return problem;
        return PreferenceFile.TryRead(bytes, out _, out _, out problem) ? null : problem;
    }

    /// <summary>At exit: one more try when the last save failed, or when a write has not been saved yet.</summary>
    public void SaveAtExit()
    {
        if (LastSaveFailed) failedAt = long.MinValue / 2;
        SaveIfChanged();
    }

    void Load()
    {
        var main = TryLoad(FilePath);
        if (main == LoadResult.Loaded) return;
        if (main == LoadResult.Unreadable)
        {
            Block($"Preferences file {FilePath} could not be read; this session's changes will not be saved over it",
                CannotReadNotice);
            return;
        }
        bool damaged = main == LoadResult.Damaged;

        var backup = TryLoad(BackupPath);
        if (backup == LoadResult.Loaded)
        {
            // lastGood stays empty: the backup file is left as it is until a new good file exists
            lastGood = null;
            log.Report($"Preferences restored from the backup {BackupPath}");
            RecoveryNotice = RestoredNotice;
            return;
        }
        if (backup == LoadResult.Unreadable)
        {
            // the backup may hold the progress: it is left exactly as it is, and the main file is still saved
            keepBackup = true;
            log.Write($"Preferences backup {BackupPath} could not be read; it is kept as it is and the game starts with first-run values");
            RecoveryNotice = BackupKeptNotice;
            return;
        }
        damaged |= backup == LoadResult.Damaged;

        if (damaged)
        {
            log.Report("No good copy of the preferences is left; starting with first-run values");
            RecoveryNotice = AfreshNotice;
        }
    }

    // two short lines each, so the notice fits the menu's narrowest window
    public const string RestoredNotice = "Your saved progress was damaged;\nthe last good copy was restored.";
    public const string AfreshNotice = "Your saved progress was damaged\nand could not be restored.";
    public const string BackupKeptNotice = "Your saved progress could not be read;\nthe game starts afresh and keeps it aside.";
    public const string CannotReadNotice = "Your saved progress could not be read;\nthis session will not be saved.";

    enum LoadResult { Absent, Loaded, Damaged, Unreadable }

    LoadResult TryLoad(string path)
    {
        var read = SafeFile.TryRead(path, PreferenceFile.MaxBytes, out byte[] bytes, out string problem);
        switch (read)
        {
            case SafeReadResult.Absent: return LoadResult.Absent;
            case SafeReadResult.Failed:
                log.Report($"Preferences file {path} could not be read ({problem})");
                return LoadResult.Unreadable;
            case SafeReadResult.NotRegularFile:
            case SafeReadResult.TooLarge:
                return SetAside(path, problem);
        }
        if (!PreferenceFile.TryRead(bytes, out var ints, out var strings, out problem))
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
            if (Directory.Exists(path) && !SafeFile.IsLink(path)) Directory.Move(path, aside);
            else File.Move(path, aside);
            log.Report($"Preferences file {path} is damaged ({problem}); moved aside to {aside}");
            return LoadResult.Damaged;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Report($"Preferences file {path} is damaged ({problem}) and could not be moved aside ({e.Message})");
            return LoadResult.Unreadable;
        }
    }

    /// <summary>preferences.json.corrupt, or with a time suffix when an earlier one is still there.</summary>
    static string FreeCorruptName(string path)
    {
        string plain = path + CorruptSuffix;
        if (!Taken(plain)) return plain;
        string stamped = $"{plain}-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}";
        string candidate = stamped;
        for (int n = 2; Taken(candidate); n++) candidate = $"{stamped}-{n}";
        return candidate;
    }

    static bool Taken(string path) => File.Exists(path) || Directory.Exists(path) || SafeFile.IsLink(path);

    void Block(string logLine, string notice)
    {
        saveBlocked = true;
        log.Report(logLine);
        RecoveryNotice = notice;
    }

    protected override bool RetryDue() => LastSaveFailed && Clock() - failedAt >= RetryMilliseconds;

    protected override bool Save()
    {
        if (saveBlocked) return false;
        try
        {
            Directory.CreateDirectory(Folder);
            byte[] bytes = PreferenceFile.Write(IntValues, StringValues);
            if (lastGood is not null && !keepBackup) SaveBackup(lastGood);
            SafeFile.WriteAtomically(FilePath, bytes, BeforeRename);
            lastGood = bytes;
            if (LastSaveFailed) log.Report($"Preferences saved again to {FilePath}");
            LastSaveFailed = false;
            return true;
        }
        catch (Exception e)
        {
            // disk full, read-only, folder gone: keep playing; the values wait in memory and are tried again
            if (!LastSaveFailed)
                log.Report($"Could not save preferences to {FilePath} ({e.Message}); values are kept in memory and saving is tried again");
            LastSaveFailed = true;
            failedAt = Clock();
            return false;
        }
    }

    /// <summary>The backup is a comfort, not a condition: when it cannot be written the main file still is.</summary>
    void SaveBackup(byte[] previous)
    {
        try
        {
            SafeFile.WriteAtomically(BackupPath, previous);
            if (backupFailing) log.Report($"Preferences backup saved again to {BackupPath}");
            backupFailing = false;
        }
        catch (Exception e)
        {
            if (!backupFailing) log.Report($"Could not save the preferences backup {BackupPath} ({e.Message}); the main file is saved without it");
            backupFailing = true;
        }
    }
}
