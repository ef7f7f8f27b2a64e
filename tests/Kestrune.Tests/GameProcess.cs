using System.Diagnostics;
using Kestrune.Desktop.Hosting;
using Kestrune.Engine;
using Xunit.Abstractions;

namespace Kestrune.Tests;

/// <summary>The built game started as a process, the way automation runs it.</summary>
internal static class GameProcess
{
    /// <summary>How long a run may take before it counts as hung and is ended.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    /// <summary>The game's dll is copied beside the tests, as a referenced project's output is.</summary>
    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Kestrune.dll");

    /// <summary>The dotnet host the tests run under, else the one on the path.</summary>
    public static string DotnetHost =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    public static ProcessStartInfo StartInfo(params string[] args)
    {
        var info = new ProcessStartInfo(DotnetHost)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(GameDll);
        foreach (var a in args) info.ArgumentList.Add(a);
        return info;
    }

    public static (int Code, string Output, string Error) Run(params string[] args) => Run(StartInfo(args));

    /// <summary>A run whose working folder is <paramref name="folder"/>, where its relative files land.</summary>
    public static (int Code, string Output, string Error) RunIn(string folder, TimeSpan limit, params string[] args)
    {
        var info = StartInfo(args);
        info.WorkingDirectory = folder;
        return Run(info, limit);
    }

    public static (int Code, string Output, string Error) Run(ProcessStartInfo info, TimeSpan? limit = null)
    {
        var within = limit ?? Limit;
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(within))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not end within {within.TotalSeconds} s");
        }
        return (process.ExitCode, output.Result, error.Result);
    }

    /// <summary>True when no real window can be opened here; the test's output says why and the test ends.</summary>
    public static bool NoWindow(ITestOutputHelper log)
    {
        if (DisplayProbe.Problem() is not string problem) return false;
        log.WriteLine($"windowed run not tried: {problem}");
        return true;
    }
}

/// <summary>A folder of a test's own for the game's data, its scripts and screenshots; deleted with the test.</summary>
internal sealed class GameFolder : IDisposable
{
    public GameFolder(string name)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"kestrune-{name}-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string Shot(string name) => File(name + ".png");

    /// <summary>Writes a script file into the folder and gives its path.</summary>
    public string Script(string text, string name = "script")
    {
        string path = File(name + ".txt");
        System.IO.File.WriteAllText(path, text);
        return path;
    }

    /// <summary>The game's log file as it stands.</summary>
    public string Log => System.IO.File.ReadAllText(File(FileLogSink.FileName));

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
