namespace Kestrune.Engine;

/// <summary>
/// Drives a runtime without a window: on a virtual clock of fixed frame duration, or on the real clock.
/// Plain frames run the engine once a frame with the frame's duration; ticked frames run the game's
/// 60 Hz ticks as the game's own loop does, as many as each frame's time asks for.
/// </summary>
public sealed class FrameStepper
{
    public FrameStepper(Runtime runtime, int framesPerSecond = 60, bool ticked = false)
    {
        if (framesPerSecond <= 0) throw new ArgumentOutOfRangeException(nameof(framesPerSecond));
        Runtime = runtime;
        FrameDuration = 1f / framesPerSecond;
        FramesPerSecond = framesPerSecond;
        Ticked = ticked;
    }

    /// <summary>Frames run 60 Hz ticks rather than one engine frame of the frame's duration.</summary>
    public bool Ticked { get; }

    public Runtime Runtime { get; }
    public float FrameDuration { get; }
    public int FramesPerSecond { get; }

    /// <summary>Runs before each frame: the place to inject input.</summary>
    public Action<Runtime>? BeforeFrame { get; set; }

    /// <summary>Ticked frames: runs before each tick.</summary>
    public Action<Runtime>? BeforeTick { get; set; }

    /// <summary>Ticked frames: runs before each tick's clock moves.</summary>
    public Action<Runtime>? BeforeClock { get; set; }

    /// <summary>Ticks the last frame ran (ticked frames).</summary>
    public int LastTicks { get; private set; }

    public void Frame()
    {
        BeforeFrame?.Invoke(Runtime);
        if (!Ticked)
        {
            Runtime.Step(FrameDuration);
            return;
        }
        LastTicks = Runtime.Ticks.AdvanceFixed(FramesPerSecond);
        Runtime.RunTicks(LastTicks, BeforeTick, BeforeClock);
        Runtime.FinishLastTick(LastTicks);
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
            if (Ticked)
            {
                LastTicks = Runtime.Ticks.Advance(now - last);
                Runtime.RunTicks(LastTicks, BeforeTick, BeforeClock);
                Runtime.FinishLastTick(LastTicks);
            }
            else Runtime.Step((float)(now - last));
            last = now;
        }
    }
}
