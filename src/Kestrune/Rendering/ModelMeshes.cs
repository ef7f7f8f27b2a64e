using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// The merged meshes of the baked models, per detail level and eye region, made the first time a part list is seen
/// and kept for as long as the renderer lives. Part lists are told apart by reference: every car of a
/// kind shares one, so the game's five kinds make five entries.
/// </summary>
sealed class ModelMeshes
{
    public sealed class Entry
    {
        /// <summary>
        /// The merged mesh of each detail level and eye region (<see cref="EyeRegion"/>, in the model's frame
        /// round its corners); a region without a mesh of its own has the whole one.
        /// </summary>
        public required ModelMesh[][] Meshes { get; init; }
        /// <summary>The box round every merged corner, in model units.</summary>
        public required Vector3 Min { get; init; }
        public required Vector3 Max { get; init; }
        /// <summary>How far the corners of each level stray from the full model, in model units.</summary>
        public required float[] LevelErrors { get; init; }
        /// <summary>Parts drawn one by one: the see-through ones.</summary>
        public required int[] Separate { get; init; }
        /// <summary>A sphere around every part, in model units.</summary>
        public required Vector3 Centre { get; init; }
        public required float Radius { get; init; }
        /// <summary>
        /// The model's largest opaque box that lies along its axes (a car's body), in model units: what lies behind it
        /// from the eye is hidden (<see cref="MergedModels.Add"/>). Min above max when the model has none.
        /// </summary>
        public Vector3 HiderMin { get; init; } = Vector3.One;
        public Vector3 HiderMax { get; init; } = -Vector3.One;
    }

    /// <summary>
    /// The regions the eye is found in when it looks at the road's traffic: above and behind a car, to
    /// one side of it or level with it. Others get the whole mesh.
    /// </summary>
    static readonly int[] SeenRegions = { EyeRegion.Index(-1, 1, -1), EyeRegion.Index(0, 1, -1), EyeRegion.Index(1, 1, -1) };

    readonly Dictionary<IReadOnlyList<ModelPart>, Entry> entries = new(ReferenceEqualityComparer.Instance);
    // the working lists of the models merged in this frame's walk, kept from one to the next (ReleaseScratch)
    MeshScratch? scratch;

    /// <summary>After the frame's walk: the working lists go, so the scene change's collection takes them.</summary>
    public void ReleaseScratch() => scratch = null;

    public Entry For(IReadOnlyList<ModelPart> parts)
    {
        if (entries.TryGetValue(parts, out var entry)) return entry;
        // each round part takes its own detail level: a small one (a hub) may go simpler nearer than a big one
        // (a tyre). A model level starts where one more part may go down a level: its error is that part's.
        var radii = parts.Select(part => ModelGeometry.PartRadius(part)).ToArray();
        var steps = new List<float> { 0f };
        foreach (float r in radii)
            for (int k = 1; k < ShapeGeometry.DetailLevels && r > 0f; k++) steps.Add(r * ShapeGeometry.LevelError(k));
        steps.Sort();
        var errors = new List<float>();
        var partLevels = new List<int[]>();
        foreach (float step in steps)
        {
            if (errors.Count > 0 && step - errors[^1] <= 1e-6f) continue;
            var levels = new int[parts.Count];
            for (int p = 0; p < parts.Count; p++)
                for (int k = 1; k < ShapeGeometry.DetailLevels && radii[p] > 0f; k++)
                    if (radii[p] * ShapeGeometry.LevelError(k) <= step + 1e-6f) levels[p] = k;
            errors.Add(step);
            partLevels.Add(levels);
        }
        var meshes = new ModelMesh[errors.Count][];
        var thin = ThinFaces.For(parts);
        var work = scratch ??= new MeshScratch();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int level = 0; level < errors.Count; level++)
        {
            var thinness = work.Thinness;
            var faceAreas = work.FaceAreas;
            var faceLengths = work.FaceLengths;
            thinness.Clear();
            faceAreas.Clear();
            faceLengths.Clear();
            var triangles = ModelGeometry.MergeTriangles(parts, partLevels[level], thin, thinness, faceAreas, faceLengths, work);
            if (level == 0)
                for (int v = 0; v < triangles.VertexCount; v++) { min = Vector3.Min(min, triangles.Positions[v]); max = Vector3.Max(max, triangles.Positions[v]); }
            var whole = new ModelMesh(IndexedMesh.From(triangles, work), thinness.ToArray(), faceAreas.ToArray(), faceLengths.ToArray());
            meshes[level] = new ModelMesh[EyeRegion.Count];
            Array.Fill(meshes[level], whole);
            if (triangles.VertexCount > 0)
                foreach (int region in SeenRegions)
                {
                    var kept = EyeRegion.FromIndex(region, min, max).Kept(triangles, work.Kept);
                    if (kept.Count > 0) meshes[level][region] = whole.Subset(kept);
                }
        }
        var separate = new List<int>();
        for (int i = 0; i < parts.Count; i++)
            if (!ModelGeometry.IsMerged(parts[i]) && parts[i].Color.A > 0) separate.Add(i);
        Bounds(parts, out var centre, out float radius);
        var (hiderMin, hiderMax) = LargestBox(parts);
        entry = new Entry
        {
            Meshes = meshes, Min = min, Max = max, LevelErrors = errors.ToArray(), Separate = separate.ToArray(), Centre = centre, Radius = radius,
            HiderMin = hiderMin, HiderMax = hiderMax,
        };
        entries.Add(parts, entry);
        // what else building a model leaves behind goes before the next model is built, so it does not pile
        // up into the process's peak at a ride's start (a young-generation collection, under a millisecond
        // once the process has made its first)
        GC.Collect(0);
        return entry;
    }

    /// <summary>The largest opaque box part whose sides lie along the model's axes, as its lowest and highest corners; (1, −1) for none.</summary>
    static (Vector3 Min, Vector3 Max) LargestBox(IReadOnlyList<ModelPart> parts)
    {
        (Vector3 Min, Vector3 Max) best = (Vector3.One, -Vector3.One);
        float most = 0f;
        foreach (var part in parts)
        {
            if (part.Shape != Shape.Box || !ModelGeometry.IsMerged(part)) continue;
            var (min, max) = ModelGeometry.BoxBounds(part.Local);
            var size = max - min;
            float volume = size.X * size.Y * size.Z;
            // a box turned off the axes fills less than the box round it
            if (volume > most && MathF.Abs(MathF.Abs(part.Local.GetDeterminant()) - volume) <= 1e-4f * volume)
            {
                most = volume;
                best = (min, max);
            }
        }
        return best;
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
