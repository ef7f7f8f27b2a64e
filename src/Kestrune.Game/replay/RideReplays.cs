using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>
/// What the rides of one app run share about their records: the shelf they are kept on (none
/// in tests and replays), the record being played back (its ride takes the record's seed and
/// bike), and the last finished ride's record.
/// </summary>
public sealed class RideReplays
{
    int ridesStarted;

    public RideReplays(ReplayShelf? shelf = null, string? gameVersion = null)
    {
        Shelf = shelf;
        GameVersion = gameVersion ?? Game.GameVersion.Current;
    }

    public ReplayShelf? Shelf { get; }

    /// <summary>The tape every ride of the app run records on, emptied at each start: its memory is reused.</summary>
    public RideTape Tape { get; } = new();

    /// <summary>The last five seconds of the ride, for the crash's replay; kept from ride to ride like the tape.</summary>
    public PoseRing Poses { get; } = new();
    public string GameVersion { get; }

    /// <summary>Set while a record is played back: the next ride is its ride.</summary>
    public ReplayPlayer? Player { get; set; }

    /// <summary>The next ride is on the day's road, with this seed.</summary>
    public int? DailySeed { get; set; }

    /// <summary>The best record on the day's road, whose ghost rides beside the next daily ride.</summary>
    public RideRecord? Ghost { get; set; }

    /// <summary>Where the bike was on a daily ride, kept from ride to ride like the tape.</summary>
    internal List<GhostSample> Track { get; } = new(1024);

    /// <summary>A ride on the day's road starts next, with the best record kept for that day as its ghost.</summary>
    public void ChooseDailyRoad(int seed)
    {
        DailySeed = seed;
        Ghost = Shelf?.Load(ReplayShelf.Daily) is { } best && best.Seed == seed && best.GameVersion == GameVersion ? best : null;
    }

    /// <summary>The next ride is an ordinary one.</summary>
    public void ChooseOrdinaryRoad()
    {
        DailySeed = null;
        Ghost = null;
    }

    /// <summary>The last ride that ended, recorded whole.</summary>
    public RideRecord? LastRecord { get; internal set; }

    /// <summary>
    /// The seed of a ride that starts now: a played-back record's, the day's, the generator's own
    /// seed for the app run's first ride (so --seed N gives the ride N), else a fresh one drawn.
    /// </summary>
    internal int TakeSeed(GameRandom random, out bool daily)
    {
        daily = false;
        int first = ridesStarted++;
        if (Player is { } player)
        {
            daily = player.Record.Daily;
            return player.Record.Seed;
        }
        if (DailySeed is int day)
        {
            daily = true;
            return day;
        }
        return first == 0 ? random.Seed : random.Range(int.MinValue, int.MaxValue);
    }

    internal void Finish(RideRecord record)
    {
        LastRecord = record;
    }
}
