/*
 * Rebinds keys through the settings panel of a simulated ride and checks that the new keys work
 * there and the old ones stop. A ride test goes from Riding to OpenSettingsFromPause, then Bind,
 * then BackToTheRide, and the order matters because each helper clicks buttons on the screen the
 * one before it opened. Device state is set by hand and takes effect only when the stepper runs a
 * frame. Further tests compare steering sensitivities, check the keyboard map against the Key enum
 * and walk the settings panel with a gamepad.
 */
using Kestrune.Desktop.Input;
using Kestrune.Engine;
using Kestrune.Game;

namespace Kestrune.Tests;

/// <summary>Keys chosen in the settings panel steer, boost and pause the real ride at once.</summary>
public class KeyBindingRideTests
{
    static DeviceRide Riding()
    {
        var ride = new DeviceRide();
        ride.Stepper.Frames(30);
        return ride;
    }

    /// <summary>Through the panel as a player does it: open the slot, press the key, go back.</summary>
    static void Bind(DeviceRide ride, string slot, Key key)
    {
        ride.Button(slot).Click();
        ride.Stepper.Frame();
        ride.Press(key);
    }

    /// <summary>
    /// Needs a ride that is running and still has P as a pause key, so it has to come before any
    /// change to that binding.
    /// </summary>
    static void OpenSettingsFromPause(DeviceRide ride)
    {
        ride.Press(Key.P);
        Assert.True(ride.Paused);
        ride.Button("Settings").Click();
        ride.Stepper.Frame();
    }

    /// <summary>
    /// Undoes OpenSettingsFromPause in reverse: Back leaves the settings for the pause menu, and
    /// only then can Resume be clicked.
    /// </summary>
    static void BackToTheRide(DeviceRide ride)
    {
        ride.Button("Back").Click();
        ride.Stepper.Frame();
        ride.Button("Resume").Click();
        ride.Stepper.Frames(2);
        Assert.False(ride.Paused);
    }

    [Fact]
    public void A_boost_key_bound_in_the_pause_menu_boosts_in_the_next_frame_and_the_old_key_no_longer_does()
    {
        var ride = Riding();
        OpenSettingsFromPause(ride);
        Bind(ride, "BindBoost1", Key.J);
        BackToTheRide(ride);

        // The key is set down directly, not through Hold, so that the speed can be read while it
        // is still pressed.
        ride.Device.Keys[(int)Key.J] = true;
        ride.Stepper.Frame();
        Assert.Equal(CameraMovement.StartSpeed + 20f, CameraMovement.Speed);
        ride.Device.Keys[(int)Key.J] = false;
        ride.Stepper.Frame();
        Assert.Equal(CameraMovement.StartSpeed, CameraMovement.Speed);

        ride.Hold(Key.Space, 5);
        Assert.Equal(CameraMovement.StartSpeed, CameraMovement.Speed);
        ride.Device.Keys[(int)Key.Up] = true; // the other slots keep theirs
        ride.Stepper.Frame();
        Assert.Equal(CameraMovement.StartSpeed + 20f, CameraMovement.Speed);
    }

    [Fact]
    public void Steering_keys_moved_to_other_keys_steer_and_a_refused_clash_leaves_the_keys_as_they_were()
    {
        var ride = Riding();
        OpenSettingsFromPause(ride);
        Bind(ride, "BindSteerLeft2", Key.D); // D steers right: refused, the slot waits
        Assert.Equal("D is already bound to Steer right", ride.Find("SettingsMessage").Require<Text>().Content);
        // Escape ends the slot's wait for a key. Otherwise the next step would begin with the
        // refused slot still listening.
        ride.Press(Key.Escape);
        // This slot held D, so giving it L also frees D, which the second half of the test relies
        // on.
        Bind(ride, "BindSteerRight2", Key.L);
        BackToTheRide(ride);

        ride.Hold(Key.L, 20);
        ride.Stepper.Frames(20); // the lean comes back to level
        float afterL = ride.BikeX;
        Assert.True(afterL < -0.5f, $"L steers right (towards −x): bike at {afterL}");
        ride.Hold(Key.D, 20);
        ride.Stepper.Frames(20);
        // Compared to two decimal places, which leaves room for a last trace of movement but not
        // for steering.
        Assert.Equal(afterL, ride.BikeX, 2); // D is free now: no steering
        ride.Hold(Key.A, 20);
        Assert.True(ride.BikeX > afterL + 0.5f, "A still steers left");
    }

