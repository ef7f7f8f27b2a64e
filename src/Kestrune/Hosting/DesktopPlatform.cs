using Kestrune.Engine;
using Raylib_cs;

namespace Kestrune.Desktop.Hosting;

/// <summary>The desktop's answers to what the game asks of the machine.</summary>
public sealed class DesktopPlatform : IPlatform
{
    readonly GameLog log;
    readonly bool hasWindow;
    bool screenAwakeLogged;

    public DesktopPlatform(GameLog log, string applicationId, bool hasWindow)
    {
        this.log = log;
        this.hasWindow = hasWindow;
        ApplicationId = applicationId;
    }

    public bool IsAndroid => false;
    public string ApplicationId { get; }
    public bool QuitRequested { get; private set; }
    /// <summary>The last text put on the clipboard (the only clipboard in a headless run).</summary>
    public string? Clipboard { get; private set; }

    public void OpenUrl(string address)
    {
        if (!hasWindow)
        {
            // automation runs must not start browsers; the log still shows what would have opened
            if (UrlPolicy.IsAllowed(address)) log.Write($"Headless run: not opening '{address}'.");
            else log.Report($"Refused to open '{address}': only http, https and mailto addresses are opened.");
            return;
        }
        UrlOpener.Open(address, log);
    }

    public void Quit() => QuitRequested = true;

    public void KeepScreenAwake()
    {
        // the window library has no way to hold off the screen saver
        if (screenAwakeLogged) return;
        screenAwakeLogged = true;
        log.Write("Keeping the screen awake is not supported on this desktop.");
    }

    public void SetClipboard(string text)
    {
        Clipboard = text;
        if (hasWindow) Raylib.SetClipboardText(text);
    }
}
