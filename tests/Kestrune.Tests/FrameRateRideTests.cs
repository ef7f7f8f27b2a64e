using Kestrune.Desktop.Hosting;
using Kestrune.Engine;

namespace Kestrune.Tests;

/// <summary>The game run headless as a process: the same scripted ride drawn at different frame rates is the same game.</summary>
public sealed class FrameRateRideTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "kestrune-framerate-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    /// <summary>Boost held six seconds, then full tilt into the right-hand wall; the score the table kept.</summary>
    int RideScore(int framesPerSecond)
    {
        string data = Path.Combine(root, framesPerSecond.ToString());
        Directory.CreateDirectory(data);
        string script = Path.Combine(data, "ride.txt");
        File.WriteAllText(script, """
            wait 0.5
            press Play
            wait 1
            hold Boost 6
            tilt 1 3
            quit
            """);
        var (code, output, error) = EndToEndTests.RunGame("--headless", "--fixed-step", "--fps", framesPerSecond.ToString(),
            "--seed", "3", "--script", script, "--data-dir", data);
        Assert.True(code == ExitCodes.Ok, $"exit {code}\n{output}\n{error}");
        return new FilePreferenceStore(data, new GameLog()).GetInt("HighScore1");
    }

    [Fact]
    public void The_same_ride_scores_the_same_at_30_60_120_and_144_frames_a_second()
    {
        var scores = new[] { 30, 60, 120, 144 }.Select(fps => (fps, score: RideScore(fps))).ToList();
        string all = string.Join(", ", scores.Select(s => $"{s.fps} fps: {s.score}"));
        Assert.True(scores[1].score > 0, all);
        Assert.All(scores, s => Assert.True(s.score == scores[1].score, all));
    }
}
