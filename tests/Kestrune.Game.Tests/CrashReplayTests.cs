/*
 * Rides the real scene into a crash and then watches the replay of it through the on-screen
 * controls. Crash gives each test its own finished ride on a 60-frame virtual clock. The tests
 * take a snapshot with Everything before clicking Replay, step through the replay, and hand the
 * snapshot to AssertAsBefore once the view has closed. The snapshot has to come first, because the
 * replay moves the same objects that it records.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Game.Tests.Fixtures;

namespace Kestrune.Game.Tests;

/// <summary>The game-over screen's Replay: the last five seconds again, at half speed, from a chase camera, and the crash left as it was.</summary>
public class CrashReplayTests
{
    /// <summary>Straight from the ride scene: three seconds, the boost for two, then full tilt into the wall; the cards are out.</summary>
    static ReplayGame Crash()
    {
        var g = new ReplayGame(60);
        g.Runtime.Scenes.LoadNow(GameSceneBuilder.SceneName);
        float tilt = 0f;
        // The hook reads the captured variable before every tick, so setting tilt later steers the
        // ride without installing a new hook.
        g.Stepper.BeforeTick = rt => rt.Input.AccelerationX = tilt;
        g.Seconds(3f);
        // The boost is not released, so it is still held when the bike is steered off.
        g.Control("Boost").SetHeld(HoldSource.Keyboard, true);
        g.Seconds(2f);
        tilt = -1f;
        g.RideToTheEnd();
        // The record is finished before the game-over cards have all arrived; this second lets
        // them in so that the controls can be clicked.
        g.Seconds(1f);
        return g;
    }

    static List<(GameObject Go, Vector3 P, Quaternion R, bool Active)> Everything(Runtime rt)
    {
        var all = new List<(GameObject, Vector3, Quaternion, bool)>();
        void Walk(GameObject go)
        {
            all.Add((go, go.Transform.LocalPosition, go.Transform.LocalRotation, go.ActiveSelf));
            for (int i = 0; i < go.ChildCount; i++) Walk(go.GetChild(i));
        }
        Walk(rt.Find("Traffic")!);
        Walk(rt.Find("CameraRig")!);
        return all;
    }

    static void AssertAsBefore(List<(GameObject Go, Vector3 P, Quaternion R, bool Active)> before, Runtime rt)
    {
        foreach (var (go, p, r, active) in before)
        {
            // Compared exactly, without tolerance: the replay must put the stored poses back, not
            // arrive near them.
            Assert.True(p == go.Transform.LocalPosition && r == go.Transform.LocalRotation, $"{go.Name} moved");
            Assert.Equal(active, go.ActiveSelf);
        }
        // Only the first car script found is looked at, and traffic without any gives an empty
        // array, which passes.
        Assert.All(rt.Find("Traffic")!.GetComponentInChildren<CarScript>() is { } car ? [car] : Array.Empty<CarScript>(), c => Assert.True(c.Enabled));
        Assert.True(rt.Find("CameraRig")!.Require<CameraMovement>().Enabled);
    }

    [Fact]
    public void Replay_plays_the_last_five_seconds_at_half_speed_behind_the_bike_then_leaves_the_crash_as_it_was()
    {
        var g = Crash();
        var rt = g.Runtime;
        var before = Everything(rt);
        var rig = rt.Find("CameraRig")!.Transform;
        var bike = rt.Find("Bike")!.Transform;
        var camera = rt.Find("MainCamera")!.Transform;
        float crashZ = rig.LocalPosition.Z;
        var ring = g.Replays.Poses;
        // The ring must be full, or sample 60 below would not be one second after the start of a
        // five-second replay.
        Assert.Equal(PoseRing.Capacity, ring.Count);

        g.Control(CrashReplayBuilder.ReplayControl).Click();
        Assert.False(rt.Find("GameOverScreen")!.ActiveSelf);
        Assert.True(rt.Find(CrashReplayBuilder.ViewName)!.ActiveSelf);

        // two seconds of watching are one second of riding: the rig stands where the kept sample 60 has it
        g.Seconds(2f);
        // Entry 0 of a sample is the rig's pose.
        Assert.Equal(ring.Sample(60)[0].Position.Z, rig.LocalPosition.Z, 0.01f);
        // The rig rides towards −z, so earlier means larger z. Four seconds of riding remain here,
        // and 60 units over them is an average of 15 a second.
        Assert.True(rig.LocalPosition.Z > crashZ + 60f, $"the rig at {rig.LocalPosition.Z}, the crash at {crashZ}");
        // the chase camera: behind the bike, above it, close
        var gap = camera.Position - bike.Position;
        // The bike heads for −z, so a positive z gap puts the camera behind it.
        Assert.InRange(gap.Z, 4f, 12f);
        Assert.InRange(gap.Y, 1f, 5f);
        Assert.True(camera.Forward.Z < 0f, "the camera looks down the road");

        // five seconds at half speed, and the crash held a moment
        g.Seconds(2f * PoseRing.Seconds - 2f + CrashReplay.HoldSeconds - 0.2f);
        // With five seconds kept, the replay takes 10 s plus the hold. Two were watched above, so
        // this moment is 0.2 s before the end, and the next 0.3 s pass it by 0.1.
        Assert.True(rt.Find(CrashReplayBuilder.ViewName)!.ActiveSelf);
        g.Seconds(0.3f);
        Assert.False(rt.Find(CrashReplayBuilder.ViewName)!.ActiveSelf);
        Assert.True(rt.Find("GameOverScreen")!.ActiveSelf);
        AssertAsBefore(before, rt);
    }

    [Fact]
    public void Escape_ends_the_replay_early_and_a_second_replay_plays_the_same()
    {
        var g = Crash();
        var rt = g.Runtime;
        var before = Everything(rt);
        var rig = rt.Find("CameraRig")!.Transform;

        g.Control(CrashReplayBuilder.ReplayControl).Click();
        g.Seconds(1f);
        float first = rig.LocalPosition.Z;
        rt.Input.SetKey(Key.Escape, true);
        // The key is down for one frame and up for the next, so it is not still held when the
        // second replay starts.
        g.Stepper.Frame();
        rt.Input.SetKey(Key.Escape, false);
        g.Stepper.Frame();
        Assert.False(rt.Find(CrashReplayBuilder.ViewName)!.ActiveSelf);
        Assert.True(rt.Find("GameOverScreen")!.ActiveSelf);
        AssertAsBefore(before, rt);

        g.Control(CrashReplayBuilder.ReplayControl).Click();
        g.Seconds(1f);
        // Exact equality: the second replay must begin at the same sample and advance by the same
        // steps, with nothing left over from the one cut short.
        Assert.Equal(first, rig.LocalPosition.Z);
    }

    /// <summary>
    /// Press and release each get a frame, so two taps of the same key in a row count as two
    /// presses.
    /// </summary>
    static void Tap(ReplayGame g, Key key)
    {
        g.Runtime.Input.SetKey(key, true);
        g.Stepper.Frame();
        g.Runtime.Input.SetKey(key, false);
        g.Stepper.Frame();
    }

    [Fact]
    public void Replay_sits_in_the_bar_of_buttons_before_RIDE_AGAIN_on_screen_and_for_the_keys()
    {
        var g = Crash();
        var ui = g.Runtime.Ui;
        var buttons = g.Runtime.Find("Buttons")!;
        var bar = UiLayout.GetCanvasRect(buttons);
        var replay = UiLayout.GetCanvasRect(buttons.FindChild(CrashReplayBuilder.ReplayControl)!);
        var restart = UiLayout.GetCanvasRect(buttons.FindChild("Restart")!);
        Assert.True(replay.Left >= bar.Left && replay.Right <= bar.Right && replay.Top >= bar.Top && replay.Bottom <= bar.Bottom, $"REPLAY {replay} outside the bar {bar}");
        Assert.True(replay.Right < restart.Left && !replay.Intersects(restart), $"REPLAY {replay} is not left of RIDE AGAIN {restart}");
        // Focus starts on Restart. Left and Up step back through the controls and Tab steps
        // forward, so the last Tab goes from SaveName to Replay, and Enter there opens the view.
        Assert.Equal("Restart", ui.FocusedButton?.GameObject.Name);
        Tap(g, Key.Left);
        Assert.Equal(CrashReplayBuilder.ReplayControl, ui.FocusedButton?.GameObject.Name);
        Tap(g, Key.Tab);
        Assert.Equal("Restart", ui.FocusedButton?.GameObject.Name);
        Tap(g, Key.Up);
        Assert.Equal(CrashReplayBuilder.ReplayControl, ui.FocusedButton?.GameObject.Name);
        Tap(g, Key.Up);
        Assert.Equal("SaveName", ui.FocusedButton?.GameObject.Name);
        Tap(g, Key.Tab);
        Tap(g, Key.Enter);
        Assert.True(g.Runtime.Find(CrashReplayBuilder.ViewName)!.ActiveSelf);
    }
}
