using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>The ride's actions a player can put on other keys.</summary>
public enum BoundAction { SteerLeft, SteerRight, Boost, Pause }

/// <summary>
/// Which keys steer, boost and pause: up to <see cref="Slots"/> keys an action, no key on two
/// actions or twice on one. The keys that move round the menus, go back and take screenshots stay
/// theirs. A refused binding says why in one line for the screen.
/// </summary>
public sealed class KeyBindings
{
    public const int Slots = 3;
    public static readonly BoundAction[] Actions = Enum.GetValues<BoundAction>();

    static readonly Key[][] Defaults =
    [
        [Key.Left, Key.A, Key.None],
        [Key.Right, Key.D, Key.None],
        [Key.Space, Key.Up, Key.W],
        [Key.P, Key.None, Key.None],
    ];

    /// <summary>Back, press, next control, clear a slot, full screen, screenshot, mouse steering.</summary>
    static readonly Key[] Reserved = [Key.Escape, Key.Enter, Key.Tab, Key.Backspace, Key.F11, Key.F12, Key.M];

    readonly Key[,] keys = new Key[Actions.Length, Slots];
    readonly Action changed;

    internal KeyBindings(Action changed)
    {
        this.changed = changed;
        Fill();
    }

    public KeyBindings() : this(() => { }) { }

    public Key Get(BoundAction action, int slot) => keys[(int)action, slot];

    /// <summary>True while any key of the action is held.</summary>
    public bool IsDown(InputState input, BoundAction action)
    {
        for (int s = 0; s < Slots; s++)
        {
            var key = keys[(int)action, s];
            if (key != Key.None && input.IsKeyDown(key)) return true;
        }
        return false;
    }

    /// <summary>True while any key of the action is held in <paramref name="held"/> (indexed by key).</summary>
    public bool IsDown(ReadOnlySpan<bool> held, BoundAction action)
    {
        for (int s = 0; s < Slots; s++)
        {
            var key = keys[(int)action, s];
            if (key != Key.None && held[(int)key]) return true;
        }
        return false;
    }

    /// <summary>The keys of the action, empty slots left out, into <paramref name="into"/> (cleared first).</summary>
    public void KeysOf(BoundAction action, List<Key> into)
    {
        into.Clear();
        for (int s = 0; s < Slots; s++)
            if (keys[(int)action, s] != Key.None) into.Add(keys[(int)action, s]);
    }

    /// <summary>The keys of the action by their key names, empty slots left out, for log lines: "Space,Up,W".</summary>
    public string KeyList(BoundAction action, string separator)
    {
        var names = new List<string>(Slots);
        for (int s = 0; s < Slots; s++)
            if (keys[(int)action, s] is var key && key != Key.None) names.Add(key.ToString());
        return string.Join(separator, names);
    }

    /// <summary>The action the key is bound to, if any.</summary>
    public BoundAction? ActionOf(Key key)
    {
        if (key == Key.None) return null;
        foreach (var action in Actions)
            for (int s = 0; s < Slots; s++)
                if (keys[(int)action, s] == key) return action;
        return null;
    }

    /// <summary>Puts <paramref name="key"/> in the slot; refused, with a line saying why, when the key is kept or taken.</summary>
    public bool TryBind(BoundAction action, int slot, Key key, out string message)
    {
        if (slot is < 0 or >= Slots || !Enum.IsDefined(action)) throw new ArgumentOutOfRangeException(nameof(slot));
        if (key == Key.None || Array.IndexOf(Reserved, key) >= 0)
        {
            message = $"{Name(key)} is kept for menus and shortcuts; choose another key";
            return false;
        }
        if (keys[(int)action, slot] == key)
        {
            message = $"{Label(action)}: {Name(key)}";
            return true;
        }
        if (ActionOf(key) is BoundAction taken)
        {
            message = $"{Name(key)} is already bound to {Label(taken)}";
            return false;
        }
        keys[(int)action, slot] = key;
        changed();
        message = $"{Label(action)}: {Name(key)}";
        return true;
    }

