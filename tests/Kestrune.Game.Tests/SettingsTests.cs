/*
 * Checks how GameSettings reads settings.json: what a file may override, which values are refused
 * and what is logged. Each test works in its own temporary folder, writes a file there or leaves
 * it out, loads it and compares the result with a new GameSettings, which holds the defaults. The
 * log is collected in memory, so a test can demand no line, or exactly one. The checks for
 * application ids and web addresses are also tested directly.
 */
using Kestrune.Engine;
using Kestrune.Game;

namespace Kestrune.Game.Tests;

public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each row, so every row has its own folder and an empty log.
    /// The counts of logged lines rely on that.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "kestrune-settings-" + Guid.NewGuid().ToString("N"));
    readonly MemoryLogSink lines = new();

    public SettingsTests() => Directory.CreateDirectory(folder);

    /// <summary>
    /// Recursive, since settings.json, or a pipe of that name, is often still inside when a test
    /// ends.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    GameSettings Load(string json)
    {
        File.WriteAllText(Path.Combine(folder, "settings.json"), json);
        return GameSettings.Load(folder, new GameLog(lines));
    }

    [Fact]
    public void Without_a_file_the_placeholders_hold_and_nothing_is_logged()
    {
        var settings = GameSettings.Load(folder, new GameLog(lines));

        Assert.Equal("https://store.example.invalid/app/details?id=com.kestrune.game", settings.StorePage);
        Assert.EndsWith(".invalid", new Uri(settings.DeveloperPage).Host);
        Assert.EndsWith(".invalid", new Uri(settings.PrivacyPolicyAddress).Host);
        Assert.StartsWith("test-", settings.BannerAdUnitTest);
        Assert.Empty(lines.Lines);
    }

    [Fact]
    public void A_file_overrides_what_it_names_and_ignores_keys_it_does_not_know()
    {
        var settings = Load("""
            {
              // a comment and a trailing comma are fine
              "StorePagePrefix": "https://shop.test/app?id=",
              "ApplicationId": "org.example.ride",
              "RewardedAdUnit": "rewarded-7",
              "AdFillRate": 0.25,
              "AdLoadSeconds": 0.5,
              "RewardedVideoSeconds": 1,
              "Ads": "fail",
              "AdsLive": true,
              "SomethingElse": [1, 2],
            }
            """);

        // StorePage is the prefix and the application id joined, so this one line shows that both
        // overrides arrived.
        Assert.Equal("https://shop.test/app?id=org.example.ride", settings.StorePage);
        Assert.Equal("rewarded-7", settings.RewardedAdUnit);
        Assert.Equal(0.25f, settings.AdFillRate);
        // The file does not name InterstitialCloseSeconds, so its 2 is the default, standing
        // beside two overridden times.
        Assert.Equal((0.5f, 1f, 2f), (settings.AdLoadSeconds, settings.RewardedVideoSeconds, settings.InterstitialCloseSeconds));
        Assert.Equal((AdsMode.Fail, true), (settings.Ads, settings.AdsLive));
        Assert.Equal(new GameSettings().DeveloperPage, settings.DeveloperPage);
        // Neither the unknown key nor the comment and the trailing comma is worth a log line.
        Assert.Empty(lines.Lines);
    }

    [Theory]
    [InlineData("DeveloperPage", "\"javascript:alert(1)\"")]
    [InlineData("DeveloperPage", "\"file:///etc/passwd\"")]
    [InlineData("PrivacyPolicyAddress", "\"mailto:me@example.invalid\"")]
    [InlineData("StorePagePrefix", "\"/relative/path\"")]
    [InlineData("StorePagePrefix", "42")]
    [InlineData("ApplicationId", "\"\"")]
    [InlineData("ApplicationId", "\"@evil.example/steal\"")] // would move the store page to another host
    [InlineData("ApplicationId", "\"com.game&x=1\"")]
    [InlineData("ApplicationId", "\"game\"")]
    [InlineData("BannerAdUnitLive", "null")]
    [InlineData("AdFillRate", "1.5")]
    [InlineData("AdFillRate", "-0.1")]
    [InlineData("AdFillRate", "\"0.5\"")]
    [InlineData("AdLoadSeconds", "-1")]
    [InlineData("RewardedVideoSeconds", "3600")]
    [InlineData("Ads", "\"sometimes\"")]
    [InlineData("AdsLive", "\"yes\"")]
    public void A_bad_value_keeps_its_default_says_so_and_spares_the_rest(string key, string value)
    {
        // With two dollar signs only double braces are filled in, so the single ones stay JSON.
        // The value goes in as raw JSON: a row with inner quotes gives a string, one without gives
        // a number or null. The valid entry after the bad one shows that reading goes on.
        var settings = Load($$"""{ "{{key}}": {{value}}, "InterstitialAdUnitLive": "live-9" }""");
        var defaults = new GameSettings();

        // All these settings are compared in every row, so a refused value cannot slip into a
        // neighbouring one either.
        Assert.Equal(defaults.StorePagePrefix, settings.StorePagePrefix);
        Assert.Equal(defaults.DeveloperPage, settings.DeveloperPage);
        Assert.Equal(defaults.PrivacyPolicyAddress, settings.PrivacyPolicyAddress);
        Assert.Equal(defaults.ApplicationId, settings.ApplicationId);
        Assert.Equal(defaults.BannerAdUnitLive, settings.BannerAdUnitLive);
        Assert.Equal(defaults.AdFillRate, settings.AdFillRate);
        Assert.Equal((defaults.AdLoadSeconds, defaults.RewardedVideoSeconds, defaults.Ads, defaults.AdsLive),
            (settings.AdLoadSeconds, settings.RewardedVideoSeconds, settings.Ads, settings.AdsLive));
        Assert.Equal("live-9", settings.InterstitialAdUnitLive);
        // Exactly one line is logged, and it must name the key so that the user can find the
        // mistake.
        Assert.Contains(key, Assert.Single(lines.Lines));
    }

    /// <summary>
    /// The rows are an object cut off in the middle, valid JSON whose root is an array, and an
    /// empty file.
    /// </summary>
    [Theory]
    [InlineData("{ \"ApplicationId\": ")]
    [InlineData("[\"https://a.test\"]")]
    [InlineData("")]
    public void A_broken_file_gives_the_defaults_and_one_line(string json)
    {
        var settings = Load(json);

        Assert.Equal(new GameSettings().StorePage, settings.StorePage);
        Assert.Contains("settings.json", Assert.Single(lines.Lines));
    }

    /// <summary>
    /// An id needs at least two parts joined by single dots, each starting with a letter. "ride_2"
    /// passes because its digit is not first, "2fast" fails, and so does a letter outside ASCII.
    /// </summary>
    [Theory]
    [InlineData("com.kestrune.game", true)]
    [InlineData("org.example.ride_2", true)]
    [InlineData("a.b", true)]
    [InlineData("com..game", false)]
    [InlineData("com.2fast", false)]
    [InlineData(".com.game", false)]
    [InlineData("com.game.", false)]
    [InlineData("com.gäme", false)]
    [InlineData("com.game/../x", false)]
    public void Only_package_identifiers_pass_as_the_application_id(string id, bool accepted)
    {
        Assert.Equal(accepted, GameSettings.IsPackageIdentifier(id));
    }

    [Fact]
    public void A_settings_path_that_is_a_device_or_pipe_is_not_read()
    {
        // Device files and mkfifo are Unix matters; on other systems the test returns at once and
        // checks nothing.
        if (!OperatingSystem.IsLinux()) return;
        string path = Path.Combine(folder, "settings.json");
        // This device never runs out of bytes, so reading it to the end would never finish.
        File.CreateSymbolicLink(path, "/dev/zero");
        var settings = GameSettings.Load(folder, new GameLog(lines)); // must end, and soon
        Assert.Equal(new GameSettings().StorePage, settings.StorePage);
        // Deletes the link, not its target, and frees the name for the pipe.
        File.Delete(path);
        // Opening a pipe that has no writer blocks, so a plain read would hang here before the
        // first byte.
        System.Diagnostics.Process.Start("mkfifo", path)!.WaitForExit();
        settings = GameSettings.Load(folder, new GameLog(lines));
        Assert.Equal(new GameSettings().StorePage, settings.StorePage);
        // Both loads share one log, so it holds one line for the device and one for the pipe.
        Assert.Equal(2, lines.Lines.Count(l => l.Contains("could not be read")));
    }

    /// <summary>
    /// The scheme must be http or https in either case and a host must follow. A line break is
    /// refused even behind a good address.
    /// </summary>
    [Theory]
    [InlineData("https://example.invalid/a", true)]
    [InlineData("http://example.invalid", true)]
    [InlineData("HTTPS://EXAMPLE.INVALID/", true)]
    [InlineData("ftp://example.invalid", false)]
    [InlineData("https://", false)]
    [InlineData("https://example.invalid/\nrm -rf", false)]
    [InlineData("example.invalid", false)]
    public void Only_web_addresses_pass(string address, bool accepted)
    {
        Assert.Equal(accepted, GameSettings.IsWebAddress(address));
    }
}
