using System.Numerics;
using System.Runtime.CompilerServices;
using Kestrune.Engine;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// How thin the part of each face of a baked model that shows is: a lamp's side that stands 3 cm out of the
/// body, a hub's rim a centimetre beside the tyre, a stripe's edge on the bonnet. Where that is under a
/// quarter pixel (<see cref="DetailLevel.ThinFacePixels"/>), leaving the face out changes colours only within
/// that sliver (what shows through it is the model's own surface just behind), so it goes. Worked out exactly
/// for boxes and cylinders whose axes lie along the model's; any other face or hider counts as not thin and
/// hides nothing.
/// </summary>
public static class ThinFaces
{
    /// <summary>Faces of a box: 2 × axis + (1 on the + side); a cylinder's side is <see cref="Side"/>.</summary>
    public const int Side = 6;
    /// <summary>Any other face (a cap, a wedge's): never thin.</summary>
    public const int None = 7;
    const int Faces = 8;
    /// <summary>A point this near a hider's surface counts as showing; a part this near a face touches it.</summary>
    const float Near = 1e-3f;

    /// <summary>A part as a box along the model's axes: its centre, half sizes, and which model axis its own y runs along.</summary>
    readonly record struct Aligned(Shape Shape, Vector3 Centre, Vector3 Half, int Axis);

    /// <summary>Per part, per face (see <see cref="Side"/>): the thinness in model units, infinite where the face is not thin.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // runs once per model: compiled optimised at once
    public static float[][] For(IReadOnlyList<ModelPart> parts)
    {
        var aligned = new Aligned?[parts.Count];
        for (int i = 0; i < parts.Count; i++)
            if (ModelGeometry.IsMerged(parts[i])) aligned[i] = Align(parts[i]);
        var result = new float[parts.Count][];
        for (int p = 0; p < parts.Count; p++)
        {
            result[p] = Enumerable.Repeat(float.PositiveInfinity, Faces).ToArray();
            if (aligned[p] is not { } part) continue;
            if (part.Shape == Shape.Box)
                for (int face = 0; face < 6; face++) result[p][face] = BoxFace(aligned, parts, p, face / 2, face % 2 == 1 ? 1 : -1);
            else if (part.Shape == Shape.Cylinder)
                result[p][Side] = CylinderSide(aligned, parts, p);
        }
        return result;
    }

    /// <summary>The face of a unit box triangle with normal <paramref name="unitNormal"/> after <paramref name="local"/>, as numbered in <see cref="For"/>.</summary>
    public static int BoxFaceOf(Vector3 unitNormal, in Matrix4x4 local)
    {
        var n = Vector3.TransformNormal(unitNormal, InverseTranspose(local));
        int axis = Dominant(n);
        return 2 * axis + (Component(n, axis) > 0f ? 1 : 0);
    }

    static Matrix4x4 InverseTranspose(in Matrix4x4 m) => Matrix4x4.Invert(m, out var inverse) ? Matrix4x4.Transpose(inverse) : m;

    static Aligned? Align(in ModelPart part)
    {
        if (part.Shape is not (Shape.Box or Shape.Cylinder)) return null;
        var m = part.Local;
        var half = Vector3.Zero;
        int yAxis = -1;
        Span<Vector3> axes = stackalloc Vector3[] { new(m.M11, m.M12, m.M13), new(m.M21, m.M22, m.M23), new(m.M31, m.M32, m.M33) };
        Span<bool> taken = stackalloc bool[3];
        for (int i = 0; i < 3; i++)
        {
            var axis = axes[i];
            int k = Dominant(axis);
            float length = axis.Length();
            // along one model axis only, and not two unit axes along the same one
            if (length <= 0f || taken[k] || MathF.Abs(MathF.Abs(Component(axis, k)) - length) > 1e-5f * length) return null;
            taken[k] = true;
            half = With(half, k, 0.5f * length);
            if (i == 1) yAxis = k;
        }
        if (part.Shape == Shape.Cylinder)
        {
            // round only if both cross axes are the same size; the polygon's sides come in to the coarsest level's apothem
            int a = (yAxis + 1) % 3, b = (yAxis + 2) % 3;
            if (MathF.Abs(Component(half, a) - Component(half, b)) > 1e-5f) return null;
        }
        return new Aligned(part.Shape, m.Translation, half, yAxis);
    }

