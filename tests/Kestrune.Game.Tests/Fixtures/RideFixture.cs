using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Game.Tests.Fixtures;

/// <summary>
/// A minimal ride on a virtual clock: a rig carrying the camera and the bike with its six models,
/// the traffic spawner with small car templates, and the speedometer. Lanes at x 4 (left), 0, −4.
/// </summary>
sealed class RideFixture
{
    public const float LeftLane = 4f, MiddleLane = 0f, RightLane = -4f;
    public const float TemplateSpeed = 15f;

    /// <summary>Spawn points: three lanes at stored z 0, then the moveable and the fixed pair's x.</summary>
    public static readonly Vector3[] SpawnPoints =
    {
        new(LeftLane, 0f, 0f), new(MiddleLane, 0f, 0f), new(RightLane, 0f, 0f), new(2f, 0f, 0f), new(-2f, 0f, 0f),
    };

    public Runtime Runtime { get; }
    public FrameStepper Stepper { get; }
    public MemoryLogSink Log { get; } = new();
    public MemoryPreferenceStore Preferences { get; } = new();
    public RecordingPlatform Platform { get; } = new();

    public GameObject Rig { get; private set; } = null!;
    public Camera Camera { get; private set; } = null!;
    public GameObject Bike { get; private set; } = null!;
    public GameObject[] Models { get; } = new GameObject[6];
    public GameObject Traffic { get; private set; } = null!;
    /// <summary>The spawner's depth marker: new traffic takes its local z.</summary>
    public GameObject SpawnDepth { get; private set; } = null!;
    public GameObject SpeedText { get; private set; } = null!;
    public GameObject Needle { get; private set; } = null!;
    public GameObject Prompt { get; private set; } = null!;

    public CameraMovement Movement { get; private set; } = null!;
    public BikeControls Controls { get; private set; } = null!;
    public TrafficScript Spawner { get; private set; } = null!;

    RideFixture(int seed, int framesPerSecond, bool ticked)
    {
        Runtime = new Runtime(Preferences, Platform, new GameLog(Log), seed);
        Stepper = new FrameStepper(Runtime, framesPerSecond, ticked);
    }

    /// <param name="bikeIndex">The stored "CurrentBikeIndex"; null leaves the key absent.</param>
    /// <param name="activeModels">Models (1 to 6) the scene has active before the load step.</param>
    /// <param name="spawner">False keeps the spawner's script disabled, for a road with no timed traffic.</param>
    /// <param name="ticked">Frames run the game's 60 Hz ticks, as the game's own loop does.</param>
    public static RideFixture Create(int? bikeIndex = 1, bool tutorial = false, bool spawner = true,
        int framesPerSecond = 60, int seed = 7, int[]? activeModels = null, bool ticked = false)
    {
        GameManager.StartNewAppRun();
        GameManager.Instance.isTutorial = tutorial;
        CameraMovement.Speed = CameraMovement.StartSpeed;
        GameScene.Instance = null;
        ScoreManager.Instance = null;

        var f = new RideFixture(seed, framesPerSecond, ticked);
        if (bikeIndex is { } k) f.Preferences.SetInt(PreferenceKeys.CurrentBikeIndex, k);
        f.Runtime.RunBatch(() => f.Build(activeModels ?? new[] { 1 }, spawner));
        return f;
    }

