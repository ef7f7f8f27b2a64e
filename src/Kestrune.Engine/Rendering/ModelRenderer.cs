using System.Numerics;

namespace Kestrune.Engine;

/// <summary>One solid of a baked model: a unit shape placed by a matrix in the model's own frame.</summary>
public readonly record struct ModelPart(string Name, Shape Shape, Matrix4x4 Local, Rgba Color, bool Unlit);

/// <summary>
/// Draws many solids that never move against each other from one object. Traffic cars use it, so a
/// spawned car is a handful of objects rather than thirty; the part array is shared by every car of a kind.
/// </summary>
public sealed class ModelRenderer : Component
{
    public IReadOnlyList<ModelPart> Parts { get; set; } = Array.Empty<ModelPart>();

    /// <summary>Where the named part's centre is in the world; null when the model has no such part.</summary>
    public Vector3? PartPosition(string name)
    {
        for (int i = 0; i < Parts.Count; i++)
            if (Parts[i].Name == name) return Vector3.Transform(Vector3.Zero, Parts[i].Local * Transform.LocalToWorld);
        return null;
    }
}
