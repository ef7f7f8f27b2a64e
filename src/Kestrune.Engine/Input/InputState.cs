using System.Numerics;

namespace Kestrune.Engine;

/// <summary>Keys the game and its UI look at. The host maps its devices onto these.</summary>
public enum Key
{
    None, Escape, Enter, Backspace, Delete, Tab, Space, Left, Right, Up, Down, Home, End,
    A, D, W, S, P, F11, F12,
    // the rest of the keyboard a player may bind the ride's actions to
    B, C, E, F, G, H, I, J, K, L, M, N, O, Q, R, T, U, V, X, Y, Z,
    Zero, One, Two, Three, Four, Five, Six, Seven, Eight, Nine,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Comma, Period, Slash, Semicolon, Apostrophe, Minus, Equal, LeftBracket, RightBracket, Backslash, Grave,
    Insert, PageUp, PageDown,
    Kp0, Kp1, Kp2, Kp3, Kp4, Kp5, Kp6, Kp7, Kp8, Kp9,
}

/// <summary>The input of the current frame, written by the host (or a test) before the frame runs.</summary>
public sealed class InputState
{
    readonly bool[] held = new bool[Enum.GetValues<Key>().Length];
    readonly bool[] pressed = new bool[Enum.GetValues<Key>().Length];
    readonly List<char> typed = new(16);
    float accelerationX;

    /// <summary>Sideways device acceleration in g, clamped to [−1, 1].</summary>
    public float AccelerationX
    {
        get => accelerationX;
        set => accelerationX = float.IsNaN(value) ? 0f : System.Math.Clamp(value, -1f, 1f);
    }

    /// <summary>Pointer position in canvas units (720 × 1152, origin top left); null when outside the view.</summary>
    public Vector2? Pointer { get; set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }

    public bool IsKeyDown(Key key) => held[(int)key];
    public bool WasKeyPressed(Key key) => pressed[(int)key];
    /// <summary>Some key went down this frame.</summary>
    public bool AnyKeyPressed { get; private set; }
    public IReadOnlyList<char> TypedCharacters => typed;

    public void SetKey(Key key, bool down)
    {
        if (down && !held[(int)key])
        {
            pressed[(int)key] = true;
            AnyKeyPressed = true;
        }
        held[(int)key] = down;
    }

    public void Type(char c) => typed.Add(c);

    public void SetPointerHeld(bool down)
    {
        if (down && !PointerHeld) PointerPressed = true;
        if (!down && PointerHeld) PointerReleased = true;
        PointerHeld = down;
    }

    /// <summary>Releases everything, as when the window loses focus.</summary>
    public void ReleaseAll()
    {
        Array.Clear(held);
        SetPointerHeld(false);
    }

    internal void EndFrame()
    {
        Array.Clear(pressed);
        AnyKeyPressed = false;
        typed.Clear();
        PointerPressed = false;
        PointerReleased = false;
    }
}
