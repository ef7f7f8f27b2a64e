namespace Kestrune.Engine;

/// <summary>A view into the scene. The first live active camera is the main one.</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 600f;
    /// <summary>Width divided by height.</summary>
    public float Aspect { get; set; } = 0.625f;

    internal override void OnAttached() => Runtime.Cameras.Add(this);
    internal override void OnDetached() => Runtime.Cameras.Remove(this);
}
