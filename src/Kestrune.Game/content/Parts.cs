using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>Small builders for models made of primitives: a group, a coloured solid, a lamp.</summary>
public static class Parts
{
    /// <summary>An empty node that carries children in its own frame.</summary>
    public static GameObject Group(GameObject parent, string name, Vector3 localPos, Vector3? euler = null)
    {
        var go = parent.Runtime.CreateObject(name, parent);
        go.Transform.LocalPosition = localPos;
        if (euler is { } e) go.Transform.LocalEulerAngles = e;
        return go;
    }

    /// <summary>A root node (no parent) at the origin.</summary>
    public static GameObject Root(Runtime runtime, string name, Vector3? localPos = null, Vector3? euler = null)
    {
        var go = runtime.CreateObject(name);
        if (localPos is { } p) go.Transform.LocalPosition = p;
        if (euler is { } e) go.Transform.LocalEulerAngles = e;
        return go;
    }

    /// <summary>A solid primitive sized by its scale; <paramref name="euler"/> turns it in its parent's frame.</summary>
    public static GameObject Part(GameObject parent, string name, Shape shape, Vector3 localPos, Vector3 scale, Rgba color,
        Vector3? euler = null, bool unlit = false)
    {
        var go = Group(parent, name, localPos, euler);
        go.Transform.LocalScale = scale;
        var mesh = go.AddComponent<MeshRenderer>();
        mesh.Shape = shape;
        mesh.Color = color;
        mesh.Unlit = unlit;
        return go;
    }

    /// <summary>A box; the most common part.</summary>
    public static GameObject Box(GameObject parent, string name, Vector3 localPos, Vector3 scale, Rgba color, Vector3? euler = null) =>
        Part(parent, name, Shape.Box, localPos, scale, color, euler);

    /// <summary>A lamp: a small bright solid with a light that can be switched.</summary>
    public static GameObject Lamp(GameObject parent, string name, Vector3 localPos, Vector3 scale, Rgba color, bool on)
    {
        var go = Part(parent, name, Shape.Box, localPos, scale, color, unlit: false);
        var light = go.AddComponent<LightSource>();
        light.Color = color;
        light.On = on;
        return go;
    }

    /// <summary>A box collider on the object, solid or trigger.</summary>
    public static BoxCollider Collider(GameObject go, Vector3 center, Vector3 size, bool trigger)
    {
        var box = go.AddComponent<BoxCollider>();
        box.Center = center;
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }
}
