using Kestrune.Engine;
using Kestrune.Game;
using Kestrune.Game.Players;

namespace Kestrune.Game.Tests;

/// <summary>Ten minutes of riding the real scene: the world wraps several times and nothing but traffic grows.</summary>
public class LongRideTests
{
    static int CountTree(GameObject go)
    {
        int n = 1;
        for (int i = 0; i < go.ChildCount; i++) n += CountTree(go.GetChild(i));
        return n;
    }

    [Fact]
    public void Ten_minutes_on_the_road_keep_everything_but_the_traffic_as_it_was()
    {
        SceneFixture.FreshAppRun();
        var runtime = new Runtime(seed: 11);
        GameBootstrap.Configure(runtime);
        runtime.Scenes.LoadNow("GameScene");
        var stepper = new FrameStepper(runtime);
        var traffic = runtime.Find("Traffic")!;
        var rig = runtime.Find("CameraRig")!;
        // the rider can't crash: the autopilot steers and the bike's collider is off
        runtime.Find("Bike")!.Require<Collider>().Enabled = false;
        var autopilot = new Autopilot();
        stepper.BeforeFrame = autopilot.Drive;
        stepper.Frame();
        int sceneObjects = runtime.LiveObjectCount - (CountTree(traffic) - 1);

        int wraps = 0, mostVehicles = 0, placed = 0;
        var seen = new HashSet<GameObject>();
        for (int i = 0; i < traffic.ChildCount; i++) seen.Add(traffic.GetChild(i));
        float lastZ = 0f;
        const int frames = 10 * 60 * 60;
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < frames; frame++)
        {
            stepper.Frame();
            float z = rig.Transform.LocalPosition.Z;
            if (z > lastZ) wraps++;
            lastZ = z;
            int movingVehicles = 0;
            for (int i = 0; i < traffic.ChildCount; i++)
                if (seen.Add(traffic.GetChild(i))) placed++;
            for (int i = 0; i < traffic.ChildCount; i++)
                if (traffic.GetChild(i).GetComponent<CarScript>() is not null || traffic.GetChild(i).ChildCount > 0) movingVehicles++;
            mostVehicles = Math.Max(mostVehicles, movingVehicles);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        double bytesPerFrame = allocated / (double)frames;
        Assert.False(ScoreManager.Instance!.isGameOver);
        // placing a vehicle allocates (a car is about 3.5 KB); the frames between placings do not, so
        // what was allocated is bounded by the vehicles placed: 20 bytes a frame more would show
        double perVehicle = allocated / (double)Math.Max(placed, 1);
        Assert.True(perVehicle < 7000, $"{perVehicle:F0} bytes a vehicle placed ({placed}), {bytesPerFrame:F1} a frame");
        Assert.True(wraps >= 5, $"only {wraps} world wraps");
        // the road holds a bounded number of vehicles; the rest of the scene has not grown at all
        Assert.InRange(mostVehicles, 1, 40);
        Assert.Equal(sceneObjects, runtime.LiveObjectCount - (CountTree(traffic) - 1));
        // what stays under the spawner besides live vehicles are the emptied roots of fixed pairs
        for (int i = 0; i < traffic.ChildCount; i++)
        {
            var v = traffic.GetChild(i);
            if (v.GetComponent<CarScript>() is null && v.ChildCount == 0)
                Assert.Contains("Fixed", v.Name, StringComparison.OrdinalIgnoreCase);
        }
    }
}
