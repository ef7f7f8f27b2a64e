/*
 * Runs the built game as a separate process with a written script, then judges it by its exit
 * code, output, log, stored preferences and screenshots. RunGame does the launch for both tests;
 * the temporary GameFolder holds settings, script, log and pictures, so a test must write its
 * settings file before the launch and read the results before Dispose. The first test needs a real
 * window, the second runs headless.
 */
using Kestrune.Desktop.Hosting;
using Kestrune.Engine;
using Raylib_cs;
using Xunit.Abstractions;

namespace Kestrune.Tests;

/// <summary>The bike shop and the ads in the built game: four videos in the real window, and runs with failing or no ads.</summary>
public sealed class ShopEndToEndTests(ITestOutputHelper log) : IDisposable
{
    readonly GameFolder folder = new("shop");

    public void Dispose() => folder.Dispose();

    (int Code, string Output, string Log) RunGame(string script, params string[] extra)
    {
        // The fixed step and seed make runs repeatable, and the data folder keeps them off the
        // player's own files. Extra arguments go last, and a run gets at most 120 seconds.
        var file = folder.Script(script, "run");
        var (code, stdout, stderr) = GameProcess.RunIn(folder.Path, TimeSpan.FromSeconds(120),
            ["--fixed-step", "--seed", "9", "--mute", "--data-dir", folder.Path, "--script", file, .. extra]);
        log.WriteLine(stdout);
        log.WriteLine(stderr);
        // Checked before the exit code is returned, so an exception that was merely printed fails
        // the test even if the process ended with 0.
        Assert.DoesNotContain("Exception", stdout + stderr);
        return (code, stdout + stderr, folder.Log);
    }

    [Fact]
    public void Four_videos_in_the_window_unlock_bike_two_and_Drive_rides_it()
    {
        if (GameProcess.NoWindow(log)) return;
        // quick, always-filled ads so the run is short; the timing rules are the same
        File.WriteAllText(folder.File("settings.json"), """{ "AdFillRate": 1, "AdLoadSeconds": 0.5, "RewardedVideoSeconds": 1.5 }""");
        // One more full view: 1.7 s outlasts the 1.5 s video so that it pays out, and the 1 s
        // after closing outlasts the 0.5 s load of the next ad.
        string video = """
            press bike2_video
            wait 1.7
            press CloseAd
            wait 1
            """;
        // The first video is written out so that it can be photographed at 0.8 s, while it still
        // plays; 0.8 + 0.9 again gives 1.7 s. With the three inserted blocks that makes four
        // views.
        var (code, output, gameLog) = RunGame($"""
            wait 1
            press Shop
            wait 2
            press GoRight
            press bike2_video
            wait 0.8
            screenshot {folder.Shot("video")}
            expect shown CloseAd
            expect hidden Drive
            wait 0.9
            press CloseAd
            wait 1
            {video}
            {video}
            {video}
            screenshot {folder.Shot("unlocked")}
            expect hidden bike2_video
            expect hidden Lock
            press Drive
            wait 1.5
            expect shown Bike2
            expect hidden Bike1
            screenshot {folder.Shot("ride")}
            quit
            """);
        Assert.True(code == 0, $"exit {code}\n{output}");

        var store = new FilePreferenceStore(folder.Path, new GameLog());
        // Bike 2 is unlocked, its video counter reads 0 rather than 4 after the unlock, and it is
        // the bike in use.
        Assert.Equal((1, 0, 2), (store.GetInt("Bike2Unlocked"), store.GetInt("Bike2TotVideo"), store.GetInt("CurrentBikeIndex")));
        Assert.Equal(4, Count(gameLog, "HandleRewardBasedVideoClosed event received"));
        Assert.Equal(4, Count(gameLog, "HandleRewardBasedVideoOpened event received"));
        Assert.Contains("Bike Indes : 2", gameLog);

        // the ride shows bike 2, whose paint is green where bike 1's is red
        var ride = Raylib.LoadImage(folder.Shot("ride"));
        try
        {
            // Scans only a box around the spot where the bike rides: in a 1280 by 720 picture, x
            // from 563 to 715 and y from 374 to 459.
            int green = 0, red = 0;
            for (int y = ride.Height * 52 / 100; y < ride.Height * 64 / 100; y++)
                for (int x = ride.Width * 44 / 100; x < ride.Width * 56 / 100; x++)
                {
                    var c = Raylib.GetImageColor(ride, x, y);
                    // Margins between channels leave out grey and pale pixels: (60, 120, 80)
                    // counts as green, (110, 120, 100) as neither.
                    if (c.G > c.R + 40 && c.G > c.B + 20) green++;
                    if (c.R > c.G + 80 && c.R > c.B + 60) red++;
                }
            Assert.True(green > 40 && green > red, $"green {green}, red {red} pixels where the bike rides");
        }
        finally { Raylib.UnloadImage(ride); }
        Assert.True(new FileInfo(folder.Shot("video")).Length > 20_000, "the video frame looks blank");
    }

    [Theory]
    [InlineData("fail", "HandleRewardBasedVideoFailedToLoad event received with message: No fill: every load fails in this run (--ads fail).")]
    [InlineData("off", "HandleRewardBasedVideoFailedToLoad event received with message: Ads are off in this run (--ads off).")]
    public void Without_ads_a_run_reaches_game_over_and_the_menu_and_the_shop_only_logs(string mode, string failure)
    {
        // Full tilt is what ends the ride. Menu can be pressed only once it is on screen, so the
        // rest of the script plays only if game over was reached.
        var (code, output, gameLog) = RunGame("""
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

    /// <summary>
    /// Compares line ends, so whatever the log puts in front of a message does not matter; the
    /// trailing carriage return of Windows line ends is cut off first.
    /// </summary>
    static int Count(string text, string line) => text.Split('\n').Count(l => l.TrimEnd('\r').EndsWith(line));
}
