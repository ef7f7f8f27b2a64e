/*
 * Drives the settings panel without a window, through named buttons and simulated keys, and reads
 * back the PlayerSettings it changes. The constructor loads the main menu with a fresh runtime,
 * and each test opens the panel from there or from the pause menu. Key presses go through one
 * shared field that is copied into the input before every frame, while clicks call the button
 * directly. The second class checks the steering hint that the tutorial text takes from the key
 * bindings.
 */
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

/// <summary>The settings panel, opened from the menu and from the pause menu, driven by keys headless.</summary>
public sealed class SettingsScreenTests
{
    readonly Runtime runtime;
    readonly FrameStepper stepper;
    readonly GameSettings settings = new();
    /// <summary>
    /// The one key that is down. It stays down over every stepped frame until it is set back to
    /// Key.None.
    /// </summary>
    Key held;

    /// <summary>
    /// xUnit builds a new instance for each test, so bindings and volumes changed in one do not
    /// reach the next. The settings are handed over before the menu loads, and two frames run
    /// before a test begins.
    /// </summary>
    public SettingsScreenTests()
    {
        SceneFixture.FreshAppRun();
        runtime = new Runtime(seed: 5);
        GameBootstrap.Configure(runtime, settings);
        runtime.Scenes.LoadNow("MainMenu");
        // Every key is written before each frame, down only if it equals held, so changing held
        // releases the former key as well.
        stepper = new FrameStepper(runtime) { BeforeFrame = rt => { for (int k = 1; k < KeyCount; k++) rt.Input.SetKey((Key)k, (Key)k == held); } };
        stepper.Frames(2);
    }

    /// <summary>
    /// The loop casts 1 to KeyCount - 1 to Key, which reaches all the keys only while the enum's
    /// values run from 0 without a gap.
    /// </summary>
    static readonly int KeyCount = Enum.GetValues<Key>().Length;
    PlayerSettings Player => settings.Player;
    SettingsScreen Screen => runtime.Find(SettingsPanelBuilder.PanelName)!.Require<SettingsScreen>();
    string Message => runtime.Find("SettingsMessage")!.Require<Text>().Content;
    string LabelOf(string name) => runtime.Find(name)!.FindChild("Label")!.Require<Text>().Content;

    /// <summary>
    /// Only an active button is found, so a click on something hidden fails with its name instead
    /// of passing unnoticed.
    /// </summary>
    void Click(string name) => (runtime.Find(name, activeOnly: true) ?? throw new Xunit.Sdk.XunitException($"no '{name}' on screen")).Require<Button>().Click();

    /// <summary>A key down for a frame, then up for a frame, as a player taps it.</summary>
    void Tap(Key key)
    {
        held = key;
        stepper.Frames(1);
        held = Key.None;
        stepper.Frames(1);
    }

    void Open()
    {
        Click("Settings");
        stepper.Frames(1);
        Assert.True(Screen.IsOpen);
    }

    [Fact]
    public void Escape_closes_the_panel_without_raising_the_quit_question_and_the_focus_goes_back()
    {
        Open();
        Assert.Equal("MasterDown", runtime.Ui.FocusedButton?.GameObject.Name);

        held = Key.Escape;
        stepper.Frames(5); // held on: the menu under the panel must not take it either
        held = Key.None;
        stepper.Frames(1);

        Assert.False(Screen.IsOpen);
        Assert.False(runtime.Find("exitPanel")!.ActiveSelf);
        Assert.Equal("Settings", runtime.Ui.FocusedButton?.GameObject.Name);

        // with the panel shut, Escape is the menu's again
        Tap(Key.Escape);
        Assert.True(runtime.Find("exitPanel")!.ActiveSelf);
    }

    [Fact]
    public void Every_item_is_reached_by_the_keys_alone()
    {
        Open();
        var seen = new HashSet<string>();
        // Forty Tabs must suffice to go round the whole ring; a panel that grows beyond that needs
        // a higher count.
        for (int i = 0; i < 40; i++)
        {
            seen.Add(runtime.Ui.FocusedButton!.GameObject.Name);
            Tap(Key.Tab);
        }
        foreach (var name in new[] { "MasterUp", "MusicDown", "MouseSteeringUp", "BindSteerLeft1", "BindPause3", "ResetKeys", "WindowMode", "FrameCap", "Picture", "Back" })
            Assert.Contains(name, seen);
        // nothing under the panel is in the ring while it is open
        Assert.DoesNotContain("Play", seen);
        Assert.DoesNotContain("Sound", seen);
    }

