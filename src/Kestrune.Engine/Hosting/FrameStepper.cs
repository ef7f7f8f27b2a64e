namespace Kestrune.Engine;

/// <summary>Drives a runtime without a window: on a virtual clock of fixed frame duration, or on the real clock.</summary>
public sealed class FrameStepper
{
    public FrameStepper(Runtime runtime, int framesPerSecond = 60)
    {
        if (framesPerSecond <= 0) throw new ArgumentOutOfRangeException(nameof(framesPerSecond));
        Runtime = runtime;
        FrameDuration = 1f / framesPerSecond;
        FramesPerSecond = framesPerSecond;
    }

    public Runtime Runtime { get; }
    public float FrameDuration { get; }
    public int FramesPerSecond { get; }

    /// <summary>Runs before each frame: the place to inject input.</summary>
    public Action<Runtime>? BeforeFrame { get; set; }

    public void Frame()
    {
        BeforeFrame?.Invoke(Runtime);
        Runtime.Step(FrameDuration);
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    /// <summary>As many frames as fit in the seconds of unscaled time, rounded to the nearest frame.</summary>
    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds * FramesPerSecond));

    /// <summary>Steps until the condition holds; false when it did not within the limit.</summary>
    public bool Until(Func<bool> condition, int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>Real-clock frames, measuring the time between them.</summary>
    public void RealTimeFrames(int count)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double last = 0;
        for (int i = 0; i < count; i++)
        {
            double now = clock.Elapsed.TotalSeconds;
            BeforeFrame?.Invoke(Runtime);
            Runtime.Step((float)(now - last));
            last = now;
        }
    }
}
