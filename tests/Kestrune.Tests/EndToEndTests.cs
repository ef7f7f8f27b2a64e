using System.Diagnostics;
using Kestrune.Desktop.CommandLine;
using Kestrune.Desktop.Hosting;

namespace Kestrune.Tests;

/// <summary>The built game started as a process, the way automation runs it.</summary>
public class EndToEndTests
{
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    /// <summary>The game's dll is copied beside the tests, as a referenced project's output is.</summary>
    static string GameDll => Path.Combine(AppContext.BaseDirectory, "Kestrune.dll");

    static (int Code, string Output, string Error) RunGame(params string[] args)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(GameDll);
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not end within {Limit.TotalSeconds} s");
        }
        return (process.ExitCode, output.Result, error.Result);
    }

    static string TempFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kestrune-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    [Fact]
    public void AHeadlessRunOfTwoSecondsEndsCleanly()
    {
        var data = TempFolder();
        var (code, output, error) = RunGame("--headless", "--frames", "120", "--data-dir", data);
        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
    }

    [Fact]
    public void StatsPrintOneFigureALine()
    {
        var data = TempFolder();
        var (code, output, _) = RunGame("--headless", "--fixed-step", "--frames", "400", "--stats", "--seed", "5", "--data-dir", data);
        Assert.Equal(0, code);
        var lines = output.Split('\n', StringSplitOptions.TrimEntries);
        Assert.Contains("frames: 400", lines);
        foreach (var figure in new[] { "wall seconds: ", "mean update ms: ", "worst update ms: ", "allocated bytes per frame: ", "live objects: " })
            Assert.Single(lines, l => l.StartsWith(figure, StringComparison.Ordinal));
    }

    [Fact]
    public void ABadOptionExitsWithTwo()
    {
        var (code, _, error) = RunGame("--headless", "--frames", "many");
        Assert.Equal(2, code);
        Assert.Contains("--frames expects a whole number, not 'many'.", error);
    }

    [Fact]
    public void AScriptErrorStopsTheRunWithItsLineNumber()
    {
        var data = TempFolder();
        var script = Path.Combine(data, "bad.txt");
        File.WriteAllText(script, "# warm up\nwait 0.1\npress NoSuchControl\nquit\n");
        var (code, _, error) = RunGame("--headless", "--fixed-step", "--script", script, "--data-dir", data);
        Assert.Equal(2, code);
        Assert.Contains("script line 3: control 'NoSuchControl' is not on screen", error);
    }

    [Fact]
    public void NoDisplayIsSaidClearly()
    {
        if (!OperatingSystem.IsLinux()) return;
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(GameDll);
        info.ArgumentList.Add("--frames");
        info.ArgumentList.Add("1");
        info.Environment.Remove("DISPLAY");
        info.Environment.Remove("WAYLAND_DISPLAY");
        using var process = Process.Start(info)!;
        string error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.Equal(ExitCodes.Unavailable, process.ExitCode);
        Assert.StartsWith("no display: ", error);
        Assert.Contains("try --headless", error);
    }

    [Fact]
    public void InProcessAScriptThatQuitsEndsTheLoopEarly()
    {
        var data = TempFolder();
        var script = Path.Combine(data, "quit.txt");
        File.WriteAllText(script, "frames 10\nscreenshot skipped.png\nquit\n");
        var output = new StringWriter();
        int code = new GameHost(new GameOptions
        {
            Headless = true, FixedStep = true, Frames = 1000, ScriptFile = script, Stats = true, DataDirectory = data,
        }, output, TextWriter.Null).Run();
        Assert.Equal(0, code);
        // the ten frames waited, then the frame that reached quit
        Assert.Contains("frames: 11", output.ToString());
    }
}
