namespace Kestrune.Game;

/// <summary>Which ads the game gets: the simulated network, one whose every load fails, or none at all.</summary>
public enum AdsMode { Sim, Fail, Off }

/// <summary>The modes by the names the command line and settings.json use.</summary>
public static class AdsModes
{
    public static string Name(AdsMode mode) => mode switch
    {
        AdsMode.Fail => "fail",
        AdsMode.Off => "off",
        _ => "sim",
    };

    public static bool TryParse(string text, out AdsMode mode)
    {
        switch (text.Trim().ToLowerInvariant())
        {
            case "sim": mode = AdsMode.Sim; return true;
            case "fail": mode = AdsMode.Fail; return true;
            case "off": mode = AdsMode.Off; return true;
            default: mode = AdsMode.Sim; return false;
        }
    }
}
