namespace Kestrune.Engine;

/// <summary>A preference store that lives in memory: for tests and for a game without a data folder.</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    protected readonly Dictionary<string, int> Ints = new(StringComparer.Ordinal);
    protected readonly Dictionary<string, string> Strings = new(StringComparer.Ordinal);

    public bool IsDirty { get; protected set; }
    public int SaveCount { get; private set; }

    public bool HasKey(string key) => Ints.ContainsKey(key) || Strings.ContainsKey(key);

    public int GetInt(string key) => Ints.TryGetValue(key, out var v) ? v : 0;

    public void SetInt(string key, int value)
    {
        Strings.Remove(key);
        Ints[key] = value;
        IsDirty = true;
    }

    public string GetString(string key, string defaultValue = "") => Strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Ints.Remove(key);
        Strings[key] = value;
        IsDirty = true;
    }

    public void SaveIfChanged()
    {
        if (!IsDirty) return;
        Save();
        IsDirty = false;
        SaveCount++;
    }

    protected virtual void Save() { }

    public virtual string? TakeRecoveryNotice() => null;

    public IReadOnlyDictionary<string, int> IntValues => Ints;
    public IReadOnlyDictionary<string, string> StringValues => Strings;
}
