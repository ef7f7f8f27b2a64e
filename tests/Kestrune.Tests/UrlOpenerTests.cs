/*
 * Pins down which addresses may be handed to the system's opener and in what form. Most tests
 * inspect what UrlOpener.StartInfoFor returns, null for a refusal, instead of launching it. The
 * others go through UrlOpener.Open and a DesktopPlatform without a window, reading the outcome
 * from a MemoryLogSink.
 */
using System.Runtime.InteropServices;
using Kestrune.Desktop.Hosting;
using Kestrune.Engine;

namespace Kestrune.Tests;

public class UrlOpenerTests
{
    /// <summary>
    /// Covers other schemes, addresses with no scheme, blank text, something shaped like a
    /// command-line option, and a scheme lacking its colon.
    /// </summary>
    public static TheoryData<string> Refused => new()
    {
        "file:///etc/passwd", "javascript:alert(1)", "ftp://example.com/x", "smb://host/share",
        "example.com", "/usr/bin/xterm", "", "   ", "--help", "http//missing-colon",
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void OnlyWebAndMailAddressesAreOpened(string address)
    {
        // Refusal must not depend on the system, so each address is tried for all three.
        foreach (var os in new[] { OSPlatform.Linux, OSPlatform.OSX, OSPlatform.Windows })
            Assert.Null(UrlOpener.StartInfoFor(address, os));
    }

    [Fact]
    public void ARefusedAddressIsLoggedAndNothingStarts()
    {
        var sink = new MemoryLogSink();
        Assert.False(UrlOpener.Open("file:///etc/passwd", new GameLog(sink)));
        Assert.Equal("Refused to open 'file:///etc/passwd': only http, https and mailto addresses are opened.", Assert.Single(sink.Lines));
    }

    [Theory]
    [InlineData("Linux", "xdg-open", new string[0])]
    [InlineData("OSX", "open", new string[0])]
    [InlineData("Windows", "rundll32.exe", new[] { "url.dll,FileProtocolHandler" })]
    public void TheAddressIsOneArgumentOfTheOpenerNotAShellLine(string osName, string opener, string[] before)
    {
        // Spaces, quotes, backticks and $( ) would be split or expanded by a shell; here they must
        // arrive unchanged.
        const string address = "https://example.com/a?b=1&c=$(rm -rf ~);d=`x`|e \"quoted\"";
        // Attributes cannot hold an OSPlatform, so the name is passed as text and upper-cased to
        // match the built-in values, such as "LINUX".
        var info = UrlOpener.StartInfoFor(address, OSPlatform.Create(osName.ToUpperInvariant()))!;
        Assert.Equal(opener, info.FileName);
        Assert.Equal([.. before, address], info.ArgumentList);
        // Must stay empty, since .NET refuses to start a process with both Arguments and
        // ArgumentList filled.
        Assert.Equal("", info.Arguments);
        Assert.False(info.UseShellExecute);
    }

    [Theory]
    [InlineData("http://example.com")]
    [InlineData("mailto:rider@example.com?subject=Kestrune")]
    public void WebAndMailAddressesGoThrough(string address)
    {
        Assert.Equal([address], UrlOpener.StartInfoFor(address, OSPlatform.Linux)!.ArgumentList);
    }

    [Fact]
    public void AHeadlessRunOpensNothingButLogsIt()
    {
        var sink = new MemoryLogSink();
        var platform = new DesktopPlatform(new GameLog(sink), "com.kestrune.game", hasWindow: false);
        platform.OpenUrl("https://example.com");
        platform.OpenUrl("file:///x");
        platform.SetClipboard("share me");
        // The file address gets the refusal line even without a window, so that check wins over
        // the headless message. Setting the clipboard logs nothing.
        Assert.Equal(["Headless run: not opening 'https://example.com'.",
            "Refused to open 'file:///x': only http, https and mailto addresses are opened."], sink.Lines);
        Assert.Equal("share me", platform.Clipboard);
        Assert.False(platform.IsAndroid);
    }
}
