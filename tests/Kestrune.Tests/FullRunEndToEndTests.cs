using System.Diagnostics;
using Kestrune.Desktop.Hosting;
using Kestrune.Engine;
using Xunit.Abstractions;

namespace Kestrune.Tests;

/// <summary>A whole run in the real window: menu, ride, crash, a typed name, and the score table.</summary>
public sealed class FullRunEndToEndTests(ITestOutputHelper log) : IDisposable
{
    readonly string data = Path.Combine(Path.GetTempPath(), "kestrune-fullrun-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public async Task From_the_menu_into_the_wall_and_back_to_the_scores_under_the_typed_name()
    {
        if (DisplayProbe.Problem() is string problem)
        {
            log.WriteLine($"windowed run not tried: {problem}");
            return;
        }
        Directory.CreateDirectory(data);
        string Shot(string name) => Path.Combine(data, name + ".png");
        var script = Path.Combine(data, "run.txt");
        File.WriteAllText(script, $"""
            # menu, then a short ride
            wait 0.5
            screenshot {Shot("menu")}
            press Play
            wait 2
            hold Boost 1
            screenshot {Shot("ride")}
            # full tilt to the right: into the right-hand wall
            tilt 1 1.5
            screenshot {Shot("gameover")}
            press NameField
            type Ada
            press SaveName
            frames 2
            screenshot {Shot("named")}
            press Menu
            wait 1
            press Scores
            wait 0.3
            screenshot {Shot("scores")}
            quit
            """);
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = data,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kestrune.dll"));
        foreach (var a in new[] { "--fixed-step", "--seed", "7", "--mute", "--data-dir", data, "--script", script }) info.ArgumentList.Add(a);

        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        try { await process.WaitForExitAsync(limit.Token); }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the game did not end within 90 s");
        }
        string stdout = await output, stderr = await error;
        log.WriteLine(stdout);
        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}\n{stdout}\n{stderr}");

        var store = new FilePreferenceStore(data, new GameLog());
        int best = store.GetInt("HighScore1");
        Assert.True(best > 0, "the run's score is the best score");
        Assert.Equal("Ada", store.GetString("PlayerName1"));
        Assert.Equal(0, store.GetInt("HighScore2"));
        Assert.Contains("Player Name : player1", File.ReadAllText(Path.Combine(data, "kestrune.log")));

        foreach (var name in new[] { "menu", "ride", "gameover", "named", "scores" })
        {
            var bytes = File.ReadAllBytes(Shot(name));
            Assert.True(bytes.Length > 20_000, $"{name}.png is {bytes.Length} bytes: a blank frame?");
        }
    }
}
