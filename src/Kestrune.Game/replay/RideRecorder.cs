using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>
/// Records the ride it is part of: at its load it gives the ride its seed; in every tick it notes
/// the tilt the bike steers with, and the boost, pause and resume controls as they act (before the
/// tick's clock or inside the tick). When the crash ends the ride, at the end of that tick, it
/// takes the world's digest and finishes the record: kept as the last ride, as the best when it
/// set "HighScore1", and as the day's best on the day's road. The first object of the ride scene,
/// so its steps come first in every tick.
/// </summary>
public sealed class RideRecorder : Script
{
    RideReplays? replays;
    /// <summary>The app run's replays, set by the scene's builder; made here only for a script built without them (one holds a 1.5 MB pose ring).</summary>
    public RideReplays Replays { get => replays ??= new(); set => replays = value; }
    public Button? Boost, Pause, Resume;
    public GameObject? Rig, Bike, Traffic;

    RideTape tape = null!;
    int seed;
    bool daily;
    int bikeIndex;
    int bestAtStart;
    // the frame whose tick the tape counted last: a control acting later in that frame still belongs to it
    long countedFrame = -1;
    bool recording;
    bool crashed;
    RoadDistance distance;
    int movingTicks;

    public RideTape Tape => tape;
    /// <summary>The ride is on the day's road.</summary>
    public bool IsDaily => daily;

    protected override void OnLoad()
    {
        tape = Replays.Tape;
        tape.Clear();
        Replays.Poses.Clear();
        Replays.Track.Clear();
        seed = Replays.TakeSeed(Runtime.Random, out daily);
        Runtime.Random.Reseed(seed);
        recording = !GameManager.Instance.isTutorial;
        bikeIndex = Runtime.Preferences.GetInt(PreferenceKeys.CurrentBikeIndex);
        bestAtStart = Runtime.Preferences.GetInt(PreferenceKeys.HighScore1);
        Replays.Player?.Attach(this);
        if (Boost is not null)
        {
            Boost.Pressed += () => Note(RideControl.BoostDown);
            Boost.Released += () => Note(RideControl.BoostUp);
        }
        if (Pause is not null) Pause.Clicked += () => Note(RideControl.Pause);
        if (Resume is not null) Resume.Clicked += () => Note(RideControl.Resume);
    }

    protected override void OnUpdate()
    {
        if (crashed) return;
        // the world as the last tick left it, when it moved: a paused tick adds nothing to see
        if (Time.DeltaTime > 0f)
        {
            SamplePoses();
            if (daily && recording) TrackBike();
        }
        int tick = tape.Ticks;
        if (recording)
        {
            tape.Tick(Runtime.Input.AccelerationX);
            countedFrame = Runtime.Time.FrameCount;
        }
        if (ScoreManager.Instance is { IsAlive: true, isGameOver: true } score)
        {
            crashed = true;
            // the score the game-over screen shows, taken at the crash; a score step due in this tick still adds to the field
            StartRoutine(FinishAtEndOfTick(tick, score.score));
        }
    }

    void Note(RideControl control)
    {
        if (!recording || crashed) return;
        bool inFrame = Runtime.InFrame;
        int tick = tape.Ticks;
        if (inFrame && Runtime.Time.FrameCount == countedFrame) tick--;
        tape.Control(tick, control, inFrame ? ControlPhase.InTick : ControlPhase.BeforeClock);
    }

    IEnumerator<Wait> FinishAtEndOfTick(int crashTick, int score)
    {
        yield return Wait.ForEndOfFrame;
        SamplePoses();
        if (recording) Finish(crashTick, score);
    }

    /// <summary>Every few moving ticks, where the bike is: the ghost of this ride on a later one follows it.</summary>
    void TrackBike()
    {
        if (Rig is null || Bike is null) return;
        distance.Update(Rig.Transform.LocalPosition.Z);
        if (movingTicks++ % RideRecord.TrackEvery != 0) return;
        var turn = Bike.Transform.EulerAngles;
        Replays.Track.Add(new GhostSample(distance.Value, Bike.Transform.LocalPosition.X, turn.Y, turn.Z));
    }

    void SamplePoses()
    {
        var ring = Replays.Poses;
        ring.BeginSample();
        if (Rig is not null) ring.Add(Rig.Transform);
        if (Bike is not null)
        {
            ring.Add(Bike.Transform);
            for (int i = 0; i < Bike.ChildCount; i++)
                if (Bike.GetChild(i).ActiveSelf) ring.Add(Bike.GetChild(i).Transform);
        }
        if (Traffic is null) return;
        for (int i = 0; i < Traffic.ChildCount; i++)
        {
            var vehicle = Traffic.GetChild(i);
            ring.Add(vehicle.Transform);
            for (int j = 0; j < vehicle.ChildCount; j++)
                if (vehicle.GetChild(j).Tag == Tags.Car) ring.Add(vehicle.GetChild(j).Transform);
        }
    }

    void Finish(int crashTick, int score)
    {
        recording = false;
        var record = new RideRecord
        {
            GameVersion = Replays.GameVersion, Seed = seed, BikeIndex = bikeIndex, Daily = daily,
            TickCount = tape.Ticks, Tilts = tape.TiltRuns(), Events = tape.Events.ToArray(), Track = Replays.Track.ToArray(),
            Score = score, CrashTick = crashTick,
            Digest = RideDigest.Compute(score, crashTick, tape.Ticks, Rig, Bike, Traffic),
        };
        Replays.Finish(record);
        if (Replays.Player is not null || Replays.Shelf is not { } shelf) return;
        shelf.Save(ReplayShelf.Last, record);
        // only this ride can have raised the table's top since it started
        if (Runtime.Preferences.GetInt(PreferenceKeys.HighScore1) > bestAtStart) shelf.Save(ReplayShelf.Best, record);
        if (daily && (shelf.Load(ReplayShelf.Daily) is not { } kept || kept.Seed != seed || kept.GameVersion != record.GameVersion || kept.Score < score))
        {
            shelf.Save(ReplayShelf.Daily, record);
            // riding the day's road again, the new best is the ghost
            if (Replays.DailySeed == seed) Replays.Ghost = record;
        }
        Runtime.Log.Write($"Ride recorded: seed {seed}, {tape.Ticks} ticks, score {score}, digest {record.DigestText}.");
    }
}
