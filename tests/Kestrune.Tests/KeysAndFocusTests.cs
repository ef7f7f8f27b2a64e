/*
 * Presses keys on the simulated menu, shop and ride and checks which button has the focus and
 * which panel reacts. Menu and Ride load a scene and run a few frames so that it has settled; the
 * tests then press keys and read Ui.FocusedButton, Shown or Paused. In menus and panels one button
 * holds the focus and Enter presses it, while a running ride has no focus at all. Device flags set
 * by hand stay set until the test clears them and are seen only when a frame runs.
 */
using Kestrune.Engine;
using Kestrune.Game;

namespace Kestrune.Tests;

/// <summary>Desktop keys on the real screens: what each screen opens focused on, and which keys reach which panel.</summary>
public class KeysAndFocusTests
{
    static DeviceRide Menu()
    {
        var menu = new DeviceRide("MainMenu");
        menu.Stepper.Frames(2);
        return menu;
    }

    static DeviceRide Ride()
    {
        var ride = new DeviceRide();
        ride.Stepper.Frames(10);
        return ride;
    }

    [Fact]
    public void The_menu_opens_on_Play_and_Enter_rides()
    {
        var menu = Menu();
        Assert.Same(menu.Button("Play"), menu.Runtime.Ui.FocusedButton);
        menu.Press(Key.Enter);
        // The change of scene takes some time after the press, so the active scene is read only
        // after 0.6 s.
        menu.Stepper.Seconds(0.6f);
        Assert.Equal("GameScene", menu.Runtime.Scenes.ActiveName);
    }

    [Theory]
    [InlineData(Key.Tab)]
    [InlineData(Key.Right)]
    public void Daily_road_sits_beside_Play_in_the_key_ring_and_no_menu_button_stands_over_the_bike(Key key)
    {
        var menu = Menu();
        menu.Press(key);
        Assert.Same(menu.Button("Daily"), menu.Runtime.Ui.FocusedButton);
        menu.Press(Key.Left);
        Assert.Same(menu.Button("Play"), menu.Runtime.Ui.FocusedButton);
        // the bike on the turntable stands above Play's row: nothing to press reaches up there
        float playTop = UiLayout.GetCanvasRect(menu.Find("Play")).Top;
        var buttons = menu.Find("MenuButtons");
        for (int i = 0; i < buttons.ChildCount; i++)
        {
            var child = buttons.GetChild(i);
            // Canvas y grows downwards here, so a top at or below Play's has an equal or larger
            // value. The half unit allows for rounding in the layout.
            Assert.True(UiLayout.GetCanvasRect(child).Top >= playTop - 0.5f, $"{child.Name} stands over the bike");
        }
    }

    [Fact]
    public void M_typed_as_a_names_first_letter_on_the_game_over_screen_writes_the_name_and_leaves_mouse_steering_alone()
    {
        var ride = Ride();
        // Holding one side key drives the bike into the wall, which is how the test reaches the
        // game over screen.
        ride.Device.Keys[(int)Key.Right] = true;
        Assert.NotNull(ride.SecondsUntil(() => ride.Over));
        ride.Device.Keys[(int)Key.Right] = false;
        // The screen holds back its cards for BeatSeconds after the crash, so typing starts only a
        // little after that.
        ride.Stepper.Seconds(GameOverReveal.BeatSeconds + 0.2f);

        // One press of M reaches the game three ways: as a key that is down, as the mouse steering
        // switch and as a typed letter. With the name field open, only the letter may count.
        ride.Device.Keys[(int)Key.M] = true;
        ride.Device.MouseSteeringToggled = true;
        ride.Device.Typed.Add('M');
        ride.Stepper.Frame();
        // Clears the device so the next frame does not see the same press and letter again.
        ride.Device.Clear();
        ride.Stepper.Frame();
        Assert.Equal("M", ride.Find("NameField").Require<InputField>().Text);
        Assert.False(ride.Router.MouseSteering);
    }

    /// <summary>
    /// Twenty presses go round the ring without relying on where Sound comes in it. The five names
    /// are read from the first Sound on; if too few followed, the shorter list would fail the
    /// comparison.
    /// </summary>
    [Fact]
    public void Tab_walks_the_menus_round_buttons_from_left_to_right()
    {
        var menu = Menu();
        var walked = new List<string>();
        for (int i = 0; i < 20; i++)
        {
            menu.Press(Key.Tab);
            walked.Add(menu.Runtime.Ui.FocusedButton!.GameObject.Name);
        }
        int sound = walked.IndexOf("Sound");
        Assert.True(sound >= 0, string.Join(", ", walked));
        Assert.Equal(["Sound", "Share", "Settings", "Rate", "Privacy"], walked.Skip(sound).Take(5));
    }

