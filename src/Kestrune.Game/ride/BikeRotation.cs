using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>Turns its object about its own up axis like a turntable.</summary>
public sealed class BikeRotation : Script
{
    public float rotSpeed = 100f;
}
