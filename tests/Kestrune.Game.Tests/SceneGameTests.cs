/*
 * Rides the complete game scene without a window and checks its view, controls, traffic,
 * collisions and scenery. xUnit makes a new instance for each test, so the constructor gives each
 * one a freshly loaded scene with the same seed. Tests find objects by name, act on their
 * components and then let the stepper run frames, either a fixed number or until a condition
 * holds. The bike travels towards negative Z, so a smaller Z means further ahead. Long rides call
 * ClearRoad first, because a crash would end the run before the event they wait for.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Game;

namespace Kestrune.Game.Tests;

/// <summary>The assembled game scene, ridden headless.</summary>
public class SceneGameTests
{
    readonly Runtime runtime;
    readonly FrameStepper stepper;

    public SceneGameTests()
    {
        SceneFixture.FreshAppRun();
        runtime = new Runtime(seed: 3);
        GameBootstrap.Configure(runtime);
        runtime.Scenes.LoadNow("GameScene");
        stepper = new FrameStepper(runtime);
    }

    /// <summary>
    /// A missing object fails the test with its name instead of a bare null reference further on.
    /// </summary>
    GameObject Find(string name) => runtime.Find(name) ?? throw new Xunit.Sdk.XunitException($"no '{name}' in the scene");

    /// <summary>Rides without traffic, for runs that must not end in a crash: no spawning, and the cars a run starts with taken off.</summary>
    void ClearRoad()
    {
        var traffic = Find("Traffic");
        // The spawner is stopped before the cars are removed, so no new one can take their place.
        traffic.Require<TrafficScript>().Enabled = false;
        // Counting upwards relies on Destroy leaving the child list as it is during the loop; if
        // children left at once, every second one would be skipped.
        for (int i = 0; i < traffic.ChildCount; i++) runtime.Destroy(traffic.GetChild(i));
    }

    [Theory]
    [InlineData("Boost")]
    [InlineData("Pause")]
    [InlineData("SaveName")]
    [InlineData("Resume")]
    [InlineData("Restart")]
    [InlineData("Menu")]
    public void Controls_the_script_runner_names_are_buttons(string name)
    {
        Assert.NotNull(Find(name).GetComponent<Button>());
    }

    [Fact]
    public void Name_field_takes_sixteen_characters()
    {
        Assert.Equal(16, Find("NameField").Require<InputField>().MaxLength);
    }

    [Theory]
    [InlineData(5.6f)]
    [InlineData(-5.6f)]
    public void The_bike_stays_in_view_right_up_to_either_wall(float x)
    {
        var cam = runtime.MainCamera!;
        var bike = Find("Bike").Transform.Position;
        var inCamera = cam.Transform.InverseTransformPoint(new Vector3(x, bike.Y + 0.5f, bike.Z));
        // The tangent of half the vertical field of view is half the picture's height at depth 1,
        // and the aspect ratio turns that into half its width. A point is in view sideways when
        // its X divided by its depth stays below this.
        float halfWidth = MathF.Tan(cam.FieldOfView * 0.5f * Rotation.Deg2Rad) * cam.Aspect;
        Assert.True(MathF.Abs(inCamera.X / inCamera.Z) < halfWidth, $"x {x} is outside the view");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void The_whole_road_and_both_wall_volumes_are_in_the_picture_at_the_bikes_depth(float height)
    {
        var cam = runtime.MainCamera!;
        var bike = Find("Bike").Transform.Position;
        float outside = Highway.RoadHalfWidth + 1f; // the wall volumes' outer faces
        foreach (float x in new[] { outside, -outside })
        {
            Assert.True(cam.TryProject(new Vector3(x, height, bike.Z), out var at, out _));
            // Projected coordinates run from -1 to 1 across the picture, so an absolute value
            // below 1 on both axes is inside it.
            Assert.True(MathF.Abs(at.X) < 1f && MathF.Abs(at.Y) < 1f, $"x {x} at height {height} shows at {at}");
        }
    }

    [Fact]
    public void The_crash_pose_lays_the_bike_on_its_side_still_facing_down_the_road()
    {
        stepper.Frame();
        var model = Find("Bike1");
        float Z(string part) => model.FindChild(part)!.Transform.Position.Z;
        // Checked at rest first, so that the same comparison after the crash shows the heading was
        // kept.
        Assert.True(Z("FrontWheel") < Z("RearWheel"), "at rest the front wheel leads");
        Find("CameraRig").Require<CameraMovement>().PlayCrashAnimation();
        Assert.True(Z("FrontWheel") < Z("RearWheel"), "the crashed bike still points down the road");
        var up = model.Transform.TransformDirection(System.Numerics.Vector3.UnitY);
        // The bike's own up direction is a unit vector, so a Y part below 0.5 means it leans more
        // than 60 degrees from upright.
        Assert.True(MathF.Abs(up.Y) < 0.5f, $"lying on its side, up is {up}");
    }

    [Fact]
    public void Camera_looks_down_the_road_from_behind_and_above_the_bike()
    {
        var camera = runtime.MainCamera!.Transform;
        var bike = Find("Bike").Transform;
        Assert.True(camera.Forward.Z < -0.95f && camera.Forward.Y < 0f);
        Assert.True(camera.Position.Z > bike.Position.Z && camera.Position.Y > bike.Position.Y + 2f);
        var rest = bike.EulerAngles;
        // Half a turn about Y points the bike down negative Z, the way the road runs.
        Assert.Equal(180f, rest.Y, 3);
    }

    [Fact]
    public void Boost_control_drives_world_speed_and_boost_bar_together()
    {
        stepper.Frames(2);
        var boost = Find("Boost").Require<Button>();
        boost.SetHeld(HoldSource.Script, true);
        // The multiplier rises to x2 on the 102nd held frame, so 110 frames pass it with a few to
        // spare.
        stepper.Frames(110);
        Assert.Equal(45f, CameraMovement.Speed);
        Assert.True(Find("HappyFace").Require<Image>().Enabled);
        Assert.Equal("x2", Find("ScoreMultiplierText").Require<Text>().Content);
        boost.SetHeld(HoldSource.Script, false);
        // The speed falls from 45 back to 25 within one frame of the release, with no coasting in
        // between.
        stepper.Frames(1);
        Assert.Equal(25f, CameraMovement.Speed);
    }

    [Fact]
    public void Pause_button_freezes_the_ride_behind_the_pause_menu()
    {
        stepper.Frames(10);
        Find("Pause").Require<Button>().Click();
        stepper.Frames(1);
        Assert.True(Find("PauseMenu").ActiveInHierarchy);
        Assert.False(Find("OnScreenUI").ActiveInHierarchy);
        Assert.Equal(0f, runtime.Time.Scale);
    }

    [Fact]
    public void Traffic_appears_far_ahead_in_the_lanes_and_is_removed_behind_the_camera()
    {
        var traffic = Find("Traffic");
        var rig = Find("CameraRig").Transform;
        // past the cars a run starts with
        int opening = traffic.ChildCount;
        // The limit is ten seconds' worth of frames; Until returns false if no new vehicle has
        // come by then.
        Assert.True(stepper.Until(() => traffic.ChildCount > opening, 10 * 60));
        // New vehicles are added at the end of the child list, so the last child is the one just
        // spawned.
        var first = traffic.GetChild(traffic.ChildCount - 1);
        float ahead = rig.Position.Z - first.Transform.Position.Z;
        Assert.InRange(ahead, 170f, 200f);
        Assert.Contains(first.Transform.LocalPosition.X, new[] { 4f, 0f, -4f });

        // keep the bike out of the way on the left shoulder line and let the first vehicle fall behind
        var bike = Find("Bike");
        bike.Require<BikeControls>().Enabled = false;
        // Without its collider the bike cannot run into a vehicle, so the ride goes on until this
        // one has been removed behind the camera.
        bike.Require<Collider>().Enabled = false;
        Assert.True(stepper.Until(() => !first.IsAlive, 60 * 60), "the first vehicle never reached the remover");
    }

    [Fact]
    public void Riding_into_the_left_wall_ends_the_run()
    {
        ClearRoad();
        // Set before each frame, so the tilt is held all the way. An acceleration of -1 steers
        // towards positive X, which is the rider's left.
        stepper.BeforeFrame = rt => rt.Input.AccelerationX = -1f;
        Assert.True(stepper.Until(() => Find("GameOverScreen").ActiveInHierarchy, 20 * 60));
        Assert.True(Find("Bike").Transform.Position.X > Highway.RoadHalfWidth - 1f);
    }

    [Fact]
    public void Checkpoint_boom_lifts_and_lay_by_cars_pull_out_as_the_bike_passes()
    {
        ClearRoad();
        var tip = Find("Boom").FindChild("Tip")!.Transform;
        // Taken before the ride starts, as the height the lifted tip is measured against.
        float restY = tip.Position.Y;
        var right = Find("ParkedCarRight").Require<AnimationPlayer>();
        // The right-hand car's animation serves as the signal that the bike has reached the
        // checkpoint; the boom and the left-hand car are checked at that same moment.
        Assert.True(stepper.Until(() => right.PlayCount > 0, 40 * 60));
        Assert.True(tip.Position.Y > restY + 2f, $"the boom tip sits at {tip.Position.Y}");
        Assert.Equal(1, Find("ParkedCarLeft").Require<AnimationPlayer>().PlayCount);
    }

    [Fact]
    public void Spawn_depth_follows_the_rig_through_the_world_wrap()
    {
        ClearRoad();
        var rig = Find("CameraRig").Transform;
        var depth = Find("SpawnDepth").Transform;
        // The rig starts near 0, so a Z above -100 alone would be true at once. Remembering the
        // lowest Z makes the condition wait for a trip beyond -2000 and then a jump back towards
        // 0.
        float lowest = 0f;
        Assert.True(stepper.Until(() =>
        {
            lowest = MathF.Min(lowest, rig.LocalPosition.Z);
            return lowest < -2000f && rig.LocalPosition.Z > -100f;
        }, 120 * 60), "the rig never wrapped");
        // Exact equality holds only if the depth object is moved in the same frame as the rig, the
        // frame of the wrap included.
        Assert.Equal(rig.LocalPosition.Z - SpawnDepth.DefaultLead, depth.LocalPosition.Z);
        // A crash would have stopped the ride, so this confirms that the wrap was reached by
        // riding.
        Assert.False(Find("GameOverScreen").ActiveInHierarchy);
    }

    [Fact]
    public void Scene_stays_within_a_few_thousand_primitives()
    {
        int count = 0;
        foreach (var root in runtime.RootObjects) count += Count(root);
        // The upper bound limits the drawing load, and the lower one catches a scene that came out
        // nearly empty.
        Assert.InRange(count, 500, 4000);

        static int Count(GameObject go)
        {
            // Counts this object if it has a renderer and then goes down through its children,
            // whether they are active or not.
            int n = go.GetComponent<MeshRenderer>() is null ? 0 : 1;
            for (int i = 0; i < go.ChildCount; i++) n += Count(go.GetChild(i));
            return n;
        }
    }
}
