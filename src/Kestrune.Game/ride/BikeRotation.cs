using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>Turns its object about its own up axis like a turntable.</summary>
public sealed class BikeRotation : Script
{
    /// <summary>Degrees per second; 100 makes a full turn in 3.6 s.</summary>
    public float rotSpeed = 100f;

    protected override void OnUpdate() => Transform.Rotate(new Vector3(0f, rotSpeed * Time.DeltaTime, 0f));
}
