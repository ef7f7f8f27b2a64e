/*
 * Holds a scene node's components and works out whether the node is active from its own flag and
 * its parent's state. A change of flag or parent runs one refresh, which tells the components,
 * then Runtime, then the children. Adding a component links it here before its attach hook and
 * Runtime's load step run. Removal is driven by Runtime: a component or object is first marked,
 * then detached when the queue is processed.
 */
namespace Kestrune.Engine;

/// <summary>A node of the scene: name, tag, active flag, a transform with ordered children, components.</summary>
public sealed class GameObject
{
    internal readonly List<Component> components = new(2);
    bool activeSelf = true;

    internal GameObject(Runtime runtime, string name, long serial)
    {
        Runtime = runtime;
        Name = name;
        Serial = serial;
        Transform = new Transform(this);
    }

    public Runtime Runtime { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public long Serial { get; }

    /// <summary>Survives scene loads.</summary>
    public bool SurvivesSceneLoad { get; internal set; }

    public bool IsDestroyed { get; internal set; }
    /// <summary>Destroy was asked for; the object goes at the end of this frame.</summary>
    public bool IsDestroyPending { get; internal set; }
    public bool IsAlive => !IsDestroyed && !IsDestroyPending;

    public bool ActiveSelf => activeSelf;

    /// <summary>It and all its parents are active.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    public GameObject? Parent => Transform.Parent?.GameObject;
    public int ChildCount => Transform.ChildCount;
    public GameObject GetChild(int index) => Transform.GetChild(index).GameObject;

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        // Under an inactive parent only the object's own flag changes: the refresh finds the same
        // false result and calls no hooks.
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActiveInHierarchy();
    }

    internal void ParentChanged() => RefreshActiveInHierarchy();

    void RefreshActiveInHierarchy()
    {
        bool now = activeSelf && (Parent?.ActiveInHierarchy ?? true);
        // Children depend on this result and their own flags, so an unchanged result ends the walk
        // here.
        if (now == ActiveInHierarchy) return;
        // Stored before the hooks and the child walk, because both read it. Outside a batch, a
        // parent's due OnLoad runs before its children's.
        ActiveInHierarchy = now;
        for (int i = 0; i < components.Count; i++) components[i].OnActiveInHierarchyChanged(now);
        Runtime.ObjectActivityChanged(this, now);
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.RefreshActiveInHierarchy();
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        // An object merely pending destruction still accepts components.
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        // Must precede OnAttached, since a component reaches Runtime through its GameObject.
        // ComponentAdded comes last, as outside a batch it may run OnLoad at once.
        component.GameObject = this;
        components.Add(component);
        Transform.TreeChanged();
        component.OnAttached();
        Runtime.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        // A component marked removed stays listed until it is detached, so it is skipped here and
        // a later match can be returned.
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsRemoved) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        // Null when the method returns false, despite the non-nullable type.
        component = c!;
        return c is not null;
    }

    /// <summary>The component of that kind here, or an error naming what the scene lacks.</summary>
    public T Require<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"'{Name}' has no {typeof(T).Name}.");

    /// <summary>First component of the kind on this object or any descendant, depth first.</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (int i = 0; i < ChildCount; i++)
        {
            var c = GetChild(i).GetComponentInChildren<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Child by name, direct children only.</summary>
    public GameObject? FindChild(string name)
    {
        for (int i = 0; i < ChildCount; i++)
            if (GetChild(i).Name == name) return GetChild(i);
        return null;
    }

    internal void RemoveComponentNow(Component c)
    {
        components.Remove(c);
        Transform.TreeChanged();
    }

    public override string ToString() => Name;
}
