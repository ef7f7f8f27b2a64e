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
        if (!IsDirty && !RetryDue()) return;
        IsDirty = false;
        if (Save()) SaveCount++;
    }

    /// <summary>Writes the values out; false when they did not reach their place (they stay in memory).</summary>
    protected virtual bool Save() => true;

    /// <summary>True when an earlier save failed and it is time to try again with nothing new written.</summary>
    protected virtual bool RetryDue() => false;

    public virtual bool SavesFailing => false;

    public virtual string? TakeRecoveryNotice() => null;

    public IReadOnlyDictionary<string, int> IntValues => Ints;
    public IReadOnlyDictionary<string, string> StringValues => Strings;
}
