using Kestrune.Engine;

namespace Kestrune.Desktop.Input;

/// <summary>
/// Keys held down by something other than the keyboard (a script). The desktop input reads them
/// as it reads the keyboard, so they steer, boost and pause exactly as real keys do.
/// </summary>
public sealed class HeldKeys
{
    readonly bool[] down = new bool[Enum.GetValues<Key>().Length];

    public bool IsDown(Key key) => down[(int)key];

    public void Set(Key key, bool held)
    {
        if (key != Key.None) down[(int)key] = held;
    }

    public void ReleaseAll() => Array.Clear(down);
}
