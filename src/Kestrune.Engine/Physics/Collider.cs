using System.Numerics;

namespace Kestrune.Engine;

/// <summary>A volume that touches others: solid (contact begin) or trigger (enter, stay, exit).</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }

    /// <summary>The kinematic body that owns this collider: on the object itself or the nearest ancestor.</summary>
    public Rigidbody? AttachedBody
    {
        get
        {
            for (var go = GameObject; go is not null; go = go.Parent)
            {
                var b = go.GetComponent<Rigidbody>();
                if (b is not null) return b;
            }
            return null;
        }
    }

    internal override void OnAttached() => Runtime.Physics.Register(this);
    internal override void OnDetached() => Runtime.Physics.Unregister(this);
}

/// <summary>An oriented box: centre and size in the object's own frame, scaled by the object's scale.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;
}

/// <summary>A kinematic body: moved by its transform, or by a position requested for the next physics step.</summary>
public sealed class Rigidbody : Component
{
    internal bool hasRequestedPosition;
    internal Vector3 requestedPosition;

    /// <summary>Moves the body to a world position in the coming physics step, after the scripts' physics steps.</summary>
    public void MovePosition(Vector3 worldPosition)
    {
        requestedPosition = worldPosition;
        hasRequestedPosition = true;
    }
}
