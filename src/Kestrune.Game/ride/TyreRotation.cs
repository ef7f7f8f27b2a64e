using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>Spins a wheel about its own x axis in a loop.</summary>
public sealed class TyreRotation : Script
{
    /// <summary>The angle each loop turns to before it starts again from where it began.</summary>
    const float LoopAngle = 480f;

    /// <summary>Degrees per second.</summary>
    public float rotSpeed = 100f;

    protected override void OnStart() => Rotate(rotSpeed);

    /// <summary>Starts the endless spin at <paramref name="rs"/> degrees per second.</summary>
    public void Rotate(float rs) => Runtime.Tweens.AngleX(GameObject, LoopAngle, Pace.AtSpeed(rs), Ease.Linear, loop: true);
}
