using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>
/// Marks where new traffic appears: <see cref="Lead"/> units ahead of the camera rig, as a local position
/// in the traffic frame (the spawner reads this object's local z). It sits at the scene's root, beside the
/// rig and the traffic, and follows the rig every frame, the world wrap included.
/// </summary>
public sealed class SpawnDepth : Script
{
    /// <summary>Far enough ahead that the fog hides the car as it appears.</summary>
    public const float DefaultLead = 180f;

    public GameObject rig = null!;
    public float Lead = DefaultLead;

    protected override void OnLoad() => Follow();
    protected override void OnUpdate() => Follow();

    void Follow()
    {
        var p = rig.Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(0f, 0f, p.Z - Lead);
    }
}
