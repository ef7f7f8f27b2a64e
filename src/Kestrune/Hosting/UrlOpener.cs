using System.Diagnostics;
using System.Runtime.InteropServices;
using Kestrune.Engine;

namespace Kestrune.Desktop.Hosting;

/// <summary>
/// Hands web and mail addresses to the system's opener. The address is one argument of the opener
/// itself, never a line for a shell to read, so characters like &amp; or ; in it stay inert.
/// </summary>
public static class UrlOpener
{
    /// <summary>How to open the address on this OS, or null when the address is not one we open.</summary>
    public static ProcessStartInfo? StartInfoFor(string address, OSPlatform os)
    {
        if (!UrlPolicy.IsAllowed(address)) return null;
        ProcessStartInfo info;
        if (os == OSPlatform.Windows)
        {
            // cmd's start would read the address as a command line (& splits it); the URL handler takes it whole
            info = new ProcessStartInfo("rundll32.exe");
            info.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else if (os == OSPlatform.OSX) info = new ProcessStartInfo("open");
        else info = new ProcessStartInfo("xdg-open");
        info.ArgumentList.Add(address);
        info.UseShellExecute = false;
        info.CreateNoWindow = true;
        return info;
    }

    public static OSPlatform CurrentOs =>
        OperatingSystem.IsWindows() ? OSPlatform.Windows :
        OperatingSystem.IsMacOS() ? OSPlatform.OSX : OSPlatform.Linux;

    /// <summary>Opens the address, or logs why not; never throws.</summary>
    public static bool Open(string address, GameLog log)
    {
        var info = StartInfoFor(address, CurrentOs);
        if (info is null)
        {
            log.Report($"Refused to open '{address}': only http, https and mailto addresses are opened.");
            return false;
        }
        try
        {
            using var process = Process.Start(info);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Report($"Couldn't open '{address}': {e.Message}");
            return false;
        }
    }
}