    [Fact]
    public void The_shop_opens_on_Drive()
    {
        var shop = new DeviceRide("BikeShop2");
        shop.Stepper.Frames(2);
        Assert.Same(shop.Button("Drive"), shop.Runtime.Ui.FocusedButton);
    }

    [Fact]
    public void In_the_shop_the_arrow_keys_browse_the_bikes_and_Drive_keeps_the_focus_for_the_bikes_it_can_ride()
    {
        // through the menu, which writes the first run's bike choice
        var shop = Menu();
        shop.Runtime.Scenes.LoadNow("BikeShop2");
        shop.Stepper.Frames(2);
        var script = shop.Find("BikeShop").Require<BikeShopScript>();
        Assert.Equal(1, script.bikeIndex);
        shop.Press(Key.Right);
        Assert.Equal(2, script.bikeIndex);
        Assert.NotSame(shop.Button("Back"), shop.Runtime.Ui.FocusedButton); // no ring jumping to the way out
        // From bike 2, one step right and two steps left must end on bike 1, which shows that the
        // keys move the choice in both directions.
        shop.Press(Key.Right);
        shop.Press(Key.Left);
        shop.Press(Key.Left);
        Assert.Equal(1, script.bikeIndex);
        // Drive cannot be pressed under a locked bike: the focus moves to its video button, and back on a
        // bike of the player's, to Drive again
        Assert.Same(shop.Button("Drive"), shop.Runtime.Ui.FocusedButton);
        shop.Press(Key.Right);
        shop.Stepper.Frames(1);
        Assert.Same(shop.Button("bike2_video"), shop.Runtime.Ui.FocusedButton);
        shop.Press(Key.Left);
        shop.Stepper.Frames(1);
        Assert.Same(shop.Button("Drive"), shop.Runtime.Ui.FocusedButton);
        // Tab still walks the buttons; Enter on Drive rides the bike shown
        shop.Press(Key.Tab);
        Assert.Same(shop.Button("Back"), shop.Runtime.Ui.FocusedButton);
    }

    [Fact]
    public void With_the_quit_question_open_only_it_takes_keys_and_Enter_answers_no()
    {
        var menu = Menu();
        menu.Press(Key.Escape);
        Assert.True(menu.Shown("exitPanel"));
        Assert.Same(menu.Button("No"), menu.Runtime.Ui.FocusedButton);
        // Neither Tab nor the arrows may carry the focus to a menu button behind the question,
        // whichever of the two answers they land on.
        foreach (var key in new[] { Key.Tab, Key.Right, Key.Tab, Key.Down })
        {
            menu.Press(key);
            Assert.Contains(menu.Runtime.Ui.FocusedButton!.GameObject.Name, new[] { "Yes", "No" });
        }
        // The walk above may have ended on Yes, so the focus is put back on No before Enter
        // answers.
        menu.Runtime.Ui.Focus(menu.Button("No"));
        menu.Press(Key.Enter);
        menu.Stepper.Seconds(1f);
        Assert.False(menu.Shown("exitPanel"));
        Assert.Equal("MainMenu", menu.Runtime.Scenes.ActiveName);
        Assert.Same(menu.Button("Play"), menu.Runtime.Ui.FocusedButton);
    }

    /// <summary>
    /// A null opener means the panel is opened with Escape itself; otherwise the opener names the
    /// menu button to click.
    /// </summary>
    [Theory]
    [InlineData(null, "exitPanel")]      // the quit question: Escape answers no
    [InlineData("Scores", "ScoreMenu")]
    [InlineData("Share", "SharePanel")]
    public void Escape_closes_the_top_panel_and_opens_nothing_behind_it(string? opener, string panel)
    {
        var menu = Menu();
        if (opener is null) menu.Press(Key.Escape);
        else menu.Button(opener).Click();
        menu.Stepper.Frames(2);
        Assert.True(menu.Shown(panel));

        // At 60 frames a second this is a third of a second. If each held frame counted as a
        // press, the panel would close and the quit question would then open.
        menu.Hold(Key.Escape, 20); // a long press closes it once and asks nothing
        menu.Stepper.Frame();
        Assert.False(menu.Shown(panel));
        Assert.False(menu.Shown("exitPanel"));
        Assert.False(menu.Platform.QuitRequested);

        menu.Press(Key.Escape); // on the bare menu Escape is the back key: the quit question
        Assert.True(menu.Shown("exitPanel"));
    }

