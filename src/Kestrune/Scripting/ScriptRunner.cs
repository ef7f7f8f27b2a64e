using Kestrune.Desktop.Input;
using Kestrune.Engine;

namespace Kestrune.Desktop.Scripting;

/// <summary>
/// Plays a parsed script into a runtime, one frame at a time: call <see cref="BeforeFrame"/> after
/// the devices were sampled and before the frame runs. Durations count the game's unscaled clock,
/// so they run on through a pause or a game over; with a fixed step they are whole frames.
/// A command with a duration takes the frames it lasts, then the next line starts in the frame
/// after; commands without one (type, screenshot, quit, a tilt without seconds) run in the frame
/// they are reached, together with what follows them.
/// </summary>
public sealed class ScriptRunner
{
    /// <summary>Tolerance for summed frame durations, so 60 frames of 1/60 s make one second.</summary>
    const double TimeSlack = 1e-4;

    readonly Runtime runtime;
    readonly IReadOnlyList<ScriptCommand> commands;
    readonly int? fixedFramesPerSecond;
    int next;
    bool active;
    ScriptCommand current;
    int framesSpent;
    double secondsSpent;
    int framesNeeded;
    Button? heldButton;
    float tiltTarget;
    float tilt;
    Key heldKey;

    /// <param name="fixedFramesPerSecond">Set under a fixed step: SECONDS then last SECONDS × fps frames.</param>
    public ScriptRunner(Runtime runtime, IReadOnlyList<ScriptCommand> commands, int? fixedFramesPerSecond = null)
    {
        if (fixedFramesPerSecond is <= 0) throw new ArgumentOutOfRangeException(nameof(fixedFramesPerSecond));
        this.runtime = runtime;
        this.commands = commands;
        this.fixedFramesPerSecond = fixedFramesPerSecond;
    }

    /// <summary>Asked for by a screenshot line, with the file's full path; the host takes it after the frame is drawn.</summary>
    public Action<string>? ScreenshotRequested { get; set; }

    /// <summary>Controls the host draws over the game (an ad's close control); asked before the scene's.</summary>
    public IHostControls? HostControls { get; set; }

    /// <summary>Every line has run (or the script failed or quit); the game goes on by itself.</summary>
    public bool IsFinished => Error is not null || QuitRequested || (!active && next >= commands.Count);
    public bool QuitRequested { get; private set; }
    /// <summary>Why the script stopped: "script line N: ..."; the run then ends with exit code 2.</summary>
    public string? Error { get; private set; }

    /// <summary>The script is steering: the host leaves the tilt reading to it.</summary>
    public bool ControlsTilt => tilt != 0f || tiltTarget != 0f;
    /// <summary>The key the script holds down this frame, if any; the host keeps it down too.</summary>
    public Key HeldKey => heldKey;

    /// <param name="frameSeconds">The real duration of the frame about to run.</param>
    public void BeforeFrame(float frameSeconds)
    {
        if (Error is not null || QuitRequested) return;
        // the host's clock: durations run on while an ad holds the game, so a script can wait out a video
        float counted = Math.Clamp(frameSeconds, 0f, GameTime.MaxFrameDuration);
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
                var command = commands[next++];
                Begin(command);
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
            secondsSpent += counted;
            if (heldKey != Key.None) runtime.Input.SetKey(heldKey, true);
        }
        if (ControlsTilt)
        {
            tilt = TiltRamp.Step(tilt, tiltTarget, counted);
            runtime.Input.AccelerationX = tilt;
        }
    }

    bool IsDone()
    {
        if (framesNeeded > 0) return framesSpent >= framesNeeded;
        return secondsSpent >= current.Seconds.GetValueOrDefault() - TimeSlack;
    }

    void Begin(ScriptCommand c)
    {
        current = c;
        framesSpent = 0;
        secondsSpent = 0;
        framesNeeded = c.Seconds is float s && fixedFramesPerSecond is int fps ? (int)MathF.Round(s * fps) : 0;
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
                framesNeeded = 1;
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
                runtime.Input.SetKey(c.Key, true);
                // without seconds a key is tapped: down one frame
                if (c.Seconds is null) framesNeeded = 1;
                active = c.Seconds is null || LastsAFrame(c);
                if (!active) ReleaseKey();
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

    bool LastsAFrame(ScriptCommand c) => framesNeeded > 0 || (fixedFramesPerSecond is null && c.Seconds > 0f);

    void End()
    {
        switch (current.Verb)
        {
            case ScriptVerb.Press:
                var button = heldButton;
                ReleaseButton();
                // the control may have gone with its scene in the meantime: then there is nothing to click
                if (button is { IsActiveAndEnabled: true })
                {
                    if (!button.Interactable) runtime.Log.Write($"script line {current.Line}: '{current.Text}' is not interactable; the press does nothing");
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
                runtime.Log.Write($"script line {c.Line}: '{c.Text}' is not interactable; the press does nothing");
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
        active = false;
    }
}
