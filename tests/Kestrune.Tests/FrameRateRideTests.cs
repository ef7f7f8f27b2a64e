using Kestrune.Desktop.Hosting;
using Kestrune.Engine;

namespace Kestrune.Tests;

/// <summary>The game run headless as a process: the same scripted ride drawn at different frame rates is the same game.</summary>
public sealed class FrameRateRideTests : IDisposable
{
    readonly GameFolder root = new("framerate");

    public void Dispose() => root.Dispose();

    /// <summary>The ride's score as the table kept it.</summary>
    int RideScore(string ride, int framesPerSecond)
    {
        string data = root.File(framesPerSecond.ToString());
        Directory.CreateDirectory(data);
        string script = Path.Combine(data, "ride.txt");
        File.WriteAllText(script, ride);
        var (code, output, error) = GameProcess.Run("--headless", "--fixed-step", "--fps", framesPerSecond.ToString(),
            "--seed", "3", "--script", script, "--data-dir", data);
        Assert.True(code == ExitCodes.Ok, $"exit {code}\n{output}\n{error}");
        return new FilePreferenceStore(data, new GameLog()).GetInt("HighScore1");
    }

    [Theory]
    // boost held six seconds, then full tilt into the right-hand wall
    [InlineData("wait 0.5\npress Play\nwait 1\nhold Boost 6\ntilt 1 3\nquit")]
    // the same on the keys: Space for the boost, Left into the left-hand wall
    [InlineData("wait 0.5\npress Play\nwait 1\ndown Space\nwait 6\nup Space\nkey Left 3\nquit")]
    public void The_same_ride_scores_the_same_at_30_60_120_and_144_frames_a_second(string ride)
    {
        var scores = new[] { 30, 60, 120, 144 }.Select(fps => (fps, score: RideScore(ride, fps))).ToList();
        string all = string.Join(", ", scores.Select(s => $"{s.fps} fps: {s.score}"));
        Assert.True(scores[1].score > 0, all);
        Assert.All(scores, s => Assert.True(s.score == scores[1].score, all));
    }
}
