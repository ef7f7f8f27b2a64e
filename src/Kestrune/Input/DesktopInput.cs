using System.Numerics;
using Kestrune.Desktop.Scripting;
using Kestrune.Engine;
using Kestrune.Game;
using Raylib_cs;

namespace Kestrune.Desktop.Input;

/// <summary>
/// Samples keyboard, mouse and gamepad into the runtime's input before each frame: the phone's
/// tilt from side keys, the stick or the mouse; keys and typed text; the pointer in canvas units;
/// the boost button held from keys and the trigger; P for the pause button.
/// </summary>
public sealed class DesktopInput
{
    const int Gamepad = 0;
    /// <summary>A resting stick reads a little off centre; below this it is ignored.</summary>
    const float StickDeadZone = 0.15f;
    /// <summary>Triggers rest at −1 and read +1 when pulled fully; past half way counts as held.</summary>
    const float TriggerHeld = 0f;

    static readonly (KeyboardKey Device, Key Game)[] KeyMap =
    [
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
        (KeyboardKey.A, Key.A), (KeyboardKey.D, Key.D), (KeyboardKey.W, Key.W), (KeyboardKey.S, Key.S),
        (KeyboardKey.P, Key.P), (KeyboardKey.F11, Key.F11), (KeyboardKey.F12, Key.F12),
    ];

    /// <summary>The pad moves between buttons like the arrow keys; its face buttons are Enter and the back key.</summary>
    static readonly (GamepadButton Device, Key Game)[] PadMap =
    [
        (GamepadButton.LeftFaceUp, Key.Up), (GamepadButton.LeftFaceDown, Key.Down),
        (GamepadButton.LeftFaceLeft, Key.Left), (GamepadButton.LeftFaceRight, Key.Right),
        (GamepadButton.RightFaceDown, Key.Enter), (GamepadButton.RightFaceRight, Key.Escape),
        (GamepadButton.MiddleRight, Key.P),
    ];

    // keyboard keys only: boost and steering read these, so the pad's up is navigation, not boost
    readonly bool[] down = new bool[Enum.GetValues<Key>().Length];
    readonly bool[] pad = new bool[Enum.GetValues<Key>().Length];
    readonly GameLog log;
    float keyTilt;
    bool focused = true;
    Button? boost;

    public DesktopInput(GameLog log) => this.log = log;

    public bool MouseSteering { get; private set; }

    /// <summary>The player's keys and steering sensitivity; the defaults until the host hands them over.</summary>
    public PlayerSettings Settings { get; set; } = new();

    public void Sample(Runtime runtime, Renderer renderer, ScriptRunner? script, float frameSeconds)
    {
        var input = runtime.Input;
        if (!Raylib.IsWindowFocused())
        {
            if (focused) LoseFocus(runtime);
            focused = false;
            return;
        }
        focused = true;

        Array.Clear(down);
        Array.Clear(pad);
        foreach (var (device, game) in KeyMap)
            if (Raylib.IsKeyDown(device)) down[(int)game] = true;
        if (Raylib.IsGamepadAvailable(Gamepad))
            foreach (var (device, game) in PadMap)
                if (Raylib.IsGamepadButtonDown(Gamepad, device)) pad[(int)game] = true;
        // keys a script holds count as keys of the keyboard: they steer, boost and pause the same way
        if (script is not null)
            for (int k = 1; k < down.Length; k++) down[k] |= script.Keys.IsDown((Key)k);
        for (int k = 1; k < down.Length; k++)
            input.SetKey((Key)k, down[k] || pad[k]);
        ReadTypedCharacters(input);

        // while a text field is being edited, letters and arrows belong to it, not to the ride
        bool shortcuts = !runtime.Ui.IsEditingText;
        if (shortcuts && Raylib.IsKeyPressed(KeyboardKey.M))
        {
            MouseSteering = !MouseSteering;
            log.Write(MouseSteering ? "Mouse steering on." : "Mouse steering off.");
        }

        var mouse = Raylib.GetMousePosition();
        float tilt = ReadTilt(renderer, mouse, frameSeconds, shortcuts);
        if (script is not { ControlsTilt: true }) input.AccelerationX = tilt;

        input.Pointer = renderer.WindowToCanvas(mouse);
        input.SetPointerHeld(Raylib.IsMouseButtonDown(MouseButton.Left));

        HoldBoost(runtime, shortcuts);
    }

