/*
 * Drives the game as a separate process through a scripted ride, then judges it by what it leaves
 * behind: exit code, stored scores, log and screenshots. Script, data and pictures are kept
 * through one GameFolder, which is disposed with the test.
 */
using Kestrune.Desktop.Hosting;
using Kestrune.Engine;
using Xunit.Abstractions;

namespace Kestrune.Tests;

/// <summary>A whole run in the real window: menu, ride, crash, a typed name, and the score table.</summary>
public sealed class FullRunEndToEndTests(ITestOutputHelper log) : IDisposable
{
    readonly GameFolder folder = new("fullrun");

    public void Dispose() => folder.Dispose();

    [Fact]
    public void From_the_menu_into_the_wall_and_back_to_the_scores_under_the_typed_name()
    {
        // Where no window can be opened the test returns here and counts as passed.
        if (GameProcess.NoWindow(log)) return;
        string data = folder.Path;
        // The steps run in order and depend on it: NameField is pressed before the typing, and
        // SaveName before the menu is left for the scores.
        var script = folder.Script($"""
            # menu, then a short ride
            wait 0.5
            screenshot {folder.Shot("menu")}
            press Play
            wait 2
            hold Boost 1
            screenshot {folder.Shot("ride")}
            # full tilt to the right: into the right-hand wall
            tilt 1 1.5
            screenshot {folder.Shot("gameover")}
            press NameField
            type Ada
            press SaveName
            frames 2
            screenshot {folder.Shot("named")}
            press Menu
            wait 1
            press Scores
            wait 0.3
            screenshot {folder.Shot("scores")}
            quit
            """, "run");
        var (code, stdout, stderr) = GameProcess.RunIn(data, TimeSpan.FromSeconds(90),
            "--fixed-step", "--seed", "7", "--mute", "--data-dir", data, "--script", script);
        log.WriteLine(stdout);
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");

        // Opened on the data folder the game was given, after its process has ended, so it reads
        // what was really saved.
        var store = new FilePreferenceStore(data, new GameLog());
        int best = store.GetInt("HighScore1");
        Assert.True(best > 0, "the run's score is the best score");
        Assert.Equal("Ada", store.GetString("PlayerName1"));
        // One ride fills only the first place, so the second still reads 0.
        Assert.Equal(0, store.GetInt("HighScore2"));
        Assert.Contains("Player Name : player1", folder.Log);

        foreach (var name in new[] { "menu", "ride", "gameover", "named", "scores" })
        {
            // File size stands in for looking at the picture: a frame of one flat colour
            // compresses to very little.
            var bytes = File.ReadAllBytes(folder.Shot(name));
            Assert.True(bytes.Length > 20_000, $"{name}.png is {bytes.Length} bytes: a blank frame?");
        }
    }
}
