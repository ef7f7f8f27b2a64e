using Kestrune.Desktop.Hosting;
using Kestrune.Engine;
using Xunit.Abstractions;

namespace Kestrune.Tests;

/// <summary>The ride played with keys in the real window, as a script's key lines press them.</summary>
public sealed class KeysEndToEndTests(ITestOutputHelper log) : IDisposable
{
    readonly GameFolder folder = new("keys");

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Steering_from_the_middle_lane_for_0_3_s_keeps_riding_and_Escape_pauses_and_resumes()
    {
        if (GameProcess.NoWindow(log)) return;
        string data = folder.Path;
        var shot = folder.Shot("steered");
        // no ads: every pause asks for an interstitial, which would cover the pause menu
        var script = folder.Script($"""
            press Play
            wait 1.5
            key Right 0.3
            wait 1
            screenshot {shot}
            # still riding
            expect shown Pause
            expect hidden GameOverScreen
            # Escape pauses
            key Escape
            wait 0.3
            expect shown Resume
            expect hidden Pause
            # Escape resumes
            key Escape
            wait 0.3
            expect hidden PauseMenu
            expect shown Pause
            quit
            """, "keys");
        var (code, output, error) = GameProcess.Run("--fixed-step", "--seed", "7", "--mute", "--ads", "off", "--data-dir", data, "--script", script);
        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
        // the run never ended: no score went into the table
        var store = new FilePreferenceStore(data, new GameLog());
        Assert.Equal(0, store.GetInt("HighScore1"));
        Assert.True(new FileInfo(shot).Length > 20_000, "the screenshot is a blank frame");
    }
}
