using System.Reflection;

namespace Kestrune.Game;

/// <summary>The game's version, as the whole tree sets it once; without the commit a build may stamp after a '+'.</summary>
public static class GameVersion
{
    public static string Current { get; } = Read();

    static string Read()
    {
        string? informational = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(informational)) return "unknown";
        int plus = informational.IndexOf('+');
        return (plus < 0 ? informational : informational[..plus]).Trim();
    }
}
