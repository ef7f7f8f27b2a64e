using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>Turns the sideways tilt into the bike's sideways move and its turn and roll; receives the bike's contacts.</summary>
public sealed class BikeControls : Script
{
    public Rigidbody? rb;
    public Vector3 Movement;
    public float speed = 10f;
}
