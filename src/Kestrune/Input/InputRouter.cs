using System.Numerics;
using Kestrune.Desktop.Rendering;
using Kestrune.Desktop.Scripting;
using Kestrune.Engine;
using Kestrune.Game;
using Raylib_cs;

namespace Kestrune.Desktop.Input;

/// <summary>
/// Puts the game's meaning on one frame of device readings: keys and typed text into the runtime's
/// input; the phone's tilt from the side keys, the stick or the mouse; the pointer in canvas units;
/// the boost button held from keys and the trigger; and what losing the window's focus does.
/// Buttons' own keys (P and Escape for pause, Enter, Tab) are the UI's: see <see cref="UiPanel"/>.
/// </summary>
public sealed class InputRouter
{
    const string BikeName = "Bike";

    readonly bool[] keys = new bool[Enum.GetValues<Key>().Length];
    readonly GameLog log;
    readonly KeySteering keySteering;
    bool focused = true;
    bool steerLeft, steerRight, steerHard;
    float stickTilt;
    float? pointerTilt;
    // where the pointer last steered from, off the screen's controls
    Vector2? steeringPointer;
    Button? boost;
    GameObject? bike;

    public InputRouter(GameLog log, SteeringFeel? feel = null)
    {
        this.log = log;
        keySteering = new KeySteering(feel);
    }

    public SteeringFeel Feel
    {
        get => keySteering.Feel;
        set => keySteering.Feel = value;
    }

    public bool MouseSteering { get; set; }

    /// <summary>The player's keys for steering and boost (pause is the pause button's own shortcut).</summary>
    public KeyBindings Bindings { get; set; } = new();

    /// <summary>
    /// The window's focus counts: losing it lets go of everything and pauses a ride. Off for runs
    /// driven by a script or the autopilot, which a virtual display's focus must not disturb.
    /// </summary>
    public bool FollowsFocus { get; set; } = true;

    /// <summary>The reading the side keys give, for tests and figures.</summary>
    public float KeyReading => keySteering.Reading;

    /// <summary>Once a drawn frame, before its ticks: the devices' state goes into the runtime's input.</summary>
    public void Apply(DeviceFrame device, Runtime runtime, Rectangle view, ScriptRunner? script)
    {
        var input = runtime.Input;
        if (FollowsFocus && !device.Focused)
        {
            if (focused) LoseFocus(runtime);
            focused = false;
            return;
        }
        focused = true;

        // a key the script holds is that key held down, for steering and boost as for the UI
        for (int k = 0; k < keys.Length; k++) keys[k] = device.Keys[k] || device.Tapped[k];
        if (script is not null)
            for (int k = 1; k < keys.Length; k++) keys[k] |= script.Keys.IsDown((Key)k);
        for (int k = 1; k < keys.Length; k++)
            input.SetKey((Key)k, keys[k] || device.PadKeys[k]);
        foreach (int code in device.Typed) Type(input, code);

        // while a text field is being edited, letters and arrows belong to it, not to the ride
        bool shortcuts = !runtime.Ui.IsEditingText;
        // M as the first letter of a name typed on the game-over screen is no toggle either
        if (!runtime.Ui.TakesLetters && device.MouseSteeringToggled)
        {
            MouseSteering = !MouseSteering;
            log.Write(MouseSteering ? "Mouse steering on." : "Mouse steering off.");
        }

        ReadSteering(runtime, device, view, shortcuts);

        input.Pointer = Letterbox.WindowToCanvas(view, device.Mouse);
        input.SetPointerHeld(device.MouseDown);

        HoldBoost(runtime, device, shortcuts);
    }

    // what the devices ask of the steering this frame; the tilt itself moves tick by tick
    void ReadSteering(Runtime runtime, DeviceFrame device, Rectangle view, bool useKeys)
    {
        steerLeft = useKeys && Bindings.IsDown(keys, BoundAction.SteerLeft);
        steerRight = useKeys && Bindings.IsDown(keys, BoundAction.SteerRight);
        // Shift steers harder, unless the player gave it a job of its own
        steerHard = Hard(Key.LeftShift) || Hard(Key.RightShift);
        stickTilt = StickTilt(device.StickX, Feel.StickDeadZone);
        pointerTilt = MouseSteering && SteeringPointer(runtime, device.Mouse, view) is { } pointer ? PointerTilt(runtime, pointer, view) : null;
    }

    /// <summary>
    /// The pointer over a control (Pause, BOOST) steers on to where it steered before, so the mouse can
    /// reach them without riding the bike across the road; null while none was off a control yet.
    /// </summary>
    Vector2? SteeringPointer(Runtime runtime, Vector2 mouse, Rectangle view)
    {
        if (Letterbox.WindowToCanvas(view, mouse) is { } at && runtime.Ui.FindTargetAt(at) is not null) return steeringPointer;
        steeringPointer = mouse;
        return mouse;
    }

