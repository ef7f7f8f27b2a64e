using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>Drives one traffic car: its own speed, lane keeping, lane changes with blinking indicators.</summary>
public sealed class CarScript : Script
{
    public float leftPosition;
    public float rightPosition;
    public float middlePosition;
    public GameObject RightIndicator = null!;
    public GameObject LeftIndicator = null!;
    public float TrafficSpeed;
    public bool isDouble;
    public float leftPositionD;
    public float RightPositionD;
}
