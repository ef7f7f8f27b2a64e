using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>Builds a model out of part objects once, in a scratch runtime, and keeps only its solids as <see cref="ModelPart"/>s.</summary>
public static class ModelBaker
{
    /// <summary>The solids that <paramref name="build"/> puts under the group it is given, in that group's frame.</summary>
    public static ModelPart[] Bake(Action<GameObject> build)
    {
        var scratch = new Runtime();
        var root = scratch.CreateObject("Bake");
        build(root);
        var parts = new List<ModelPart>();
        for (int i = 0; i < root.ChildCount; i++) Collect(root.GetChild(i), Matrix4x4.Identity, parts);
        return parts.ToArray();
    }

    static void Collect(GameObject go, Matrix4x4 parentToModel, List<ModelPart> parts)
    {
        var t = go.Transform;
        var toModel = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation)
            * Matrix4x4.CreateTranslation(t.LocalPosition) * parentToModel;
        if (go.GetComponent<MeshRenderer>() is { } mesh) parts.Add(new ModelPart(go.Name, mesh.Shape, toModel, mesh.Color, mesh.Unlit));
        for (int i = 0; i < go.ChildCount; i++) Collect(go.GetChild(i), toModel, parts);
    }
}
