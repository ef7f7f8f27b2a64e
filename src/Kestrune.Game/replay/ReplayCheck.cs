namespace Kestrune.Game;

/// <summary>What a played-back ride is held to: the record must be this version's, and the ride must end as the record did.</summary>
public static class ReplayCheck
{
    /// <summary>Why this game will not play the record; null when it will.</summary>
    public static string? Refusal(RideRecord record, string gameVersion) =>
        record.GameVersion == gameVersion
            ? null
            : $"the record was made by Kestrune {record.GameVersion}; this is Kestrune {gameVersion}, whose rides may differ, so it is not played";

    /// <summary>How the replayed ride differs from its record, in plain words; null when it ended the same.</summary>
    public static string? Mismatch(RideRecord recorded, RideRecord? replayed)
    {
        if (replayed is null) return $"the replay did not crash by tick {recorded.TickCount}, where its record crashed at tick {recorded.CrashTick}";
        var differences = new List<string>();
        if (replayed.Score != recorded.Score) differences.Add($"score {replayed.Score}, recorded {recorded.Score}");
        if (replayed.CrashTick != recorded.CrashTick) differences.Add($"crash at tick {replayed.CrashTick}, recorded {recorded.CrashTick}");
        if (!replayed.Digest.AsSpan().SequenceEqual(recorded.Digest))
            differences.Add($"digest {replayed.DigestText}, recorded {recorded.DigestText} (the world ended otherwise)");
        return differences.Count == 0 ? null : "the replay does not match its record: " + string.Join("; ", differences);
    }
}
