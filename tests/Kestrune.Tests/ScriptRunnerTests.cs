/*
 * Plays short scripts through a ScriptRunner against a headless Runtime and checks which events,
 * input readings and errors come out, and in which frame or tick. Each test builds a Fixture,
 * which lays out a small scene, parses the script and hooks the runner into a FrameStepper;
 * stepping then calls the runner's BeforeFrame and BeforeTick. The first class stamps button
 * events with frame numbers, the second with tick numbers, since it also runs at other frame
 * rates. A test that assigns its own BeforeTick replaces the fixture's hook, and a runner callback
 * must be set before the line that uses it plays.
 */
using System.Numerics;
using Kestrune.Desktop.Scripting;
using Kestrune.Engine;

namespace Kestrune.Tests;

/// <summary>Scripts played into a small headless runtime: a canvas with a few buttons, 60 fps, fixed step.</summary>
public class ScriptRunnerTests
{
    const int Fps = 60;

    sealed class Fixture
    {
        public Runtime Runtime { get; } = new(log: new GameLog(new MemoryLogSink()));
        public FrameStepper Stepper { get; }
        /// <summary>
        /// Null only while the constructor builds the scene; Load fills it as the constructor's
        /// last step.
        /// </summary>
        public ScriptRunner Runner { get; private set; } = null!;
        public List<string> Events { get; } = new();
        public GameObject Canvas { get; }

        public Fixture(string script)
        {
            Stepper = new FrameStepper(Runtime, Fps, ticked: true);
            Canvas = Runtime.CreateObject("Canvas");
            Canvas.AddComponent<Canvas>();
            AddButton("Play", new Vector2(0f, 0f));
            AddButton("Boost", new Vector2(0f, 200f));
            var hidden = AddButton("Hidden", new Vector2(0f, -200f));
            hidden.GameObject.SetActive(false);
            // Active but 5000 units right of the canvas centre, while Hidden has a normal place
            // but is inactive: two different ways to be off screen that must give the same script
            // error.
            AddButton("Offscreen", new Vector2(5000f, 0f));
            var field = Runtime.CreateObject("NameField", Canvas);
            field.AddComponent(UiRect.At(new Vector2(0.5f, 0.5f), new Vector2(0f, 400f), new Vector2(200f, 60f)));
            field.AddComponent<InputField>();
            Load(script);
        }

        /// <summary>
        /// Swaps in a new runner at its first line. The hooks read the Runner property at each
        /// call, not a captured instance, so they follow whatever runner was loaded last.
        /// </summary>
        public void Load(string script)
        {
            Runner = new ScriptRunner(Runtime, ScriptParser.Parse(script));
            // as the game's loop plays it; at 60 fps every frame is one tick
            Stepper.BeforeFrame = _ => Runner.BeforeFrame();
            Stepper.BeforeTick = _ => Runner.BeforeTick();
        }

        /// <summary>
        /// Centres are offsets from the middle of the canvas. With a height of 80, Play covers y
        /// from -40 to 40 and Boost from 160 to 240, so a press aimed at one cannot land on the
        /// other.
        /// </summary>
        public Button AddButton(string name, Vector2 center)
        {
            var go = Runtime.CreateObject(name, Canvas);
            go.AddComponent(UiRect.At(new Vector2(0.5f, 0.5f), center, new Vector2(200f, 80f)));
            var button = go.AddComponent<Button>();
            button.Clicked += () => Events.Add($"{name} click @{Runtime.Time.FrameCount + 1}");
            button.Pressed += () => Events.Add($"{name} down @{Runtime.Time.FrameCount + 1}");
            button.Released += () => Events.Add($"{name} up @{Runtime.Time.FrameCount + 1}");
            return button;
        }

        public Button Button(string name) => Runtime.Find(name)!.GetComponent<Button>()!;
    }

    [Fact]
    public void PressIsDownOneFrameThenUpAndOneClick()
    {
        // A press spans two frames: down in frame 1, then up in frame 2, and the click follows the
        // release within that same frame. The order of the list is checked along with the stamps.
        var f = new Fixture("press Play");
        f.Stepper.Frames(5);
        // events are stamped with the frame about to run
        Assert.Equal(["Play down @1", "Play up @2", "Play click @2"], f.Events);
        Assert.True(f.Runner.IsFinished);
        Assert.Null(f.Runner.Error);
    }

