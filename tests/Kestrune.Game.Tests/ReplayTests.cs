/*
 * Checks that a ride recorded at one frame rate plays back to a matching record at another, and
 * that damaged records or those of another version are turned away. RecordRide works the game's
 * own controls from the menu to the crash and returns the record; PlayBack feeds a record to a
 * ReplayPlayer in a new game, and ReplayCheck.Mismatch compares the two. The tests of decoding,
 * version and shelf run no ride and use the small hand-written TinyRecord instead.
 */
using Kestrune.Engine;
using Kestrune.Game.Tests.Fixtures;

namespace Kestrune.Game.Tests;

/// <summary>A ride's record played back gives the same ride, at any frame rate; a record that cannot be trusted is refused.</summary>
public class ReplayTests
{
    /// <summary>
    /// From the menu's Play: steering both ways, the boost held by a key and let go, a pause by the
    /// pause control (before a tick's clock) and one by the P key (inside a tick), each resumed, then
    /// full tilt until the crash.
    /// </summary>
    static RideRecord RecordRide(int framesPerSecond, out ReplayGame game)
    {
        // A lambda cannot capture an out parameter, so the waits below go through the local g.
        var g = game = new ReplayGame(framesPerSecond);
        float tilt = 0f;
        // The callback reads the captured variable before each tick, so every later assignment to
        // tilt steers from the next tick on, whatever the frame rate.
        g.Stepper.BeforeTick = rt => rt.Input.AccelerationX = tilt;
        g.Runtime.Scenes.LoadNow(MainMenuBuilder.SceneName);
        g.Seconds(0.3f);
        g.Control("Play").Click();
        Assert.True(g.Stepper.Until(() => g.Runtime.Scenes.ActiveName == GameSceneBuilder.SceneName, 600));

        tilt = 0.12f;
        g.Seconds(1f);
        tilt = -0.12f;
        g.Control("Boost").SetHeld(HoldSource.Keyboard, true);
        g.Seconds(2f);
        tilt = 0.11f;
        g.Control("Boost").SetHeld(HoldSource.Keyboard, false);
        g.Seconds(1f);
        g.Control("Pause").Click();
        g.Seconds(0.7f);
        g.Control("Resume").Click();
        g.Seconds(1.2f);
        g.Control("Boost").SetHeld(HoldSource.Pointer, true);
        // The key stays down until the pause shows as a time scale of zero. At 144 frames a second
        // a 60 Hz tick comes every 2.4 frames, so three frames are sure to include one.
        g.Runtime.Input.SetKey(Key.P, true);
        // at 144 frames a second a frame may run no tick: the key waits for one
        Assert.True(g.Stepper.Until(() => g.Runtime.Time.Scale == 0f, 3));
        g.Runtime.Input.SetKey(Key.P, false);
        g.Seconds(0.5f);
        g.Control("Resume").Click();
        g.Control("Boost").SetHeld(HoldSource.Pointer, true);
        tilt = 1f;
        return g.RideToTheEnd();
    }

    /// <summary>
    /// Enters the game scene directly, without the menu, and sets no tilt and presses no control:
    /// the steering, boosts and pauses have to come from the record.
    /// </summary>
    static RideRecord PlayBack(RideRecord record, int framesPerSecond)
    {
        var game = new ReplayGame(framesPerSecond, new ReplayPlayer(record), seed: 999);
        game.Runtime.Scenes.LoadNow(GameSceneBuilder.SceneName);
        return game.RideToTheEnd();
    }

    [Theory]
    [InlineData(60, 30)]
    [InlineData(60, 60)]
    [InlineData(60, 144)]
    [InlineData(144, 30)]
    public void A_played_back_ride_ends_with_the_digest_of_its_record(int recordedAt, int playedAt)
    {
        var recorded = RecordRide(recordedAt, out _);
        // The script must really have produced a pause in each phase and a boost; otherwise a
        // matching digest would prove nothing about them.
        Assert.Contains(recorded.Events, e => e.Control == RideControl.Pause && e.Phase == ControlPhase.BeforeClock);
        Assert.Contains(recorded.Events, e => e.Control == RideControl.Pause && e.Phase == ControlPhase.InTick);
        Assert.Contains(recorded.Events, e => e.Control == RideControl.BoostDown);
        // Ticks count from 0, so a ride that ends with its crash has it at TickCount - 1.
        Assert.True(recorded.Score > 0 && recorded.CrashTick == recorded.TickCount - 1);

        var replayed = PlayBack(recorded, playedAt);
        Assert.Null(ReplayCheck.Mismatch(recorded, replayed));
    }

