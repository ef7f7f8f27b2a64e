using System.Reflection;

namespace Kestrune.Desktop.Hosting;

/// <summary>
/// Which build this is: the version set once for the whole tree (Directory.Build.props) and the commit
/// the build stamped after a '+' in the assembly's informational version. A build made without git
/// has no commit and says so, rather than failing.
/// </summary>
public static class BuildInfo
{
    /// <summary>How many hex digits of the commit we show: enough to find it, short enough to read.</summary>
    public const int CommitDigits = 12;

    static readonly (string Version, string? Commit) stamped =
        Parse(typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    public static string Version => stamped.Version;

    /// <summary>The commit's first <see cref="CommitDigits"/> hex digits; null when the build had none.</summary>
    public static string? Commit => stamped.Commit;

    /// <summary>"Kestrune 1.2.3 (commit 0123456789ab)": what --version prints and the log's start line begins with.</summary>
    public static string Describe() => $"Kestrune {Version} ({(Commit is null ? "commit unknown" : "commit " + Commit)})";

    /// <summary>Splits "1.2.3+0123abc..." into the version and the shortened commit.</summary>
    internal static (string Version, string? Commit) Parse(string? informational)
    {
        if (string.IsNullOrWhiteSpace(informational)) return ("unknown", null);
        int plus = informational.IndexOf('+');
        if (plus < 0) return (informational.Trim(), null);
        string version = informational[..plus].Trim();
        string commit = informational[(plus + 1)..].Trim();
        if (version.Length == 0) version = "unknown";
        if (commit.Length == 0 || !commit.All(Uri.IsHexDigit)) return (version, null);
        return (version, commit.Length > CommitDigits ? commit[..CommitDigits].ToLowerInvariant() : commit.ToLowerInvariant());
    }
}
