using System.Numerics;

namespace Kestrune.Engine;

/// <summary>
/// The local poses objects had at the start of the tick that moved them, so the renderer can draw
/// between the last two ticks. Only this tick's are kept; the storage is reused tick after tick,
/// so it costs nothing per object and allocates nothing once it has grown.
/// </summary>
sealed class TickStartPoses
{
    (Vector3 Position, Quaternion Rotation)[] poses = new (Vector3, Quaternion)[256];
    int count;
    int tick = int.MinValue;

    /// <summary>Keeps a pose for <paramref name="currentTick"/>; returns its slot.</summary>
    public int Keep(int currentTick, Vector3 position, Quaternion rotation)
    {
        if (currentTick != tick)
        {
            tick = currentTick;
            count = 0;
        }
        if (count == poses.Length) Array.Resize(ref poses, count * 2);
        poses[count] = (position, rotation);
        return count++;
    }

    /// <summary>A slot kept in the current tick.</summary>
    public ref readonly (Vector3 Position, Quaternion Rotation) this[int slot] => ref poses[slot];
}
