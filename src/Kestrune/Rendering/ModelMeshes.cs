using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// The merged meshes of the baked models, one per detail level, made the first time a part list is seen
/// and kept for as long as the renderer lives. Part lists are told apart by reference: every car of a
/// kind shares one, so the game's five kinds make five entries.
/// </summary>
sealed class ModelMeshes
{
    public sealed class Entry
    {
        /// <summary>The merged mesh of each detail level, as numbered by <see cref="InstancedMeshes"/>.</summary>
        public required int[] Meshes { get; init; }
        /// <summary>How far the corners of each level stray from the full model, in model units.</summary>
        public required float[] LevelErrors { get; init; }
        /// <summary>Parts drawn one by one: the see-through ones.</summary>
        public required int[] Separate { get; init; }
        /// <summary>A sphere around every part, in model units.</summary>
        public required Vector3 Centre { get; init; }
        public required float Radius { get; init; }
    }

    readonly Dictionary<IReadOnlyList<ModelPart>, Entry> entries = new(ReferenceEqualityComparer.Instance);
    readonly InstancedMeshes gpu;

    public ModelMeshes(InstancedMeshes gpu) => this.gpu = gpu;

    public Entry For(IReadOnlyList<ModelPart> parts)
    {
        if (entries.TryGetValue(parts, out var entry)) return entry;
        int levels = ShapeGeometry.DetailLevels;
        var meshes = new int[levels];
        var errors = new float[levels];
        float round = ModelGeometry.RoundRadius(parts);
        for (int level = 0; level < levels; level++)
        {
            meshes[level] = gpu.Add(ModelGeometry.Merge(parts, level));
            errors[level] = round * ShapeGeometry.LevelError(level);
        }
        var separate = new List<int>();
        for (int i = 0; i < parts.Count; i++)
            if (!ModelGeometry.IsMerged(parts[i]) && parts[i].Color.A > 0) separate.Add(i);
        Bounds(parts, out var centre, out float radius);
        entry = new Entry { Meshes = meshes, LevelErrors = errors, Separate = separate.ToArray(), Centre = centre, Radius = radius };
        entries.Add(parts, entry);
        return entry;
    }

    static void Bounds(IReadOnlyList<ModelPart> parts, out Vector3 centre, out float radius)
    {
        centre = Vector3.Zero;
        radius = 0f;
        if (parts.Count == 0) return;
        foreach (var part in parts) centre += part.Local.Translation;
        centre /= parts.Count;
        foreach (var part in parts)
            radius = MathF.Max(radius, Vector3.Distance(part.Local.Translation, centre) + SolidRadius(part.Local));
    }

    /// <summary>The radius of the sphere around a unit solid drawn with this matrix.</summary>
    public static float SolidRadius(in Matrix4x4 m) => 0.5f * MathF.Sqrt(
        new Vector3(m.M11, m.M12, m.M13).LengthSquared() + new Vector3(m.M21, m.M22, m.M23).LengthSquared() + new Vector3(m.M31, m.M32, m.M33).LengthSquared());

    /// <summary>The longest of a matrix's three axes: how much it enlarges.</summary>
    public static float LargestScale(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
        MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));
}
