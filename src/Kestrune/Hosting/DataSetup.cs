using Kestrune.Desktop.CommandLine;
using Kestrune.Engine;
using Kestrune.Game;

namespace Kestrune.Desktop.Hosting;

/// <summary>
/// The data folders and what comes from them: the lock that keeps a second game out, the log
/// (console and file), the stored preferences and the settings.
/// </summary>
public sealed class DataSetup : IDisposable
{
    readonly DataFolderLock folderLock;
    readonly FileLogSink fileLog;

    DataSetup(DataFolders folders, DataFolderLock folderLock, FileLogSink fileLog, GameLog log, FilePreferenceStore preferences, SettingsFile settings)
    {
        Folders = folders;
        this.folderLock = folderLock;
        this.fileLog = fileLog;
        Log = log;
        Preferences = preferences;
        SettingsFile = settings;
    }

    public DataFolders Folders { get; }
    public GameLog Log { get; }
    public FilePreferenceStore Preferences { get; }
    /// <summary>The overrides and the player's settings.</summary>
    public GameSettings Settings => SettingsFile.Settings;
    public SettingsFile SettingsFile { get; }
    /// <summary>Where the log and screenshots go.</summary>
    public string StateFolder => Folders.State;

    /// <summary>
    /// Null (after saying why on <paramref name="error"/>) when another game holds the data folder
    /// (<paramref name="exitCode"/> then says unavailable) or the folder cannot serve (bad input).
    /// </summary>
    public static DataSetup? Open(GameOptions options, TextWriter error, out int exitCode)
    {
        exitCode = ExitCodes.Ok;
        var folders = options.DataDirectory is string dir ? DataFolders.Single(dir) : DataFolders.ForCurrentUser();
        // the lock sits with the progress it protects
        if (!DataFolderLock.TryAcquire(folders.Preferences, out var folderLock, out string message, out bool inUse))
        {
            error.WriteLine(message);
            exitCode = inUse ? ExitCodes.Unavailable : ExitCodes.BadInput;
            return null;
        }
        var fileLog = new FileLogSink(folders.State, errorOutput: error);
        // the terminal shows the start and problems; every line goes to the file, and with --verbose to the terminal too
        var log = new GameLog(fileLog);
        if (options.Verbose) log.AddSink(new ConsoleLogSink());
        else log.AddReportSink(new ConsoleLogSink());
        log.Write(message);
        var preferences = new FilePreferenceStore(folders.Preferences, log);
        var settings = SettingsFile.Load(folders.Settings, log);
        return new DataSetup(folders, folderLock, fileLog, log, preferences, settings);
    }

    public void Dispose()
    {
        // a save that failed during play gets one more try before the game lets go of the folder
        Preferences.SaveAtExit();
        fileLog.Dispose();
        folderLock.Dispose();
    }
}
