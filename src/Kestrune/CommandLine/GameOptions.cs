namespace Kestrune.Desktop.CommandLine;

/// <summary>What the player (or an automation run) asked for on the command line.</summary>
public sealed record GameOptions
{
    public const int DefaultWidth = 600;
    public const int DefaultHeight = 960;
    public const int DefaultFramesPerSecond = 60;
    /// <summary>Larger windows than this make the graphics driver abort; no screen is that big.</summary>
    public const int MaxWindowSide = 16384;

    public string? DataDirectory { get; init; }
    /// <summary>Null: a seed drawn from the clock, logged so a run can be repeated.</summary>
    public int? Seed { get; init; }
    public bool Mute { get; init; }
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    public bool Fullscreen { get; init; }
    public int FramesPerSecond { get; init; } = DefaultFramesPerSecond;
    /// <summary>--fps was on the command line: it wins over the frame cap of the settings.</summary>
    public bool FramesPerSecondGiven { get; init; }
    public bool Headless { get; init; }
    public bool FixedStep { get; init; }
    /// <summary>Null: run until quit.</summary>
    public int? Frames { get; init; }
    public string? ScriptFile { get; init; }
    public bool Stats { get; init; }
    /// <summary>Every log line on the terminal too, not only the start and problems.</summary>
    public bool Verbose { get; init; }
    /// <summary>A built-in rider steers (and restarts after a crash): for unattended runs and benchmarks.</summary>
    public bool Autopilot { get; init; }
    /// <summary>Null: no monkey. Otherwise a random player plays headless, flat out, for this many seconds.</summary>
    public int? MonkeySeconds { get; init; }
    /// <summary>Null: as settings.json says (the simulated network unless it says otherwise).</summary>
    public Kestrune.Game.AdsMode? Ads { get; init; }
    /// <summary>Null: play. Otherwise the ride's record to play back and check.</summary>
    public string? ReplayFile { get; init; }
}
