using System.Text.Json;

namespace Kestrune.Engine;

/// <summary>
/// The format of preferences.json:
/// { "format": 1, "checksum": "&lt;sha-256 hex&gt;", "ints": { key: int }, "strings": { key: text } }.
/// The checksum covers a canonical form of the two maps (keys in ordinal order, compact JSON), so a
/// file edited by hand or torn by a crash is caught even when it still parses.
/// </summary>
static class PreferenceFile
{
    public const int FormatVersion = 1;
    /// <summary>Twenty keys take a few hundred bytes; anything near this is not ours.</summary>
    public const int MaxBytes = 4 << 20;

    const string FormatField = "format";
    const string ChecksumField = "checksum";
    const string IntsField = "ints";
    const string StringsField = "strings";

    static readonly JsonWriterOptions Pretty = new() { Indented = true };
    static readonly JsonWriterOptions Compact = new() { Indented = false };

    public static byte[] Write(IReadOnlyDictionary<string, int> ints, IReadOnlyDictionary<string, string> strings)
    {
        string[] intKeys = SortedKeys(ints);
        string[] stringKeys = SortedKeys(strings);
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, Pretty))
        {
            json.WriteStartObject();
            json.WriteNumber(FormatField, FormatVersion);
            json.WriteString(ChecksumField, Checksum(ints, intKeys, strings, stringKeys));
            WriteMaps(json, ints, intKeys, strings, stringKeys);
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Reads a whole file; on failure <paramref name="problem"/> says what is wrong, in a few words.</summary>
    public static bool TryRead(byte[] bytes, out Dictionary<string, int> ints, out Dictionary<string, string> strings, out string problem)
    {
        ints = new Dictionary<string, int>(StringComparer.Ordinal);
        strings = new Dictionary<string, string>(StringComparer.Ordinal);
        // the JSON reader checks the text's encoding only where it looks, so the whole file is checked first
        if (!System.Text.Unicode.Utf8.IsValid(bytes))
        {
            problem = "not valid UTF-8";
            return false;
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes);
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            problem = "not valid JSON";
            return false;
        }
        using (doc)
        {
            try { return ReadDocument(doc.RootElement, ints, strings, out problem); }
            catch (InvalidOperationException)
            {
                // an escape such as "\ud800" that is no character: the reader refuses to make a string of it
                problem = "text that is not valid Unicode";
                return false;
            }
        }
    }

    static bool ReadDocument(JsonElement root, Dictionary<string, int> ints, Dictionary<string, string> strings, out string problem)
    {
        if (root.ValueKind != JsonValueKind.Object) { problem = "not a JSON object"; return false; }
        if (!root.TryGetProperty(FormatField, out var format) || format.ValueKind != JsonValueKind.Number)
        { problem = "no format version"; return false; }
        if (!format.TryGetInt32(out int version) || version != FormatVersion)
        { problem = $"unknown format version {format.GetRawText()}"; return false; }
        if (!root.TryGetProperty(ChecksumField, out var checksum) || checksum.ValueKind != JsonValueKind.String)
        { problem = "no checksum"; return false; }
        if (!ReadInts(root, ints, out problem) || !ReadStrings(root, strings, ints, out problem)) return false;
        string expected = Checksum(ints, SortedKeys(ints), strings, SortedKeys(strings));
        if (!string.Equals(checksum.GetString(), expected, StringComparison.Ordinal))
        { problem = "checksum mismatch"; return false; }
        problem = "";
        return true;
    }

    static bool ReadInts(JsonElement root, Dictionary<string, int> ints, out string problem)
    {
        if (!root.TryGetProperty(IntsField, out var map) || map.ValueKind != JsonValueKind.Object)
        { problem = "no integer map"; return false; }
        foreach (var p in map.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v))
            { problem = $"\"{p.Name}\" is not a 32-bit integer"; return false; }
            if (!ints.TryAdd(p.Name, v)) { problem = $"\"{p.Name}\" appears twice"; return false; }
        }
        problem = "";
        return true;
    }

    static bool ReadStrings(JsonElement root, Dictionary<string, string> strings, Dictionary<string, int> ints, out string problem)
    {
        if (!root.TryGetProperty(StringsField, out var map) || map.ValueKind != JsonValueKind.Object)
        { problem = "no string map"; return false; }
        foreach (var p in map.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.String) { problem = $"\"{p.Name}\" is not a string"; return false; }
            // a key holds one type; a file that says both was not written by us
            if (ints.ContainsKey(p.Name) || !strings.TryAdd(p.Name, p.Value.GetString()!))
            { problem = $"\"{p.Name}\" appears twice"; return false; }
        }
        problem = "";
        return true;
    }

    static string Checksum(IReadOnlyDictionary<string, int> ints, string[] intKeys, IReadOnlyDictionary<string, string> strings, string[] stringKeys)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, Compact))
        {
            json.WriteStartObject();
            WriteMaps(json, ints, intKeys, strings, stringKeys);
            json.WriteEndObject();
        }
        return Convert.ToHexStringLower(Sha256.HashData(buffer.GetBuffer().AsSpan(0, (int)buffer.Length)));
    }

    static void WriteMaps(Utf8JsonWriter json, IReadOnlyDictionary<string, int> ints, string[] intKeys, IReadOnlyDictionary<string, string> strings, string[] stringKeys)
    {
        json.WriteStartObject(IntsField);
        foreach (var k in intKeys) json.WriteNumber(k, ints[k]);
        json.WriteEndObject();
        json.WriteStartObject(StringsField);
        foreach (var k in stringKeys) json.WriteString(k, strings[k]);
        json.WriteEndObject();
    }

    static string[] SortedKeys<T>(IReadOnlyDictionary<string, T> map)
    {
        var keys = new string[map.Count];
        int i = 0;
        foreach (var k in map.Keys) keys[i++] = k;
        Array.Sort(keys, StringComparer.Ordinal);
        return keys;
    }
}