    /// <summary>The thinness of a box's face on <paramref name="axis"/>, <paramref name="side"/> −1 or +1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float BoxFace(Aligned?[] aligned, IReadOnlyList<ModelPart> parts, int self, int axis, int side)
    {
        var box = aligned[self]!.Value;
        int u = (axis + 1) % 3, v = (axis + 2) % 3;
        float plane = Component(box.Centre, axis) + side * Component(box.Half, axis);
        var face = new Rect(Component(box.Centre, u) - Component(box.Half, u), Component(box.Centre, u) + Component(box.Half, u),
            Component(box.Centre, v) - Component(box.Half, v), Component(box.Centre, v) + Component(box.Half, v));
        var hidden = new List<Rect>();
        bool touches = false;
        for (int q = 0; q < parts.Count; q++)
        {
            if (q == self || !ModelGeometry.IsMerged(parts[q])) continue;
            touches |= Touches(parts[q], axis, plane, face);
            // only what overlaps the face cuts it
            if (aligned[q] is { } hider && Hides(hider, axis, plane, u, v) is { } rect
                && rect.U0 < face.U1 && face.U0 < rect.U1 && rect.V0 < face.V1 && face.V0 < rect.V1) hidden.Add(rect);
        }
        if (!touches) return float.PositiveInfinity;
        return 2f * DeepestShowing(face, hidden);
    }

    /// <summary>The thinness of a cylinder's round side: how far any of it that shows lies from its two rims.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float CylinderSide(Aligned?[] aligned, IReadOnlyList<ModelPart> parts, int self)
    {
        var cylinder = aligned[self]!.Value;
        int axis = cylinder.Axis, a = (axis + 1) % 3, b = (axis + 2) % 3;
        // the side's corners lie on the full radius
        float radius = Component(cylinder.Half, a);
        float centre = Component(cylinder.Centre, axis), half = Component(cylinder.Half, axis);
        var side = new Rect(centre - half, centre + half, 0f, 1f); // along the axis; round it, no edge
        var hidden = new List<Rect>();
        bool touches = false;
        for (int q = 0; q < parts.Count; q++)
        {
            if (q == self || aligned[q] is not { } hider) continue;
            float ca = Component(hider.Centre, a) - Component(cylinder.Centre, a), cb = Component(hider.Centre, b) - Component(cylinder.Centre, b);
            bool holdsRing = hider.Shape == Shape.Box
                ? MathF.Abs(ca) + radius < Component(hider.Half, a) - Near && MathF.Abs(cb) + radius < Component(hider.Half, b) - Near
                : hider.Axis == axis && MathF.Abs(ca) < 1e-5f && MathF.Abs(cb) < 1e-5f && radius < Apothem(hider, a) - Near;
            if (!holdsRing) continue;
            touches = true;
            float hc = Component(hider.Centre, axis), hh = Component(hider.Half, axis) - Near;
            if (hh > 0f) hidden.Add(new Rect(hc - hh, hc + hh, float.NegativeInfinity, float.PositiveInfinity));
        }
        if (!touches) return float.PositiveInfinity;
        return 2f * DeepestShowing(side, hidden, roundV: true);
    }

    /// <summary>The cross section of a hider in the plane <paramref name="axis"/> = <paramref name="plane"/>, shrunk to where a point is surely inside.</summary>
    static Rect? Hides(Aligned hider, int axis, float plane, int u, int v)
    {
        float depth = MathF.Abs(plane - Component(hider.Centre, axis));
        if (hider.Shape == Shape.Box)
        {
            if (depth >= Component(hider.Half, axis) - Near) return null;
            return Around(hider, u, Component(hider.Half, u) - Near, v, Component(hider.Half, v) - Near);
        }
        int along = hider.Axis;
        if (along == axis)
        {
            if (depth >= Component(hider.Half, axis) - Near) return null;
            // the polygon holds the circle of its apothem, which holds this square
            float square = (Apothem(hider, u) - Near) / MathF.Sqrt(2f);
            return square > 0f ? Around(hider, u, square, v, square) : null;
        }
        float r = Apothem(hider, axis) - Near;
        if (depth >= r) return null;
        float chord = MathF.Sqrt(r * r - depth * depth), length = Component(hider.Half, along) - Near;
        return along == u ? Around(hider, u, length, v, chord) : Around(hider, u, chord, v, length);
    }

