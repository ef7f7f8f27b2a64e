using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>The ghost's look: a bike model baked into one object whose every part lets the road show through.</summary>
public static class GhostBike
{
    public const byte Opacity = 110;
    static readonly Rgba Tint = Rgba.Hex(0xBFE4FF);
    static readonly Dictionary<int, ModelPart[]> baked = new();

    /// <summary>The see-through parts of bike model <paramref name="index"/> (1 to 6), baked once per app run and shared.</summary>
    public static ModelPart[] Parts(int index)
    {
        index = Math.Clamp(index, 1, BikeModels.Count);
        lock (baked)
        {
            if (baked.TryGetValue(index, out var parts)) return parts;
            parts = Bake(index);
            baked[index] = parts;
            return parts;
        }
    }

    // the model as the rider sees it at the start: parts shown only at a crash stay out
    static ModelPart[] Bake(int index)
    {
        var scratch = new Runtime();
        var bike = scratch.CreateObject("Bake");
        BikeModels.Build(bike, index);
        var parts = new List<ModelPart>();
        void Collect(GameObject go, Matrix4x4 parentToBike)
        {
            if (!go.ActiveSelf) return;
            var t = go.Transform;
            var toBike = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation)
                * Matrix4x4.CreateTranslation(t.LocalPosition) * parentToBike;
            if (go.GetComponent<MeshRenderer>() is { } mesh)
                parts.Add(new ModelPart(go.Name, mesh.Shape, toBike, mesh.Color.Lerp(Tint, 0.5f).WithAlpha(Opacity), false));
            for (int i = 0; i < go.ChildCount; i++) Collect(go.GetChild(i), toBike);
        }
        for (int i = 0; i < bike.ChildCount; i++) Collect(bike.GetChild(i), Matrix4x4.Identity);
        return parts.ToArray();
    }
}
