using System.Diagnostics;
using Kestrune.Desktop.Hosting;
using Kestrune.Engine;
using Raylib_cs;
using Xunit.Abstractions;

namespace Kestrune.Tests;

/// <summary>The bike shop and the ads in the built game: four videos in the real window, and runs with failing or no ads.</summary>
public sealed class ShopEndToEndTests(ITestOutputHelper log) : IDisposable
{
    readonly string data = Path.Combine(Path.GetTempPath(), "kestrune-shop-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }

    string Shot(string name) => Path.Combine(data, name + ".png");

    async Task<(int Code, string Output, string Log)> RunGame(string script, params string[] extra)
    {
        Directory.CreateDirectory(data);
        var file = Path.Combine(data, "run.txt");
        File.WriteAllText(file, script);
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = data,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kestrune.dll"));
        foreach (var a in new[] { "--fixed-step", "--seed", "9", "--mute", "--data-dir", data, "--script", file }.Concat(extra)) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        try { await process.WaitForExitAsync(limit.Token); }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the game did not end within 120 s");
        }
        string stdout = await output, stderr = await error;
        log.WriteLine(stdout);
        log.WriteLine(stderr);
        Assert.DoesNotContain("Exception", stdout + stderr);
        return (process.ExitCode, stdout + stderr, File.ReadAllText(Path.Combine(data, FileLogSink.FileName)));
    }

    [Fact]
    public async Task Four_videos_in_the_window_unlock_bike_two_and_Drive_rides_it()
    {
        if (DisplayProbe.Problem() is string problem)
        {
            log.WriteLine($"windowed run not tried: {problem}");
            return;
        }
        Directory.CreateDirectory(data);
        // quick, always-filled ads so the run is short; the timing rules are the same
        File.WriteAllText(Path.Combine(data, "settings.json"), """{ "AdFillRate": 1, "AdLoadSeconds": 0.5, "RewardedVideoSeconds": 1.5 }""");
        string video = """
            press bike2_video
            wait 1.7
            press CloseAd
            wait 1
            """;
        var (code, output, gameLog) = await RunGame($"""
            wait 1
            press Shop
            wait 2
            press GoRight
            press bike2_video
            wait 0.8
            screenshot {Shot("video")}
            expect shown CloseAd
            expect hidden Drive
            wait 0.9
            press CloseAd
            wait 1
            {video}
            {video}
            {video}
            screenshot {Shot("unlocked")}
            expect hidden bike2_video
            expect hidden Lock
            press Drive
            wait 1.5
            expect shown Bike2
            expect hidden Bike1
            screenshot {Shot("ride")}
            quit
            """);
        Assert.True(code == 0, $"exit {code}\n{output}");

        var store = new FilePreferenceStore(data, new GameLog());
        Assert.Equal((1, 0, 2), (store.GetInt("Bike2Unlocked"), store.GetInt("Bike2TotVideo"), store.GetInt("CurrentBikeIndex")));
        Assert.Equal(4, Count(gameLog, "HandleRewardBasedVideoClosed event received"));
        Assert.Equal(4, Count(gameLog, "HandleRewardBasedVideoOpened event received"));
        Assert.Contains("Bike Indes : 2", gameLog);

        // the ride shows bike 2, whose paint is green where bike 1's is red
        var ride = Raylib.LoadImage(Shot("ride"));
        try
        {
            int green = 0, red = 0;
            for (int y = ride.Height * 52 / 100; y < ride.Height * 64 / 100; y++)
                for (int x = ride.Width * 44 / 100; x < ride.Width * 56 / 100; x++)
                {
                    var c = Raylib.GetImageColor(ride, x, y);
                    if (c.G > c.R + 40 && c.G > c.B + 20) green++;
                    if (c.R > c.G + 80 && c.R > c.B + 60) red++;
                }
            Assert.True(green > 40 && green > red, $"green {green}, red {red} pixels where the bike rides");
        }
        finally { Raylib.UnloadImage(ride); }
        Assert.True(new FileInfo(Shot("video")).Length > 20_000, "the video frame looks blank");
    }

    [Theory]
    [InlineData("fail", "HandleRewardBasedVideoFailedToLoad event received with message: No fill: every load fails in this run (--ads fail).")]
    [InlineData("off", "HandleRewardBasedVideoFailedToLoad event received with message: Ads are off in this run (--ads off).")]
    public async Task Without_ads_a_run_reaches_game_over_and_the_menu_and_the_shop_only_logs(string mode, string failure)
    {
        var (code, output, gameLog) = await RunGame("""
            wait 1
            press Play
            wait 1
            press Pause
            wait 0.2
            press Resume
            tilt 1 2
            press Menu
            wait 1
            press Shop
            wait 2
            press GoRight
            press bike2_video
            wait 0.5
            quit
            """, "--headless", "--ads", mode);
        Assert.True(code == 0, $"exit {code}\n{output}");
        Assert.Contains("Player Name : player1", gameLog);
        Assert.Contains(failure, gameLog);
        Assert.Contains("HandleRewardBasedVideoStarted event received", gameLog);
        Assert.DoesNotContain("HandleRewardBasedVideoOpened", gameLog);
    }

    static int Count(string text, string line) => text.Split('\n').Count(l => l.TrimEnd('\r').EndsWith(line));
}
