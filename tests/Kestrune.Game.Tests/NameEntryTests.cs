/*
 * Plays a run to its game-over screen in the constructor, which xUnit calls anew for each test
 * case, then tries the ways of typing, saving and leaving a name. The run ends with 5 points
 * against a stored best of 5, so it enters place 2, and that is the name the field edits. Tests
 * act through focus, buttons, keys or the pointer, step frames so that the scene can react, and
 * read the result from the stored names joined in Table.
 */
using Kestrune.Engine;
using Kestrune.Game;

namespace Kestrune.Game.Tests;

/// <summary>Typing a name on the real game-over screen: what keeps it, and what the save control says.</summary>
public class NameEntryTests
{
    readonly MemoryPreferenceStore store = new();
    readonly Runtime runtime;
    readonly FrameStepper stepper;

    public NameEntryTests()
    {
        SceneFixture.FreshAppRun();
        runtime = new Runtime(store, seed: 3);
        GameBootstrap.Configure(runtime);
        // The menu loads first because its start writes the default names and scores that the
        // ride's table builds on.
        runtime.Scenes.LoadNow("MainMenu");
        runtime.Scenes.LoadNow("GameScene");
        stepper = new FrameStepper(runtime);
        // the same score as the best: the run enters place 2
        store.SetInt(PreferenceKeys.HighScore1, 5);
        store.SetString(PreferenceKeys.PlayerName1, "Ann");
        // No car may end the run by chance; with the traffic off, steering hard to one side in
        // each frame is what ends it.
        runtime.Find("Traffic")!.Require<TrafficScript>().Enabled = false;
        stepper.BeforeFrame = rt => rt.Input.AccelerationX = -1f;
        // The score manager is switched off before the score is set, so that its own updates
        // cannot move it away from 5.
        ScoreManager.Instance!.Enabled = false;
        ScoreManager.Instance.score = 5;
        // The limit is 1200 frames, 20 seconds at 60 a second. A run that does not end by then
        // fails here and not in some later lookup.
        Assert.True(stepper.Until(() => Over.ActiveInHierarchy, 20 * 60));
        // Left in place, the hook would steer again before each frame of the test itself.
        stepper.BeforeFrame = null;
        runtime.Input.AccelerationX = 0f;
    }

    /// <summary>
    /// These look the objects up at each use, because Restart and Menu change the scene and a kept
    /// reference would point into the old one.
    /// </summary>
    GameObject Over => runtime.Find("GameOverScreen")!;
    InputField Field => runtime.Find("NameField")!.Require<InputField>();
    Text SaveLabel => runtime.Find("SaveName")!.FindChild("Label")!.Require<Text>();
    string Table => $"{store.GetString(PreferenceKeys.PlayerName1)}|{store.GetString(PreferenceKeys.PlayerName2)}|{store.GetString(PreferenceKeys.PlayerName3)}";

    /// <summary>
    /// Only active objects are searched, so pressing a control that the player could not see fails
    /// the test.
    /// </summary>
    void Click(string control) => runtime.Find(control, activeOnly: true)!.Require<Button>().Click();

    [Theory]
    [InlineData("focus")]   // the field loses the focus
    [InlineData("Restart")] // "Ride again" straight from the field
    [InlineData("Menu")]
    public void Leaving_the_typed_name_without_save_keeps_it_on_the_place_the_run_entered(string how)
    {
        // The table was Ann, player2, player3. The run took place 2, pushed player2 down to place
        // 3 and player3 out, and bears the name player2 until another is typed.
        Assert.Equal("Ann|player2|player2", Table);
        // The field must have the focus first, since losing it is what the first row tests. In the
        // other rows the button press alone has to keep the text.
        runtime.Ui.Focus(Field);
        Field.Text = "Zed";
        if (how == "focus") runtime.Ui.Focus(null);
        else Click(how);
        stepper.Frames(2);

        Assert.Equal("Ann|Zed|player2", Table);
    }

    [Fact]
    public void Leaving_without_typing_changes_no_name()
    {
        Click("Menu");
        stepper.Frames(2);
        Assert.Equal("Ann|player2|player2", Table);
    }

    [Fact]
    public void Save_says_saved_until_the_name_changes_again()
    {
        Assert.Equal("SAVE", SaveLabel.Content);
        Field.Text = "Zed";
        Click("SaveName");
        stepper.Frames(1);
        Assert.Equal("SAVED", SaveLabel.Content);
        Assert.Equal("Ann|Zed|player2", Table);

        // The label has to follow the text in the field: one letter more than the saved name makes
        // it offer SAVE again.
        Field.Text = "Zedd";
        stepper.Frames(1);
        Assert.Equal("SAVE", SaveLabel.Content);
    }

