namespace Kestrune.Engine;

/// <summary>
/// Where the game keeps its files: progress with user data, settings with configuration, the log with state.
/// On Linux these follow the XDG base directories; elsewhere everything sits in the platform's
/// application-data folder.
/// </summary>
public sealed class DataFolders
{
    public const string AppFolderName = "kestrune";

    DataFolders(string preferences, string settings, string state)
    {
        Preferences = preferences;
        Settings = settings;
        State = state;
    }

    /// <summary>Holds preferences.json.</summary>
    public string Preferences { get; }
    /// <summary>Holds settings.json.</summary>
    public string Settings { get; }
    /// <summary>Holds the log.</summary>
    public string State { get; }

    /// <summary>All three in one folder, for --data-dir.</summary>
    public static DataFolders Single(string folder)
    {
        string full = Path.GetFullPath(folder);
        return new DataFolders(full, full, full);
    }

    /// <summary>The folders of the user running the game.</summary>
    public static DataFolders ForCurrentUser()
    {
        if (OperatingSystem.IsWindows())
            return Single(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Kestrune"));
        if (OperatingSystem.IsMacOS()) // ~/Library/Application Support
            return Single(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Kestrune"));
        return FromXdg(Environment.GetEnvironmentVariable);
    }

    /// <summary>
    /// The XDG folders as read from <paramref name="environment"/>. A variable that is unset, empty or
    /// relative is ignored, as the XDG rules say; then the folder under HOME is used.
    /// </summary>
    public static DataFolders FromXdg(Func<string, string?> environment)
    {
        string home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return new DataFolders(
            Base(environment, "XDG_DATA_HOME", home, ".local/share"),
            Base(environment, "XDG_CONFIG_HOME", home, ".config"),
            Base(environment, "XDG_STATE_HOME", home, ".local/state"));
    }

    static string Base(Func<string, string?> environment, string variable, string home, string underHome)
    {
        string? value = environment(variable);
        string root = !string.IsNullOrEmpty(value) && Path.IsPathRooted(value) ? value : Path.Combine(home, underHome);
        return Path.Combine(root, AppFolderName);
    }
}
