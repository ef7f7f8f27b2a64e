using System.Numerics;
using Kestrune.Engine;
using Kestrune.Game;

namespace Kestrune.Game.Tests;

/// <summary>The world wrap on the real scene: the road keeps its shape round the rider.</summary>
public class TrafficWrapTests
{
    readonly Runtime runtime;
    readonly FrameStepper stepper;
    readonly GameObject traffic, rig;
    readonly TrafficScript spawner;

    public TrafficWrapTests()
    {
        SceneFixture.FreshAppRun();
        runtime = new Runtime(seed: 4);
        GameBootstrap.Configure(runtime);
        runtime.Scenes.LoadNow("GameScene");
        stepper = new FrameStepper(runtime);
        traffic = runtime.Find("Traffic")!;
        rig = runtime.Find("CameraRig")!;
        spawner = traffic.Require<TrafficScript>();
        // only the vehicles each test puts on the road; the rider can't crash into them
        spawner.Enabled = false;
        runtime.Find("Bike")!.Require<Collider>().Enabled = false;
        for (int i = 0; i < traffic.ChildCount; i++) runtime.Destroy(traffic.GetChild(i));
        stepper.Frame();
    }

    GameObject Place(Template template, Vector3 localPosition)
    {
        var vehicle = runtime.Instantiate(template, traffic);
        vehicle.Transform.LocalPosition = localPosition;
        return vehicle;
    }

    /// <summary>Rides to the frame before the wrap: the rig is past the mark and wraps in the next frame.</summary>
    float RideToTheMark()
    {
        rig.Transform.LocalPosition = new Vector3(0f, 0f, -CameraMovement.WrapLength + 0.1f);
        stepper.Frame();
        float z = rig.Transform.LocalPosition.Z;
        Assert.True(z <= -CameraMovement.WrapLength);
        return z;
    }

    [Fact]
    public void Cars_ahead_level_and_just_behind_and_a_passed_pair_root_with_its_cars_ahead_keep_their_places_round_the_rider()
    {
        float z = RideToTheMark();
        var ahead = Place(spawner.Vehicles[0], new Vector3(CarModels.LeftLane, 0f, z - 60f));
        var level = Place(spawner.Vehicles[1], new Vector3(CarModels.RightLane, 0f, z));
        // between the bike and the traffic remover, in view of the camera
        var behind = Place(spawner.Vehicles[2], new Vector3(CarModels.MiddleLane, 0f, z + 8f));
        // the rider has passed the pair's root, but its cars drove on and are still ahead
        var pair = Place(spawner.DoubleVehiclesNotMoveable[0], new Vector3(spawner.initialPositions[4].X, 0f, z + 5f));
        for (int i = 0; i < pair.ChildCount; i++)
        {
            var member = pair.GetChild(i).Transform;
            member.LocalPosition = member.LocalPosition with { Z = member.LocalPosition.Z - 40f };
        }
        var emptyRoot = Place(rt => rt.CreateObject("FixedPair"), new Vector3(0f, 0f, z + 3f));
        stepper.Frame(); // their first frames

        var cars = new List<GameObject> { ahead, level, behind };
        for (int i = 0; i < pair.ChildCount; i++) cars.Add(pair.GetChild(i));
        var before = cars.Select(c => c.Transform.Position - rig.Transform.Position).ToList();
        float rootBefore = emptyRoot.Transform.LocalPosition.Z - rig.Transform.LocalPosition.Z;

        stepper.Frame(); // the wrap
        Assert.True(rig.Transform.LocalPosition.Z > -1f, "the rig did not wrap");

        for (int i = 0; i < cars.Count; i++)
        {
            Assert.True(cars[i].IsAlive, cars[i].Name);
            var now = cars[i].Transform.Position - rig.Transform.Position;
            // one frame of driving against the rig at most: nothing jumps
            Assert.True(Vector3.Distance(before[i], now) < 0.5f, $"{cars[i].Name} moved from {before[i]} to {now}");
        }
        // the emptied root stays behind the rider, where it can block no car and no spawn point
        Assert.Equal(rootBefore, emptyRoot.Transform.LocalPosition.Z - rig.Transform.LocalPosition.Z, 0.5f);
        Assert.True(emptyRoot.Transform.LocalPosition.Z > rig.Transform.LocalPosition.Z);
    }

    [Fact]
    public void After_many_wraps_emptied_fixed_pair_roots_are_all_still_there_behind_the_rider()
    {
        var roots = new List<GameObject>();
        for (int wrap = 0; wrap < 3; wrap++)
        {
            float z = RideToTheMark();
            roots.Add(Place(rt => rt.CreateObject("FixedPair"), new Vector3(CarModels.RightLane, 0f, z + 2f)));
            stepper.Frame();
        }
        stepper.Seconds(2f);
        float rigZ = rig.Transform.LocalPosition.Z;
        foreach (var root in roots)
        {
            Assert.True(root.IsAlive);
            Assert.True(root.Transform.LocalPosition.Z > rigZ, $"a root came round in front: {root.Transform.LocalPosition.Z} against {rigZ}");
        }
        // a single car on the road now looks ahead through an empty window
        var car = Place(spawner.Vehicles[0], new Vector3(CarModels.LeftLane, 0f, rigZ - 150f)).Require<CarScript>();
        Assert.False(car.isCarNear());
        Assert.False(car.AnotherCarOnSamelane());
    }
}
