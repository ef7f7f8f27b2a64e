/*
 * Sets up the configured game with preferences, log and platform held in memory, and steps it
 * frame by frame. The constructor starts a fresh app run before creating the Runtime, because
 * state such as ScoreManager.Instance is static and outlives a single game. Configure then joins
 * the runtime to Replays, and the stepper comes last. Without a player the stepper's hooks stay
 * free for a test to set.
 */
using Kestrune.Engine;

namespace Kestrune.Game.Tests.Fixtures;

/// <summary>The real scenes on a virtual clock of ticked frames, with the rides' records kept in memory; optionally playing a record back.</summary>
sealed class ReplayGame
{
    public readonly Runtime Runtime;
    public readonly RideReplays Replays;
    public readonly FrameStepper Stepper;
    public readonly MemoryLogSink Log = new();

    public ReplayGame(int framesPerSecond, ReplayPlayer? player = null, int seed = 11)
    {
        SceneFixture.FreshAppRun();
        Runtime = new Runtime(new MemoryPreferenceStore(), new RecordingPlatform(), new GameLog(Log), seed);
        Replays = new RideReplays { Player = player };
        GameBootstrap.Configure(Runtime, new GameSettings(), Replays);
        Stepper = new FrameStepper(Runtime, framesPerSecond, ticked: true);
        if (player is not null)
        {
            // Assigning BeforeTick on the stepper afterwards would replace the player's hook and
            // stop its input.
            Stepper.BeforeClock = player.BeforeClock;
            Stepper.BeforeTick = player.BeforeTick;
        }
    }

    public Button Control(string name) => Runtime.Find(name, activeOnly: true)?.GetComponent<Button>()
        ?? throw new InvalidOperationException($"no control {name} on screen; over {ScoreManager.Instance?.isGameOver} tick {Runtime.Ticks.Ticks} bike {Runtime.Find("Bike")?.Transform.LocalPosition}");

    public void Seconds(float s) => Stepper.Seconds(s);

    /// <summary>The frames until the ride's record is finished.</summary>
    public RideRecord RideToTheEnd(int maxSeconds = 120)
    {
        // The limit is in frames: 120 seconds at 60 a second is 7200.
        Assert.True(Stepper.Until(() => Replays.LastRecord is not null, maxSeconds * Stepper.FramesPerSecond), "the ride did not end");
        return Replays.LastRecord!;
    }
}
