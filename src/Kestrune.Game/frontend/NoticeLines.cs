using System.Text;

namespace Kestrune.Game;

/// <summary>
/// Breaks a notice into lines at spaces, so it fits a panel whatever its length: the panel on the
/// 720-wide canvas takes <see cref="MaxChars"/> characters of its font size a line with room to spare.
/// </summary>
public static class NoticeLines
{
    /// <summary>At 24 units, DejaVu Sans Bold's widest common letters fit 38 in the panel's 640 units.</summary>
    public const int MaxChars = 38;

    public static string Wrap(string text, int maxChars = MaxChars)
    {
        var sb = new StringBuilder(text.Length + 8);
        foreach (var paragraph in text.Split('\n'))
        {
            if (sb.Length > 0) sb.Append('\n');
            int lineLength = 0;
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (lineLength > 0 && lineLength + 1 + word.Length > maxChars)
                {
                    sb.Append('\n');
                    lineLength = 0;
                }
                else if (lineLength > 0)
                {
                    sb.Append(' ');
                    lineLength++;
                }
                // a word longer than a line is cut, never left to run off the panel
                string rest = word;
                while (rest.Length > maxChars)
                {
                    sb.Append(rest, 0, maxChars).Append('\n');
                    rest = rest[maxChars..];
                }
                sb.Append(rest);
                lineLength += rest.Length;
            }
        }
        return sb.ToString();
    }

    public static int Count(string text)
    {
        int n = 1;
        foreach (char c in text) if (c == '\n') n++;
        return n;
    }
}
