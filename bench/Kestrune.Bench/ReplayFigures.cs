using System.Diagnostics;
using Kestrune.Desktop.Input;
using Kestrune.Engine;
using Kestrune.Game;
using Kestrune.Game.Players;

// What recording a ride costs: the size of a ten-minute ride's record, steered by keys (the desktop's
// key ramp, lane changes every few seconds, a boost now and then) and by the autopilot (a reading
// that changes every tick, as a stick or the mouse would), and the time and allocation of a tick
// with the recorder on and off, in alternating blocks of one run. The bike's collider is off so the
// ride lasts; the record is made from the tape as the ride's end would make it.
static class ReplayFigures
{
    const int TenMinutes = 10 * 60 * 60;

    public static void Run()
    {
        foreach (bool keys in new[] { true, false })
        {
            // the same ten minutes six times, the recorder off and on by turns: the same road and
            // the same traffic, so what the recorder allocates is the difference, and the times are side by side
            var time = new double[2];
            var bytes = new long[2];
            RideRecord? record = null;
            int tapeBytes = 0;
            // the first pair warms the code up and is not counted
            for (int pass = 0; pass < 6; pass++)
            {
                bool on = pass % 2 == 1;
                var (t, b, r, tb) = TenMinuteRide(keys, on);
                if (pass >= 2) time[on ? 1 : 0] += t / 2;
                bytes[on ? 1 : 0] = b;
                if (on) (record, tapeBytes) = (r, tb);
            }
            Console.WriteLine($"{(keys ? "keys" : "autopilot"),-9}: a ten-minute ride of {record!.TickCount} ticks: {record.Tilts.Count} tilt runs, {record.Events.Count} controls; " +
                $"record {record.Encode().Length} bytes ({tapeBytes} on the tape in memory)");
            Console.WriteLine($"{"",-9}  a tick: {time[1]:F2} us recording, {time[0]:F2} us not ({time[1] - time[0]:+0.00;-0.00} us); " +
                $"the recorder allocated {(bytes[1] - bytes[0]) / (double)TenMinutes:F2} bytes a tick ({bytes[1] - bytes[0]} in all)");
        }
    }

    static (double MicrosecondsPerTick, long Bytes, RideRecord Record, int TapeBytes) TenMinuteRide(bool keys, bool record)
    {
        var (runtime, recorder, replays) = Ride(seed: 11);
        recorder.Enabled = record;
        var steering = new KeySteering();
        var autopilot = new Autopilot();
        var boost = runtime.Find("Boost")!.Require<Button>();
        int tick = 0;
        Action<Runtime> drive = rt =>
        {
            if (keys)
            {
                // a lane change each way every six seconds, 0.35 s on the key; the boost 2 s of every 10
                int inCycle = tick % 360;
                bool right = inCycle < 21, left = inCycle is >= 180 and < 201;
                rt.Input.AccelerationX = steering.Update(left, right, false, TickClock.TickSeconds);
                boost.SetHeld(HoldSource.Keyboard, tick % 600 < 120);
            }
            else autopilot.Drive(rt);
            tick++;
        };
        // a second of warm-up, outside the figures
        for (int i = 0; i < 60; i++) Frame(runtime, drive);
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < TenMinutes; i++) Frame(runtime, drive);
        double us = (Stopwatch.GetTimestamp() - start) * 1e6 / Stopwatch.Frequency / TenMinutes;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var tape = replays.Tape;
        var made = new RideRecord
        {
            GameVersion = GameVersion.Current, Seed = 11, BikeIndex = 1, TickCount = tape.Ticks,
            Tilts = tape.TiltRuns(), Events = tape.Events.ToArray(), Score = 0, CrashTick = tape.Ticks - 1,
            Digest = new byte[RideRecord.DigestBytes],
        };
        return (us, bytes, made, tape.TiltBytes);
    }

    static void Frame(Runtime runtime, Action<Runtime> drive)
    {
        int ticks = runtime.Ticks.AdvanceFixed(60);
        runtime.RunTicks(ticks, drive);
        runtime.FinishLastTick(ticks);
    }

    static (Runtime, RideRecorder, RideReplays) Ride(int seed)
    {
        var runtime = new Runtime(seed: seed);
        var replays = new RideReplays();
        GameBootstrap.Configure(runtime, new GameSettings(), replays);
        runtime.Scenes.LoadNow(GameSceneBuilder.SceneName);
        runtime.Find("Bike")!.Require<Collider>().Enabled = false;
        return (runtime, runtime.Find("RideRecorder")!.Require<RideRecorder>(), replays);
    }
}