    void Build(int[] activeModels, bool spawnerEnabled)
    {
        var rt = Runtime;
        Traffic = rt.CreateObject("Traffic");
        SpawnDepth = rt.CreateObject("SpawnDepth");
        SpawnDepth.Transform.LocalPosition = new Vector3(0f, 0f, -200f);
        Spawner = Traffic.AddComponent(new TrafficScript
        {
            Vehicles = new Template[] { Car("Car") },
            DoubleVehicles = new Template[] { Pair("MoveablePair") },
            DoubleVehiclesNotMoveable = new Template[] { Pair("FixedPair") },
            initialPositions = (Vector3[])SpawnPoints.Clone(),
            bike = SpawnDepth,
        });
        Spawner.Enabled = spawnerEnabled;

        SpeedText = rt.CreateObject("MeterSpeedText");
        SpeedText.AddComponent<Text>();
        Needle = rt.CreateObject("meterNeedle");
        Prompt = rt.CreateObject("SpeedIncreasePrompt");
        Prompt.Transform.LocalScale = new Vector3(0f, 0f, 1f);

        Rig = rt.CreateObject("Rig");
        var cameraObject = rt.CreateObject("Main Camera", Rig);
        Camera = cameraObject.AddComponent(new Camera { Aspect = 1.5f });

        Bike = rt.CreateObject("Bike", Rig);
        Bike.Tag = Tags.Tk;
        Bike.Transform.LocalPosition = new Vector3(0f, 0f, -6f);
        Bike.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        Bike.AddComponent(new BoxCollider { Size = new Vector3(0.6f, 1.2f, 1.8f) });
        Bike.AddComponent<Rigidbody>();
        for (int i = 0; i < 6; i++)
        {
            Models[i] = BikeModel(i + 1);
            Models[i].SetActive(Array.IndexOf(activeModels, i + 1) >= 0);
        }
        Controls = Bike.AddComponent<BikeControls>();

        Movement = Rig.AddComponent(new CameraMovement
        {
            Traffic = Traffic,
            Bike1 = Models[0], Bike2 = Models[1], Bike3 = Models[2],
            Bike4 = Models[3], Bike5 = Models[4], Bike6 = Models[5],
            SpeedIncreasePrompt = Prompt,
            MeterSpeedText = SpeedText,
            meterNeedle = Needle,
        });
    }

    /// <summary>Body, the part hidden at the crash, the part shown at it, then the two exhaust fires (last).</summary>
    GameObject BikeModel(int number)
    {
        var model = Runtime.CreateObject("Bike" + number, Bike);
        Runtime.CreateObject("Body", model);
        Runtime.CreateObject("Rider", model);
        Runtime.CreateObject("CrashRider", model).SetActive(false);
        for (int i = 0; i < 2; i++)
        {
            var fire = Runtime.CreateObject("Fire" + (2 - i), model);
            fire.AddComponent<ParticleEmitter>();
            if (number >= 5) Runtime.CreateObject("InnerFire", fire).AddComponent<ParticleEmitter>();
        }
        return model;
    }

    /// <summary>A lane-changing car pitched down onto the road (its own −y along −z), both indicators off.</summary>
    public static Template Car(string name, float speed = TemplateSpeed, bool isDouble = true) => rt =>
    {
        var car = BuildCar(rt, name, null, speed, isDouble);
        car.SetActive(false);
        return car;
    };

    /// <summary>A pair root with two cars side by side, child 0 on the left at x 1.5.</summary>
    public static Template Pair(string name) => rt =>
    {
        var pair = rt.CreateObject(name);
        pair.SetActive(false);
        BuildCar(rt, name + "Left", pair, TemplateSpeed, true).Transform.LocalPosition = new Vector3(1.5f, 0f, 0f);
        BuildCar(rt, name + "Right", pair, TemplateSpeed, true).Transform.LocalPosition = new Vector3(-1.5f, 0f, 0f);
        return pair;
    };

    static GameObject BuildCar(Runtime rt, string name, GameObject? parent, float speed, bool isDouble)
    {
        var (car, right, left) = CarShell(rt, name, parent);
        car.AddComponent(new CarScript
        {
            leftPosition = LeftLane, middlePosition = MiddleLane, rightPosition = RightLane,
            RightIndicator = right, LeftIndicator = left,
            TrafficSpeed = speed,
            // the scene's value: the spawner overwrites it
            isDouble = isDouble,
            leftPositionD = 0f, RightPositionD = -1.5f,
        });
        return car;
    }

