using Kestrune.Desktop.Input;
using Kestrune.Engine;

namespace Kestrune.Desktop.Scripting;

/// <summary>
/// Plays a parsed script into a runtime, one drawn frame at a time: call <see cref="BeforeFrame"/>
/// before the devices are sampled (the keys it holds are read with the keyboard's) and
/// <see cref="BeforeTick"/> before each of the game's ticks. Durations count the game's unscaled
/// clock, its 60 Hz ticks, so they run on through a pause or a game over and last the same game
/// time at any frame rate. A command with a duration takes the frames it lasts, then the next line
/// starts in the frame after; commands without one (type, screenshot, quit, a tilt without
/// seconds) run in the frame they are reached, together with what follows them.
/// </summary>
public sealed class ScriptRunner
{
    /// <summary>Tolerance for summed frame durations, so 60 frames of 1/60 s make one second.</summary>
    const double TimeSlack = 1e-4;

    readonly Runtime runtime;
    readonly IReadOnlyList<ScriptCommand> commands;
    int next;
    bool active;
    ScriptCommand current;
    int framesSpent;
    // the host's clock in ticks when the current command began: it runs on while an ad holds the
    // game, so a script can wait out a video
    long startTick;
    // a click or a tapped key lasts until a tick has seen it
    bool lastsATick;
    int framesNeeded;
    Button? heldButton;
    // controls held by down lines, until their up lines
    readonly List<Button> downButtons = new();
    // the host's clock when a line last changed what the game sees: an expect waits for a tick after it
    long changedAtTick = -1;
    float tiltTarget;
    float tilt;
    Key heldKey;

    public ScriptRunner(Runtime runtime, IReadOnlyList<ScriptCommand> commands)
    {
        this.runtime = runtime;
        this.commands = commands;
    }

    /// <summary>Asked for by a screenshot line, with the file's full path; the host takes it after the frame is drawn.</summary>
    public Action<string>? ScreenshotRequested { get; set; }

    /// <summary>Controls the host draws over the game (an ad's close control); asked before the scene's.</summary>
    public IHostControls? HostControls { get; set; }

    /// <summary>Every line has run (or the script failed or quit); the game goes on by itself.</summary>
    public bool IsFinished => Error is not null || QuitRequested || (!active && next >= commands.Count);
    public bool QuitRequested { get; private set; }
    /// <summary>
    /// Why the script stopped: "script line N: ..."; the run then ends with exit code 2, or with 1
    /// when <see cref="ScreenDisagreed"/>.
    /// </summary>
    public string? Error { get; private set; }
    /// <summary>An expect line found the screen otherwise.</summary>
    public bool ScreenDisagreed { get; private set; }

    /// <summary>The script is steering: the host leaves the tilt reading to it.</summary>
    public bool ControlsTilt => tilt != 0f || tiltTarget != 0f;
    /// <summary>The keys the script holds down; the desktop input reads them with the keyboard's.</summary>
    public HeldKeys Keys { get; } = new();

    public void BeforeFrame()
    {
        if (Error is not null || QuitRequested) return;
        try
        {
            while (true)
            {
                if (active)
                {
                    if (!IsDone()) break;
                    End();
                    active = false;
                    if (Error is not null) return;
                }
                if (QuitRequested || next >= commands.Count) break;
                var command = commands[next];
                // the screen shows what the lines before made of it only once a tick has run since
                if (IsExpect(command.Verb) && runtime.Ticks.Ticks <= changedAtTick) break;
                next++;
                Begin(command);
                if (Error is not null) return;
                // a screenshot shows the game as the lines before it left it: later lines wait a frame
                if (command.Verb == ScriptVerb.Screenshot) break;
            }
        }
        catch (ScriptException e)
        {
            Fail(e.Message);
            return;
        }
        if (active)
        {
            framesSpent++;
            // the game's input gets the key straight too, for a runner with no desktop input in front of it
            if (heldKey != Key.None) runtime.Input.SetKey(heldKey, true);
        }
    }