    [Fact]
    public void APressOnAButtonThatIsNotInteractableClicksNothing()
    {
        // The button stays on screen, so the press is no script error; it just has no effect. That
        // differs from a hidden control, which stops the script.
        var f = new Fixture("press Play");
        f.Button("Play").Interactable = false;
        f.Stepper.Frames(3);
        Assert.Empty(f.Events);
        Assert.Null(f.Runner.Error);
    }

    [Fact]
    public void HoldGivesOnePressAndOneReleaseAfterItsSeconds()
    {
        var f = new Fixture("hold Boost 0.5\npress Play");
        f.Stepper.Frames(40);
        Assert.Equal(["Boost down @1", "Boost up @31", "Play down @31", "Play up @32", "Play click @32"], f.Events);
    }

    [Fact]
    public void AHoldSharesTheControlWithOtherSources()
    {
        var f = new Fixture("hold Boost 0.25");
        // A second source holds the button before the script does. The script's hold ends after 15
        // frames, well within the 30 played, yet no release may be raised while the keyboard
        // source still holds.
        f.Button("Boost").SetHeld(HoldSource.Keyboard, true);
        f.Stepper.Frames(30);
        Assert.Equal(["Boost down @1"], f.Events);
        Assert.True(f.Button("Boost").IsHeld);
    }

    [Fact]
    public void WaitsCountUnscaledTimeSoTheyRunThroughAPause()
    {
        var f = new Fixture("wait 1\npress Play");
        // Scale 0 stops scaled time, so a wait measured on it would not end. One unscaled second
        // is 60 frames, hence the press in frame 61.
        f.Runtime.Time.Scale = 0f;
        f.Stepper.Frames(62);
        Assert.Equal(["Play down @61", "Play up @62", "Play click @62"], f.Events);
    }

    [Fact]
    public void WaitsAddUpTheGamesClockAndFramesCountFrames()
    {
        var f = new Fixture("wait 0.5\nframes 3\npress Play");
        f.Stepper.Frames(40);
        Assert.Equal(["Play down @34", "Play up @35", "Play click @35"], f.Events);
    }

