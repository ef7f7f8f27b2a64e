using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

public class UiLayoutTests
{
    static (Runtime rt, GameObject canvas) NewCanvas()
    {
        var rt = new Runtime();
        var canvas = rt.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        return (rt, canvas);
    }

    static GameObject Node(GameObject parent, UiRect rect, float scaleX = 1f, float scaleY = 1f)
    {
        var go = parent.Runtime.CreateObject("node", parent);
        go.AddComponent(rect);
        go.Transform.LocalScale = new Vector3(scaleX, scaleY, 1f);
        return go;
    }

    [Theory]
    // anchorMin, anchorMax, offsetMin, offsetMax, pivot, scale → x, y, w, h
    [InlineData(0f, 0f, 1f, 1f, 10f, 10f, -10f, -10f, 0.5f, 0.5f, 1f, 1f, 10f, 10f, 700f, 1132f)]
    [InlineData(0f, 0f, 0f, 0f, 20f, 30f, 120f, 80f, 0.5f, 0.5f, 1f, 1f, 20f, 30f, 100f, 50f)]
    [InlineData(0.5f, 1f, 0.5f, 1f, -100f, -60f, 100f, 0f, 0.5f, 0.5f, 1f, 1f, 260f, 1092f, 200f, 60f)]
    [InlineData(0f, 0f, 0f, 0f, 20f, 30f, 120f, 80f, 0f, 0f, 2f, 2f, 20f, 30f, 200f, 100f)]
    [InlineData(0f, 0f, 0f, 0f, 20f, 30f, 120f, 80f, 0.5f, 0.5f, 0.5f, 0.5f, 45f, 42.5f, 50f, 25f)]
    [InlineData(0f, 0f, 0f, 0f, 20f, 30f, 120f, 80f, 1f, 1f, 0f, 1f, 120f, 30f, 0f, 50f)]
    [InlineData(0f, 0f, 0f, 0f, 20f, 30f, 120f, 80f, 0.5f, 0.5f, -1f, 1f, 20f, 30f, 100f, 50f)] // mirrored, same box
    [InlineData(0.25f, 0.5f, 0.75f, 0.5f, 0f, -20f, 0f, 20f, 0.5f, 0.5f, 1f, 1f, 180f, 556f, 360f, 40f)]
    public void A_rect_is_anchored_in_the_canvas_offset_and_scaled_about_its_pivot(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float oMinX, float oMinY, float oMaxX, float oMaxY,
        float pivotX, float pivotY, float scaleX, float scaleY, float x, float y, float w, float h)
    {
        var (_, canvas) = NewCanvas();
        var go = Node(canvas, new UiRect
        {
            AnchorMin = new(aMinX, aMinY), AnchorMax = new(aMaxX, aMaxY),
            OffsetMin = new(oMinX, oMinY), OffsetMax = new(oMaxX, oMaxY), Pivot = new(pivotX, pivotY),
        }, scaleX, scaleY);
        Assert.Equal(new RectF(x, y, w, h), UiLayout.GetCanvasRect(go));
    }

    [Fact]
    public void A_parents_scale_carries_its_children_about_the_parents_pivot()
    {
        var (_, canvas) = NewCanvas();
        var half = Node(canvas, UiRect.Stretch(), 0.5f, 0.5f);
        var corner = Node(half, UiRect.At(Vector2.Zero, new Vector2(50f, 50f), new Vector2(100f, 100f)), 2f, 1f);
        Assert.Equal(new RectF(180f, 288f, 360f, 576f), UiLayout.GetCanvasRect(half));
        // unscaled (0,0)-(100,100); doubled in x about its own centre (-50..150); then halved about (360, 576)
        Assert.Equal(new RectF(155f, 288f, 100f, 50f), UiLayout.GetCanvasRect(corner));
    }

    [Fact]
    public void An_object_without_a_rect_takes_its_parents_and_the_canvas_is_the_whole_canvas()
    {
        var (rt, canvas) = NewCanvas();
        canvas.AddComponent(UiRect.Stretch(50f)); // ignored on the canvas itself
        canvas.Transform.LocalScale = new Vector3(3f, 3f, 1f);
        var box = Node(canvas, UiRect.At(Vector2.Zero, new Vector2(100f, 100f), new Vector2(40f, 20f)));
        var plain = rt.CreateObject("plain", box);
        Assert.Equal(new RectF(0f, 0f, 720f, 1152f), UiLayout.GetCanvasRect(canvas));
        Assert.Equal(new RectF(80f, 90f, 40f, 20f), UiLayout.GetCanvasRect(plain));
    }

    [Fact]
    public void The_nearest_canvas_is_the_frame_and_an_object_under_none_has_no_rect()
    {
        var (rt, canvas) = NewCanvas();
        var box = Node(canvas, UiRect.At(Vector2.Zero, new Vector2(100f, 100f), new Vector2(40f, 20f)));
        var inner = rt.CreateObject("inner", box);
        var innerCanvas = inner.AddComponent<Canvas>();
        var child = Node(inner, UiRect.Stretch(10f));
        Assert.True(UiLayout.TryGetCanvasRect(child, out var rect, out var found));
        Assert.Same(innerCanvas, found);
        Assert.Equal(new RectF(10f, 10f, 700f, 1132f), rect);

        var loose = Node(rt.CreateObject("world"), UiRect.Stretch());
        Assert.False(UiLayout.TryGetCanvasRect(loose, out _, out _));
        Assert.Equal(default, UiLayout.GetCanvasRect(loose));
    }
}
