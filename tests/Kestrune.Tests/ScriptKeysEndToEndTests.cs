/*
 * Starts the real game with script files and judges it by exit code, terminal text, log file and
 * screenshots. The expect lines do the checking inside the run: one that fails ends the game with
 * another exit code, which the test then reports with the captured output. The first class covers
 * keys and expect lines, the second which log lines reach the terminal. Each class keeps its
 * scripts and data in a GameFolder that Dispose releases.
 */
using Kestrune.Desktop.Hosting;
using Xunit.Abstractions;

namespace Kestrune.Tests;

/// <summary>Scripts in the real game: keys that play the ride in the real window, and expect lines that stop a run.</summary>
public sealed class ScriptKeysEndToEndTests(ITestOutputHelper log) : IDisposable
{
    readonly GameFolder folder = new("scriptkeys");

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData("60")]
    [InlineData("144")]
    public void Script_keys_boost_pause_and_steer_the_ride_as_the_keyboard_does(string framesPerSecond)
    {
        if (GameProcess.NoWindow(log)) return;
        string shot = folder.Shot("boost");
        // The screenshot has to stay between down and up, as the face is expected only while the
        // boost is held.
        var script = folder.Script($"""
            wait 0.5
            press Play
            wait 1
            expect hidden HappyFace
            # the boost held by its key, with a picture taken while it is held
            down Space
            wait 0.5
            screenshot {shot}
            expect shown HappyFace
            up Space
            wait 0.5
            expect hidden HappyFace
            key P
            wait 0.2
            expect shown PauseMenu
            press Resume
            wait 0.2
            expect hidden PauseMenu
            expect hidden GameOverScreen
            # full left on the keys for two seconds ends in the wall
            key Left 2
            expect shown GameOverScreen
            quit
            """);
        // The same script must pass at both frame rates, so its waits can't lean on a count of
        // frames.
        var (code, output, error) = GameProcess.Run("--fixed-step", "--fps", framesPerSecond, "--ads", "off", "--seed", "3", "--mute",
            "--data-dir", folder.Path, "--script", script);
        Assert.True(code == ExitCodes.Ok, $"exit {code}\n{output}\n{error}");
        Assert.True(new FileInfo(shot).Length > 20_000, "the picture mid-hold is a drawn frame");
    }

    [Fact]
    public void An_expect_the_screen_disagrees_with_ends_the_run_with_one_and_its_line()
    {
        var script = folder.Script("wait 0.5\nexpect shown Play\n\nexpect text Play PLAY NOW\nquit\n");
        var (code, _, error) = GameProcess.Run("--headless", "--fixed-step", "--data-dir", folder.Path, "--script", script);
        Assert.Equal(ExitCodes.ScreenDisagrees, code);
        Assert.Contains("script line 4: expected 'Play' to read 'PLAY NOW', but it reads 'PLAY'", error);
    }
}

/// <summary>The terminal shows the start and problems; the diagnostic lines go to the log file, and with --verbose to the terminal too.</summary>
public sealed class LogTerminalEndToEndTests : IDisposable
{
    readonly GameFolder root = new("logterminal");

    public void Dispose() => root.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ride_into_the_wall_logs_its_lines_to_the_file_and_to_the_terminal_only_when_verbose(bool verbose)
    {
        string data = root.File(verbose ? "verbose" : "quiet");
        // The folder and its settings must exist before the game starts, since the complaint about
        // the address is expected among the lines of the start.
        Directory.CreateDirectory(data);
        // a settings value that can't be used is a problem: the terminal shows it either way
        File.WriteAllText(Path.Combine(data, "settings.json"), """{ "PrivacyPolicyAddress": "ftp://x" }""");
        string script = Path.Combine(data, "ride.txt");
        File.WriteAllText(script, "wait 0.5\npress Play\nwait 1\ntilt 1 3\nexpect shown GameOverScreen\nquit\n");
        var args = new List<string> { "--headless", "--fixed-step", "--seed", "3", "--data-dir", data, "--script", script };
        if (verbose) args.Add("--verbose");
        var (code, output, error) = GameProcess.Run([.. args]);
        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");

        string file = File.ReadAllText(Path.Combine(data, "kestrune.log"));
        var diagnostic = new[] { "Player Name : player1", "Holding the data folder" };
        // The file must hold these lines in both cases, so a quiet terminal can't be had by not
        // logging them at all.
        foreach (var line in diagnostic)
        {
            Assert.Contains(line, file);
            if (verbose) Assert.Contains(line, output);
            else Assert.DoesNotContain(line, output);
        }
        // These are expected in both places whether or not --verbose is given.
        foreach (var shown in new[] { " starting: seed 3", "must be an http or https address" })
        {
            Assert.Contains(shown, output);
            Assert.Contains(shown, file);
        }
    }
}
