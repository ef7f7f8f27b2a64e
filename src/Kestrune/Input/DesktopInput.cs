using Kestrune.Desktop.Scripting;
using Kestrune.Engine;
using Kestrune.Game;
using Raylib_cs;

namespace Kestrune.Desktop.Input;

/// <summary>
/// Reads raylib's keyboard, mouse and gamepad into a <see cref="DeviceFrame"/> before each frame and
/// hands it to the <see cref="InputRouter"/>, which puts the game's meaning on it.
/// </summary>
public sealed class DesktopInput
{
    const int Gamepad = 0;
    /// <summary>Triggers rest at −1 and read +1 when pulled fully; past half way counts as held.</summary>
    const float TriggerHeld = 0f;

    /// <summary>
    /// Every game key on its keyboard key: the game names its keys after raylib's, so the list is made
    /// by name; keypad Enter is Enter too.
    /// </summary>
    internal static readonly (KeyboardKey Device, Key Game)[] KeyMap = BuildKeyMap();

    static (KeyboardKey, Key)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, Key)> { (KeyboardKey.KpEnter, Key.Enter) };
        foreach (var key in Enum.GetValues<Key>())
            if (key != Key.None && Enum.TryParse<KeyboardKey>(key.ToString(), out var device)) map.Add((device, key));
        return map.ToArray();
    }

    /// <summary>The pad moves between buttons like the arrow keys; its face buttons are Enter and the back key.</summary>
    static readonly (GamepadButton Device, Key Game)[] PadMap =
    [
        (GamepadButton.LeftFaceUp, Key.Up), (GamepadButton.LeftFaceDown, Key.Down),
        (GamepadButton.LeftFaceLeft, Key.Left), (GamepadButton.LeftFaceRight, Key.Right),
        (GamepadButton.RightFaceDown, Key.Enter), (GamepadButton.RightFaceRight, Key.Escape),
        (GamepadButton.MiddleRight, Key.P),
    ];

    readonly DeviceFrame device = new();

    public DesktopInput(GameLog log) => Router = new InputRouter(log);

    public InputRouter Router { get; }

    public void Sample(Runtime runtime, Renderer renderer, ScriptRunner? script)
    {
        Read(device);
        Router.Apply(device, runtime, renderer.Viewport, script);
    }

    /// <summary>Before each of the game's ticks: the tilt moves one tick's worth (see <see cref="InputRouter.BeforeTick"/>).</summary>
    public void BeforeTick(Runtime runtime)
    {
        Router.BeforeTick(runtime);
    }

    static void Read(DeviceFrame device)
    {
        device.Clear();
        device.Focused = Raylib.IsWindowFocused();
        foreach (var (key, game) in KeyMap)
            if (Raylib.IsKeyDown(key)) device.Keys[(int)game] = true;
        if (Raylib.IsGamepadAvailable(Gamepad))
        {
            foreach (var (button, game) in PadMap)
                if (Raylib.IsGamepadButtonDown(Gamepad, button)) device.PadKeys[(int)game] = true;
            device.StickX = Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX);
            device.Trigger = Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.RightTrigger) > TriggerHeld;
        }
        for (int code = Raylib.GetCharPressed(); code > 0; code = Raylib.GetCharPressed()) device.Typed.Add(code);
        device.MouseSteeringToggled = Raylib.IsKeyPressed(KeyboardKey.M);
        device.Mouse = Raylib.GetMousePosition();
        device.MouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        // raylib keeps one state per key a frame, so a key pressed and let go between two frames is never
        // down; its queue of pressed keys still has it. (The mouse has no such queue: a click that quick is lost.)
        for (int code = Raylib.GetKeyPressed(); code > 0; code = Raylib.GetKeyPressed())
            if (GameKey((KeyboardKey)code) is { } game && !device.Keys[(int)game]) device.Tapped[(int)game] = true;
    }

    static Key? GameKey(KeyboardKey key)
    {
        foreach (var (device, game) in KeyMap)
            if (device == key) return game;
        return null;
    }
}
