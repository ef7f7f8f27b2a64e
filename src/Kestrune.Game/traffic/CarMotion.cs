using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>How a traffic car moves: along its own −y at its own speed, and turning only its heading.</summary>
static class CarMotion
{
    /// <summary>A car drives straight down the road at this heading.</summary>
    public const float StraightYaw = 180f;

    /// <summary>Moves the car along its own −y, with the heading it has now.</summary>
    public static void Drive(Transform car, float speed, float deltaTime) =>
        car.Translate(new Vector3(0f, -speed * deltaTime, 0f));

    /// <summary>Turns the car towards heading <paramref name="yaw"/>, keeping its pitch and roll; a factor of 1 or more takes it at once.</summary>
    public static void TurnTo(Transform car, float yaw, float factor)
    {
        var euler = car.EulerAngles;
        car.WorldRotation = Rotation.Slerp(car.WorldRotation, Rotation.FromEuler(euler.X, yaw, euler.Z), factor);
    }
}
