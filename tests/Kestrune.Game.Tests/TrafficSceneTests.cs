/*
 * Loads the real game scene with a fixed seed and checks the traffic a rider meets in it. Each
 * test starts from Load, which hands back the runtime, a stepper and the traffic root; the test
 * then steps frames by hand and reads the cars from the children of that root. The bike rides
 * towards lower Z, so a car with a smaller Z than the bike is ahead of it. The long rides turn the
 * bike's collider off, so that hitting a car can't cut them short.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Game;
using Kestrune.Game.Players;

namespace Kestrune.Game.Tests;

/// <summary>The traffic of the real scene: the road a run starts on, where single cars appear, and the tutorial's empty road.</summary>
public class TrafficSceneTests
{
    /// <summary>
    /// The order matters: the tutorial flag is set after the fresh app run, which starts the state
    /// anew, and before LoadNow, so that the scene starts up with it. The seed fixes the random
    /// draws, so a test sees the same traffic each time.
    /// </summary>
    static (Runtime Runtime, FrameStepper Stepper, GameObject Traffic) Load(int seed, bool tutorial = false)
    {
        SceneFixture.FreshAppRun();
        GameManager.Instance.isTutorial = tutorial;
        var runtime = new Runtime(seed: seed);
        GameBootstrap.Configure(runtime);
        runtime.Scenes.LoadNow("GameScene");
        return (runtime, new FrameStepper(runtime), runtime.Find("Traffic")!);
    }

    /// <summary>Every traffic car on the road: single cars, and the members of pairs.</summary>
    static List<GameObject> Cars(GameObject traffic)
    {
        var cars = new List<GameObject>();
        for (int i = 0; i < traffic.ChildCount; i++)
        {
            var v = traffic.GetChild(i);
            if (v.Tag == Tags.Car) cars.Add(v);
            // A pair's root doesn't carry the car tag itself, so its cars are found one level
            // down; anything deeper is not looked at.
            for (int j = 0; j < v.ChildCount; j++)
                if (v.GetChild(j).Tag == Tags.Car) cars.Add(v.GetChild(j));
        }
        return cars;
    }

    /// <summary>
    /// The tolerance of 0.1 accepts a car that is a rounding error off its lane but not one that is
    /// between two lanes.
    /// </summary>
    static bool OnALane(float x) =>
        new[] { CarModels.LeftLane, CarModels.MiddleLane, CarModels.RightLane }.Any(lane => MathF.Abs(x - lane) < 0.1f);

    [Fact]
    public void Every_point_a_single_car_can_be_drawn_at_is_a_lane_centre()
    {
        var (runtime, _, traffic) = Load(seed: 1);
        var points = traffic.Require<TrafficScript>().initialPositions;
        Assert.True(points.Length >= 5);
        Assert.All(points, p => Assert.True(OnALane(p.X), $"x {p.X} is off the lanes"));
        // and so each lane gets as many of them as the others
        Assert.Equal(points.Count(p => p.X == CarModels.LeftLane), points.Count(p => p.X == CarModels.RightLane));
        Assert.Equal(points.Count(p => p.X == CarModels.LeftLane), points.Count(p => p.X == CarModels.MiddleLane));
        _ = runtime;
    }

    [Fact]
    public void A_normal_run_starts_with_both_kinds_of_simple_car_among_cars_on_the_lanes_ahead()
    {
        var (runtime, stepper, traffic) = Load(seed: 2);
        stepper.Frame();
        var cars = Cars(traffic);
        Assert.True(cars.Count >= 3, $"{cars.Count} cars at the start");
        // GetComponent gives null for a car without this script, and OfType drops those nulls.
        var simple = cars.Select(c => c.GetComponent<CarScript1>()).OfType<CarScript1>().ToList();
        Assert.Contains(simple, s => s.isDouble);
        Assert.Contains(simple, s => !s.isDouble);
        foreach (var car in cars)
        {
            Assert.True(OnALane(car.Transform.Position.X), $"{car.Name} at x {car.Transform.Position.X}");
            // ahead of the rider, and the closest within reach at once
            Assert.True(car.Transform.Position.Z < -20f, $"{car.Name} at z {car.Transform.Position.Z}");
        }
        // Together with the limit above, this asks for at least one car between 20 and 55 units
        // ahead.
        Assert.Contains(cars, c => c.Transform.Position.Z > -55f);
        _ = runtime;
    }

    [Fact]
    public void The_opening_merger_moves_onto_the_middle_lane_and_the_convoy_car_paces_its_pair()
    {
        var (runtime, stepper, traffic) = Load(seed: 3);
        runtime.Find("Bike")!.Require<Collider>().Enabled = false;
        stepper.Frame();
        var simple = Cars(traffic).Select(c => c.GetComponent<CarScript1>()).OfType<CarScript1>().ToList();
        // Single also fails the test if the opening traffic holds more or fewer than one car of
        // each kind.
        var merger = simple.Single(s => s.isDouble);
        var convoy = simple.Single(s => !s.isDouble);
        var pair = convoy.GameObject.Parent!;
        // A set keeps each speed once, so its size at the end tells how many different paces the
        // pair was given, however many frames each lasted.
        var paced = new HashSet<float>();
        // the longest pause, the blink and the drift of 4 units at 16 to 22 a second
        for (int frame = 0; frame < 20 * 60 && merger.Transform.LocalPosition.X != CarModels.MiddleLane; frame++)
        {
            stepper.Frame();
            paced.Add(pair.GetChild(0).Require<CarScript>().TrafficSpeed);
        }
        Assert.Equal(CarModels.MiddleLane, merger.Transform.LocalPosition.X);
        Assert.True(paced.Count >= 3, "the pair's pace: " + string.Join(", ", paced));
        Assert.Equal(CarModels.RightLane, convoy.Transform.Position.X, 1e-3f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    public void From_the_first_seconds_the_rider_passes_car_after_car_with_no_long_empty_stretch(int seed)
    {
        var (runtime, stepper, traffic) = Load(seed);
        var bike = runtime.Find("Bike")!;
        bike.Require<Collider>().Enabled = false;
        stepper.BeforeFrame = new Autopilot().Drive;
        // Holds the cars that have been in front of the bike. With the bike at -100, a car at -130
        // is added; once the bike is at -131 the car is no longer ahead, Remove returns true and
        // the time is noted. A car that was never in front doesn't count, and one pass is counted
        // once.
        var ahead = new HashSet<GameObject>();
        var passes = new List<double>();
        for (int frame = 0; frame < 45 * 60; frame++)
        {
            stepper.Frame();
            float bikeZ = bike.Transform.Position.Z;
            foreach (var car in Cars(traffic))
            {
                if (car.Transform.Position.Z < bikeZ) ahead.Add(car);
                else if (ahead.Remove(car)) passes.Add(runtime.Time.ScaledTime);
            }
        }
        Assert.True(passes.Count >= 6, $"{passes.Count} cars passed in 45 s");
        Assert.True(passes[0] <= 8.0, $"the first car was passed at {passes[0]:F1} s");
        // Pairs each pass with the next one: passes at 3, 7 and 12 seconds give gaps of 4 and 5.
        // Max needs at least one gap, which the count checked above guarantees.
        var gaps = passes.Zip(passes.Skip(1), (a, b) => b - a).ToList();
        Assert.True(gaps.Max() <= 12.0, "gaps between cars passed: " + string.Join(", ", gaps.Select(g => g.ToString("F1"))));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_moveable_pair_goes_whole_only_once_both_its_cars_are_behind_the_camera(int template)
    {
        var (runtime, stepper, traffic) = Load(seed: 5);
        // With the spawner off, nothing new joins the road. The frame stepped after the Destroy
        // calls lets them take effect before the test's own pair is placed.
        traffic.Require<TrafficScript>().Enabled = false;
        runtime.Find("Bike")!.Require<Collider>().Enabled = false;
        for (int i = 0; i < traffic.ChildCount; i++) runtime.Destroy(traffic.GetChild(i));
        stepper.Frame();
        var pair = runtime.Instantiate(traffic.Require<TrafficScript>().DoubleVehicles[template], traffic);
        pair.Transform.LocalPosition = new Vector3(CarModels.MoveablePairRootX, 0f, -40f);
        // The spawner marks the first car of a moveable pair like this; it is disabled here, so
        // the test has to do it.
        pair.GetChild(0).Require<CarScript>().isDouble = true;
        var camera = runtime.MainCamera!.Transform;
        var cars = new[] { pair.GetChild(0), pair.GetChild(1) };
        // Keeps both cars' distances behind the camera from the last check at which the pair was
        // still alive. The alive check comes first, so positions are not read after the pair is
        // gone. A positive value means behind, as the camera looks towards lower Z.
        var last = new float[2];
        Assert.True(stepper.Until(() =>
        {
            if (!pair.IsAlive) return true;
            for (int i = 0; i < 2; i++) last[i] = cars[i].Transform.Position.Z - camera.Position.Z;
            return false;
        }, 60 * 60), "the pair never reached the remover");
        // each car was already behind the camera (its nose about level with it) when the pair went
        for (int i = 0; i < 2; i++) Assert.True(last[i] > 2f, $"car {i} went with its middle {last[i]:F1} units behind the camera");
    }

    [Fact]
    public void A_tutorial_run_has_no_car_on_the_road_until_the_third_prompt_and_then_one()
    {
        var (runtime, stepper, traffic) = Load(seed: 4, tutorial: true);
        var third = runtime.Find("guideText3")!;
        stepper.Seconds(3f);
        Assert.Equal(0, traffic.ChildCount);

        var boost = runtime.Find("Boost")!.Require<Button>();
        boost.SetHeld(HoldSource.Script, true);
        int frames = 0;
        // The road is checked before each step, so the frame that brings up the prompt, in which a
        // car may already be due, is not held to the empty road.
        while (!third.ActiveInHierarchy && frames++ < 20 * 60)
        {
            Assert.Equal(0, traffic.ChildCount);
            stepper.Frame();
        }
        Assert.True(third.ActiveInHierarchy, "the third prompt never came");
        stepper.Frames(2);
        Assert.Single(Cars(traffic));
    }
}
