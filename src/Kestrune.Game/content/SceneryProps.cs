using System.Numerics;
using Kestrune.Engine;
using static Kestrune.Game.Parts;

namespace Kestrune.Game;

/// <summary>
/// The two scripted spots of the first loop: a checkpoint whose boom lifts when the bike crosses its sensor
/// strip, and a lay-by where two parked cars pull out as the bike rides past.
/// </summary>
public static class SceneryProps
{
    public const float GateSensorZ = -300f;
    public const float GateZ = -318f;
    public const float LayBySensorZ = -620f;

    /// <summary>Clip names the lay-by's cars carry; the lay-by trigger plays them by name.</summary>
    public const string Car2Clip = "Car2", Car22Clip = "Car22";

    static readonly Rgba BoomRed = Rgba.Hex(0xD8332A);
    static readonly Rgba BoomWhite = Rgba.Hex(0xF4F4F4);
    static readonly Rgba Housing = Rgba.Hex(0xE8C21C);
    static readonly Rgba Concrete = Rgba.Hex(0xA7A49C);

    /// <summary>The checkpoint: a solid sensor strip across the road (a <see cref="trigger"/>) and the boom it swings.</summary>
    public static GameObject Checkpoint(Runtime runtime)
    {
        var root = runtime.CreateObject("Checkpoint");
        // the boom's pivot stands beyond the left rail; the arm reaches back over the left shoulder.
        // The sensor turns it a third of the way towards roll 196, which lifts the arm about 49 degrees.
        Box(root, "BoomPost", new Vector3(10.6f, 0.7f, GateZ), new Vector3(0.7f, 1.4f, 0.7f), Housing);
        var boom = Group(root, "Boom", new Vector3(10.4f, 1.3f, GateZ));
        const float armLength = 4.6f;
        for (int i = 0; i < 4; i++)
        {
            Box(boom, "Stripe" + i, new Vector3(-(i + 0.5f) * armLength / 4f, 0f, 0f), new Vector3(armLength / 4f, 0.16f, 0.12f),
                i % 2 == 0 ? BoomRed : BoomWhite);
        }
        Part(boom, "Tip", Shape.Sphere, new Vector3(-armLength, 0f, 0f), new Vector3(0.22f), BoomRed, unlit: true);
        Box(root, "Booth", new Vector3(-11.5f, 1.4f, GateZ + 3f), new Vector3(2.4f, 2.8f, 2.6f), Concrete);
        Box(root, "BoothRoof", new Vector3(-11.5f, 2.95f, GateZ + 3f), new Vector3(3f, 0.3f, 3.2f), BoomRed);
        Box(root, "BoothWindow", new Vector3(-10.28f, 1.8f, GateZ + 3f), new Vector3(0.05f, 0.9f, 1.8f), Rgba.Hex(0x2A3A4E));

        var sensor = Group(root, "GateSensor", new Vector3(0f, 0f, GateSensorZ));
        Collider(sensor, new Vector3(0f, 1f, 0f), new Vector3(2f * Highway.RoadHalfWidth, 2f, 0.6f), trigger: false);
        Box(sensor, "Strip", new Vector3(0f, 0.012f, 0f), new Vector3(2f * Highway.RoadHalfWidth, 0.02f, 0.5f), Rgba.Hex(0xE8E8E8));
        var script = sensor.AddComponent<trigger>();
        script.ob = boom;
        return root;
    }

    /// <summary>The lay-by: two parked cars on the shoulders whose clips roll them out when the bike crosses the sensor.</summary>
    public static GameObject LayBy(Runtime runtime)
    {
        var root = runtime.CreateObject("LayBy");
        float startZ = LayBySensorZ - 60f;
        var right = CarModels.BuildParked(root, CarModels.Kind.Hatchback, "ParkedCarRight", new Vector3(-7.3f, 0f, startZ), 180f);
        var left = CarModels.BuildParked(root, CarModels.Kind.Van, "ParkedCarLeft", new Vector3(7.3f, 0f, startZ - 25f), 180f);
        AddPullOut(right, Car2Clip, -7.3f, startZ, sideways: 0.9f);
        AddPullOut(left, Car22Clip, 7.3f, startZ - 25f, sideways: -0.9f);

        var sensor = Group(root, "LayBySensor", new Vector3(0f, 0f, LayBySensorZ));
        Collider(sensor, new Vector3(0f, 1.5f, 0f), new Vector3(2f * Highway.RoadHalfWidth, 3f, 1f), trigger: true);
        var script = sensor.AddComponent<trigger1>();
        script.r2 = right;
        script.r22 = left;
        return root;
    }

    /// <summary>A clip that eases the car off its parking spot, nudges it towards the road and rolls it down the shoulder.</summary>
    static void AddPullOut(GameObject car, string clip, float x, float z, float sideways)
    {
        var player = car.AddComponent<AnimationPlayer>();
        float yawOff = sideways > 0 ? -6f : 6f;
        player.AddClip(new AnimationClip(clip,
            new PoseKey(0f, new Vector3(x, 0f, z), new Vector3(0f, 180f, 0f)),
            new PoseKey(1.2f, new Vector3(x + sideways * 0.4f, 0f, z - 8f), new Vector3(0f, 180f + yawOff, 0f)),
            new PoseKey(2.4f, new Vector3(x + sideways * 0.8f, 0f, z - 24f), new Vector3(0f, 180f, 0f)),
            new PoseKey(5f, new Vector3(x + sideways * 0.8f, 0f, z - 80f), new Vector3(0f, 180f, 0f))));
    }
}
