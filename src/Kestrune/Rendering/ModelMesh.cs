using System.Numerics;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// A merged model's mesh with each triangle's plane in the model's frame, so the triangles that face away
/// from the eye can be left out on the CPU before the driver sets them up (it would cull them anyway).
/// </summary>
public sealed class ModelMesh
{
    /// <summary>A triangle is kept while the eye lies less than this share of its distance behind the plane: the driver culls the rest, so float error never drops a face it would draw.</summary>
    public const float CullMargin = 1e-3f;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)] // once per model
    public ModelMesh(IndexedMesh mesh, float[]? thinness = null, float[]? faceAreas = null, float[]? faceLengths = null)
    {
        Mesh = mesh;
        Indices = mesh.Indices;
        if (thinness is not null && thinness.Length != mesh.TriangleCount) throw new ArgumentException("One thinness per triangle.", nameof(thinness));
        if (faceAreas is not null && faceAreas.Length != mesh.TriangleCount) throw new ArgumentException("One face area per triangle.", nameof(faceAreas));
        Thinness = thinness ?? Enumerable.Repeat(float.PositiveInfinity, mesh.TriangleCount).ToArray();
        if (faceLengths is not null && faceLengths.Length != mesh.TriangleCount) throw new ArgumentException("One face length per triangle.", nameof(faceLengths));
        FaceAreas = faceAreas ?? Enumerable.Repeat(float.PositiveInfinity, mesh.TriangleCount).ToArray();
        FaceLengths = faceLengths ?? Enumerable.Repeat(float.PositiveInfinity, mesh.TriangleCount).ToArray();
        Planes = new Vector4[mesh.TriangleCount];
        for (int t = 0; t < Planes.Length; t++)
        {
            Vector3 a = mesh.Positions[mesh.Indices[3 * t]], b = mesh.Positions[mesh.Indices[3 * t + 1]], c = mesh.Positions[mesh.Indices[3 * t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            float length = face.Length();
            // a triangle without area faces nowhere: kept (the driver draws nothing of it)
            Planes[t] = length > 0f ? new Vector4(face / length, Vector3.Dot(face / length, a)) : new Vector4(0f, 0f, 0f, -1f);
        }
    }

    ModelMesh(IndexedMesh mesh, ushort[] indices, Vector4[] planes, float[] thinness, float[] faceAreas, float[] faceLengths)
    {
        FaceLengths = faceLengths;
        Mesh = mesh;
        Indices = indices;
        Planes = planes;
        Thinness = thinness;
        FaceAreas = faceAreas;
    }

    /// <summary>Some of this mesh's triangles (numbers in order), sharing its corners.</summary>
    public ModelMesh Subset(IReadOnlyList<int> triangles)
    {
        var indices = new ushort[3 * triangles.Count];
        var planes = new Vector4[triangles.Count];
        var thinness = new float[triangles.Count];
        var faceAreas = new float[triangles.Count];
        var faceLengths = new float[triangles.Count];
        for (int k = 0; k < triangles.Count; k++)
        {
            int t = triangles[k];
            indices[3 * k] = Indices[3 * t];
            indices[3 * k + 1] = Indices[3 * t + 1];
            indices[3 * k + 2] = Indices[3 * t + 2];
            planes[k] = Planes[t];
            thinness[k] = Thinness[t];
            faceAreas[k] = FaceAreas[t];
            faceLengths[k] = FaceLengths[t];
        }
        return new ModelMesh(Mesh, indices, planes, thinness, faceAreas, faceLengths);
    }

    /// <summary>The corners (shared by the meshes of one level); its own triangles are <see cref="Indices"/>.</summary>
    public IndexedMesh Mesh { get; }

    /// <summary>This mesh's triangles, three corners each.</summary>
    public ushort[] Indices { get; }

    public int TriangleCount => Indices.Length / 3;

    /// <summary>Per triangle: its outward unit normal and offset, n · p for a point p on it.</summary>
    public Vector4[] Planes { get; }

    /// <summary>
    /// Per triangle, in model units: how wide, at most, the part of its face that shows is (a lamp's side that
    /// stands out of the body, a hub's rim beside the tyre); infinite for a face that is not thin. Where that
    /// is under <see cref="DetailLevel.ThinFacePixels"/> of a pixel the face is left out: what shows through
    /// it instead lies within that sliver.
    /// </summary>
    public float[] Thinness { get; }

    /// <summary>
    /// Per triangle, in model units: the area of the face it lies on (all its part's triangles in its plane;
    /// infinite where not known). A face turned so far from the eye, or so far away, that it covers less than
    /// <see cref="DetailLevel.TinyFacePixels"/> of a pixel on the screen is left out (<see cref="Shows"/>).
    /// </summary>
    public float[] FaceAreas { get; }

    /// <summary>Per triangle, in model units: how long the face it lies on is at most (infinite where not known).</summary>
    public float[] FaceLengths { get; }

    public int CornerCount => Mesh.Positions.Length;

    /// <summary>
    /// Whether triangle <paramref name="t"/> is to be drawn for an eye at <paramref name="eye"/> (model frame,
    /// at most <paramref name="eyeReach"/> from any corner) where faces up to <paramref name="thin"/> thin may go,
    /// and, when <paramref name="tiny"/> is above 0, faces whose area times the eye's height over their plane is
    /// at most <paramref name="tiny"/> and which are at most <paramref name="tinyLength"/> long
    /// (<see cref="DetailLevel.TinyFaceLimit"/>) too.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public bool Shows(int t, Vector3 eye, float eyeReach, float thin, float tiny = 0f, float tinyLength = 0f)
    {
        var plane = Planes[t];
        float above = plane.X * eye.X + plane.Y * eye.Y + plane.Z * eye.Z - plane.W;
        return above > -CullMargin * eyeReach && Thinness[t] > thin
            && (tiny <= 0f || FaceAreas[t] * above > tiny || FaceLengths[t] > tinyLength);
    }
}
