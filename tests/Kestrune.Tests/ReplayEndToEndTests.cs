/*
 * Plays the game as a separate process through GameProcess.Run, once to ride from a script and
 * leave a record on disk, then again with --replay to judge that record by exit code and text.
 * Ride makes the record for two of the tests and returns the data folder, where the records lie
 * under ReplayShelf.FolderName. Those records are either replayed as they are, or decoded, changed
 * through Copy and written back under a new name. A ride's process has to end before its record is
 * read, so the runs inside a test go one after another.
 */
using Kestrune.Desktop.Hosting;
using Kestrune.Game;
using Xunit.Abstractions;

namespace Kestrune.Tests;

/// <summary>The game as a process: a ride keeps its record beside the preferences, and --replay plays it back and checks it.</summary>
public sealed class ReplayEndToEndTests(ITestOutputHelper log) : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so this folder is not shared between
    /// tests.
    /// </summary>
    readonly GameFolder root = new("replay");

    public void Dispose() => root.Dispose();

    /// <summary>A pause by its control and one by its key, a held boost, steering, then full tilt into the wall; the folder of the data.</summary>
    string Ride()
    {
        string data = root.File("data");
        // The first P pauses and the second resumes, so the ride is running again when the boost
        // and the tilts begin.
        string script = root.Script("""
            wait 0.5
            press Play
            wait 1
            press Pause
            wait 1
            press Resume
            key P
            wait 0.5
            key P
            hold Boost 2
            tilt 0.12 1
            tilt -1 3
            quit
            """, "ride");
        // The fixed step and seed make the ride repeatable, and with ads off nothing but the
        // script pauses it.
        var (code, output, error) = GameProcess.Run("--headless", "--fixed-step", "--seed", "5", "--ads", "off", "--script", script, "--data-dir", data);
        Assert.True(code == ExitCodes.Ok, $"exit {code}\n{output}\n{error}");
        // Checked here so that a ride that left no record fails at once, with its cause, and not
        // later as a missing file.
        Assert.Contains(File.ReadAllLines(Path.Combine(data, "kestrune.log")), l => l.StartsWith("Ride recorded", StringComparison.Ordinal));
        return data;
    }

    [Fact]
    public void The_last_and_the_best_ride_play_back_to_the_same_end_at_any_frame_rate()
    {
        // Play is pressed once in Ride, so the same ride has to be kept both as the last and as
        // the best.
        string replays = Path.Combine(Ride(), ReplayShelf.FolderName);
        foreach (var (name, fps) in new[] { ("last", "144"), ("best", "30") })
        {
            // The replay gets no seed and no fixed step: what it needs must come from the record,
            // at 144 or 30 frames a second alike.
            var (code, output, error) = GameProcess.Run("--replay", Path.Combine(replays, name + RideRecord.FileExtension), "--headless", "--fps", fps);
            Assert.True(code == ExitCodes.Ok, $"{name} at {fps} fps: exit {code}\n{output}\n{error}");
            Assert.Contains("The replay matches its record", output);
        }
    }

    [Fact]
    public void A_ride_paused_under_an_interstitial_plays_back_the_same_without_one()
    {
        // the ad holds the game for its ticks: the record counts only the ticks the game ran
        string data = root.File("ads");
        string script = root.Script("""
            wait 0.5
            press Play
            wait 1.5
            press Pause
            wait 2.5
            press CloseAd
            wait 0.3
            press Resume
            hold Boost 2
            tilt -1 3
            quit
            """, "ad");
        var (code, output, error) = GameProcess.Run("--headless", "--fixed-step", "--seed", "5", "--ads", "sim", "--script", script, "--data-dir", data);
        Assert.True(code == ExitCodes.Ok, $"exit {code}\n{output}\n{error}");
        (code, output, error) = GameProcess.Run("--replay", Path.Combine(data, ReplayShelf.FolderName, "last" + RideRecord.FileExtension), "--headless", "--fps", "144");
        // The exit code is enough here, because a replay that ends differently exits with 1, as
        // the altered record shows.
        Assert.True(code == ExitCodes.Ok, $"exit {code}\n{output}\n{error}");
    }

    [Fact]
    public void A_damaged_record_a_record_of_another_version_and_an_altered_one_are_refused_with_a_message()
    {
        string last = Path.Combine(Ride(), ReplayShelf.FolderName, "last" + RideRecord.FileExtension);
        var bytes = File.ReadAllBytes(last);
        // Decoded before the bytes are changed below, since the damaged ones would be refused.
        var record = RideRecord.TryDecode(bytes, out _)!;

        string damaged = root.File("damaged.kride");
        // Flips one bit and leaves the length as it was (0x41 would become 0x51), so the damage
        // must be noticed from the content.
        bytes[bytes.Length / 2] ^= 0x10;
        File.WriteAllBytes(damaged, bytes);
        var (code, _, error) = GameProcess.Run("--replay", damaged, "--headless");
        Assert.Equal(ExitCodes.BadInput, code);
        Assert.Contains("damaged", error);

        string older = root.File("older.kride");
        // Encoding afresh gives a readable record, so it is the version that gets it refused and
        // not damage.
        File.WriteAllBytes(older, Copy(record, version: "0.0.1").Encode());
        (code, _, error) = GameProcess.Run("--replay", older, "--headless");
        Assert.Equal(ExitCodes.BadInput, code);
        Assert.Contains("made by Kestrune 0.0.1", error);

        // a well-formed record whose outcome is not what its input gives
        string altered = root.File("altered.kride");
        File.WriteAllBytes(altered, Copy(record, score: record.Score + 1).Encode());
        (code, _, error) = GameProcess.Run("--replay", altered, "--headless");
        Assert.Equal(1, code);
        Assert.Contains("does not match its record", error);
    }

    [Fact]
    public void In_the_window_Replay_shows_the_crash_from_the_chase_camera_and_comes_back_to_the_game_over_screen()
    {
        // Without a window the test returns here and counts as passed, having checked nothing.
        if (GameProcess.NoWindow(log)) return;
        string over = root.Shot("over"), chase = root.Shot("chase"), back = root.Shot("back");
        // The two waits after Replay add up to 3 + 8.5 = 11.5 seconds, just past the ten of
        // watching and one of holding the crash. A longer ride here needs a longer last wait, or
        // the game over screen is expected too early.
        string script = root.Script($"""
            wait 0.5
            press Play
            wait 1
            hold Boost 4
            tilt -1 3
            wait 1.5
            expect shown Replay
            screenshot {over}
            press Replay
            wait 3
            expect shown ReplayView
            expect hidden GameOverScreen
            screenshot {chase}
            # ten seconds of watching for five of riding, and the crash held a second
            wait 8.5
            expect shown GameOverScreen
            expect hidden ReplayView
            screenshot {back}
            quit
            """, "crash");
        var (code, output, error) = GameProcess.Run("--fixed-step", "--seed", "5", "--ads", "off", "--mute", "--script", script, "--data-dir", root.File("data"));
        Assert.True(code == ExitCodes.Ok, $"exit {code}\n{output}\n{error}");
        // A missing picture throws when its length is read, and a nearly empty one falls under the
        // size floor.
        foreach (var shot in new[] { over, chase, back }) Assert.True(new FileInfo(shot).Length > 10_000, shot);
        Assert.NotEqual(File.ReadAllBytes(over), File.ReadAllBytes(chase));
    }

    /// <summary>
    /// A null argument keeps the record's own value. The digest is carried over even when the score
    /// changes. A property added to RideRecord must be listed here too, or the copies silently take
    /// its default.
    /// </summary>
    static RideRecord Copy(RideRecord r, string? version = null, int? score = null) => new()
    {
        GameVersion = version ?? r.GameVersion, Seed = r.Seed, BikeIndex = r.BikeIndex, Daily = r.Daily,
        TickCount = r.TickCount, Tilts = r.Tilts, Events = r.Events,
        Score = score ?? r.Score, CrashTick = r.CrashTick, Digest = r.Digest,
    };
}