    /// <summary>The script's tilt ramps one tick at a time, so a scripted ride steers the same at any frame rate.</summary>
    public void BeforeTick()
    {
        if (!ControlsTilt || Error is not null) return;
        tilt = TiltRamp.Step(tilt, tiltTarget, TickClock.TickSeconds);
        runtime.Input.AccelerationX = tilt;
    }

    bool IsDone()
    {
        if (framesNeeded > 0) return framesSpent >= framesNeeded;
        long ticks = runtime.Ticks.Ticks - startTick;
        if (lastsATick) return ticks > 0;
        return ticks * (double)TickClock.TickSeconds >= current.Seconds.GetValueOrDefault() - TimeSlack;
    }

    void Begin(ScriptCommand c)
    {
        current = c;
        framesSpent = 0;
        startTick = runtime.Ticks.Ticks;
        if (c.Verb is not (ScriptVerb.Wait or ScriptVerb.Frames or ScriptVerb.Screenshot or ScriptVerb.Quit) && !IsExpect(c.Verb))
            changedAtTick = startTick;
        lastsATick = false;
        framesNeeded = 0;
        switch (c.Verb)
        {
            case ScriptVerb.Wait:
                active = LastsAFrame(c);
                break;
            case ScriptVerb.Frames:
                framesNeeded = c.FrameCount;
                active = c.FrameCount > 0;
                break;
            case ScriptVerb.Press:
                if (PressHostControl(c)) break;
                // a text field is "pressed" by giving it the focus, as a click on it would
                if (FieldOnScreen(c) is { } field)
                {
                    runtime.Ui.Focus(field);
                    break;
                }
                heldButton = OnScreen(c);
                heldButton.SetHeld(HoldSource.Script, true);
                lastsATick = true;
                active = true;
                break;
            case ScriptVerb.Hold:
                heldButton = OnScreen(c);
                heldButton.SetHeld(HoldSource.Script, true);
                active = LastsAFrame(c);
                if (!active) ReleaseButton();
                break;
            case ScriptVerb.Tilt:
                tiltTarget = c.Tilt;
                active = c.Seconds is not null && LastsAFrame(c);
                if (c.Seconds is not null && !active) tiltTarget = 0f;
                break;
            case ScriptVerb.Key:
                heldKey = c.Key;
                Keys.Set(c.Key, true);
                runtime.Input.SetKey(c.Key, true);
                // without seconds a key is tapped: down until a tick has seen it
                lastsATick = c.Seconds is null;
                active = c.Seconds is null || LastsAFrame(c);
                if (!active) ReleaseKey();
                break;
            case ScriptVerb.Down:
                Down(c);
                break;
            case ScriptVerb.Up:
                Up(c);
                break;
            case ScriptVerb.ExpectShown:
            case ScriptVerb.ExpectHidden:
            case ScriptVerb.ExpectText:
                if (ScreenCheck.Disagreement(runtime, HostControls, c) is string disagreement)
                {
                    Fail($"script line {c.Line}: {disagreement}");
                    ScreenDisagreed = true;
                }
                break;
            case ScriptVerb.Type:
                foreach (char ch in c.Text) runtime.Input.Type(ch);
                break;
            case ScriptVerb.Screenshot:
                ScreenshotRequested?.Invoke(Path.GetFullPath(c.Text));
                break;
            case ScriptVerb.Quit:
                QuitRequested = true;
                break;
        }
    }

    static bool LastsAFrame(ScriptCommand c) => c.Seconds > 0f;

    static bool IsExpect(ScriptVerb verb) => verb is ScriptVerb.ExpectShown or ScriptVerb.ExpectHidden or ScriptVerb.ExpectText;

    /// <summary>Holds a key or a control until its up line; the next line runs at once.</summary>
    void Down(ScriptCommand c)
    {
        if (c.Key != Key.None)
        {
            Keys.Set(c.Key, true);
            runtime.Input.SetKey(c.Key, true);
            return;
        }
        var button = OnScreen(c);
        if (downButtons.Contains(button)) return;
        button.SetHeld(HoldSource.Script, true);
        downButtons.Add(button);
    }

