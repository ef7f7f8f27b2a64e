using Kestrune.Engine;
using Raylib_cs;

namespace Kestrune.Desktop.Hosting;

/// <summary>Saves what the window shows as a PNG. Taken after the frame is drawn.</summary>
public static class Screenshots
{
    public static bool Save(string path, GameLog log)
    {
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Report($"Couldn't save screenshot '{path}': {e.Message}");
            return false;
        }
        // raylib's own TakeScreenshot keeps only the file name and writes beside the executable
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (ok) log.Write($"Screenshot saved: {path}");
        else log.Report($"Couldn't save screenshot '{path}'.");
        return ok;
    }

    /// <summary>A fresh name in the folder: screenshot-20250101-120000.png, with a counter if taken twice a second.</summary>
    public static string NextPath(string folder)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, $"screenshot-{stamp}.png");
        for (int i = 2; File.Exists(path); i++) path = Path.Combine(folder, $"screenshot-{stamp}-{i}.png");
        return path;
    }
}
