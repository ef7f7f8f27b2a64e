/*
 * Starts the built game as a child process and judges it from outside, by its exit code, its two
 * output streams and the files it leaves in its data folder. Tests that need a data folder take it
 * from TempFolder, and Dispose removes them afterwards, so runs do not share saved state or the
 * folder's lock. Bad input must end with 2, and a missing display or a folder already in use with
 * ExitCodes.Unavailable. Tests that depend on Linux, Xvfb or a window return early where these are
 * missing and then count as passed. The last test runs GameHost inside the test process instead.
 */
using System.Diagnostics;
using Kestrune.Desktop.CommandLine;
using Kestrune.Desktop.Hosting;
using Xunit.Abstractions;

namespace Kestrune.Tests;

/// <summary>The built game started as a process, the way automation runs it.</summary>
public sealed class EndToEndTests(ITestOutputHelper log) : IDisposable
{
    /// <summary>
    /// xunit makes a new instance of the class for each test, so this list holds the folders of one
    /// test only.
    /// </summary>
    readonly List<GameFolder> folders = new();

    public void Dispose()
    {
        foreach (var f in folders) f.Dispose();
    }

    string TempFolder()
    {
        var folder = new GameFolder("tests");
        folders.Add(folder);
        return folder.Path;
    }

    [Fact]
    public void AHeadlessRunOfTwoSecondsEndsCleanly()
    {
        var data = TempFolder();
        // At the default 60 frames a second, 120 frames are two seconds.
        var (code, output, error) = GameProcess.Run("--headless", "--frames", "120", "--data-dir", data);
        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
    }

    [Fact]
    public void TheLogsStartLineNamesTheSameBuildAsVersion()
    {
        var (code, version, _) = GameProcess.Run("--version");
        Assert.Equal(0, code);
        version = version.Trim();
        Assert.StartsWith("Kestrune ", version);
        var data = TempFolder();
        // The log is read only after this process has ended, so the file is complete.
        Assert.Equal(0, GameProcess.Run("--headless", "--frames", "1", "--data-dir", data).Code);
        // the file a player sends with a fault report, not just the console copy
        var log = File.ReadAllLines(Path.Combine(data, "kestrune.log"));
        // Requires exactly one matching line: the folder is new and just one run has written to
        // it.
        Assert.Single(log, l => l.Contains(version + " starting: ", StringComparison.Ordinal));
    }

    [Fact]
    public void StatsPrintOneFigureALine()
    {
        var data = TempFolder();
        var (code, output, _) = GameProcess.Run("--headless", "--fixed-step", "--frames", "400", "--stats", "--seed", "5", "--data-dir", data);
        Assert.Equal(0, code);
        // Trimming the entries also removes the carriage return of a Windows line end, which would
        // otherwise break the exact match on "frames: 400". The other figures vary from run to
        // run, so only their labels are checked.
        var lines = output.Split('\n', StringSplitOptions.TrimEntries);
        Assert.Contains("frames: 400", lines);
        foreach (var figure in new[] { "wall seconds: ", "mean update ms: ", "worst update ms: ", "allocated bytes per frame: ", "live objects: " })
            Assert.Single(lines, l => l.StartsWith(figure, StringComparison.Ordinal));
    }

    [Fact]
    public void ABadOptionExitsWithTwo()
    {
        // No data folder is given, since the command line is refused before the game would start.
        var (code, _, error) = GameProcess.Run("--headless", "--frames", "many");
        Assert.Equal(2, code);
        Assert.Contains("--frames expects a whole number, not 'many'.", error);
    }

