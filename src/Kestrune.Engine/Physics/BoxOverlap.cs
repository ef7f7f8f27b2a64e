using System.Numerics;

namespace Kestrune.Engine;

/// <summary>Separating-axis test for two oriented boxes: 3 + 3 face axes and 9 edge cross products.</summary>
public static class BoxOverlap
{
    // Near-parallel edges give cross products close to zero; this keeps the test stable then.
    const float ParallelSlack = 1e-6f;

    /// <summary>True when the boxes overlap or touch.</summary>
    public static bool Test(in WorldBox a, in WorldBox b)
    {
        var d = b.Center - a.Center;
        // b's axes seen from a: r[i*3+j] = a_i · b_j
        Span<float> r = stackalloc float[9];
        Span<float> ar = stackalloc float[9];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                float v = Vector3.Dot(a.Axis(i), b.Axis(j));
                r[i * 3 + j] = v;
                ar[i * 3 + j] = MathF.Abs(v) + ParallelSlack;
            }
        var ea = a.HalfExtents;
        var eb = b.HalfExtents;
        var t = new Vector3(Vector3.Dot(d, a.AxisX), Vector3.Dot(d, a.AxisY), Vector3.Dot(d, a.AxisZ));

        for (int i = 0; i < 3; i++)
        {
            float rb = eb.X * ar[i * 3] + eb.Y * ar[i * 3 + 1] + eb.Z * ar[i * 3 + 2];
            if (MathF.Abs(t[i]) > ea[i] + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = ea.X * ar[j] + ea.Y * ar[3 + j] + ea.Z * ar[6 + j];
            float tb = t.X * r[j] + t.Y * r[3 + j] + t.Z * r[6 + j];
            if (MathF.Abs(tb) > ra + eb[j]) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = ea[i1] * ar[i2 * 3 + j] + ea[i2] * ar[i1 * 3 + j];
                float rb = eb[j1] * ar[i * 3 + j2] + eb[j2] * ar[i * 3 + j1];
                float s = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(s) > ra + rb) return false;
            }
        }
        return true;
    }
}
