namespace Kestrune.Game;

/// <summary>How far the rig has come down the road since the ride began, counting through the world wraps.</summary>
public struct RoadDistance
{
    float lastZ;
    bool started;

    public float Value { get; private set; }

    /// <summary>The rig's local z now (it travels towards −z and goes back by the wrap length at each wrap).</summary>
    public void Update(float rigZ)
    {
        if (started)
        {
            float moved = lastZ - rigZ;
            // a wrap takes the rig back by its length: that is no way travelled backwards
            if (moved < -CameraMovement.WrapLength / 2f) moved += CameraMovement.WrapLength;
            Value += moved;
        }
        started = true;
        lastZ = rigZ;
    }
}