    /// <summary>
    /// Before each of the game's ticks: what a key's press sets off. A press reaches exactly one
    /// tick, however many ticks the frame runs (none at a high frame rate, several at a low one).
    /// </summary>
    public void BeforeTick(Runtime runtime)
    {
        if (!runtime.Ui.IsEditingText && runtime.Input.WasKeyPressed(Key.P)) Controls.FindOnScreen(runtime, Controls.Pause)?.Click();
    }

    float ReadTilt(Renderer renderer, Vector2 mouse, float frameSeconds, bool keys)
    {
        keyTilt = TiltRamp.Step(keyTilt, TiltRamp.KeyTarget(
            left: keys && (down[(int)Key.Left] || down[(int)Key.A]),
            right: keys && (down[(int)Key.Right] || down[(int)Key.D])), frameSeconds);
        float tilt = keyTilt;
        if (Raylib.IsGamepadAvailable(Gamepad))
        {
            float stick = Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX);
            if (MathF.Abs(stick) > StickDeadZone && MathF.Abs(stick) > MathF.Abs(tilt)) tilt = stick;
        }
        if (MouseSteering)
        {
            // the view's half width is a full tilt; right of centre steers right
            var view = renderer.Viewport;
            float half = view.Width / 2f;
            if (half > 0f) tilt = Math.Clamp((mouse.X - (view.X + half)) / half, -1f, 1f);
        }
        return tilt;
    }

    void HoldBoost(Runtime runtime, bool keys)
    {
        var button = Controls.FindOnScreen(runtime, Controls.Boost);
        if (!ReferenceEquals(button, boost)) ReleaseBoost();
        boost = button;
        if (button is null) return;
        bool gamepad = Raylib.IsGamepadAvailable(Gamepad) &&
            Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.RightTrigger) > TriggerHeld;
        button.SetHeld(HoldSource.Keyboard, keys && (down[(int)Key.Space] || down[(int)Key.Up] || down[(int)Key.W]));
        button.SetHeld(HoldSource.Gamepad, gamepad);
    }

    void ReleaseBoost()
    {
        if (boost is null) return;
        boost.SetHeld(HoldSource.Keyboard, false);
        boost.SetHeld(HoldSource.Gamepad, false);
        boost = null;
    }

    /// <summary>Nothing stays held while the player is in another window: keys, pointer, boost, tilt.</summary>
    void LoseFocus(Runtime runtime)
    {
        // the pointer's button goes first and without a click: letting go elsewhere is no click
        runtime.Ui.CancelPointer();
        boost?.ReleaseAll();
        boost = null;
        Controls.FindOnScreen(runtime, Controls.Boost)?.ReleaseAll();
        runtime.Input.ReleaseAll();
        runtime.Input.Pointer = null;
        keyTilt = 0f;
        runtime.Input.AccelerationX = 0f;
    }

    static void ReadTypedCharacters(InputState input)
    {
        for (int code = Raylib.GetCharPressed(); code > 0; code = Raylib.GetCharPressed())
        {
            if (code < 0x20 || code == 0x7f) continue; // control keys arrive as keys, not text
            if (code <= 0xFFFF) input.Type((char)code);
            else if (code <= 0x10FFFF)
            {
                int v = code - 0x10000;
                input.Type((char)(0xD800 + (v >> 10)));
                input.Type((char)(0xDC00 + (v & 0x3FF)));
            }
        }
    }
}
