using System.Diagnostics;
using System.Text.Json.Nodes;
using Kestrune.Desktop.Hosting;
using Xunit.Abstractions;

namespace Kestrune.Tests;

/// <summary>The settings panel in the real window: a change made in one run is there in the next.</summary>
public sealed class SettingsEndToEndTests(ITestOutputHelper log) : IDisposable
{
    readonly string data = Path.Combine(Path.GetTempPath(), "kestrune-settings-e2e-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public async Task A_frame_cap_and_a_key_chosen_in_settings_are_there_at_the_next_start()
    {
        if (DisplayProbe.Problem() is string problem)
        {
            log.WriteLine($"windowed run not tried: {problem}");
            return;
        }
        Directory.CreateDirectory(data);
        string first = Script("first", """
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
            """);
        var (code, stdout, stderr) = await RunGame(first);
        Assert.True(code == 0, $"first run: exit {code}\n{stdout}\n{stderr}");

        var saved = JsonNode.Parse(File.ReadAllText(Path.Combine(data, "settings.json")))!;
        Assert.Equal(120, (int?)saved["FrameCap"]);
        Assert.Equal("J", (string?)saved["Keys"]!["Boost"]![0]);

        string shot = Path.Combine(data, "settings.png");
        string second = Script("second", $"""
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
            """);
        (code, stdout, stderr) = await RunGame(second);
        Assert.True(code == 0, $"second run: exit {code}\n{stdout}\n{stderr}");
        var lines = File.ReadAllLines(Path.Combine(data, "kestrune.log"));
        // the second start read both back and paced itself by the stored cap
        Assert.Equal(2, lines.Count(l => l.Contains("Frame cap: 120 fps.", StringComparison.Ordinal)));
        Assert.Contains(lines, l => l.Contains("frame cap 120", StringComparison.Ordinal) && l.Contains("Boost J,Up,W", StringComparison.Ordinal));
        Assert.True(new FileInfo(shot).Length > 20_000, "the settings panel's screenshot looks blank");
        // F11 is the window mode of the settings as well
        saved = JsonNode.Parse(File.ReadAllText(Path.Combine(data, "settings.json")))!;
        Assert.Equal("FullScreen", (string?)saved["WindowMode"]);
        Assert.Equal(120, (int?)saved["FrameCap"]);
    }

    string Script(string name, string text)
    {
        string path = Path.Combine(data, name + ".txt");
        File.WriteAllText(path, text);
        return path;
    }

    async Task<(int, string, string)> RunGame(string script)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = data,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kestrune.dll"));
        // no --fps and no --fixed-step: the stored frame cap paces the run
        foreach (var a in new[] { "--mute", "--width", "1280", "--height", "720", "--data-dir", data, "--script", script }) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try { await process.WaitForExitAsync(limit.Token); }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the game did not end within 60 s");
        }
        return (process.ExitCode, await output, await error);
    }
}
