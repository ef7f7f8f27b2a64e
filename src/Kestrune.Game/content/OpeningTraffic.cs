using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>
/// The road as a normal run finds it: a few cars already under way ahead of the rider (who starts at
/// z 0 in the middle lane), so there is traffic to ride past from the first seconds while the spawner's
/// first cars come up out of the haze. Positions are in the traffic frame; the rider closes on them at
/// 5 to 10 units a second.
/// </summary>
public static class OpeningTraffic
{
    /// <summary>A van in the right lane, close enough to be in reach at once; it is the first car its side, so it moves over.</summary>
    public static readonly Vector3 Van = new(CarModels.RightLane, 0f, -50f);
    /// <summary>A fixed pair on the middle and right lanes, with its convoy car behind it in the right lane.</summary>
    public static readonly Vector3 Convoy = new(CarModels.FixedPairRootX, 0f, -105f);
    /// <summary>A simple car in the left lane, the front-most of them all, that merges onto the middle lane.</summary>
    public static readonly Vector3 Merger = new(CarModels.LeftLane, 0f, -150f);

    public static void Place(Runtime runtime, GameObject traffic, TrafficScript spawner)
    {
        var van = Put(runtime, traffic, spawner.Vehicles[(int)CarModels.Kind.Van], Van);
        SetIsDouble(van, false);

        var convoy = Put(runtime, traffic, CarModels.ConvoyPair(), Convoy);
        SetIsDouble(convoy.GetChild(0), false);
        SetIsDouble(convoy.GetChild(1), false);

        Put(runtime, traffic, CarModels.SimpleCar(CarModels.Kind.Taxi, isDouble: true), Merger);
    }

    static GameObject Put(Runtime runtime, GameObject traffic, Template template, Vector3 at)
    {
        var vehicle = runtime.Instantiate(template, traffic);
        vehicle.Transform.LocalPosition = at;
        return vehicle;
    }

    /// <summary>As the spawner leaves its cars: none of these is the lane changer of a pair.</summary>
    static void SetIsDouble(GameObject car, bool value)
    {
        if (car.GetComponent<CarScript>() is { } script) script.isDouble = value;
    }
}
