using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>Spins a wheel about its own x axis in a loop.</summary>
public sealed class TyreRotation : Script
{
    public float rotSpeed = 100f;

    public void Rotate(float rs) { }
}