    [Fact]
    public void A_key_slot_takes_the_next_key_and_refuses_one_that_is_taken()
    {
        Open();
        Click("BindBoost1");
        stepper.Frames(1);
        // Capturing holds the action and a slot counted from 0, while the button names count from
        // 1: BindBoost1 is slot 0 and BindPause2 is slot 1.
        Assert.Equal((BoundAction.Boost, 0), Screen.Capturing);
        Assert.Equal("…", LabelOf("BindBoost1"));

        // D belongs to Steer right by default, so the slot keeps Space and the capture stays open.
        Tap(Key.D);
        Assert.Equal("D is already bound to Steer right", Message);
        Assert.Equal(Key.Space, Player.Keys.Get(BoundAction.Boost, 0));
        Assert.NotNull(Screen.Capturing); // still waiting: another key can be tried at once

        // During a capture Escape ends only the capture; the panel stays open and the old key
        // holds.
        Tap(Key.Escape);
        Assert.True(Screen.IsOpen);
        Assert.Equal(Key.Space, Player.Keys.Get(BoundAction.Boost, 0));
        Assert.Null(Screen.Capturing);

        Click("BindBoost1");
        stepper.Frames(1);
        Tap(Key.J);
        Assert.Equal(Key.J, Player.Keys.Get(BoundAction.Boost, 0));
        Assert.Equal("J", LabelOf("BindBoost1"));
        Assert.Equal("BindBoost1", runtime.Ui.FocusedButton?.GameObject.Name);

        Click("BindPause2");
        stepper.Frames(1);
        // Enter and F12 are both refused and leave the slot waiting, which is why Backspace can
        // still reach it and empty it.
        Tap(Key.Enter);
        Assert.Equal((BoundAction.Pause, 1), Screen.Capturing);
        Tap(Key.F12);
        Assert.Equal("F12 is kept for menus and shortcuts; choose another key", Message);
        Tap(Key.Backspace);
        Assert.Equal(Key.None, Player.Keys.Get(BoundAction.Pause, 1));

        Click("ResetKeys");
        stepper.Frames(1);
        // By now Boost has J and the second Pause slot has been emptied, so the reset has real
        // changes to undo, and the label must follow.
        Assert.True(Player.Keys.IsDefault);
        Assert.Equal("Space", LabelOf("BindBoost1"));
    }

    [Fact]
    public void Steps_and_choices_change_the_settings_and_what_the_panel_shows()
    {
        Open();
        int version = Player.Version;
        for (int i = 0; i < 3; i++) Click("MasterDown");
        Click("MusicUp");
        for (int i = 0; i < 20; i++) Click("KeySteeringUp");
        Click("FrameCap");
        Click("Picture");
        Click("WindowMode");
        stepper.Frames(1);

        // The floats are compared exactly, so repeated steps must land on 0.7f itself and not a
        // rounding error beside it.
        Assert.Equal((0.7f, 0.7f, 2f), (Player.MasterVolume, Player.MusicVolume, Player.KeySteering));
        Assert.Equal((120, PictureChoice.PhoneFrame, WindowMode.FullScreen), (Player.FrameCap, Player.Picture, Player.WindowMode));
        Assert.True(Player.Version > version);
        Assert.Equal("70%", runtime.Find("MasterValue")!.Require<Text>().Content);
        Assert.Equal("2.0×", runtime.Find("KeySteeringValue")!.Require<Text>().Content);
        Assert.Equal("120 FPS", LabelOf("FrameCap"));

        // The first click gave 120. Two more reach UNLIMITED, and the fourth wraps round to 60.
        Click("FrameCap");
        Click("FrameCap");
        stepper.Frames(1);
        Assert.Equal("UNLIMITED", LabelOf("FrameCap"));
        Click("FrameCap");
        Assert.Equal(60, Player.FrameCap);
    }

    [Fact]
    public void The_pause_menu_opens_the_same_settings_and_gets_the_focus_back()
    {
        Click("Play");
        // Play needs time to bring in the ride, and the Pause button cannot be clicked until it is
        // active.
        stepper.Seconds(1f);
        Assert.Equal("GameScene", runtime.Scenes.ActiveName);
        Click("Pause");
        stepper.Frames(1);

        Click("Settings");
        stepper.Frames(1);
        Click("BindPause1");
        stepper.Frames(1);
        Tap(Key.K);
        Assert.Equal(Key.K, Player.Keys.Get(BoundAction.Pause, 0));
        Click("Back");
        stepper.Frames(1);

        Assert.False(Screen.IsOpen);
        Assert.True(runtime.Find("PauseMenu")!.ActiveSelf);
        Assert.Equal("Settings", runtime.Ui.FocusedButton?.GameObject.Name);
        // Closing the settings must not resume the ride: time stands still until the pause menu
        // itself is left.
        Assert.Equal(0f, runtime.Time.Scale);
    }
}

/// <summary>
/// The hint joins the two slots of the steering actions with "or". By default slot 0 holds the
/// arrows, which are named as a pair, and slot 1 holds A and D, so J and L in slot 0 give "J / L or
/// A / D".
/// </summary>
public sealed class SteerHintTests
{
    [Theory]
    [InlineData(Key.None, Key.None, "arrow keys or A / D")]
    [InlineData(Key.J, Key.L, "J / L or A / D")]
    [InlineData(Key.Kp4, Key.Kp6, "Num 4 / Num 6 or A / D")]
    public void The_tutorial_names_the_steering_keys(Key left, Key right, string hint)
    {
        var keys = new KeyBindings();
        // Key.None in a row means that the default bindings are left alone.
        if (left != Key.None)
        {
            Assert.True(keys.TryBind(BoundAction.SteerLeft, 0, left, out _));
            Assert.True(keys.TryBind(BoundAction.SteerRight, 0, right, out _));
        }
        Assert.Equal(hint, keys.SteerHint());
    }

    [Fact]
    public void The_ride_built_with_other_keys_says_so()
    {
        SceneFixture.FreshAppRun();
        var settings = new GameSettings();
        // Slot 1 is replaced this time, so the arrows stay first in the text. The keys are bound
        // before the scene loads, because the text is read with no frame stepped afterwards.
        settings.Player.Keys.TryBind(BoundAction.SteerLeft, 1, Key.J, out _);
        settings.Player.Keys.TryBind(BoundAction.SteerRight, 1, Key.L, out _);
        var runtime = new Runtime(seed: 1);
        GameBootstrap.Configure(runtime, settings);
        runtime.Scenes.LoadNow("GameScene");
        Assert.Equal("Tilt to steer: arrow keys or J / L.\nRide past the car!", runtime.Find("guideText3")!.GetComponentInChildren<Text>()!.Content);
    }
}
