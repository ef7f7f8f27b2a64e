using System.Text.Json.Nodes;
using Kestrune.Desktop.Hosting;
using Xunit.Abstractions;

namespace Kestrune.Tests;

/// <summary>The settings panel in the real window: a change made in one run is there in the next.</summary>
public sealed class SettingsEndToEndTests(ITestOutputHelper log) : IDisposable
{
    readonly GameFolder folder = new("settings-e2e");

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_frame_cap_and_a_key_chosen_in_settings_are_there_at_the_next_start()
    {
        if (GameProcess.NoWindow(log)) return;
        string first = folder.Script("""
            wait 0.5
            press Settings
            wait 0.2
            press FrameCap
            press BindBoost1
            frames 2
            key J
            frames 2
            press Back
            wait 0.2
            quit
            """, "first");
        var (code, stdout, stderr) = RunGame(first);
        Assert.True(code == 0, $"first run: exit {code}\n{stdout}\n{stderr}");

        var saved = JsonNode.Parse(File.ReadAllText(folder.File("settings.json")))!;
        Assert.Equal(120, (int?)saved["FrameCap"]);
        Assert.Equal("J", (string?)saved["Keys"]!["Boost"]![0]);

        string shot = folder.Shot("settings");
        string second = folder.Script($"""
            wait 0.5
            press Settings
            wait 0.3
            screenshot {shot}
            expect text FrameCap 120 FPS
            expect text BindBoost1 J
            expect text BindBoost2 Up
            press Back
            key F11
            wait 0.5
            quit
            """, "second");
        (code, stdout, stderr) = RunGame(second);
        Assert.True(code == 0, $"second run: exit {code}\n{stdout}\n{stderr}");
        var lines = File.ReadAllLines(folder.File("kestrune.log"));
        // the second start read both back and paced itself by the stored cap
        Assert.Equal(2, lines.Count(l => l.Contains("Frame cap: 120 fps.", StringComparison.Ordinal)));
        Assert.Contains(lines, l => l.Contains("frame cap 120", StringComparison.Ordinal) && l.Contains("Boost J,Up,W", StringComparison.Ordinal));
        Assert.True(new FileInfo(shot).Length > 20_000, "the settings panel's screenshot looks blank");
        // F11 is the window mode of the settings as well
        saved = JsonNode.Parse(File.ReadAllText(folder.File("settings.json")))!;
        Assert.Equal("FullScreen", (string?)saved["WindowMode"]);
        Assert.Equal(120, (int?)saved["FrameCap"]);
    }

    (int, string, string) RunGame(string script) =>
        // no --fps and no --fixed-step: the stored frame cap paces the run
        GameProcess.RunIn(folder.Path, GameProcess.Limit,
            "--mute", "--width", "1280", "--height", "720", "--data-dir", folder.Path, "--script", script);
}
