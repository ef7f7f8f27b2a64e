namespace Kestrune.Engine;

/// <summary>The game's clocks: scaled and real, and the fixed physics interval.</summary>
public sealed class GameTime
{
    public const float FixedInterval = 0.02f;
    /// <summary>The longest real frame counted; a longer stall is treated as this long.</summary>
    public const float MaxFrameDuration = 1f / 3f;

    float scale = 1f;
    float frameDuration;

    /// <summary>0 freezes the game (pause, game over); per-frame steps still run.</summary>
    public float Scale
    {
        get => scale;
        set => scale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Scaled duration of the current frame; inside a physics step the fixed interval.</summary>
    public float DeltaTime => InPhysicsStep ? FixedInterval : frameDuration;
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start, as a double so long runs keep their precision.</summary>
    public double ScaledTime { get; private set; }
    public double UnscaledTime { get; private set; }
    public long FrameCount { get; private set; }
    public bool InPhysicsStep { get; internal set; }

    internal void BeginFrame(float realDuration)
    {
        if (float.IsNaN(realDuration) || realDuration < 0f) realDuration = 0f;
        UnscaledDeltaTime = MathF.Min(realDuration, MaxFrameDuration);
        frameDuration = UnscaledDeltaTime * scale;
        ScaledTime += frameDuration;
        UnscaledTime += UnscaledDeltaTime;
        FrameCount++;
    }
}
