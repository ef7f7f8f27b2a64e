namespace Kestrune.Engine;

/// <summary>Anything attached to a <see cref="GameObject"/>: scripts, colliders, widgets, sounds.</summary>
public abstract class Component
{
    bool enabled = true;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public Runtime Runtime => GameObject.Runtime;

    /// <summary>Set when the component has been removed or its object destroyed (or is about to be, this frame).</summary>
    public bool IsRemoved { get; internal set; }

    /// <summary>Alive: attached, not removed, its object not destroyed.</summary>
    public bool IsAlive => !IsRemoved && GameObject.IsAlive;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            OnEnabledChanged();
        }
    }

    /// <summary>Enabled and on an object that is active in the scene.</summary>
    public bool IsActiveAndEnabled => enabled && !IsRemoved && GameObject.ActiveInHierarchy;

    internal virtual void OnEnabledChanged() { }

    /// <summary>Called once the component sits on its object (after the object knows its runtime).</summary>
    internal virtual void OnAttached() { }

    /// <summary>Called when the component goes away, with or without its object.</summary>
    internal virtual void OnDetached() { }

    /// <summary>The object's activity in the scene changed.</summary>
    internal virtual void OnActiveInHierarchyChanged(bool active) { }
}
