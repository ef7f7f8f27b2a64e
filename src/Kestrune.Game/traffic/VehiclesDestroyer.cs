using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>The traffic remover: a solid volume that destroys the cars and pairs that run into it.</summary>
public sealed class VehiclesDestroyer : Script
{
    protected override void OnContactBegin(Collider other)
    {
        var car = other.GameObject;
        if (car.Tag != Tags.Car) return;

        // the tutorial car ends the tutorial here and is left where it is
        if (GameManager.Instance.isTutorial)
        {
            if (ScoreManager.Instance is { IsAlive: true } score) score.ShowWelcomeScreen();
            return;
        }

        // the lane-changing member of a moveable pair takes the whole pair with it
        if (car.GetComponent<CarScript>() is { isDouble: true } && car.Parent is { } pair) Runtime.Destroy(pair);
        else Runtime.Destroy(car);
    }
}
