/*
 * Carries PlayerSettings to and from the properties of a JSON object. SettingsFile calls Read on
 * the parsed root while loading and Write on that same root before a save, so properties that
 * neither method touches stay in the tree. Read assigns through the setters of PlayerSettings,
 * which round values and raise Version, so it has to finish before SettingsFile notes the version
 * it counts as saved. A rejected value is only logged; its setter is not called.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>
/// The player's keys of settings.json. A value that is missing keeps its default quietly; one that is
/// wrong keeps its default and says so in the log, and the rest are read all the same.
/// </summary>
static class PlayerSettingsJson
{
    public const string MasterVolume = "MasterVolume", EffectsVolume = "EffectsVolume", MusicVolume = "MusicVolume";
    public const string KeySteering = "KeySteering", MouseSteering = "MouseSteering";
    public const string WindowMode = "WindowMode", FrameCap = "FrameCap", Picture = "Picture", Keys = "Keys";

    public static void Read(JsonObject root, PlayerSettings player, GameLog log, string source)
    {
        ReadNumber(root, MasterVolume, 0, 1, v => player.MasterVolume = v, log, source);
        ReadNumber(root, EffectsVolume, 0, 1, v => player.EffectsVolume = v, log, source);
        ReadNumber(root, MusicVolume, 0, 1, v => player.MusicVolume = v, log, source);
        ReadNumber(root, KeySteering, PlayerSettings.MinSensitivity, PlayerSettings.MaxSensitivity, v => player.KeySteering = v, log, source);
        ReadNumber(root, MouseSteering, PlayerSettings.MinSensitivity, PlayerSettings.MaxSensitivity, v => player.MouseSteering = v, log, source);
        // The type argument is the enum, while the second argument is the string constant of the
        // same name.
        ReadEnum<WindowMode>(root, WindowMode, v => player.WindowMode = v, log, source);
        ReadEnum<PictureChoice>(root, Picture, v => player.Picture = v, log, source);
        // An explicit null counts as present here, so it is reported, while a missing key is
        // passed over.
        if (root.TryGetPropertyValue(FrameCap, out var capNode))
        {
            // The kind is tested first because AsValue throws on an object or array. 60.5 then
            // fails the int conversion and 75 fails the lookup in FrameCaps.
            if (capNode is not null && capNode.GetValueKind() == JsonValueKind.Number && capNode.AsValue().TryGetValue(out int cap) && Array.IndexOf(PlayerSettings.FrameCaps, cap) >= 0)
                player.FrameCap = cap;
            else Bad(FrameCap, "one of 60, 120, 144 or 0 (no cap)", log, source);
        }
        if (root.TryGetPropertyValue(Keys, out var keysNode)) ReadKeys(keysNode, player.Keys, log, source);
    }

    public static void Write(JsonObject root, PlayerSettings player)
    {
        root[MasterVolume] = player.MasterVolume;
        root[EffectsVolume] = player.EffectsVolume;
        root[MusicVolume] = player.MusicVolume;
        root[KeySteering] = player.KeySteering;
        root[MouseSteering] = player.MouseSteering;
        root[WindowMode] = player.WindowMode.ToString();
        root[FrameCap] = player.FrameCap;
        root[Picture] = player.Picture.ToString();
        // an action this version does not know stays in the file as it was
        var keys = root[Keys] as JsonObject ?? new JsonObject();
        foreach (var action in KeyBindings.Actions)
        {
            // Empty slots are skipped, so an action with no keys is written as an empty array,
            // which ReadKeys tells apart from a missing action.
            var list = new JsonArray();
            for (int s = 0; s < KeyBindings.Slots; s++)
                if (player.Keys.Get(action, s) is var key && key != Key.None) list.Add((JsonNode)key.ToString());
            keys[action.ToString()] = list;
        }
        root[Keys] = keys;
    }

    static void ReadKeys(JsonNode? node, KeyBindings bindings, GameLog log, string source)
    {
        if (node is not JsonObject map)
        {
            Bad(Keys, "an object of actions and key lists", log, source);
            return;
        }
        // Indexed by the action's numeric value, so those values must run from 0 without gaps. A
        // null entry means the file has nothing for that action; an empty list means it had an
        // entry but no usable key.
        var wanted = new IReadOnlyList<Key>?[KeyBindings.Actions.Length];
        var messy = new List<BoundAction>();
        foreach (var action in KeyBindings.Actions)
        {
            if (map[action.ToString()] is not JsonNode list) continue;
            var keys = new List<Key>();
            // Stored before it is filled, so an entry that is not an array still hands Load an
            // empty list.
            wanted[(int)action] = keys;
            if (list is not JsonArray items) { messy.Add(action); continue; }
            foreach (var item in items)
            {
                // A bad item is dropped on its own; the good keys around it are kept.
                if (item is not null && item.GetValueKind() == JsonValueKind.String && TryName(item.GetValue<string>(), out Key key))
                    keys.Add(key);
                else if (!messy.Contains(action)) messy.Add(action);
            }
        }
        var troubled = new List<BoundAction>();
        bindings.Load(wanted, troubled);
        // Runs after Load because KeyList must show the resulting bindings. Walking the actions
        // gives one line at most for each, even when it is in both lists.
        foreach (var action in KeyBindings.Actions)
            if (troubled.Contains(action) || messy.Contains(action))
                log.Report($"Settings file {source}: some keys of {Keys}.{action} could not be used; those left are {bindings.KeyList(action, ", ")}");
    }

    static void ReadNumber(JsonObject root, string key, float min, float max, Action<float> set, GameLog log, string source)
    {
        if (!root.TryGetPropertyValue(key, out var node)) return;
        // The range is checked before the setter can clamp, so a sensitivity of 3 is refused, not
        // turned into 2.
        if (node is not null && node.GetValueKind() == JsonValueKind.Number && node.AsValue().TryGetValue(out double value) && value >= min && value <= max)
            set((float)value);
        else Bad(key, string.Create(CultureInfo.InvariantCulture, $"a number from {min} to {max}"), log, source);
    }

    static void ReadEnum<T>(JsonObject root, string key, Action<T> set, GameLog log, string source) where T : struct, Enum
    {
        if (!root.TryGetPropertyValue(key, out var node)) return;
        if (node is not null && node.GetValueKind() == JsonValueKind.String && TryName(node.GetValue<string>(), out T value))
            set(value);
        else Bad(key, "one of " + string.Join(", ", Enum.GetNames<T>()), log, source);
    }

    /// <summary>Exactly a member's name: no numbers, no lists, no other case.</summary>
    static bool TryName<T>(string text, out T value) where T : struct, Enum =>
        Enum.TryParse(text, ignoreCase: false, out value) && Enum.IsDefined(value) && value.ToString() == text;

    static void Bad(string key, string expected, GameLog log, string source) =>
        log.Report($"Settings file {source}: {key} must be {expected}; keeping the default");
}