    /// <summary>Empties a slot; the last key of an action stays, so every action can still be reached.</summary>
    public bool TryClear(BoundAction action, int slot, out string message)
    {
        if (keys[(int)action, slot] == Key.None) { message = ""; return true; }
        int bound = 0;
        for (int s = 0; s < Slots; s++) if (keys[(int)action, s] != Key.None) bound++;
        if (bound == 1)
        {
            message = $"{Label(action)} needs a key";
            return false;
        }
        keys[(int)action, slot] = Key.None;
        changed();
        message = $"{Label(action)}: slot cleared";
        return true;
    }

    public void ResetToDefaults()
    {
        if (IsDefault) return;
        Fill();
        changed();
    }

    public bool IsDefault
    {
        get
        {
            foreach (var action in Actions)
                for (int s = 0; s < Slots; s++)
                    if (keys[(int)action, s] != Defaults[(int)action][s]) return false;
            return true;
        }
    }

    /// <summary>
    /// Sets the keys as read from a file, one list an action (null: the file names none, the defaults
    /// hold). Unknown, kept and duplicate keys are dropped; an action left with none gets those of its
    /// defaults that are still free. The actions that lost something are added to <paramref name="troubled"/>.
    /// </summary>
    public void Load(IReadOnlyList<Key>?[] wanted, List<BoundAction> troubled)
    {
        Array.Clear(keys);
        foreach (var action in Actions)
        {
            if (wanted[(int)action] is not { } list) continue;
            bool clean = list.Count <= Slots;
            int slot = 0;
            foreach (var key in list)
            {
                if (slot == Slots) break;
                if (key == Key.None || Array.IndexOf(Reserved, key) >= 0 || ActionOf(key) is not null) { clean = false; continue; }
                keys[(int)action, slot++] = key;
            }
            if (slot == 0) clean = false;
            if (!clean) troubled.Add(action);
        }
        foreach (var action in Actions)
        {
            if (keys[(int)action, 0] != Key.None) continue;
            int slot = 0;
            foreach (var key in Defaults[(int)action])
                if (key != Key.None && ActionOf(key) is null) keys[(int)action, slot++] = key;
        }
        changed();
    }

    internal void CopyFrom(KeyBindings other)
    {
        bool same = true;
        foreach (var action in Actions)
            for (int s = 0; s < Slots; s++)
                same &= keys[(int)action, s] == other.keys[(int)action, s];
        if (same) return;
        Array.Copy(other.keys, keys, keys.Length);
        changed();
    }

    void Fill()
    {
        foreach (var action in Actions)
            for (int s = 0; s < Slots; s++) keys[(int)action, s] = Defaults[(int)action][s];
    }

    /// <summary>The steering keys as the tutorial names them: "arrow keys or A / D" for the defaults, else the pairs bound.</summary>
    public string SteerHint()
    {
        var pairs = new List<string>();
        for (int s = 0; s < Slots; s++)
        {
            var left = keys[(int)BoundAction.SteerLeft, s];
            var right = keys[(int)BoundAction.SteerRight, s];
            if (left == Key.Left && right == Key.Right) pairs.Add("arrow keys");
            else if (left != Key.None && right != Key.None) pairs.Add($"{Name(left)} / {Name(right)}");
        }
        if (pairs.Count == 0) pairs.Add($"{Name(keys[(int)BoundAction.SteerLeft, 0])} / {Name(keys[(int)BoundAction.SteerRight, 0])}");
        return string.Join(" or ", pairs);
    }

    public static string Label(BoundAction action) => action switch
    {
        BoundAction.SteerLeft => "Steer left",
        BoundAction.SteerRight => "Steer right",
        BoundAction.Boost => "Boost",
        _ => "Pause",
    };

    /// <summary>The key's name on screen: digits as digits, "Num 4" for the keypad, "—" for an empty slot.</summary>
    public static string Name(Key key) => key switch
    {
        Key.None => "—",
        >= Key.Zero and <= Key.Nine => ((int)(key - Key.Zero)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        >= Key.Kp0 and <= Key.Kp9 => "Num " + (int)(key - Key.Kp0),
        Key.LeftShift => "L Shift",
        Key.RightShift => "R Shift",
        Key.LeftControl => "L Ctrl",
        Key.RightControl => "R Ctrl",
        Key.LeftAlt => "L Alt",
        Key.RightAlt => "R Alt",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.Minus => "-",
        Key.Equal => "=",
        Key.Backslash => "\\",
        Key.Grave => "`",
        _ => key.ToString(),
    };
}
