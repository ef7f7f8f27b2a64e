using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>
/// Where things were in the last five seconds of riding: one sample a moving tick of the rig, the
/// bike and its model and every vehicle, in a ring of fixed size filled from the start, so keeping
/// it allocates nothing and it never grows. The crash's replay reads it back.
/// </summary>
public sealed class PoseRing
{
    public const int Seconds = 5;
    /// <summary>Five seconds of ticks, and the end of the crash tick.</summary>
    public const int Capacity = Seconds * TickClock.TicksPerSecond + 1;
    /// <summary>More than the road ever holds; a sample past it keeps its first ones.</summary>
    public const int MaxPoses = 128;

    public readonly record struct Pose(Transform Transform, Vector3 Position, Quaternion Rotation);

    readonly Pose[] poses = new Pose[Capacity * MaxPoses];
    readonly int[] counts = new int[Capacity];
    int head;
    int current = -1;

    /// <summary>Samples kept, at most <see cref="Capacity"/>.</summary>
    public int Count { get; private set; }

    public void Clear()
    {
        Array.Clear(poses);
        Count = head = 0;
        current = -1;
    }

    public void BeginSample()
    {
        current = head;
        counts[current] = 0;
        head = (head + 1) % Capacity;
        Count = Math.Min(Count + 1, Capacity);
    }

    public void Add(Transform t)
    {
        if (current < 0 || counts[current] == MaxPoses) return;
        poses[current * MaxPoses + counts[current]++] = new Pose(t, t.LocalPosition, t.LocalRotation);
    }

    /// <summary>The sample <paramref name="age"/> from the oldest kept (0) to the newest (<see cref="Count"/> − 1).</summary>
    public ReadOnlySpan<Pose> Sample(int age)
    {
        if (age < 0 || age >= Count) throw new ArgumentOutOfRangeException(nameof(age));
        int slot = (head - Count + age + Capacity) % Capacity;
        return poses.AsSpan(slot * MaxPoses, counts[slot]);
    }
}