    [Fact]
    public void A_record_survives_its_file_and_a_changed_input_changes_the_digest()
    {
        var recorded = RecordRide(60, out _);
        var read = RideRecord.TryDecode(recorded.Encode(), out string problem);
        Assert.True(read is not null, problem);
        // Comparing the two encodings covers every field that is written to the file in one
        // assertion.
        Assert.Equal(recorded.Encode(), read.Encode());

        // one boost moved a tick later is another ride
        var events = recorded.Events.ToArray();
        // The events were copied to an array first, so moving one leaves the recorded ride as it
        // was.
        int i = Array.FindIndex(events, e => e.Control == RideControl.BoostDown);
        events[i] = events[i] with { Tick = events[i].Tick + 1 };
        // Score, crash tick and digest are still those of the unaltered ride, so only the playback
        // can reveal the moved boost.
        var altered = new RideRecord
        {
            GameVersion = recorded.GameVersion, Seed = recorded.Seed, BikeIndex = recorded.BikeIndex,
            TickCount = recorded.TickCount, Tilts = recorded.Tilts, Events = events,
            Score = recorded.Score, CrashTick = recorded.CrashTick, Digest = recorded.Digest,
        };
        var replayed = PlayBack(altered, 60);
        // If no mismatch is found, the digest text is searched instead, and the failure message
        // then shows it.
        Assert.Contains("does not match", ReplayCheck.Mismatch(altered, replayed) ?? replayed.DigestText);
    }

    /// <summary>
    /// Each entry pairs a name for the failure message with a function that spoils the encoded
    /// bytes. The first one changes the array in place, which needs a freshly encoded record for
    /// each case.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "a flipped byte", b => { b[b.Length / 2] ^= 0x40; return b; } },
        { "cut short", b => b[..(b.Length - 5)] },
        { "empty", _ => [] },
        { "another kind of file", _ => "{\"HighScore1\": 3}"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_record_is_refused_with_a_message(string damage, Func<byte[], byte[]> harm)
    {
        var good = TinyRecord("0.1.0").Encode();
        Assert.Null(RideRecord.TryDecode(harm(good), out string problem));
        Assert.False(string.IsNullOrWhiteSpace(problem), damage);
    }

    [Fact]
    public void A_record_of_another_version_is_refused_and_one_of_this_version_is_not()
    {
        Assert.Contains("0.0.9", ReplayCheck.Refusal(TinyRecord("0.0.9"), "0.1.0"));
        Assert.Null(ReplayCheck.Refusal(TinyRecord("0.1.0"), "0.1.0"));
    }

    [Fact]
    public void The_shelf_keeps_records_atomically_and_passes_over_a_damaged_one_with_a_log_line()
    {
        // The random name keeps runs apart. The folder is not created here, so the first Load also
        // covers a shelf whose folder does not exist yet.
        string folder = Path.Combine(Path.GetTempPath(), "kestrune-replays-" + Guid.NewGuid().ToString("N"));
        try
        {
            var log = new MemoryLogSink();
            var shelf = new ReplayShelf(folder, new GameLog(log));
            Assert.Null(shelf.Load(ReplayShelf.Last));
            Assert.True(shelf.Save(ReplayShelf.Last, TinyRecord("0.1.0")));
            Assert.Equal(7, shelf.Load(ReplayShelf.Last)!.Score);
            Assert.False(File.Exists(shelf.PathOf(ReplayShelf.Last) + SafeFile.TempSuffix));

            var bytes = File.ReadAllBytes(shelf.PathOf(ReplayShelf.Last));
            // One flipped bit in the last byte is enough for the record to count as damaged.
            bytes[^1] ^= 1;
            File.WriteAllBytes(shelf.PathOf(ReplayShelf.Last), bytes);
            Assert.Null(shelf.Load(ReplayShelf.Last));
            Assert.Contains(log.Lines, l => l.Contains("ignored") && l.Contains("damaged"));
        }
        finally
        {
            // The folder is missing if the test failed before Save, and Delete would then throw
            // and hide the real failure.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The parts agree with each other: the tilt runs cover 4 + 6 = 10 ticks, both events fall
    /// inside them and the crash is on tick 9, the last. The digest only has the right length and
    /// is not computed from a ride.
    /// </summary>
    static RideRecord TinyRecord(string version) => new()
    {
        GameVersion = version, Seed = 5, BikeIndex = 1, TickCount = 10,
        Tilts = [new TiltRun(4, 0f), new TiltRun(6, 0.25f)],
        Events = [new RideEvent(2, RideControl.BoostDown, ControlPhase.BeforeClock), new RideEvent(8, RideControl.BoostUp, ControlPhase.InTick)],
        Score = 7, CrashTick = 9, Digest = new byte[RideRecord.DigestBytes],
    };
}
