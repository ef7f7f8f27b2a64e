using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>Places single cars and vehicle pairs ahead of the bike, as children of its own object.</summary>
public sealed class TrafficScript : Script
{
    public Template[] Vehicles = Array.Empty<Template>();
    public Template[] DoubleVehicles = Array.Empty<Template>();
    public Template[] DoubleVehiclesNotMoveable = Array.Empty<Template>();
    public Vector3[] initialPositions = Array.Empty<Vector3>();
    public GameObject bike = null!;

    public void GenerateTutorialVehicle() { }
    public void StartGeneratingVehicles() { }
    public bool isCarPresent(Vector3 carPos) => false;
}