    [Fact]
    public void TiltRampsToItsValueAndBackToLevel()
    {
        // The value is held until 0.5 s, which is frame 30, and then falls back. Readings are
        // indexed from 0, so index 29 is the last frame of the hold and index 31 is already on the
        // way down.
        var f = new Fixture("tilt 0.8 0.5\nwait 1");
        var readings = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            f.Stepper.Frame();
            readings.Add(f.Runtime.Input.AccelerationX);
        }
        Assert.True(readings[0] > 0f && readings[0] < 0.1f);
        // Exact equality is meant: the ramp has to land on the asked value and not merely come
        // close. It is there by the 17th frame, and the way back to 0 is done by the 48th.
        Assert.Equal(0.8f, readings[16]);
        Assert.Equal(0.8f, readings[29]);
        Assert.True(readings[31] < 0.8f);
        Assert.Equal(0f, readings[47]);
        Assert.False(f.Runner.ControlsTilt);
        // never beyond the asked value on the way
        Assert.All(readings, r => Assert.InRange(r, 0f, 0.8f));
    }

    [Fact]
    public void ATiltWithoutSecondsStaysUntilTheNextTilt()
    {
        // The wait covers frames 1 to 60, so after 59 frames the tilt must still stand at full
        // value. The 20 frames after that leave room for the ramp back to level, after which the
        // runner gives up the tilt.
        var f = new Fixture("tilt -0.5\nwait 1\ntilt 0");
        f.Stepper.Frames(59);
        Assert.Equal(-0.5f, f.Runtime.Input.AccelerationX);
        f.Stepper.Frames(20);
        Assert.Equal(0f, f.Runtime.Input.AccelerationX);
        Assert.False(f.Runner.ControlsTilt);
    }

    [Fact]
    public void AKeyIsHeldForItsSecondsAndATapForOneFrame()
    {
        var f = new Fixture("key Space 0.25\nkey Escape");
        var presses = new List<string>();
        int i = 0;
        // Takes the place of the fixture's tick hook and reads the input as game code would in
        // each tick. One tick runs per frame here, so i is also the frame number.
        f.Stepper.BeforeTick = r =>
        {
            i++;
            if (r.Input.WasKeyPressed(Key.Space)) presses.Add($"space pressed {i}");
            if (r.Input.IsKeyDown(Key.Space)) presses.Add($"space {i}");
            if (r.Input.IsKeyDown(Key.Escape)) presses.Add($"escape {i}");
        };
        f.Stepper.Frames(20);
        // 0.25 s is 15 frames, so Space is down in ticks 1 to 15 but counts as pressed in tick 1
        // alone. Escape has no seconds and is down in tick 16 only.
        Assert.Equal(["space pressed 1", .. Enumerable.Range(1, 15).Select(i => $"space {i}"), "escape 16"], presses);
    }

    [Fact]
    public void TypedTextArrivesInOneFrame()
    {
        var f = new Fixture("type Ada");
        // Calls the hook by itself, without stepping a frame, so the characters are read straight
        // after the runner has put them into the input.
        f.Stepper.BeforeFrame!(f.Runtime);
        Assert.Equal("Ada", new string(f.Runtime.Input.TypedCharacters.ToArray()));
        Assert.True(f.Runner.IsFinished);
    }

    [Fact]
    public void PressingATextFieldFocusesIt()
    {
        // Typing reaches the field only if the press gave it focus first: the press plays in the
        // first frame and the text is in the field by the end of the second.
        var f = new Fixture("press NameField\ntype Zoe");
        f.Stepper.Frames(2);
        Assert.Equal("Zoe", f.Runtime.Find("NameField")!.GetComponent<InputField>()!.Text);
    }

    [Fact]
    public void QuitStopsTheScriptWhereItStands()
    {
        var f = new Fixture("frames 2\nquit\npress Play");
        // Frames 1 and 2 belong to the first line, so quit is not reached until frame 3. The empty
        // event list then proves that the press after quit did not play.
        f.Stepper.Frames(2);
        Assert.False(f.Runner.QuitRequested);
        f.Stepper.Frames(3);
        Assert.True(f.Runner.QuitRequested);
        Assert.Empty(f.Events);
    }

    [Fact]
    public void AScreenshotLineAsksTheHostWithAFullPath()
    {
        var f = new Fixture("screenshot out/menu.png");
        string? asked = null;
        // The runner takes no picture itself; it hands the path to this callback, already resolved
        // against the current directory.
        f.Runner.ScreenshotRequested = p => asked = p;
        f.Stepper.Frame();
        Assert.Equal(Path.GetFullPath("out/menu.png"), asked);
    }

    [Fact]
    public void A_screenshot_shows_the_frame_before_the_lines_after_it_run()
    {
        var f = new Fixture("press NameField\nscreenshot field.png\ntype Ada");
        var field = f.Runtime.Find("NameField")!.GetComponent<InputField>()!;
        string? textAtShot = null;
        // Reads the field at the moment of the shot. Typing that ran in the same frame as the
        // screenshot line could show up in the picture, so the runner must put off the type line
        // to the next frame.
        f.Runner.ScreenshotRequested = _ => textAtShot = field.Text;
        f.Stepper.Frame();
        Assert.Equal("", field.Text);
        f.Stepper.Frame();
        Assert.Equal("", textAtShot);
        Assert.Equal("Ada", field.Text);
    }

    [Theory]
    [InlineData("press Nowhere", "script line 1: control 'Nowhere' is not on screen")]
    [InlineData("wait 0.1\nhold Hidden 1", "script line 2: control 'Hidden' is not on screen")]
    [InlineData("press Offscreen", "script line 1: control 'Offscreen' is not on screen")]
    [InlineData("press Canvas", "script line 1: 'Canvas' is not a button")]
    [InlineData("hold NameField 1", "script line 1: 'NameField' is not a button")]
    public void AControlThatIsNotOnScreenStopsTheScript(string script, string error)
    {
        var f = new Fixture(script);
        f.Stepper.Frames(10);
        Assert.Equal(error, f.Runner.Error);
        Assert.True(f.Runner.IsFinished);
        Assert.Empty(f.Events);
    }

    [Fact]
    public void AButtonThatLeftDuringAPressIsNotClicked()
    {
        var f = new Fixture("press Play");
        f.Stepper.Frame();
        // The button goes inactive between the down of frame 1 and the up of frame 2. The release
        // still comes, so nothing stays held, but the click is dropped.
        f.Runtime.Find("Play")!.SetActive(false);
        f.Stepper.Frames(2);
        Assert.Equal(["Play down @1", "Play up @2"], f.Events);
    }
}