    static float Apothem(Aligned cylinder, int across) => Component(cylinder.Half, across) * ShapeGeometry.Apothem(ShapeGeometry.DetailLevels - 1);

    static Rect? Around(Aligned hider, int u, float hu, int v, float hv) =>
        hu > 0f && hv > 0f ? new Rect(Component(hider.Centre, u) - hu, Component(hider.Centre, u) + hu, Component(hider.Centre, v) - hv, Component(hider.Centre, v) + hv) : null;

    /// <summary>Whether a part's box reaches the face (it lies on, in or against it): what shows through the face is that part.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static bool Touches(in ModelPart part, int axis, float plane, Rect face)
    {
        var (min, max) = ModelGeometry.BoxBounds(part.Local);
        int u = (axis + 1) % 3, v = (axis + 2) % 3;
        return Component(min, axis) - Near <= plane && plane <= Component(max, axis) + Near
            && Component(min, u) - Near <= face.U1 && face.U0 <= Component(max, u) + Near
            && Component(min, v) - Near <= face.V1 && face.V0 <= Component(max, v) + Near;
    }

    /// <summary>
    /// The farthest any showing point of <paramref name="face"/> lies from the face's edge, the hidden parts
    /// being <paramref name="hidden"/>; with <paramref name="roundV"/> the face closes on itself across v (a
    /// cylinder's side), so only the u edges count.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float DeepestShowing(Rect face, List<Rect> hidden, bool roundV = false)
    {
        var us = Breaks(face.U0, face.U1, hidden, r => (r.U0, r.U1));
        var vs = roundV ? new List<float> { face.V0, face.V1 } : Breaks(face.V0, face.V1, hidden, r => (r.V0, r.V1));
        float deepest = 0f;
        for (int i = 0; i + 1 < us.Count; i++)
            for (int j = 0; j + 1 < vs.Count; j++)
            {
                float mu = 0.5f * (us[i] + us[i + 1]), mv = 0.5f * (vs[j] + vs[j + 1]);
                if (Inside(hidden, mu, mv)) continue;
                float du = Farthest(us[i], us[i + 1], face.U0, face.U1);
                float dv = roundV ? float.PositiveInfinity : Farthest(vs[j], vs[j + 1], face.V0, face.V1);
                deepest = MathF.Max(deepest, MathF.Min(du, dv));
            }
        return deepest;
    }

    static bool Inside(List<Rect> hidden, float u, float v)
    {
        foreach (var r in hidden)
            if (r.U0 < u && u < r.U1 && r.V0 < v && v < r.V1) return true;
        return false;
    }

    static List<float> Breaks(float from, float to, List<Rect> hidden, Func<Rect, (float, float)> edges)
    {
        var breaks = new List<float> { from, to };
        foreach (var r in hidden)
        {
            var (a, b) = edges(r);
            if (a > from && a < to) breaks.Add(a);
            if (b > from && b < to) breaks.Add(b);
        }
        breaks.Sort();
        return breaks;
    }

    /// <summary>The farthest a point of [a, b] lies from the nearer end of [from, to].</summary>
    static float Farthest(float a, float b, float from, float to)
    {
        float middle = 0.5f * (from + to);
        if (a <= middle && middle <= b) return 0.5f * (to - from);
        return MathF.Max(MathF.Min(a - from, to - a), MathF.Min(b - from, to - b));
    }

    readonly record struct Rect(float U0, float U1, float V0, float V1);

    static int Dominant(Vector3 v) => MathF.Abs(v.X) >= MathF.Abs(v.Y) && MathF.Abs(v.X) >= MathF.Abs(v.Z) ? 0 : MathF.Abs(v.Y) >= MathF.Abs(v.Z) ? 1 : 2;

    static float Component(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    static Vector3 With(Vector3 v, int axis, float value) => axis switch
    {
        0 => new Vector3(value, v.Y, v.Z),
        1 => new Vector3(v.X, value, v.Z),
        _ => new Vector3(v.X, v.Y, value),
    };
}
