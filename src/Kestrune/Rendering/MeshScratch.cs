using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// The working lists of merging a model's meshes (<see cref="ModelGeometry.MergeTriangles(IReadOnlyList{ModelPart}, int[], float[][], List{float}, List{float}, List{float}, MeshScratch)"/>,
/// <see cref="IndexedMesh.From(TriangleList, MeshScratch)"/>), cleared and filled again for each level
/// and model instead of made anew: a ride's first frame merges its cars' dozens of levels, whose lists
/// were megabytes of garbage, every page of it resident until the scene change's collection.
/// </summary>
public sealed class MeshScratch
{
    internal readonly TriangleList Triangles = new();
    internal readonly Dictionary<(Shape, int), TriangleList> UnitShapes = new();
    internal readonly List<(int Part, int X, int Y, int Z)> Faces = new();
    internal readonly List<float> OwnAreas = new();
    internal readonly Dictionary<(int, int, int, int), (float Area, Vector3 Min, Vector3 Max)> FaceSums = new();
    internal readonly Dictionary<(Vector3, Vector3, Vector4), ushort> Corners = new();
    internal readonly List<Vector3> Positions = new(), Normals = new();
    internal readonly List<Vector4> Tints = new();
    internal readonly List<float> Thinness = new(), FaceAreas = new(), FaceLengths = new();
    internal readonly List<int> Kept = new();
}
