using System.Numerics;

namespace Kestrune.Engine;

/// <summary>
/// Where a widget object sits on its canvas. The chain of <see cref="UiRect"/>s is resolved from the
/// nearest <see cref="Canvas"/> down: each rectangle is anchored in its parent's unscaled rectangle, and
/// each object's local scale (x, y) scales it and everything under it about its pivot. An object without
/// a <see cref="UiRect"/> fills its parent (pivot in the middle). The canvas object itself is always the
/// whole canvas (720 × 1152, or wider in a landscape window). Nothing here allocates.
/// </summary>
public static class UiLayout
{
    /// <summary>The whole canvas at its reference size.</summary>
    public static RectF CanvasBounds => new(0f, 0f, Canvas.ReferenceSize.X, Canvas.ReferenceSize.Y);

    /// <summary>The whole canvas as it is now laid out.</summary>
    public static RectF BoundsOf(Canvas canvas) => new(0f, 0f, canvas.Size.X, canvas.Size.Y);

    /// <summary>The object's rectangle in canvas units; an empty rectangle when it is under no canvas.</summary>
    public static RectF GetCanvasRect(GameObject go) => TryGetCanvasRect(go, out var rect, out _) ? rect : default;

    /// <summary>The object's rectangle and its nearest canvas; false when no canvas is above it.</summary>
    public static bool TryGetCanvasRect(GameObject go, out RectF rect, out Canvas canvas)
    {
        if (!Resolve(go, out var min, out var max, out var toCanvas, out canvas))
        {
            rect = default;
            return false;
        }
        rect = RectF.FromCorners(toCanvas.Apply(min), toCanvas.Apply(max));
        return true;
    }

    /// <summary>The nearest canvas at or above the object, or null.</summary>
    public static Canvas? FindCanvas(GameObject go)
    {
        for (var at = go; at is not null; at = at.Parent)
        {
            var canvas = at.GetComponent<Canvas>();
            if (canvas is not null) return canvas;
        }
        return null;
    }

    // min/max: the object's unscaled rectangle in its parent's frame; toCanvas: the object's own frame to the canvas
    static bool Resolve(GameObject go, out Vector2 min, out Vector2 max, out ScaleMap toCanvas, out Canvas canvas)
    {
        var own = go.GetComponent<Canvas>();
        if (own is not null)
        {
            canvas = own;
            min = Vector2.Zero;
            max = own.Size;
            toCanvas = ScaleMap.Identity;
            return true;
        }
        var parent = go.Parent;
        if (parent is null || !Resolve(parent, out var parentMin, out var parentMax, out var parentToCanvas, out canvas))
        {
            min = max = Vector2.Zero;
            toCanvas = ScaleMap.Identity;
            canvas = null!;
            return false;
        }

        var size = parentMax - parentMin;
        var ui = go.GetComponent<UiRect>();
        Vector2 pivot;
        if (ui is null)
        {
            min = parentMin;
            max = parentMax;
            pivot = new Vector2(0.5f, 0.5f);
        }
        else
        {
            min = parentMin + size * ui.AnchorMin + ui.OffsetMin;
            max = parentMin + size * ui.AnchorMax + ui.OffsetMax;
            pivot = ui.Pivot;
        }
        var scale = go.Transform.LocalScale;
        var pivotPoint = min + (max - min) * pivot;
        toCanvas = parentToCanvas.ThenScaleAbout(new Vector2(scale.X, scale.Y), pivotPoint);
        return true;
    }

    /// <summary>Per-axis scale then offset: p ↦ Offset + Scale · p.</summary>
    readonly struct ScaleMap(Vector2 scale, Vector2 offset)
    {
        public static ScaleMap Identity => new(Vector2.One, Vector2.Zero);

        public Vector2 Apply(Vector2 p) => offset + scale * p;

        /// <summary>This map after a scale by <paramref name="s"/> about <paramref name="pivot"/>.</summary>
        public ScaleMap ThenScaleAbout(Vector2 s, Vector2 pivot) => new(scale * s, offset + scale * (pivot - s * pivot));
    }
}
