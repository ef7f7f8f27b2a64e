/*
 * Runs the Linux install and uninstall scripts through bash against a temporary home folder and
 * checks the files they leave there. The constructor lays out a small build and a home that
 * already holds a player's files. Tests call Install or Bash, then compare Tree listings taken
 * before and after, so a leftover or missing path shows up as a difference. xUnit makes a new
 * instance for each test, so each one gets its own root folder, which Dispose deletes. On systems
 * other than Linux the tests return at once and pass without checking anything.
 */
using System.Diagnostics;

namespace Kestrune.Tests;

/// <summary>
/// The Linux install and uninstall scripts, run for real against a throwaway home folder and a small
/// stand-in build (a shell script that answers --version and notes how it was started).
/// </summary>
public sealed class InstallScriptTests : IDisposable
{
    static readonly string Packaging = Path.Combine(AppContext.BaseDirectory, "packaging");
    /// <summary>
    /// The random part of the name keeps runs at the same time apart. Home and build both lie under
    /// this folder, but side by side, so Tree lists only home.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "kestrune-install-" + Guid.NewGuid().ToString("N"));
    readonly string home, build;

    public InstallScriptTests()
    {
        home = Path.Combine(root, "home");
        build = Path.Combine(root, "build");
        Directory.CreateDirectory(Path.Combine(build, "runtimes"));
        // The script answers --version with a fixed line. For any other arguments it writes its
        // own path and those arguments to started.txt in HOME, which lets a test see which copy
        // ran and with what.
        File.WriteAllText(Path.Combine(build, "Kestrune"),
            "#!/bin/sh\nif [ \"$1\" = --version ]; then echo 'Kestrune 9.8.7 (commit 0123456789ab)'; exit 0; fi\necho \"$0 $*\" > \"$HOME/started.txt\"\n");
        // The bits are 755 in octal: the owner may read, write and run, others may read and run.
        // Without a run bit the shell could not start the file. SetUnixFileMode throws on Windows,
        // hence the check.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Path.Combine(build, "Kestrune"), (UnixFileMode)0b111_101_101);
        File.WriteAllText(Path.Combine(build, "runtimes", "libraylib.so"), "native part");
        // what the player had before: their progress, and someone else's menu entry
        Write(".local/share/kestrune/preferences.json", "{}");
        Write(".local/share/applications/other.desktop", "[Desktop Entry]\n");
    }

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Creates the parent folders first, because WriteAllText does not, and replaces a file that is
    /// already there.
    /// </summary>
    void Write(string relative, string text)
    {
        string path = Path.Combine(home, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Lists folders as well as files, relative to home. The ordinal sort is needed because the
    /// file system promises no order. Only paths are compared, so a changed file content does not
    /// show here.
    /// </summary>
    string[] Tree() => Directory.EnumerateFileSystemEntries(home, "*", SearchOption.AllDirectories)
        .Select(p => Path.GetRelativePath(home, p)).Order(StringComparer.Ordinal).ToArray();

    (int Code, string Output) Bash(string command)
    {
        // The command goes to bash as one argument after -c, so bash alone interprets its quotes
        // and variables.
        var info = new ProcessStartInfo("bash", ["-c", command]) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = root };
        // HOME points at the temporary home, and an XDG_DATA_HOME set on the machine is taken out,
        // so the scripts do not inherit the tester's own folders.
        info.Environment["HOME"] = home;
        info.Environment.Remove("XDG_DATA_HOME");
        using var p = Process.Start(info)!;
        // Both streams are read while the process runs. Waiting first could hang, since a process
        // blocks once a pipe nobody reads is full.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(30)), $"'{command}' did not end");
        return (p.ExitCode, output.Result + error.Result);
    }

    (int Code, string Output) Install() => Bash($"bash '{Packaging}/linux/install.sh' --from '{build}'");

    [Fact]
    public void TheEntryStartsTheInstalledBuildAndUninstallLeavesHomeAsItWas()
    {
        if (!OperatingSystem.IsLinux()) return;
        var before = Tree();
        var (code, output) = Install();
        Assert.True(code == 0, output);

        string share = Path.Combine(home, ".local", "share");
        string entry = File.ReadAllText(Path.Combine(share, "applications", "com.kestrune.game.desktop"));
        // Single throws unless the entry has exactly one Exec line, and the range cuts off the
        // "Exec=" prefix, leaving the command itself.
        string exec = entry.Split('\n').Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..];
        Assert.True(Bash(exec + " --mute").Code == 0);
        Assert.Equal($"{home}/.local/lib/kestrune/Kestrune --mute", File.ReadAllText(Path.Combine(home, "started.txt")).Trim());
        // The started build left this file in home, where the final comparison with the first
        // listing would count it as a leftover.
        File.Delete(Path.Combine(home, "started.txt"));

        Assert.Equal(File.ReadAllBytes(Path.Combine(Packaging, "kestrune.png")),
            File.ReadAllBytes(Path.Combine(share, "icons", "hicolor", "256x256", "apps", "com.kestrune.game.png")));
        // The test has 9.8.7 only in the build's answer to --version, so finding it here shows the
        // number was carried over from the build.
        Assert.Contains("<release version=\"9.8.7\"", File.ReadAllText(Path.Combine(share, "metainfo", "com.kestrune.game.metainfo.xml")));
        Assert.True(File.Exists(Path.Combine(home, ".local", "lib", "kestrune", "runtimes", "libraylib.so")));
        Assert.Equal("Kestrune 9.8.7 (commit 0123456789ab)", Bash("\"$HOME/.local/bin/kestrune\" --version").Output.Trim());

        // the copy beside the game, so no checkout is needed to remove it
        (code, output) = Bash("\"$HOME/.local/lib/kestrune/uninstall.sh\"");
        Assert.True(code == 0, output);
        Assert.Equal(before, Tree());
    }

    [Fact]
    public void InstallingAgainReplacesTheEarlierInstall()
    {
        if (!OperatingSystem.IsLinux()) return;
        var before = Tree();
        Assert.Equal(0, Install().Code);
        var once = Tree();
        var (code, output) = Install();
        Assert.True(code == 0, output);
        // A second install must leave the same set of paths as the first, with nothing doubled or
        // left aside.
        Assert.Equal(once, Tree());
        Assert.Equal(0, Bash($"bash '{Packaging}/linux/uninstall.sh'").Code);
        Assert.Equal(before, Tree());
    }

    [Fact]
    public void AFileOfTheSameNameThatIsNotOursStopsTheInstallBeforeAnythingIsWritten()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Puts a foreign entry at the very path the installer uses. The equal listings then show
        // that no path was added, and the Name line shows the entry was not overwritten.
        Write(".local/share/applications/com.kestrune.game.desktop", "[Desktop Entry]\nName=Mine\n");
        var before = Tree();
        var (code, output) = Install();
        Assert.NotEqual(0, code);
        Assert.Contains("already exists", output);
        Assert.Equal(before, Tree());
        Assert.Contains("Name=Mine", File.ReadAllText(Path.Combine(home, ".local/share/applications/com.kestrune.game.desktop")));
        Assert.NotEqual(0, Bash($"bash '{Packaging}/linux/uninstall.sh'").Code); // nothing of ours to remove
    }
}
