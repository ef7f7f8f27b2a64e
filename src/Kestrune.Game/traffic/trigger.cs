using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>Scenery trigger: the first touch of the bike swings one object.</summary>
public sealed class trigger : Script
{
    const float SwingFactor = 0.3f;
    const float SwingRoll = 196f;

    public GameObject ob = null!;
    public bool check;

    protected override void OnContactBegin(Collider other)
    {
        if (other.GameObject.Tag != Tags.Tk) return;
        Runtime.Log.Write("This Moves the car");
        if (!check)
        {
            // a third of the way from the trigger's own rotation to one rolled to 196 degrees
            var own = Transform.EulerAngles;
            var target = Rotation.FromEuler(own.X, own.Y, SwingRoll);
            ob.Transform.WorldRotation = Rotation.Slerp(Transform.WorldRotation, target, SwingFactor);
        }
        check = true;
    }
}
