using System.Numerics;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// The engine's world is left-handed (y up, z forward); raylib's is right-handed. The renderer mirrors z
/// once, here, when it hands positions and matrices to raylib. Nothing outside the renderer knows.
/// </summary>
public static class RaylibSpace
{
    /// <summary>The z mirror, as a row-vector matrix applied after an engine world matrix.</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToRaylib(Vector3 enginePoint) => new(enginePoint.X, enginePoint.Y, -enginePoint.Z);

    /// <summary>
    /// An engine world matrix (System.Numerics, row vectors) as raylib's model matrix: mirrored, then
    /// transposed into raylib's column-major layout.
    /// </summary>
    public static Matrix4x4 ToRaylibModel(in Matrix4x4 engineWorld) => Matrix4x4.Transpose(engineWorld * Mirror);

    /// <summary>
    /// Whether the mirrored model turns the meshes' counter-clockwise outside faces clockwise on screen:
    /// true for every ordinary object (the mirror flips it); false for one that an odd number of negative
    /// scales has already mirrored.
    /// </summary>
    public static bool MirrorsWinding(in Matrix4x4 engineWorld) => engineWorld.GetDeterminant() > 0f;
}
