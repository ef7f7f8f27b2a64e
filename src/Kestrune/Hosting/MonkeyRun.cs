using System.Diagnostics;
using System.Globalization;
using Kestrune.Desktop.Ads;
using Kestrune.Engine;
using Kestrune.Game.Players;

namespace Kestrune.Desktop.Hosting;

/// <summary>--monkey: the random player on the real scenes and the real store, for a span of wall time.</summary>
static class MonkeyRun
{
    public const int BrokenRule = 1;

    /// <summary>Plays for <paramref name="seconds"/> of wall time, or <paramref name="frameLimit"/> frames when given (a replay).</summary>
    public static int Run(Runtime runtime, DataSetup data, AdsLayer ads, int seed, int seconds, int? frameLimit, int framesPerSecond, TextWriter output, TextWriter error)
    {
        var monkey = new Monkey(seed)
        {
            // the ads run on the host's clock, and their close control is the host's, not the scene's
            BeforeFrame = ads.BeforeFrame,
            OverlayShown = () => ads.HoldsGame,
            CloseOverlay = ads.Close,
        };
        var clock = Stopwatch.StartNew();
        var limit = TimeSpan.FromSeconds(seconds);
        monkey.Play(runtime, () => clock.Elapsed < limit && (frameLimit is not int most || monkey.Frames < most),
            data.Preferences.ProblemOnDisk, 1f / framesPerSecond);
        var c = CultureInfo.InvariantCulture;
        output.WriteLine($"monkey seed: {seed}");
        output.WriteLine($"frames: {monkey.Frames}");
        output.WriteLine(string.Create(c, $"game seconds: {monkey.Frames / (double)framesPerSecond:F0}"));
        output.WriteLine(string.Create(c, $"wall seconds: {clock.Elapsed.TotalSeconds:F0}"));
        output.WriteLine($"scene loads: {runtime.Scenes.LoadCount}");
        output.WriteLine($"scenes visited: {string.Join(", ", monkey.ScenesVisited.Order(StringComparer.Ordinal))}");
        output.WriteLine($"controls pressed: {monkey.ControlsPressed}");
        output.WriteLine($"ads closed: {monkey.OverlaysClosed}");
        output.WriteLine($"rules checked: {monkey.RulesChecked}");
        output.WriteLine($"failures: {(monkey.Failure is null ? 0 : 1)}");
        if (monkey.Failure is null) return ExitCodes.Ok;
        error.WriteLine(monkey.Failure);
        runtime.Log.Write(monkey.Failure);
        return BrokenRule;
    }
}
