using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Desktop.Input;

/// <summary>What the keyboard, mouse and gamepad report for one frame, before the game's meaning is put on it.</summary>
public sealed class DeviceFrame
{
    /// <summary>Keyboard keys held, by the game's key.</summary>
    public readonly bool[] Keys = new bool[Enum.GetValues<Key>().Length];
    /// <summary>Keys pressed and let go again since the last frame, so never seen held: each counts as held for this frame.</summary>
    public readonly bool[] Tapped = new bool[Enum.GetValues<Key>().Length];
    /// <summary>Gamepad buttons held, by the key they stand for (its pad moves between buttons like the arrows).</summary>
    public readonly bool[] PadKeys = new bool[Enum.GetValues<Key>().Length];
    /// <summary>Characters typed this frame, as codepoints.</summary>
    public readonly List<int> Typed = new(16);

    public bool Focused = true;
    /// <summary>M went down this frame: mouse steering on or off.</summary>
    public bool MouseSteeringToggled;
    /// <summary>The left stick's x, −1..1; 0 without a pad.</summary>
    public float StickX;
    /// <summary>The right trigger is pulled past half way.</summary>
    public bool Trigger;
    /// <summary>The pointer, in window pixels.</summary>
    public Vector2 Mouse;
    public bool MouseDown;

    public bool Held(Key key) => Keys[(int)key];

    /// <summary>Nothing held, nothing typed; focused.</summary>
    public void Clear()
    {
        Array.Clear(Keys);
        Array.Clear(Tapped);
        Array.Clear(PadKeys);
        Typed.Clear();
        Focused = true;
        MouseSteeringToggled = false;
        StickX = 0f;
        Trigger = false;
        MouseDown = false;
    }
}
