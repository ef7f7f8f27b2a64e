using System.Diagnostics;
using Kestrune.Engine;

/// <summary>
/// SIGKILL at random points of a save: a child process saves the store again and again (each save a
/// higher number) and says each number once it is saved; the parent kills it after a random wait,
/// opens the folder as the next start would, and checks that no acknowledged save was lost and that
/// nothing had to be recovered or set aside.
/// </summary>
static class KillPoints
{
    const string Key = "HighScore1";

    /// <summary>The child: saves 1, 2, 3... until killed, printing each number after its save returned.</summary>
    public static int Saver(string folder)
    {
        var log = new GameLog();
        var store = new FilePreferenceStore(folder, log);
        int n = store.GetInt(Key);
        var output = Console.Out;
        while (true)
        {
            n++;
            store.SetInt(Key, n);
            store.SetString("PlayerName1", "rider " + n);
            store.SaveIfChanged();
            if (store.SavesFailing) { output.WriteLine("failed"); output.Flush(); return 1; }
            output.WriteLine(n);
            output.Flush();
        }
    }

    public static int Run(int kills, string folder)
    {
        Directory.CreateDirectory(folder);
        var random = new Random(kills);
        int lost = 0, recovered = 0, torn = 0, saves = 0, midWrite = 0;
        string self = Environment.ProcessPath!;
        string dll = typeof(KillPoints).Assembly.Location;
        var watch = Stopwatch.StartNew();
        int start = new FilePreferenceStore(folder, new GameLog()).GetInt(Key);
        for (int k = 0; k < kills; k++)
        {
            var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
            if (!self.EndsWith("Kestrune.Bench", StringComparison.Ordinal)) info.ArgumentList.Add(dll); // under dotnet
            info.ArgumentList.Add("saver");
            info.ArgumentList.Add(folder);
            using var child = Process.Start(info)!;
            int acknowledged = 0;
            var reader = new Thread(() =>
            {
                string? line;
                while ((line = child.StandardOutput.ReadLine()) is not null)
                    if (int.TryParse(line, out int v)) Volatile.Write(ref acknowledged, v);
            });
            reader.Start();
            // the child needs a moment to start; after that every moment is inside some save
            Thread.Sleep(150 + random.Next(0, 250));
            int before = Volatile.Read(ref acknowledged);
            child.Kill(); // SIGKILL on Linux
            child.WaitForExit();
            reader.Join();
            int acked = Volatile.Read(ref acknowledged);
            // a temp file left behind: the kill fell between a temp file's creation and its rename
            if (Directory.GetFiles(folder, "*" + SafeFile.TempSuffix).Length > 0) midWrite++;
            saves += Math.Max(0, acked - start);

            var lines = new MemoryLogSink();
            var reopened = new FilePreferenceStore(folder, new GameLog(lines));
            int found = reopened.GetInt(Key);
            start = found;
            if (found < acked) lost++;
            if (reopened.RecoveryNotice is not null) recovered++;
            if (Directory.GetFiles(folder, "*.corrupt*").Length > 0) torn++;
            if (found < acked || reopened.RecoveryNotice is not null)
                Console.WriteLine($"kill {k}: acknowledged {acked} (before the kill {before}), found {found}; {string.Join(" / ", lines.Lines)}");
        }
        Console.WriteLine($"kills: {kills}");
        Console.WriteLine($"saves acknowledged before the kills: {saves}");
        Console.WriteLine($"kills that fell inside a file write (temp file left): {midWrite}");
        Console.WriteLine($"lost (an acknowledged save missing after the kill): {lost}");
        Console.WriteLine($"recovered from the backup or set aside: {recovered}");
        Console.WriteLine($"files set aside as damaged: {torn}");
        Console.WriteLine($"wall seconds: {watch.Elapsed.TotalSeconds:F0}");
        return lost == 0 && recovered == 0 && torn == 0 ? 0 : 1;
    }
}
