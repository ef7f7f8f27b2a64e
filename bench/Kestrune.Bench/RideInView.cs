using System.Numerics;
using Kestrune.Desktop.Rendering;
using Kestrune.Engine;
using Kestrune.Game;
using Kestrune.Game.Players;

namespace Kestrune.Bench;

/// <summary>
/// The real ride scene with 40 cars held in view 20 to 176 units ahead of the camera for as long as it
/// runs: the spawner is off, the bike cannot crash, and before every frame each car is put back at its
/// place ahead (the cars still blink and the world still runs as in a ride).
/// </summary>
sealed class RideInView
{
    public const int CarCount = 40;
    const float Nearest = 20f, Farthest = 176f;
    static readonly float[] Lanes = { CarModels.LeftLane, CarModels.MiddleLane, CarModels.RightLane };

    readonly GameObject[] cars = new GameObject[CarCount];
    readonly Autopilot autopilot = new();
    readonly Camera camera;

    public RideInView()
    {
        Runtime = new Runtime(seed: 1);
        GameBootstrap.Configure(Runtime);
        Runtime.Scenes.LoadNow("GameScene");
        var traffic = Runtime.Find("Traffic")!;
        var spawner = traffic.Require<TrafficScript>();
        spawner.Enabled = false;
        Runtime.Find("Bike")!.Require<Collider>().Enabled = false;
        for (int i = 0; i < CarCount; i++) cars[i] = Runtime.Instantiate(spawner.Vehicles[i % spawner.Vehicles.Length], traffic);
        camera = Runtime.MainCamera!;
        Place();
    }

    public Runtime Runtime { get; }

    /// <summary>The fewest cars seen inside the camera's view at the start of a frame.</summary>
    public int FewestInView { get; private set; } = CarCount;

    /// <summary>Runs one frame of game time; the caller draws it and then calls <see cref="Finish"/>.</summary>
    public void Run(float seconds)
    {
        autopilot.Drive(Runtime);
        Place();
        Runtime.RunFrame(seconds);
    }

    public void Finish() => Runtime.FinishFrame();

    void Place()
    {
        var eye = camera.Transform.Position;
        var volume = new ViewVolume(eye, camera.Transform.WorldRotation, camera.FieldOfView, camera.Aspect, camera.Near, camera.Far);
        int inView = 0;
        for (int i = 0; i < CarCount; i++)
        {
            float ahead = Nearest + (Farthest - Nearest) * i / (CarCount - 1);
            var t = cars[i].Transform;
            t.Position = new Vector3(Lanes[i % Lanes.Length], 0f, eye.Z - ahead);
            // the body's middle, a metre up: inside the view means the car shows
            if (volume.MayShow(Matrix4x4.CreateTranslation(t.Position + new Vector3(0f, 0.8f, 0f)))) inView++;
        }
        if (inView < FewestInView) FewestInView = inView;
    }
}
