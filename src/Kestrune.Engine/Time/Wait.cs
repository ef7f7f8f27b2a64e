namespace Kestrune.Engine;

/// <summary>What a timed routine waits for: seconds of scaled game time, or the end of the frame. A struct, so yielding allocates nothing.</summary>
public readonly struct Wait
{
    Wait(float seconds, bool endOfFrame) { Seconds = seconds; IsEndOfFrame = endOfFrame; }

    public float Seconds { get; }
    public bool IsEndOfFrame { get; }

    public static Wait For(float seconds) => new(seconds, false);
    public static Wait ForEndOfFrame => new(0f, true);
}

/// <summary>Names one run of a routine; a stale handle never stops another run.</summary>
public readonly record struct RoutineHandle(int Slot, int Generation)
{
    public static RoutineHandle None => new(-1, 0);
}
