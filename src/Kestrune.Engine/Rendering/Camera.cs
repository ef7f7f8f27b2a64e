using System.Numerics;

namespace Kestrune.Engine;

/// <summary>A view into the scene. The first live active camera is the main one.</summary>
public sealed class Camera : Component
{
    /// <summary>The vertical field of view, in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 600f;
    /// <summary>Width divided by height.</summary>
    public float Aspect { get; set; } = 0.625f;

    internal override void OnAttached() => Runtime.Cameras.Add(this);
    internal override void OnDetached() => Runtime.Cameras.Remove(this);

    float HalfHeightPerDepth => MathF.Tan(System.Math.Clamp(FieldOfView, 1f, 179f) * MathF.PI / 360f);

    /// <summary>Half the width of the view, in world units, at <paramref name="depth"/> in front of the camera.</summary>
    public float HalfWidthAt(float depth) => depth * HalfHeightPerDepth * Aspect;

    /// <summary>
    /// Where a world point falls in the view: x from −1 (left edge) to 1 (right edge), y from −1
    /// (bottom) to 1 (top), and its depth in front of the camera. False for a point behind it.
    /// </summary>
    public bool TryProject(Vector3 world, out Vector2 view, out float depth)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.WorldRotation));
        depth = local.Z;
        if (depth <= 1e-4f)
        {
            view = default;
            return false;
        }
        float halfHeight = depth * HalfHeightPerDepth;
        view = new Vector2(local.X / (halfHeight * Aspect), local.Y / halfHeight);
        return true;
    }
}
