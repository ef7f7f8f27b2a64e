using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Game.Players;

/// <summary>
/// A rider for long unattended runs and benchmarks: picks the lane whose way ahead is clearest
/// and tilts towards it; after a crash it presses "Restart". Reads the scene, writes only the tilt.
/// </summary>
public sealed class Autopilot
{
    static readonly float[] Lanes = { 4f, 0f, -4f };
    const float LookAhead = 110f;
    const float LookBehind = 6f;
    const float LaneHalfWidth = 3f;
    const float TiltPerUnit = 0.35f;
    const float MaxTilt = 0.9f;

    int targetLane = 1;
    int sceneLoad = -1;
    bool pressedPlay, pressedRestart;
    GameObject? bike, traffic;
    // where every car is this frame, gathered once and read by each lane's tests
    // room for a full road from the start, so a busier stretch does not grow it mid-ride
    readonly List<Vector3> cars = new(64);

    /// <summary>Sets the tilt for this frame; call before the frame runs.</summary>
    public void Drive(Runtime runtime)
    {
        if (sceneLoad != runtime.Scenes.LoadCount || bike is not { IsAlive: true })
        {
            sceneLoad = runtime.Scenes.LoadCount;
            bike = FindBike(runtime);
            traffic = runtime.Find("Traffic");
        }
        if (bike is null)
        {
            runtime.Input.AccelerationX = 0f;
            // in the menu: start a ride
            var play = runtime.Find("Play", activeOnly: true)?.GetComponent<Button>();
            if (play is not null && sceneLoad == runtime.Scenes.LoadCount && !pressedPlay) { play.Click(); pressedPlay = true; }
            return;
        }
        pressedPlay = false;
        if (ScoreManager.Instance is { IsAlive: true, isGameOver: true })
        {
            runtime.Input.AccelerationX = 0f;
            if (!pressedRestart) runtime.Find("Restart", activeOnly: true)?.GetComponent<Button>()?.Click();
            pressedRestart = true;
            return;
        }
        pressedRestart = false;
        var bikePos = bike.Transform.Position;
        if (traffic is not null)
        {
            GatherCars(traffic);
            targetLane = ChooseLane(bikePos);
        }
        // positive tilt moves the bike towards −x
        float tilt = (bikePos.X - Lanes[targetLane]) * TiltPerUnit;
        runtime.Input.AccelerationX = System.Math.Clamp(tilt, -MaxTilt, MaxTilt);
    }

    /// <summary>The clearest lane among the one we hold and its neighbours that can be entered now.</summary>
    int ChooseLane(Vector3 bikePos)
    {
        int nearest = 0;
        for (int lane = 1; lane < Lanes.Length; lane++)
            if (MathF.Abs(Lanes[lane] - bikePos.X) < MathF.Abs(Lanes[nearest] - bikePos.X)) nearest = lane;
        // between lanes: finish the move while the lane we are heading for stays open
        if (targetLane != nearest && MathF.Abs(Lanes[nearest] - bikePos.X) > 0.5f && CanEnter(Lanes[targetLane], bikePos.Z))
            return targetLane;
        int best = nearest;
        float bestScore = ClearDistance(Lanes[nearest], bikePos.Z) + HoldBonus;
        for (int lane = 0; lane < Lanes.Length; lane++)
        {
            if (lane == nearest || !CanEnter(Lanes[lane], bikePos.Z)) continue;
            // two lanes over means riding through the middle one
            if (System.Math.Abs(lane - nearest) == 2 && !CanEnter(Lanes[1], bikePos.Z)) continue;
            float score = ClearDistance(Lanes[lane], bikePos.Z) + (lane == 1 ? 2f : 0f);
            if (score > bestScore) { bestScore = score; best = lane; }
        }
        return best;
    }

    const float HoldBonus = 10f;

    /// <summary>Single cars under the spawner, and the members of its pairs.</summary>
    void GatherCars(GameObject traffic)
    {
        cars.Clear();
        for (int i = 0; i < traffic.ChildCount; i++)
        {
            var v = traffic.GetChild(i);
            if (v.Tag == Tags.Car) Add(v);
            else
                for (int j = 0; j < v.ChildCount; j++) Add(v.GetChild(j));
        }
    }

    void Add(GameObject car)
    {
        // both kinds of traffic car carry the tag
        if (car.IsAlive && car.Tag == Tags.Car) cars.Add(car.Transform.Position);
    }

    /// <summary>No car beside the bike or just ahead of it in that lane.</summary>
    bool CanEnter(float laneX, float bikeZ)
    {
        foreach (var p in cars)
        {
            float ahead = bikeZ - p.Z;
            if (ahead > -7f && ahead < 7f && MathF.Abs(p.X - laneX) < 3f) return false;
        }
        return true;
    }

    static GameObject? FindBike(Runtime runtime)
    {
        var bike = runtime.Find("Bike", activeOnly: true);
        return bike?.GetComponent<BikeControls>() is null ? null : bike;
    }

    /// <summary>How far ahead (world −z) the lane is free, up to the look-ahead.</summary>
    float ClearDistance(float laneX, float bikeZ)
    {
        float clear = LookAhead;
        foreach (var p in cars)
        {
            float ahead = bikeZ - p.Z;
            if (ahead < -LookBehind || ahead > LookAhead) continue;
            if (MathF.Abs(p.X - laneX) > LaneHalfWidth) continue;
            clear = MathF.Min(clear, MathF.Max(0f, ahead));
        }
        return clear;
    }
}
