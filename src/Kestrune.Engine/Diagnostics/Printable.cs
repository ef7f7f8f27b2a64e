using System.Globalization;
using System.Text;

namespace Kestrune.Engine;

/// <summary>
/// Text made safe to print: control characters (escape sequences, line breaks, bells) are shown as
/// \uXXXX, so text from a file or a player can neither steer a terminal nor forge a log line.
/// </summary>
public static class Printable
{
    public static bool HasControlCharacters(string text)
    {
        foreach (char c in text)
            if (char.IsControl(c)) return true;
        return false;
    }

    /// <summary>The text itself when it is clean (no copy is made), else a copy with every control character written out.</summary>
    public static string Escape(string text)
    {
        if (!HasControlCharacters(text)) return text;
        var sb = new StringBuilder(text.Length + 16);
        foreach (char c in text)
        {
            if (char.IsControl(c)) sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>The text without its control characters: for names, which are shown, not printed.</summary>
    public static string WithoutControlCharacters(string text)
    {
        if (!HasControlCharacters(text)) return text;
        var sb = new StringBuilder(text.Length);
        foreach (char c in text)
            if (!char.IsControl(c)) sb.Append(c);
        return sb.ToString();
    }
}