    void Up(ScriptCommand c)
    {
        if (c.Key != Key.None)
        {
            if (!Keys.IsDown(c.Key)) throw new ScriptException(c.Line, $"key '{c.Key}' is not held down (down {c.Key} first)");
            Keys.Set(c.Key, false);
            runtime.Input.SetKey(c.Key, false);
            return;
        }
        int i = downButtons.FindIndex(b => b.GameObject.Name == c.Text);
        if (i < 0) throw new ScriptException(c.Line, $"control '{c.Text}' is not held down (down {c.Text} first)");
        // a control that went with its scene lets go as it went; this lets go of nothing
        downButtons[i].SetHeld(HoldSource.Script, false);
        downButtons.RemoveAt(i);
    }

    void End()
    {
        // letting go of a control, a tilt or a key changes what the game sees; the end of a wait does not
        if (current.Verb is ScriptVerb.Press or ScriptVerb.Hold or ScriptVerb.Tilt or ScriptVerb.Key)
            changedAtTick = runtime.Ticks.Ticks;
        switch (current.Verb)
        {
            case ScriptVerb.Press:
                var button = heldButton;
                ReleaseButton();
                // the control may have gone with its scene in the meantime: then there is nothing to click
                if (button is { IsActiveAndEnabled: true })
                {
                    if (!button.Interactable) runtime.Log.Report($"script line {current.Line}: '{current.Text}' is not interactable; the press does nothing");
                    button.Click();
                }
                break;
            case ScriptVerb.Hold:
                ReleaseButton();
                break;
            case ScriptVerb.Tilt:
                tiltTarget = 0f;
                break;
            case ScriptVerb.Key:
                ReleaseKey();
                break;
        }
    }

    void ReleaseButton()
    {
        heldButton?.SetHeld(HoldSource.Script, false);
        heldButton = null;
    }

    void ReleaseKey()
    {
        Keys.Set(heldKey, false);
        runtime.Input.SetKey(heldKey, false);
        heldKey = Key.None;
    }

    /// <summary>A press on a control of the host's own layer happens at once; false when the name is the scene's.</summary>
    bool PressHostControl(ScriptCommand c)
    {
        switch (HostControls?.TryPress(c.Text) ?? HostPress.NotOurs)
        {
            case HostPress.Pressed: return true;
            case HostPress.NotInteractable:
                runtime.Log.Report($"script line {c.Line}: '{c.Text}' is not interactable; the press does nothing");
                return true;
            default: return false;
        }
    }

    void RefuseCovered(ScriptCommand c)
    {
        if (HostControls is { CoversScene: true })
            throw new ScriptException(c.Line, $"control '{c.Text}' is not on screen: an ad covers the game");
    }

    Button OnScreen(ScriptCommand c)
    {
        RefuseCovered(c);
        var go = runtime.Find(c.Text, activeOnly: true);
        if (go is not null && go.GetComponent<Button>() is null)
            throw new ScriptException(c.Line, $"'{c.Text}' is not a button");
        return Controls.FindOnScreen(runtime, c.Text)
            ?? throw new ScriptException(c.Line, $"control '{c.Text}' is not on screen");
    }

    InputField? FieldOnScreen(ScriptCommand c)
    {
        RefuseCovered(c);
        var go = runtime.Find(c.Text, activeOnly: true);
        if (go?.GetComponent<InputField>() is not { } field) return null;
        if (!runtime.Ui.IsOnScreen(go) || !field.IsActiveAndEnabled)
            throw new ScriptException(c.Line, $"control '{c.Text}' is not on screen");
        return field;
    }

    void Fail(string message)
    {
        Error = message;
        ReleaseButton();
        if (heldKey != Key.None) ReleaseKey();
        foreach (var b in downButtons) b.SetHeld(HoldSource.Script, false);
        downButtons.Clear();
        active = false;
    }
}
