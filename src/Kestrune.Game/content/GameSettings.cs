using System.Text.Json;
using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>
/// Addresses and ad unit ids. The defaults are placeholders that go nowhere; a real build puts its own
/// values in settings.json beside the preferences. Loading never throws: whatever is bad keeps its default.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";

    // Hand-edited files: let people leave comments and a trailing comma. The settings file reads
    // with the same options, so a file one reading takes the other takes too.
    internal static readonly JsonDocumentOptions ReadOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 16,
    };

    /// <summary>A settings file larger than this is not a settings file.</summary>
    internal const int MaxFileBytes = 1 << 20;

    /// <summary>The application id is appended to this to make the game's store page.</summary>
    public string StorePagePrefix { get; set; } = "https://store.example.invalid/app/details?id=";
    public string DeveloperPage { get; set; } = "https://developer.example.invalid/kestrune";
    public string PrivacyPolicyAddress { get; set; } = "https://example.invalid/kestrune/privacy";
    public string ApplicationId { get; set; } = "com.kestrune.game";
    public string BannerAdUnitTest { get; set; } = "test-banner-unit";
    public string BannerAdUnitLive { get; set; } = "live-banner-unit";
    public string InterstitialAdUnitTest { get; set; } = "test-interstitial-unit";
    public string InterstitialAdUnitLive { get; set; } = "live-interstitial-unit";
    public string RewardedAdUnit { get; set; } = "test-rewarded-unit";
    /// <summary>Share of simulated ad loads that succeed, 0..1.</summary>
    public float AdFillRate { get; set; } = 0.9f;
    /// <summary>Seconds a simulated ad takes to load.</summary>
    public float AdLoadSeconds { get; set; } = 1f;
    /// <summary>Seconds before an interstitial's close control wakes up.</summary>
    public float InterstitialCloseSeconds { get; set; } = 2f;
    /// <summary>Length of a rewarded video, seconds.</summary>
    public float RewardedVideoSeconds { get; set; } = 5f;
    /// <summary>The simulated network, one where every load fails, or no ads; --ads overrides it.</summary>
    public AdsMode Ads { get; set; } = AdsMode.Sim;
    /// <summary>True: the placement asks for the live banner and interstitial units instead of the test ones.</summary>
    public bool AdsLive { get; set; }

    /// <summary>The player's own settings, read from the same file.</summary>
    public PlayerSettings Player { get; } = new();

    /// <summary>A line for the menu when the settings file had to be put aside at start.</summary>
    public string? Notice { get; set; }

    /// <summary>The notice, once: a menu loaded again gets null.</summary>
    public string? TakeNotice()
    {
        string? notice = Notice;
        Notice = null;
        return notice;
    }

    /// <summary>The store page of this game: prefix followed by the application id.</summary>
    public string StorePage => StorePagePrefix + ApplicationId;

    /// <summary>Reads settings.json in <paramref name="folder"/>; a missing file is not an error.</summary>
    public static GameSettings Load(string folder, GameLog log)
    {
        var settings = new GameSettings();
        string path = Path.Combine(folder, FileName);
        switch (SafeFile.TryRead(path, MaxFileBytes, out byte[] bytes, out string problem))
        {
            case SafeReadResult.Absent: return settings;
            case SafeReadResult.Read: break;
            default:
                log.Report($"Settings file {path} could not be read ({problem}); using the built-in settings");
                return settings;
        }
        // bad bytes become U+FFFD and then fail the checks of the values they sit in
        string text = System.Text.Encoding.UTF8.GetString(bytes);
        settings.Apply(text, path, log);
        return settings;
    }

    /// <summary>Parses settings text over the defaults; <paramref name="source"/> names it in log lines.</summary>
    public static GameSettings Parse(string json, GameLog log, string source = FileName)
    {
        var settings = new GameSettings();
        settings.Apply(json, source, log);
        return settings;
    }

    void Apply(string json, string source, GameLog log)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, ReadOptions);
        }
        catch (JsonException e)
        {
            log.Report($"Settings file {source} is not valid JSON ({e.Message}); using the built-in settings");
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Report($"Settings file {source} does not hold a JSON object; using the built-in settings");
                return;
            }
            foreach (var property in doc.RootElement.EnumerateObject())
                ApplyOne(property, source, log);
        }
    }

    void ApplyOne(JsonProperty property, string source, GameLog log)
    {
        string key = property.Name;
        JsonElement value = property.Value;
        switch (key)
        {
            case nameof(StorePagePrefix): StorePagePrefix = Address(key, value, StorePagePrefix, source, log); break;
            case nameof(DeveloperPage): DeveloperPage = Address(key, value, DeveloperPage, source, log); break;
            case nameof(PrivacyPolicyAddress): PrivacyPolicyAddress = Address(key, value, PrivacyPolicyAddress, source, log); break;
            case nameof(ApplicationId): ApplicationId = PackageId(key, value, ApplicationId, source, log); break;
            case nameof(BannerAdUnitTest): BannerAdUnitTest = Identifier(key, value, BannerAdUnitTest, source, log); break;
            case nameof(BannerAdUnitLive): BannerAdUnitLive = Identifier(key, value, BannerAdUnitLive, source, log); break;
            case nameof(InterstitialAdUnitTest): InterstitialAdUnitTest = Identifier(key, value, InterstitialAdUnitTest, source, log); break;
            case nameof(InterstitialAdUnitLive): InterstitialAdUnitLive = Identifier(key, value, InterstitialAdUnitLive, source, log); break;
            case nameof(RewardedAdUnit): RewardedAdUnit = Identifier(key, value, RewardedAdUnit, source, log); break;
            case nameof(AdFillRate): AdFillRate = FillRate(key, value, AdFillRate, source, log); break;
            case nameof(AdLoadSeconds): AdLoadSeconds = Seconds(key, value, AdLoadSeconds, source, log); break;
            case nameof(InterstitialCloseSeconds): InterstitialCloseSeconds = Seconds(key, value, InterstitialCloseSeconds, source, log); break;
            case nameof(RewardedVideoSeconds): RewardedVideoSeconds = Seconds(key, value, RewardedVideoSeconds, source, log); break;
            case nameof(Ads): Ads = Mode(key, value, Ads, source, log); break;
            case nameof(AdsLive): AdsLive = Flag(key, value, AdsLive, source, log); break;
            default: break; // other tools may share the file; unknown keys are none of our business
        }
    }

    static string Address(string key, JsonElement value, string fallback, string source, GameLog log)
    {
        string? text = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        if (text is not null && IsWebAddress(text)) return text;
        log.Report($"Settings file {source}: {key} must be an http or https address; keeping {fallback}");
        return fallback;
    }

    static string Identifier(string key, JsonElement value, string fallback, string source, GameLog log)
    {
        string? text = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        if (!string.IsNullOrWhiteSpace(text) && !Printable.HasControlCharacters(text)) return text;
        log.Report($"Settings file {source}: {key} must be a non-empty text; keeping {fallback}");
        return fallback;
    }

    /// <summary>The id is appended to the store page's address, so only a package identifier passes.</summary>
    static string PackageId(string key, JsonElement value, string fallback, string source, GameLog log)
    {
        string? text = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        if (text is not null && IsPackageIdentifier(text)) return text;
        log.Report($"Settings file {source}: {key} must be a package identifier such as com.example.game; keeping {fallback}");
        return fallback;
    }

    /// <summary>Two or more dot-separated parts, each an ASCII letter followed by letters, digits or '_'.</summary>
    public static bool IsPackageIdentifier(string text)
    {
        if (text.Length is 0 or > MaxPackageIdLength) return false;
        string[] parts = text.Split('.');
        if (parts.Length < 2) return false;
        foreach (var part in parts)
        {
            if (part.Length == 0 || !char.IsAsciiLetter(part[0])) return false;
            foreach (char c in part)
                if (!char.IsAsciiLetterOrDigit(c) && c != '_') return false;
        }
        return true;
    }

    const int MaxPackageIdLength = 255;

    static float FillRate(string key, JsonElement value, float fallback, string source, GameLog log)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out double rate) && rate >= 0.0 && rate <= 1.0)
            return (float)rate;
        log.Report($"Settings file {source}: {key} must be a number from 0 to 1; keeping {fallback.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        return fallback;
    }

    /// <summary>Longest simulated ad wait a file may ask for, so a typo cannot lock the game behind an ad.</summary>
    const double MaxAdSeconds = 60.0;

    static float Seconds(string key, JsonElement value, float fallback, string source, GameLog log)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out double s) && s >= 0.0 && s <= MaxAdSeconds)
            return (float)s;
        log.Report($"Settings file {source}: {key} must be a number of seconds from 0 to {MaxAdSeconds}; keeping {fallback.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        return fallback;
    }

    static AdsMode Mode(string key, JsonElement value, AdsMode fallback, string source, GameLog log)
    {
        string? text = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        if (text is not null && AdsModes.TryParse(text, out var mode)) return mode;
        log.Report($"Settings file {source}: {key} must be \"sim\", \"fail\" or \"off\"; keeping {AdsModes.Name(fallback)}");
        return fallback;
    }

    static bool Flag(string key, JsonElement value, bool fallback, string source, GameLog log)
    {
        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) return value.GetBoolean();
        log.Report($"Settings file {source}: {key} must be true or false; keeping {(fallback ? "true" : "false")}");
        return fallback;
    }

    /// <summary>Only absolute http and https addresses; the OS opener gets nothing else from a file.</summary>
    public static bool IsWebAddress(string text) =>
        !Printable.HasControlCharacters(text)
        && Uri.TryCreate(text, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && uri.Host.Length > 0;
}
