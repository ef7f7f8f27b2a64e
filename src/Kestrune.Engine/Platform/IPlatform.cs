namespace Kestrune.Engine;

/// <summary>What the game asks of the machine it runs on.</summary>
public interface IPlatform
{
    /// <summary>Always false on the desktop: the game never runs on Android here.</summary>
    bool IsAndroid { get; }
    string ApplicationId { get; }
    /// <summary>Opens http, https and mailto addresses with the system's opener; others are refused and logged.</summary>
    void OpenUrl(string address);
    void Quit();
    void KeepScreenAwake();
    void SetClipboard(string text);
}

/// <summary>A platform that only records what was asked of it: for tests and headless runs.</summary>
public sealed class RecordingPlatform : IPlatform
{
    public bool IsAndroid => false;
    public string ApplicationId { get; set; } = "com.kestrune.game";
    public List<string> OpenedUrls { get; } = new();
    public bool QuitRequested { get; private set; }
    public bool ScreenKeptAwake { get; private set; }
    public string? Clipboard { get; private set; }

    public void OpenUrl(string address)
    {
        if (UrlPolicy.IsAllowed(address)) OpenedUrls.Add(address);
    }

    public void Quit() => QuitRequested = true;
    public void KeepScreenAwake() => ScreenKeptAwake = true;
    public void SetClipboard(string text) => Clipboard = text;
}

/// <summary>Only web and mail addresses may be opened.</summary>
public static class UrlPolicy
{
    public static bool IsAllowed(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) &&
        (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeMailto);
}
