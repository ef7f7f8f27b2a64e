using Kestrune.Engine;

namespace Kestrune.Game.Players;

/// <summary>
/// A player that presses everything: each frame it may click any control on screen, type into a field
/// (control characters included), tilt, hold or let go of the boost, press Escape or P, or do
/// nothing for a while. After every frame it checks the rules stored progress must keep, and stops at
/// the first one broken, naming the seed and the frame that replay it. Same seed, same game.
/// </summary>
public sealed class Monkey
{
    readonly Random random;
    readonly List<Button> buttons = new();
    readonly List<InputField> fields = new();
    readonly ProgressRules rules = new();
    Button? heldBoost;
    int idleFrames;
    int lastLoadCount = -1;
    long lastLoadFrame;
    readonly HashSet<string> scenesVisited = new();

    /// <summary>A player stuck in one scene this long (a paused ride, an open panel) is taken to another.</summary>
    public const int FramesBeforeSceneChange = 60 * 60;

    /// <summary>Longer than a rewarded video runs (five seconds by default), in frames.</summary>
    const int PatientFrames = 8 * 60;

    bool overlayUp;
    int overlayWait;

    static readonly Key[] PressedKeys = { Key.Escape, Key.P, Key.Enter, Key.Tab };

    public Monkey(int seed)
    {
        Seed = seed;
        random = new Random(seed);
    }

    public int Seed { get; }
    /// <summary>The host's part of a frame, given the frame's seconds (the ads' clock).</summary>
    public Action<float>? BeforeFrame { get; init; }
    /// <summary>True while a full-window overlay (an ad) holds the game.</summary>
    public Func<bool>? OverlayShown { get; init; }
    /// <summary>Presses the overlay's close control; false when it cannot close yet.</summary>
    public Func<bool>? CloseOverlay { get; init; }
    public long OverlaysClosed { get; private set; }
    public long Frames { get; private set; }
    public long ControlsPressed { get; private set; }
    public long RulesChecked => rules.Checked;
    public IReadOnlyCollection<string> ScenesVisited => scenesVisited;
    /// <summary>The first broken rule, with what replays it; null while every rule holds.</summary>
    public string? Failure { get; private set; }

    /// <summary>
    /// Plays frames on <paramref name="runtime"/> until <paramref name="keepGoing"/> says stop or a rule breaks.
    /// <paramref name="storeProblem"/> reads the stored file back and says what is wrong with it, or null.
    /// </summary>
    public void Play(Runtime runtime, Func<bool> keepGoing, Func<string?>? storeProblem = null, float frameSeconds = 1f / 60f)
    {
        var exceptions = new ExceptionWatch();
        runtime.Log.AddSink(exceptions);
        while (Failure is null && keepGoing())
        {
            try
            {
                BeforeFrame?.Invoke(frameSeconds);
                Act(runtime);
                runtime.Step(frameSeconds);
            }
            catch (Exception e)
            {
                Fail($"{e.GetType().Name}: {e.Message}\n{e.StackTrace}");
                return;
            }
            Frames++;
            if (exceptions.Line is string logged) Fail($"an exception was logged: {logged}");
            else if (rules.Check(runtime.Preferences, storeProblem) is string broken) Fail(broken);
        }
    }

    void Fail(string what) => Failure = $"monkey: {what} (broken at frame {Frames}; replay with --seed {Seed} --frames {Frames})";

