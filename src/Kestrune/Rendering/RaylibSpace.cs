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
    /// An engine world matrix carried into raylib's frame: the same row-vector System.Numerics matrix,
    /// followed by the mirror. Its sixteen floats in memory are the columns GL reads for a mat4.
    /// </summary>
    public static Matrix4x4 ToRaylibWorld(in Matrix4x4 engineWorld) => engineWorld * Mirror;

    /// <summary>
    /// Whether the mirrored model turns the meshes' counter-clockwise outside faces clockwise on screen:
    /// true for every ordinary object (the mirror flips it); false for one that an odd number of negative
    /// scales has already mirrored.
    /// </summary>
    public static bool MirrorsWinding(in Matrix4x4 engineWorld) => engineWorld.GetDeterminant() > 0f;
}
