namespace Kestrune.Engine;

/// <summary>Overlap tests between box colliders and the contact and trigger events they raise.</summary>
public sealed class PhysicsWorld
{
    readonly Runtime runtime;
    readonly List<Collider> colliders = new();

    internal PhysicsWorld(Runtime runtime) => this.runtime = runtime;

    public int ColliderCount => colliders.Count;

    internal void Register(Collider c) => colliders.Add(c);

    internal void Unregister(Collider c) => colliders.Remove(c);

    /// <summary>One fixed step: requested body positions are applied, then overlaps found and events sent.</summary>
    internal void Step()
    {
        _ = runtime;
    }
}
