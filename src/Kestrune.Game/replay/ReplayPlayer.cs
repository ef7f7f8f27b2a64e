using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>
/// Plays a record's input into the ride that takes its seed: before each tick's clock the controls
/// that acted then, inside the tick (before the UI's input) the controls that acted there and the
/// tick's tilt. The host calls <see cref="BeforeClock"/> and <see cref="BeforeTick"/> around each
/// tick; the ride's own recorder makes the new record whose digest is compared with the old.
/// </summary>
public sealed class ReplayPlayer
{
    RideRecorder? ride;
    int tick;
    int run;
    int runLeft;
    int nextEvent;

    public ReplayPlayer(RideRecord record) => Record = record;

    public RideRecord Record { get; }

    /// <summary>Ticks of the record fed so far.</summary>
    public int Tick => tick;

    /// <summary>Every tick of the record has been fed.</summary>
    public bool InputOver => tick >= Record.TickCount;

    /// <summary>The ride scene's recorder: the record plays from the ride's first tick.</summary>
    internal void Attach(RideRecorder recorder)
    {
        ride = recorder;
        tick = run = nextEvent = 0;
        runLeft = Record.Tilts.Count > 0 ? Record.Tilts[0].Ticks : 0;
    }

    public void BeforeClock(Runtime runtime)
    {
        if (ride is { IsAlive: true } && !InputOver) Apply(ControlPhase.BeforeClock);
    }

    public void BeforeTick(Runtime runtime)
    {
        if (ride is not { IsAlive: true } || InputOver) return;
        Apply(ControlPhase.InTick);
        runtime.Input.AccelerationX = NextTilt();
        tick++;
    }

    float NextTilt()
    {
        var tilts = Record.Tilts;
        while (runLeft == 0 && run + 1 < tilts.Count) runLeft = tilts[++run].Ticks;
        runLeft--;
        return tilts.Count > 0 ? tilts[run].Tilt : 0f;
    }

    void Apply(ControlPhase phase)
    {
        var events = Record.Events;
        while (nextEvent < events.Count)
        {
            var e = events[nextEvent];
            if (e.Tick > tick || (e.Tick == tick && e.Phase > phase)) return;
            nextEvent++;
            Act(e.Control);
        }
    }

    void Act(RideControl control)
    {
        switch (control)
        {
            case RideControl.BoostDown: ride!.Boost?.SetHeld(HoldSource.Script, true); break;
            case RideControl.BoostUp: ride!.Boost?.SetHeld(HoldSource.Script, false); break;
            case RideControl.Pause: ride!.Pause?.Click(); break;
            case RideControl.Resume: ride!.Resume?.Click(); break;
        }
    }
}
