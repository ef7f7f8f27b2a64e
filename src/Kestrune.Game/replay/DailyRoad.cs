namespace Kestrune.Game;

/// <summary>The day's road: one seed a day, the same for every player that day (by the player's own calendar).</summary>
public static class DailyRoad
{
    /// <summary>The day as a number, 20261224 for the 24th of December 2026: the seed of that day's road.</summary>
    public static int SeedFor(DateOnly day) => day.Year * 10_000 + day.Month * 100 + day.Day;

    public static int Today() => SeedFor(DateOnly.FromDateTime(DateTime.Now));
}