    bool Hard(Key shift) => keys[(int)shift] && Bindings.ActionOf(shift) is null;

    /// <summary>
    /// Before each of the game's ticks: the side keys' reading leans one tick's worth, so a key held
    /// for the same ticks steers the same at any frame rate; the stick or the pointer, when they ask
    /// for more, win. A script's tilt or the autopilot, which come after, overrule it.
    /// </summary>
    public void BeforeTick(Runtime runtime)
    {
        if (FollowsFocus && !focused) return;
        float tilt = keySteering.Update(steerLeft, steerRight, steerHard, TickClock.TickSeconds);
        if (MathF.Abs(stickTilt) > MathF.Abs(tilt)) tilt = stickTilt;
        if (pointerTilt is float pointer) tilt = pointer;
        runtime.Input.AccelerationX = tilt;
    }

    /// <summary>The stick straight to tilt: nothing inside the dead zone, the rest of its travel onto 0..1.</summary>
    public static float StickTilt(float stick, float deadZone)
    {
        if (float.IsNaN(stick)) return 0f;
        float magnitude = MathF.Abs(stick);
        if (magnitude <= deadZone) return 0f;
        return MathF.Sign(stick) * MathF.Min(1f, (magnitude - deadZone) / (1f - deadZone));
    }

    /// <summary>
    /// Mouse steering: lean towards the pointer, in proportion to how far across the road it is from
    /// the bike, so the bike rides to the pointer and stays under it. Null when there is no ride to steer.
    /// </summary>
    float? PointerTilt(Runtime runtime, Vector2 mouse, Rectangle view)
    {
        if (view.Width <= 0f || runtime.MainCamera is not { } camera) return null;
        if (bike is not { IsAlive: true } || !bike.ActiveInHierarchy)
        {
            bike = runtime.Find(BikeName, activeOnly: true);
            if (bike?.GetComponent<BikeControls>() is null) bike = null;
        }
        if (bike is null || !camera.TryProject(bike.Transform.Position, out var at, out float depth)) return null;
        float pointerX = (mouse.X - view.X) / view.Width * 2f - 1f;
        // the view's half width at the bike's depth, in road units: turns the gap on screen into a gap on the road
        float gap = (pointerX - at.X) * camera.HalfWidthAt(depth);
        return Math.Clamp(gap * Feel.PointerTiltPerUnit, -Feel.PointerMaxTilt, Feel.PointerMaxTilt);
    }

    void HoldBoost(Runtime runtime, DeviceFrame device, bool useKeys)
    {
        var button = Controls.FindOnScreen(runtime, Controls.Boost);
        if (!ReferenceEquals(button, boost)) ReleaseBoost();
        boost = button;
        if (button is null) return;
        button.SetHeld(HoldSource.Keyboard, useKeys && Bindings.IsDown(keys, BoundAction.Boost));
        button.SetHeld(HoldSource.Gamepad, device.Trigger);
    }

    void ReleaseBoost()
    {
        if (boost is null) return;
        boost.SetHeld(HoldSource.Keyboard, false);
        boost.SetHeld(HoldSource.Gamepad, false);
        boost = null;
    }

    /// <summary>
    /// The player went to another window: nothing stays held (keys, pointer, boost, tilt), and a ride
    /// pauses through its own pause button, so the pause's rules apply.
    /// </summary>
    void LoseFocus(Runtime runtime)
    {
        // the pointer's button goes first and without a click: letting go elsewhere is no click
        runtime.Ui.CancelPointer();
        boost?.ReleaseAll();
        boost = null;
        Controls.FindOnScreen(runtime, Controls.Boost)?.ReleaseAll();
        runtime.Input.ReleaseAll();
        runtime.Input.Pointer = null;
        keySteering.Reset();
        steerLeft = steerRight = steerHard = false;
        stickTilt = 0f;
        pointerTilt = null;
        steeringPointer = null;
        runtime.Input.AccelerationX = 0f;
        if (Controls.FindOnScreen(runtime, Controls.Pause) is { } pause)
        {
            log.Write("The window lost the focus: the ride is paused.");
            pause.Click();
        }
    }

    static void Type(InputState input, int code)
    {
        if (code < 0x20 || code == 0x7f) return; // control keys arrive as keys, not text
        if (code <= 0xFFFF) input.Type((char)code);
        else if (code <= 0x10FFFF)
        {
            int v = code - 0x10000;
            input.Type((char)(0xD800 + (v >> 10)));
            input.Type((char)(0xDC00 + (v & 0x3FF)));
        }
    }
}
