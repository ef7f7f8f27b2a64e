using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>Places single cars and vehicle pairs ahead of the bike, as children of its own object.</summary>
public sealed class TrafficScript : Script
{
    /// <summary>Seconds from the start of the ride to the first vehicle.</summary>
    public const float FirstSpawnDelay = 4f;
    /// <summary>A spawn point with a vehicle closer than this is taken.</summary>
    public const float PresenceRadius = 10f;
    /// <summary>How far ahead of the spawn depth the tutorial's one car appears.</summary>
    public const float TutorialLead = 50f;
    const int MoveablePairEntry = 3;
    const int FixedPairEntry = 4;
    const int TutorialLaneEntry = 2;

    public Template[] Vehicles = Array.Empty<Template>();
    public Template[] DoubleVehicles = Array.Empty<Template>();
    public Template[] DoubleVehiclesNotMoveable = Array.Empty<Template>();
    public Vector3[] initialPositions = Array.Empty<Vector3>();
    public GameObject bike = null!;

    protected override void OnStart()
    {
        if (GameManager.Instance.isTutorial)
        {
            GenerateTutorialVehicle();
            return;
        }
        Invoke(StartGeneratingVehicles, FirstSpawnDelay);
    }

    /// <summary>The tutorial's single car, in the lane of entry 2, well ahead of the spawn depth.</summary>
    public void GenerateTutorialVehicle()
    {
        var lane = initialPositions[TutorialLaneEntry];
        var at = new Vector3(lane.X, lane.Y, bike.Transform.LocalPosition.Z + TutorialLead);
        Place(Vehicles[Runtime.Random.Range(0, Vehicles.Length)], at);
    }

    public void StartGeneratingVehicles() => StartRoutine(GenerateVehicles());

    /// <summary>One spawn attempt, then the wait, for as long as the spawner lives.</summary>
    public IEnumerator<Wait> GenerateVehicles()
    {
        while (true)
        {
            int kind = Runtime.Random.Range(0, 5);
            if (kind is >= 1 and <= 3) TrySpawnSingle();
            else if (kind == 0) TrySpawnPair(DoubleVehicles, MoveablePairEntry, moveable: true);
            else TrySpawnPair(DoubleVehiclesNotMoveable, FixedPairEntry, moveable: false);

            // the world speed counts as it is after the attempt; the start speed draws over [6, 7), a steady 6 s
            float wait = CameraMovement.Speed <= CameraMovement.StartSpeed
                ? Runtime.Random.Range(6, 7)
                : Runtime.Random.Range(1f, 2f);
            yield return Wait.For(wait);
        }
    }

    void TrySpawnSingle()
    {
        var entry = initialPositions[Runtime.Random.Range(0, initialPositions.Length)];
        var at = new Vector3(entry.X, entry.Y, bike.Transform.LocalPosition.Z);
        if (isCarPresent(at)) return;
        var car = Place(Vehicles[Runtime.Random.Range(0, Vehicles.Length)], at);
        SetIsDouble(car, false);
    }

    void TrySpawnPair(Template[] templates, int entryIndex, bool moveable)
    {
        var entry = initialPositions[entryIndex];
        var at = new Vector3(entry.X, entry.Y, bike.Transform.LocalPosition.Z);
        // all three lane points must be free, tested where they are stored, not at the spawn depth
        for (int lane = 0; lane < 3; lane++)
            if (isCarPresent(initialPositions[lane])) return;
        var pair = Place(templates[Runtime.Random.Range(0, templates.Length)], at);
        // child 0 of a moveable pair is the one that changes lanes for the pair
        SetIsDouble(pair.GetChild(0), moveable);
        SetIsDouble(pair.GetChild(1), false);
    }

    GameObject Place(Template template, Vector3 localPosition)
    {
        var vehicle = Runtime.Instantiate(template, GameObject);
        vehicle.SetActive(true);
        vehicle.Transform.LocalPosition = localPosition;
        return vehicle;
    }

    static void SetIsDouble(GameObject car, bool value)
    {
        if (car.GetComponent<CarScript>() is { } script) script.isDouble = value;
    }

    /// <summary>Is some vehicle of the traffic closer than 10 to <paramref name="carPos"/> (traffic frame)? A pair counts by its root.</summary>
    public bool isCarPresent(Vector3 carPos)
    {
        for (int i = 0; i < GameObject.ChildCount; i++)
            if (Vector3.Distance(GameObject.GetChild(i).Transform.LocalPosition, carPos) < PresenceRadius) return true;
        return false;
    }
}
