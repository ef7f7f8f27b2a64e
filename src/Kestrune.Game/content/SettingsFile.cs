using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>
/// settings.json in the config folder: the addresses and ad ids a build may override, and the
/// player's own settings beside them. The game rewrites the file when the player changes a
/// setting; every key it does not own is written back as it was read, so other tools and later
/// versions lose nothing (comments of a hand-edited file do not survive; the copy before the
/// first rewrite stays as settings.json.bak). Saves are atomic: a flushed temp file renamed over
/// the old one. A file that is not a JSON object is moved aside as .corrupt, never deleted; the
/// defaults take its place and the menu says so once.
/// </summary>
public sealed class SettingsFile
{
    public const string FileName = GameSettings.FileName;
    public const string BackupSuffix = ".bak", CorruptSuffix = ".corrupt", TempSuffix = SafeFile.TempSuffix;
    public const string DamagedNotice = "Your settings file was damaged; it was put aside and the default settings are used.";

    static readonly JsonWriterOptions WriteOptions = new() { Indented = true };

    readonly GameLog log;
    readonly JsonObject root;
    /// <summary>The file as it was on disk when it was last known good; it becomes the backup.</summary>
    byte[]? lastGood;
    int savedVersion, failedVersion = -1;
    bool saveBlocked, lastSaveFailed;

    SettingsFile(string folder, GameLog log, JsonObject root, GameSettings settings)
    {
        this.log = log;
        this.root = root;
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        Settings = settings;
        savedVersion = settings.Player.Version;
    }

    public string Folder { get; }
    public string FilePath { get; }
    /// <summary>The overrides, with the player's settings as <see cref="GameSettings.Player"/>.</summary>
    public GameSettings Settings { get; }
    public PlayerSettings Player => Settings.Player;

    /// <summary>Reads the file in <paramref name="folder"/>; a missing file gives the defaults and no line.</summary>
    public static SettingsFile Load(string folder, GameLog log)
    {
        string path = Path.Combine(Path.GetFullPath(folder), FileName);
        switch (SafeFile.TryRead(path, GameSettings.MaxFileBytes, out byte[] bytes, out string problem))
        {
            case SafeReadResult.Absent: return new SettingsFile(folder, log, new JsonObject(), new GameSettings());
            case SafeReadResult.Read: break;
            case SafeReadResult.TooLarge: return Damaged(folder, log, path, problem);
            default:
                log.Report($"Settings file {path} could not be read ({problem}); using the default settings, and changes will not be saved over it");
                return new SettingsFile(folder, log, new JsonObject(), new GameSettings()) { saveBlocked = true };
        }

        JsonObject? root;
        try
        {
            root = JsonNode.Parse(bytes, documentOptions: GameSettings.ReadOptions) as JsonObject;
        }
        catch (JsonException e)
        {
            return Damaged(folder, log, path, $"not valid JSON: {e.Message}");
        }
        if (root is null) return Damaged(folder, log, path, "not a JSON object");

        var settings = GameSettings.Parse(Encoding.UTF8.GetString(bytes), log, path);
        PlayerSettingsJson.Read(root, settings.Player, log, path);
        return new SettingsFile(folder, log, root, settings) { lastGood = bytes };
    }

    static SettingsFile Damaged(string folder, GameLog log, string path, string problem)
    {
        var settings = new GameSettings();
        var file = new SettingsFile(folder, log, new JsonObject(), settings);
        try
        {
            string aside = FreeName(path + CorruptSuffix);
            File.Move(path, aside);
            log.Report($"Settings file {path} is damaged ({problem}); moved aside to {aside}; using the default settings");
            settings.Notice = DamagedNotice;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Report($"Settings file {path} is damaged ({problem}) and could not be moved aside ({e.Message}); using the default settings without saving over it");
            file.saveBlocked = true;
        }
        return file;
    }

    /// <summary>Saves when the player changed something since the last save; false when a save failed.</summary>
    public bool SaveIfChanged() => Player.Version == savedVersion || Player.Version == failedVersion || Save();

    // the tree is written node by node: no serializer reflection, so the trimmed build writes the same file
    static byte[] Utf8(JsonObject tree)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(buffer, WriteOptions)) tree.WriteTo(json);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Writes the file now, atomically; false (after one log line) when it could not.</summary>
    public bool Save()
    {
        if (saveBlocked) return false;
        try
        {
            PlayerSettingsJson.Write(root, Player);
            byte[] bytes = Utf8(root);
            Directory.CreateDirectory(Folder);
            if (lastGood is not null) SafeFile.WriteAtomically(FilePath + BackupSuffix, lastGood);
            SafeFile.WriteAtomically(FilePath, bytes);
            lastGood = bytes;
            savedVersion = Player.Version;
            if (lastSaveFailed) log.Report($"Settings saved again to {FilePath}");
            lastSaveFailed = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!lastSaveFailed) log.Report($"Could not save the settings to {FilePath} ({e.Message}); they are kept for this session and saved at the next change");
            lastSaveFailed = true;
            // the next change tries again, not every frame
            failedVersion = Player.Version;
            return false;
        }
    }

    /// <summary>The name itself, or with a time and a counter when an earlier one is still there.</summary>
    static string FreeName(string plain)
    {
        if (!File.Exists(plain)) return plain;
        string stamped = $"{plain}-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}";
        string candidate = stamped;
        for (int n = 2; File.Exists(candidate); n++) candidate = $"{stamped}-{n}";
        return candidate;
    }
}