/// <summary>Lines that hold without blocking, and lines that check the screen.</summary>
public class ScriptHoldAndExpectTests
{
    /// <summary>
    /// A scene with one object for each answer an expect line can give: shown, switched off,
    /// picture disabled, with text of its own, with a child's text, and outside the canvas.
    /// </summary>
    sealed class Fixture
    {
        public Runtime Runtime { get; } = new(log: new GameLog(new MemoryLogSink()));
        public FrameStepper Stepper { get; }
        public ScriptRunner Runner { get; }
        public List<string> Events { get; } = new();
        public List<string> Shots { get; } = new();

        public Fixture(string script, int framesPerSecond = 60)
        {
            Stepper = new FrameStepper(Runtime, framesPerSecond, ticked: true);
            var canvas = Runtime.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var boost = Runtime.CreateObject("Boost", canvas);
            boost.AddComponent(UiRect.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 80f)));
            var button = boost.AddComponent<Button>();
            button.Pressed += () => Events.Add($"down @{Runtime.Ticks.Ticks + 1}");
            button.Released += () => Events.Add($"up @{Runtime.Ticks.Ticks + 1}");
            // Child of the button and the sole source of its text; expect text Boost finds BOOST
            // here, as the button object has no Text of its own.
            var label = Runtime.CreateObject("Label", boost);
            label.AddComponent(UiRect.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 80f)));
            label.AddComponent(new Text { Content = "BOOST" });
            var score = Runtime.CreateObject("Score", canvas);
            score.AddComponent(UiRect.At(new Vector2(0.5f, 0.5f), new Vector2(0f, 300f), new Vector2(200f, 80f)));
            // Set as a number rather than as Content, so reading it back as '220' goes through the
            // digits path.
            score.AddComponent<Text>().SetNumber(220);
            var panel = Runtime.CreateObject("Panel", canvas);
            panel.AddComponent(UiRect.At(new Vector2(0.5f, 0.5f), new Vector2(0f, -300f), new Vector2(200f, 80f)));
            panel.SetActive(false);
            var mark = Runtime.CreateObject("Mark", canvas);
            mark.AddComponent(UiRect.At(new Vector2(0.5f, 0.5f), new Vector2(0f, -400f), new Vector2(50f, 50f)));
            // The object is active and only its Image is disabled, unlike Panel, where the whole
            // object is inactive. Both must count as hidden.
            mark.AddComponent(new Image { Enabled = false });
            var field = Runtime.CreateObject("NameField", canvas);
            field.AddComponent(UiRect.At(new Vector2(0.5f, 0.5f), new Vector2(0f, 400f), new Vector2(200f, 60f)));
            field.AddComponent<InputField>();
            Runtime.CreateObject("Bike");

            Runner = new ScriptRunner(Runtime, ScriptParser.Parse(script)) { ScreenshotRequested = p => Shots.Add($"{Path.GetFileName(p)} @{Runtime.Ticks.Ticks}") };
            Stepper.BeforeFrame = _ => Runner.BeforeFrame();
            Stepper.BeforeTick = _ => Runner.BeforeTick();
        }
    }

    [Fact]
    public void Down_holds_a_control_while_the_lines_after_it_run_and_up_lets_go()
    {
        // Down does not block, so the first wait covers ticks 1 to 30. The screenshot takes up
        // frame 31, the second wait runs through 32 to 61, and the release comes in 62.
        var f = new Fixture("down Boost\nwait 0.5\nscreenshot mid.png\nwait 0.5\nup Boost\nwait 0.1");
        f.Stepper.Frames(80);
        // the screenshot is taken mid-hold, after 30 ticks of it; the lines after it wait a frame
        Assert.Equal(["mid.png @30"], f.Shots);
        Assert.Equal(["down @1", "up @62"], f.Events);
        Assert.Null(f.Runner.Error);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(30)]
    public void Down_holds_a_key_as_the_keyboard_would_until_up(int framesPerSecond)
    {
        // The key is written Right in one line and right in the other, so the runner must match
        // key names without regard to case.
        var f = new Fixture("down Right\nwait 1\nup right", framesPerSecond);
        int pressed = 0, heldTicks = 0;
        // Counts in ticks, not frames. At 30 fps a frame holds two ticks and at 144 fps many hold
        // none, yet the game must see one press and 60 held ticks for the one second.
        f.Stepper.BeforeTick = r =>
        {
            if (r.Input.WasKeyPressed(Key.Right)) pressed++;
            if (r.Input.IsKeyDown(Key.Right)) heldTicks++;
        };
        bool heldByScript = false;
        for (int i = 0; i < framesPerSecond * 2; i++)
        {
            f.Stepper.Frame();
            // Collected over the whole run, because up has already let go of the key by the time
            // the loop ends.
            heldByScript |= f.Runner.Keys.IsDown(Key.Right);
        }
        Assert.True(heldByScript, "the desktop input reads the held key from the script");
        Assert.False(f.Runner.Keys.IsDown(Key.Right));
        Assert.Equal(1, pressed);
        Assert.Equal(60, heldTicks);
    }

    [Theory]
    [InlineData("up Boost", "script line 1: control 'Boost' is not held down (down Boost first)")]
    [InlineData("down Right\nup Left", "script line 2: key 'Left' is not held down (down Left first)")]
    [InlineData("down Panel", "script line 1: control 'Panel' is not on screen")]
    [InlineData("down NameField", "script line 1: 'NameField' is not a button")]
    public void Up_without_down_and_down_of_what_is_not_a_control_on_screen_stop_the_script(string script, string error)
    {
        var f = new Fixture(script);
        f.Stepper.Frames(3);
        Assert.Equal(error, f.Runner.Error);
        // A script mistake is kept apart from a screen that differs from an expect line; only the
        // latter sets ScreenDisagreed.
        Assert.False(f.Runner.ScreenDisagreed);
    }

    [Theory]
    [InlineData("expect shown Boost")]
    [InlineData("expect shown Label")]
    [InlineData("expect shown Bike")]              // an object of the scene, not of a canvas
    [InlineData("expect hidden Panel")]            // switched off
    [InlineData("expect hidden Mark")]             // a picture that is switched off
    [InlineData("expect hidden Nothing")]          // no object has the name
    [InlineData("expect text Score 220")]          // a number shown as digits
    [InlineData("expect text Boost BOOST")]        // a button reads as its label
    [InlineData("press NameField\ntype Ada  Lee\nexpect text NameField Ada  Lee")] // waits for a tick to take the typing
    public void An_expect_the_screen_agrees_with_lets_the_script_go_on(string script)
    {
        // The added quit is the proof that the expect passed: it is reached only if no earlier
        // line stopped the script. The two spaces in 'Ada  Lee' must survive both the type and the
        // expect line.
        var f = new Fixture(script + "\nquit");
        f.Stepper.Frames(5);
        Assert.Null(f.Runner.Error);
        Assert.True(f.Runner.QuitRequested);
    }

    [Theory]
    [InlineData("expect shown Panel", "script line 1: expected 'Panel' on screen, but it is not")]
    [InlineData("expect shown Nothing", "script line 1: expected 'Nothing' on screen, but it is not")]
    [InlineData("expect shown Mark", "script line 1: expected 'Mark' on screen, but it is not")]
    [InlineData("wait 0.1\n# the score\nexpect hidden Score", "script line 3: expected 'Score' hidden, but it is on screen")]
    [InlineData("expect text Score 96", "script line 1: expected 'Score' to read '96', but it reads '220'")]
    [InlineData("expect text Panel x", "script line 1: expected 'Panel' to read 'x', but it is not on screen")]
    [InlineData("expect text Bike x", "script line 1: expected 'Bike' to read 'x', but it shows no text")]
    public void An_expect_the_screen_disagrees_with_stops_the_script_with_its_line(string script, string error)
    {
        var f = new Fixture(script + "\nquit");
        f.Stepper.Frames(20);
        Assert.Equal(error, f.Runner.Error);
        Assert.True(f.Runner.ScreenDisagreed);
        Assert.False(f.Runner.QuitRequested);
    }

    [Fact]
    public void An_expect_sees_the_click_of_the_press_before_it()
    {
        // At 144 fps only 60 of 144 frames run a tick, so the click may come frames after the
        // press line. The expect has to hold back until the click has opened the panel, or it
        // would fail too early.
        var f = new Fixture("press Boost\nexpect shown Panel\nquit", framesPerSecond: 144);
        var panel = f.Runtime.Find("Panel")!;
        f.Runtime.Find("Boost")!.GetComponent<Button>()!.Clicked += () => panel.SetActive(true);
        f.Stepper.Frames(10);
        Assert.Null(f.Runner.Error);
        Assert.True(f.Runner.QuitRequested);
    }
}