    [Fact]
    public void AScriptErrorStopsTheRunWithItsLineNumber()
    {
        var data = TempFolder();
        var script = Path.Combine(data, "bad.txt");
        File.WriteAllText(script, "# warm up\nwait 0.1\npress NoSuchControl\nquit\n");
        var (code, _, error) = GameProcess.Run("--headless", "--fixed-step", "--script", script, "--data-dir", data);
        Assert.Equal(2, code);
        Assert.Contains("script line 3: control 'NoSuchControl' is not on screen", error);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // DISPLAY names a display no X server serves
    public void NoDisplayIsSaidClearly(bool deadDisplay)
    {
        if (!OperatingSystem.IsLinux()) return;
        var info = GameProcess.StartInfo("--frames", "1");
        // The child inherits the test's environment, so both variables must go, or a developer's
        // own desktop would serve the game a display.
        info.Environment.Remove("DISPLAY");
        info.Environment.Remove("WAYLAND_DISPLAY");
        if (deadDisplay) info.Environment["DISPLAY"] = UnservedDisplay();
        var (code, _, error) = GameProcess.Run(info);
        Assert.Equal(ExitCodes.Unavailable, code);
        Assert.StartsWith("no display: ", error);
        Assert.Contains("try --headless", error);
    }

    [Theory]
    [InlineData("file")]
    [InlineData("/dev/null")]
    [InlineData("long")]
    public void A_data_folder_that_cannot_be_one_is_said_plainly_and_exits_with_two(string kind)
    {
        var data = TempFolder();
        // "file" names an existing file where a folder is wanted. "long" has a 300-character name
        // and a path of over 5000, past the usual Linux limits of 255 and 4096. Any other kind is
        // used as the path itself.
        string dir = kind switch
        {
            "file" => Path.Combine(data, "a-file"),
            "long" => Path.Combine(data, new string('x', 300), new string('y', 5000)),
            _ => kind,
        };
        // The file has to exist before the run for the "file" case; the other kinds do not use it.
        File.WriteAllText(Path.Combine(data, "a-file"), "");
        var (code, output, error) = GameProcess.Run("--headless", "--frames", "5", "--data-dir", dir);
        Assert.True(code == 2, $"exit {code}\n{output}\n{error}");
        Assert.StartsWith("The data folder ", error);
        // A folder that cannot be made must not be reported as one locked by another game, which
        // has its own message and exit code.
        Assert.DoesNotContain("already running", error);
        Assert.DoesNotContain("   at ", error); // no stack trace
    }

    [Theory]
    [InlineData("/dev/full")]   // a terminal whose disk is full
    [InlineData("closed")]      // no standard output at all
    public void A_standard_output_that_cannot_be_written_does_not_end_the_game(string stdout)
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = TempFolder();
        string redirect = stdout == "closed" ? ">&-" : $"> {stdout}";
        // A shell starts the game because ProcessStartInfo can redirect output to a pipe but can
        // neither close it nor send it to a device.
        var info = new ProcessStartInfo("/bin/sh")
        {
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("-c");
        // The shell fills $0, $1 and $2 from the arguments that follow the command: the dotnet
        // host, the game's dll and the data folder. The quotes keep paths with spaces whole, and
        // exec puts the game in the shell's place, so the exit code read below is the game's own.
        info.ArgumentList.Add($"exec \"$0\" \"$1\" --headless --fixed-step --frames 200 --stats --data-dir \"$2\" {redirect}");
        info.ArgumentList.Add(GameProcess.DotnetHost);
        info.ArgumentList.Add(GameProcess.GameDll);
        info.ArgumentList.Add(data);
        using var process = Process.Start(info)!;
        // The error stream is drained before the wait, because a child blocked on a full pipe
        // would never exit.
        string error = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(GameProcess.Limit));
        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}\n{error}");
        Assert.DoesNotContain("Unhandled exception", error);
        // Shows that the run got as far as its data folder and that the log file is written even
        // when standard output is not.
        Assert.Contains("Holding the data folder", File.ReadAllText(Path.Combine(data, "kestrune.log")));
    }

    [Fact]
    public void A_monkey_run_on_the_real_store_ends_with_its_figures_and_no_failure()
    {
        var data = TempFolder();
        var (code, output, error) = GameProcess.Run("--monkey", "2", "--seed", "3", "--data-dir", data);
        Assert.True(code == 0, $"exit {code}\n{error}");
        var lines = output.Split('\n', StringSplitOptions.TrimEntries);
        // Matches the whole line, so a count such as 10 or 01 cannot pass for 0.
        Assert.Contains("failures: 0", lines);
        var visited = Assert.Single(lines, l => l.StartsWith("scenes visited: ", StringComparison.Ordinal));
        Assert.Contains("GameScene", visited);
        Assert.Contains("MainMenu", visited);
        foreach (var figure in new[] { "frames: ", "scene loads: ", "controls pressed: ", "rules checked: " })
            Assert.Single(lines, l => l.StartsWith(figure, StringComparison.Ordinal));
    }

    [Fact]
    public async Task An_X_server_without_GLX_is_no_display_and_the_game_exits_with_three()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/Xvfb")) return;
        // Xvfb picks a free display itself and writes its number on the descriptor given
        var xvfb = new ProcessStartInfo("/usr/bin/Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Here -displayfd 1 sends the chosen display number to standard output, and -extension GLX
        // turns that extension off, which leaves a working X server that offers no OpenGL.
        foreach (var a in new[] { "-displayfd", "1", "-nolisten", "tcp", "-extension", "GLX", "-screen", "0", "640x480x24" }) xvfb.ArgumentList.Add(a);
        using var server = Process.Start(xvfb)!;
        try
        {
            // The number is written once the server is ready for clients, so reading it also waits
            // for the start. The limit of 20 seconds keeps a silent server from hanging the test.
            string? number = await server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20));
            var info = GameProcess.StartInfo("--frames", "5", "--mute", "--data-dir", TempFolder());
            info.Environment["DISPLAY"] = ":" + number!.Trim();
            var (code, _, error) = GameProcess.Run(info);
            Assert.True(code == ExitCodes.Unavailable, $"exit {code}\n{error}");
            Assert.Contains("no GLX", error);
        }
        finally { server.Kill(); }
    }

    [Fact]
    public void A_monkey_run_replays_exactly_from_its_seed_and_frame_count()
    {
        // Each call runs in a new folder, so nothing saved by the first run can steer the second.
        // Only the listed figures are kept, because anything measured in real time would differ
        // between equal runs.
        string Figures()
        {
            var (code, output, error) = GameProcess.Run("--monkey", "60", "--seed", "8", "--frames", "20000", "--data-dir", TempFolder());
            Assert.True(code == 0, $"exit {code}\n{error}");
            string[] figures = ["frames: ", "scene loads: ", "scenes visited: ", "controls pressed: ", "ads closed: ", "rules checked: ", "failures: "];
            return string.Join('\n', output.Split('\n', StringSplitOptions.TrimEntries).Where(l => figures.Any(f => l.StartsWith(f, StringComparison.Ordinal))));
        }
        string first = Figures();
        // The replay holds only if both runs stop at the same frame, so this makes sure that the
        // frame count was reached.
        Assert.Contains("frames: 20000", first);
        Assert.Equal(first, Figures());
    }

    /// <summary>A display number with no X server's socket or lock file behind it.</summary>
    static string UnservedDisplay()
    {
        // The search starts far above the numbers real displays usually have and takes the first
        // one free of both files.
        for (int n = 6000; ; n++)
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")) return $":{n}";
    }

    [Fact]
    public void ASecondGameOnTheSameDataFolderSaysSoAndLeaves()
    {
        var data = TempFolder();
        // The test process holds the lock itself, so the child meets a folder in use without a
        // second game having to be started and timed. The using block keeps the lock until the
        // child has ended and lets go before Dispose removes the folder.
        Assert.True(Kestrune.Engine.DataFolderLock.TryAcquire(data, out var held, out _));
        using (held)
        {
            var (code, _, error) = GameProcess.Run("--headless", "--frames", "5", "--data-dir", data);
            Assert.Equal(ExitCodes.Unavailable, code);
            Assert.Contains("Another Kestrune is already running", error);
        }
    }

    [Fact]
    public void AWindowedRunDrawsAndSavesTheScriptsScreenshot()
    {
        if (GameProcess.NoWindow(log)) return;
        var data = TempFolder();
        var script = Path.Combine(data, "shot.txt");
        var shot = Path.Combine(data, "menu.png");
        // The script names the picture by its full path, so the test knows where to look whatever
        // folder the game works in.
        File.WriteAllText(script, $"wait 0.3\nscreenshot {shot}\nquit\n");
        var (code, output, error) = GameProcess.RunIn(data, GameProcess.Limit, "--mute", "--script", script, "--data-dir", data);
        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
        // a diagnostic line: in the log file, not on the terminal
        Assert.Contains($"Screenshot saved: {shot}", File.ReadAllText(Path.Combine(data, "kestrune.log")));
        // a PNG file starts with its eight-byte signature
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], File.ReadAllBytes(shot)[..4]);
    }

    [Fact]
    public void A_windowed_run_with_sound_prints_no_sound_library_chatter()
    {
        if (GameProcess.NoWindow(log)) return;
        var data = TempFolder();
        var script = Path.Combine(data, "quit.txt");
        File.WriteAllText(script, "wait 0.1\nquit\n");
        // not muted: the audio device is opened, and on a machine without a sound card it is not found
        var (code, output, error) = GameProcess.Run("--script", script, "--data-dir", data);
        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
        // Looks for the sound library's own messages, which native code can write straight to the
        // process's streams; only a real child process shows them.
        Assert.DoesNotContain("ALSA lib", error);
        Assert.DoesNotContain("WARNING: AUDIO", output + error);
    }

    [Fact]
    public void InProcessAScriptThatQuitsEndsTheLoopEarly()
    {
        var data = TempFolder();
        var script = Path.Combine(data, "quit.txt");
        File.WriteAllText(script, "frames 10\nscreenshot skipped.png\nquit\n");
        var output = new StringWriter();
        // The limit of 1000 frames is only a ceiling: if quit did not end the loop, the statistics
        // would say 1000. They go to the writer passed in, which is where the test reads them.
        int code = new GameHost(new GameOptions
        {
            Headless = true, FixedStep = true, Frames = 1000, ScriptFile = script, Stats = true, DataDirectory = data,
        }, output, TextWriter.Null).Run();
        Assert.Equal(0, code);
        // the ten frames waited, the screenshot's frame, then the frame that reached quit
        Assert.Contains("frames: 12", output.ToString());
    }
}