    [Fact]
    public void A_pause_key_bound_in_the_settings_pauses_and_resumes_and_P_no_longer_does()
    {
        var ride = Riding();
        OpenSettingsFromPause(ride);
        Bind(ride, "BindPause1", Key.K);
        BackToTheRide(ride);

        ride.Press(Key.P);
        Assert.False(ride.Paused);
        ride.Press(Key.K);
        Assert.True(ride.Paused);
        ride.Press(Key.K);
        Assert.False(ride.Paused);
        ride.Press(Key.Escape); // Escape pauses whatever the keys
        Assert.True(ride.Paused);
    }

    /// <summary>
    /// Two rides get the same key for the same 12 frames and differ only in sensitivity. The limits
    /// are loose, not exact multiples: if the usual move were 0.8, sensitivity 2 would have to give
    /// more than 1.2 and sensitivity 0.5 less than 0.56.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void Key_steering_sensitivity_scales_how_far_a_held_key_moves_the_bike(float sensitivity)
    {
        var normal = Riding();
        normal.Hold(Key.Right, 12);
        var scaled = new DeviceRide(feel: SteeringFeel.Scaled(sensitivity, 1f));
        scaled.Stepper.Frames(30);
        scaled.Hold(Key.Right, 12);
        // Right is towards negative x, so the sign is turned to get distances that can be
        // compared.
        float moved = -scaled.BikeX, usual = -normal.BikeX;
        // Without a real movement to measure against, the ratios below would mean nothing.
        Assert.True(usual > 0.5f, $"the usual keys moved the bike {usual}");
        if (sensitivity > 1f) Assert.True(moved > usual * 1.5f, $"{moved} against {usual}");
        else Assert.True(moved < usual * 0.7f, $"{moved} against {usual}");
    }
}

public class KeyMapTests
{
    [Fact]
    public void Every_key_a_player_can_bind_is_read_from_the_keyboard()
    {
        // Walks the enum itself, so a key added to Key without an entry in KeyMap fails here. None
        // is left out because it stands for no key.
        foreach (var key in Enum.GetValues<Key>())
            if (key != Key.None) Assert.Contains(DesktopInput.KeyMap, m => m.Game == key);
    }
}

public class SettingsPadTests
{
    /// <summary>
    /// One frame down and one frame up make a complete press, so calling this again counts as a new
    /// press and not as a longer hold.
    /// </summary>
    static void Pad(DeviceRide menu, Key key)
    {
        menu.Device.PadKeys[(int)key] = true;
        menu.Stepper.Frame();
        menu.Device.PadKeys[(int)key] = false;
        menu.Stepper.Frame();
    }

    [Fact]
    public void The_pad_reaches_every_item_presses_it_and_closes_the_panel()
    {
        var menu = new DeviceRide(scene: "MainMenu");
        menu.Stepper.Frames(2);
        menu.Button("Settings").Click();
        menu.Stepper.Frame();

        var seen = new HashSet<string>();
        // The limit of 30 steps keeps the loop from running forever if the focus never reaches
        // FrameCap; the assertion after it tells the two endings apart.
        for (int i = 0; i < 30 && menu.Runtime.Ui.FocusedButton?.GameObject.Name != "FrameCap"; i++)
        {
            seen.Add(menu.Runtime.Ui.FocusedButton!.GameObject.Name);
            Pad(menu, Key.Down);
        }
        Assert.Equal("FrameCap", menu.Runtime.Ui.FocusedButton?.GameObject.Name);
        Assert.Contains("BindBoost2", seen);
        Pad(menu, Key.Enter); // the pad's A
        Assert.Equal(120, menu.Settings.Player.FrameCap);

        Pad(menu, Key.Escape); // the pad's B
        Assert.False(menu.Shown(SettingsPanelBuilder.PanelName));
        // One press of B must close the panel only, and not go on to open the quit question behind
        // it.
        Assert.False(menu.Shown("exitPanel"));
    }
}
