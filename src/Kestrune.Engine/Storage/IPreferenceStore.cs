namespace Kestrune.Engine;

/// <summary>The persistent map of string keys to integers and strings. Keys compare exactly, case included.</summary>
public interface IPreferenceStore
{
    bool HasKey(string key);
    /// <summary>An absent key (or one holding a string) reads 0.</summary>
    int GetInt(string key);
    void SetInt(string key, int value);
    /// <summary>An absent key (or one holding an integer) yields <paramref name="defaultValue"/>.</summary>
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    /// <summary>Called by the engine at the end of every frame; saves only when a value was written.</summary>
    void SaveIfChanged();
    /// <summary>True while the values cannot be saved (full disk, read-only folder...); saving is retried.</summary>
    bool SavesFailing { get; }
    /// <summary>A line for the player when stored progress had to be recovered at start; given once, then null.</summary>
    string? TakeRecoveryNotice();
}