    /// <summary>
    /// Waits one beat of the reveal and a little more, after which Restart has the focus. Tests
    /// that depend on the starting focus call this first.
    /// </summary>
    void Cards() => stepper.Seconds(GameOverReveal.BeatSeconds + 0.1f);

    /// <summary>A key going down and up, with the character it types in its down frame.</summary>
    void Tap(Key key, char? typed = null)
    {
        runtime.Input.SetKey(key, true);
        // The pattern matches only a non-null character, so Tap(Key.Enter) presses the key and
        // types nothing.
        if (typed is { } c) runtime.Input.Type(c);
        stepper.Frame();
        runtime.Input.SetKey(key, false);
        // The frame with the key up lets a later tap of the same key count as a fresh press.
        stepper.Frame();
    }

    void ClickAt(GameObject control)
    {
        // The pointer is put on the centre of the control before the button goes down, and the
        // frames on either side of the release let the UI see both the press and the click.
        runtime.Input.Pointer = UiLayout.GetCanvasRect(control).Center;
        runtime.Input.SetPointerHeld(true);
        stepper.Frames(3);
        runtime.Input.SetPointerHeld(false);
        stepper.Frames(2);
    }

    /// <summary>
    /// A focused field is named before a focused button; null means that neither has the focus.
    /// </summary>
    string? Focused => runtime.Ui.FocusedField?.GameObject.Name ?? runtime.Ui.FocusedButton?.GameObject.Name;

    [Fact]
    public void Saved_with_the_mouse_the_focus_goes_to_ride_again_and_Enter_rides()
    {
        Cards();
        ClickAt(runtime.Find("NameField")!);
        Assert.Equal("NameField", Focused);
        // Key.None sends the characters without a real key, so only the typed text can fill the
        // field.
        foreach (char c in "Kim") Tap(Key.None, c);
        ClickAt(runtime.Find("SaveName")!);
        Assert.Equal("Ann|Kim|player2", Table);
        Assert.Equal("Restart", Focused);

        Tap(Key.Enter);
        stepper.Seconds(1f);
        // After the restart the screen may be missing or merely hidden; the null operators count
        // both as gone.
        Assert.False(runtime.Find("GameOverScreen")?.ActiveInHierarchy ?? false);
    }

    [Fact]
    public void A_letter_typed_while_a_button_has_the_focus_starts_the_name_in_its_field()
    {
        Cards();
        Assert.Equal("Restart", Focused);
        Tap(Key.K, 'K');
        Assert.Equal("NameField", Focused);
        Assert.Equal("K", Field.Text); // the default name was selected: the first key replaces it
        Tap(Key.I, 'i');
        Tap(Key.M, 'm');
        Tap(Key.Enter);
        Assert.Equal("Ann|Kim|player2", Table);
    }

    [Theory]
    [InlineData("held through the crash")]  // a steering letter held as the cards come, repeating its character
    [InlineData("Tab while one is held")]   // a fresh Tab in a frame that carries the held letter's repeat
    [InlineData("Space")]                   // the boost key types a space, which starts no name
    public void Keys_that_type_no_fresh_character_leave_the_name_alone(string what)
    {
        if (what == "Space")
        {
            Cards();
            Tap(Key.Space, ' ');
            Assert.Equal("Restart", Focused);
        }
        else
        {
            runtime.Input.SetKey(Key.A, true);
            // The letter repeats for 40 frames before the cards come and goes on for 10 after
            // them, so the repeat is seen on both sides of the focus change.
            for (int i = 0; i < 40; i++) { runtime.Input.Type('a'); stepper.Frame(); }
            Cards();
            for (int i = 0; i < 10; i++) { runtime.Input.Type('a'); stepper.Frame(); }
            Assert.Equal("Restart", Focused);
            if (what == "Tab while one is held")
            {
                runtime.Input.SetKey(Key.Tab, true);
                runtime.Input.Type('a');
                stepper.Frame();
                // Tab has to move the focus away from Restart, but the held letter in the same
                // frame must not pull it into the name field.
                Assert.NotEqual("NameField", Focused);
                Assert.NotEqual("Restart", Focused);
            }
        }
        Assert.Equal("player2", Field.Text);
    }
}