    /// <summary>One frame's move.</summary>
    void Act(Runtime runtime)
    {
        if (runtime.Scenes.LoadCount != lastLoadCount)
        {
            lastLoadCount = runtime.Scenes.LoadCount;
            lastLoadFrame = Frames;
            scenesVisited.Add(runtime.Scenes.ActiveName);
        }
        else if (Frames - lastLoadFrame > FramesBeforeSceneChange && runtime.Scenes.Count > 0)
        {
            // every scene gets its share of play, whatever the dice did
            runtime.Scenes.Load(random.Next(runtime.Scenes.Count));
            lastLoadFrame = Frames;
        }

        var input = runtime.Input;
        // keys are pressed for one frame: let go of last frame's, so the next press is a press again
        foreach (var key in PressedKeys) input.SetKey(key, false);
        if (OverlayShown?.Invoke() == true)
        {
            // the game gets no input behind an ad; half the ads are closed at once, half are
            // watched past the end of a rewarded video, so rewards are earned as well as forfeited
            if (!overlayUp) overlayWait = random.Next(2) == 0 ? random.Next(0, 60) : PatientFrames + random.Next(0, 200);
            overlayUp = true;
            if (--overlayWait <= 0 && CloseOverlay?.Invoke() == true)
            {
                OverlaysClosed++;
                ControlsPressed++;
                overlayUp = false;
            }
            return;
        }
        overlayUp = false;
        if (idleFrames > 0) { idleFrames--; return; }

        switch (random.Next(100))
        {
            case < 30: idleFrames = random.Next(1, 90); break; // let the ride go on for a while
            case < 55: PressAnyControl(runtime); break;
            case < 70: input.AccelerationX = (float)(random.NextDouble() * 2.0 - 1.0); break;
            case < 78: ToggleBoost(runtime); break;
            case < 86: TypeIntoAField(runtime); break;
            case < 90: input.SetKey(Key.Escape, true); break;
            case < 94: input.SetKey(Key.P, true); break;
            default: input.SetKey(random.Next(2) == 0 ? Key.Enter : Key.Tab, true); break;
        }
    }

    void PressAnyControl(Runtime runtime)
    {
        Collect(runtime);
        if (buttons.Count == 0) return;
        var button = buttons[random.Next(buttons.Count)];
        button.Click();
        ControlsPressed++;
    }

    void ToggleBoost(Runtime runtime)
    {
        if (heldBoost is { IsAlive: true })
        {
            heldBoost.SetHeld(HoldSource.Script, false);
            heldBoost = null;
            return;
        }
        heldBoost = runtime.Find("Boost", activeOnly: true)?.GetComponent<Button>();
        if (heldBoost is null) return;
        heldBoost.SetHeld(HoldSource.Script, true);
        ControlsPressed++;
    }

    void TypeIntoAField(Runtime runtime)
    {
        Collect(runtime);
        if (fields.Count == 0) return;
        var field = fields[random.Next(fields.Count)];
        runtime.Ui.Focus(field);
        int length = random.Next(0, 24);
        var text = new char[length];
        for (int i = 0; i < length; i++)
            text[i] = random.Next(10) switch
            {
                0 => (char)random.Next(0, 32),        // control characters, escape included
                1 => (char)random.Next(0x80, 0x250),  // accents
                2 => (char)random.Next(0xD800, 0xE000), // halves of surrogate pairs
                _ => (char)random.Next(32, 127),
            };
        foreach (char c in text) runtime.Input.Type(c);
        ControlsPressed++;
    }

    /// <summary>The controls a player could reach now: on screen and interactable.</summary>
    void Collect(Runtime runtime)
    {
        buttons.Clear();
        fields.Clear();
        foreach (var root in runtime.RootObjects) Collect(runtime, root);
    }

    void Collect(Runtime runtime, GameObject go)
    {
        if (!go.IsAlive || !go.ActiveSelf) return;
        if (go.GetComponent<Button>() is { Interactable: true, Enabled: true } b && runtime.Ui.IsOnScreen(go)) buttons.Add(b);
        if (go.GetComponent<InputField>() is { Interactable: true, Enabled: true } f && runtime.Ui.IsOnScreen(go)) fields.Add(f);
        for (int i = 0; i < go.ChildCount; i++) Collect(runtime, go.GetChild(i));
    }

    /// <summary>Remembers the first log line that reports an exception.</summary>
    sealed class ExceptionWatch : ILogSink
    {
        public string? Line { get; private set; }

        public void Write(string line)
        {
            if (Line is null && line.Contains("exception", StringComparison.OrdinalIgnoreCase)) Line = line;
        }
    }
}