    /// <summary>A simple car (the second car script) pitched down onto the road like the others, both indicators off.</summary>
    public static Template SimpleCar(string name, float speed = TemplateSpeed, bool isDouble = true) => rt =>
    {
        var (car, right, left) = CarShell(rt, name, parent: null);
        car.SetActive(false);
        car.AddComponent(new CarScript1
        {
            leftPosition = LeftLane, middlePosition = MiddleLane, rightPosition = RightLane,
            RightIndicator = right, LeftIndicator = left,
            TrafficSpeed = speed,
            isDouble = isDouble,
        });
        return car;
    };

    /// <summary>A simple car made under <paramref name="parent"/> (the traffic by default).</summary>
    public CarScript1 AddSimpleCar(Vector3 localPosition, bool isDouble, GameObject? parent = null, float speed = TemplateSpeed)
    {
        var car = Runtime.Instantiate(SimpleCar("SimpleCar", speed, isDouble), parent ?? Traffic);
        car.Transform.LocalPosition = localPosition;
        return car.Require<CarScript1>();
    }

    /// <summary>A car pitched down onto the road, with its body and both indicators off; its script is the caller's.</summary>
    static (GameObject Car, GameObject Right, GameObject Left) CarShell(Runtime rt, string name, GameObject? parent)
    {
        var car = rt.CreateObject(name, parent);
        car.Tag = Tags.Car;
        car.Transform.EulerAngles = new Vector3(-90f, 180f, 0f);
        rt.CreateObject("Body", car);
        return (car, Indicator(rt, car, "RightIndicator"), Indicator(rt, car, "LeftIndicator"));
    }

    static GameObject Indicator(Runtime rt, GameObject car, string name)
    {
        var indicator = rt.CreateObject(name, car);
        for (int i = 0; i < 2; i++) rt.CreateObject("Lamp", indicator).AddComponent(new LightSource { On = false });
        return indicator;
    }

    /// <summary>A car made from <paramref name="template"/> under <paramref name="parent"/> (the traffic by default).</summary>
    public CarScript AddCar(Vector3 localPosition, Template? template = null, GameObject? parent = null, bool isDouble = false)
    {
        var car = Runtime.Instantiate(template ?? Car("Car"), parent ?? Traffic);
        car.Transform.LocalPosition = localPosition;
        var script = car.Require<CarScript>();
        script.isDouble = isDouble;
        return script;
    }

    /// <summary>A bare object among the traffic, standing still.</summary>
    public GameObject AddMarker(Vector3 localPosition, GameObject? parent = null)
    {
        var marker = Runtime.CreateObject("Marker", parent ?? Traffic);
        marker.Transform.LocalPosition = localPosition;
        return marker;
    }

    public void Frames(int count) => Stepper.Frames(count);
    public void Seconds(float seconds) => Stepper.Seconds(seconds);
    public bool Until(Func<bool> condition, int maxFrames = 100_000) => Stepper.Until(condition, maxFrames);
    public double Now => Runtime.Time.ScaledTime;

    public static bool LampsOn(GameObject indicator)
    {
        for (int i = 0; i < indicator.ChildCount; i++)
            if (!indicator.GetChild(i).Require<LightSource>().On) return false;
        return true;
    }

    public static bool LampsOff(GameObject indicator)
    {
        for (int i = 0; i < indicator.ChildCount; i++)
            if (indicator.GetChild(i).Require<LightSource>().On) return false;
        return true;
    }

    /// <summary>Signed difference of two angles in degrees, in (−180, 180].</summary>
    public static float AngleGap(float a, float b)
    {
        float d = (a - b) % 360f;
        if (d > 180f) d -= 360f;
        if (d <= -180f) d += 360f;
        return d;
    }

    public static void AssertAngle(float expected, float actual, float tolerance = 1e-2f) =>
        Assert.True(MathF.Abs(AngleGap(expected, actual)) <= tolerance, $"expected {expected}°, got {actual}°");

    public static void AssertEuler(Vector3 expected, Vector3 actual, float tolerance = 1e-2f)
    {
        AssertAngle(expected.X, actual.X, tolerance);
        AssertAngle(expected.Y, actual.Y, tolerance);
        AssertAngle(expected.Z, actual.Z, tolerance);
    }
}
