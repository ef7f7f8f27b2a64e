using Kestrune.Desktop.CommandLine;
using Kestrune.Engine;
using Kestrune.Game;

namespace Kestrune.Desktop.Hosting;

/// <summary>
/// The data folders and what comes from them: the lock that keeps a second game out, the log
/// (console and file), the stored preferences and the settings. The folder is held and the log
/// opened first; the stores are read after (on a worker while the window opens, in a windowed game).
/// </summary>
public sealed class DataSetup : IDisposable
{
    readonly DataFolderLock folderLock;
    readonly FileLogSink fileLog;

    FilePreferenceStore? preferences;
    SettingsFile? settingsFile;

    DataSetup(DataFolders folders, DataFolderLock folderLock, FileLogSink fileLog, GameLog log)
    {
        Folders = folders;
        this.folderLock = folderLock;
        this.fileLog = fileLog;
        Log = log;
    }

    public DataFolders Folders { get; }
    public GameLog Log { get; }
    public FilePreferenceStore Preferences => preferences ?? throw StoresNotRead();
    /// <summary>The overrides and the player's settings.</summary>
    public GameSettings Settings => SettingsFile.Settings;
    public SettingsFile SettingsFile => settingsFile ?? throw StoresNotRead();
    /// <summary>Where the log and screenshots go.</summary>
    public string StateFolder => Folders.State;

    /// <summary>
    /// Holds the data folder and opens the log; <see cref="ReadStores"/> reads the rest. Null (after
    /// saying why on <paramref name="error"/>) when another game holds the data folder
    /// (<paramref name="exitCode"/> then says unavailable) or the folder cannot serve (bad input).
    /// </summary>
    public static DataSetup? OpenFolder(GameOptions options, TextWriter error, out int exitCode)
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
        return new DataSetup(folders, folderLock, fileLog, log);
    }

    /// <summary>Reads the stored preferences and the settings (whatever is wrong with them, the game goes on).</summary>
    public void ReadStores()
    {
        preferences = new FilePreferenceStore(Folders.Preferences, Log);
        settingsFile = SettingsFile.Load(Folders.Settings, Log);
    }

    static InvalidOperationException StoresNotRead() => new("The data folder's stores are read by ReadStores first");

    public void Dispose()
    {
        // a save that failed during play gets one more try before the game lets go of the folder
        preferences?.SaveAtExit();
        fileLog.Dispose();
        folderLock.Dispose();
    }
}
