namespace Kestrune.Desktop.Hosting;

/// <summary>The process exit codes automation can rely on.</summary>
public static class ExitCodes
{
    public const int Ok = 0;
    /// <summary>A script's expect line found the screen otherwise (the message names the line).</summary>
    public const int ScreenDisagrees = 1;
    /// <summary>A bad option, or a script that is wrong or names a control that is not on screen.</summary>
    public const int BadInput = 2;
    /// <summary>The machine can't give us what we need: no display, or the data folder is in use.</summary>
    public const int Unavailable = 3;
}
