/*
 * Measures how the simulated ride answers the steering keys and the mouse: how far the bike moves,
 * how fast, and when the ride ends. Each test takes a ride from Riding, sets keys or the pointer
 * on its device, and steps frames before reading BikeX. Right steers towards negative x and left
 * towards positive x, with the middle lane at 0. The timings count simulated frames at 60 a
 * second, so 18 frames are 0.3 s.
 */
using Kestrune.Desktop.Input;
using Kestrune.Engine;
using Kestrune.Game;

namespace Kestrune.Tests;

/// <summary>Steering the real ride with the side keys, through the desktop's input mapping.</summary>
public class KeySteeringRideTests
{
    const float LaneWidth = 4f;

    static DeviceRide Riding()
    {
        var ride = new DeviceRide();
        ride.Stepper.Frames(30);
        // The tests read BikeX as the distance from the start, which holds only if the bike begins
        // at exactly 0.
        Assert.Equal(0f, ride.BikeX);
        return ride;
    }

    [Fact]
    public void A_held_key_crosses_a_lane_in_about_half_a_second_and_takes_over_0_8_s_to_reach_the_wall()
    {
        var ride = Riding();
        ride.Device.Keys[(int)Key.Right] = true;
        float? lane = ride.SecondsUntil(() => ride.BikeX <= -LaneWidth);
        // The key stays down and the second count starts where the first stopped, so the sum is
        // the time from the press: 0.5 s to the lane and 0.4 s more give 0.9 s. If either never
        // happens the sum is null and the check below fails.
        float? wall = ride.SecondsUntil(() => ride.Over) + lane;
        Assert.NotNull(lane);
        Assert.InRange(lane!.Value, 0.45f, 0.65f);
        Assert.NotNull(wall);
        Assert.InRange(wall!.Value, 0.8f, 1.0f);
    }

    [Theory]
    [InlineData(Key.Right)]
    [InlineData(Key.Left)]
    public void The_frame_that_ends_a_ride_in_the_wall_shows_the_whole_bike(Key key)
    {
        var ride = Riding();
        ride.Device.Keys[(int)key] = true;
        Assert.NotNull(ride.SecondsUntil(() => ride.Over));
        var camera = ride.Runtime.MainCamera!;
        var bike = ride.Find("Bike").Transform.Position;
        // Takes four corners around the bike, half a unit to each side, at its base and 1.5 above.
        // A projected point is in view when both coordinates lie between -1 and 1.
        foreach (float dx in new[] { -0.5f, 0.5f })
        foreach (float y in new[] { 0f, 1.5f })
        {
            Assert.True(camera.TryProject(bike + new System.Numerics.Vector3(dx, y, 0f), out var at, out _));
            Assert.True(MathF.Abs(at.X) < 1f && MathF.Abs(at.Y) < 1f, $"bike at x {bike.X}: its corner shows at {at}");
        }
    }

    [Theory]
    [InlineData(Key.Right, -1f)]
    [InlineData(Key.D, -1f)]
    [InlineData(Key.Left, 1f)]
    [InlineData(Key.A, 1f)]
    public void A_short_tap_moves_a_small_step_to_its_side(Key key, float side)
    {
        var ride = Riding();
        ride.Hold(key, 5); // 83 ms
        ride.Stepper.Frames(30);
        // Multiplying by the side makes a step the right way positive for either direction, so one
        // range serves all four keys and a step the wrong way fails.
        float step = ride.BikeX * side;
        Assert.InRange(step, 0.1f, 0.5f);
        Assert.Equal(0f, ride.Router.KeyReading);
    }

    [Fact]
    public void Shift_steers_harder()
    {
        var ride = Riding();
        ride.Device.Keys[(int)Key.LeftShift] = true;
        ride.Device.Keys[(int)Key.Left] = true;
        float? lane = ride.SecondsUntil(() => ride.BikeX >= LaneWidth);
        // The range lies wholly below the 0.45 to 0.65 s that the same lane takes without Shift.
        Assert.InRange(lane!.Value, 0.2f, 0.4f);
    }

    [Fact]
    public void A_press_of_0_3_s_from_the_middle_lane_ends_near_the_next_lane_still_riding()
    {
        var ride = Riding();
        ride.Hold(Key.Right, 18);
        ride.Stepper.Frames(60);
        Assert.False(ride.Over);
        Assert.InRange(ride.BikeX, -3f, -1.5f);
    }

    [Theory]
    [InlineData(4f)]
    [InlineData(-4f)]
    [InlineData(-1.5f)]
    public void Mouse_steering_rides_the_bike_to_the_pointer_and_keeps_it_there(float x)
    {
        var ride = Riding();
        var camera = ride.Runtime.MainCamera!;
        var bike = ride.Find("Bike").Transform.Position;
        Assert.True(camera.TryProject(new System.Numerics.Vector3(x, bike.Y, bike.Z), out var at, out _));
        ride.Router.MouseSteering = true;
        // Turns the projected x, from -1 to 1, into window pixels from 0 to the full width: 0
        // becomes half the width, and 0.5 becomes three quarters of it.
        ride.Device.Mouse = new System.Numerics.Vector2((at.X + 1f) * 0.5f * DeviceRide.View.Width, 500f);
        ride.Stepper.Seconds(2f);
        Assert.InRange(ride.BikeX, x - 0.3f, x + 0.3f);
        // Checking again a second later catches a bike that only passes the pointer or swings
        // around it.
        ride.Stepper.Seconds(1f);
        Assert.InRange(ride.BikeX, x - 0.3f, x + 0.3f);
        Assert.False(ride.Over);
    }

    [Theory]
    [InlineData("Pause")]
    [InlineData("Boost")]
    public void With_mouse_steering_the_pointer_over_a_control_keeps_the_bike_where_it_was_riding_to(string control)
    {
        var ride = Riding();
        ride.Router.MouseSteering = true;
        ride.Device.Mouse = new System.Numerics.Vector2(DeviceRide.View.Width * 0.5f, 500f);
        ride.Stepper.Seconds(1f);
        // Taken after a second with the pointer in the middle, so the bike has settled and a later
        // change comes from the move onto the control.
        float before = ride.BikeX;
        // the control's middle in window pixels: the canvas is drawn over the whole view
        var rect = UiLayout.GetCanvasRect(ride.Find(control));
        // One factor, taken from the widths, serves both axes when the rectangle's centre is
        // scaled.
        float scale = DeviceRide.View.Width / ride.Runtime.Ui.CanvasSize.X;
        ride.Device.Mouse = rect.Center * scale;
        ride.Stepper.Seconds(1.5f);
        Assert.InRange(ride.BikeX, before - 0.3f, before + 0.3f);
        Assert.False(ride.Over);
    }

    [Fact]
    public void The_arrows_steer_without_moving_a_focus_ring_and_Enter_does_nothing_in_a_ride()
    {
        var ride = Riding();
        foreach (var key in new[] { Key.Tab, Key.Left, Key.Right, Key.Down, Key.Up, Key.Enter })
        {
            ride.Press(key);
            Assert.Null(ride.Runtime.Ui.FocusedButton);
        }
        Assert.False(ride.Paused);
    }
}