    /// <summary>
    /// Covers all four pairs, so either key can end a pause that the other began.
    /// </summary>
    [Theory]
    [InlineData(Key.P, Key.P)]
    [InlineData(Key.Escape, Key.Escape)]
    [InlineData(Key.P, Key.Escape)]
    [InlineData(Key.Escape, Key.P)]
    public void P_and_Escape_pause_and_resume_a_ride(Key pause, Key resume)
    {
        var ride = Ride();
        ride.Press(pause);
        Assert.True(ride.Paused);
        // A time scale of 0 is what stops the ride while the frames, and with them the menu, go on
        // running.
        Assert.Equal(0f, ride.Runtime.Time.Scale);
        Assert.Same(ride.Button("Resume"), ride.Runtime.Ui.FocusedButton);

        ride.Press(resume);
        Assert.False(ride.Paused);
        Assert.Equal(1f, ride.Runtime.Time.Scale);
        Assert.True(ride.Shown("OnScreenUI"));
        // The focus must be gone again once riding, or the arrows and Enter would act on a button
        // as well as on the bike.
        Assert.Null(ride.Runtime.Ui.FocusedButton);
    }

    [Fact]
    public void Escape_in_the_settings_over_the_pause_menu_closes_only_the_settings()
    {
        var ride = Ride();
        ride.Press(Key.P);
        ride.Button("Settings").Click();
        ride.Stepper.Frames(2);
        Assert.True(ride.Shown(SettingsPanelBuilder.PanelName));
        ride.Press(Key.P); // P belongs to Resume, under the settings: it does nothing here
        Assert.True(ride.Shown(SettingsPanelBuilder.PanelName));

        ride.Press(Key.Escape);
        Assert.False(ride.Shown(SettingsPanelBuilder.PanelName));
        Assert.True(ride.Paused);
        // Closing the settings gives the focus back to the button that opened them, not to the
        // pause menu's first choice, Resume.
        Assert.Same(ride.Button("Settings"), ride.Runtime.Ui.FocusedButton);
        ride.Press(Key.Escape);
        Assert.False(ride.Paused);
    }

    [Fact]
    public void The_game_over_screen_opens_on_Ride_again_once_its_cards_come()
    {
        var ride = Ride();
        // Ends the ride directly, without steering into a wall, so the wait for the cards is
        // counted from a known frame.
        GameScene.Instance!.GameOver();
        ride.Stepper.Frames(2);
        Assert.Null(ride.Runtime.Ui.FocusedButton);
        ride.Press(Key.Enter); // nothing to press yet: the crash is being shown
        Assert.True(ride.Over);
        ride.Stepper.Seconds(GameOverReveal.BeatSeconds);
        // Finds the button by the text on its label. If the focus, the label or its text is
        // missing, the chain gives null and the comparison fails without an exception.
        Assert.Equal("RIDE AGAIN", ride.Runtime.Ui.FocusedButton?.GameObject.FindChild("Label")?.GetComponent<Text>()?.Content);
        ride.Press(Key.Enter);
        Assert.False(ride.Over);
    }

    [Fact]
    public void Losing_the_windows_focus_pauses_a_ride_and_lets_go_of_the_keys()
    {
        var ride = Ride();
        ride.Device.Keys[(int)Key.Space] = true;
        ride.Stepper.Frames(5);
        Assert.True(ride.Button("Boost").IsHeld);

        // Space stays set on the device while the window loses its focus. The runtime must report
        // it as up all the same, or the boost would stay held.
        ride.Device.Focused = false;
        ride.Stepper.Frames(3);
        Assert.True(ride.Paused);
        Assert.True(ride.Shown("PauseMenu"));
        Assert.False(ride.Runtime.Input.IsKeyDown(Key.Space));

        ride.Device.Focused = true; // coming back leaves it paused: the player resumes
        ride.Device.Keys[(int)Key.Space] = false;
        ride.Stepper.Frames(3);
        Assert.True(ride.Paused);
    }

    [Fact]
    public void A_run_that_plays_itself_ignores_the_windows_focus()
    {
        var ride = Ride();
        // With this off, the lost focus below neither pauses the ride nor lets go of the keys,
        // unlike in the test above.
        ride.Router.FollowsFocus = false;
        ride.Device.Focused = false;
        ride.Device.Keys[(int)Key.Right] = true;
        ride.Stepper.Frames(10);
        Assert.False(ride.Paused);
        Assert.True(ride.BikeX < 0f, "the keys still steer");
    }

    [Theory]
    [InlineData(Key.P)]
    [InlineData(Key.Escape)]
    public void A_key_pressed_and_let_go_between_two_frames_still_counts(Key key)
    {
        var ride = Ride();
        // Only Tapped is set, never Keys: the press began and ended between two frames, so no
        // frame finds the key down.
        ride.Device.Tapped[(int)key] = true;
        ride.Stepper.Frame();
        ride.Device.Tapped[(int)key] = false;
        ride.Stepper.Frame();
        Assert.True(ride.Paused);
        // The tap must also be released again, or the key would count as held from then on.
        Assert.False(ride.Runtime.Input.IsKeyDown(key));
    }
}
