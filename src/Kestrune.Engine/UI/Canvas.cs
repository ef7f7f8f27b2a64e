using System.Numerics;

namespace Kestrune.Engine;

/// <summary>
/// Root of a UI tree, laid out at a reference size (720 × 1152) that the host scales into the view.
/// In a landscape window drawn edge to edge the canvas keeps its height and grows wider
/// (<see cref="UiSystem.CanvasSize"/>): corner anchors follow the window's corners, centred ones stay put.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 ReferenceSize = new(720f, 1152f);

    /// <summary>This canvas's size now: the reference size, or wider in a landscape window.</summary>
    public Vector2 Size => Runtime.Ui.CanvasSize;

    /// <summary>Canvases draw in ascending order; later ones are on top and get the pointer first.</summary>
    public int SortOrder { get; set; }

    // the UI system keeps every canvas so drawing and hit-testing never search the scene
    internal override void OnAttached() => Runtime.Ui.AddCanvas(this);
    internal override void OnDetached() => Runtime.Ui.RemoveCanvas(this);
}
